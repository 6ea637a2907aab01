using ChopBelt.Engine.Core;

namespace ChopBelt.Game.scene;

/// <summary>The game's scenes, registered by name. What a host needs to know of the save is <see cref="SaveKeys"/>.</summary>
public static class GameScenes
{
    public const string Gameplay = "Gameplay";

    /// <summary>Registers the scenes, built from the game's own models, sprites and sounds.</summary>
    public static void registerAll(World world) =>
        registerAll(world, static w => ChopBelt.Game.art.GameArt.get(w).toSceneAssets());

    /// <summary>Registers the scenes, built from the assets <paramref name="assets"/> gives for a world.</summary>
    public static void registerAll(World world, Func<World, SceneAssets> assets)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(assets);
        world.RegisterScene(Gameplay, w => GameplayScene.build(w, assets(w)));
    }
}
