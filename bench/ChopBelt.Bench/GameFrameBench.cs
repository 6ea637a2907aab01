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
/// freed slices falling). Frames of a game under way with no spawn, cut or destroy are "steady"; the rest
/// (including the frame a game ends in, and the menus and popups between games) are counted apart.
/// </summary>
internal static class GameFrameBench
{
    private const int SettleFramesAfterEvent = 2;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 30000;
        var prefs = new PreferenceStore();
        // A bridge that only counts, as a device would: the recording one keeps a log for tests.
        var world = new World(new WorldOptions { Preferences = prefs, Seed = 7, Bridge = new CountingBridge() });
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

        for (int i = 0; i < 12000; i++) world.Step(); // warm up: JIT, pools and buffers grown, a few games played

        var steady = new List<double>(frames);
        var other = new List<double>(frames);
        var all = new double[frames];
        long steadyBytes = 0, otherBytes = 0;
        int sinceEvent = 100;
        bool wasPlaying = false;
        int maxObjects = 0, steadyAllocFrames = 0;
        long maxSteadyAlloc = 0;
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
            // Steady play: a game under way, in which nothing spawned, was cut or was destroyed. The frame a game
            // ends in (and the menus and popups after it) is not play.
            bool playing = gm != null && gm.isGameStarted && !gm.isGameOver && wasPlaying;
            wasPlaying = gm != null && gm.isGameStarted && !gm.isGameOver;
            bool eventful = !playing || !(created == world.ObjectsCreated && destroyed == world.ObjectsDestroyed && sum(gm!) == slicesBefore);
            // A spawn's clones start, and a cut slice first lands, in the frames right after it.
            if (eventful) sinceEvent = 0; else sinceEvent++;
            bool quiet = sinceEvent > SettleFramesAfterEvent;
            if (quiet) { steady.Add(us); steadyBytes += allocated; if (allocated > 0) { steadyAllocFrames++; if (allocated > maxSteadyAlloc) maxSteadyAlloc = allocated; } }
            else { other.Add(us); otherBytes += allocated; }
            if (gm != null) maxObjects = Math.Max(maxObjects, gm.conveyorObjects.Count);
        }
        Array.Sort(all);
        double total = 0;
        foreach (var t in all) total += t;
        double median = all[frames / 2], p99 = all[(int)(frames * 0.99)];
        double fps = frames / (total / 1e6);
        Console.WriteLine($"steady frames that allocated: {steadyAllocFrames}, largest {maxSteadyAlloc} B");
        Console.WriteLine($"frames={frames} steady={steady.Count} other={other.Count} max_conveyor_objects={maxObjects} live_components={world.LiveComponents.Count}");
        Console.WriteLine($"frame: median_us={median:0.0} p99_us={p99:0.0} fps={fps:0} steady_bytes_per_frame={(steady.Count == 0 ? 0 : (double)steadyBytes / steady.Count):0.0} other_bytes_per_frame={(other.Count == 0 ? 0 : (double)otherBytes / other.Count):0.0}");
        return 0;
    }

    private sealed class CountingBridge : ChopBelt.Engine.Bridge.IHostBridge, ChopBelt.Engine.Bridge.IVibratorService
    {
        public long Count;
        public ChopBelt.Engine.Bridge.IVibratorService Vibrator => this;
        public void Vibrate() => Count++;
        public void Vibrate(long milliseconds) => Count++;
        public void Vibrate(long[] pattern, int repeat) => Count++;
        public void Cancel() => Count++;
        public bool HasVibrator() => true;
    }

    private static int sum(GameplayManager gm)
    {
        int s = 0;
        foreach (var (_, v) in gm.slicesCount) s += v;
        return s;
    }
}
