using System.Numerics;
using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.UI;

/// <summary>
/// Placement of a widget inside its parent's rectangle, in canvas units (the canvas reference resolution):
/// anchors (0..1 of the parent, min and max), a pivot (0..1 of the widget), a size (added to the anchor span)
/// and an offset of the pivot from its place between the anchors. With equal anchors the widget has its size;
/// with stretched anchors the size is added to the span (0 fills it). Y grows downward, origin top left, so
/// anchor (1, 0) is the top-right corner.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Size { get; set; } = new(100, 100);
    public Vector2 Offset { get; set; }
    /// <summary>Largest width and height in canvas units, for stretched widgets in big windows; 0 leaves that side free.</summary>
    public Vector2 MaxSize { get; set; }
    /// <summary>
    /// Shrinks the widget and everything in it, text included, by one factor where it would not fit inside its parent
    /// with <see cref="FitMargin"/> to spare on each side: a box laid out for a big window stays whole in a small one.
    /// </summary>
    public bool FitWithin { get; set; }
    /// <summary>Canvas units kept free round a <see cref="FitWithin"/> widget.</summary>
    public float FitMargin { get; set; } = 16f;
    /// <summary>Whether the widget catches fingers (buttons and panels do; plain labels do not).</summary>
    public bool BlocksInput { get; set; }

    /// <summary>The rectangle in screen pixels from the last layout.</summary>
    public Rect ScreenRect { get; internal set; }
    /// <summary>What may be drawn of it, in screen pixels (scroll views clip their content).</summary>
    public Rect ClipRect { get; internal set; }
    /// <summary>Canvas units to pixels at the last layout (smaller inside a widget shrunk by <see cref="FitWithin"/>).</summary>
    public float Scale { get; internal set; } = 1f;
}

/// <summary>A rectangle: left, top, width, height.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;
    public Rect Intersect(Rect o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float r = MathF.Min(Right, o.Right), b = MathF.Min(Bottom, o.Bottom);
        return new Rect(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }
}
