using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;

namespace ChopBelt.Game.screens;

/// <summary>
/// How a collection cell tells a locked row from an unlocked one: its tile takes another colour. Both
/// screens show it alike; the tile stays visible and the marks on it keep their own colours.
/// </summary>
public sealed class CellLook : Component
{
    /// <summary>The cell's tile.</summary>
    public Image? tile;
    public Color unlockedColor = Color.White;
    public Color lockedColor = Color.White;

    public void show(bool isLocked)
    {
        if (tile != null) tile.Color = isLocked ? lockedColor : unlockedColor;
    }

    protected override void RemapReferences(CloneContext context) => tile = context.Map(tile);
}
