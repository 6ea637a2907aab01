using ChopBelt.Game.content;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.progression;

/// <summary>
/// The item task chain: seventeen tasks, each unlocking one item and activating the next. Built once per
/// world by <see cref="initialize()"/>; counters and seen flags are stored under "te_" and "is_" with the id.
/// </summary>
public static class VegetableTaskProperties
{
    public static OrderedDictionary<int, Task> tasks => GameState.current.vegetableTasks.tasks;

    public static void initialize() => initialize(GameState.current);

    internal static void initialize(GameState state)
    {
        if (state.vegetableTasksBuilt) return;
        state.vegetableTasksBuilt = true;
        row(state, 0, 1, "Complete 1 level to unlock Pinapple", "Get Pinapple", TaskCounting.WonGames, Vegetable.Mix, Vegetable.Pinapple);
        row(state, 1, 200, "Cut 200 slices of Pinapple.", "Get Goldbar", TaskCounting.Slices, Vegetable.Pinapple, Vegetable.Goldbar);
        row(state, 2, 2, "Complete 2 games", "Get Watermelon", TaskCounting.WonGames, Vegetable.Mix, Vegetable.Watermelon);
        row(state, 3, 250, "Cut 250 slices of Carrot.", "Get Strawberry", TaskCounting.Slices, Vegetable.Carrot, Vegetable.Strawberry);
        row(state, 4, 200, "Cut 200 slices of Carrot.", "Get Donut", TaskCounting.Slices, Vegetable.Carrot, Vegetable.Donut);
        row(state, 5, 5, "Complete 5 Games.", "Get Choclate bar", TaskCounting.WonGames, Vegetable.Mix, Vegetable.Choclatebar);
        row(state, 6, 15, "Play 15 games.", "Get Game Controller", TaskCounting.GamesPlayed, Vegetable.Mix, Vegetable.GameController);
        row(state, 7, 25, "Play 25 games.", "Get Mobile Phone", TaskCounting.GamesPlayed, Vegetable.Mix, Vegetable.MobilePhone);
        row(state, 8, 400, "Cut 400 slices of Watermelon.", "Get Tomato", TaskCounting.Slices, Vegetable.Watermelon, Vegetable.Tomato);
        row(state, 9, 200, "Cut 200 slices of mobile.", "Get Cucumber", TaskCounting.Slices, Vegetable.MobilePhone, Vegetable.Cucumber);
        row(state, 10, 200, "Cut 200 slices of Goldbar.", "Get Potato", TaskCounting.Slices, Vegetable.Goldbar, Vegetable.Potato);
        row(state, 11, 150, "Cut 150 slices of Carrot.", "Get Strawberry Cake", TaskCounting.Slices, Vegetable.Carrot, Vegetable.StrawberryCake);
        row(state, 12, 200, "Cut 200 slices of Game Controller.", "Get Cake Slice", TaskCounting.Slices, Vegetable.GameController, Vegetable.CakeSlice);
        row(state, 13, 50, "Play 50 games.", "Get Cookie", TaskCounting.GamesPlayed, Vegetable.Mix, Vegetable.Cookie);
        row(state, 14, 10, "Compete 10 games.", "Get Pizza Slice", TaskCounting.WonGames, Vegetable.Mix, Vegetable.PizzaSlice);
        row(state, 15, 10, "Compete 10 games.", "Get Apple", TaskCounting.WonGames, Vegetable.Mix, Vegetable.Apple);
        row(state, 16, 100, "Play 100 games.", "Get Drumstick", TaskCounting.GamesPlayed, Vegetable.Mix, Vegetable.DrumStick);
        state.vegetableTasks.reinitializeTasks();
    }

    private static void row(GameState state, int id, int requiredEvents, string taskDescription, string rewardDescription,
        TaskCounting counts, Vegetable slicesOf, Vegetable unlocks)
    {
        state.vegetableTasks.addRow(id, requiredEvents, taskDescription, rewardDescription, counts, slicesOf,
            Task.CounterKeyPrefix, Task.SeenKeyPrefix, VegetableProperties.lockKey(unlocks), unlocks.ToString(), () => state.itemPurchases.markUnlocked(unlocks));
    }
}
