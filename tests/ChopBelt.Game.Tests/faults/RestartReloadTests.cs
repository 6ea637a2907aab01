using System.Runtime.CompilerServices;
using ChopBelt.Engine.Logging;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.progression;
using ChopBelt.Game.Tests.gameplay;

namespace ChopBelt.Game.Tests.faults;

/// <summary>Restart over and over: one live controller, handler lists and memory that do not grow with the reloads.</summary>
[Collection(ProcessMemoryCollection.Name)]
public class RestartReloadTests
{
    private readonly record struct Sample(int FingerDown, int FingerUp, int GameOver, int TaskComplete, int StrikeBoard,
        int Coins, int LiveComponents, int Roots, long LiveObjects, long Memory);

    private static Sample sample(PlayFixture f, bool measureMemory) => new(
        f.World.Touch.OnFingerDown.Count, f.World.Touch.OnFingerUp.Count,
        UnifiedEvents.onGameOver.Count, UnifiedEvents.onTaskComplete.Count, UnifiedEvents.onStrikeWithBoard.Count,
        CoinsManager.updateCoinsAction.Count, f.World.LiveComponents.Count, f.World.RootObjects.Count,
        f.World.ObjectsCreated - f.World.ObjectsDestroyed,
        measureMemory ? settledMemory() : 0);

    private static long settledMemory()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    // Outside the loop so no local keeps the first controller reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference controllerOf(PlayFixture f) => new(f.Game);

    [Fact]
    public void A_thousand_restarts_keep_one_live_controller_and_flat_lists_and_memory()
    {
        using var f = new PlayFixture();
        var firstController = controllerOf(f);
        var oldKnives = new List<KnifeManager>();
        Sample at100 = default, at1000 = default;

        for (int reload = 1; reload <= 1000; reload++)
        {
            var before = f.Game;
            before.Restart();
            f.Frames(1);
            Assert.NotSame(before, f.Game);
            Assert.False(before.IsAlive);
            f.StartGame();

            // A finger reaches the live controller and no unloaded one.
            f.Hold();
            f.Frames(2);
            Assert.True(f.Knife.m_IsCutting, $"the live knife does not cut after reload {reload}");
            foreach (var k in oldKnives) Assert.False(k.m_IsCutting, $"an unloaded knife cut after reload {reload}");
            f.Release();
            f.Frames(1);
            Assert.False(f.Knife.m_IsCutting);
            // A few unloaded scenes kept from the start only, so they weigh the same in both samples.
            if (reload <= 5) oldKnives.Add(f.Knife);

            Assert.Empty(f.Log.Messages(LogLevel.Error));
            f.Log.Clear(); // what is logged must not count as the game's memory

            if (reload == 100) at100 = sample(f, measureMemory: true);
            if (reload == 1000) at1000 = sample(f, measureMemory: true);
        }

        // Handler lists: what the task tables and one scene add, not one more per reload.
        int taskRows = VegetableTaskProperties.tasks.Count + KnifeTaskProperties.tasks.Count;
        Assert.Equal(at100 with { LiveComponents = 0, Roots = 0, LiveObjects = 0, Memory = 0 },
                     at1000 with { LiveComponents = 0, Roots = 0, LiveObjects = 0, Memory = 0 });
        Assert.InRange(at1000.GameOver, 0, taskRows);
        Assert.InRange(at1000.FingerDown, 1, 2);
        Assert.InRange(at1000.FingerUp, 1, 2);
        // The balance's listeners: the controller and the two unlock buttons of one scene.
        Assert.InRange(at1000.Coins, 0, 3);

        // Live objects: the same scene each time (give or take what the belt has brought in a few frames).
        Assert.InRange(at1000.LiveComponents, at100.LiveComponents - 40, at100.LiveComponents + 40);
        Assert.InRange(at1000.LiveObjects, at100.LiveObjects - 20, at100.LiveObjects + 20);
        Assert.Equal(at100.Roots, at1000.Roots);

        // Memory: 900 more reloads may cost no more than a few hundred bytes each.
        Assert.True(at1000.Memory - at100.Memory < 512 * 1024,
            $"memory grew from {at100.Memory / 1024} KB after 100 reloads to {at1000.Memory / 1024} KB after 1000");
        Assert.False(firstController.IsAlive, "the first scene's controller is still reachable after 1000 reloads");
        GC.KeepAlive(oldKnives);
    }
}
