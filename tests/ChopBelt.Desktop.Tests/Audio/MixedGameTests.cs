/*
 * Lets the autoplayer play one seeded game with music on and checks that the limited sound stays
 * below full scale. The world sends its sounds to a real mixer, and after each step the test pulls
 * that step's frames from it. Each buffer is measured twice, first as the plain sum and then after
 * the limiter, so a failure can report both peaks.
 */
using ChopBelt.Desktop.Audio;
using ChopBelt.Engine.Audio;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;
using ChopBelt.Game.screens;

namespace ChopBelt.Desktop.Tests.Audio;

/// <summary>A whole game through the mixer the desktop plays sound with, mixed step by step as the device would.</summary>
public sealed class MixedGameTests(Xunit.Abstractions.ITestOutputHelper log)
{
    /// <summary>The game's sound device: our own mixer, drained one step of frames at a time.</summary>
    private sealed class MixedOutput : IAudioOutput
    {
        public readonly Mixer Mixer = new(AlsaAudioOutput.SampleRate);
        public void Play(AudioSource source, AudioClip clip, float volume) => Mixer.Play(source, clip, volume);
        public void Stop(AudioSource source) => Mixer.Stop(source);
        public void SetVolume(AudioSource source, float volume) => Mixer.SetVolume(source, volume);
    }

    [Fact]
    public void No_mixed_sample_reaches_full_scale_over_a_whole_game_with_the_music_on()
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        // Set in the store before the world is made from it, so the game starts with its music on.
        store.SetInt(GameSettings.musicLoop.key, 1);
        var lines = new RecordingOutputSink();
        var world = new World(new WorldOptions { Seed = 3, Preferences = store, Output = lines });
        var output = new MixedOutput();
        world.Audio.Output = output;
        GameScenes.registerAll(world);
        world.LoadScene(GameScenes.Gameplay);
        ChopBelt.Game.autoplay.AutoPlayer.attach(world);

        // One sixtieth of a second of sound for each step, times the channels because the frames
        // are interleaved.
        var frames = new float[AlsaAudioOutput.SampleRate / 60 * Mixer.Channels];
        float peak = 0, rawPeak = 0;
        long rawOver = 0, loud = 0;
        // Ends at the first line the game writes, its game over; the step limit keeps a game that
        // does not finish from running on.
        for (int step = 0; step < 4000 && lines.Count == 0; step++)
        {
            world.Step();
            if (!output.Mixer.MixRaw(frames)) continue;
            foreach (var s in frames)
            {
                rawPeak = MathF.Max(rawPeak, MathF.Abs(s));
                if (MathF.Abs(s) >= 1f) rawOver++;
            }
            // Works in place, so the plain sum has to be measured before this.
            SoftLimiter.Apply(frames);
            foreach (var s in frames)
            {
                peak = MathF.Max(peak, MathF.Abs(s));
                if (MathF.Abs(s) > SoftLimiter.Knee) loud++;
            }
        }
        Assert.StartsWith("game over:", Assert.Single(lines.Lines));
        log.WriteLine($"mixed peak {peak:0.000}; plain sum peak {rawPeak:0.000}, {rawOver} samples at or past full scale, {loud} over the knee");
        // Without samples over the knee, the checks below would pass without testing the limiter.
        Assert.True(loud > 0, "the game should be loud enough to reach the limiter now and then");
        Assert.True(peak < 1f, $"peak {peak} (the plain sum reached {rawPeak}, {rawOver} samples at or past full scale)");
        Assert.True(peak <= SoftLimiter.Ceiling);
    }
}
