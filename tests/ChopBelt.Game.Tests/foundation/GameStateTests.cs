using System.Reflection;
using System.Runtime.CompilerServices;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Logging;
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

    // The built-in player on a fresh save: its game-over lines and the save it leaves. With a barrier, every step
    // waits for the other thread's, so the two worlds run side by side for the whole game.
    private static (string[] lines, string save) autoplay(int seed, int frames, Barrier? together = null)
    {
        var output = new RecordingOutputSink();
        using var f = new PlayFixture(seed: seed, output: output);
        AutoPlayer.attach(f.World);
        for (int i = 0; i < frames; i++)
        {
            together?.SignalAndWait();
            f.World.Step();
        }
        Assert.Empty(f.Log.Messages(LogLevel.Error));
        var save = string.Join(",", f.Store.TextEntries.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => e.Key + "=" + e.Value));
        return (output.Lines.ToArray(), save);
    }

    [Fact]
    public void Two_worlds_stepped_on_two_threads_play_exactly_as_each_alone()
    {
        const int frames = 5000;
        var alone3 = autoplay(3, frames);
        var alone5 = autoplay(5, frames);
        // Two games each, which tell the seeds apart: a crossed result would show.
        Assert.True(alone3.lines.Length >= 2 && alone5.lines.Length >= 2, "each seed finishes two games");
        Assert.NotEqual(alone3.lines, alone5.lines);

        using var together = new Barrier(2);
        (string[] lines, string save) side3 = default, side5 = default;
        Exception? failed = null;
        var other = new Thread(() =>
        {
            try { side5 = autoplay(5, frames, together); }
            catch (Exception ex) { failed = ex; together.RemoveParticipant(); }
        });
        other.Start();
        try { side3 = autoplay(3, frames, together); }
        finally
        {
            together.RemoveParticipant();
            other.Join();
        }
        Assert.Null(failed);
        Assert.Equal(alone3.lines, side3.lines);
        Assert.Equal(alone3.save, side3.save);
        Assert.Equal(alone5.lines, side5.lines);
        Assert.Equal(alone5.save, side5.save);
    }

    [Fact]
    public void Code_that_holds_its_world_uses_it_while_another_world_runs()
    {
        using var a = new GameFixture();
        a.StartContent();
        var stateA = GameState.get(a.World);
        CoinsManager.addCoins(300);
        var pinappleTask = VegetableTaskProperties.tasks[0];
        var goldbarTask = VegetableTaskProperties.tasks[1];
        var completed = new List<Task>();
        UnifiedEvents.onTaskComplete.AddListener(info => completed.Add(info.task));
        // B is made and started last on this thread: the static-looking names now read B.
        using var b = new GameFixture();
        b.StartContent();
        CoinsManager.addCoins(1000);
        var bSaveBefore = b.Store.TextEntries.ToDictionary();

        // A won game counted by A's task: A's item is unlocked, A's next task is active, A hears it, A's save has it.
        stateA.onGameOver.Raise(new GameOverEventInfo(0, GameOverStatus.Won, GameFixture.Tally()));
        Assert.Equal([pinappleTask], completed);
        Assert.Equal(("1", "false"), (a.Text("te_0"), a.Text("vl_16")));
        Assert.False(stateA.vegetables[Vegetable.Pinapple].isLocked.Value);
        Assert.True(goldbarTask.isActive);
        // A purchase through A's catalog is paid from A's wallet.
        Assert.True(stateA.itemPurchases.purchase(Vegetable.Goldbar, 200, false));
        Assert.Equal((100.0, "100.0"), (stateA.coins!.Value, a.Text("c")));
        Assert.Equal("200", a.Text("te_1"));
        // Warnings of A's tasks and purchases are in A's log.
        a.Log.Clear();
        b.Log.Clear();
        VegetableTaskProperties.tasks[5].incrementTaskCount(1);
        stateA.vegetableTasks.tasks[6].incrementTaskCount(1);
        stateA.itemPurchases.isLocked(Vegetable.Mix);
        Assert.Equal(["task id 6 is not active", "Mix is not registered."], a.Log.Messages(LogLevel.Warning));

        // B: its own warning, and nothing else changed.
        Assert.Equal(["task id 5 is not active"], b.Log.Messages(LogLevel.Warning));
        Assert.Equal(bSaveBefore, b.Store.TextEntries.ToDictionary());
        Assert.Equal(1000.0, CoinsManager.coins.Value);
        Assert.True(VegetablePurchaseManager.isLocked(Vegetable.Pinapple));
        Assert.Equal(0, VegetableTaskProperties.tasks[0].triggeredEvents.Value);
    }

    // What a static holder would share between worlds: a field that can be written (an auto-property's hidden one
    // too), or a collection whose contents can change (an array even when the field is readonly).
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
            "ChopBelt.Game.art.CutSounds.s_clips",
            "ChopBelt.Game.art.CutSounds.s_shortClips",
            "ChopBelt.Game.art.SliceSound.s_takes",
            // The fixed tables of stored keys and of settings, filled as their declarations are made and never after.
            "ChopBelt.Game.foundation.SaveKeys.m_table",
            "ChopBelt.Game.screens.GameSettings.m_all",
        };
        var found = StaticState(typeof(GameState).Assembly).Where(name => !allowed.Contains(name)).ToList();
        Assert.True(found.Count == 0, "static state outside GameState: " + string.Join(", ", found));
    }

    /// <summary>The static fields of <paramref name="assembly"/> that could keep state, by type and field (or property) name.</summary>
    internal static IEnumerable<string> StaticState(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            // Lambdas' and iterators' holders: what they keep is the code's, not a world's.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.Contains('<')) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral) continue;
                if (field.IsInitOnly && !ChangesInside(field.FieldType)) continue;
                yield return type.FullName + "." + PropertyOf(field);
            }
        }
    }

    // An auto-property keeps its value in a hidden field named after it.
    private static string PropertyOf(FieldInfo field) =>
        field.Name.StartsWith('<') && field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)
            ? field.Name[1..field.Name.IndexOf('>')] : field.Name;

    private static bool ChangesInside(Type t) =>
        t != typeof(string) && typeof(System.Collections.IEnumerable).IsAssignableFrom(t)
        && t.Namespace is not ("System.Collections.Immutable" or "System.Collections.Frozen");
}
