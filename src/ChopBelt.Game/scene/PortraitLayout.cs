using System.Collections.Immutable;
using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.UI;

namespace ChopBelt.Game.scene;

/// <summary>The four ways the interface is laid out: for a wide or a tall window, each roomy or compact.</summary>
public enum LayoutForm { Landscape, Portrait, CompactLandscape, CompactPortrait }

/// <summary>
/// Turns the interface for the window and the player's interface size. In portrait the canvas measures itself
/// against a tall reference, 720 units across, so the widgets and their text keep a readable size in a narrow
/// window. A larger interface size draws everything bigger (the canvas's zoom), which leaves fewer canvas units
/// than the reference: the layout is then compact, and the widgets placed here take the compact placement of
/// their form where they have one. A size too large for the window's shape to hold even the compact layout
/// (<see cref="LandscapeMinimum"/>, <see cref="PortraitMinimum"/>) gives way to the largest that fits, which
/// <see cref="shownSize"/> tells.
/// </summary>
public sealed class PortraitLayout : Component, IUpdatable
{
    public static readonly Vector2 LandscapeReference = new(1280, 720);
    public static readonly Vector2 PortraitReference = new(720, 1280);
    /// <summary>The fewest canvas units the compact layouts are made for.</summary>
    public static readonly Vector2 LandscapeMinimum = new(852, 479);
    public static readonly Vector2 PortraitMinimum = new(576, 852);
    /// <summary>The interface sizes a player may choose, smallest first.</summary>
    public static readonly ImmutableArray<float> Sizes = [1f, 1.25f, 1.5f];

    public Canvas? canvas;
    public List<PortraitPlacement> placements = new();
    /// <summary>The size the player chose.</summary>
    public float interfaceSize = 1f;

    private LayoutForm m_form;
    private bool m_applied;
    private float m_shown = 1f;

    /// <summary>Whether the last frame's window was taller than wide.</summary>
    public bool isPortrait => m_applied && m_form is LayoutForm.Portrait or LayoutForm.CompactPortrait;
    public LayoutForm form => m_form;
    /// <summary>The interface size in use: the chosen one, or the largest that fits the window.</summary>
    public float shownSize => m_shown;

    /// <summary>Gives <paramref name="rect"/> a portrait placement; its current one is its landscape placement.</summary>
    public void place(RectTransform rect, Vector2 size, Vector2 offset, bool wrap = false, int columns = 0)
    {
        var p = entry(rect);
        p.portrait = p.landscape with { size = size, offset = offset, wrap = wrap, columns = columns, fontSize = 0 };
    }

    /// <summary>
    /// Gives <paramref name="rect"/> a compact placement for wide windows (or, with <paramref name="portrait"/>, tall
    /// ones), at another corner or edge if <paramref name="anchor"/> says so (the pivot goes with it); a font size of
    /// 0 keeps the label's own.
    /// </summary>
    public void placeCompact(RectTransform rect, bool portrait, Vector2 size, Vector2 offset, bool? wrap = null, int? columns = null,
        float fontSize = 0, Vector2? anchor = null)
    {
        var p = entry(rect);
        var basis = portrait ? p.portrait ?? p.landscape : p.landscape;
        var compact = basis with
        {
            size = size, offset = offset, wrap = wrap ?? basis.wrap, columns = columns ?? basis.columns, fontSize = fontSize,
            anchorMin = anchor ?? basis.anchorMin, anchorMax = anchor ?? basis.anchorMax, pivot = anchor ?? basis.pivot,
        };
        if (portrait) p.compactPortrait = compact;
        else p.compactLandscape = compact;
    }

    private PortraitPlacement entry(RectTransform rect)
    {
        m_applied = false;
        foreach (var p in placements)
            if (ReferenceEquals(p.rect, rect)) return p;
        var label = rect.SceneObject.GetComponent<Label>();
        var grid = rect.SceneObject.GetComponent<GridLayout>();
        var added = new PortraitPlacement
        {
            rect = rect,
            landscape = new Placement(rect.Size, rect.Offset, label?.Wrap ?? false, grid?.Columns ?? 0, label?.FontSize ?? 0,
                rect.AnchorMin, rect.AnchorMax, rect.Pivot),
        };
        placements.Add(added);
        return added;
    }

    /// <summary>The size that fits a window of this shape: the largest of <see cref="Sizes"/> up to <paramref name="chosen"/> that leaves the compact layout its units.</summary>
    public static float fittingSize(float width, float height, float chosen)
    {
        bool tall = height > width;
        var reference = tall ? PortraitReference : LandscapeReference;
        var minimum = tall ? PortraitMinimum : LandscapeMinimum;
        float baseScale = MathF.Min(width / reference.X, height / reference.Y);
        float shown = Sizes[0];
        foreach (float size in Sizes)
        {
            if (size > chosen + 1e-3f || !(baseScale > 0)) break;
            float scale = baseScale * size;
            if (width / scale >= minimum.X && height / scale >= minimum.Y) shown = size;
        }
        return shown;
    }

    public override void Start() => Update();

    public void Update()
    {
        float w = World.Ui.ScreenWidth, h = World.Ui.ScreenHeight;
        bool tall = h > w;
        float shown = fittingSize(w, h, interfaceSize);
        var reference = tall ? PortraitReference : LandscapeReference;
        float scale = MathF.Min(w / reference.X, h / reference.Y) * shown;
        bool compact = w / scale < reference.X - 0.5f || h / scale < reference.Y - 0.5f;
        var form = tall ? (compact ? LayoutForm.CompactPortrait : LayoutForm.Portrait) : (compact ? LayoutForm.CompactLandscape : LayoutForm.Landscape);
        if (m_applied && form == m_form && shown == m_shown) return;
        m_applied = true;
        m_form = form;
        m_shown = shown;
        if (canvas != null)
        {
            canvas.ReferenceResolution = reference;
            canvas.Zoom = shown;
        }
        foreach (var p in placements)
        {
            if (p.rect == null || !p.rect.IsAlive) continue;
            var chosen = p.placementFor(form);
            p.rect.Size = chosen.size;
            p.rect.Offset = chosen.offset;
            p.rect.AnchorMin = chosen.anchorMin;
            p.rect.AnchorMax = chosen.anchorMax;
            p.rect.Pivot = chosen.pivot;
            var label = p.rect.SceneObject.GetComponent<Label>();
            if (label != null)
            {
                label.Wrap = chosen.wrap;
                label.FontSize = chosen.fontSize > 0 ? chosen.fontSize : p.landscape.fontSize;
            }
            var grid = p.rect.SceneObject.GetComponent<GridLayout>();
            if (grid != null) grid.Columns = chosen.columns;
        }
    }

    protected override void RemapReferences(CloneContext context)
    {
        canvas = context.Map(canvas);
        var mapped = new List<PortraitPlacement>(placements.Count);
        foreach (var p in placements) mapped.Add(p with { rect = context.Map(p.rect) });
        placements = mapped;
        m_applied = false;
    }
}

/// <summary>
/// Where a widget goes in one form: its size and offset, whether its text wraps, its grid's columns, its font size
/// (0 for the label's own), its anchors and pivot.
/// </summary>
public readonly record struct Placement(Vector2 size, Vector2 offset, bool wrap, int columns, float fontSize, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot);

/// <summary>One widget's placements: landscape always, the others where they differ.</summary>
public sealed record PortraitPlacement
{
    public RectTransform? rect;
    public Placement landscape;
    public Placement? portrait, compactLandscape, compactPortrait;

    public Placement placementFor(LayoutForm form) => form switch
    {
        LayoutForm.Portrait => portrait ?? landscape,
        LayoutForm.CompactLandscape => compactLandscape ?? landscape,
        LayoutForm.CompactPortrait => compactPortrait ?? portrait ?? landscape,
        _ => landscape,
    };
}
