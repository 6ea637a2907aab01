using ChopBelt.Engine.Rendering;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.content;

/// <summary>One slice target of a level: how many slices of which item, and the icon shown for it.</summary>
public sealed class TargetVegetable
{
    public int target;
    public Sprite? icon;
    /// <summary><see cref="Vegetable.Mix"/> counts slices of any item.</summary>
    public Vegetable vegetable;
}
