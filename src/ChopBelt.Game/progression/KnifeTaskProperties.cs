using ChopBelt.Game.content;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.progression;

/// <summary>
/// The knife task chain: eight tasks, each unlocking one knife and activating the next. Built once per world
/// by <see cref="initialize()"/>. Counters and seen flags are stored under "kte_" and "kis_" with the id, apart
/// from the item tasks' "te_" and "is_".
/// </summary>
public static class KnifeTaskProperties
{
    public const string CounterKeyPrefix = "kte_";
    public const string SeenKeyPrefix = "kis_";

    public static OrderedDictionary<int, Task> tasks => GameState.current.knifeTasks.tasks;

    public static void initialize() => initialize(GameState.current);

    internal static void initialize(GameState state)
    {
        if (state.knifeTasksBuilt) return;
        state.knifeTasksBuilt = true;
        row(state, 0, 2, "Complete 2 levels to unlock another kichen knife", "Get Kichen knife", TaskCounting.WonGames, Vegetable.Mix, Knife.KichenKnife2);
        row(state, 1, 3, "Complete 3 levels to unlock another kichen knife", "Get Butcher's knife", TaskCounting.WonGames, Vegetable.Mix, Knife.ButcherKnife1);
        row(state, 2, 10, "Play 10 games", "Get Butcher's knife", TaskCounting.GamesPlayed, Vegetable.Mix, Knife.ButcherKnife2);
        row(state, 3, 100, "Cut 100 slices of carrot", "Get Butcher's knife", TaskCounting.Slices, Vegetable.Carrot, Knife.ButcherKnife3);
        // The text says 100; the row asks for 200.
        row(state, 4, 200, "Cut 100 slices of pinapple", "Get Butcher's knife", TaskCounting.Slices, Vegetable.Pinapple, Knife.ButcherKnife4);
        row(state, 5, 25, "Play 25 games", "Get Hand knife", TaskCounting.GamesPlayed, Vegetable.Mix, Knife.HandKnife1);
        row(state, 6, 25, "Play 25 games", "Get Hand knife", TaskCounting.GamesPlayed, Vegetable.Mix, Knife.HandKnife2);
        row(state, 7, 25, "Complete 25 games", "Get War knife", TaskCounting.WonGames, Vegetable.Mix, Knife.WarKnife1);
        state.knifeTasks.reinitializeTasks();
    }

    private static void row(GameState state, int id, int requiredEvents, string taskDescription, string rewardDescription,
        TaskCounting counts, Vegetable slicesOf, Knife unlocks)
    {
        // Knife tasks once shared "te_"/"is_" with the item tasks, so those keys cannot be read as knife progress: a
        // knife task without a counter of its own starts complete when its knife is unlocked and from 0 otherwise.
        state.knifeTasks.addRow(id, requiredEvents, taskDescription, rewardDescription, counts, slicesOf,
            CounterKeyPrefix, SeenKeyPrefix, KnifeProperties.lockKey(unlocks), unlocks.ToString(), () => state.knifePurchases.markUnlocked(unlocks));
    }
}
