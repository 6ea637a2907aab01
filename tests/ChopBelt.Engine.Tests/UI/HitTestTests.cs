/*
 * Checks which widget a screen point lands on. Each test builds a small UiScene, runs Layout so
 * that the widgets have screen rectangles, then asks the world's Ui for the hit at a point. Later
 * siblings, higher canvases and active blocking widgets win, and hiding takes effect sooner than
 * showing.
 */
using System.Numerics;
using ChopBelt.Engine.UI;

namespace ChopBelt.Engine.Tests.UI;

public class HitTestTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// The middle of UiScene's default 1280 by 720 window, where widgets anchored at Centre lie.
    /// </summary>
    private static readonly Vector2 Middle = new(640, 360);

    [Fact]
    public void TheLaterOfOverlappingWidgetsWinsUntilItIsHidden()
    {
        var ui = new UiScene();
        var below = ui.Widget("below", ui.Root, Centre, new Vector2(300, 300), blocks: true);
        var above = ui.Widget("above", ui.Root, Centre, new Vector2(100, 100), blocks: true);
        ui.Layout();
        Assert.Same(above, ui.World.Ui.HitTest(Middle));
        // A point 100 to the right is outside the upper widget, which reaches 50 from the middle,
        // but inside the lower one, which reaches 150.
        Assert.Same(below, ui.World.Ui.HitTest(Middle + new Vector2(100, 0)));
        Assert.Null(ui.World.Ui.HitTest(new Vector2(5, 5)));

        // Hidden after the layout: not hit even before the next one.
        above.SceneObject.SetActive(false);
        Assert.Same(below, ui.World.Ui.HitTest(Middle));
    }

    [Fact]
    public void PlainLabelsLetFingersThroughToTheButtonBelow()
    {
        var ui = new UiScene();
        var button = ui.ButtonAt("button", ui.Root, Centre, new Vector2(200, 80));
        // The caption covers the button exactly and is drawn after it, so it would take the hit if
        // a label blocked input.
        var caption = ui.Widget("caption", button.Transform, Centre, new Vector2(200, 80));
        caption.SceneObject.AddComponent<Label>().Text = "Play";
        ui.Layout();
        Assert.Same(button.SceneObject, ui.World.Ui.HitTest(Middle)?.SceneObject);
    }

    [Fact]
    public void AHigherSortOrderCanvasIsOnTopWhateverTheCreationOrder()
    {
        var ui = new UiScene();
        // The popup canvas is created first on purpose: by creation order the hud would be on top,
        // so only the sort order of 10 against 1 can give the expected answer.
        var popups = ui.AddCanvas("popups", 10);
        var hud = ui.AddCanvas("hud", 1);
        var popup = ui.Widget("popup", popups.Transform, Centre, new Vector2(100, 100), blocks: true);
        ui.Widget("hudPanel", hud.Transform, Centre, new Vector2(100, 100), blocks: true);
        ui.Layout();
        Assert.Same(popup, ui.World.Ui.HitTest(Middle));
    }

    [Fact]
    public void WidgetsOnAnInactivePanelAreNeverHit()
    {
        var ui = new UiScene();
        var panel = ui.Widget("panel", ui.Root, Centre, new Vector2(400, 400));
        ui.ButtonAt("button", panel.Transform, Centre, new Vector2(100, 100));
        panel.SceneObject.SetActive(false);
        ui.Layout();
        Assert.Null(ui.World.Ui.HitTest(Middle));
        Assert.False(ui.World.Ui.IsOverWidget(Middle));

        // Shown again between layouts: it counts from the next layout on.
        panel.SceneObject.SetActive(true);
        Assert.False(ui.World.Ui.IsOverWidget(Middle));
        ui.Layout();
        Assert.True(ui.World.Ui.IsOverWidget(Middle));
    }
}
