using System.Numerics;
using System.Globalization;
using ChopBelt.Desktop.Input;
using ChopBelt.Engine.Logging;
using Raylib_cs;

namespace ChopBelt.Desktop.Tests.Window;

/// <summary>Keys and clicks as quick as <c>xdotool key</c> and <c>click</c> send them, inside one frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class QuickKeyTests
{
    private readonly DisplayFixture _display;

    public QuickKeyTests(DisplayFixture display) => _display = display;

    [Fact]
    public void Quick_escape_f11_and_alt_enter_presses_each_count_once()
    {
        var xdotool = _display.RequireXdotool();
        var w = new TestWindow();
        var fullscreenFrames = new List<long>();
        bool wasFullscreen = false;
        long done = -1;
        w.Run(frames: 900, afterStep: host =>
        {
            long f = host.World.Clock.FrameCount;
            if (f == 20) TestWindow.Xdotool(xdotool, "key --delay 0 Escape sleep 0.3 key --delay 0 F11 sleep 0.6 key --delay 0 F11 sleep 0.6 " +
                "key --delay 0 alt+Return sleep 0.6 key --delay 0 alt+Return sleep 0.6 key --delay 0 Escape").Dispose();
            bool now = Raylib.IsWindowFullscreen();
            if (now != wasFullscreen) fullscreenFrames.Add(f);
            wasFullscreen = now;
            if (done < 0 && w.Fed.Events.Count(e => e.Kind == InputKind.Back) == 2) done = f;
            if (done >= 0 && f >= done + 5) host.RequestStop();
        });
        Assert.True(done > 0, "the second Escape never arrived; fed: " + string.Join(", ", w.Fed.Events));
        Assert.Equal(2, w.Fed.Events.Count(e => e.Kind == InputKind.Back));
        // Press and release sent together (--delay 0), so both land between two frames.
        Assert.True(fullscreenFrames.Count == 4, "fullscreen toggled at frames " + string.Join(", ", fullscreenFrames));
        Assert.False(wasFullscreen);
    }

    [Fact]
    public void Without_the_x11_watcher_the_game_plays_on_raylibs_mouse_with_one_information_line()
    {
        var xdotool = _display.RequireXdotool();
        var w = new TestWindow();
        using var capture = w.Log.Capture();
        var missing = new X11ButtonWatcher.Libraries(X11ButtonWatcher.Libraries.Default.X11, "libXi-not-here.so.6");
        var counter = w.World.Find("PlayButton")!.GetComponent<ClickCounter>()!;
        w.Run(frames: 900, rawClicks: missing, afterStep: host =>
        {
            long f = host.World.Clock.FrameCount;
            if (f == 20)
            {
                var b = w.Rect("PlayButton").ScreenRect.Center;
                string at = string.Create(CultureInfo.InvariantCulture, $"mousemove --window %1 {(int)b.X} {(int)b.Y}");
                TestWindow.Xdotool(xdotool, at + " mousedown 1 sleep 0.2 mouseup 1").Dispose();
            }
            if (counter.Clicks > 0 && f >= counter.LastClickFrame + 10) host.RequestStop();
        });
        // A click held over frames; raylib's state alone can miss one quicker than a frame.
        Assert.Equal(1, counter.Clicks);
        var line = Assert.Single(capture.Entries, e => e.Message.StartsWith("Quick clicks:", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Information, line.Level);
        Assert.Contains("libXi-not-here.so.6 is not available", line.Message);
        Assert.Equal(0, w.Log.WarningCount + w.Log.ErrorCount);
    }
}
