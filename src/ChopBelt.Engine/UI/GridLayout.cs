using System.Numerics;
using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.UI;

/// <summary>
/// Places the active children of its <see cref="RectTransform"/> in a grid of equal cells, left to right
/// then top to bottom, and (with <see cref="FitHeight"/>) makes its own rectangle tall enough for every row,
/// so cells cloned at run time line up and a <see cref="ScrollView"/> can scroll over them.
/// </summary>
public sealed class GridLayout : Component
{
    /// <summary>Cell size in canvas units.</summary>
    public Vector2 CellSize { get; set; } = new(100, 100);
    /// <summary>Gap between cells in canvas units.</summary>
    public Vector2 Spacing { get; set; }
    /// <summary>Space kept inside the edges, in canvas units (x left and right, y top and bottom).</summary>
    public Vector2 Padding { get; set; }
    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }
    /// <summary>Centre the rows' block in the width.</summary>
    public bool CenterHorizontally { get; set; } = true;
    /// <summary>Grow or shrink the rectangle's height to hold every row (its pivot stays put).</summary>
    public bool FitHeight { get; set; } = true;
    /// <summary>
    /// Widen the cells so the columns fill the width: <see cref="CellSize"/>'s width is then the least a cell takes,
    /// unless not even one cell that wide fits, when the one column takes the width there is.
    /// </summary>
    public bool StretchCells { get; set; }

    internal int ColumnsFor(float widthPx, float scale)
    {
        if (Columns > 0) return Columns;
        float cell = (CellSize.X + Spacing.X) * scale;
        if (cell <= 0) return 1;
        float usable = widthPx - 2 * Padding.X * scale + Spacing.X * scale;
        return Math.Max(1, (int)MathF.Floor(usable / cell + 1e-4f));
    }

    internal float HeightFor(int count, int columns, float scale)
    {
        int rows = count <= 0 ? 0 : (count + columns - 1) / columns;
        float h = 2 * Padding.Y;
        if (rows > 0) h += rows * CellSize.Y + (rows - 1) * Spacing.Y;
        return h * scale;
    }

    /// <summary>The rectangle of cell <paramref name="index"/> of <paramref name="count"/>; a short last row is centred on its own.</summary>
    internal Rect CellRect(Rect area, int index, int columns, float scale, int count = int.MaxValue)
    {
        float cw = CellSize.X * scale, ch = CellSize.Y * scale;
        float sx = Spacing.X * scale, sy = Spacing.Y * scale;
        float left = area.X + Padding.X * scale;
        if (StretchCells && columns > 0)
        {
            float fill = (area.Width - 2 * Padding.X * scale - (columns - 1) * sx) / columns;
            cw = columns == 1 && fill > 0 ? fill : MathF.Max(cw, fill);
        }
        if (CenterHorizontally)
        {
            int inRow = Math.Max(1, Math.Min(columns, count - index / columns * columns));
            float block = inRow * cw + (inRow - 1) * sx;
            float free = area.Width - 2 * Padding.X * scale - block;
            if (free > 0) left += free / 2;
        }
        int row = index / columns, col = index % columns;
        return new Rect(left + col * (cw + sx), area.Y + Padding.Y * scale + row * (ch + sy), cw, ch);
    }
}
