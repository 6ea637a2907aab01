/*
 * Checks buying knives and vegetables: the charge, the lock flag and its saved text, the item's
 * task, and which item is offered next. Coins, locks, tasks and events are static, so every test
 * goes through a GameFixture that is created with the test object and disposed after it. A
 * purchase completes the item's task and activates the following one, and several tests play a win
 * afterwards to see which tasks still count.
 */
using ChopBelt.Engine.Logging;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;
using ChopBelt.Game.progression;

namespace ChopBelt.Game.Tests.progression;

public sealed class PurchaseTests : IDisposable
{
    private readonly GameFixture f = new();
    /// <summary>
    /// Tasks announced through onTaskComplete, kept so that a test can show a purchase announces
    /// none.
    /// </summary>
    private readonly List<Task> m_completedEvents = new();

    /// <summary>
    /// Content is started first, and the log is cleared last so that the exact message checks see
    /// only what the test itself caused.
    /// </summary>
    public PurchaseTests()
    {
        f.StartContent();
        UnifiedEvents.onTaskComplete.AddListener(e => m_completedEvents.Add(e.task));
        f.Log.Clear();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The price is 250: a balance of 249 is refused, exactly 250 is accepted and leaves 0, and 600
    /// leaves 350.
    /// </summary>
    [Theory]
    [InlineData(249.0, false, 249.0, true)]
    [InlineData(250.0, true, 0.0, false)]
    [InlineData(600.0, true, 350.0, false)]
    public void A_knife_costs_its_price_and_a_short_balance_changes_nothing(double balance, bool bought, double left, bool stillLocked)
    {
        CoinsManager.coins.Value = balance;

        Assert.Equal(bought, KnifePurchaseManager.purchase(Knife.KichenKnife2, Constants.KNIFE_PRICE, false));

        Assert.Equal(left, CoinsManager.coins.Value);
        Assert.Equal(stillLocked, KnifePurchaseManager.isLocked(Knife.KichenKnife2));
        Assert.Equal(stillLocked ? "true" : "false", f.Text("kl_1"));
        // tasks[0] belongs to KichenKnife2, so buying that knife activates tasks[1]; a refused
        // purchase leaves it inactive.
        Assert.Equal(bought, KnifeTaskProperties.tasks[1].isActive);
        // The line is logged for refused purchases too, so it is no proof of a sale.
        Assert.Equal(["knife KichenKnife2\nisShortCircut False"], f.Log.Messages(LogLevel.Information));
        Assert.DoesNotContain(f.Log.Messages(LogLevel.Warning), m => m != "First register text, than deregister it.");
    }

    [Fact]
    public void Buying_the_current_item_unlocks_it_forces_its_task_and_moves_the_chain_on_without_the_event()
    {
        CoinsManager.coins.Value = 450;
        var task = VegetableTaskProperties.tasks[0];

        Assert.True(VegetablePurchaseManager.purchase(Vegetable.Pinapple, Constants.VEGETABLE_PRICE, false));

        // 450 less the vegetable price of 200. The save holds the same number as text with one
        // decimal.
        Assert.Equal(250.0, CoinsManager.coins.Value);
        Assert.Equal("250.0", f.Text("c"));
        Assert.Equal("false", f.Text("vl_16"));
        Assert.True(task.isActive && task.isCompleted);
        Assert.Equal(1, task.triggeredEvents.Value);
        Assert.True(task.isSeen.Value);
        Assert.True(VegetableTaskProperties.tasks[1].isActive);
        // A task completed by a purchase skips onTaskComplete, so listeners hear nothing of it.
        Assert.Empty(m_completedEvents);
        Assert.Equal(Vegetable.Goldbar, VegetablePurchaseManager.getActiveTaskVegetable());
        Assert.Equal(["Vegetable Pinapple\nisShortCircut False"], f.Log.Messages(LogLevel.Information));

        // The bought task's listener still runs but counts nothing; the next task counts from the next game.
        GameFixture.Win((Vegetable.Pinapple, 12));
        Assert.Equal((1, 12), (task.triggeredEvents.Value, VegetableTaskProperties.tasks[1].triggeredEvents.Value));
    }

    [Fact]
    public void A_short_circuited_purchase_unlocks_without_a_budget_test_or_a_charge()
    {
        // No coins are set here: the balance is 0, at which an ordinary purchase would be refused.
        Assert.True(KnifePurchaseManager.purchase(Knife.KichenKnife2, Constants.KNIFE_PRICE, true));

        Assert.Equal(0.0, CoinsManager.coins.Value);
        Assert.False(KnifePurchaseManager.isLocked(Knife.KichenKnife2));
        Assert.Equal(["knife KichenKnife2\nisShortCircut True"], f.Log.Messages(LogLevel.Information));
        Assert.Empty(f.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Mix_is_no_item_so_buying_or_asking_about_it_warns_and_charges_nothing()
    {
        CoinsManager.coins.Value = 1000;

        Assert.False(VegetablePurchaseManager.purchase(Vegetable.Mix, Constants.VEGETABLE_PRICE, false));
        // False is also the answer for an item that is not registered, so it does not mean that
        // the item is owned.
        Assert.False(VegetablePurchaseManager.isLocked(Vegetable.Mix));

        // The first two entries come from purchase, the last from isLocked. getTask is called only
        // after this comparison.
        Assert.Equal(
            [(LogLevel.Information, "Vegetable Mix\nisShortCircut False"), (LogLevel.Warning, "Mix is not registered."),
             (LogLevel.Warning, "Mix is not registered.")],
            f.Log.Entries.Select(e => (e.Level, e.Message)));
        Assert.Equal(1000.0, CoinsManager.coins.Value);
        Assert.Null(VegetablePurchaseManager.getTask(Vegetable.Mix));
    }

    [Fact]
    public void Buying_an_unlocked_row_charges_again_and_forces_its_task_again()
    {
        CoinsManager.coins.Value = 1000;
        // Taken before the purchases as the baseline for counting the listeners that task
        // activation adds.
        var listeners = UnifiedEvents.onGameOver.Count;

        Assert.True(KnifePurchaseManager.purchase(Knife.KichenKnife2, Constants.KNIFE_PRICE, false));
        Assert.True(KnifePurchaseManager.purchase(Knife.KichenKnife2, Constants.KNIFE_PRICE, false));
        // KichenKnife1 has no task, yet buying it is charged like the others: 1000 less three
        // times 250 leaves 250.
        Assert.True(KnifePurchaseManager.purchase(Knife.KichenKnife1, Constants.KNIFE_PRICE, false));

        Assert.Equal(250.0, CoinsManager.coins.Value);
        Assert.Equal(4, KnifeTaskProperties.tasks[0].triggeredEvents.Value);
        // The next task was activated once: one more listener, not two.
        Assert.Equal(listeners + 1, UnifiedEvents.onGameOver.Count);
        Assert.Null(KnifePurchaseManager.getTask(Knife.KichenKnife1));
    }

    [Fact]
    public void Buying_a_row_whose_task_is_not_active_yet_moves_past_it_while_the_earlier_task_keeps_counting()
    {
        CoinsManager.coins.Value = 200;

        Assert.True(VegetablePurchaseManager.purchase(Vegetable.Goldbar, Constants.VEGETABLE_PRICE, false));

        var row0 = VegetableTaskProperties.tasks[0];
        var row1 = VegetableTaskProperties.tasks[1];
        Assert.True(row1.isActive && row1.isCompleted);
        // Forcing the task sets its count to 200 although no game has been played.
        Assert.Equal(200, row1.triggeredEvents.Value);
        Assert.True(VegetableTaskProperties.tasks[2].isActive);
        // The offer is still Pinapple, because its task is active and unfinished even though a
        // later row was bought.
        Assert.Equal(Vegetable.Pinapple, VegetablePurchaseManager.getActiveTaskVegetable());

        GameFixture.Win();
        Assert.True(row0.isCompleted);
        Assert.False(VegetablePurchaseManager.isLocked(Vegetable.Pinapple));
        // Goldbar is already owned, so the offer goes from Pinapple straight to Watermelon.
        Assert.Equal(Vegetable.Watermelon, VegetablePurchaseManager.getActiveTaskVegetable());
        Assert.Equal(1, VegetableTaskProperties.tasks[2].triggeredEvents.Value); // active since the purchase, so this win counted
    }

    [Fact]
    public void getTask_finds_the_task_by_the_row_id_and_none_for_the_starting_rows()
    {
        // A task's index is not its item's row id: Pinapple is saved under vl_16 but owns task 0,
        // and KichenKnife2 under kl_1 also owns task 0.
        Assert.Same(VegetableTaskProperties.tasks[16], VegetablePurchaseManager.getTask(Vegetable.DrumStick));
        Assert.Same(KnifeTaskProperties.tasks[7], KnifePurchaseManager.getTask(Knife.WarKnife1));
        Assert.Null(VegetablePurchaseManager.getTask(Vegetable.Carrot));
        Assert.Null(KnifePurchaseManager.getTask(Knife.KichenKnife1));
    }

    [Fact]
    public void With_everything_bought_there_is_nothing_left_to_offer()
    {
        // Covers every row, including those unlocked from the start. The short circuit skips both
        // budget test and charge, so the balance stays 0.
        foreach (var v in VegetableProperties.vegetables.Keys) VegetablePurchaseManager.purchase(v, 0, true);
        foreach (var k in KnifeProperties.knifes.Keys) KnifePurchaseManager.purchase(k, 0, true);

        // Each side has its own answer for nothing left: Mix, which is no item, and KichenKnife1,
        // a starting knife without a task. Neither is an offer.
        Assert.Equal(Vegetable.Mix, VegetablePurchaseManager.getActiveTaskVegetable());
        Assert.Equal(Knife.KichenKnife1, KnifePurchaseManager.getActiveTaskVegetable());
        Assert.Equal(0.0, CoinsManager.coins.Value);
    }
}
