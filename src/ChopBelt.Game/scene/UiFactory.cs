using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;

namespace ChopBelt.Game.scene;

/// <summary>Small builders for widgets, so the scene code reads as a layout.</summary>
public static class UiFactory
{
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 TopCenter = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 BottomCenter = new(0.5f, 1);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 BottomRight = new(1, 1);

    public static SceneObject canvas(World world, string name, int sortOrder = 0)
    {
        var o = world.CreateObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.ReferenceResolution = new Vector2(1280, 720);
        c.MatchWidthOrHeight = 1f;
        // From portrait to very wide windows, the whole layout stays on screen.
        c.FitWhole = true;
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Size = Vector2.Zero;
        return o;
    }

    /// <summary>A plain rect: anchored at one point with a size, offset from it.</summary>
    public static SceneObject rect(World world, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset, Vector2? pivot = null)
    {
        var o = world.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? anchor;
        rt.Size = size;
        rt.Offset = offset;
        return o;
    }

    /// <summary>A rect that fills its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static SceneObject stretch(World world, string name, Transform parent, float inset = 0)
    {
        var o = world.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = Center;
        rt.Size = new Vector2(-2 * inset, -2 * inset);
        return o;
    }

    /// <summary>
    /// Makes <paramref name="view"/> scroll a grid: a viewport filling it and, in that, content along its top as
    /// tall as its rows, laid out by the grid given back (its cells, spacing and columns are the caller's).
    /// </summary>
    public static GridLayout scrollingGrid(World world, SceneObject view, string prefix)
    {
        var scroll = view.AddComponent<ScrollView>();
        var viewport = stretch(world, prefix + "Viewport", view.Transform);
        var content = stretch(world, prefix + "Content", viewport.Transform);
        var contentRect = content.GetComponent<RectTransform>()!;
        contentRect.AnchorMax = new Vector2(1, 0);
        contentRect.Pivot = new Vector2(0.5f, 0);
        scroll.Content = contentRect;
        scroll.Viewport = viewport.GetComponent<RectTransform>();
        return content.AddComponent<GridLayout>();
    }

    public static Image panel(SceneObject o, Color color, float corner = 0, bool blocksInput = true)
    {
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = corner;
        img.PreserveAspect = false;
        o.GetComponent<RectTransform>()!.BlocksInput = blocksInput;
        return img;
    }

    public static Image image(SceneObject o, Sprite? sprite, Color? color = null)
    {
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        return img;
    }

    public static Label label(SceneObject o, string text, float size, Color color, TextAlign align = TextAlign.Center, bool bold = false, bool outline = false)
    {
        var l = o.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Align = align;
        l.Bold = bold;
        l.Outline = outline;
        return l;
    }

    public static Button button(World world, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset,
        string text, Color face, Color textColor, float fontSize = 34)
    {
        var o = rect(world, name, parent, anchor, size, offset);
        panel(o, face, corner: size.Y * 0.3f);
        var b = o.AddComponent<Button>();
        var caption = stretch(world, "Text", o.Transform);
        label(caption, text, fontSize, textColor, bold: true);
        return b;
    }
}
