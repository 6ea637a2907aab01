using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.UI;

namespace ChopBelt.Game.scene;

/// <summary>
/// Turns the interface for a portrait window and back. In portrait the canvas measures itself against a
/// tall reference, 720 units across, so the widgets and their text keep a readable size in a narrow window;
/// the widgets placed here take a second size and offset (and text wrapping, grid columns) that fit it.
/// </summary>
public sealed class PortraitLayout : Component, IUpdatable
{
    public static readonly Vector2 LandscapeReference = new(1280, 720);
    public static readonly Vector2 PortraitReference = new(720, 1280);

    public Canvas? canvas;
    public List<PortraitPlacement> placements = new();

    private int m_applied = -1;

    /// <summary>Whether the last frame's window was taller than wide.</summary>
    public bool isPortrait => m_applied == 1;

    /// <summary>Gives <paramref name="rect"/> a portrait placement; its current one is its landscape placement.</summary>
    public void place(RectTransform rect, Vector2 size, Vector2 offset, bool wrap = false, int columns = 0)
    {
        var label = rect.SceneObject.GetComponent<Label>();
        var grid = rect.SceneObject.GetComponent<GridLayout>();
        placements.Add(new PortraitPlacement
        {
            rect = rect,
            landscapeSize = rect.Size, landscapeOffset = rect.Offset,
            landscapeWrap = label?.Wrap ?? false, landscapeColumns = grid?.Columns ?? 0,
            portraitSize = size, portraitOffset = offset, portraitWrap = wrap, portraitColumns = columns,
        });
        m_applied = -1;
    }

    public override void Start() => Update();

    public void Update()
    {
        int portrait = World.Ui.ScreenHeight > World.Ui.ScreenWidth ? 1 : 0;
        if (portrait == m_applied) return;
        m_applied = portrait;
        bool tall = portrait == 1;
        if (canvas != null) canvas.ReferenceResolution = tall ? PortraitReference : LandscapeReference;
        foreach (var p in placements)
        {
            if (p.rect == null || !p.rect.IsAlive) continue;
            p.rect.Size = tall ? p.portraitSize : p.landscapeSize;
            p.rect.Offset = tall ? p.portraitOffset : p.landscapeOffset;
            var label = p.rect.SceneObject.GetComponent<Label>();
            if (label != null) label.Wrap = tall ? p.portraitWrap : p.landscapeWrap;
            var grid = p.rect.SceneObject.GetComponent<GridLayout>();
            if (grid != null) grid.Columns = tall ? p.portraitColumns : p.landscapeColumns;
        }
    }

    protected override void RemapReferences(CloneContext context)
    {
        canvas = context.Map(canvas);
        var mapped = new List<PortraitPlacement>(placements.Count);
        foreach (var p in placements) mapped.Add(p with { rect = context.Map(p.rect) });
        placements = mapped;
        m_applied = -1;
    }
}

/// <summary>One widget's two placements, landscape and portrait.</summary>
public sealed record PortraitPlacement
{
    public RectTransform? rect;
    public Vector2 landscapeSize, landscapeOffset, portraitSize, portraitOffset;
    public bool landscapeWrap, portraitWrap;
    public int landscapeColumns, portraitColumns;
}
