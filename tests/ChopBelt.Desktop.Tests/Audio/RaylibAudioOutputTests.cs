/*
 * Checks the raylib output's voice and clip counts on an opened device, and the rule that chooses
 * between ALSA and raylib. Here the device's own thread pulls the mix, so the first test has to
 * wait in real time for a sound to play out. The choice is a plain function of two flags and needs
 * no device.
 */
using ChopBelt.Desktop.Audio;
using ChopBelt.Desktop.Tests.Window;
using ChopBelt.Engine.Audio;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Logging;

namespace ChopBelt.Desktop.Tests.Audio;

/// <summary>Sound through raylib, the output where ALSA is not there, here on ALSA's null device (set up by the display fixture).</summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibAudioOutputTests
{
    /// <summary>
    /// Asks for the fixture only so that the null device is ready before the output opens.
    /// </summary>
    public RaylibAudioOutputTests(DisplayFixture display) => _ = display;

    [Fact]
    public void Each_source_gets_its_own_voice_of_a_clip_converted_once_and_loses_it_when_destroyed()
    {
        var log = new Log();
        using var output = RaylibAudioOutput.Open(log);
        Assert.True(output.IsReady, "the null ALSA device should open");
        var world = new World(new WorldOptions { Log = log });
        world.Audio.Output = output;
        var clip = new AudioClip("chop", Tone(4410), 44100);
        var a = Source(world, "a", clip);
        var b = Source(world, "b", clip);

        a.Play();
        a.Play();
        Assert.Equal((1, 1), (output.ClipCount, output.VoiceCount));
        // raylib's device pulls the mix: the tenth of a second plays out.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (output.IsPlaying && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(10);
        // The wait ends when the sound has drained or after ten seconds; this tells the two apart.
        Assert.False(output.IsPlaying, "the stream never took the sound");
        b.Play();
        Assert.Equal((1, 2), (output.ClipCount, output.VoiceCount));

        world.DestroyImmediate(a.SceneObject);
        output.ReleaseDeadSources();
        // Only b's voice is left once the destroyed source has been swept out.
        Assert.Equal(1, output.VoiceCount);

        // A clip with no samples is silent, not a crash.
        var empty = Source(world, "empty", new AudioClip("empty", Array.Empty<float>(), 44100));
        empty.Play();
        // The empty source still takes a voice beside b's.
        Assert.Equal(2, output.VoiceCount);
    }

    /// <summary>
    /// ALSA needs both Linux and its library; if either is missing, raylib is used.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void ALSA_is_used_on_Linux_where_its_library_is_there_and_raylib_elsewhere(bool linux, bool alsa, bool usesAlsa) =>
        Assert.Equal(usesAlsa, DeviceAudio.UsesAlsa(linux, alsa));

    private static AudioSource Source(World world, string name, AudioClip clip)
    {
        var s = world.CreateObject(name).AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    /// <summary>
    /// A quiet sine with a peak of 0.2; 4410 samples at 44100 last a tenth of a second.
    /// </summary>
    private static float[] Tone(int n)
    {
        var samples = new float[n];
        for (int i = 0; i < n; i++) samples[i] = 0.2f * MathF.Sin(i * 0.05f);
        return samples;
    }
}
