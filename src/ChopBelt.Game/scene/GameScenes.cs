using ChopBelt.Engine.Core;

namespace ChopBelt.Game.scene;

/// <summary>The game's scenes, registered by name.</summary>
public static class GameScenes
{
    public const string Gameplay = "Gameplay";

    /// <summary>Where the scene takes its models, sprites and sounds from.</summary>
    public static Func<World, SceneAssets> assets = w => ChopBelt.Game.art.GameArt.get(w).toSceneAssets();

    public static void registerAll(World world)
    {
        world.RegisterScene(Gameplay, w => GameplayScene.build(w, assets(w)));
    }
}
