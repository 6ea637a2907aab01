/*
 * Rasterises 2D shapes on the CPU into pixel memory it neither allocates nor frees, so the pointer
 * must stay valid while the canvas is in use. The curved and slanted shapes each reject empty
 * sizes, then hand Fill a bounding box and a distance function. Fill walks the part of the box
 * that Bounds leaves inside the image and passes a coverage per pixel to Blend. FillRect skips
 * distances and uses exact overlap areas instead. Nothing but the pixels carries over between
 * calls, so later shapes lie over earlier ones.
 */
using System.Numerics;
using ChopBelt.Engine.Rendering;
using RColor = Raylib_cs.Color;

namespace ChopBelt.Desktop.Rendering;

/// <summary>
/// Paints into the pixels of an R8G8B8A8 raylib image with anti-aliased edges: every shape is a signed distance,
/// its coverage of a pixel blends the colour over what is there.
/// </summary>
internal sealed unsafe class ImageCanvas : ISpriteCanvas
{
    private readonly RColor* _pixels;

    /// <param name="pixels">Width × height pixels, rows top to bottom.</param>
    public ImageCanvas(RColor* pixels, int width, int height)
    {
        _pixels = pixels;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Indexes without a range check: x must be in 0 to Width - 1 and y in 0 to Height - 1.
    /// </summary>
    public RColor GetPixel(int x, int y) => _pixels[y * Width + x];

    /// <summary>
    /// Overwrites alpha as well as colour, with no blending, so a clear colour really empties the
    /// canvas.
    /// </summary>
    public void Clear(Color color)
    {
        var c = ToBytes(color);
        for (int i = 0; i < Width * Height; i++) _pixels[i] = c;
    }

    public void FillRect(float x, float y, float w, float h, Color color)
    {
        // Written as a negated test so that NaN sizes return too.
        if (!(w > 0 && h > 0)) return;
        Bounds(x, y, x + w, y + h, out int x0, out int y0, out int x1, out int y1);
        for (int py = y0; py < y1; py++)
        {
            // Coverage is the covered height times the covered width: a rectangle from x 1.25 to 3
            // gives pixel 1 a width of 0.75 and pixel 2 a width of 1.
            float cy = Overlap(py, y, y + h);
            for (int px = x0; px < x1; px++) Blend(px, py, color, cy * Overlap(px, x, x + w));
        }
    }

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Color color)
    {
        if (!(w > 0 && h > 0)) return;
        // Limited to half the shorter side: a 10×4 rectangle asked for radius 5 gets 2.
        float r = Math.Clamp(radius, 0, MathF.Min(w, h) / 2);
        var centre = new Vector2(x + w / 2, y + h / 2);
        var half = new Vector2(w / 2, h / 2);
        Fill(x, y, x + w, y + h, color, p =>
        {
            // Symmetry folds the point into one quadrant, measured from the centre of the corner's
            // arc. The Length term counts outside that centre, the Min term inside it.
            var q = Vector2.Abs(p - centre) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
        });
    }

    public void FillCircle(float cx, float cy, float r, Color color)
    {
        if (!(r > 0)) return;
        var c = new Vector2(cx, cy);
        Fill(cx - r, cy - r, cx + r, cy + r, color, p => Vector2.Distance(p, c) - r);
    }

    public void FillEllipse(float cx, float cy, float rx, float ry, Color color)
    {
        if (!(rx > 0 && ry > 0)) return;
        var c = new Vector2(cx, cy);
        var radii = new Vector2(rx, ry);
        float k = MathF.Min(rx, ry);
        // An approximation, exact along the shorter axis only: with radii 4 and 2, a point 1
        // beyond the long end measures 0.5.
        Fill(cx - rx, cy - ry, cx + rx, cy + ry, color, p => (((p - c) / radii).Length() - 1) * k);
    }

    public void FillTriangle(float x1, float y1, float x2, float y2, float x3, float y3, Color color)
    {
        var a = new Vector2(x1, y1);
        var b = new Vector2(x2, y2);
        var c = new Vector2(x3, y3);
        float area = Cross(b - a, c - a);
        if (MathF.Abs(area) < 1e-6f) return;
        // EdgeDistance needs positive area, so the opposite winding is swapped.
        if (area < 0) (b, c) = (c, b);
        Fill(MathF.Min(x1, MathF.Min(x2, x3)), MathF.Min(y1, MathF.Min(y2, y3)),
            MathF.Max(x1, MathF.Max(x2, x3)), MathF.Max(y1, MathF.Max(y2, y3)), color,
            p => MathF.Max(EdgeDistance(a, b, p), MathF.Max(EdgeDistance(b, c, p), EdgeDistance(c, a, p))));
    }

    public void StrokeCircle(float cx, float cy, float r, float thickness, Color color)
    {
        if (!(r > 0 && thickness > 0)) return;
        var c = new Vector2(cx, cy);
        // The stroke straddles r: radius 10 with thickness 4 covers 8 to 12.
        float ro = r + thickness / 2;
        Fill(cx - ro, cy - ro, cx + ro, cy + ro, color, p => MathF.Abs(Vector2.Distance(p, c) - r) - thickness / 2);
    }

    public void Line(float x1, float y1, float x2, float y2, float thickness, Color color)
    {
        if (!(thickness > 0)) return;
        var a = new Vector2(x1, y1);
        var b = new Vector2(x2, y2);
        float h = thickness / 2;
        Fill(MathF.Min(x1, x2) - h, MathF.Min(y1, y2) - h, MathF.Max(x1, x2) + h, MathF.Max(y1, y2) + h, color, p =>
        {
            var ab = b - a;
            float len2 = ab.LengthSquared();
            // Clamping to the segment rounds the ends; a zero-length line becomes a dot.
            float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
            return Vector2.Distance(p, a + ab * t) - h;
        });
    }

    // Inside is negative; pixels are sampled at their centres.
    private void Fill(float left, float top, float right, float bottom, Color color, Func<Vector2, float> distance)
    {
        // Soft edges reach past the shape, hence the extra pixel.
        Bounds(left - 1, top - 1, right + 1, bottom + 1, out int x0, out int y0, out int x1, out int y1);
        for (int py = y0; py < y1; py++)
            for (int px = x0; px < x1; px++)
            {
                float d = distance(new Vector2(px + 0.5f, py + 0.5f));
                // An edge through the pixel's centre gives 0.5; half a pixel inside gives 1, half
                // outside 0.
                Blend(px, py, color, Math.Clamp(0.5f - d, 0, 1));
            }
    }

    /// <summary>
    /// x1 and y1 are exclusive; a box wholly off the image yields an empty range.
    /// </summary>
    private void Bounds(float left, float top, float right, float bottom, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Clamp((int)MathF.Floor(left), 0, Width);
        y0 = Math.Clamp((int)MathF.Floor(top), 0, Height);
        x1 = Math.Clamp((int)MathF.Ceiling(right), 0, Width);
        y1 = Math.Clamp((int)MathF.Ceiling(bottom), 0, Height);
    }

    private static float Overlap(int pixel, float from, float to) =>
        Math.Clamp(MathF.Min(pixel + 1, to) - MathF.Max(pixel, from), 0, 1);

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>Signed distance to the edge a→b of a triangle of positive area; outside is positive.</summary>
    private static float EdgeDistance(Vector2 a, Vector2 b, Vector2 p)
    {
        var e = b - a;
        float len = e.Length();
        return len > 0 ? -Cross(e, p - a) / len : 0;
    }

    private void Blend(int x, int y, Color color, float coverage)
    {
        float sa = Math.Clamp(color.A, 0, 1) * coverage;
        if (sa <= 0) return;
        ref var d = ref _pixels[y * Width + x];
        float da = d.A / 255f;
        // Source-over with unpremultiplied colour, hence the division by oa below: half-opaque
        // white over a clear pixel stays white, with alpha 128.
        float oa = sa + da * (1 - sa);
        if (oa <= 0) return;
        float k = da * (1 - sa);
        d.R = ToByte((Math.Clamp(color.R, 0, 1) * sa + d.R / 255f * k) / oa);
        d.G = ToByte((Math.Clamp(color.G, 0, 1) * sa + d.G / 255f * k) / oa);
        d.B = ToByte((Math.Clamp(color.B, 0, 1) * sa + d.B / 255f * k) / oa);
        d.A = ToByte(oa);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static RColor ToBytes(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
}
