using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;

namespace ChopBelt.Game.scene;

/// <summary>The game's scenes, registered by name. What a host needs to know of the save is <see cref="foundation.SaveKeys"/>.</summary>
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

    /// <summary>The game's icon at <paramref name="size"/> pixels: a tile, and a picture drawn over it (see <see cref="art.AppIcon"/>).</summary>
    public static (Sprite tile, Sprite picture) appIcon(World world, int size) => ChopBelt.Game.art.AppIcon.layers(world, size);
}
