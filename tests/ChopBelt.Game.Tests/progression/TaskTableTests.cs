/*
 * Checks the item and knife task tables row by row, then as whole chains played from first task to
 * last. A test usually writes finished counters to the fixture's store, calls StartContent so that
 * the tables are built from them, raises game overs through GameFixture, and reads back counters,
 * locks and listener counts. The static tables, managers and UnifiedEvents are shared state, so
 * the store has to be filled before StartContent runs. ItemRows and KnifeRows hold the expected
 * values, and the required counts and rewards used for seeding must agree with them.
 */
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;
using ChopBelt.Game.progression;

namespace ChopBelt.Game.Tests.progression;

public sealed class TaskTableTests : IDisposable
{
    private readonly GameFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Indexed by task id, these repeat the second column of ItemRows and KnifeRows as plain
    /// numbers. StoreCompleted writes them as finished counters, so they must change together with
    /// the rows: too low a number would leave a seeded task incomplete and stop the chain before
    /// the row under test.
    /// </summary>
    private static readonly int[] ItemRequired = [1, 200, 2, 250, 200, 5, 15, 25, 400, 200, 200, 150, 200, 50, 10, 10, 100];
    private static readonly int[] KnifeRequired = [2, 3, 10, 100, 200, 25, 25, 25];
    /// <summary>
    /// Takes the reward from column 5 of each row. Position in the result serves as task id, so the
    /// rows must stay in id order. ItemRows and KnifeRows are computed properties, which is why
    /// they can be read here although they are declared further down.
    /// </summary>
    private static readonly Vegetable[] ItemRewards = ItemRows.Select(row => (Vegetable)row[5]).ToArray();
    private static readonly Knife[] KnifeRewards = KnifeRows.Select(row => (Knife)row[5]).ToArray();

    /// <summary>Stores counters that show the first <paramref name="completed"/> tasks of a table complete.</summary>
    private void StoreCompleted(bool knifeTable, int completed)
    {
        // Call this before StartContent. For two completed item tasks it writes te_0 = 1 and te_1
        // = 200, plus an unlocked flag for Pinapple and Goldbar; with zero completed it writes
        // nothing and the table starts fresh.
        var required = knifeTable ? KnifeRequired : ItemRequired;
        for (int id = 0; id < completed; id++)
        {
            f.Store.SetText((knifeTable ? "kte_" : "te_") + id, JsonText.Write(required[id]));
            // A completed task has unlocked its reward.
            f.Store.SetText(knifeTable ? "kl_" + (int)KnifeRewards[id] : "vl_" + (int)ItemRewards[id], "false");
        }
    }

    // Every kind gets a different slice count, so a counter shows which kind it counted.
    private static (Vegetable, int)[] DistinctSlices() =>
        Enum.GetValues<Vegetable>().Select(v => (v, 10 + (int)v)).ToArray();

    /// <summary>
    /// Must use the same formula as DistinctSlices, since it predicts what one such game adds.
    /// Pinapple has the value 16, so one game adds 26 slices to a task that counts it.
    /// </summary>
    private static int Slices(Vegetable v) => 10 + (int)v;

    /// <summary>
    /// Columns are task id, required count, description, reward text, what is counted, and the item
    /// unlocked. The fifth column is either "won", "played" or the exact name of a Vegetable
    /// member, because Increments parses anything else as that enum.
    /// </summary>
    public static TheoryData<int, int, string, string, string, Vegetable> ItemRows => new()
    {
        { 0, 1, "Complete 1 level to unlock Pinapple", "Get Pinapple", "won", Vegetable.Pinapple },
        { 1, 200, "Cut 200 slices of Pinapple.", "Get Goldbar", nameof(Vegetable.Pinapple), Vegetable.Goldbar },
        { 2, 2, "Complete 2 games", "Get Watermelon", "won", Vegetable.Watermelon },
        { 3, 250, "Cut 250 slices of Carrot.", "Get Strawberry", nameof(Vegetable.Carrot), Vegetable.Strawberry },
        { 4, 200, "Cut 200 slices of Carrot.", "Get Donut", nameof(Vegetable.Carrot), Vegetable.Donut },
        { 5, 5, "Complete 5 Games.", "Get Choclate bar", "won", Vegetable.Choclatebar },
        { 6, 15, "Play 15 games.", "Get Game Controller", "played", Vegetable.GameController },
        { 7, 25, "Play 25 games.", "Get Mobile Phone", "played", Vegetable.MobilePhone },
        { 8, 400, "Cut 400 slices of Watermelon.", "Get Tomato", nameof(Vegetable.Watermelon), Vegetable.Tomato },
        { 9, 200, "Cut 200 slices of mobile.", "Get Cucumber", nameof(Vegetable.MobilePhone), Vegetable.Cucumber },
        { 10, 200, "Cut 200 slices of Goldbar.", "Get Potato", nameof(Vegetable.Goldbar), Vegetable.Potato },
        { 11, 150, "Cut 150 slices of Carrot.", "Get Strawberry Cake", nameof(Vegetable.Carrot), Vegetable.StrawberryCake },
        { 12, 200, "Cut 200 slices of Game Controller.", "Get Cake Slice", nameof(Vegetable.GameController), Vegetable.CakeSlice },
        { 13, 50, "Play 50 games.", "Get Cookie", "played", Vegetable.Cookie },
        { 14, 10, "Compete 10 games.", "Get Pizza Slice", "won", Vegetable.PizzaSlice },
        { 15, 10, "Compete 10 games.", "Get Apple", "won", Vegetable.Apple },
        { 16, 100, "Play 100 games.", "Get Drumstick", "played", Vegetable.DrumStick },
    };

    /// <summary>
    /// Same columns as ItemRows, with a Knife as the reward. The Vegetable names in the fifth
    /// column are still items, as knife tasks count slices of items too.
    /// </summary>
    public static TheoryData<int, int, string, string, string, Knife> KnifeRows => new()
    {
        { 0, 2, "Complete 2 levels to unlock another kichen knife", "Get Kichen knife", "won", Knife.KichenKnife2 },
        { 1, 3, "Complete 3 levels to unlock another kichen knife", "Get Butcher's knife", "won", Knife.ButcherKnife1 },
        { 2, 10, "Play 10 games", "Get Butcher's knife", "played", Knife.ButcherKnife2 },
        { 3, 100, "Cut 100 slices of carrot", "Get Butcher's knife", nameof(Vegetable.Carrot), Knife.ButcherKnife3 },
        { 4, 200, "Cut 100 slices of pinapple", "Get Butcher's knife", nameof(Vegetable.Pinapple), Knife.ButcherKnife4 },
        { 5, 25, "Play 25 games", "Get Hand knife", "played", Knife.HandKnife1 },
        { 6, 25, "Play 25 games", "Get Hand knife", "played", Knife.HandKnife2 },
        { 7, 25, "Complete 25 games", "Get War knife", "won", Knife.WarKnife1 },
    };

    /// <summary>
    /// Gives the expected gain for one lost and one won game with DistinctSlices. "won" ignores the
    /// loss, "played" counts both, and a slice task gains the same amount either way, for example
    /// (26, 26) for Pinapple. An unknown name makes Enum.Parse throw, so a misspelt row fails
    /// instead of passing unnoticed.
    /// </summary>
    private static (int onLoss, int onWin) Increments(string counts) => counts switch
    {
        "won" => (0, 1),
        "played" => (1, 1),
        _ => (Slices(Enum.Parse<Vegetable>(counts)), Slices(Enum.Parse<Vegetable>(counts))),
    };

    [Theory]
    [MemberData(nameof(ItemRows))]
    public void Each_item_row_counts_its_kind_of_game_and_unlocks_its_item(int id, int required, string text, string reward,
        string counts, Vegetable unlocks)
    {
        // Seeding the tasks below this id makes StartContent walk the chain up to this row,
        // leaving it the active, incomplete one.
        StoreCompleted(knifeTable: false, id);
        f.StartContent();
        var task = VegetableTaskProperties.tasks[id];
        Assert.Equal((required, text, reward), (task.eventsRequired, task.taskDescription, task.rewardDescription));
        // Id 16 is the last item task, so it has no successor to check.
        AssertRowCountsAndCompletes(task, counts, id < 16 ? VegetableTaskProperties.tasks[id + 1] : null);

        // Seeding has already unlocked the rewards of lower ids, and the taskId filter drops
        // those. What remains must be just this row's reward, which also shows that completing the
        // row did not unlock the next one.
        var unlocked = VegetableProperties.vegetables.Values.Where(v => !v.isLocked.Value && v.taskId >= id).Select(v => v.vegetable);
        Assert.Equal([unlocks], unlocked);
        Assert.Equal(id, VegetableProperties.vegetables[unlocks].taskId);
    }

    [Theory]
    [MemberData(nameof(KnifeRows))]
    public void Each_knife_row_counts_its_kind_of_game_and_unlocks_its_knife(int id, int required, string text, string reward,
        string counts, Knife unlocks)
    {
        StoreCompleted(knifeTable: true, id);
        f.StartContent();
        var task = KnifeTaskProperties.tasks[id];
        Assert.Equal((required, text, reward), (task.eventsRequired, task.taskDescription, task.rewardDescription));
        // Id 7 is the last knife task and passes null as its successor.
        AssertRowCountsAndCompletes(task, counts, id < 7 ? KnifeTaskProperties.tasks[id + 1] : null);

        var unlocked = KnifeProperties.knifes.Values.Where(k => !k.isLocked.Value && k.taskId >= id).Select(k => k.knife);
        Assert.Equal([unlocks], unlocked);
        Assert.Equal(id, KnifeProperties.knifes[unlocks].taskId);
    }

    /// <summary>
    /// Expects a freshly started table in which the given task is the current one of its chain. It
    /// plays one loss and one win, then completes the task if those games did not, and leaves it
    /// completed for the caller's unlock checks.
    /// </summary>
    private void AssertRowCountsAndCompletes(Task task, string counts, Task? next)
    {
        Assert.True(task.isActive);
        Assert.False(task.isCompleted);
        // A null successor counts as inactive here and as active in the last assertion, so the
        // final row of a table passes both checks.
        Assert.False(next?.isActive ?? false);
        // Task 0 of the other table and this row: nothing else listens.
        Assert.Equal(2, UnifiedEvents.onGameOver.Count);

        // The loss comes first, so that a "won" task shows a gain of 0 before the win adds 1.
        var (onLoss, onWin) = Increments(counts);
        GameFixture.Lose(DistinctSlices());
        Assert.Equal(onLoss, task.triggeredEvents.Value);
        Assert.True(task.isSeen.Value);
        GameFixture.Win(DistinctSlices());
        Assert.Equal(onLoss + onWin, task.triggeredEvents.Value);

        // Only short tasks finish within the two games: item task 0 needs one win and is already
        // complete. The others are set straight to their requirement, which takes the completion
        // path without playing up to 100 games.
        if (!task.isCompleted) task.setTaskCount(task.eventsRequired);

        // The flag was true after the loss, so false here shows that completion itself marks the
        // task as not yet seen.
        Assert.False(task.isSeen.Value);
        Assert.True(next?.isActive ?? true);
    }

    /// <summary>
    /// One listener per table makes two; a later task that subscribed before its turn would raise
    /// this count.
    /// </summary>
    [Fact]
    public void Fresh_install_activates_only_task_zero_of_each_table_with_its_listener()
    {
        f.StartContent();

        Assert.Equal([0], VegetableTaskProperties.tasks.Values.Where(t => t.isActive).Select(t => t.id));
        Assert.Equal([0], KnifeTaskProperties.tasks.Values.Where(t => t.isActive).Select(t => t.id));
        Assert.Equal(2, UnifiedEvents.onGameOver.Count);
        Assert.Equal(Vegetable.Pinapple, VegetablePurchaseManager.getActiveTaskVegetable());
        Assert.Equal(Knife.KichenKnife2, KnifePurchaseManager.getActiveTaskVegetable());
    }

    [Fact]
    public void Stored_counters_of_tasks_zero_to_four_leave_task_five_the_only_one_counting()
    {
        // With tasks 0 to 4 stored as complete in both tables, activation passes through them and
        // stops at task 5.
        StoreCompleted(knifeTable: false, 5);
        StoreCompleted(knifeTable: true, 5);

        f.StartContent();

        foreach (var tasks in new[] { VegetableTaskProperties.tasks, KnifeTaskProperties.tasks })
            Assert.Equal([0, 1, 2, 3, 4, 5], tasks.Values.Where(t => t.isActive).Select(t => t.id));
        // Six tasks per table are active but only the incomplete one listens, so being active does
        // not by itself mean that a task counts games.
        Assert.Equal(2, UnifiedEvents.onGameOver.Count);

        // A single loss tells the two task 5 rows apart: the item row counts wins and stays at 0,
        // the knife row counts games played and goes to 1.
        GameFixture.Lose();
        Assert.Equal(0, VegetableTaskProperties.tasks[5].triggeredEvents.Value); // "Complete 5 Games."
        Assert.Equal(1, KnifeTaskProperties.tasks[5].triggeredEvents.Value);     // "Play 25 games"
        Assert.Equal(ItemRequired[4], VegetableTaskProperties.tasks[4].triggeredEvents.Value);
    }

    [Fact]
    public void With_both_chains_complete_every_task_is_active_and_nothing_listens()
    {
        // The numbers are the full lengths of the tables, 17 item tasks and 8 knife tasks.
        StoreCompleted(knifeTable: false, 17);
        StoreCompleted(knifeTable: true, 8);

        f.StartContent();

        Assert.All(VegetableTaskProperties.tasks.Values, t => Assert.True(t.isActive && t.isCompleted));
        Assert.All(KnifeTaskProperties.tasks.Values, t => Assert.True(t.isActive && t.isCompleted));
        Assert.Equal(0, UnifiedEvents.onGameOver.Count);
        // Mix is the answer when no item task is left to work on.
        Assert.Equal(Vegetable.Mix, VegetablePurchaseManager.getActiveTaskVegetable());
    }

    [Fact]
    public void A_task_activated_inside_a_game_over_counts_from_the_next_game()
    {
        f.StartContent();

        GameFixture.Lose((Vegetable.Pinapple, 30));
        Assert.Equal(0, VegetableTaskProperties.tasks[0].triggeredEvents.Value);

        // The win completes row 0, which activates row 1 while the same event is still being
        // raised. Row 1 must not pick up the 30 Pinapple slices of that game, so its counter stays
        // at 0.
        GameFixture.Win((Vegetable.Pinapple, 30));
        var row0 = VegetableTaskProperties.tasks[0];
        var row1 = VegetableTaskProperties.tasks[1];
        Assert.True(row0.isCompleted);
        Assert.False(row0.isSeen.Value);
        Assert.False(VegetableProperties.vegetables[Vegetable.Pinapple].isLocked.Value);
        Assert.True(row1.isActive);
        Assert.Equal(0, row1.triggeredEvents.Value);

        // The next game is the first one row 1 counts. Row 0 has finished and stays at 1.
        GameFixture.Lose((Vegetable.Pinapple, 30));
        Assert.Equal(30, row1.triggeredEvents.Value);
        Assert.Equal(1, row0.triggeredEvents.Value);
    }

    [Fact]
    public void A_slice_row_that_gets_more_than_it_lacks_stores_the_overshoot_and_completes_once()
    {
        StoreCompleted(knifeTable: false, 1);
        // Two slices short of 200, so the first game of 7 takes the counter to 205 and completes
        // the task. The second game must add nothing.
        f.Store.SetText("te_1", "198");
        f.StartContent();
        var completions = 0;
        UnifiedEvents.onTaskComplete.AddListener(_ => completions++);

        // Losses keep the completion count clear of other tasks, since item task 2 and knife task
        // 0 advance on wins only.
        GameFixture.Lose((Vegetable.Pinapple, 7));
        GameFixture.Lose((Vegetable.Pinapple, 7));

        Assert.Equal("205", f.Text("te_1"));
        Assert.Equal(1, completions);
        Assert.False(VegetableProperties.vegetables[Vegetable.Goldbar].isLocked.Value);
    }

    [Fact]
    public void A_total_slice_level_advances_no_slice_row_whatever_was_cut()
    {
        // Three completed tasks bring both chains to task 3, and each of those counts Carrot
        // slices. A tally under Mix must not be credited to them.
        StoreCompleted(knifeTable: false, 3);
        StoreCompleted(knifeTable: true, 3);
        f.StartContent();

        GameFixture.Win((Vegetable.Mix, 150));

        Assert.Equal(0, VegetableTaskProperties.tasks[3].triggeredEvents.Value);
        Assert.Equal(0, KnifeTaskProperties.tasks[3].triggeredEvents.Value);
    }

    [Fact]
    public void A_tally_without_an_entry_for_the_counted_kind_adds_nothing_and_does_not_throw()
    {
        StoreCompleted(knifeTable: false, 1);
        StoreCompleted(knifeTable: true, 3);
        f.StartContent();

        // Raised directly on the event, so the tallies hold exactly what is written here: first no
        // entry at all, then only Mix. The waiting tasks count Pinapple and Carrot, and a missing
        // entry has to read as zero.
        UnifiedEvents.onGameOver.Raise(new GameOverEventInfo(0, GameOverStatus.Fail, new Dictionary<Vegetable, int>()));
        UnifiedEvents.onGameOver.Raise(new GameOverEventInfo(0, GameOverStatus.Won, new Dictionary<Vegetable, int> { [Vegetable.Mix] = 40 }));

        Assert.Equal(0, VegetableTaskProperties.tasks[1].triggeredEvents.Value);
        Assert.Equal(0, KnifeTaskProperties.tasks[3].triggeredEvents.Value);
        Assert.Empty(f.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Playing_won_games_through_unlocks_every_item_and_knife_in_chain_order()
    {
        f.StartContent();
        // Each game is a win with 50 slices of each item except Mix, so won, played and slice
        // tasks alike advance in each game.
        var everyItem = Enum.GetValues<Vegetable>().Where(v => v != Vegetable.Mix).Select(v => (v, 50)).ToArray();
        var itemOrder = new List<(Vegetable, int)>();
        var knifeOrder = new List<(Knife, int)>();

        // The limit of 1000 games only stops a stalled chain from looping forever; the expected
        // run ends at game 254.
        for (int game = 1; game <= 1000 && (itemOrder.Count < 17 || knifeOrder.Count < 8); game++)
        {
            GameFixture.Win(everyItem);
            // The taskId filter leaves out items that no task unlocks, and the second condition
            // leaves out those recorded in earlier games.
            var newItems = VegetableProperties.vegetables.Values
                .Where(v => !v.isLocked.Value && v.taskId >= 0 && itemOrder.All(o => o.Item1 != v.vegetable)).ToList();
            var newKnives = KnifeProperties.knifes.Values
                .Where(k => !k.isLocked.Value && k.taskId >= 0 && knifeOrder.All(o => o.Item1 != k.knife)).ToList();
            Assert.True(newItems.Count <= 1 && newKnives.Count <= 1, $"game {game} unlocked more than one of a chain");
            itemOrder.AddRange(newItems.Select(v => (v.vegetable, game)));
            knifeOrder.AddRange(newKnives.Select(k => (k.knife, game)));
        }

        Assert.Equal(
            [Vegetable.Pinapple, Vegetable.Goldbar, Vegetable.Watermelon, Vegetable.Strawberry, Vegetable.Donut, Vegetable.Choclatebar,
             Vegetable.GameController, Vegetable.MobilePhone, Vegetable.Tomato, Vegetable.Cucumber, Vegetable.Potato,
             Vegetable.StrawberryCake, Vegetable.CakeSlice, Vegetable.Cookie, Vegetable.PizzaSlice, Vegetable.Apple, Vegetable.DrumStick],
            itemOrder.Select(o => o.Item1));
        // Knives unlock in ascending enum order, and the first knife is skipped because no task
        // rewards it.
        Assert.Equal(Enum.GetValues<Knife>().Skip(1), knifeOrder.Select(o => o.Item1));
        // Each task counts from the game after the one that activated it: 50 slices of each item per game.
        Assert.Equal([1, 5, 7, 12, 16, 21, 36, 61, 69, 73, 77, 80, 84, 134, 144, 154, 254], itemOrder.Select(o => o.Item2));
        // Knife task 3 needs 100 slices at 50 per game, so it takes two games after game 15 and
        // unlocks at 17; task 4 needs 200, takes four more and unlocks at 21.
        Assert.Equal([2, 5, 15, 17, 21, 46, 71, 96], knifeOrder.Select(o => o.Item2));

        // With both chains finished, a further win and loss must not write to the preferences,
        // which would show a task still counting.
        var writes = f.Prefs.TextWrites;
        GameFixture.Win(everyItem);
        GameFixture.Lose(everyItem);
        Assert.Equal(writes, f.Prefs.TextWrites);
        Assert.Empty(f.Log.Messages(LogLevel.Warning));
        Assert.Equal(Vegetable.Mix, VegetablePurchaseManager.getActiveTaskVegetable());
        Assert.Equal(Knife.KichenKnife1, KnifePurchaseManager.getActiveTaskVegetable());
    }
}
