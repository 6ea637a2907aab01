/*
 * Checks the queries that list unlocked items and look up a knife's template. Each test starts the
 * content through the fixture, with or without templates, changes lock values in the catalog rows,
 * and compares what the queries return. The fixture is made anew for each test and disposed after
 * it.
 */
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Logging;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;
using ChopBelt.Game.progression;

namespace ChopBelt.Game.Tests.content;

public sealed class CatalogQueryTests : IDisposable
{
    private readonly GameFixture f = new();
    private SceneObject m_carrot = null!, m_pinapple = null!, m_watermelon = null!, m_knife2 = null!;

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The templates go into the registry through the callback, and the fields keep the same
    /// objects for comparison. Only these four rows get one; the rest stay without.
    /// </summary>
    private void StartWithTemplates() => f.StartContent(c =>
    {
        c.prefab_Carrot = m_carrot = f.World.CreateTemplate("carrot");
        c.prefab_pinapple = m_pinapple = f.World.CreateTemplate("pinapple");
        c.prefab_watermelon = m_watermelon = f.World.CreateTemplate("watermelon");
        c.prefab_kichenKnife2 = m_knife2 = f.World.CreateTemplate("knife2");
    });

    [Fact]
    public void Before_the_start_up_the_item_lists_are_empty()
    {
        Assert.Empty(VegetablePurchaseManager.getAllUnlocked());
        Assert.Empty(VegetablePurchaseManager.getUnlockedOf(ItemType.Vegetable));
    }

    [Fact]
    public void On_a_fresh_store_only_the_carrot_is_unlocked_and_unlocks_show_in_catalog_order()
    {
        StartWithTemplates();

        Assert.Equal([m_carrot], VegetablePurchaseManager.getAllUnlocked());
        Assert.Empty(VegetablePurchaseManager.getUnlockedOf(ItemType.Fruit));

        // Watermelon is unlocked before the pinapple, yet the pinapple is expected first, so the
        // order comes from the catalog and not from the unlocking.
        VegetableProperties.vegetables[Vegetable.Watermelon].isLocked.Value = false;
        VegetableProperties.vegetables[Vegetable.Pinapple].isLocked.Value = false;

        Assert.Equal([m_pinapple, m_watermelon], VegetablePurchaseManager.getUnlockedOf(ItemType.Fruit));
        Assert.Equal([m_carrot, m_pinapple, m_watermelon], VegetablePurchaseManager.getAllUnlocked());
        Assert.Equal([m_carrot], VegetablePurchaseManager.getUnlockedOf(ItemType.Vegetable));
    }

    [Fact]
    public void The_lists_are_new_each_time_and_read_the_lock_values_in_memory()
    {
        StartWithTemplates();
        var first = VegetablePurchaseManager.getAllUnlocked();
        // Emptying the returned list would empty the next answer too if the query handed out a
        // shared one.
        first.Clear();

        f.Store.SetText("vl_16", "false"); // the store alone does not unlock anything

        Assert.Equal([m_carrot], VegetablePurchaseManager.getAllUnlocked());
    }

    [Fact]
    public void Rows_without_templates_are_left_out_of_the_lists()
    {
        // With no templates set, even the carrot, which starts unlocked, must be missing from the
        // list.
        f.StartContent();
        VegetableProperties.vegetables[Vegetable.Pinapple].isLocked.Value = false;

        Assert.Empty(VegetablePurchaseManager.getAllUnlocked());
        Assert.Empty(VegetablePurchaseManager.getUnlockedOf(ItemType.Fruit));
    }

    [Fact]
    public void getKnife_gives_the_row_template_and_null_with_a_warning_for_a_knife_without_a_row()
    {
        StartWithTemplates();

        Assert.Same(m_knife2, KnifePurchaseManager.getKnife(Knife.KichenKnife2));
        // This knife has a row but no template, so it gives null silently. The value 42 has no
        // row, so it alone accounts for the single warning expected below.
        Assert.Null(KnifePurchaseManager.getKnife(Knife.WarKnife1));
        Assert.Null(KnifePurchaseManager.getKnife((Knife)42));
        Assert.Equal(["42 is not registered."], f.Log.Messages(LogLevel.Warning));
    }
}
