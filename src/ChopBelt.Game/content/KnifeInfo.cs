using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.content;

/// <summary>One row of the knife catalog, with its stored lock flag under "kl_" and the knife's number.</summary>
public sealed class KnifeInfo
{
    public Knife knife;
    public SavedData<bool> isLocked;
    /// <summary>The knife task that unlocks this knife; -1 when none does.</summary>
    public int taskId;
    /// <summary>The knife rig template; null until the scene supplies one.</summary>
    public SceneObject? prefab;
    public Sprite? image;

    public KnifeInfo(Knife knife, int taskId, SceneObject? prefab, Sprite? image, bool locked)
    {
        this.knife = knife;
        this.taskId = taskId;
        this.prefab = prefab;
        this.image = image;
        isLocked = new SavedData<bool>(KnifeProperties.lockKey(knife), locked);
    }
}
