using System.Globalization;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.content;

/// <summary>The item catalog, in registration order, of the running world. Built once per world by <see cref="initialize()"/>.</summary>
public static class VegetableProperties
{
    public static OrderedDictionary<Vegetable, VegetableInfo> vegetables => GameState.current.vegetables;

    internal static string lockKey(Vegetable vegetable) => SaveKeys.itemLock[(int)vegetable];

    public static void initialize() => initialize(GameState.current);

    internal static void initialize(GameState state)
    {
        if (state.vegetablesBuilt) return;
        state.vegetablesBuilt = true;
        var c = state.singleton<SharedContent>();
        registerVegetable(state, Vegetable.Carrot, ItemType.Vegetable, -1, c?.prefab_Carrot, c?.sprite_carrot, false);
        registerVegetable(state, Vegetable.Pinapple, ItemType.Fruit, 0, c?.prefab_pinapple, c?.sprite_pinapple, true);
        registerVegetable(state, Vegetable.Goldbar, ItemType.Jewellery, 1, c?.prefab_goldbar, c?.sprite_goldbar, true);
        registerVegetable(state, Vegetable.Watermelon, ItemType.Fruit, 2, c?.prefab_watermelon, c?.sprite_watermelon, true);
        registerVegetable(state, Vegetable.Strawberry, ItemType.Fruit, 3, c?.prefab_strawberry, c?.sprite_strawberry, true);
        registerVegetable(state, Vegetable.Donut, ItemType.Backery, 4, c?.prefab_donut, c?.sprite_donut, true);
        registerVegetable(state, Vegetable.Choclatebar, ItemType.Backery, 5, c?.prefab_choclatebar, c?.sprite_choclatebar, true);
        registerVegetable(state, Vegetable.GameController, ItemType.Electrical, 6, c?.prefab_gameController, c?.sprite_gameController, true);
        registerVegetable(state, Vegetable.MobilePhone, ItemType.Electrical, 7, c?.prefab_mobilePhone, c?.sprite_mobilePhone, true);
        registerVegetable(state, Vegetable.Tomato, ItemType.Vegetable, 8, c?.prefab_Tomato, c?.sprite_tomato, true);
        registerVegetable(state, Vegetable.Cucumber, ItemType.Vegetable, 9, c?.prefab_cucumber, c?.sprite_cucumber, true);
        registerVegetable(state, Vegetable.Potato, ItemType.Vegetable, 10, c?.prefab_potato, c?.sprite_potato, true);
        registerVegetable(state, Vegetable.StrawberryCake, ItemType.Backery, 11, c?.prefab_strawberryCake, c?.sprite_strawberryCake, true);
        registerVegetable(state, Vegetable.CakeSlice, ItemType.Backery, 12, c?.prefab_cakeSlice, c?.sprite_cakeSlice, true);
        registerVegetable(state, Vegetable.Cookie, ItemType.Backery, 13, c?.prefab_cookie, c?.sprite_cookie, true);
        registerVegetable(state, Vegetable.PizzaSlice, ItemType.Backery, 14, c?.prefab_pizzaSlice, c?.sprite_pizzaSlice, true);
        registerVegetable(state, Vegetable.Apple, ItemType.Fruit, 15, c?.prefab_apple, c?.sprite_apple, true);
        registerVegetable(state, Vegetable.DrumStick, ItemType.Meat, 16, c?.prefab_drumStick, c?.sprite_drumStick, true);
    }

    private static void registerVegetable(GameState state, Vegetable vegetable, ItemType type, int taskId, SceneObject? prefab, Sprite? image, bool isLocked) =>
        CatalogRow.register(state, state.vegetables, vegetable, new VegetableInfo(state, vegetable, type, taskId, prefab, image, isLocked));
}
