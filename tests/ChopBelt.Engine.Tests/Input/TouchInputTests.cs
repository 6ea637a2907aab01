/*
 * Checks how queued presses, moves and releases become finger events and button clicks. Fixture
 * builds a scene with two buttons and writes clicks, downs and ups into one list. The tests queue
 * input through Touch, step the world and compare that list, in which a click comes before the up
 * of the same release.
 */
using System.Numerics;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Tests.UI;
using ChopBelt.Engine.UI;

namespace ChopBelt.Engine.Tests.Input;

public class TouchInputTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Empty = new(20, 700);

    /// <summary>A screen with two buttons side by side and a log of what the fingers did.</summary>
    private sealed class Fixture
    {
        public Fixture()
        {
            Ui = new UiScene();
            // Both buttons are 100 wide and their offsets are 200 apart, which leaves a gap of 100
            // around the screen's centre.
            A = Ui.ButtonAt("a", Ui.Root, Centre, new Vector2(100, 100), new Vector2(-100, 0));
            B = Ui.ButtonAt("b", Ui.Root, Centre, new Vector2(100, 100), new Vector2(100, 0));
            A.AddListener(() => Events.Add("click a"));
            B.AddListener(() => Events.Add("click b"));
            // Asks while the press is being handled, so the entry tells whether the finger met a
            // widget at that moment.
            Touch.OnFingerDown.AddListener(f => Events.Add(Touch.IsOverWidget(f) ? "down over" : "down"));
            Touch.OnFingerUp.AddListener(_ => Events.Add("up"));
            Ui.World.Step();
        }

        public UiScene Ui { get; }
        public Button A { get; }
        public Button B { get; }
        public List<string> Events { get; } = new();
        public TouchInput Touch => Ui.World.Touch;

        public static Vector2 At(Button b) => b.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;

        /// <summary>
        /// With oneFrame, the press and the release are queued together and applied by one step;
        /// otherwise a step runs between them. Either way the tap has been fully handled on return.
        /// </summary>
        public void Tap(Vector2 point, bool oneFrame, int id = 0)
        {
            Touch.Press(id, point);
            if (!oneFrame) Ui.World.Step();
            Touch.Release(id, point);
            Ui.World.Step();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PressAndReleaseOnAButtonClicksItOnce(bool oneFrame)
    {
        var f = new Fixture();
        f.Tap(Fixture.At(f.A), oneFrame);
        Assert.Equal(new[] { "down over", "click a", "up" }, f.Events);
        Assert.Equal(1, f.A.ClickCount);
        Assert.Equal(0, f.B.ClickCount);
        Assert.False(f.A.IsPressed);
    }

    [Fact]
    public void NothingHappensUntilTheNextFrame()
    {
        var f = new Fixture();
        f.Touch.Press(0, Fixture.At(f.A));
        f.Touch.Release(0, Fixture.At(f.A));
        Assert.Empty(f.Events);
        Assert.Equal(2, f.Ui.World.Input.PendingCount);
        f.Ui.World.Step();
        Assert.Equal(0, f.Ui.World.Input.PendingCount);
        // Two inputs give three entries, because the release brings both the click and the up.
        Assert.Equal(3, f.Events.Count);
    }

    [Fact]
    public void DownOnOneButtonAndUpOnAnotherClicksNeither()
    {
        var f = new Fixture();
        f.Touch.Press(0, Fixture.At(f.A));
        f.Ui.World.Step();
        Assert.True(f.A.IsPressed);
        // A click needs the press and the release on the same button, so neither the held one nor
        // the one under the release gets it.
        f.Touch.Release(0, Fixture.At(f.B));
        f.Ui.World.Step();
        Assert.Equal(new[] { "down over", "up" }, f.Events);
        Assert.Equal(0, f.A.ClickCount + f.B.ClickCount);
    }

    [Fact]
    public void ADisabledButtonStillCatchesTheFingerButNeverClicks()
    {
        var f = new Fixture();
        f.A.Interactable = false;
        f.Tap(Fixture.At(f.A), oneFrame: false);
        Assert.Equal(new[] { "down over", "up" }, f.Events);

        // Disabled while the finger is down: no click either.
        f.A.Interactable = true;
        f.Touch.Press(0, Fixture.At(f.A));
        f.Ui.World.Step();
        // Interactable counts at the release too, so having been enabled at the press is not
        // enough.
        f.A.Interactable = false;
        f.Touch.Release(0, Fixture.At(f.A));
        f.Ui.World.Step();
        Assert.Equal(0, f.A.ClickCount);
    }

    [Fact]
    public void AButtonUnderAnInactiveParentIsNeitherClickedNorInTheWay()
    {
        var f = new Fixture();
        var panel = f.Ui.Widget("panel", f.Ui.Root, Centre, new Vector2(400, 400));
        var hidden = f.Ui.ButtonAt("hidden", panel.Transform, Centre, new Vector2(400, 400));
        hidden.AddListener(() => f.Events.Add("click hidden"));
        // Only the parent is switched off; the button itself is left as it was. It covers the
        // centre of the screen, where the tap below lands between the other two buttons, so a
        // plain "down" proves that it no longer catches fingers.
        panel.SceneObject.SetActive(false);
        f.Ui.World.Step();
        f.Tap(new Vector2(640, 360), oneFrame: true);
        Assert.Equal(new[] { "down", "up" }, f.Events);
        Assert.Equal(0, hidden.ClickCount);
    }

    [Fact]
    public void FingersElsewhereOrFromTheKeyboardAreNotOverAWidget()
    {
        var f = new Fixture();
        f.Tap(Empty, oneFrame: true);
        // The key stands in for a finger that never meets a widget, even when the mouse rests on a button.
        f.Touch.Press(1, Fixture.At(f.A), ignoresWidgets: true);
        f.Touch.Release(1, Fixture.At(f.A));
        f.Ui.World.Step();
        Assert.Equal(new[] { "down", "up", "down", "up" }, f.Events);
        Assert.Equal(0, f.A.ClickCount);
    }

    [Fact]
    public void DraggingOffAButtonCancelsTheClickButAJitterDoesNot()
    {
        var f = new Fixture();
        var a = Fixture.At(f.A);
        f.Touch.Press(0, a);
        // 30 units is still inside the button, which reaches 50 from its centre. So the distance
        // moved is what cancels the click, and coming back before the release does not restore it.
        f.Touch.Move(0, a + new Vector2(0, 30));
        f.Touch.Move(0, a);
        f.Touch.Release(0, a);
        f.Ui.World.Step();
        Assert.Equal(0, f.A.ClickCount);

        f.Touch.Press(0, a);
        // 4 across and 3 down make a distance of 5, which is small enough to remain a tap.
        f.Touch.Move(0, a + new Vector2(4, -3));
        f.Touch.Release(0, a + new Vector2(4, -3));
        f.Ui.World.Step();
        Assert.Equal(1, f.A.ClickCount);
    }

    [Fact]
    public void FingersAreReusedPerIdAndListedWhileDown()
    {
        var f = new Fixture();
        f.Touch.Press(3, Empty);
        f.Touch.Press(7, Fixture.At(f.B));
        f.Ui.World.Step();
        var three = f.Touch.GetFinger(3)!;
        Assert.Equal(new[] { 3, 7 }, f.Touch.Fingers.Select(x => x.Id));
        Assert.False(three.StartedOverGui);
        Assert.True(f.Touch.GetFinger(7)!.StartedOverGui);

        f.Touch.Release(3, Empty);
        f.Touch.Release(7, Empty); // a release on a finger that is not down is ignored
        f.Touch.Release(7, Empty);
        f.Ui.World.Step();
        Assert.Empty(f.Touch.Fingers);
        // Three releases were queued but only two fingers were down, so the second release of
        // finger 7 adds no up.
        Assert.Equal(2, f.Events.Count(e => e == "up"));

        f.Touch.Press(3, Fixture.At(f.A));
        f.Ui.World.Step();
        // The finger object is kept per id and its state is renewed by the next press. A reference
        // held past the release therefore describes the later press: StartedOverGui was false and
        // is now true.
        Assert.Same(three, f.Touch.GetFinger(3));
        Assert.True(three.IsDown && three.StartedOverGui);
    }

    [Fact]
    public void AClickThatHidesItsPanelLetsTheNextTapInTheSameFrameThrough()
    {
        var f = new Fixture();
        // Runs after the fixture's own handler, so the click is still logged. It hides the button
        // while the second tap is waiting in the same step's queue, and that tap must then find
        // nothing there.
        f.A.AddListener(() => f.A.SceneObject.SetActive(false));
        var a = Fixture.At(f.A);
        f.Touch.Press(0, a);
        f.Touch.Release(0, a);
        f.Touch.Press(0, a);
        f.Touch.Release(0, a);
        f.Ui.World.Step();
        Assert.Equal(new[] { "down over", "click a", "up", "down", "up" }, f.Events);
    }

    [Fact]
    public void FailingHandlersAreLoggedAndTheFrameGoesOn()
    {
        var f = new Fixture();
        f.Touch.OnFingerDown.AddListener(_ => throw new InvalidOperationException("boom"));
        f.A.AddListener(() => throw new InvalidOperationException("bang"));
        f.A.AddListener(() => f.Events.Add("after"));
        using var log = f.Ui.World.Log.Capture();
        f.Tap(Fixture.At(f.A), oneFrame: true);
        // The "after" entry shows that a throwing handler doesn't keep later ones from running.
        // The two errors are one from the finger handler and one from the click handler.
        Assert.Equal(new[] { "down over", "click a", "after", "up" }, f.Events);
        Assert.Equal(2, f.Ui.World.Log.ErrorCount);
    }

    /// <summary>
    /// One bad coordinate is enough: the first row spoils x, the second y, and the press raises no
    /// finger event.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 10f)]
    [InlineData(10f, float.PositiveInfinity)]
    public void PositionsThatAreNotNumbersAreDropped(float x, float y)
    {
        var f = new Fixture();
        f.Touch.Press(0, new Vector2(x, y));
        f.Ui.World.Step();
        Assert.Empty(f.Events);
    }
}
