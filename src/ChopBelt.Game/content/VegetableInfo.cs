using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.content;

/// <summary>One row of the item catalog, with its stored lock flag under "vl_" and the item's number.</summary>
public sealed class VegetableInfo
{
    public Vegetable vegetable;
    public ItemType type;
    public SavedData<bool> isLocked;
    /// <summary>The item task that unlocks this item; -1 when none does.</summary>
    public int taskId;
    /// <summary>The template the conveyor clones; null until the scene supplies one.</summary>
    public SceneObject? prefab;
    public Sprite? image;

    public VegetableInfo(Vegetable vegetable, ItemType type, int taskId, SceneObject? prefab, Sprite? image, bool locked)
    {
        this.vegetable = vegetable;
        this.type = type;
        this.taskId = taskId;
        this.prefab = prefab;
        this.image = image;
        isLocked = new SavedData<bool>(VegetableProperties.lockKey(vegetable), locked);
    }
}
