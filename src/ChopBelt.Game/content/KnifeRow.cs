using ChopBelt.Game.art;
using ChopBelt.Game.foundation;
using ChopBelt.Game.progression;

namespace ChopBelt.Game.content;

/// <summary>
/// One knife, stated once: its picture's and template's slots in the asset registry, its blade, and the task of the
/// knife chain that unlocks it. The knife without a task is the one unlocked from the start; every other is locked
/// at first start.
/// </summary>
internal sealed record KnifeRow(Knife knife, SpriteSlot image, TemplateSlot prefab, Action<KnifeModels.Rig> blade, TaskRow? task = null)
{
    /// <summary>The id of the task that unlocks it; -1 for none.</summary>
    public int taskId => task?.id ?? -1;
    public bool locked => task != null;
}
