using ChopBelt.Game.content;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.progression;

/// <summary>
/// The item task chain: one task for each item but the first, each unlocking its item and activating the next, as
/// the item rows give them (<see cref="VegetableProperties"/>). Built once per world by <see cref="initialize()"/>;
/// counters and seen flags are stored under "te_" and "is_" with the id.
/// </summary>
public static class VegetableTaskProperties
{
    public static OrderedDictionary<int, Task> tasks => GameState.current.vegetableTasks.tasks;

    /// <summary>How many tasks the chain holds.</summary>
    internal static int count => VegetableProperties.rows.Count(r => r.task != null);

    public static void initialize() => initialize(GameState.current);

    internal static void initialize(GameState state)
    {
        if (state.vegetableTasksBuilt) return;
        state.vegetableTasksBuilt = true;
        foreach (var r in VegetableProperties.rows.Where(r => r.task != null).OrderBy(r => r.task!.id))
        {
            var t = r.task!;
            var unlocks = r.vegetable;
            state.vegetableTasks.addRow(t.id, t.requiredEvents, t.taskDescription, t.rewardDescription, t.counts, t.slicesOf,
                Task.CounterKeyPrefix, Task.SeenKeyPrefix, VegetableProperties.lockKey(unlocks), unlocks.ToString(), () => state.itemPurchases.markUnlocked(unlocks));
        }
        state.vegetableTasks.reinitializeTasks();
    }
}
