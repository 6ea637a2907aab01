using ChopBelt.Desktop.Feedback;
using ChopBelt.Desktop.Input;
using ChopBelt.Desktop.Runtime;
using ChopBelt.Desktop.Window;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.autoplay;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;
using ChopBelt.Game.screens;

namespace ChopBelt.Desktop.Tests.Window;

/// <summary>
/// The game's speed in a real window, on a clock the test sets: a level at 70% takes 1/0.7 times as long in real
/// time and the same steps, and what was recorded at 70% replays to the same game over at full speed.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameSpeedWindowTests
{
    public GameSpeedWindowTests(DisplayFixture display) => _ = display;

    private const int Seed = 3;

    private sealed record Played(long Steps, double RealSeconds, long Frames, IReadOnlyList<string> GameOvers);

    /// <summary>Plays level 0 in a small window, drawing at 60 frames a second of the test's clock, until the first game over (or the replay's end).</summary>
    private static Played play(int speed, bool autoplay, string? record = null, InputReplayer? replay = null)
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        if (speed != 100) store.SetInt(GameSettings.gameSpeed.key, speed);
        var output = new RecordingOutputSink();
        var log = new Log();
        var world = new World(new WorldOptions { Preferences = store, Seed = Seed, Output = output, Log = log });
        GameScenes.registerAll(world);
        world.LoadScene(GameScenes.Gameplay);
        if (autoplay) AutoPlayer.attach(world);
        using var session = PlaySession.Open(record, replay, Seed, steps: replay == null ? 20_000 : null, out var error) ?? throw new InvalidOperationException(error);
        var loop = session.Start(world);
        if (replay == null) loop.Stepped += () => { if (output.Count > 0) loop.RequestStop(); };
        var host = new WindowHost(loop, new ScreenShake(), new HostOptions { Width = 320, Height = 180, Audio = false, FrameRateLimit = 0 }, log);
        Assert.True(host.Open(out _));
        double t = 0;
        bool finished = false;
        try
        {
            while (host.Frame(t)) t += 1.0 / 60;
            finished = true;
        }
        finally
        {
            host.Close(finished);
        }
        session.Finish();
        Assert.Equal(0, log.ErrorCount);
        return new Played(world.Clock.FrameCount, t, host.RenderedFrames, output.Lines.ToArray());
    }

    [Fact]
    public void At_70_percent_a_level_takes_1_over_0_7_the_real_time_in_as_many_steps_and_replays_to_the_same_game_over_at_full_speed()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"chopbelt-speed-{Guid.NewGuid():N}");
        var file = Path.Combine(dir, "slow.rec");
        try
        {
            var slow = play(70, autoplay: true, record: file);
            var line = Assert.Single(slow.GameOvers);
            Assert.StartsWith("game over: level=0 status=Won", line);

            // The recording at full speed, in a window: the same steps and the same game over, in 0.7 of the time.
            var recorded = InputReplayer.Load(file);
            var full = play(100, autoplay: false, replay: recorded);
            Assert.Equal(slow.Steps, full.Steps);
            Assert.Equal([line], full.GameOvers);
            Assert.Equal(slow.Steps / 60.0, full.RealSeconds, 0.05);
            Assert.Equal(slow.Steps / (60 * 0.7), slow.RealSeconds, 0.05);
            Assert.Equal(1 / 0.7, slow.RealSeconds / full.RealSeconds, 0.01);
            // Each drawn frame showed the step of its moment: about 0.7 steps a frame, never more than one.
            Assert.InRange(slow.Frames, (long)(slow.Steps / 0.7) - 2, (long)(slow.Steps / 0.7) + 2);

            // And headless, as fast as it goes, from a save at full speed.
            var output = new RecordingOutputSink();
            var world = new World(new WorldOptions { Preferences = new PreferenceStore(SaveKeys.storeOptions()), Seed = Seed, Output = output });
            GameScenes.registerAll(world);
            world.LoadScene(GameScenes.Gameplay);
            using (var session = PlaySession.Open(null, InputReplayer.Load(file), Seed, null, out _)!) new HeadlessHost(session.Start(world)).Run();
            Assert.Equal([line], output.Lines);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
