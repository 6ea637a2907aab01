/*
 * Plays clips through the ALSA output and through the bare mixer, and checks the exact samples
 * that come out. The first test runs a world against an opened device and counts converted clips
 * and voices; the others need no device, because they hand clips straight to a mixer and pull
 * buffers from it. Those buffers hold interleaved stereo frames, so a mono sample shows up twice
 * in a row. Most of these mixers run at 100 frames a second, which keeps the expected values short
 * enough to work out by hand. MixRaw gives the plain sum of the voices, Mix the same sum after the
 * soft limiter.
 */
using ChopBelt.Desktop.Audio;
using ChopBelt.Desktop.Tests.Window;
using ChopBelt.Engine.Audio;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Logging;

namespace ChopBelt.Desktop.Tests.Audio;

/// <summary>Sound through ALSA's null device (set up by the display fixture), and the mixer behind it.</summary>
[Collection(WindowCollection.Name)]
public sealed class AlsaAudioOutputTests
{
    /// <summary>
    /// The fixture is taken only so that the null device is set up before a test opens it; nothing
    /// is read from it.
    /// </summary>
    public AlsaAudioOutputTests(DisplayFixture display) => _ = display;

    /// <summary>
    /// Voices are counted per source and conversions per clip, so two sources sharing one clip give
    /// one clip and two voices.
    /// </summary>
    [Fact]
    public void Each_source_gets_its_own_voice_of_a_clip_converted_once_and_loses_it_when_destroyed()
    {
        var log = new Log();
        using var output = AlsaAudioOutput.Open(log);
        Assert.True(output.IsReady, "the null ALSA device should open");
        var world = new World(new WorldOptions { Log = log });
        world.Audio.Output = output;
        var clip = new AudioClip("chop", Tone(4410), 22050);
        var a = Source(world, "a", clip);
        var b = Source(world, "b", clip);

        a.Play();
        a.Play();
        // The second Play on the same source reuses its voice, so the count stays at one.
        Assert.Equal((1, 1), (output.ClipCount, output.VoiceCount));
        b.Play();
        Assert.Equal((1, 2), (output.ClipCount, output.VoiceCount));

        world.DestroyImmediate(a.SceneObject);
        // The sweep is called by hand here, after the destroy, so that the count below no longer
        // includes the dead source.
        output.ReleaseDeadSources();
        Assert.Equal(1, output.VoiceCount);

        // A clip with no samples is silent, not a crash.
        Source(world, "empty", new AudioClip("empty", Array.Empty<float>(), 44100)).Play();
        // One voice is b's and the other belongs to the empty source, which gets a voice even
        // though it has nothing to play.
        Assert.Equal(2, output.VoiceCount);
    }

    [Fact]
    public void Voices_add_up_restart_on_play_and_end_with_their_clip()
    {
        var world = new World();
        var mixer = new Mixer(100);
        var a = Source(world, "a", null);
        var b = Source(world, "b", null);
        var frames = new float[2 * 4];

        mixer.Play(a, new AudioClip("a", [0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f], 100), 1f);
        mixer.Play(b, new AudioClip("b", [0.5f, 0.5f], 100), 0.5f);
        Assert.True(mixer.MixRaw(frames));
        // The first two frames hold both voices, 0.1 + 0.5 × 0.5 = 0.35 and 0.2 + 0.25 = 0.45;
        // then b's two samples are used up and a goes on alone with 0.3 and 0.4.
        Assert.Equal([0.35f, 0.35f, 0.45f, 0.45f, 0.3f, 0.3f, 0.4f, 0.4f], frames, Near);

        Assert.True(mixer.Mix(frames));
        // The buffer takes a's last two samples and is filled up with zeros. Mix still returns
        // true because something sounded in it; the next call, with no voice left, returns false.
        Assert.Equal(Limited(0.5f, 0.5f, 0.6f, 0.6f, 0, 0, 0, 0), frames, Near);
        Assert.False(mixer.IsPlaying);
        Assert.False(mixer.Mix(frames));

        // Playing again starts over; stopping silences at once; a volume that is not a number is silence.
        mixer.Play(a, new AudioClip("loud", [0.9f, 0.9f], 100), 1f);
        mixer.Play(b, new AudioClip("loud2", [0.9f, 0.9f], 100), 1f);
        // Stopped before any of it was mixed, and at 100 frames a second a 5 ms fade is shorter
        // than one frame, so no tail of b is expected below.
        mixer.Stop(b);
        mixer.MixRaw(frames);
        Assert.Equal([0.9f, 0.9f, 0.9f, 0.9f, 0, 0, 0, 0], frames, Near);
        mixer.Play(a, new AudioClip("loud", [0.9f], 100), 1f);
        mixer.Play(b, new AudioClip("loud2", [0.9f], 100), float.NaN);
        mixer.MixRaw(frames);
        Assert.Equal(0.9f, frames[0], 1e-6f);
    }

    [Fact]
    public void A_pile_of_loud_sounds_bends_toward_the_ceiling_and_never_reaches_full_scale()
    {
        var world = new World();
        var mixer = new Mixer(100);
        var frames = new float[2];
        float last = 0;
        for (int n = 1; n <= 12; n++)
        {
            // A new source for each sound makes them add up instead of restarting one another. The
            // clip is one sample long and the buffer one frame, so each round is over before the
            // next begins.
            for (int v = 0; v < n; v++) mixer.Play(Source(world, "s" + n + "_" + v, null), new AudioClip("full", [1f], 100), 1f);
            mixer.Mix(frames);
            // Louder with each sound while they are few; never quieter however many.
            Assert.True(n <= 3 ? frames[0] > last : frames[0] >= last, $"{n} sounds against {n - 1}");
            // The small tolerance allows for float rounding at the ceiling; the second condition
            // holds without one.
            Assert.True(frames[0] < SoftLimiter.Ceiling + 1e-6f && frames[0] < 1f);
            Assert.Equal(frames[0], frames[1]);
            last = frames[0];
        }
        // Quiet sounds pass unbent, the other way round too; the bend is smooth at the knee.
        Assert.Equal(0.3f * SoftLimiter.Headroom, SoftLimiter.Limit(0.3f), 1e-6f);
        Assert.Equal(-SoftLimiter.Limit(0.9f), SoftLimiter.Limit(-0.9f), 1e-6f);
        // The limiter scales by the headroom before it bends, so the knee is divided by the
        // headroom to get the input level where bending starts. An input step of 0.01 across that
        // point must still give about 0.01 × headroom, which rules out a jump or a kink.
        float knee = SoftLimiter.Knee / SoftLimiter.Headroom;
        Assert.Equal(SoftLimiter.Headroom * 0.01f, SoftLimiter.Limit(knee + 0.005f) - SoftLimiter.Limit(knee - 0.005f), 1e-4f);
        Assert.Equal(0f, SoftLimiter.Limit(float.NaN));
        Assert.Equal(SoftLimiter.Ceiling, SoftLimiter.Limit(float.PositiveInfinity));
    }

    [Fact]
    public void A_pitch_steps_through_the_clip_faster_and_a_new_volume_reaches_a_voice_that_plays_on()
    {
        var world = new World();
        var mixer = new Mixer(100);
        var up = Source(world, "up", null);
        up.Pitch = 2f;
        var ramp = new AudioClip("ramp", [0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f], 100);
        var frames = new float[2 * 4];
        mixer.Play(up, ramp, 1f);
        mixer.MixRaw(frames);
        // At pitch 2 the voice reads positions 0, 2 and 4; position 6 lies past the six samples,
        // so the fourth frame is silent and the voice has ended.
        Assert.Equal([0f, 0f, 0.2f, 0.2f, 0.4f, 0.4f, 0f, 0f], frames, Near);
        Assert.False(mixer.IsPlaying);

        var down = Source(world, "down", null);
        down.Pitch = 0.5f;
        mixer.Play(down, ramp, 1f);
        mixer.MixRaw(frames);
        // At pitch 0.5 the positions are 0, 0.5, 1 and 1.5, and those between two samples are
        // interpolated: halfway from 0 to 0.1 is 0.05.
        Assert.Equal([0f, 0f, 0.05f, 0.05f, 0.1f, 0.1f, 0.15f, 0.15f], frames, Near);
        mixer.SetVolume(down, 0.5f);
        mixer.MixRaw(frames);
        // The voice carries on from position 2 rather than starting over: 0.2, 0.25, 0.3 and 0.35,
        // each halved by the new volume.
        Assert.Equal([0.1f, 0.1f, 0.125f, 0.125f, 0.15f, 0.15f, 0.175f, 0.175f], frames, Near);
        Assert.True(mixer.IsPlaying);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void A_looping_voice_goes_round_its_clip_sample_for_sample_and_a_layer_that_follows_it_joins_in_step(float pitch)
    {
        var world = new World();
        var mixer = new Mixer(100);
        var clip = new float[10];
        for (int i = 0; i < clip.Length; i++) clip[i] = (i + 1) / 10f;
        var lead = Source(world, "lead", null);
        lead.Loop = true;
        lead.Pitch = pitch;
        mixer.Play(lead, new AudioClip("loop", clip, 100), 1f);
        // 37 frames is not a whole number of rounds, so the lead stands in mid-clip when the layer
        // joins: at position 7 for pitch 1, at 8.5 for pitch 0.5.
        var frames = new float[2 * 37];
        mixer.MixRaw(frames);
        for (int i = 0; i < 37; i++)
        {
            // Round and round, the last sample leading into the first.
            double at = i * pitch % clip.Length;
            // Frame 19 at pitch 0.5 is at 9.5, so k is 9 and the value lies halfway between the
            // last sample, 1.0, and the first, 0.1: 0.55.
            int k = (int)at;
            float expected = clip[k] + (clip[(k + 1) % clip.Length] - clip[k]) * (float)(at - k);
            Assert.Equal(expected, frames[2 * i], 1e-5f);
        }

        // The same piece upside down, joining at any moment, cancels it out exactly: it plays in step.
        var layer = Source(world, "layer", null);
        layer.Loop = true;
        layer.Pitch = pitch;
        // Set before Play, so that the layer starts at the lead's position. Starting from its own
        // first sample, it would not cancel the lead.
        layer.SyncWith = lead;
        mixer.Play(layer, new AudioClip("upside down", Array.ConvertAll(clip, x => -x), 100), 1f);
        mixer.MixRaw(frames);
        Assert.All(frames, x => Assert.Equal(0f, x, 1e-5f));
        Assert.True(mixer.IsPlaying);
    }

    [Fact]
    public void Nothing_stops_or_changes_level_with_a_click()
    {
        var world = new World();
        // A real output rate, so that the ramp and the fade span hundreds of frames and their
        // steps can be measured.
        var mixer = new Mixer(44100);
        var a = Source(world, "a", null);
        // 2048 frames are about 46 ms, long enough for a 20 ms ramp or a 5 ms fade to finish
        // within one buffer.
        var frames = new float[2 * 2048];
        // Starts at the steady clip's level, so the clip's own beginning does not count as a step.
        // It is carried from one buffer to the next, so a jump between buffers is caught too.
        float previous = 0.5f;
        // The largest step from one sample to the next over the next stretch.
        float mix()
        {
            float largest = 0;
            mixer.MixRaw(frames);
            for (int i = 0; i < frames.Length; i += 2)
            {
                largest = MathF.Max(largest, MathF.Abs(frames[i] - previous));
                previous = frames[i];
            }
            return largest;
        }
        AudioClip steady(float level) => new("steady", Enumerable.Repeat(level, 44100).ToArray(), 44100);

        mixer.Play(a, steady(0.5f), 1f);
        Assert.Equal(0f, mix());
        mixer.SetVolume(a, 0f);
        // Going from 0.5 to 0 over 20 ms is 882 frames, so no step may be larger than about
        // 0.00057.
        Assert.InRange(mix(), 0f, 0.5f / (44100 * Mixer.RampSeconds) + 1e-6f); // down over 20 ms
        Assert.Equal(0f, frames[^2]);
        mixer.SetVolume(a, 1f);
        mix();
        mixer.Stop(a);
        // The fade is cut to whole frames, 220 for 5 ms, which allows steps of about 0.0023.
        Assert.InRange(mix(), 0f, 0.5f / (int)(44100 * Mixer.FadeSeconds) + 1e-6f); // out over 5 ms
        Assert.Equal(0f, frames[^2]);
        Assert.False(mixer.IsPlaying);

        // Cut off by its own next sound (here one that starts from nothing): the old one fades out under it.
        mixer.Play(a, steady(0.5f), 1f);
        previous = 0.5f;
        mix();
        // The new clip is all zeros, so what is heard from here is only the tail of the old sound.
        mixer.Play(a, steady(0f), 1f);
        Assert.InRange(mix(), 0f, 0.5f / (int)(44100 * Mixer.FadeSeconds) + 1e-6f);
    }

    /// <summary>
    /// The length scales with the rates: 100 samples at 22050 become 200 at 44100, and 480 at 48000
    /// become 441.
    /// </summary>
    [Theory]
    [InlineData(44100, 44100, 100, 100)]
    [InlineData(22050, 44100, 100, 200)]
    [InlineData(48000, 44100, 480, 441)]
    public void Clips_are_resampled_to_the_output_rate(int from, int to, int length, int expected)
    {
        var samples = new float[length];
        for (int i = 0; i < length; i++) samples[i] = i / (float)length;
        var result = Mixer.Resample(samples, from, to);
        Assert.Equal(expected, result.Length);
        Assert.Equal(0f, result[0]);
        // A ramp stays a ramp.
        for (int i = 1; i < result.Length; i++) Assert.True(result[i] >= result[i - 1]);
    }

    private static float[] Limited(params float[] sums) => Array.ConvertAll(sums, SoftLimiter.Limit);

    /// <summary>
    /// Comparing within a tolerance needs one hash for all values, since two nearly equal floats
    /// would otherwise hash differently.
    /// </summary>
    private static readonly IEqualityComparer<float> Near = EqualityComparer<float>.Create((x, y) => MathF.Abs(x - y) < 1e-6f, x => 0);

    /// <summary>
    /// Each call makes an object of its own, hence a voice of its own. The clip may be null where
    /// the test hands one to the mixer directly.
    /// </summary>
    private static AudioSource Source(World world, string name, AudioClip? clip)
    {
        var s = world.CreateObject(name).AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    private static float[] Tone(int n)
    {
        var samples = new float[n];
        for (int i = 0; i < n; i++) samples[i] = 0.2f * MathF.Sin(i * 0.05f);
        return samples;
    }
}
