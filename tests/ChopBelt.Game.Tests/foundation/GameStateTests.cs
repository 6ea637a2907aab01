using System.Reflection;
using System.Runtime.CompilerServices;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.autoplay;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.progression;
using ChopBelt.Game.Tests.gameplay;

namespace ChopBelt.Game.Tests.foundation;

/// <summary>The game's state belongs to its world: a new world is a fresh install, and an older one keeps its own.</summary>
public class GameStateTests
{
    [Fact]
    public void A_second_world_is_a_fresh_install_while_the_first_keeps_its_balance_level_and_scene()
    {
        using var first = new PlayFixture(seed: 1);
        var results = new List<GameOverEventInfo>();
        UnifiedEvents.onGameOver.AddListener(results.Add);
        AutoPlayer.attach(first.World);
        Assert.True(first.Until(() => results.Count > 0, 20000), "the built-in player finished a game");
        Assert.Equal(GameOverStatus.Won, results[0].wonStatus);
        var firstGame = first.Game;
        double balance = CoinsManager.coins.Value;
        int level = firstGame.levelIndex!.Value;
        Assert.Equal((140.0, 1), (balance, level));
        Assert.False(VegetablePurchaseManager.isLocked(Vegetable.Pinapple));

        // No reset of any kind between the two.
        using var second = new PlayFixture(seed: 1);
        Assert.NotSame(firstGame, second.Game);
        Assert.Equal(0.0, CoinsManager.coins.Value);
        Assert.Equal("0.0", second.Text("c"));
        Assert.Equal(0, second.Game.levelIndex!.Value);
        Assert.True(VegetablePurchaseManager.isLocked(Vegetable.Pinapple));
        Assert.Equal(0, VegetableTaskProperties.tasks[0].triggeredEvents.Value);
        Assert.Equal((21, 18, 9), (LevelProperties.levelsDetails.Count, VegetableProperties.vegetables.Count, KnifeProperties.knifes.Count));
        Assert.DoesNotContain(second.World.LiveComponents.ToArray(), c => c.World != second.World);
        // The first game's handler is not on the second world's event.
        second.StartGame();
        second.Game.gameOver(GameOverStatus.Fail);
        Assert.Single(results);

        // The first world, stepped again, is as its game left it.
        first.Frames(1);
        Assert.Same(firstGame, GameplayManager.instance);
        Assert.True(firstGame.IsAlive);
        Assert.Equal(balance, CoinsManager.coins.Value);
        Assert.Equal(level, firstGame.levelIndex.Value);
        Assert.Equal("140.0", first.Text("c"));
        Assert.False(VegetablePurchaseManager.isLocked(Vegetable.Pinapple));
        Assert.NotNull(first.World.Find("GameController"));
        Assert.Equal(1, VegetableTaskProperties.tasks[0].triggeredEvents.Value);
    }

    [Fact]
    public void Coins_added_in_one_world_are_not_in_the_next_one_made()
    {
        var a = new World(new WorldOptions { Preferences = new PreferenceStore() });
        CoinsManager.addCoins(500);
        var b = new World(new WorldOptions { Preferences = new PreferenceStore() });

        Assert.Equal(0.0, CoinsManager.coins.Value);
        Assert.Equal(500.0, GameState.get(a).coins!.Value);
        Assert.Same(GameState.get(b), GameState.current);
    }

    // What a static holder would share between worlds: a field that can be written, or a collection.
    [Fact]
    public void The_game_keeps_no_state_in_static_fields()
    {
        var allowed = new HashSet<string>
        {
            // Tables from worlds to what belongs to them.
            "ChopBelt.Game.foundation.GameState.s_states",
            "ChopBelt.Game.art.GameArt.s_sets",
            // Art made from fixed recipes, once for the process: every world has the same notes and shapes.
            "ChopBelt.Game.art.MusicLoop.s_shared",
            "ChopBelt.Game.art.ShapeKit.s_shapes",
            "ChopBelt.Game.art.ShapeKit.s_unitMeshes",
            "ChopBelt.Game.art.ShapeKit.s_byContent",
            // The fixed table of stored keys, filled as its declarations are made and never after.
            "ChopBelt.Game.scene.SaveKeys.m_table",
        };
        var found = new List<string>();
        foreach (var type in typeof(GameState).Assembly.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.Contains('<')) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral || field.Name.Contains('<') || field.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
                var t = field.FieldType;
                bool collection = t.IsGenericType && typeof(System.Collections.IEnumerable).IsAssignableFrom(t);
                if (field.IsInitOnly && !collection) continue;
                var name = type.FullName + "." + field.Name;
                if (!allowed.Contains(name)) found.Add(name);
            }
        }
        Assert.True(found.Count == 0, "static state outside GameState: " + string.Join(", ", found));
    }
}
