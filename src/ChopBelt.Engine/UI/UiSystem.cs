using System.Numerics;
using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.UI;

/// <summary>
/// Lays out every canvas for the screen size and keeps the widgets in draw order (canvases by
/// <see cref="Canvas.SortOrder"/>, then hierarchy order: parents before children, later siblings on top).
/// Widgets inside a <see cref="ScrollView"/> are clipped to it and moved by its position.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<RectTransform> _drawOrder = new();

    internal UiSystem(World world) => _world = world;

    public float ScreenWidth { get; private set; } = 1280;
    public float ScreenHeight { get; private set; } = 720;

    /// <summary>Active widgets of the last layout in draw order.</summary>
    public IReadOnlyList<RectTransform> DrawOrder => _drawOrder;

    public void SetScreenSize(float width, float height)
    {
        ScreenWidth = MathF.Max(1, width);
        ScreenHeight = MathF.Max(1, height);
    }

    /// <summary>Computes every widget's <see cref="RectTransform.ScreenRect"/> and the draw order.</summary>
    public void Layout()
    {
        _canvases.Clear();
        foreach (var c in _world.LiveComponents)
            if (c is Canvas canvas && canvas.IsActiveAndEnabled) _canvases.Add(canvas);
        // Insertion sort: stable, no allocation, few canvases.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var k = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > k.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = k;
        }
        _drawOrder.Clear();
        var full = new Rect(0, 0, ScreenWidth, ScreenHeight);
        foreach (var canvas in _canvases)
        {
            var refRes = canvas.ReferenceResolution;
            float lw = MathF.Log2(ScreenWidth / refRes.X), lh = MathF.Log2(ScreenHeight / refRes.Y);
            float scale = MathF.Pow(2, lw + (lh - lw) * canvas.MatchWidthOrHeight);
            canvas.ScaleFactor = scale;
            var own = canvas.SceneObject.GetComponent<RectTransform>();
            if (own != null)
            {
                own.ScreenRect = full;
                own.ClipRect = full;
                own.Scale = scale;
                _drawOrder.Add(own);
            }
            foreach (var child in canvas.Transform.Children)
                LayoutTree(child, full, full, scale);
        }
    }

    private void LayoutTree(Transform t, Rect parentRect, Rect clip, float scale)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || !o.IsAlive) return;
        var rt = o.GetComponent<RectTransform>();
        var rect = parentRect;
        if (rt != null)
        {
            rect = Place(rt, parentRect, scale);
            rt.ScreenRect = rect;
            rt.ClipRect = clip;
            rt.Scale = scale;
            _drawOrder.Add(rt);
        }
        var scroll = o.GetComponent<ScrollView>();
        if (scroll != null && t.ChildCount > 0)
        {
            var innerClip = clip.Intersect(rect);
            var content = t.GetChild(0);
            var contentRt = content.SceneObject.GetComponent<RectTransform>();
            if (contentRt != null && content.SceneObject.ActiveSelf)
            {
                var natural = Place(contentRt, rect, scale);
                float overflowY = MathF.Max(0, natural.Height - rect.Height);
                float overflowX = MathF.Max(0, natural.Width - rect.Width);
                scroll.ContentOverflow = new Vector2(overflowX, overflowY);
                // y = 1 shows the top of the content.
                float dy = scroll.Vertical ? -(1 - scroll.NormalizedPosition.Y) * overflowY : 0;
                float dx = scroll.Horizontal ? -scroll.NormalizedPosition.X * overflowX : 0;
                var placed = new Rect(rect.X + dx, rect.Y + dy, natural.Width, natural.Height);
                contentRt.ScreenRect = placed;
                contentRt.ClipRect = innerClip;
                contentRt.Scale = scale;
                _drawOrder.Add(contentRt);
                foreach (var gc in content.Children) LayoutTree(gc, placed, innerClip, scale);
            }
            for (int i = 1; i < t.ChildCount; i++) LayoutTree(t.GetChild(i), rect, clip, scale);
            return;
        }
        foreach (var child in t.Children) LayoutTree(child, rect, clip, scale);
    }

    private static Rect Place(RectTransform rt, Rect parent, float scale)
    {
        float ax0 = parent.X + parent.Width * rt.AnchorMin.X;
        float ax1 = parent.X + parent.Width * rt.AnchorMax.X;
        float ay0 = parent.Y + parent.Height * rt.AnchorMin.Y;
        float ay1 = parent.Y + parent.Height * rt.AnchorMax.Y;
        float w = (ax1 - ax0) + rt.Size.X * scale;
        float h = (ay1 - ay0) + rt.Size.Y * scale;
        float px = (ax0 + ax1) / 2 + rt.Offset.X * scale;
        float py = (ay0 + ay1) / 2 + rt.Offset.Y * scale;
        return new Rect(px - w * rt.Pivot.X, py - h * rt.Pivot.Y, w, h);
    }
}
