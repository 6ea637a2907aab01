using System.Numerics;
using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.UI;

/// <summary>
/// Lays out every canvas for the screen size and keeps the widgets in draw order (canvases by
/// <see cref="Canvas.SortOrder"/>, then hierarchy order: parents before children, later siblings on top).
/// Content of a <see cref="ScrollView"/> is clipped to its viewport and moved by its position;
/// <see cref="GridLayout"/> places its children in cells. <see cref="HitTest"/> finds the topmost widget that
/// catches fingers.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<RectTransform> _drawOrder = new();

    internal UiSystem(World world) => _world = world;

    /// <summary>Raised after each button click, for feedback that every button shares (a click sound).</summary>
    public Events.GameEvent<Button> Clicked { get; } = new();

    public float ScreenWidth { get; private set; } = 1280;
    public float ScreenHeight { get; private set; } = 720;

    /// <summary>
    /// Active widgets of the last layout in draw order: draw front to back of the list, each inside its
    /// <see cref="RectTransform.ClipRect"/>.
    /// </summary>
    public IReadOnlyList<RectTransform> DrawOrder => _drawOrder;

    public void SetScreenSize(float width, float height)
    {
        ScreenWidth = float.IsFinite(width) ? MathF.Max(1, width) : 1;
        ScreenHeight = float.IsFinite(height) ? MathF.Max(1, height) : 1;
    }

    /// <summary>Computes every widget's <see cref="RectTransform.ScreenRect"/> and the draw order.</summary>
    public void Layout()
    {
        _canvases.Clear();
        var components = _world.LiveComponents;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Canvas canvas && canvas.IsActiveAndEnabled && !HasCanvasAbove(canvas))
                _canvases.Add(canvas);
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
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            float zoom = canvas.Zoom > 0 && float.IsFinite(canvas.Zoom) ? canvas.Zoom : 1f;
            float scale = CanvasScale(canvas) * zoom;
            canvas.ScaleFactor = scale;
            LayoutNode(canvas.Transform, full, full, scale, null, forced: true, full);
        }
    }

    /// <summary>Canvas units to pixels: the reference resolution blended between width and height in log space.</summary>
    private float CanvasScale(Canvas canvas)
    {
        var refRes = canvas.ReferenceResolution;
        if (!(refRes.X > 0) || !(refRes.Y > 0)) return 1f;
        if (canvas.FitWhole) return MathF.Min(ScreenWidth / refRes.X, ScreenHeight / refRes.Y);
        float lw = MathF.Log2(ScreenWidth / refRes.X), lh = MathF.Log2(ScreenHeight / refRes.Y);
        float match = Math.Clamp(canvas.MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2, lw + (lh - lw) * match);
    }

    // A canvas inside another canvas is laid out as part of the outer one.
    private static bool HasCanvasAbove(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() != null) return true;
        return false;
    }

    private void LayoutNode(Transform t, Rect parentRect, Rect clip, float scale, ScrollView? scroll, bool forced, Rect forcedRect)
    {
        var o = t.SceneObject;
        if (!o.IsAlive || !o.ActiveSelf) return;
        var rt = o.GetComponent<RectTransform>();
        var grid = o.GetComponent<GridLayout>();
        if (grid != null && !grid.Enabled) grid = null;
        var rect = parentRect;
        if (rt != null)
        {
            rect = forced ? forcedRect : Place(rt, parentRect, scale);
            if (!forced && rt.FitWithin && FitFactor(rect, parentRect, rt.FitMargin * scale) is var fit && fit < 1f)
            {
                // The widget and all inside it are laid out at a smaller scale: offsets, sizes and text alike.
                scale *= fit;
                rect = Place(rt, parentRect, scale);
            }
            if (grid != null && grid.FitHeight)
            {
                int cols = grid.ColumnsFor(rect.Width, scale);
                float h = grid.HeightFor(CountGridChildren(t), cols, scale);
                float pivotY = rect.Y + rect.Height * rt.Pivot.Y;
                rect = new Rect(rect.X, pivotY - h * rt.Pivot.Y, rect.Width, h);
            }
            if (scroll != null && ReferenceEquals(rt, scroll.ResolveContent()))
            {
                var view = ViewportRect(scroll);
                rect = Scrolled(scroll, rect, view);
                clip = clip.Intersect(view);
                scroll = null;
            }
            rt.ScreenRect = rect;
            rt.ClipRect = clip;
            rt.Scale = scale;
            _drawOrder.Add(rt);
        }
        var ownScroll = o.GetComponent<ScrollView>();
        if (ownScroll != null && ownScroll.Enabled)
        {
            ownScroll.ViewRect = rect;
            ownScroll.ContentOverflow = Vector2.Zero;
            scroll = ownScroll;
        }

        int gridIndex = 0, columns = grid != null ? grid.ColumnsFor(rect.Width, scale) : 1, cells = 0;
        if (grid != null)
            for (int i = 0; i < t.ChildCount; i++)
            {
                var co = t.GetChild(i).SceneObject;
                if (co.IsAlive && co.ActiveSelf && co.GetComponent<RectTransform>() != null) cells++;
            }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var co = child.SceneObject;
            if (grid != null && co.IsAlive && co.ActiveSelf && co.GetComponent<RectTransform>() != null)
                LayoutNode(child, rect, clip, scale, scroll, forced: true, grid.CellRect(rect, gridIndex++, columns, scale, cells));
            else
                LayoutNode(child, rect, clip, scale, scroll, forced: false, default);
        }
    }

    private static int CountGridChildren(Transform t)
    {
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i).SceneObject;
            if (c.IsAlive && c.ActiveSelf && c.GetComponent<RectTransform>() != null) n++;
        }
        return n;
    }

    private static Rect ViewportRect(ScrollView scroll)
    {
        var vp = scroll.Viewport;
        return vp != null && vp.IsAlive && vp.SceneObject.ActiveInHierarchy ? vp.ScreenRect : scroll.ViewRect;
    }

    // Normalised (0, 1) puts the content's top left at the viewport's top left; an axis that does not
    // scroll, or whose content fits, keeps the content where its anchors put it.
    private static Rect Scrolled(ScrollView scroll, Rect natural, Rect view)
    {
        float overflowX = MathF.Max(0, natural.Width - view.Width);
        float overflowY = MathF.Max(0, natural.Height - view.Height);
        scroll.ContentOverflow = new Vector2(overflowX, overflowY);
        float x = natural.X, y = natural.Y;
        if (scroll.Horizontal && overflowX > 0) x = view.X - scroll.NormalizedPosition.X * overflowX;
        if (scroll.Vertical && overflowY > 0) y = view.Y - (1 - scroll.NormalizedPosition.Y) * overflowY;
        return new Rect(x, y, natural.Width, natural.Height);
    }

    // The factor that brings a rect inside its parent with the margin to spare; 1 when it fits.
    private static float FitFactor(Rect rect, Rect parent, float margin)
    {
        float roomW = parent.Width - 2 * margin, roomH = parent.Height - 2 * margin;
        if (rect.Width <= 0 || rect.Height <= 0 || roomW <= 0 || roomH <= 0) return 1f;
        return MathF.Min(1f, MathF.Min(roomW / rect.Width, roomH / rect.Height));
    }

    /// <summary>
    /// Anchors span part of the parent; the size is added to that span (no more than <see cref="RectTransform.MaxSize"/>);
    /// the pivot sits at the anchors' pivot-weighted point plus the offset.
    /// </summary>
    private static Rect Place(RectTransform rt, Rect parent, float scale)
    {
        float ax0 = parent.X + parent.Width * rt.AnchorMin.X;
        float ax1 = parent.X + parent.Width * rt.AnchorMax.X;
        float ay0 = parent.Y + parent.Height * rt.AnchorMin.Y;
        float ay1 = parent.Y + parent.Height * rt.AnchorMax.Y;
        float w = MathF.Max(0, (ax1 - ax0) + rt.Size.X * scale);
        float h = MathF.Max(0, (ay1 - ay0) + rt.Size.Y * scale);
        if (rt.MaxSize.X > 0) w = MathF.Min(w, rt.MaxSize.X * scale);
        if (rt.MaxSize.Y > 0) h = MathF.Min(h, rt.MaxSize.Y * scale);
        float px = ax0 + (ax1 - ax0) * rt.Pivot.X + rt.Offset.X * scale;
        float py = ay0 + (ay1 - ay0) * rt.Pivot.Y + rt.Offset.Y * scale;
        return new Rect(px - w * rt.Pivot.X, py - h * rt.Pivot.Y, w, h);
    }

    // ---- hit testing ---------------------------------------------------------------------------

    /// <summary>
    /// The topmost widget under <paramref name="screenPoint"/> that catches fingers (<see cref="RectTransform.BlocksInput"/>,
    /// or carrying an enabled <see cref="Button"/> or <see cref="ScrollView"/>), inside its clip rectangle and active; null when none.
    /// Uses the last layout's rectangles.
    /// </summary>
    public RectTransform? HitTest(Vector2 screenPoint)
    {
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var rt = _drawOrder[i];
            if (!rt.ScreenRect.Contains(screenPoint) || !rt.ClipRect.Contains(screenPoint)) continue;
            if (!CatchesFingers(rt) || !rt.IsActiveAndEnabled) continue;
            return rt;
        }
        return null;
    }

    /// <summary>Whether a finger at <paramref name="screenPoint"/> would land on a widget.</summary>
    public bool IsOverWidget(Vector2 screenPoint) => HitTest(screenPoint) != null;

    private static bool CatchesFingers(RectTransform rt)
    {
        if (rt.BlocksInput) return true;
        var o = rt.SceneObject;
        var button = o.GetComponent<Button>();
        if (button != null && button.Enabled) return true;
        var scroll = o.GetComponent<ScrollView>();
        return scroll != null && scroll.Enabled;
    }
}
