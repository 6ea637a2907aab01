using System.Globalization;
using ChopBelt.Desktop.Input;
using ChopBelt.Engine.Input;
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
        // Press and release sent together (--delay 0), so both land between two frames (Alt+Enter may still
        // fall across two). Each key goes once the one before has shown and a fullscreen change has settled,
        // so the count says which key was lost or counted twice.
        string[] keys = { "Escape", "F11", "F11", "alt+Return", "alt+Return", "Escape" };
        int sent = 0;
        long settledAt = 10;
        var toggles = new List<long>();
        bool wasFullscreen = false;
        int Backs() => w.Fed.Events.Count(e => e.Kind == InputKind.Back);
        int Seen() => Backs() + toggles.Count;
        w.Run(frames: 1500, afterStep: host =>
        {
            long f = host.World.Clock.FrameCount;
            bool now = Raylib.IsWindowFullscreen();
            if (now != wasFullscreen) { toggles.Add(f); settledAt = f + 20; }
            wasFullscreen = now;
            if (Seen() > sent) throw new Xunit.Sdk.XunitException($"key {sent} counted twice");
            if (sent < keys.Length && Seen() == sent && f >= settledAt)
            {
                TestWindow.Xdotool(xdotool, "key --delay 0 " + keys[sent]).Dispose();
                sent++;
                settledAt = long.MaxValue;
            }
            if (sent > 0 && Seen() == sent && settledAt == long.MaxValue) settledAt = f + 10;
            if (sent == keys.Length && Seen() == sent) host.RequestStop();
            // Never leave the next test a fullscreen window.
            if (f >= 1490 && now) Raylib.ToggleFullscreen();
        });
        Assert.True(Seen() == keys.Length, $"{sent} keys sent; seen {Backs()} Escape and fullscreen toggles at frames {string.Join(", ", toggles)}");
        Assert.Equal(2, Backs());
        Assert.Equal(4, toggles.Count);
        Assert.False(wasFullscreen);
    }

    [Fact]
    public void A_moved_chop_key_tapped_quicker_than_a_frame_chops_once_and_while_listening_a_quick_key_is_heard()
    {
        var xdotool = _display.RequireXdotool();
        var w = new TestWindow();
        w.World.Bindings[BoundInput.FingerKey] = 'K';
        // Each key goes once the one before has shown; Space is no chop key any more, so it shows as nothing.
        string[] keys = { "space", "k", "p" };
        int sent = 0;
        long sendAt = 10;
        int Presses() => w.Fed.Events.Count(e => e.Kind == InputKind.Press && e.Finger == FingerIds.Key);
        int Heard() => w.Fed.Events.Count(e => e.Kind == InputKind.Key);
        w.Run(frames: 900, afterStep: host =>
        {
            long f = host.World.Clock.FrameCount;
            if (sent < keys.Length && f >= sendAt)
            {
                if (keys[sent] == "p") host.World.Bindings.IsListening = true;
                TestWindow.Xdotool(xdotool, "key --delay 0 " + keys[sent]).Dispose();
                sent++;
                sendAt = keys[sent - 1] == "space" ? f + 40 : long.MaxValue;
            }
            if (sent == 2 && Presses() == 1 && sendAt == long.MaxValue) sendAt = f + 10;
            if (sent == 3 && Heard() == 1) host.RequestStop();
        });
        var taps = w.Fed.Events.Where(e => e.Finger == FingerIds.Key && e.Kind is InputKind.Press or InputKind.Release).Select(e => e.Kind).ToList();
        Assert.Equal([InputKind.Press, InputKind.Release], taps);
        Assert.Equal([InputEvent.Key(w.Fed.Events.Single(e => e.Kind == InputKind.Key).Frame, 'P')], w.Fed.Events.Where(e => e.Kind == InputKind.Key));
        Assert.DoesNotContain(w.Fed.Events, e => e.Kind == InputKind.Navigate || e.Kind == InputKind.Back);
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
