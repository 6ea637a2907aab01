/*
 * Tests how start-up fills the level, item, knife and task tables and which default values it
 * writes to the save. A test prepares stored values, templates or components first, then calls
 * StartContent on its GameFixture, and finally reads the static tables or the stored text. The
 * order matters, because stored flags and registry sprites have to be in place before the rows are
 * built. Other tests pin the data itself, such as row order and level goals, so a deliberate
 * change to a table needs the same change here.
 */
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;
using ChopBelt.Game.progression;

namespace ChopBelt.Game.Tests.content;

public sealed class ContentStartupTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test case, so every case gets
    /// its own fixture, and Dispose releases it afterwards.
    /// </summary>
    private GameFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The picture itself is of no interest: the tests compare sprites by reference or count them.
    /// </summary>
    private static Sprite MakeSprite(string name) => new(name, 8, 8, new GradientRecipe(Color.White, Color.Black));

    // The rows are the one place an item or a knife is stated: one each for every value of the enumerations, one of
    // each kind unlocked from the start, the others unlocked by a chain numbered from 0 without a gap, and every key
    // they store in the save's table.
    [Fact]
    public void Every_item_and_knife_has_one_row_whose_tasks_number_the_chain_and_whose_keys_the_save_knows()
    {
        // Mix is left out because it has no item row of its own; it appears as a level's target.
        // Comparing sorted lists catches a missing row as well as a doubled one.
        Assert.Equal(Enum.GetValues<Vegetable>().Where(v => v != Vegetable.Mix).Order(), VegetableProperties.rows.Select(r => r.vegetable).Order());
        Assert.Equal(Enum.GetValues<Knife>().Order(), KnifeProperties.rows.Select(r => r.knife).Order());
        var itemTasks = VegetableProperties.rows.Select(r => r.taskId).ToList();
        var knifeTasks = KnifeProperties.rows.Select(r => r.taskId).ToList();
        // The id -1 marks the one row open from the start. With 18 items the ids must be exactly
        // -1 to 16, so a gap, a repeat or a second -1 fails.
        Assert.Equal(Enumerable.Range(-1, itemTasks.Count), itemTasks.Order());
        Assert.Equal(Enumerable.Range(-1, knifeTasks.Count), knifeTasks.Order());
        // One task fewer than rows, since the row with -1 has none: 18 items give 17 tasks and 9
        // knives give 8.
        Assert.Equal((itemTasks.Count - 1, knifeTasks.Count - 1), (SaveKeys.ItemTaskCount, SaveKeys.KnifeTaskCount));
        // Gathers the lock key of each row and the two keys of each task, so adding a row without
        // extending the save's table fails below with the key's name.
        var keys = VegetableProperties.rows.Select(r => VegetableProperties.lockKey(r.vegetable))
            .Concat(KnifeProperties.rows.Select(r => KnifeProperties.lockKey(r.knife)))
            .Concat(Enumerable.Range(0, SaveKeys.ItemTaskCount).SelectMany(id => new[] { "te_" + id, "is_" + id }))
            .Concat(Enumerable.Range(0, SaveKeys.KnifeTaskCount).SelectMany(id => new[] { "kte_" + id, "kis_" + id }));
        Assert.All(keys, key => Assert.True(SaveKeys.isKnown(Engine.Storage.PreferenceKind.Text, key), key));
    }

    [Fact]
    public void A_fresh_start_up_stores_every_lock_flag_and_task_entry_with_its_default()
    {
        f.StartContent();

        // Item flags run from vl_1 to vl_18 and knife flags from kl_0 to kl_8; only the first of
        // each starts unlocked. No flag is stored under vl_0.
        Assert.Equal("false", f.Text("vl_1"));
        for (int v = 2; v <= 18; v++) Assert.Equal("true", f.Text("vl_" + v));
        Assert.Equal("<absent>", f.Text("vl_0"));
        Assert.Equal("false", f.Text("kl_0"));
        for (int k = 1; k <= 8; k++) Assert.Equal("true", f.Text("kl_" + k));
        for (int id = 0; id <= 16; id++)
        {
            Assert.Equal("0", f.Text("te_" + id));
            Assert.Equal("true", f.Text("is_" + id));
        }
        for (int id = 0; id <= 7; id++)
        {
            Assert.Equal("0", f.Text("kte_" + id));
            Assert.Equal("true", f.Text("kis_" + id));
        }
        // Two entries for each task and one flag for each item and knife: 34 + 18 + 16 + 9 = 77.
        // The exact total catches a stray key that the checks above would not look at.
        Assert.Equal(17 * 2 + 18 + 8 * 2 + 9, f.Store.TextEntries.Count);
        Assert.Empty(f.Log.Messages(LogLevel.Warning));
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_start_up_builds_levels_item_tasks_items_knife_tasks_then_knives()
    {
        f.StartContent();

        // The level table stores nothing; each later table's first write follows the previous table's last.
        var keys = f.Prefs.WrittenKeys;
        // Both helpers give -1 when no key has the prefix. They match at the start of the key, so
        // "te_" does not pick up "kte_0" and item tasks stay apart from knife tasks.
        int Last(string prefix) => keys.FindLastIndex(k => k.StartsWith(prefix, StringComparison.Ordinal));
        int First(string prefix) => keys.FindIndex(k => k.StartsWith(prefix, StringComparison.Ordinal));
        // Index 0 means that the very first write of the whole start-up is an item task.
        Assert.Equal(0, First("te_"));
        Assert.True(Last("is_") < First("vl_"));
        Assert.True(Last("vl_") < First("kte_"));
        Assert.True(Last("kis_") < First("kl_"));
        Assert.Equal(21, LevelProperties.levelsDetails.Count);
    }

    [Fact]
    public void Starting_again_in_the_same_process_adds_no_rows_writes_nothing_and_checks_analytics_once()
    {
        f.StartContent();
        // Both counts are taken after the first start, as the baseline which the repeated starts
        // must leave unchanged.
        var writes = f.Prefs.TextWrites;
        var listeners = UnifiedEvents.onGameOver.Count;

        // Start-up is repeated in two ways, through a registry started after a scene change and by
        // a direct call, and neither may add to the static tables.
        f.World.LoadScene(ReloadScene(f.World));
        f.StartContent();
        SharedContent.runContentStartup();

        Assert.Equal(writes, f.Prefs.TextWrites);
        Assert.Equal(listeners, UnifiedEvents.onGameOver.Count);
        Assert.Equal((21, 18, 9, 17, 8), (LevelProperties.levelsDetails.Count, VegetableProperties.vegetables.Count,
            KnifeProperties.knifes.Count, VegetableTaskProperties.tasks.Count, KnifeTaskProperties.tasks.Count));
        Assert.Equal(1, GameState.get(f.World).analytics.DependencyChecks);
    }

    /// <summary>
    /// Registers a scene with nothing in it and returns its name, so the call can stand directly
    /// inside LoadScene.
    /// </summary>
    private static string ReloadScene(World world)
    {
        world.RegisterScene("empty", static _ => { });
        return "empty";
    }

    private sealed class TableReader : Component
    {
        /// <summary>
        /// Stays -1 if Start never runs, which tells that case apart from a Start that found an
        /// empty table (0).
        /// </summary>
        public int levelsAtStart = -1;
        public override void Start() => levelsAtStart = LevelProperties.levelsDetails.Count;
    }

    [Fact]
    public void The_registry_starts_before_a_default_order_component_created_ahead_of_it()
    {
        // Created before StartContent on purpose: by creation order this component would start
        // first, so it sees 21 levels only if the registry's start order puts it ahead.
        var reader = f.World.CreateObject("controller").AddComponent<TableReader>();

        f.StartContent();

        Assert.Equal(21, reader.levelsAtStart);
    }

    [Fact]
    public void A_lock_flag_stored_before_launch_survives_the_start_up()
    {
        // These have to be stored before StartContent, because the test is about start-up keeping
        // a value it finds instead of writing its default of "true".
        f.Store.SetText("vl_9", "false");
        f.Store.SetText("kl_2", "false");

        f.StartContent();

        Assert.False(VegetableProperties.vegetables[Vegetable.Goldbar].isLocked.Value);
        Assert.False(KnifeProperties.knifes[Knife.ButcherKnife1].isLocked.Value);
        // The comparison case: nothing was stored for this knife, so it takes the default and
        // stays locked.
        Assert.True(KnifeProperties.knifes[Knife.KichenKnife2].isLocked.Value);
        Assert.Equal("false", f.Text("vl_9"));
    }

    [Fact]
    public void Rows_take_their_sprites_and_templates_from_the_recorded_registry()
    {
        var templates = new Dictionary<string, SceneObject>();
        // Keeps each template under its name so that the rows can later be checked for holding the
        // same object.
        SceneObject Template(string name) => templates[name] = f.World.CreateTemplate(name);
        // The callback fills only some of the registry's fields; the others stay unset, which the
        // Tomato check below relies on.
        var content = f.StartContent(c =>
        {
            c.sprite_mixVegetables = MakeSprite("mix");
            c.sprite_carrot = MakeSprite("carrot");
            c.sprite_pinapple = MakeSprite("pinapple");
            c.sprite_goldbar = MakeSprite("goldbar");
            c.sprite_strawberry = MakeSprite("strawberry");
            c.sprite_warKnife1 = MakeSprite("war");
            c.prefab_Carrot = Template("carrot");
            c.prefab_drumStick = Template("drumstick");
            c.prefab_warKnife1 = Template("war");
            c.prefab_pressuerCooker = Template("cooker");
        });

        Assert.Same(content, Singleton<SharedContent>.instance);
        var carrot = VegetableProperties.vegetables[Vegetable.Carrot];
        Assert.Same(content.sprite_carrot, carrot.image);
        Assert.Same(templates["carrot"], carrot.prefab);
        Assert.Same(templates["drumstick"], VegetableProperties.vegetables[Vegetable.DrumStick].prefab);
        // A template the registry does not have leaves the row in place with a null prefab, and
        // start-up still completes.
        Assert.Null(VegetableProperties.vegetables[Vegetable.Tomato].prefab);
        Assert.Same(content.sprite_warKnife1, KnifeProperties.knifes[Knife.WarKnife1].image);
        Assert.Same(templates["war"], KnifeProperties.knifes[Knife.WarKnife1].prefab);

        var level0 = LevelProperties.levelsDetails[0];
        var mix = Assert.Single(level0.specificVegetables!);
        Assert.Equal((Vegetable.Mix, 50), (mix.vegetable, mix.target));
        Assert.Same(content.sprite_mixVegetables, mix.icon);
        var level17 = LevelProperties.levelsDetails[17].specificVegetables!;
        Assert.Equal([Vegetable.Pinapple, Vegetable.Strawberry, Vegetable.Goldbar], level17.Select(t => t.vegetable));
        // Icons must follow the order of the targets, so each target is paired with its own item's
        // sprite.
        Assert.Equal([content.sprite_pinapple, content.sprite_strawberry, content.sprite_goldbar], level17.Select(t => t.icon));
        Assert.All(LevelProperties.levelsDetails.Values, l => Assert.Same(templates["cooker"], l.cutScene));
    }

    [Fact]
    public void The_catalogs_keep_their_rows_in_registration_order()
    {
        f.StartContent();

        Assert.Equal(
            [Vegetable.Carrot, Vegetable.Pinapple, Vegetable.Goldbar, Vegetable.Watermelon, Vegetable.Strawberry, Vegetable.Donut,
             Vegetable.Choclatebar, Vegetable.GameController, Vegetable.MobilePhone, Vegetable.Tomato, Vegetable.Cucumber,
             Vegetable.Potato, Vegetable.StrawberryCake, Vegetable.CakeSlice, Vegetable.Cookie, Vegetable.PizzaSlice,
             Vegetable.Apple, Vegetable.DrumStick],
            VegetableProperties.vegetables.Keys);
        // Task ids follow the row order, so a row's id is its position counted from 0, less one:
        // Carrot has -1, Pinapple 0 and Goldbar 1. Moving a row therefore also moves its place in
        // the chain.
        Assert.Equal(Enumerable.Range(-1, 18), VegetableProperties.vegetables.Values.Select(v => v.taskId));
        Assert.Equal(
            [ItemType.Vegetable, ItemType.Fruit, ItemType.Jewellery, ItemType.Fruit, ItemType.Fruit, ItemType.Backery,
             ItemType.Backery, ItemType.Electrical, ItemType.Electrical, ItemType.Vegetable, ItemType.Vegetable,
             ItemType.Vegetable, ItemType.Backery, ItemType.Backery, ItemType.Backery, ItemType.Backery, ItemType.Fruit, ItemType.Meat],
            VegetableProperties.vegetables.Values.Select(v => v.type));
        // Knives, unlike items, are registered in the order of their enumeration.
        Assert.Equal(Enum.GetValues<Knife>(), KnifeProperties.knifes.Keys);
        Assert.Equal(Enumerable.Range(-1, 9), KnifeProperties.knifes.Values.Select(k => k.taskId));
        Assert.Equal(Enumerable.Range(0, 21), LevelProperties.levelsDetails.Keys);
    }

    /// <summary>
    /// Each case gives the level index, target type, targets as text, lower and upper strike board
    /// range, and spikesAfter. The text is built in list order, so "Pinapple 100, Carrot 400" would
    /// fail if the two targets changed places.
    /// </summary>
    [Theory]
    [InlineData(0, LevelTargetType.TotalSlices, "Mix 50", 10, 20, -1)]
    [InlineData(1, LevelTargetType.SpecificVegetable, "Carrot 60, Pinapple 40", 8, 18, -1)]
    [InlineData(2, LevelTargetType.SpecificVegetable, "Carrot 100", 8, 16, 15)]
    [InlineData(3, LevelTargetType.TotalSlices, "Mix 150", 8, 20, 10)]
    [InlineData(4, LevelTargetType.SpecificVegetable, "Pinapple 100, Carrot 400", 8, 18, 7)]
    [InlineData(5, LevelTargetType.SpecificVegetable, "Goldbar 500", 8, 18, 7)]
    [InlineData(6, LevelTargetType.TotalSlices, "Mix 700", 8, 18, 7)]
    [InlineData(7, LevelTargetType.SpecificVegetable, "Carrot 90", 8, 18, -1)]
    [InlineData(8, LevelTargetType.SpecificVegetable, "Watermelon 150, Carrot 200", 6, 13, 15)]
    [InlineData(9, LevelTargetType.SpecificVegetable, "Strawberry 60", 8, 13, 10)]
    [InlineData(10, LevelTargetType.SpecificVegetable, "Pinapple 90", 8, 13, 5)]
    [InlineData(11, LevelTargetType.TotalSlices, "Mix 500", 8, 13, 8)]
    [InlineData(12, LevelTargetType.TotalSlices, "Mix 700", 8, 13, 8)]
    [InlineData(13, LevelTargetType.SpecificVegetable, "Watermelon 50", 5, 13, 8)]
    [InlineData(14, LevelTargetType.SpecificVegetable, "Pinapple 50", 5, 13, 20)]
    [InlineData(15, LevelTargetType.TotalSlices, "Mix 600", 5, 13, -1)]
    [InlineData(16, LevelTargetType.SpecificVegetable, "Pinapple 50, Goldbar 50", 5, 13, 20)]
    [InlineData(17, LevelTargetType.SpecificVegetable, "Pinapple 50, Strawberry 50, Goldbar 50", 5, 13, 20)]
    [InlineData(18, LevelTargetType.TotalSlices, "Mix 600", 5, 13, 7)]
    [InlineData(19, LevelTargetType.TotalSlices, "Mix 650", 5, 13, 9)]
    [InlineData(20, LevelTargetType.TotalSlices, "Mix 1000", 5, 13, 9)]
    public void Each_level_row_holds_its_goal_strike_board_range_and_spikes(int index, LevelTargetType type, string targets,
        int strikeMin, int strikeMax, int spikesAfter)
    {
        f.StartContent();

        var level = LevelProperties.levelsDetails[index];
        Assert.Equal(index, level.levelIndex);
        Assert.Equal(type, level.levelTargetType);
        Assert.Equal(targets, string.Join(", ", level.specificVegetables!.Select(t => $"{t.vegetable} {t.target}")));
        Assert.Equal((strikeMin, strikeMax, spikesAfter), (level.strikeboardMinRange, level.strikeboardMaxRange, level.spikesAfter));
        Assert.False(level.hasCutScene);
        // The rows set this themselves; a bare LevelDetail has 3.0, as the next test shows.
        Assert.Equal(2.0f, level.cutSceneDuration);
        Assert.Null(level.itemsTypes);
    }

    [Fact]
    public void A_new_level_row_takes_the_constructor_defaults()
    {
        // Needs no StartContent, since the defaults come from the constructor and not from the
        // tables.
        var detail = new LevelDetail();

        Assert.Equal((false, 3.0f, 0, -1, 5, 10, LevelTargetType.TotalSlices),
            (detail.hasCutScene, detail.cutSceneDuration, detail.levelIndex, detail.spikesAfter,
             detail.strikeboardMinRange, detail.strikeboardMaxRange, detail.levelTargetType));
    }

    [Fact]
    public void A_cloned_registry_has_its_own_decoration_list()
    {
        var template = f.World.CreateTemplate("registry");
        var original = template.AddComponent<SharedContent>();
        original.sprite_decorations.Add(MakeSprite("leaf"));

        // If the clone shared the template's list, adding "stone" would leave two sprites in both;
        // the counts of 1 and 2 show that the list was copied with its "leaf".
        var clone = f.World.Instantiate(template).GetComponent<SharedContent>()!;
        clone.sprite_decorations.Add(MakeSprite("stone"));

        Assert.Single(original.sprite_decorations);
        Assert.Equal(2, clone.sprite_decorations.Count);
        // The singleton must point to the live clone, not to the template it was made from.
        Assert.Same(clone, Singleton<SharedContent>.instance);
    }
}
