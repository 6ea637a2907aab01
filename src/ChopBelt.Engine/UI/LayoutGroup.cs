using System.Numerics;
using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.UI;

public enum LayoutKind { Horizontal, Vertical, Grid }

/// <summary>
/// Arranges the active children of its widget in a row, a column or a grid (cells of <see cref="CellSize"/>,
/// as many per row as fit), overriding their anchors and offsets. A grid or column grows its own height to
/// hold every child, so a scroll view can scroll it.
/// </summary>
public sealed class LayoutGroup : Component
{
    public LayoutKind Kind { get; set; } = LayoutKind.Horizontal;
    public float Spacing { get; set; } = 10;
    public Vector2 CellSize { get; set; } = new(100, 100);
    public float Padding { get; set; }
    /// <summary>Centre a row or column in the widget instead of starting at its top left.</summary>
    public bool CenterChildren { get; set; }
    /// <summary>Grow the widget's height to fit the children (grids and columns).</summary>
    public bool FitHeight { get; set; } = true;
}
