using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;
using ChopBelt.Game.progression;
using ChopBelt.Game.Tests.gameplay;
using ChopBelt.Game.Tests.screens;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.Tests.faults;

/// <summary>Stored data that cannot be right is mended at start-up, and each mend is one warning naming the key, the old and the new value.</summary>
public class StoredRepairTests
{
    public static TheoryData<string, string, string?, string> Repairs => new()
    {
        // entries "key=value;..." to store, the key mended, what it held (null: nothing), what it holds after
        { "te_0=1;vl_16=false;te_1=200;vl_9=false;te_2=5;vl_15=true", "te_2", "5", "0" },
        { "vl_9=false;te_1=4", "te_1", "4", "200" },
        { "kl_1=false", "kte_0", null, "2" },
        { "kte_0=2;kl_1=false;kte_1=3;kl_2=false;kte_2=10;kl_3=false;kte_3=500;kl_4=true", "kte_3", "500", "0" },
        { "kl_0=true", "kl_0", "true", "false" },
        { "vl_1=true", "vl_1", "true", "false" },
        { "ln=999", "ln", "999", "20" },
        { "kn=8", "kn", "8", "0" },
        { "kn=42", "kn", "42", "0" },
        { "c=lots", "c", "lots", "0.0" },
        { "ln=2.5", "ln", "2.5", "0" },
    };

    [Theory]
    [MemberData(nameof(Repairs))]
    public void Each_repair_of_a_stored_value_is_one_warning_naming_the_key_and_both_values(string entries, string key, string? before, string after)
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        foreach (var entry in entries.Split(';'))
        {
            var (k, v) = (entry[..entry.IndexOf('=')], entry[(entry.IndexOf('=') + 1)..]);
            store.SetText(k, v);
        }
        using var f = new PlayFixture(store);

        Assert.Equal(after, f.Text(key));
        var warning = Assert.Single(f.Log.Messages(LogLevel.Warning));
        Assert.Contains($"\"{key}\"", warning);
        Assert.Contains(before == null ? "held nothing" : $"held \"{before}\"", warning);
        Assert.Contains($"now \"{after}\"", warning);
    }

    // A setting out of its range is mended to what the game reads it as: the nearest volume, any switch but 0 on, a
    // render scale not offered automatic.
    [Theory]
    [InlineData("sound_volume", 99, 10)]
    [InlineData("sound_volume", -4, 0)]
    [InlineData("music_loop", 2, 1)]
    [InlineData("screen_shake", 7, 1)]
    [InlineData("fullscreen", -1, 1)]
    [InlineData("music_volume", 42, 10)]
    [InlineData("music_volume", -1, 0)]
    [InlineData("chop_mode", 5, 1)]
    [InlineData("hazard_marks", -1, 1)]
    [InlineData("calm_effects", 2, 1)]
    [InlineData("game_speed", 90, 85)]
    [InlineData("game_speed", 10, 70)]
    [InlineData("game_speed", 1000, 100)]
    [InlineData("ui_scale", 300, 150)]
    [InlineData("ui_scale", 110, 100)]
    [InlineData("key_chop", 9999, 32)] // no key has that code: back to Space
    [InlineData("key_menu_select", 0, 257)]
    [InlineData("pad_chop", 14, 7)] // the guide button is the system's
    [InlineData("pad_back", 1, 6)] // the d-pad moves through menus
    [InlineData("pad_pause", 99, 15)]
    [InlineData("render_scale", 60, 0)]
    [InlineData("render_scale", -100, 0)]
    public void A_setting_out_of_range_is_mended_with_one_warning(string key, int stored, int mended)
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        store.SetInt(key, stored);
        using var f = new PlayFixture(store);

        Assert.Equal(mended, store.GetInt(key, -99));
        var warning = Assert.Single(f.Log.Messages(LogLevel.Warning));
        Assert.Contains($"\"{key}\"", warning);
        Assert.Contains($"held \"{stored}\", now \"{mended}\"", warning);
        Assert.True(store.LoadedWithRepairs);
    }

    [Fact]
    public void Two_controls_on_one_key_go_back_to_their_own_keys_with_a_warning_for_each_that_moved()
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        store.SetInt("key_chop", 'K');
        store.SetInt("key_menu_up", 'K');
        store.SetInt("key_pause", 'P'); // moved, and clashing with nothing: still goes back with the rest
        store.SetInt("pad_chop", 8);
        using var f = new PlayFixture(store);

        Assert.Equal((32, 265, 256), (store.GetInt("key_chop", 0), store.GetInt("key_menu_up", 0), store.GetInt("key_pause", 0)));
        Assert.Equal(8, store.GetInt("pad_chop", 0));
        var warnings = f.Log.Messages(LogLevel.Warning).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.All(warnings, w => Assert.Contains("two controls were on one key", w));
        Assert.Equal(32, f.World.Bindings[Engine.Input.BoundInput.FingerKey]);
    }

    [Fact]
    public void A_locked_item_whose_old_shared_counter_was_complete_is_earned_by_its_own_task()
    {
        using var f = new GameFixture();
        foreach (var (k, v) in new[] { ("te_0", "1"), ("vl_16", "false"), ("te_1", "200"), ("vl_9", "false"), ("te_2", "5"), ("vl_15", "true") })
            f.Store.SetText(k, v);
        f.StartContent();

        var watermelon = VegetableProperties.vegetables[Vegetable.Watermelon];
        Assert.True(VegetableTaskProperties.tasks[2].isActive);
        Assert.False(VegetableTaskProperties.tasks[2].isCompleted);
        Assert.Equal(Vegetable.Watermelon, VegetablePurchaseManager.getActiveTaskVegetable());

        GameFixture.Win();
        Assert.True(watermelon.isLocked.Value);
        GameFixture.Win();
        Assert.False(watermelon.isLocked.Value);
        Assert.Equal(Vegetable.Strawberry, VegetablePurchaseManager.getActiveTaskVegetable());
    }

    [Fact]
    public void A_saved_knife_that_is_still_locked_is_not_equipped()
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        store.SetText("kn", "8");
        using var f = new ScreensFixture(store);
        Assert.Equal(Knife.KichenKnife1.ToString(), f.Play.Game.knifeObject!.Name);
        Assert.Equal(0, f.Play.Game.knifeIndex!.Value);

        // The knife screen marks the first knife as in use, and the locked war knife not.
        f.Open(Collection.Knives);
        bool inUse(int cell) => f.Cell(Collection.Knives, cell).Children.ToArray().Single(c => c.Name == "Equipped").SceneObject.ActiveSelf;
        Assert.True(inUse(0));
        Assert.False(inUse(8));
    }
}
