using ChopBelt.Engine.Logging;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;
using ChopBelt.Game.progression;

namespace ChopBelt.Game.Tests.progression;

/// <summary>Item and knife tasks keep their progress apart, also on saves from before they had separate keys.</summary>
public sealed class TaskKeyTests : IDisposable
{
    private GameFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void On_a_fresh_install_item_task_k_and_knife_task_k_count_and_reload_separately()
    {
        f.StartContent();

        GameFixture.Win();

        Assert.Equal(("1", "1"), (f.Text("te_0"), f.Text("kte_0")));
        Assert.Equal(("false", "true"), (f.Text("is_0"), f.Text("kis_0")));

        f = f.Relaunch();
        f.StartContent();

        var item0 = VegetableTaskProperties.tasks[0];
        var knife0 = KnifeTaskProperties.tasks[0];
        Assert.True(item0.isCompleted);
        Assert.False(item0.isSeen.Value);
        Assert.Equal(1, knife0.triggeredEvents.Value);
        Assert.True(knife0.isActive);
        Assert.False(knife0.isCompleted);
        Assert.True(knife0.isSeen.Value);
        Assert.Equal(Knife.KichenKnife2, KnifePurchaseManager.getActiveTaskVegetable());
        Assert.Equal(Vegetable.Goldbar, VegetablePurchaseManager.getActiveTaskVegetable());
    }

    /// <summary>A save written when both tables shared "te_"/"is_": three knives won, the first two items won.</summary>
    private void StoreSharedKeySave()
    {
        var s = f.Store;
        s.SetText("c", "75.0");
        s.SetText("ln", "6");
        s.SetText("kn", "2");
        for (int id = 0; id <= 16; id++) { s.SetText("te_" + id, "0"); s.SetText("is_" + id, "true"); }
        // The last writer of each shared key won: these do not tell item from knife progress.
        s.SetText("te_0", "3");
        s.SetText("te_1", "4");
        s.SetText("te_2", "1");
        s.SetText("is_1", "false");
        s.SetText("vl_1", "false");
        s.SetText("vl_16", "false"); // Pinapple, item task 0
        for (int v = 2; v <= 18; v++) if (v != 16) s.SetText("vl_" + v, "true");
        s.SetText("kl_0", "false");
        s.SetText("kl_1", "false"); // knife task 0 done
        s.SetText("kl_2", "false"); // knife task 1 done
        for (int k = 3; k <= 8; k++) s.SetText("kl_" + k, "true");
    }

    [Fact]
    public void On_an_existing_install_knife_tasks_start_complete_for_unlocked_knives_and_from_zero_otherwise()
    {
        StoreSharedKeySave();

        f.StartContent();

        Assert.Equal(["2", "3", "0", "0", "0", "0", "0", "0"], Enumerable.Range(0, 8).Select(id => f.Text("kte_" + id)));
        Assert.All(Enumerable.Range(0, 8), id => Assert.Equal("true", f.Text("kis_" + id)));
        Assert.Equal([0, 1, 2], KnifeTaskProperties.tasks.Values.Where(t => t.isActive).Select(t => t.id));
        Assert.Equal(Knife.ButcherKnife2, KnifePurchaseManager.getActiveTaskVegetable());
        // The item chain keeps its own keys and values.
        Assert.Equal(("3", "4", "1", "false"), (f.Text("te_0"), f.Text("te_1"), f.Text("te_2"), f.Text("is_1")));
        Assert.Equal(Vegetable.Goldbar, VegetablePurchaseManager.getActiveTaskVegetable());
        Assert.Equal((75.0, false), (CoinsManager.coins.Value, KnifeProperties.knifes[Knife.ButcherKnife1].isLocked.Value));
        // Each counter carried over is a repair, and says so.
        Assert.Equal(["kte_0", "kte_1"], f.Log.Messages(LogLevel.Warning).Select(m => m.Split('"')[1]));
    }

    [Fact]
    public void A_knife_task_with_its_own_counter_is_left_as_stored()
    {
        StoreSharedKeySave();
        f.Store.SetText("kte_2", "7");
        f.Store.SetText("kis_0", "false");

        f.StartContent();

        Assert.Equal(("2", "3", "7", "false"), (f.Text("kte_0"), f.Text("kte_1"), f.Text("kte_2"), f.Text("kis_0")));
        Assert.Equal(7, KnifeTaskProperties.tasks[2].triggeredEvents.Value);
    }

    [Fact]
    public void An_unlocked_item_whose_shared_counter_was_overwritten_does_not_hold_its_chain_back()
    {
        StoreSharedKeySave();
        f.Store.SetText("vl_9", "false"); // Goldbar, item task 1 (200 slices), while te_1 holds a knife count
        f.Store.SetText("te_0", "0");

        f.StartContent();

        Assert.Equal(("1", "200"), (f.Text("te_0"), f.Text("te_1")));
        Assert.Equal([0, 1, 2], VegetableTaskProperties.tasks.Values.Where(t => t.isActive).Select(t => t.id));
        Assert.Equal(Vegetable.Watermelon, VegetablePurchaseManager.getActiveTaskVegetable());
        Assert.Equal("1", f.Text("te_2")); // a locked item's counter is not touched
    }
}
