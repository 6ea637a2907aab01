/*
 * Drives a ScrollScene with drags, wheel turns and taps, each applied by a world step, and checks
 * where the content ends up and which cells were clicked. Screen y grows upwards here, and the
 * normalized position runs from 1 at the start down to 0 at the end.
 */
using System.Numerics;
using ChopBelt.Engine.Tests.UI;

namespace ChopBelt.Engine.Tests.Input;

public class ScrollInputTests
{
    [Fact]
    public void DraggingMovesTheContentWithTheFingerAndClicksNothing()
    {
        var s = new ScrollScene();
        var touch = s.Ui.World.Touch;
        var start = s.Cell(4).ScreenRect.Center;
        float top = s.Content.ScreenRect.Y;
        touch.Press(0, start);
        s.Ui.World.Step();
        for (int i = 1; i <= 10; i++) { touch.Move(0, start - new Vector2(0, 10 * i)); s.Ui.World.Step(); }
        Assert.Equal(top - 100, s.Content.ScreenRect.Y, 2);
        // The content can travel 280 in all, so a drag of 100 leaves 1 - 100 / 280, about 0.643.
        Assert.Equal(1 - 100 / 280f, s.Scroll.NormalizedPosition.Y, 4);

        touch.Release(0, start - new Vector2(0, 100));
        s.Ui.World.Step();
        Assert.Empty(s.Clicked);

        // Past the end the view stops at the bottom.
        touch.Press(0, start);
        // Asks for 500 when only 280 - 100 = 180 of travel is left, so the limit decides where the
        // view stops.
        touch.Move(0, start - new Vector2(0, 500));
        touch.Release(0, start - new Vector2(0, 500));
        s.Ui.World.Step();
        Assert.Equal(0, s.Scroll.NormalizedPosition.Y);
        Assert.Equal(s.Viewport.ScreenRect.Bottom, s.Content.ScreenRect.Bottom, 2);
    }

    [Fact]
    public void TheWheelScrollsTheViewUnderThePointer()
    {
        var s = new ScrollScene();
        var touch = s.Ui.World.Touch;
        float top = s.Content.ScreenRect.Y;
        touch.Wheel(new Vector2(20, 20), -1); // over the backdrop, not the scroll view
        s.Ui.World.Step();
        Assert.Equal(top, s.Content.ScreenRect.Y);

        var inView = s.Viewport.ScreenRect.Center;
        touch.Wheel(inView, -1);
        s.Ui.World.Step();
        Assert.Equal(top - s.Scroll.WheelStep, s.Content.ScreenRect.Y, 2);
        // Five notches up against one down: the view stops at its starting position instead of
        // moving past it.
        touch.Wheel(inView, 5);
        s.Ui.World.Step();
        Assert.Equal(top, s.Content.ScreenRect.Y, 2);
    }

    [Fact]
    public void TappingAVisibleCellClicksItAndTappingWhereAHiddenCellLiesDoesNot()
    {
        var s = new ScrollScene();
        var touch = s.Ui.World.Touch;
        // The cell has a rectangle on screen even while the viewport hides it, so a hit test on
        // rectangles alone would click it.
        var hiddenPoint = s.Cell(6).ScreenRect.Center;
        touch.Press(0, hiddenPoint);
        touch.Release(0, hiddenPoint);
        touch.Press(0, s.Cell(4).ScreenRect.Center);
        touch.Release(0, s.Cell(4).ScreenRect.Center);
        s.Ui.World.Step();
        Assert.Equal(new[] { 4 }, s.Clicked);
    }
}
