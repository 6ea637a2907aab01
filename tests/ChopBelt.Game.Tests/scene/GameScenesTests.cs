using ChopBelt.Engine.Core;
using ChopBelt.Game.art;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.Tests.scene;

/// <summary>What a host must do before the game's scenes load, and what it may choose.</summary>
public class GameScenesTests
{
    [Fact]
    public void A_host_that_set_no_world_gets_a_clear_error()
    {
        var previous = World.Current;
        World.Current = null;
        try
        {
            var world = new World();
            GameScenes.registerAll(world);
            var e = Assert.Throws<InvalidOperationException>(() => world.LoadScene(GameScenes.Gameplay));
            Assert.Contains("World.Current", e.Message);
            Assert.Contains("No world is running", e.Message);
            Assert.Empty(world.RootObjects.ToArray());
        }
        finally
        {
            World.Current = previous;
        }
    }

    [Fact]
    public void A_host_that_set_another_world_gets_a_clear_error()
    {
        var previous = World.Current;
        World.Current = new World();
        try
        {
            var world = new World();
            GameScenes.registerAll(world);
            var e = Assert.Throws<InvalidOperationException>(() => world.LoadScene(GameScenes.Gameplay));
            Assert.Contains("another world", e.Message);
        }
        finally
        {
            World.Current = previous;
        }
    }

    [Fact]
    public void The_scene_is_built_from_the_assets_given_at_registration()
    {
        var world = new World();
        var previous = World.Current;
        World.Current = world;
        try
        {
            GameStatics.resetForTests();
            int asked = 0;
            GameScenes.registerAll(world, w => { asked++; return GameArt.get(w).toSceneAssets(); });
            world.LoadScene(GameScenes.Gameplay);
            world.ReloadActiveScene();
            Assert.Equal(2, asked);
            Assert.Throws<ArgumentNullException>(() => GameScenes.registerAll(world, null!));
        }
        finally
        {
            World.Current = previous;
        }
    }
}
