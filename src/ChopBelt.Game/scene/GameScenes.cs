using ChopBelt.Engine.Core;
using ChopBelt.Game.content;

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
        // Sprites and templates are filled in once the art exists; the catalogs accept empty slots.
        world.CreateObject("SharedContent").AddComponent<SharedContent>();
        world.CreateObject("GameStart").AddComponent<PlaceholderGameStart>();
    }
}
