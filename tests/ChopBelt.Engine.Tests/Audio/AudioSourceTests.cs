/*
 * Drives audio sources through a world and checks both their own state and the exact list of calls
 * that reach the audio output. Rig gives a test a fresh world that steps a quarter second at a
 * time, a recording output and one source holding a half-second clip, so a play at normal pitch
 * ends on the second step. Calls are compared as text in order, so an added, missing or swapped
 * call fails the test.
 */
using ChopBelt.Engine.Audio;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Logging;

namespace ChopBelt.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Numbers are formatted with the invariant culture, so a volume reads 0.25 on a machine that
    /// writes decimals with a comma. The source itself is not recorded, so two sources playing one
    /// clip differ only by their place in the list.
    /// </summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public List<string> Calls { get; } = new();
        public void Play(AudioSource source, AudioClip clip, float volume) => Calls.Add(FormattableString.Invariant($"play {clip.Name} {volume}"));
        public void Stop(AudioSource source) => Calls.Add("stop");
        public void SetVolume(AudioSource source, float volume) => Calls.Add(FormattableString.Invariant($"volume {volume}"));
    }

    /// <summary>
    /// Shared by the tests, so none may change it; the clone test also relies on it being one and
    /// the same object.
    /// </summary>
    private static readonly AudioClip Half = AudioClip.FromFunction("slice", 0.5f, 8000, i => MathF.Sin(i * 0.1f));

    /// <summary>
    /// The recorder goes in before the source exists, so it hears the source's first call. The 0.5
    /// s clip over 0.25 s steps gives two steps a play.
    /// </summary>
    private static (World World, AudioSource Source, RecordingOutput Output) Rig()
    {
        var world = new World(new WorldOptions { StepSeconds = 0.25f });
        var output = new RecordingOutput();
        world.Audio.Output = output;
        var source = world.CreateObject("Sound").AddComponent<AudioSource>();
        source.Clip = Half;
        return (world, source, output);
    }

    [Fact]
    public void Playing_again_while_playing_cuts_the_sound_off_and_starts_it_over()
    {
        var (world, source, output) = Rig();
        source.Play();
        // This step uses up half the clip. Had the second play not reset the time, the step after
        // it would already end the sound.
        world.Step();
        source.Play();
        Assert.Equal(["play slice 1", "stop", "play slice 1"], output.Calls);
        Assert.Equal(2, source.PlayCount);
        Assert.Equal(0f, source.PlayTime);

        world.Step();
        Assert.True(source.IsPlaying); // the full length again, counted from the second play
        world.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_ends_after_the_clip_length_even_while_the_game_is_paused()
    {
        var (world, source, output) = Rig();
        // With game time standing still, the two steps below still end the sound, so a play is not
        // timed by the scaled clock.
        world.Clock.TimeScale = 0f;
        source.Play();
        world.Step();
        Assert.True(source.IsPlaying);
        world.Step();
        Assert.False(source.IsPlaying);
        source.Play(); // a finished sound plays again without a stop
        // No stop stands between the plays: a sound that runs out by itself sends nothing to the
        // output.
        Assert.Equal(["play slice 1", "play slice 1"], output.Calls);
    }

    [Fact]
    public void Stop_is_heard_once_and_stopping_a_quiet_source_does_nothing()
    {
        var (_, source, output) = Rig();
        // This call comes before any play and must leave no line, so the list below begins with
        // the play.
        source.Stop();
        source.Play();
        source.Stop();
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(["play slice 1", "stop"], output.Calls);
    }

    [Fact]
    public void A_source_destroyed_or_disabled_while_playing_stops_its_sound()
    {
        var (world, source, output) = Rig();
        source.Play();
        // The stop must come at once, without a step, or it would land after the second source's
        // play in the list.
        world.DestroyImmediate(source.SceneObject);
        var second = world.CreateObject("Other").AddComponent<AudioSource>();
        second.Clip = Half;
        second.Play();
        second.Enabled = false;
        Assert.Equal(["play slice 1", "stop", "play slice 1", "stop"], output.Calls);
    }

    [Fact]
    public void A_disabled_source_warns_and_a_source_without_a_clip_stays_quiet()
    {
        var (world, source, output) = Rig();
        // Capturing starts before the refused play so that its warning is caught. The single
        // warning expected below also shows that the missing clip logs none.
        using var capture = world.Log.Capture();
        source.Enabled = false;
        source.Play();
        // Enabled again, so that only the missing clip keeps the next play quiet.
        source.Enabled = true;
        source.Clip = null;
        source.Play();
        Assert.Empty(output.Calls);
        Assert.Equal(0, source.PlayCount);
        Assert.Single(capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_silent_output_counts_what_it_was_asked()
    {
        var world = new World();
        // A world given no output has this one from the start, so playing needs no device.
        var silent = Assert.IsType<SilentAudioOutput>(world.Audio.Output);
        var source = world.CreateObject("Sound").AddComponent<AudioSource>();
        source.Clip = Half;
        source.Play();
        source.Play();
        source.Stop();
        Assert.Equal(2, silent.Plays);
        // One stop comes from the second play cutting off the first, the other from the explicit
        // call.
        Assert.Equal(2, silent.Stops);
    }

    [Fact]
    public void Volume_reaches_the_output_scaled_by_the_master_volume()
    {
        var (world, source, output) = Rig();
        world.Audio.MasterVolume = 0.5f;
        source.Volume = 0.5f;
        source.Play();
        // The output gets the product, 0.5 × 0.5 = 0.25, and never sees the two volumes apart.
        Assert.Equal(["play slice 0.25"], output.Calls);
    }

    [Fact]
    public void Effects_and_music_each_play_at_their_own_volume_under_the_master()
    {
        var (world, effect, output) = Rig();
        var music = world.CreateObject("Music").AddComponent<AudioSource>();
        music.Clip = AudioClip.FromFunction("loop", 0.5f, 8000, i => 0f);
        music.Bus = AudioBus.Music;
        // The effect's bus is left at its default, which follows this volume. The volumes here are
        // halves and quarters, so their products are exact as floats and compare cleanly as text.
        world.Audio.EffectsVolume = 0.25f;
        world.Audio.MusicVolume = 0.5f;
        effect.Play();
        music.Play();
        world.Audio.MasterVolume = 0.5f;
        effect.Play();
        music.Play();
        // The master's change reaches both as they play; each plays again at its own share of it.
        Assert.Equal(["play slice 0.25", "play loop 0.5", "volume 0.125", "volume 0.25", "stop", "play slice 0.125", "stop", "play loop 0.25"], output.Calls);
    }

    [Fact]
    public void A_looping_source_is_started_once_and_goes_round_on_the_device_at_any_game_speed_until_stopped()
    {
        var (world, source, output) = Rig();
        source.Loop = true;
        source.Play();
        // However many steps come (slow play steps less often), the device alone goes round the clip.
        for (int i = 0; i < 9; i++) world.Step();
        // Nine steps are 2.25 s, more than four rounds of the clip, and still only the first play
        // has been sent.
        world.Audio.MasterVolume = 0.5f;
        world.Step();
        Assert.True(source.IsPlaying);
        // The play time wraps within the clip instead of growing with each round.
        Assert.InRange(source.PlayTime, 0f, source.PlayLength);
        Assert.Equal(1, source.PlayCount);
        Assert.Equal(["play slice 1", "volume 0.5"], output.Calls);
        source.Stop();
        world.Step();
        source.Volume = 0.2f; // not playing: nothing to tell the device
        Assert.Equal(["play slice 1", "volume 0.5", "stop"], output.Calls);
    }

    [Theory]
    [InlineData(1f, 2)]    // the 0.5 s clip: two 0.25 s steps
    [InlineData(2f, 1)]    // an octave up: 0.25 s
    [InlineData(0.5f, 4)]  // an octave down: 1 s
    [InlineData(0.01f, 8)] // held to a quarter: 2 s
    public void A_pitch_changes_how_long_a_play_lasts(float pitch, int steps)
    {
        var (world, source, _) = Rig();
        source.Pitch = pitch;
        source.Play();
        // Checking the source after each step before the last, then after the last, pins the end
        // to one step: a play too short fails inside the loop, one too long fails after it.
        for (int i = 1; i < steps; i++)
        {
            world.Step();
            Assert.True(source.IsPlaying, $"still playing after {i} steps");
        }
        world.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_clone_of_a_playing_source_starts_silent()
    {
        var (world, source, _) = Rig();
        source.Play();
        // The original is playing with a count of one, so the zero below shows that play state is
        // not carried over, while the clip is shared by reference.
        var copy = world.Instantiate(source.SceneObject).GetComponent<AudioSource>()!;
        Assert.False(copy.IsPlaying);
        Assert.Equal(0, copy.PlayCount);
        Assert.Same(Half, copy.Clip);
    }
}
