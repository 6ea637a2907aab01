/*
 * Paints shapes with ImageCanvas into a plain pixel array and checks single pixels for colour,
 * coverage and blending. Paint makes the array and runs the drawing; the tests then read it row by
 * row, at y * width + x.
 */
using ChopBelt.Desktop.Rendering;
using ChopBelt.Engine.Rendering;
using RColor = Raylib_cs.Color;

namespace ChopBelt.Desktop.Tests.Rendering;

public sealed unsafe class ImageCanvasTests
{
    /// <summary>
    /// The array starts fully transparent. The canvas works on a raw pointer that is valid only
    /// while the array is pinned, so the draw action must not keep the canvas.
    /// </summary>
    private static RColor[] Paint(int w, int h, Action<ImageCanvas> draw)
    {
        var px = new RColor[w * h];
        fixed (RColor* p = px) draw(new ImageCanvas(p, w, h));
        return px;
    }

    [Fact]
    public void A_circle_is_solid_inside_empty_outside_and_soft_on_its_edge()
    {
        var px = Paint(32, 32, c => c.FillCircle(16, 16, 10.5f, new Color(1, 0, 0)));
        Assert.Equal(new RColor(255, 0, 0, 255), px[16 * 32 + 16]);
        // The rim is at 16 + 10.5 = 26.5, so pixel 28 lies wholly outside.
        Assert.Equal(0, px[16 * 32 + 28].A);
        // The rim runs through the middle of pixel 26: about half covered.
        Assert.Equal(255, px[16 * 32 + 25].A);
        Assert.InRange(px[16 * 32 + 26].A, 100, 155);
    }

    [Fact]
    public void A_triangle_fills_the_same_pixels_whichever_way_it_is_wound()
    {
        // The same three corners, with the last two swapped, which reverses the winding.
        var cw = Paint(24, 24, c => c.FillTriangle(2, 2, 20, 4, 6, 21, Color.White));
        var ccw = Paint(24, 24, c => c.FillTriangle(2, 2, 6, 21, 20, 4, Color.White));
        Assert.Equal(cw, ccw);
        Assert.Equal(255, cw[8 * 24 + 8].A);
        Assert.Equal(0, cw[22 * 24 + 22].A);
    }

    [Fact]
    public void Half_transparent_paint_blends_over_what_is_there_and_rects_cover_by_area()
    {
        var px = Paint(8, 8, c =>
        {
            c.Clear(new Color(0, 0, 1));
            // Half red over solid blue gives about 127 of each, while alpha stays at 255.
            c.FillRect(0, 0, 4, 8, new Color(1, 0, 0, 0.5f));
            // Covers x from 4 to 5.5 in the top row: all of pixel 4 and half of pixel 5.
            c.FillRect(4, 0, 1.5f, 1, new Color(0, 1, 0));
        });
        var mixed = px[3 * 8 + 1];
        Assert.Equal(255, mixed.A);
        Assert.InRange(mixed.R, 126, 129);
        Assert.InRange(mixed.B, 126, 129);
        Assert.Equal(new RColor(0, 0, 255, 255), px[3 * 8 + 6]);
        Assert.Equal(255, px[4].G);
        Assert.InRange(px[5].G, 126, 129); // half of that pixel is green
    }

    [Fact]
    public void Shapes_outside_the_canvas_or_without_size_paint_nothing()
    {
        var px = Paint(8, 8, c =>
        {
            c.FillCircle(-50, -50, 10, Color.White);
            c.FillRect(2, 2, 0, 5, Color.White);
            c.FillRoundedRect(2, 2, -3, 3, 1, Color.White);
            c.Line(1, 1, 6, 6, 0, Color.White);
            // NaN fails every comparison, so a check for size <= 0 alone would let it through.
            c.FillEllipse(4, 4, float.NaN, 2, Color.White);
        });
        Assert.All(px, p => Assert.Equal(0, p.A));
    }
}
