using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;
using ChopBelt.Desktop.Window;
using Raylib_cs;
using Image = ChopBelt.Engine.UI.Image;
using RColor = Raylib_cs.Color;
using Rect = ChopBelt.Engine.UI.Rect;

namespace ChopBelt.Desktop.Rendering;

/// <summary>
/// Draws the user interface over the 3D view, what <see cref="VisibleInterface"/> meets in its order: images (flat,
/// rounded, sprite, horizontal and radial fills), then labels; a disabled button dims itself and everything under
/// it; scroll views clip by scissor.
/// </summary>
internal sealed unsafe class UiRenderer : IInterfaceSink
{
    private const float DimRgb = 0.55f;
    private const float DimAlpha = 0.85f;
    private const int ForgetLayoutsEvery = 600;

    private readonly Fonts _fonts;
    private readonly SpriteBaker _baker;
    private readonly Dictionary<Label, TextLayout> _layouts = new();
    private readonly List<Label> _staleLabels = new();
    private const int RoundedSweepSteps = 72;

    private readonly Vector2[] _fan = new Vector2[RoundedSweepSteps + 1];
    private readonly float[] _cornerAngles = new float[4];
    private long _frame;
    private Rect _scissor;
    private bool _scissorOn;
    private Rect _screen;

    public UiRenderer(Fonts fonts, SpriteBaker baker)
    {
        _fonts = fonts;
        _baker = baker;
    }

    /// <summary>Text layouts built so far (each label builds again only when its text or size changes).</summary>
    public int LayoutBuilds { get; private set; }

    /// <summary>
    /// Bakes the sprites of images about to be drawn for the first time: of every image laid out, shown or not, so
    /// a cell scrolled into view or a widget coming out from under a clip has its picture ready.
    /// </summary>
    public void Prepare(World world)
    {
        var order = world.Ui.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var img = order[i].SceneObject.GetComponent<Image>();
            if (img != null && img.Enabled) _baker.Ensure(img.Sprite);
        }
    }

    public void Draw(World world, int width, int height)
    {
        _frame++;
        _screen = new Rect(0, 0, width, height);
        _scissorOn = false;
        VisibleInterface.Walk(world, _screen, this);
        if (_scissorOn) PixelSpace.EndScissor();
        if (_frame % ForgetLayoutsEvery == 0) ForgetDeadLabels();
    }

    void IInterfaceSink.Widget(in VisibleWidget widget)
    {
        SetClip(widget.Clip, _screen);
        if (widget.Image != null) DrawImage(widget.Image, widget.Rect, widget.Scale, widget.Dimmed);
        if (widget.Label != null) DrawLabel(widget.Label, widget.Rect, widget.Scale, widget.Dimmed);
    }

    /// <summary>Whether <paramref name="clip"/> leaves the whole screen drawable.</summary>
    internal static bool IsWholeScreen(Rect clip, Rect screen) =>
        clip.X <= 0 && clip.Y <= 0 && clip.Right >= screen.Right && clip.Bottom >= screen.Bottom;

    private void SetClip(Rect clip, Rect screen)
    {
        bool full = IsWholeScreen(clip, screen);
        if (full)
        {
            if (_scissorOn) { PixelSpace.EndScissor(); _scissorOn = false; }
            return;
        }
        if (_scissorOn && clip == _scissor) return;
        if (_scissorOn) PixelSpace.EndScissor();
        int x = (int)MathF.Floor(clip.X), y = (int)MathF.Floor(clip.Y);
        PixelSpace.BeginScissor(x, y, (int)MathF.Ceiling(clip.Right) - x, (int)MathF.Ceiling(clip.Bottom) - y, (int)MathF.Round(screen.Height));
        _scissor = clip;
        _scissorOn = true;
    }

    internal static RColor ImageColor(Image img, bool dim)
    {
        var color = img.Color.ToRaylib();
        return dim ? Convert.Multiply(color, DimRgb, DimAlpha) : color;
    }

    internal static RColor TextColor(Label label, bool dim)
    {
        var color = label.Color.ToRaylib();
        return dim ? Convert.Multiply(color, DimRgb, DimAlpha) : color;
    }

    /// <summary>Pixels an outlined label's outline reaches out from its glyphs.</summary>
    internal static float OutlineWidth(float sizePx) => MathF.Max(1, MathF.Round(sizePx / 16));

    internal static RColor OutlineColor(RColor text) => new((byte)0, (byte)0, (byte)0, (byte)(text.A * 0.8f));

    /// <summary>Top-left pixel of line <paramref name="index"/> of a label laid out in <paramref name="rect"/>.</summary>
    internal static Vector2 LinePosition(Label label, Rect rect, TextLayout layout, int index, float sizePx)
    {
        var line = layout.Lines[index];
        float y = label.VerticalCenter ? rect.Y + (rect.Height - layout.Height) / 2 : rect.Y;
        float x = label.Align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.Right - line.Width,
            _ => rect.X + (rect.Width - line.Width) / 2,
        };
        return new Vector2(MathF.Round(x), MathF.Round(y + index * layout.LineHeight + (layout.LineHeight - sizePx) / 2));
    }

    private void DrawImage(Image img, Rect rect, float scale, bool dim)
    {
        var color = ImageColor(img, dim);
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        Texture2D tex = default;
        bool hasTex = img.Sprite != null && _baker.TryGet(img.Sprite, out tex);
        if (img.Sprite != null && !hasTex) return;
        if (hasTex && img.PreserveAspect) rect = Fit(rect, tex.Width, tex.Height);

        float fill = img.Fill == FillKind.None ? 1f : img.FillAmount;
        if (fill <= 0) return;
        if (img.Fill == FillKind.Radial && fill < 1f)
        {
            DrawRadial(rect, fill, hasTex ? tex.Id : Rlgl.GetTextureIdDefault(), color, hasTex ? 0 : img.CornerRadius * scale);
            return;
        }
        var dest = rect;
        if (img.Fill == FillKind.Horizontal && fill < 1f) dest = rect with { Width = rect.Width * fill };
        if (hasTex)
        {
            float u = dest.Width / rect.Width;
            var src = new Rectangle(0, 0, tex.Width * u, tex.Height);
            Raylib.DrawTexturePro(tex, src, new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0, color);
        }
        else
        {
            // A big opaque panel covers what lies under it whatever the blend: drawn without it, software OpenGL
            // skips reading back every pixel it covers. Small ones stay in the batch, which a blend switch flushes.
            bool opaque = color.A == 255 && dest.Width * dest.Height >= OpaquePanelPixels;
            if (opaque)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
            }
            if (img.CornerRadius > 0)
            {
                float r = img.CornerRadius * scale;
                float shortSide = MathF.Min(dest.Width, dest.Height);
                float roundness = shortSide > 0 ? Math.Clamp(2 * r / shortSide, 0, 1) : 0;
                Raylib.DrawRectangleRounded(new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), roundness, Segments(r), color);
            }
            else
            {
                Raylib.DrawRectangleRec(new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), color);
            }
            if (opaque)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
        }
    }

    private const float OpaquePanelPixels = 128 * 128;

    private static int Segments(float radiusPx) => Math.Clamp((int)(radiusPx / 2), 4, 16);

    internal static Rect Fit(Rect r, int w, int h)
    {
        if (w <= 0 || h <= 0) return r;
        float s = MathF.Min(r.Width / w, r.Height / h);
        float fw = w * s, fh = h * s;
        return new Rect(r.X + (r.Width - fw) / 2, r.Y + (r.Height - fh) / 2, fw, fh);
    }

    /// <summary>
    /// A pie from twelve o'clock clockwise to <paramref name="fill"/> of a turn, cut to the image's shape: a
    /// sprite's own alpha shapes it (the fan covers the rectangle, textured), a flat panel's rounded corners
    /// bound it (a disc panel fills as a disc). The cut follows the angle exactly.
    /// </summary>
    private void DrawRadial(Rect rect, float fill, uint textureId, RColor color, float cornerPx)
    {
        var centre = rect.Center;
        float hw = rect.Width / 2, hh = rect.Height / 2;
        float r = Math.Clamp(cornerPx, 0, MathF.Min(hw, hh));
        float start = -MathF.PI / 2;
        float end = start + MathF.Tau * fill;
        int n = 0;
        if (r > 0)
        {
            // Chords of the rounded corners lie inside the shape, so nothing spills past the rim.
            int steps = Math.Clamp((int)MathF.Ceiling(fill * RoundedSweepSteps), 1, RoundedSweepSteps);
            for (int i = 0; i <= steps; i++) _fan[n++] = OnRoundedBorder(start + (end - start) * i / steps, hw, hh, r);
        }
        else
        {
            // Boundary points: the start, every corner inside the sweep, the end.
            _fan[n++] = OnBorder(start, hw, hh);
            var cornerAngles = _cornerAngles;
            cornerAngles[0] = MathF.Atan2(-hh, hw); cornerAngles[1] = MathF.Atan2(hh, hw);
            cornerAngles[2] = MathF.Atan2(hh, -hw); cornerAngles[3] = MathF.Atan2(-hh, -hw) + MathF.Tau;
            for (int i = 0; i < 4; i++)
            {
                float a = cornerAngles[i];
                if (a <= start) a += MathF.Tau;
                if (a < end) _fan[n++] = OnBorder(a, hw, hh);
            }
            _fan[n++] = OnBorder(end, hw, hh);
        }

        // Quads with a repeated corner: rlgl keeps the texture only across draws of the same mode, and
        // everything textured in 2D is quads.
        Rlgl.CheckRenderBatchLimit(4 * n);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i + 1 < n; i++)
        {
            // Counter-clockwise as seen on screen.
            Vertex(centre, rect);
            Vertex(centre + _fan[i + 1], rect);
            Vertex(centre + _fan[i], rect);
            Vertex(centre + _fan[i], rect);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Vertex(Vector2 p, Rect r)
        {
            Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    /// <summary>Where the ray from the centre at <paramref name="angle"/> leaves the rectangle.</summary>
    private static Vector2 OnBorder(float angle, float hw, float hh)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return d * MathF.Min(tx, ty);
    }

    /// <summary>Where the ray from the centre at <paramref name="angle"/> leaves the rectangle with corners of radius <paramref name="r"/>.</summary>
    private static Vector2 OnRoundedBorder(float angle, float hw, float hh, float r)
    {
        var p = OnBorder(angle, hw, hh);
        float cx = hw - r, cy = hh - r;
        if (MathF.Abs(p.X) <= cx || MathF.Abs(p.Y) <= cy) return p;
        // Past both straight stretches: the ray meets the corner's circle.
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var c = new Vector2(MathF.CopySign(cx, d.X), MathF.CopySign(cy, d.Y));
        float b = Vector2.Dot(d, c);
        float t = b + MathF.Sqrt(MathF.Max(0, b * b - c.LengthSquared() + r * r));
        return d * t;
    }

    private void DrawLabel(Label label, Rect rect, float scale, bool dim)
    {
        var face = label.Bold ? _fonts.Bold : _fonts.Regular;
        float sizePx = MathF.Max(1, label.FontSize * scale);
        if (!_layouts.TryGetValue(label, out var layout))
        {
            layout = new TextLayout();
            _layouts.Add(label, layout);
        }
        int before = layout.Builds;
        layout.Update(label.Text, sizePx, label.Wrap ? rect.Width : 0, face);
        LayoutBuilds += layout.Builds - before;
        layout.LastUsedFrame = _frame;

        var color = TextColor(label, dim);
        if (color.A == 0) return;
        // An outlined label draws from the atlas with the outline baked in: one pass, not nine.
        bool baked = label.Outline && face.HasOutlines;
        var font = baked ? face.Outlined(sizePx) : face.For(sizePx);
        float spacing = face.Spacing(sizePx);
        float outline = label.Outline && !baked ? OutlineWidth(sizePx) : 0;
        var outlineColor = OutlineColor(color);
        fixed (int* cps = layout.Codepoints)
        {
            var lines = layout.Lines;
            for (int i = 0; i < lines.Length; i++)
            {
                var line = lines[i];
                if (line.Length == 0) continue;
                var pos = LinePosition(label, rect, layout, i, sizePx);
                if (outline > 0)
                    for (int k = 0; k < 8; k++)
                    {
                        var off = new Vector2(OutlineX[k], OutlineY[k]) * outline;
                        Raylib.DrawTextCodepoints(font, cps + line.Start, line.Length, pos + off, sizePx, spacing, outlineColor);
                    }
                Raylib.DrawTextCodepoints(font, cps + line.Start, line.Length, pos, sizePx, spacing, color);
            }
        }
    }

    private static readonly float[] OutlineX = { -1, 0, 1, -1, 1, -1, 0, 1 };
    private static readonly float[] OutlineY = { -1, -1, -1, 0, 0, 1, 1, 1 };

    private void ForgetDeadLabels()
    {
        _staleLabels.Clear();
        foreach (var (label, layout) in _layouts)
            if (!label.IsAlive || _frame - layout.LastUsedFrame > ForgetLayoutsEvery) _staleLabels.Add(label);
        foreach (var l in _staleLabels) _layouts.Remove(l);
    }
}
