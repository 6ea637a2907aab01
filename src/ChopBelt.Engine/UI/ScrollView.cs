using System.Numerics;
using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.UI;

/// <summary>
/// A clipped viewport over a larger content rectangle. The content is <see cref="Content"/> (by default the
/// first child's <see cref="RectTransform"/>) and may sit deeper, under a viewport child; it is clipped to
/// <see cref="Viewport"/> (by default the scroll view's own rectangle) and moved by <see cref="NormalizedPosition"/>.
/// </summary>
public sealed class ScrollView : Component
{
    private Vector2 _normalizedPosition = new(0, 1);

    /// <summary>(0, 1) shows the top left of the content; y 0 is the bottom, x 1 the right end.</summary>
    public Vector2 NormalizedPosition
    {
        get => _normalizedPosition;
        set => _normalizedPosition = new Vector2(Clamp01(value.X), Clamp01(value.Y));
    }

    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 80;
    /// <summary>The scrolled rectangle; null means the first child's.</summary>
    public RectTransform? Content { get; set; }
    /// <summary>The visible window; null means the scroll view's own rectangle.</summary>
    public RectTransform? Viewport { get; set; }
    /// <summary>How far the content reaches past the viewport, in pixels, from the last layout.</summary>
    public Vector2 ContentOverflow { get; internal set; }
    /// <summary>The visible window in screen pixels, from the last layout.</summary>
    public Rect ViewRect { get; internal set; }

    internal RectTransform? ResolveContent()
    {
        if (Content != null) return Content.IsAlive ? Content : null;
        return Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<RectTransform>() : null;
    }

    /// <summary>Moves the view by a pixel distance of the content (positive y brings lower content into view).</summary>
    public void ScrollByPixels(Vector2 pixels)
    {
        var p = _normalizedPosition;
        var overflow = ContentOverflow;
        if (Horizontal && overflow.X > 0) p.X += pixels.X / overflow.X;
        if (Vertical && overflow.Y > 0) p.Y -= pixels.Y / overflow.Y;
        NormalizedPosition = p;
    }

    protected override void RemapReferences(CloneContext context)
    {
        Content = context.Map(Content);
        Viewport = context.Map(Viewport);
    }

    // NaN would stick forever once stored; treat it as the top.
    private static float Clamp01(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
}
