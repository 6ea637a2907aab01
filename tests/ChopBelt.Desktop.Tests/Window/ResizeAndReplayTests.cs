/*
 * Drives real windows with xdotool and checks that the layout follows a new window size and that
 * recorded input replays to the same result. The replay tests first play live into a file, then
 * load it and feed it to a fresh world with the same seed, comparing events, frames and end state.
 * The work happens in callbacks run after each step, which watch the frame count and decide when
 * to send input or stop. The fullscreen recording is also replayed on the gameplay scene without a
 * window.
 */
using System.Numerics;
using ChopBelt.Desktop.Input;
using ChopBelt.Desktop.Runtime;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;
using ChopBelt.Game.screens;
using Raylib_cs;

namespace ChopBelt.Desktop.Tests.Window;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these do not compete with its other
/// tests for the display and keyboard.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ResizeAndReplayTests
{
    private readonly DisplayFixture _display;

    public ResizeAndReplayTests(DisplayFixture display) => _display = display;

    [Fact]
    public void A_resized_window_keeps_the_interface_on_its_anchors()
    {
        var xdotool = _display.RequireXdotool();
        using var temp = new TempDir("resize");
        var shot = temp.File("shot.png");
        var w = new TestWindow();
        int resizedAt = -1;
        w.Run(frames: 600, screenshot: shot, afterStep: host =>
        {
            long f = host.World.Clock.FrameCount;
            if (f == 10) TestWindow.Xdotool(xdotool, "windowsize %1 900 400").Dispose();
            if (resizedAt < 0 && host.RenderWidth == 900 && host.RenderHeight == 400) resizedAt = (int)f;
            // The size arrives some frames after the request, so the run goes on for five more
            // once it shows, and the screenshot has the new layout.
            if (resizedAt >= 0 && f >= resizedAt + 5) host.RequestStop();
        });
        Assert.True(resizedAt > 0, "the window never took the new size");

        Assert.Equal((900f, 400f), (w.World.Ui.ScreenWidth, w.World.Ui.ScreenHeight));
        var button = w.Rect("PlayButton");
        float scale = button.Scale;
        // Height sets the scale here: 400 / 720 is about 0.556, so a margin of 24 units becomes
        // 13.3 pixels and the button's right edge falls near 886.7, its bottom near 386.7.
        Assert.Equal(400f / 720f, scale, 3);
        Assert.Equal(900 - 24 * scale, button.ScreenRect.Right, 0.5f);
        Assert.Equal(400 - 24 * scale, button.ScreenRect.Bottom, 0.5f);
        var title = w.Rect("Title").ScreenRect;
        Assert.Equal(24 * scale, title.X, 0.5f);
        Assert.Equal(20 * scale, title.Y, 0.5f);

        var pic = new Picture(shot);
        Assert.Equal((900, 400), (pic.Width, pic.Height));
        var green = new Vector3(CheckScene.ButtonColor.R, CheckScene.ButtonColor.G, CheckScene.ButtonColor.B);
        Assert.True(Vector3.Distance(green, pic.At(button.ScreenRect.X + 10, button.ScreenRect.Center.Y)) < 0.03f,
            "the button is drawn where the layout put it");
    }

    [Fact]
    public void A_recorded_run_replayed_ends_in_the_same_state()
    {
        var xdotool = _display.RequireXdotool();
        using var temp = new TempDir("rec");
        var file = temp.File("run.txt");
        const int seed = 1234;

        var live = new TestWindow(seed);
        live.Run(frames: 150, record: file, seed: seed, afterStep: host =>
        {
            long f = host.World.Clock.FrameCount;
            if (f == 20)
            {
                var b = live.Rect("PlayButton").ScreenRect.Center;
                // Three presses: a drag that starts on the button, a click at (60, 150) and the
                // space key. The sleeps hold each press and spread the gestures over many frames,
                // so moves and releases get steps of their own.
                TestWindow.Xdotool(xdotool,
                    $"mousemove --window %1 {(int)b.X} {(int)b.Y} mousedown 1 sleep 0.15 mousemove --window %1 {(int)b.X + 6} {(int)b.Y + 3} sleep 0.1 mouseup 1 " +
                    $"sleep 0.2 mousemove --window %1 60 150 click 1 sleep 0.2 keydown space sleep 0.15 keyup space").Dispose();
            }
        });
        var recorded = InputReplayer.Load(file);
        Assert.Equal(seed, recorded.Seed);
        Assert.Equal(150, recorded.EndFrame);
        Assert.True(recorded.ReadAll().Count(e => e.Kind == InputKind.Press) >= 3, "the gestures were recorded: " + string.Join(", ", recorded.ReadAll()));
        Assert.Contains(recorded.ReadAll(), e => e.Kind == InputKind.Move);

        // No frame limit is given, so the recording has to end this run; the equal frame counts
        // below prove that it did.
        var again = new TestWindow(recorded.Seed!.Value);
        again.Run(frames: null, replay: recorded);

        Assert.Equal(live.World.Clock.FrameCount, again.World.Clock.FrameCount);
        Assert.Equal(live.Fed.Events, again.Fed.Events);
        Assert.Equal(Snapshot(live.World), Snapshot(again.World));
    }

    /// <summary>
    /// Call before the run: the returned list is filled by the listener as switches happen, each
    /// with the frame it fell on.
    /// </summary>
    private static List<(long Frame, bool On)> Switches(World world)
    {
        var switches = new List<(long, bool)>();
        world.Display.FullscreenChanged.AddListener(on => switches.Add((world.Clock.FrameCount, on)));
        return switches;
    }

    [Fact]
    public void Fullscreen_keys_are_recorded_and_replay_at_their_steps_in_a_window_and_in_the_game_headless()
    {
        var xdotool = _display.RequireXdotool();
        using var temp = new TempDir("rec");
        var file = temp.File("keys.rec");
        const int seed = 99;

        var live = new TestWindow(seed);
        var liveSwitches = Switches(live.World);
        int sent = 0;
        // The earliest frame for the next key. Sending sets it to the maximum, which blocks
        // further keys until the switch is seen, then 30 frames are added. If the first F11 goes
        // at 20 and shows at 23, the second goes at 53.
        long sendAt = 20;
        live.Run(frames: 900, record: file, seed: seed, afterStep: host =>
        {
            long f = host.World.Clock.FrameCount;
            // One F11 at a time, each once the one before has taken effect and the window has settled.
            if (sent < 2 && liveSwitches.Count == sent && f >= sendAt)
            {
                TestWindow.Xdotool(xdotool, "key --delay 0 F11").Dispose();
                sent++;
                sendAt = long.MaxValue;
            }
            if (sent > 0 && liveSwitches.Count == sent && sendAt == long.MaxValue) sendAt = f + 30;
            if (sent == 2 && liveSwitches.Count == 2 && f >= sendAt) host.RequestStop();
            // Never leave the next test a fullscreen window.
            if (f >= 890 && Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        });
        Assert.Equal([true, false], liveSwitches.Select(s => s.On));
        var recorded = InputReplayer.Load(file);
        Assert.Equal(liveSwitches, recorded.ReadAll().Where(e => e.Kind == InputKind.Fullscreen).Select(e => (e.Frame, e.FullscreenOn)));

        // In a window, the replay switches the setting at the same steps and the window with it.
        var again = new TestWindow(seed);
        var againSwitches = Switches(again.World);
        var windowSwitches = new List<long>();
        bool wasFullscreen = false;
        again.Run(frames: null, replay: recorded, afterStep: host =>
        {
            // The window is compared with its state after the step before; only the number of
            // changes is checked, not their frames.
            bool now = Raylib.IsWindowFullscreen();
            if (now != wasFullscreen) windowSwitches.Add(host.World.Clock.FrameCount);
            wasFullscreen = now;
        });
        Assert.Equal(liveSwitches, againSwitches);
        Assert.Equal(2, windowSwitches.Count);
        Assert.False(Raylib.IsWindowFullscreen());

        // The game's own scene without a window: its settings entry follows the key inside the step.
        var store = new PreferenceStore(SaveKeys.storeOptions());
        var world = new World(new WorldOptions { Preferences = store, Seed = seed });
        GameScenes.registerAll(world);
        world.LoadScene(GameScenes.Gameplay);
        var gameSwitches = Switches(world);
        var storedAfter = new List<int>();
        // Reads the stored setting at the end of the frame in which a switch was noted, one value
        // per switch. An entry written later than that would show as -1 or the old value instead
        // of 1, then 0.
        world.FrameEnded += () => { if (storedAfter.Count < gameSwitches.Count) storedAfter.Add(store.GetInt(GameSettings.fullscreen.key, -1)); };
        using (var session = PlaySession.Open(null, InputReplayer.Load(file), seed, null, out _)!) new HeadlessHost(session.Start(world)).Run();
        Assert.Equal(liveSwitches, gameSwitches);
        Assert.Equal([1, 0], storedAfter);
    }

    /// <summary>What the run leaves behind: where everything stands, clicks, fingers seen.</summary>
    private static string Snapshot(World world)
    {
        var parts = new List<string>();
        // Only root objects are listed, so a child that moved under its parent would not show.
        foreach (var root in world.RootObjects)
            parts.Add($"{root.Name}@{root.Transform.Position}/{root.Transform.Rotation}");
        var clicks = world.Find("PlayButton")!.GetComponent<ClickCounter>()!;
        var probe = world.Find("FingerProbe")!.GetComponent<FingerProbe>()!;
        parts.Add($"clicks={clicks.Clicks}@{clicks.LastClickFrame}");
        parts.Add("downs=" + string.Join(";", probe.Downs));
        // Drawing the next number compares the generators: a run that had drawn one more or fewer
        // would almost surely differ here. It also advances the generator, so take one snapshot
        // per world, after its run.
        parts.Add($"random={world.Random.NextUInt()}");
        return string.Join("\n", parts);
    }
}
