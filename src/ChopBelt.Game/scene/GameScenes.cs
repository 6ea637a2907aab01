using ChopBelt.Engine.Core;

namespace ChopBelt.Game.scene;

/// <summary>The game's scenes, registered by name.</summary>
public static class GameScenes
{
    public const string Gameplay = "Gameplay";

    public static void registerAll(World world)
    {
        world.RegisterScene(Gameplay, buildGameplay);
    }

    private static void buildGameplay(World world)
    {
        world.CreateObject("Main Camera").AddComponent<ChopBelt.Engine.Rendering.Camera>();
    }
}
