/*
 * Fills the level table held in a GameState, so each state has its own and this class keeps none.
 * A guarded pass in initialize states every level as one call to level, which turns the numbers
 * into a LevelDetail, looks up the target icons in SharedContent and hands the result to register.
 * Reading levelsDetails does not start that pass, so initialize has to run first.
 */
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.content;

/// <summary>The level table of the running world, levels 0 to 20 in order. Built once per world by <see cref="initialize()"/>.</summary>
public static class LevelProperties
{
    /// <summary>
    /// Looks up the current state on each read, so a reference kept across a change of
    /// GameState.current still points at the earlier state's table.
    /// </summary>
    public static OrderedDictionary<int, LevelDetail> levelsDetails => GameState.current.levelsDetails;

    public static void initialize() => initialize(GameState.current);

    internal static void initialize(GameState state)
    {
        // A second pass would add level 0 again, and Add throws on a key already present.
        if (state.levelsBuilt) return;
        state.levelsBuilt = true;
        // May be null: the levels are still built with their goals and ranges, but icons and
        // cutscene templates stay null, and a later call returns at the guard without filling them
        // in.
        var c = state.singleton<SharedContent>();
        level(state, c, 0, LevelTargetType.TotalSlices, 10, 20, -1, (Vegetable.Mix, 50));
        level(state, c, 1, LevelTargetType.SpecificVegetable, 8, 18, -1, (Vegetable.Carrot, 60), (Vegetable.Pinapple, 40));
        // The three numbers are strike board minimum, strike board maximum and spike interval:
        // here the next strike board is due after 8 to 15 spawns, as 16 is exclusive, and spikes
        // come after every 15.
        level(state, c, 2, LevelTargetType.SpecificVegetable, 8, 16, 15, (Vegetable.Carrot, 100));
        level(state, c, 3, LevelTargetType.TotalSlices, 8, 20, 10, (Vegetable.Mix, 150));
        level(state, c, 4, LevelTargetType.SpecificVegetable, 8, 18, 7, (Vegetable.Pinapple, 100), (Vegetable.Carrot, 400));
        level(state, c, 5, LevelTargetType.SpecificVegetable, 8, 18, 7, (Vegetable.Goldbar, 500));
        level(state, c, 6, LevelTargetType.TotalSlices, 8, 18, 7, (Vegetable.Mix, 700));
        level(state, c, 7, LevelTargetType.SpecificVegetable, 8, 18, -1, (Vegetable.Carrot, 90));
        level(state, c, 8, LevelTargetType.SpecificVegetable, 6, 13, 15, (Vegetable.Watermelon, 150), (Vegetable.Carrot, 200));
        level(state, c, 9, LevelTargetType.SpecificVegetable, 8, 13, 10, (Vegetable.Strawberry, 60));
        level(state, c, 10, LevelTargetType.SpecificVegetable, 8, 13, 5, (Vegetable.Pinapple, 90));
        level(state, c, 11, LevelTargetType.TotalSlices, 8, 13, 8, (Vegetable.Mix, 500));
        level(state, c, 12, LevelTargetType.TotalSlices, 8, 13, 8, (Vegetable.Mix, 700));
        level(state, c, 13, LevelTargetType.SpecificVegetable, 5, 13, 8, (Vegetable.Watermelon, 50));
        level(state, c, 14, LevelTargetType.SpecificVegetable, 5, 13, 20, (Vegetable.Pinapple, 50));
        level(state, c, 15, LevelTargetType.TotalSlices, 5, 13, -1, (Vegetable.Mix, 600));
        level(state, c, 16, LevelTargetType.SpecificVegetable, 5, 13, 20, (Vegetable.Pinapple, 50), (Vegetable.Goldbar, 50));
        level(state, c, 17, LevelTargetType.SpecificVegetable, 5, 13, 20, (Vegetable.Pinapple, 50), (Vegetable.Strawberry, 50), (Vegetable.Goldbar, 50));
        level(state, c, 18, LevelTargetType.TotalSlices, 5, 13, 7, (Vegetable.Mix, 600));
        level(state, c, 19, LevelTargetType.TotalSlices, 5, 13, 9, (Vegetable.Mix, 650));
        level(state, c, 20, LevelTargetType.TotalSlices, 5, 13, 9, (Vegetable.Mix, 1000));
    }

    private static void level(GameState state, SharedContent? content, int levelIndex, LevelTargetType targetType, int strikeboardMin, int strikeboardMax,
        int spikesAfter, params (Vegetable vegetable, int slices)[] targets)
    {
        var detail = new LevelDetail
        {
            levelIndex = levelIndex,
            levelTargetType = targetType,
            specificVegetables = new List<TargetVegetable>(targets.Length),
        };
        // Argument order becomes display order, so level 17 lists Pinapple, Strawberry, Goldbar.
        foreach (var (vegetable, slices) in targets)
            detail.specificVegetables.Add(new TargetVegetable { vegetable = vegetable, target = slices, icon = iconOf(content, vegetable) });
        if (spikesAfter != -1) detail.spikesAfter = spikesAfter;
        detail.strikeboardMinRange = strikeboardMin;
        detail.strikeboardMaxRange = strikeboardMax;
        detail.hasCutScene = false;
        // Replaces the 3 second default of LevelDetail for every level in the table.
        detail.cutSceneDuration = 2.0f;
        detail.cutScene = content?.prefab_pressuerCooker;
        register(state, detail);
    }

    /// <summary>
    /// Keyed by the level's own index, so each index may be used once, and enumeration follows the
    /// order of the calls in initialize.
    /// </summary>
    private static void register(GameState state, LevelDetail detail) => state.levelsDetails.Add(detail.levelIndex, detail);

    // A target of any item shows the mixed-items icon; one of an item, the item's own.
    private static Sprite? iconOf(SharedContent? c, Vegetable vegetable) =>
        c == null ? null : vegetable == Vegetable.Mix ? c.sprite_mixVegetables : VegetableProperties.rowOf(vegetable)?.image(c);
}
