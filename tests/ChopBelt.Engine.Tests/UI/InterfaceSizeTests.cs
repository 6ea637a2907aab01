/*
 * Builds small UiScene trees, runs Layout once and reads back ScreenRect and Scale, to pin how
 * zoom, size limits, fitting and stretched cells change the result. Sizes are given in canvas
 * units and checked in screen pixels, so an expected value is units times the canvas scale, times
 * the fit where a box shrinks. Settings come before Layout because the checks read what that one
 * pass worked out.
 */
using System.Numerics;
using ChopBelt.Engine.UI;

namespace ChopBelt.Engine.Tests.UI;

/// <summary>What a larger interface asks of the layout: the canvas's zoom, widths held in big windows, boxes that shrink to fit, rows that widen.</summary>
public class InterfaceSizeTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private static void Near(float expected, float actual) => Assert.True(MathF.Abs(expected - actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A zoom of 0 or NaN counts as 1, so the 200-unit box stays 200 pixels wide; 1.5 makes it 300.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1.5f)]
    [InlineData(1.25f, 1.25f)]
    [InlineData(0f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void The_zoom_multiplies_the_canvas_scale_and_so_every_size(float zoom, float scale)
    {
        var ui = new UiScene(1280, 720);
        ui.Canvas.Zoom = zoom;
        var box = ui.Widget("box", ui.Root, Centre, new Vector2(200, 100));
        ui.Layout();
        Near(scale, ui.Canvas.ScaleFactor);
        Near(200 * scale, box.ScreenRect.Width);
        Near(scale, box.Scale);
    }

    [Fact]
    public void A_stretched_widget_holds_its_largest_size_about_its_pivot()
    {
        var ui = new UiScene(3000, 720);
        var wide = ui.Stretch("wide", ui.Root, new Vector2(20, 20));
        // The 0 leaves the height unlimited. The width would be 3000 - 40 = 2960 and is held to
        // 1000, still centred on 1500.
        wide.MaxSize = new Vector2(1000, 0);
        ui.Layout();
        Near(1000, wide.ScreenRect.Width);
        Near(1500, wide.ScreenRect.Center.X);
        Near(720 - 40, wide.ScreenRect.Height);
    }

    [Fact]
    public void A_box_too_big_for_its_parent_shrinks_whole_and_one_that_fits_is_left_alone()
    {
        var ui = new UiScene(1280, 720);
        ui.Canvas.Zoom = 1.5f; // 853 by 480 units
        var big = ui.Widget("big", ui.Root, Centre, new Vector2(600, 560));
        big.FitWithin = true;
        var inside = ui.Widget("inside", big.Transform, new Vector2(0, 0), new Vector2(100, 50), new Vector2(10, 10));
        var small = ui.Widget("small", ui.Root, Centre, new Vector2(300, 200));
        small.FitWithin = true;
        ui.Layout();

        // 480 units less a margin of 16 each side holds 448 of its 560.
        float fit = 448f / 560f;
        // The height decides, since 600 units fit the width. 448 / 560 is 0.8, so the scale is 1.5
        // * 0.8 = 1.2 and the box 672 pixels high, with 24 pixels (16 units) above and below.
        Near(1.5f * fit, big.Scale);
        Near(560 * 1.5f * fit, big.ScreenRect.Height);
        Near(640, big.ScreenRect.Center.X);
        Near(360, big.ScreenRect.Center.Y);
        // What is inside shrinks with it, offsets and text sizes alike.
        Near(1.5f * fit, inside.Scale);
        Near(big.ScreenRect.X + 10 * 1.5f * fit, inside.ScreenRect.X);
        Near(100 * 1.5f * fit, inside.ScreenRect.Width);
        // 300 by 200 units fit inside the canvas, so only the zoom applies.
        Near(1.5f, small.Scale);
        Near(300 * 1.5f, small.ScreenRect.Width);
    }

    /// <summary>
    /// Padding takes 25 from both sides. 1100 leaves 1050, room for two cells of 500 and a gap of
    /// 16, so each gets (1050 - 16) / 2 = 517. 700 leaves 650, one widened column; 420 leaves 370,
    /// one column narrower than CellSize.
    /// </summary>
    [Theory]
    [InlineData(1100, 2, 517)]
    [InlineData(700, 1, 650)]
    [InlineData(420, 1, 370)]
    public void Stretched_cells_widen_to_fill_the_columns_that_fit_and_narrow_to_fit_one(float width, int columns, float cell)
    {
        var ui = new UiScene(1280, 720);
        var grid = ui.Widget("grid", ui.Root, new Vector2(0.5f, 0), new Vector2(width, 0));
        var layout = grid.SceneObject.AddComponent<GridLayout>();
        layout.CellSize = new Vector2(500, 40);
        layout.Spacing = new Vector2(16, 8);
        layout.Padding = new Vector2(25, 0);
        layout.StretchCells = true;
        var cells = new RectTransform[3];
        for (int i = 0; i < cells.Length; i++) cells[i] = ui.Widget("cell" + i, grid.Transform, Centre, new Vector2(1, 1));
        ui.Layout();

        Near(cell, cells[0].ScreenRect.Width);
        Near(grid.ScreenRect.X + 25, cells[0].ScreenRect.X);
        // With one column the second cell starts a row lower: 40 of height plus 8 of spacing.
        Near(columns == 2 ? 0 : 48, cells[1].ScreenRect.Y);
    }
}
