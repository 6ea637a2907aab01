/*
 * Fills the running world's item table, tying each sliceable item to its category, task number,
 * template, picture and lock flag. initialize hands every row to registerVegetable, which builds a
 * VegetableInfo and passes it to the shared CatalogRow registration. The VegetableInfo constructor
 * calls lockKey for its storage key, so the two classes depend on each other. SharedContent runs
 * this after the level and item task tables and before the knife ones.
 */
using System.Globalization;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.content;

/// <summary>The item catalog, in registration order, of the running world. Built once per world by <see cref="initialize"/>.</summary>
public static class VegetableProperties
{
    public static OrderedDictionary<Vegetable, VegetableInfo> vegetables => GameState.current.vegetables;

    /// <summary>
    /// Indexed by the item's numeric value, not by its place in the catalog, so reordering the rows
    /// below leaves the keys alone while renumbering the enum moves them.
    /// </summary>
    internal static string lockKey(Vegetable vegetable) => SaveKeys.itemLock[(int)vegetable];

    public static void initialize()
    {
        var state = GameState.current;
        if (state.vegetablesBuilt) return;
        state.vegetablesBuilt = true;
        // With no SharedContent the rows are still registered, only with null templates and
        // pictures, and the flag set above keeps a later call from filling them in.
        var c = Singleton<SharedContent>.instance;
        // Carrot is the only row passed as unlocked, with task -1. The others are locked and
        // number their tasks from 0 in row order, so Pinapple has 0 and DrumStick, the last, 16.
        // Mix has no row, as it only serves as a level target.
        registerVegetable(Vegetable.Carrot, ItemType.Vegetable, -1, c?.prefab_Carrot, c?.sprite_carrot, false);
        registerVegetable(Vegetable.Pinapple, ItemType.Fruit, 0, c?.prefab_pinapple, c?.sprite_pinapple, true);
        registerVegetable(Vegetable.Goldbar, ItemType.Jewellery, 1, c?.prefab_goldbar, c?.sprite_goldbar, true);
        registerVegetable(Vegetable.Watermelon, ItemType.Fruit, 2, c?.prefab_watermelon, c?.sprite_watermelon, true);
        registerVegetable(Vegetable.Strawberry, ItemType.Fruit, 3, c?.prefab_strawberry, c?.sprite_strawberry, true);
        registerVegetable(Vegetable.Donut, ItemType.Backery, 4, c?.prefab_donut, c?.sprite_donut, true);
        registerVegetable(Vegetable.Choclatebar, ItemType.Backery, 5, c?.prefab_choclatebar, c?.sprite_choclatebar, true);
        registerVegetable(Vegetable.GameController, ItemType.Electrical, 6, c?.prefab_gameController, c?.sprite_gameController, true);
        registerVegetable(Vegetable.MobilePhone, ItemType.Electrical, 7, c?.prefab_mobilePhone, c?.sprite_mobilePhone, true);
        registerVegetable(Vegetable.Tomato, ItemType.Vegetable, 8, c?.prefab_Tomato, c?.sprite_tomato, true);
        registerVegetable(Vegetable.Cucumber, ItemType.Vegetable, 9, c?.prefab_cucumber, c?.sprite_cucumber, true);
        registerVegetable(Vegetable.Potato, ItemType.Vegetable, 10, c?.prefab_potato, c?.sprite_potato, true);
        registerVegetable(Vegetable.StrawberryCake, ItemType.Backery, 11, c?.prefab_strawberryCake, c?.sprite_strawberryCake, true);
        registerVegetable(Vegetable.CakeSlice, ItemType.Backery, 12, c?.prefab_cakeSlice, c?.sprite_cakeSlice, true);
        registerVegetable(Vegetable.Cookie, ItemType.Backery, 13, c?.prefab_cookie, c?.sprite_cookie, true);
        registerVegetable(Vegetable.PizzaSlice, ItemType.Backery, 14, c?.prefab_pizzaSlice, c?.sprite_pizzaSlice, true);
        registerVegetable(Vegetable.Apple, ItemType.Fruit, 15, c?.prefab_apple, c?.sprite_apple, true);
        registerVegetable(Vegetable.DrumStick, ItemType.Meat, 16, c?.prefab_drumStick, c?.sprite_drumStick, true);
    }

    /// <summary>
    /// The table is looked up through GameState.current on each call, so the current world must
    /// stay the same while initialize runs.
    /// </summary>
    private static void registerVegetable(Vegetable vegetable, ItemType type, int taskId, SceneObject? prefab, Sprite? image, bool isLocked) =>
        CatalogRow.register(vegetables, vegetable, new VegetableInfo(vegetable, type, taskId, prefab, image, isLocked));
}
