using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.content;

/// <summary>One row of the item catalog, with its stored lock flag under "vl_" and the item's number.</summary>
public sealed class VegetableInfo : CatalogRow
{
    public Vegetable vegetable;
    public ItemType type;

    public VegetableInfo(Vegetable vegetable, ItemType type, int taskId, SceneObject? prefab, Sprite? image, bool locked)
        : this(GameState.current, vegetable, type, taskId, prefab, image, locked)
    {
    }

    internal VegetableInfo(GameState state, Vegetable vegetable, ItemType type, int taskId, SceneObject? prefab, Sprite? image, bool locked)
        : base(state, VegetableProperties.lockKey(vegetable), taskId, prefab, image, locked)
    {
        this.vegetable = vegetable;
        this.type = type;
    }
}
