using ChopBelt.Engine.Core;
using ChopBelt.Game.gameplay;

namespace ChopBelt.Game.scene;

/// <summary>The panels around the game: collection screens, pause and settings, built into the main canvas.</summary>
public static class MenuScreensScene
{
    public static void build(World w, GameplayManager gm, SceneAssets a, SceneObject mainMenu, Transform canvas)
    {
    }
}
