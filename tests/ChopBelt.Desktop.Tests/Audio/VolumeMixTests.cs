/*
 * Sets the two volumes through the settings panel of a running game and compares what the mixer
 * puts out with a value worked out from the clips themselves. Music is checked first, then
 * switched off and drained so that a click can be measured alone. The mixer moves on only when the
 * test calls Mix, however many steps the world takes, so a sound that has just been started is
 * still at its first sample.
 */
using ChopBelt.Desktop.Audio;
using ChopBelt.Engine.Audio;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.device;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;
using ChopBelt.Game.screens;

namespace ChopBelt.Desktop.Tests.Audio;

/// <summary>The effects volume and the music volume, set on the Accessibility page, reach the device's mixer each on its own sounds (through its limiter).</summary>
public sealed class VolumeMixTests
{
    private sealed class MixerOutput(Mixer mixer) : IAudioOutput
    {
        /// <summary>
        /// The clip most recently sent to the mixer, which tells the test what the game has just
        /// played.
        /// </summary>
        public AudioClip? LastClip;
        public void Play(AudioSource source, AudioClip clip, float volume)
        {
            LastClip = clip;
            mixer.Play(source, clip, volume);
        }

        public void Stop(AudioSource source) => mixer.Stop(source);
        public void SetVolume(AudioSource source, float volume) => mixer.SetVolume(source, volume);
    }

    private static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    [Fact]
    public void Effects_and_music_reach_the_mixer_at_their_own_volumes()
    {
        var mixer = new Mixer(44100);
        var output = new MixerOutput(mixer);
        var world = new World(new WorldOptions { Preferences = new PreferenceStore(SaveKeys.storeOptions()) });
        world.Audio.Output = output;
        GameScenes.registerAll(world);
        world.LoadScene(GameScenes.Gameplay);
        world.Step();
        var panel = world.FindComponent<SettingsPanel>()!;
        // Seven presses down reach 3 from a start of 10, and the one press up takes the music from
        // 7 to 8.
        for (int i = 0; i < 7; i++) panel.rowOf(GameSettings.soundVolume)!.down(); // effects at 3
        panel.rowOf(GameSettings.musicVolume)!.up(); // music at 8
        panel.rowOf(GameSettings.musicLoop)!.press();
        // The music may take some steps to start, so the world runs until it does, for 400 steps
        // at most.
        for (int i = 0; i < 400 && !SoundEffects.instance!.isMusicPlaying; i++) world.Step();
        Assert.True(SoundEffects.instance!.isMusicPlaying, "the music loop never started");

        // The layers of the music that play (as many as are made by now), each at its level and the music volume.
        var frames = new float[2 * 4096];
        var music = output.LastClip!;
        var heard = new float[4096];
        foreach (MusicLayer l in Enum.GetValues<MusicLayer>())
        {
            var layer = SoundEffects.instance.layer(l)!;
            if (!layer.IsPlaying) continue;
            Assert.Equal(GameSettings.gain(8) * layer.Volume, world.Audio.VolumeOf(layer), 5);
            var samples = Mixer.Resample(layer.Clip!.Samples, layer.Clip.SampleRate, mixer.SampleRate);
            // The layers sound together, so the expected wave is their sum, sample by sample,
            // before any peak is taken. Adding up their separate peaks could give too much.
            for (int i = 0; i < heard.Length; i++) heard[i] += samples[i] * world.Audio.VolumeOf(layer);
        }
        Assert.True(mixer.Mix(frames));
        // The limiter keeps order and treats both signs alike, so limiting the peak of the sum
        // gives the peak of the limited sum.
        Assert.Equal(SoftLimiter.Limit(Peak(heard)), Peak(frames), 4);

        panel.rowOf(GameSettings.musicLoop)!.press();
        // 4096 frames are about 93 ms, enough for the fade to end, so no music is left under the
        // click.
        mixer.Mix(frames); // it fades out
        Assert.False(mixer.IsPlaying);
        SoundEffects.instance.play(Sfx.Click);
        var click = output.LastClip!;
        Assert.NotSame(music, click);
        Assert.True(mixer.Mix(frames));
        var clicked = Mixer.Resample(click.Samples, click.SampleRate, mixer.SampleRate);
        // The click may be shorter than the buffer, so only the part that fits is compared, at the
        // effects volume of 3 and not the music's 8.
        Assert.Equal(SoftLimiter.Limit(Peak(clicked.AsSpan(0, Math.Min(4096, clicked.Length))) * GameSettings.gain(3)), Peak(frames), 4);
    }
}
