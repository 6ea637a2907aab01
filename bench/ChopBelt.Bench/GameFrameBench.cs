using System.Diagnostics;
using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.autoplay;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.scene;

namespace ChopBelt.Bench;

/// <summary>
/// The whole game headless under the built-in player, with the belt as busy as the rules allow (15 objects,
/// freed slices falling). Frames with no spawn, cut or destroy are "steady"; the rest are counted apart.
/// </summary>
internal static class GameFrameBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 30000;
        var world = new World(new WorldOptions { Preferences = new PreferenceStore(), Seed = 7 });
        World.Current = world;
        GameScenes.registerAll(world);
        world.SceneLoaded += _ => crowd();
        world.LoadScene(GameScenes.Gameplay);
        AutoPlayer.attach(world);
        crowd();

        void crowd()
        {
            // Tighter spacing so the conveyor reaches its cap of 15 objects.
            var gm = world.FindComponent<GameplayManager>();
            if (gm?.checkPoint != null) gm.checkPoint.LocalPosition = new Vector3(GameplayScene.SpawnX - 0.3f, 0, 0);
        }

        for (int i = 0; i < 3000; i++) world.Step(); // warm up: JIT, pools, first games

        var steady = new List<double>(frames);
        var other = new List<double>(frames);
        var all = new double[frames];
        long steadyBytes = 0, otherBytes = 0;
        int maxObjects = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            var gm = GameplayManager.instance;
            int slicesBefore = gm == null ? 0 : sum(gm);
            long created = world.ObjectsCreated, destroyed = world.ObjectsDestroyed;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            world.Step();
            double us = sw.Elapsed.TotalMicroseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            all[i] = us;
            gm = GameplayManager.instance;
            bool quiet = created == world.ObjectsCreated && destroyed == world.ObjectsDestroyed && gm != null && sum(gm) == slicesBefore;
            if (quiet) { steady.Add(us); steadyBytes += allocated; }
            else { other.Add(us); otherBytes += allocated; }
            if (gm != null) maxObjects = Math.Max(maxObjects, gm.conveyorObjects.Count);
        }
        int sim = 0, sleeping = 0, floor = 0;
        foreach (var c in world.LiveComponents)
            if (c is ChopBelt.Engine.Physics.RigidBody rb && rb.IsSimulated) { sim++; if (rb.IsSleeping) sleeping++; if (rb.Transform.Position.Y < -0.3f) floor++; }
        Console.WriteLine($"simulated={sim} sleeping={sleeping} on_floor={floor}");
        Array.Sort(all);
        double total = 0;
        foreach (var t in all) total += t;
        double median = all[frames / 2], p99 = all[(int)(frames * 0.99)];
        double fps = frames / (total / 1e6);
        Console.WriteLine($"frames={frames} steady={steady.Count} other={other.Count} max_conveyor_objects={maxObjects} live_components={world.LiveComponents.Count}");
        Console.WriteLine($"frame: median_us={median:0.0} p99_us={p99:0.0} fps={fps:0} steady_bytes_per_frame={(steady.Count == 0 ? 0 : (double)steadyBytes / steady.Count):0.0} other_bytes_per_frame={(other.Count == 0 ? 0 : (double)otherBytes / other.Count):0.0}");
        return 0;
    }

    private static int sum(GameplayManager gm)
    {
        int s = 0;
        foreach (var (_, v) in gm.slicesCount) s += v;
        return s;
    }
}
