using System.Collections.Immutable;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.art;
using ChopBelt.Game.foundation;
using ChopBelt.Game.progression;
using static ChopBelt.Game.progression.TaskCounting;

namespace ChopBelt.Game.content;

/// <summary>
/// The knife catalog, in registration order, of the running world, built once per world by <see cref="initialize()"/>
/// from <see cref="rows"/>: one row per knife, which the knife task table, the asset registry's filling, the art and
/// the save's lock keys read too.
/// </summary>
public static class KnifeProperties
{
    /// <summary>Every knife in catalog order, each with the task of the knife chain that unlocks it (ids in the same order).</summary>
    internal static readonly ImmutableArray<KnifeRow> rows =
    [
        new(Knife.KichenKnife1, static c => ref c.sprite_kichenKnife1, static c => ref c.prefab_kichenKnife1, KnifeModels.ChefKnife),
        new(Knife.KichenKnife2, static c => ref c.sprite_kichenKnife2, static c => ref c.prefab_kichenKnife2, KnifeModels.Santoku,
            new(0, 2, "Complete 2 levels to unlock another kichen knife", "Get Kichen knife", WonGames)),
        new(Knife.ButcherKnife1, static c => ref c.sprite_butcherKnife1, static c => ref c.prefab_butcherKnife1, KnifeModels.Cleaver,
            new(1, 3, "Complete 3 levels to unlock another kichen knife", "Get Butcher's knife", WonGames)),
        new(Knife.ButcherKnife2, static c => ref c.sprite_butcherKnife2, static c => ref c.prefab_butcherKnife2, KnifeModels.ChineseCleaver,
            new(2, 10, "Play 10 games", "Get Butcher's knife", GamesPlayed)),
        new(Knife.ButcherKnife3, static c => ref c.sprite_butcherKnife3, static c => ref c.prefab_butcherKnife3, KnifeModels.DamascusCleaver,
            new(3, 100, "Cut 100 slices of carrot", "Get Butcher's knife", Slices, Vegetable.Carrot)),
        // The text says 100; the row asks for 200.
        new(Knife.ButcherKnife4, static c => ref c.sprite_butcherKnife4, static c => ref c.prefab_butcherKnife4, KnifeModels.MeatCleaver,
            new(4, 200, "Cut 100 slices of pinapple", "Get Butcher's knife", Slices, Vegetable.Pinapple)),
        new(Knife.HandKnife1, static c => ref c.sprite_handKnife1, static c => ref c.prefab_handKnife1, KnifeModels.HuntingKnife,
            new(5, 25, "Play 25 games", "Get Hand knife", GamesPlayed)),
        new(Knife.HandKnife2, static c => ref c.sprite_handKnife2, static c => ref c.prefab_handKnife2, KnifeModels.TantoKnife,
            new(6, 25, "Play 25 games", "Get Hand knife", GamesPlayed)),
        new(Knife.WarKnife1, static c => ref c.sprite_warKnife1, static c => ref c.prefab_warKnife1, KnifeModels.WarKnife,
            new(7, 25, "Complete 25 games", "Get War knife", WonGames)),
    ];

    public static OrderedDictionary<Knife, KnifeInfo> knifes => GameState.current.knifes;

    /// <summary>
    /// The knife's numeric value is the index, so SaveKeys.knifeLock needs an entry at that
    /// position for each registered knife.
    /// </summary>
    internal static string lockKey(Knife knife) => SaveKeys.knifeLock[(int)knife];

    /// <summary>The row of <paramref name="knife"/>; null for a number that is no knife of the catalog.</summary>
    internal static KnifeRow? rowOf(Knife knife)
    {
        foreach (var r in rows)
            if (r.knife == knife) return r;
        return null;
    }

    public static void initialize() => initialize(GameState.current);

    internal static void initialize(GameState state)
    {
        if (state.knifesBuilt) return;
        state.knifesBuilt = true;
        var c = state.singleton<SharedContent>();
        foreach (var r in rows)
            registerKnife(state, r.knife, r.taskId, c == null ? null : r.prefab(c), c == null ? null : r.image(c), r.locked);
    }

    private static void registerKnife(GameState state, Knife knife, int taskId, SceneObject? prefab, Sprite? image, bool isLocked) =>
        CatalogRow.register(state, state.knifes, knife, new KnifeInfo(state, knife, taskId, prefab, image, isLocked));
}
