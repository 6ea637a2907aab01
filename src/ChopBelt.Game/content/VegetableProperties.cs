/*
 * Holds the fixed table of items and turns it into a per-world catalog of VegetableInfo rows. The
 * static table is shared by all worlds and stores no sprites or templates, only delegates that
 * point at slots of a SharedContent registry. SharedContent's startup calls initialize with its
 * world's state, after the level and item task tables; initialize resolves those slots and
 * registers one catalog row per table row. The result and the flag that guards against a second
 * build both live in GameState, so each world is built separately. Lookups by rowOf use the static
 * table alone and work before any build.
 */
using System.Collections.Immutable;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.art;
using ChopBelt.Game.foundation;
using ChopBelt.Game.progression;
using static ChopBelt.Game.progression.TaskCounting;

namespace ChopBelt.Game.content;

/// <summary>
/// The item catalog, in registration order, of the running world, built once per world by <see cref="initialize()"/>
/// from <see cref="rows"/>: one row per item, which the item task table, the asset registry's filling, the level
/// goals' icons, the art and the save's lock keys read too.
/// </summary>
public static class VegetableProperties
{
    /// <summary>Every item in catalog order, each with the task of the item chain that unlocks it (ids in the same order).</summary>
    internal static readonly ImmutableArray<ItemRow> rows =
    [
        new(Vegetable.Carrot, ItemType.Vegetable, static c => ref c.sprite_carrot, static c => ref c.prefab_Carrot, ItemModels.Carrot),
        new(Vegetable.Pinapple, ItemType.Fruit, static c => ref c.sprite_pinapple, static c => ref c.prefab_pinapple, ItemModels.Pineapple,
            new(0, 1, "Complete 1 level to unlock Pinapple", "Get Pinapple", WonGames)),
        new(Vegetable.Goldbar, ItemType.Jewellery, static c => ref c.sprite_goldbar, static c => ref c.prefab_goldbar, ItemModels.Goldbar,
            new(1, 200, "Cut 200 slices of Pinapple.", "Get Goldbar", Slices, Vegetable.Pinapple)),
        new(Vegetable.Watermelon, ItemType.Fruit, static c => ref c.sprite_watermelon, static c => ref c.prefab_watermelon, ItemModels.Watermelon,
            new(2, 2, "Complete 2 games", "Get Watermelon", WonGames)),
        new(Vegetable.Strawberry, ItemType.Fruit, static c => ref c.sprite_strawberry, static c => ref c.prefab_strawberry, ItemModels.Strawberry,
            new(3, 250, "Cut 250 slices of Carrot.", "Get Strawberry", Slices, Vegetable.Carrot)),
        new(Vegetable.Donut, ItemType.Backery, static c => ref c.sprite_donut, static c => ref c.prefab_donut, ItemModels.Donut,
            new(4, 200, "Cut 200 slices of Carrot.", "Get Donut", Slices, Vegetable.Carrot)),
        new(Vegetable.Choclatebar, ItemType.Backery, static c => ref c.sprite_choclatebar, static c => ref c.prefab_choclatebar, ItemModels.ChocolateBar,
            new(5, 5, "Complete 5 Games.", "Get Choclate bar", WonGames)),
        new(Vegetable.GameController, ItemType.Electrical, static c => ref c.sprite_gameController, static c => ref c.prefab_gameController, ItemModels.GameController,
            new(6, 15, "Play 15 games.", "Get Game Controller", GamesPlayed)),
        new(Vegetable.MobilePhone, ItemType.Electrical, static c => ref c.sprite_mobilePhone, static c => ref c.prefab_mobilePhone, ItemModels.MobilePhone,
            new(7, 25, "Play 25 games.", "Get Mobile Phone", GamesPlayed)),
        new(Vegetable.Tomato, ItemType.Vegetable, static c => ref c.sprite_tomato, static c => ref c.prefab_Tomato, ItemModels.Tomato,
            new(8, 400, "Cut 400 slices of Watermelon.", "Get Tomato", Slices, Vegetable.Watermelon)),
        new(Vegetable.Cucumber, ItemType.Vegetable, static c => ref c.sprite_cucumber, static c => ref c.prefab_cucumber, ItemModels.Cucumber,
            new(9, 200, "Cut 200 slices of mobile.", "Get Cucumber", Slices, Vegetable.MobilePhone)),
        new(Vegetable.Potato, ItemType.Vegetable, static c => ref c.sprite_potato, static c => ref c.prefab_potato, ItemModels.Potato,
            new(10, 200, "Cut 200 slices of Goldbar.", "Get Potato", Slices, Vegetable.Goldbar)),
        new(Vegetable.StrawberryCake, ItemType.Backery, static c => ref c.sprite_strawberryCake, static c => ref c.prefab_strawberryCake, ItemModels.StrawberryCake,
            new(11, 150, "Cut 150 slices of Carrot.", "Get Strawberry Cake", Slices, Vegetable.Carrot)),
        new(Vegetable.CakeSlice, ItemType.Backery, static c => ref c.sprite_cakeSlice, static c => ref c.prefab_cakeSlice, ItemModels.CakeSlice,
            new(12, 200, "Cut 200 slices of Game Controller.", "Get Cake Slice", Slices, Vegetable.GameController)),
        new(Vegetable.Cookie, ItemType.Backery, static c => ref c.sprite_cookie, static c => ref c.prefab_cookie, ItemModels.Cookie,
            new(13, 50, "Play 50 games.", "Get Cookie", GamesPlayed)),
        new(Vegetable.PizzaSlice, ItemType.Backery, static c => ref c.sprite_pizzaSlice, static c => ref c.prefab_pizzaSlice, ItemModels.PizzaSlice,
            new(14, 10, "Compete 10 games.", "Get Pizza Slice", WonGames)),
        new(Vegetable.Apple, ItemType.Fruit, static c => ref c.sprite_apple, static c => ref c.prefab_apple, ItemModels.Apple,
            new(15, 10, "Compete 10 games.", "Get Apple", WonGames)),
        new(Vegetable.DrumStick, ItemType.Meat, static c => ref c.sprite_drumStick, static c => ref c.prefab_drumStick, ItemModels.DrumStick,
            new(16, 100, "Play 100 games.", "Get Drumstick", GamesPlayed)),
    ];

    /// <summary>
    /// Reads GameState.current on each access, so the dictionary returned changes with the current
    /// world. The table's rows are in it only once initialize has run for that state.
    /// </summary>
    public static OrderedDictionary<Vegetable, VegetableInfo> vegetables => GameState.current.vegetables;

    /// <summary>
    /// The enum's numeric value is the index, so itemLock needs an entry at each item's number.
    /// Renumbering Vegetable would tie items to other items' stored lock flags.
    /// </summary>
    internal static string lockKey(Vegetable vegetable) => SaveKeys.itemLock[(int)vegetable];

    /// <summary>The row of <paramref name="vegetable"/>; null for <see cref="Vegetable.Mix"/>, which is no item.</summary>
    internal static ItemRow? rowOf(Vegetable vegetable)
    {
        // A linear scan in table order where the first match wins: Goldbar, for example, is found
        // at the third row. A second row for the same item would never be returned.
        foreach (var r in rows)
            if (r.vegetable == vegetable) return r;
        // Also reached for any other value without a row, so callers must handle null.
        return null;
    }

    /// <summary>
    /// Builds for the current world, whereas SharedContent's Start passes the state of its own
    /// world.
    /// </summary>
    public static void initialize() => initialize(GameState.current);

    /// <summary>
    /// The world's SharedContent should exist with its slots filled before this runs, because a
    /// later call does not fill in what was missing.
    /// </summary>
    internal static void initialize(GameState state)
    {
        if (state.vegetablesBuilt) return;
        // Set before the loop, so a call that comes back here during registration returns at once.
        // A build that throws part-way is not repeated either.
        state.vegetablesBuilt = true;
        // Without a registry the items are still registered, with null template and icon; the null
        // checks below keep the slot delegates from dereferencing it.
        var c = state.singleton<SharedContent>();
        // Table order decides registration order. Each slot is read here and its present value
        // passed on, not the reference, so this call does not carry over a sprite assigned to the
        // registry later.
        foreach (var r in rows)
            registerVegetable(state, r.vegetable, r.type, r.taskId, c == null ? null : r.prefab(c), c == null ? null : r.image(c), r.locked);
    }

    /// <summary>
    /// Hands the same state to the row and to the registration, so the row's lock flag and the
    /// dictionary belong to one world even when another is current.
    /// </summary>
    private static void registerVegetable(GameState state, Vegetable vegetable, ItemType type, int taskId, SceneObject? prefab, Sprite? image, bool isLocked) =>
        CatalogRow.register(state, state.vegetables, vegetable, new VegetableInfo(state, vegetable, type, taskId, prefab, image, isLocked));
}
