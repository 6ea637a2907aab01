/*
 * Runs a window host on a made-up clock and compares the frames it draws with the steps counted by
 * World.Clock. The host reads the clock once a frame, so moving it on per read, or in afterFrame,
 * decides how long each frame seems to take without the test waiting for it.
 */
using System.Globalization;
using ChopBelt.Desktop.Input;
using ChopBelt.Desktop.Window;
using ChopBelt.Engine.Input;

namespace ChopBelt.Desktop.Tests.Window;

/// <summary>The window host keeps real time whatever rate it draws at, read from a clock the test sets.</summary>
[Collection(WindowCollection.Name)]
public sealed class GameClockTests
{
    public GameClockTests(DisplayFixture display) => _ = display;

    /// <summary>A clock that moves on one frame's time each time the host reads it, once a frame.</summary>
    private sealed class FakeClock(int fps)
    {
        private long _reads;
        /// <summary>
        /// Divides a count rather than adding up fractions, so rounding errors do not build up; the
        /// first read gives 0.
        /// </summary>
        public double Read() => _reads++ / (double)fps;
    }

    /// <summary>
    /// At 30 a frame owes two steps, at 45 one or two, at 120 one every other frame.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(45)]
    [InlineData(120)]
    public void Drawing_at_any_rate_the_game_runs_sixty_steps_a_second(int fps)
    {
        var w = new TestWindow();
        var clock = new FakeClock(fps);
        const int seconds = 2;
        w.Run(frames: null, realSeconds: clock.Read, frameRateLimit: 0,
            afterFrame: host => { if (host.RenderedFrames >= seconds * fps) host.RequestStop(); });

        Assert.Equal(seconds * fps, w.Host!.RenderedFrames);
        // The last read is one frame short of two seconds: at 30 a second it is 59/30 s, worth 118
        // steps, hence the room below 120.
        Assert.InRange(w.World.Clock.FrameCount, seconds * 60 - 2, seconds * 60 + 1);
        Assert.Equal(w.World.Clock.FrameCount / 60.0, w.World.Clock.Time, 3);
    }

    [Fact]
    public void A_stalled_frame_runs_at_most_four_steps()
    {
        var w = new TestWindow();
        double t = 0;
        int frames = 0;
        w.Run(frames: null, realSeconds: () => t, frameRateLimit: 0, afterFrame: host =>
        {
            frames++;
            // Added after the fifth frame, so the sixth meets the stall; of its 180 or so steps,
            // those beyond four are dropped, not caught up later.
            t += frames == 5 ? 3.0 : 1.0 / 60;
            if (frames == 10) host.RequestStop();
        });
        // Nine frames of one step, one of four after the three-second stall.
        Assert.Equal(13, w.World.Clock.FrameCount);
    }

    [Fact]
    public void Drawing_at_thirty_frames_a_second_a_replay_feeds_each_step_its_own_input()
    {
        // Press and release alternate on every step from 20 to 40, so a frame of two steps covers
        // two events, and x (120 to 140) tells them apart.
        var lines = new List<string> { InputRecording.Header, "seed 7" };
        for (int frame = 20; frame <= 40; frame++)
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{frame} {(frame % 2 == 0 ? "press" : "release")} 1 {100 + frame} 200"));
        lines.Add("60 end");
        var replay = InputReplayer.Parse(lines);

        var w = new TestWindow();
        var clock = new FakeClock(30);
        // Nothing here asks for a stop: the replay's end at 60 finishes the run.
        w.Run(frames: null, replay: replay, realSeconds: clock.Read, frameRateLimit: 0);

        Assert.Equal(60, w.World.Clock.FrameCount);
        Assert.True(w.Host!.RenderedFrames <= 32, $"{w.Host.RenderedFrames} frames drawn for 60 steps");
        var fingers = w.Fed.Events.Where(e => e.Kind is InputKind.Press or InputKind.Release).ToList();
        // Compares whole lists in order, so a lost, doubled or swapped event fails.
        Assert.Equal(replay.ReadAll().Where(e => e.Kind != InputKind.Resize), fingers);
    }
}
