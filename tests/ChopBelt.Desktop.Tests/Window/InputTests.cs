/*
 * Sends real mouse and key events with xdotool to a TestWindow and checks both the input events
 * fed to the world and what the button and the finger probe made of them. A Gesture plays its
 * whole window run in its constructor, so tests only read a finished result. Tests asking for the
 * same gesture name share one run through the static Runs, and must not change what they find
 * there.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using ChopBelt.Desktop.Input;
using ChopBelt.Desktop.Window;
using ChopBelt.Engine.Input;

namespace ChopBelt.Desktop.Tests.Window;

/// <summary>Real pointer and key events from xdotool, through the window into the world.</summary>
[Collection(WindowCollection.Name)]
public sealed class InputTests
{
    /// <summary>
    /// Static because xUnit creates a new InputTests for each test case. A plain dictionary will
    /// do, as tests in one collection do not run at the same time. A gesture that throws is not
    /// stored, so the next test tries it afresh.
    /// </summary>
    private static readonly Dictionary<string, Gesture> Runs = new();
    private readonly DisplayFixture _display;

    public InputTests(DisplayFixture display) => _display = display;

    /// <summary>One window run with one gesture started at frame 30; ends a few frames after the gesture's release.</summary>
    private sealed class Gesture
    {
        public Gesture(DisplayFixture display, string name)
        {
            var xdotool = display.RequireXdotool();
            Window = new TestWindow();
            Process? tool = null;
            long releasedAt = -1;
            // The limit of 900 frames ends the run when no release ever arrives; the tests then
            // fail on the missing events instead of hanging.
            Window.Run(frames: 900, afterStep: host =>
            {
                long frame = host.World.Clock.FrameCount;
                if (frame == 30)
                {
                    Target = name == "outside" || name == "space"
                        ? new Vector2(TestWindow.Width * 0.47f, TestWindow.Height * 0.33f) // over the 3D view, clear of every widget
                        : Window.Rect("PlayButton").ScreenRect.Center;
                    // The position is relative to the window, %1 being the first window on
                    // xdotool's stack. The casts drop the fraction, so the pointer can land almost
                    // a pixel short of Target.
                    string at = string.Create(CultureInfo.InvariantCulture, $"mousemove --window %1 {(int)Target.X} {(int)Target.Y}");
                    // "slow" holds the button for 0.2 seconds, about twelve steps at sixty a
                    // second, while click sends press and release with no sleep between them. The
                    // last arm serves "space", which moves the pointer off the widgets before it
                    // holds the key.
                    tool = TestWindow.Xdotool(xdotool, name switch
                    {
                        "slow" => at + " mousedown 1 sleep 0.2 mouseup 1",
                        "quick" => at + " click 1",
                        "outside" => at + " click 1",
                        _ => at + " sleep 0.1 keydown space sleep 0.2 keyup space",
                    });
                }
                // Remembers the step at which the first release was seen. Stopping five steps
                // later, at 55 for a release at 50, gives the world time to act on it and lets a
                // stray second event show up.
                if (releasedAt < 0 && Window.Fed.Events.Exists(e => e.Kind == InputKind.Release)) releasedAt = frame;
                if (releasedAt >= 0 && frame >= releasedAt + 5) host.RequestStop();
            });
            if (tool != null)
            {
                tool.WaitForExit(5000);
                ToolError = tool.StandardError.ReadToEnd();
                tool.Dispose();
            }
        }

        public TestWindow Window { get; }
        public Vector2 Target { get; private set; }
        public string ToolError { get; } = "";
        /// <summary>
        /// Leaves out every other kind of event, so one whole click or key hold counts exactly two.
        /// </summary>
        public List<InputEvent> Fingers => Window.Fed.Events.FindAll(e => e.Kind is InputKind.Press or InputKind.Release);
    }

    private Gesture Run(string name)
    {
        if (!Runs.TryGetValue(name, out var g)) Runs[name] = g = new Gesture(_display, name);
        return g;
    }

    [Theory]
    [InlineData("slow")]
    [InlineData("quick")]
    public void A_click_on_the_button_is_fed_as_one_press_then_one_release_on_it(string how)
    {
        var g = Run(how);
        var fingers = g.Fingers;
        // The message carries xdotool's own error output, which tells a gesture that was never
        // sent from one the window lost.
        Assert.True(fingers.Count == 2, $"fed {string.Join(", ", fingers)}; xdotool said: {g.ToolError}");
        var (press, release) = (fingers[0], fingers[1]);
        Assert.Equal((InputKind.Press, FingerIds.Mouse, false), (press.Kind, press.Finger, press.IgnoresWidgets));
        Assert.Equal((InputKind.Release, FingerIds.Mouse), (release.Kind, release.Finger));
        var button = g.Window.Rect("PlayButton").ScreenRect;
        Assert.True(button.Contains(press.Position), $"press at {press.Position} outside {button}");
        // The tolerance of 1.5 pixels covers the fraction lost when the target was cast to whole
        // pixels.
        Assert.Equal(g.Target.X, press.Position.X, 1.5f);
        Assert.Equal(g.Target.Y, press.Position.Y, 1.5f);
        // Three frames is far below the twelve that 0.2 seconds should span, which leaves room for
        // a slow machine. A quick click may still straddle two frames, so a difference of 1
        // passes.
        if (how == "slow") Assert.True(release.Frame - press.Frame >= 3, $"held for {release.Frame - press.Frame} frames");
        else Assert.True(release.Frame - press.Frame <= 1, $"a quick click spans {release.Frame - press.Frame} frames");
    }

    [Theory]
    [InlineData("slow")]
    [InlineData("quick")]
    public void A_click_on_the_button_runs_its_action(string how)
    {
        var g = Run(how);
        var counter = g.Window.World.Find("PlayButton")!.GetComponent<ClickCounter>()!;
        Assert.Equal(1, counter.Clicks);
    }

    [Fact]
    public void A_press_outside_widgets_reaches_the_touch_layer_as_a_finger_not_over_a_widget()
    {
        var g = Run("outside");
        // Checked first, so that a click that was never fed is not mistaken for a fault in the
        // touch layer.
        Assert.Contains(g.Fingers, e => e.Kind == InputKind.Press && e.Finger == FingerIds.Mouse);
        var probe = g.Window.World.Find("FingerProbe")!.GetComponent<FingerProbe>()!;
        Assert.Contains(probe.Downs, d => d.Finger == FingerIds.Mouse && !d.OverGui);
        Assert.Equal(0, g.Window.World.Find("PlayButton")!.GetComponent<ClickCounter>()!.Clicks);
    }

    [Fact]
    public void Holding_space_is_a_finger_that_ignores_widgets()
    {
        var g = Run("space");
        var fingers = g.Fingers;
        Assert.True(fingers.Count == 2, $"fed {string.Join(", ", fingers)}; xdotool said: {g.ToolError}");
        // The third value is what sets the key apart from the mouse, whose press has
        // IgnoresWidgets false.
        Assert.Equal((InputKind.Press, FingerIds.Key, true), (fingers[0].Kind, fingers[0].Finger, fingers[0].IgnoresWidgets));
        Assert.Equal((InputKind.Release, FingerIds.Key), (fingers[1].Kind, fingers[1].Finger));
        Assert.True(fingers[1].Frame - fingers[0].Frame >= 3);
    }
}
