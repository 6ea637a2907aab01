/*
 * Checks where Layout puts widgets: anchors and pivots, canvas scale, nesting, draw order and
 * grids. Each test builds a UiScene, lays it out directly or by stepping the world, and compares
 * the rectangles in pixels. Sizes and offsets are given in canvas units, so the expected values
 * are those units times the canvas's ScaleFactor. ScreenRect and DrawOrder hold the result of the
 * latest layout, so a change to a widget or the window needs another one before they are read.
 */
using System.Numerics;
using ChopBelt.Engine.UI;

namespace ChopBelt.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Y runs downwards, so 0 is the top edge and 1 the bottom.
    /// </summary>
    private static readonly Vector2 TopRight = new(1, 0), Centre = new(0.5f, 0.5f), BottomLeft = new(0, 1);

    /// <summary>
    /// Scaled positions are floats with rounding errors, so they are compared to within a hundredth
    /// of a pixel.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.True(MathF.Abs(expected - actual) < 0.01f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(720, 1280, 0.5625f)]
    [InlineData(3000, 600, 0.8333f)]
    public void A_canvas_that_fits_whole_never_runs_off_the_window(float w, float h, float scale)
    {
        var ui = new UiScene(w, h);
        // Fitting whole takes the smaller of the width and height ratios. For 720 by 1280 these
        // are 720 / 1280 = 0.5625 and 1280 / 720 = 1.78; for 3000 by 600 they are 2.34 and 0.8333.
        ui.Canvas.FitWhole = true;
        // As wide as the reference resolution, so at any scale above the width ratio the title
        // would stick out at both sides.
        var title = ui.Widget("title", ui.Root, Centre, new Vector2(1280, 100));
        ui.Layout();
        Near(scale, ui.Canvas.ScaleFactor);
        Assert.True(title.ScreenRect.X >= -0.01f && title.ScreenRect.Right <= w + 0.01f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)]
    [InlineData(3000, 600)]
    public void AnchoredWidgetsKeepTheirPlaceAcrossWindowSizes(float w, float h)
    {
        var ui = new UiScene(w, h);
        var corner = ui.Widget("corner", ui.Root, TopRight, new Vector2(200, 80));
        // From the top right corner a negative x and a positive y lead inwards.
        var inset = ui.Widget("inset", ui.Root, TopRight, new Vector2(200, 80), new Vector2(-20, 20));
        var centred = ui.Widget("centred", ui.Root, Centre, new Vector2(300, 100));
        var bottom = ui.Widget("bottom", ui.Root, BottomLeft, new Vector2(50, 50));
        var fill = ui.Stretch("fill", ui.Root, new Vector2(10, 10));
        ui.Layout();

        float s = h / 720f; // matches the height by default
        Near(s, ui.Canvas.ScaleFactor);
        Near(w, corner.ScreenRect.Right); Near(0, corner.ScreenRect.Y);
        Near(200 * s, corner.ScreenRect.Width); Near(80 * s, corner.ScreenRect.Height);
        Near(w - 20 * s, inset.ScreenRect.Right); Near(20 * s, inset.ScreenRect.Y);
        Near(w / 2, centred.ScreenRect.Center.X); Near(h / 2, centred.ScreenRect.Center.Y);
        Near(0, bottom.ScreenRect.X); Near(h, bottom.ScreenRect.Bottom);
        // An inset of 10 units takes 10 off each side, so the rectangle starts at 10 * s and is 20
        // * s smaller than the window both ways.
        Near(10 * s, fill.ScreenRect.X); Near(10 * s, fill.ScreenRect.Y);
        Near(w - 20 * s, fill.ScreenRect.Width); Near(h - 20 * s, fill.ScreenRect.Height);
    }

    [Fact]
    public void ResizingTheWindowMovesWidgetsAtTheNextLayout()
    {
        var ui = new UiScene();
        var corner = ui.Widget("corner", ui.Root, TopRight, new Vector2(100, 100));
        ui.World.Step();
        Near(1280, corner.ScreenRect.Right);
        // Setting the size does not move the widgets by itself; the step after it runs the layout
        // that does. The scale is then 600 / 720, so the 100 wide corner measures 83.33.
        ui.World.Ui.SetScreenSize(800, 600);
        ui.World.Step();
        Near(800, corner.ScreenRect.Right);
        Near(100 * 600 / 720f, corner.ScreenRect.Width);
    }

    /// <summary>
    /// The scale blends the two ratios by their logarithms. With 0.5, 2560 by 720 has ratios 2 and
    /// 1 and gives the square root of 2; 640 by 1440 has 0.5 and 2, which cancel out to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 2560, 720, 2f)]      // width doubled
    [InlineData(1f, 2560, 720, 1f)]      // height unchanged
    [InlineData(0.5f, 2560, 720, 1.41421f)] // halfway in log space
    [InlineData(0.5f, 640, 1440, 1f)]
    public void CanvasScaleFollowsMatchWidthOrHeight(float match, float w, float h, float expected)
    {
        var ui = new UiScene(w, h);
        ui.Canvas.MatchWidthOrHeight = match;
        var box = ui.Widget("box", ui.Root, Centre, new Vector2(100, 100));
        ui.Layout();
        Near(expected, ui.Canvas.ScaleFactor);
        Near(100 * expected, box.ScreenRect.Width);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    public void StretchedAnchorsFillTheParentWhateverThePivot(float px, float py)
    {
        var ui = new UiScene();
        var panel = ui.Widget("panel", ui.Root, new Vector2(0.25f, 0.25f), new Vector2(400, 200));
        var fill = ui.Stretch("fill", panel.Transform);
        // With anchors on the parent's corners and no inset there is no spare size for the pivot
        // to share out, so moving it must not shift the rectangle.
        fill.Pivot = new Vector2(px, py);
        ui.Layout();
        Assert.Equal(panel.ScreenRect, fill.ScreenRect);
    }

    [Fact]
    public void ChildrenAreLaidOutInsideTheirParent()
    {
        var ui = new UiScene(2560, 1440); // scale 2
        var panel = ui.Widget("panel", ui.Root, Centre, new Vector2(400, 300));
        var close = ui.Widget("close", panel.Transform, TopRight, new Vector2(40, 40), new Vector2(-10, 10));
        ui.Layout();
        // Offsets inside a parent are scaled like sizes: 10 units become 20 pixels and the 40 wide
        // button 80.
        Near(panel.ScreenRect.Right - 20, close.ScreenRect.Right);
        Near(panel.ScreenRect.Y + 20, close.ScreenRect.Y);
        Near(80, close.ScreenRect.Width);
    }

    [Fact]
    public void DrawOrderPutsCanvasesBySortOrderThenParentsBeforeChildrenAndSkipsInactive()
    {
        var ui = new UiScene();
        var popupCanvas = ui.AddCanvas("popups", 5);
        var popup = ui.Widget("popup", popupCanvas.Transform, Centre, new Vector2(10, 10));
        var a = ui.Widget("a", ui.Root, Centre, new Vector2(10, 10));
        var a1 = ui.Widget("a1", a.Transform, Centre, new Vector2(10, 10));
        var hidden = ui.Widget("hidden", ui.Root, Centre, new Vector2(10, 10));
        var hiddenChild = ui.Widget("hiddenChild", hidden.Transform, Centre, new Vector2(10, 10));
        var b = ui.Widget("b", ui.Root, Centre, new Vector2(10, 10));
        // Once under b, the nested canvas is drawn at its place in the tree. Its order of -10 does
        // not send it behind the first canvas, whose order is 0.
        var nested = ui.AddCanvas("nested", -10);
        nested.Transform.SetParent(b.Transform, worldPositionStays: false);
        // Only the parent is switched off, yet its child must drop out of the draw order with it.
        hidden.SceneObject.SetActive(false);
        ui.Layout();

        var names = ui.World.Ui.DrawOrder.Select(r => r.SceneObject.Name).ToArray();
        Assert.Equal(new[] { "canvas", "a", "a1", "b", "nested", "popups", "popup" }, names);
        Assert.DoesNotContain(hiddenChild, ui.World.Ui.DrawOrder);
        Assert.Contains(popup, ui.World.Ui.DrawOrder);
        Assert.Contains(a1, ui.World.Ui.DrawOrder);
    }

    [Fact]
    public void GridPlacesActiveChildrenInRowsAndFitsItsHeight()
    {
        var ui = new UiScene();
        var grid = ui.Widget("grid", ui.Root, new Vector2(0.5f, 0), new Vector2(340, 0));
        var layout = grid.SceneObject.AddComponent<GridLayout>();
        layout.CellSize = new Vector2(100, 50);
        layout.Spacing = new Vector2(20, 10);
        layout.Padding = new Vector2(10, 5);
        var cells = new RectTransform[5];
        for (int i = 0; i < cells.Length; i++) cells[i] = ui.Widget("cell" + i, grid.Transform, Centre, new Vector2(1, 1));
        // An inactive child takes up no place, so cell 2 moves into the second slot and cells 3
        // and 4 form the second row.
        cells[1].SceneObject.SetActive(false);
        ui.Layout();

        // 340 wide less padding holds two 100-wide cells with a 20 gap, centred; four active cells make two rows.
        float x0 = grid.ScreenRect.X + 10 + (340 - 20 - 220) / 2f;
        Assert.Equal(new Rect(x0, 5, 100, 50), cells[0].ScreenRect);
        Assert.Equal(new Rect(x0 + 120, 5, 100, 50), cells[2].ScreenRect);
        Assert.Equal(new Rect(x0, 65, 100, 50), cells[3].ScreenRect);
        Assert.Equal(new Rect(x0 + 120, 65, 100, 50), cells[4].ScreenRect);
        // The grid was created with height 0 and sets its own: two rows of 50, a gap of 10 and
        // padding of 5 at each end make 120. Its pivot is at the top, so it grows downwards.
        Near(5 + 50 + 10 + 50 + 5, grid.ScreenRect.Height);
        Near(0, grid.ScreenRect.Y);
    }
}
