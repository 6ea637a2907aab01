/*
 * Checks scrolling and clipping on the shared ScrollScene, whose 600 high content sits in a 320
 * high viewport. A new NormalizedPosition moves the content at the next Layout, so each test lays
 * out again before it reads rectangles or hits.
 */
using System.Numerics;
using ChopBelt.Engine.UI;

namespace ChopBelt.Engine.Tests.UI;

public class ScrollViewTests
{
    [Fact]
    public void TopLeftShowsTheTopOfTheContentAndBottomItsEnd()
    {
        var s = new ScrollScene();
        // On the y axis 0 shows the end of the content and 1 its top. The overflow is 600 - 320 =
        // 280.
        s.Scroll.NormalizedPosition = new Vector2(0, 0);
        s.Ui.Layout();
        Assert.Equal(s.Viewport.ScreenRect.Bottom, s.Content.ScreenRect.Bottom, 3);
        Assert.Equal(new Vector2(0, 280), s.Scroll.ContentOverflow);

        s.Scroll.NormalizedPosition = new Vector2(0, 1);
        s.Ui.Layout();
        Assert.Equal(s.Viewport.ScreenRect.Y, s.Content.ScreenRect.Y, 3);
        Assert.Equal(s.Viewport.ScreenRect.Y, s.Cell(0).ScreenRect.Y, 3);
        Assert.Equal(s.Viewport.ScreenRect, s.Cell(0).ClipRect);
    }

    [Fact]
    public void ACellScrolledOutOfViewIsNotHit()
    {
        var s = new ScrollScene();
        var hidden = s.Cell(6); // third row: 300..450 below the content top; the view shows 0..320
        var point = hidden.ScreenRect.Center;
        Assert.True(hidden.ScreenRect.Contains(point));
        // The viewport spans y 200 to 520 and this row 500 to 650, so its centre at 575 is clipped
        // away and the backdrop answers.
        Assert.Same(s.Backdrop, s.Ui.World.Ui.HitTest(point));
        Assert.Same(s.Cell(4), s.Ui.World.Ui.HitTest(s.Cell(4).ScreenRect.Center));

        // The viewport's edge cuts the third row: above it the cell, below it what is behind.
        float edge = s.Viewport.ScreenRect.Bottom, x = point.X;
        Assert.Same(hidden, s.Ui.World.Ui.HitTest(new Vector2(x, edge - 1)));
        Assert.Same(s.Backdrop, s.Ui.World.Ui.HitTest(new Vector2(x, edge + 1)));

        s.Scroll.NormalizedPosition = new Vector2(0, 0);
        s.Ui.Layout();
        // Scrolled by 280, the row lies at 220 to 370 and is wholly in view.
        Assert.Same(hidden, s.Ui.World.Ui.HitTest(hidden.ScreenRect.Center));
    }

    [Fact]
    public void ContentThatFitsStaysWhereItsAnchorsPutIt()
    {
        var s = new ScrollScene();
        // One row of 150 is left, less than the viewport's 320. Nothing overflows, so asking for
        // the end must not push the content down.
        for (int i = 3; i < s.Cells.Length; i++) s.Cells[i].SceneObject.SetActive(false);
        s.Scroll.NormalizedPosition = new Vector2(0, 0);
        s.Ui.Layout();
        Assert.Equal(Vector2.Zero, s.Scroll.ContentOverflow);
        Assert.Equal(s.Viewport.ScreenRect.Y, s.Content.ScreenRect.Y, 3);
    }
}
