/*
 * Counts how often the asset factory given to GameScenes.registerAll is called over one load and
 * one reload of the gameplay scene, expecting two calls, and checks that a null factory is
 * refused.
 */
using ChopBelt.Engine.Core;
using ChopBelt.Game.art;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.Tests.scene;

/// <summary>What a host may choose when it registers the game's scenes.</summary>
public class GameScenesTests
{
    [Fact]
    public void The_scene_is_built_from_the_assets_given_at_registration()
    {
        var world = new World();
        int asked = 0;
        GameScenes.registerAll(world, w => { asked++; return GameArt.get(w).toSceneAssets(); });
        world.LoadScene(GameScenes.Gameplay);
        world.ReloadActiveScene();
        Assert.Equal(2, asked);
        Assert.Throws<ArgumentNullException>(() => GameScenes.registerAll(world, null!));
    }
}
