using ChopBelt.Game.content;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.progression;

/// <summary>
/// The knife task chain: one task for each knife but the first, each unlocking its knife and activating the next, as
/// the knife rows give them (<see cref="KnifeProperties"/>). Built once per world by <see cref="initialize()"/>.
/// Counters and seen flags are stored under "kte_" and "kis_" with the id, apart from the item tasks' "te_" and "is_".
/// </summary>
public static class KnifeTaskProperties
{
    public const string CounterKeyPrefix = "kte_";
    public const string SeenKeyPrefix = "kis_";

    public static OrderedDictionary<int, Task> tasks => GameState.current.knifeTasks.tasks;

    /// <summary>How many tasks the chain holds.</summary>
    internal static int count => KnifeProperties.rows.Count(r => r.task != null);

    public static void initialize() => initialize(GameState.current);

    internal static void initialize(GameState state)
    {
        if (state.knifeTasksBuilt) return;
        state.knifeTasksBuilt = true;
        // Knife tasks once shared "te_"/"is_" with the item tasks, so those keys cannot be read as knife progress: a
        // knife task without a counter of its own starts complete when its knife is unlocked and from 0 otherwise.
        foreach (var r in KnifeProperties.rows.Where(r => r.task != null).OrderBy(r => r.task!.id))
        {
            var t = r.task!;
            var unlocks = r.knife;
            state.knifeTasks.addRow(t.id, t.requiredEvents, t.taskDescription, t.rewardDescription, t.counts, t.slicesOf,
                CounterKeyPrefix, SeenKeyPrefix, KnifeProperties.lockKey(unlocks), unlocks.ToString(), () => state.knifePurchases.markUnlocked(unlocks));
        }
        state.knifeTasks.reinitializeTasks();
    }
}
