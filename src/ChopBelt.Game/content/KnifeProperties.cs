using System.Globalization;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.content;

/// <summary>The knife catalog, in registration order, of the running world. Built once per world by <see cref="initialize()"/>.</summary>
public static class KnifeProperties
{
    public static OrderedDictionary<Knife, KnifeInfo> knifes => GameState.current.knifes;

    internal static string lockKey(Knife knife) => SaveKeys.knifeLock[(int)knife];

    public static void initialize() => initialize(GameState.current);

    internal static void initialize(GameState state)
    {
        if (state.knifesBuilt) return;
        state.knifesBuilt = true;
        var c = state.singleton<SharedContent>();
        registerKnife(state, Knife.KichenKnife1, -1, c?.prefab_kichenKnife1, c?.sprite_kichenKnife1, false);
        registerKnife(state, Knife.KichenKnife2, 0, c?.prefab_kichenKnife2, c?.sprite_kichenKnife2, true);
        registerKnife(state, Knife.ButcherKnife1, 1, c?.prefab_butcherKnife1, c?.sprite_butcherKnife1, true);
        registerKnife(state, Knife.ButcherKnife2, 2, c?.prefab_butcherKnife2, c?.sprite_butcherKnife2, true);
        registerKnife(state, Knife.ButcherKnife3, 3, c?.prefab_butcherKnife3, c?.sprite_butcherKnife3, true);
        registerKnife(state, Knife.ButcherKnife4, 4, c?.prefab_butcherKnife4, c?.sprite_butcherKnife4, true);
        registerKnife(state, Knife.HandKnife1, 5, c?.prefab_handKnife1, c?.sprite_handKnife1, true);
        registerKnife(state, Knife.HandKnife2, 6, c?.prefab_handKnife2, c?.sprite_handKnife2, true);
        registerKnife(state, Knife.WarKnife1, 7, c?.prefab_warKnife1, c?.sprite_warKnife1, true);
    }

    private static void registerKnife(GameState state, Knife knife, int taskId, SceneObject? prefab, Sprite? image, bool isLocked) =>
        CatalogRow.register(state, state.knifes, knife, new KnifeInfo(state, knife, taskId, prefab, image, isLocked));
}
