using ChopBelt.Game.art;
using ChopBelt.Game.foundation;
using ChopBelt.Game.progression;

namespace ChopBelt.Game.content;

/// <summary>
/// One item, stated once: its category, its picture's and template's slots in the asset registry, its model, and the
/// task of the item chain that unlocks it. The item without a task is the one unlocked from the start; every other
/// is locked at first start.
/// </summary>
internal sealed record ItemRow(Vegetable vegetable, ItemType type, SpriteSlot image, TemplateSlot prefab,
    Func<Bursts, ItemBuilder.Spec> model, TaskRow? task = null)
{
    /// <summary>The id of the task that unlocks it; -1 for none.</summary>
    public int taskId => task?.id ?? -1;
    public bool locked => task != null;
}
