using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using ChopBelt.Desktop.Feedback;
using ChopBelt.Desktop.Window;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.autoplay;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.scene;
using Raylib_cs;

namespace ChopBelt.Bench;

/// <summary>
/// The whole game under the built-in player, with the belt as busy as the rules allow (15 objects, freed slices
/// falling). Frames of a game under way with no spawn, cut or destroy are "steady"; the rest (including the
/// frame a game ends in, and the menus and popups between games) are counted apart. Four runs:
/// <list type="number">
/// <item>fresh, in this process (JIT): frames 61 to 660 of the first world;</item>
/// <item>fresh, the game as it ships (<c>chopbelt --headless --autoplay --stats</c> as a child): frames 61 to 660;</item>
/// <item>warmed, in this process: after 12,000 frames;</item>
/// <item>drawing included: the same busy game in a window (the game's own host and renderers, a child on a
/// private Xvfb), managed bytes of each frame's input, step, gathering and drawing.</item>
/// </list>
/// <c>frame [frames]</c>, default 30,000 warmed frames.
/// </summary>
internal static class GameFrameBench
{
    private const int SettleFramesAfterEvent = 2;
    private const int FreshFirst = 61, FreshLast = 660;
    private const int WindowWarmUp = 3000, WindowFrames = 6000;
    private static readonly Regex ShippedStats = new(@"median=([0-9.]+)us p99=([0-9.]+)us fps=(\d+) alloc=(\d+)B/frame", RegexOptions.CultureInvariant);
    private static readonly Regex WindowStats = new(@"window: steady=(\d+) steady_bytes_per_frame=([0-9.]+) steady_frames_that_allocated=(\d+) largest=(\d+) other=(\d+) other_bytes_per_frame=([0-9.]+)", RegexOptions.CultureInvariant);

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 30000;

        // Fresh first: this process has run no game code yet.
        var fresh = new Timing();
        var world = BusyWorld(seed: 7);
        for (int f = 1; f <= FreshLast; f++) fresh.Step(world, counted: f >= FreshFirst);
        Console.WriteLine("fresh (this process, JIT), frames 61-660: " + fresh.Summary());

        var shipped = ShippedFresh();
        Console.WriteLine("fresh (the shipped build), frames 61-660: " + shipped.Line);

        world = BusyWorld(seed: 7);
        for (int i = 0; i < 12000; i++) world.Step(); // warm up: JIT, pools and buffers grown, a few games played
        var warmed = new Timing();
        for (int i = 0; i < frames; i++) warmed.Step(world, counted: true);
        Console.WriteLine($"steady frames that allocated: {warmed.SteadyAllocFrames}, largest {warmed.MaxSteadyAlloc} B");
        Console.WriteLine($"frames={frames} steady={warmed.Steady} other={warmed.Other} max_conveyor_objects={warmed.MaxObjects} live_components={world.LiveComponents.Count}");
        Console.WriteLine("warmed, after 12,000 frames: " + warmed.Summary());

        var drawn = DrawnInWindow();
        Console.WriteLine($"drawing included (window, {WindowFrames} frames after {WindowWarmUp}): {drawn}");

        var m = WindowStats.Match(drawn);
        var s = ShippedStats.Match(shipped.Line);
        string steadyDrawn = m.Success ? m.Groups[2].Value : "?";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame: median_us={warmed.Median:0.0} p99_us={warmed.P99:0.0} fps={warmed.Fps:0} steady_bytes_per_frame={warmed.SteadyBytes:0.0} other_bytes_per_frame={warmed.OtherBytes:0.0} fresh_shipped_median_us={(s.Success ? s.Groups[1].Value : "?")} fresh_shipped_p99_us={(s.Success ? s.Groups[2].Value : "?")} fresh_shipped_fps={(s.Success ? s.Groups[3].Value : "?")} fresh_jit_median_us={fresh.Median:0.0} fresh_jit_p99_us={fresh.P99:0.0} fresh_jit_fps={fresh.Fps:0} drawn_steady_bytes_per_frame={steadyDrawn} (targets: median <= 100, p99 <= 500, fps >= 5000, steady 0 B)"));
        return 0;
    }

    /// <summary>The game at seed <paramref name="seed"/> under the built-in player, its conveyor crowded.</summary>
    private static World BusyWorld(int seed, ChopBelt.Engine.Bridge.IHostBridge? bridge = null)
    {
        var prefs = new PreferenceStore(SaveKeys.storeOptions());
        // A bridge that only counts, as a device would: the recording one keeps a log for tests.
        var world = new World(new WorldOptions { Preferences = prefs, Seed = seed, Bridge = bridge ?? new CountingBridge(), Log = new Log() });
        world.Physics.PrepareContacts();
        GameScenes.registerAll(world);
        world.SceneLoaded += _ => crowd();
        world.LoadScene(GameScenes.Gameplay);
        AutoPlayer.attach(world);
        crowd();
        return world;

        void crowd()
        {
            // Tighter spacing so the conveyor reaches its cap of 15 objects.
            var gm = world.FindComponent<GameplayManager>();
            if (gm?.checkPoint != null) gm.checkPoint.LocalPosition = new Vector3(GameplayScene.SpawnX - 0.3f, 0, 0);
        }
    }

    private static (string Line, bool Ok) ShippedFresh()
    {
        var data = Path.Combine(Path.GetTempPath(), "chopbelt-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var psi = new ProcessStartInfo(VirtualScreen.GameExecutable()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "--headless", "--autoplay", "--seed", "7", "--frames", FreshLast.ToString(CultureInfo.InvariantCulture), "--stats", "--data-dir", data })
                psi.ArgumentList.Add(a);
            using var child = new WatchedChild(psi);
            child.WaitForExit(TimeSpan.FromMinutes(2));
            var line = child.Lines.Select(l => l.Line).LastOrDefault(l => l.Contains("headless frames=", StringComparison.Ordinal));
            return line != null ? (line[(line.IndexOf("headless", StringComparison.Ordinal))..], true)
                : ($"no figures (exit {child.ExitCode}): " + string.Join(" | ", child.Lines.Select(l => l.Line)), false);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static string DrawnInWindow()
    {
        using var screen = new VirtualScreen();
        var psi = screen.Child(VirtualScreen.BenchExecutable(), ["frame-window"]);
        using var child = new WatchedChild(psi);
        child.WaitForExit(TimeSpan.FromMinutes(10));
        var line = child.Lines.Select(l => l.Line).LastOrDefault(l => l.StartsWith("window: ", StringComparison.Ordinal));
        return line ?? $"no figures (exit {child.ExitCode}): " + string.Join(" | ", child.Lines.Select(l => l.Line));
    }

    /// <summary>
    /// <c>frame-window</c>, run as a child on the benchmark's Xvfb: the busy game in a small window through the
    /// game's own host, uncapped, every frame's managed bytes (input, step, gathering and drawing) counted by the
    /// step it holds.
    /// </summary>
    public static int RunInWindow(string[] args)
    {
        var shake = new ScreenShake();
        var world = BusyWorld(seed: 7, new DesktopHostBridge(shake));
        var classify = new Timing();
        long last = 0;
        bool started = false;
        var loop = new StepLoop(world, stopAtFrame: WindowWarmUp + WindowFrames);
        loop.Stepped += () =>
        {
            // Every frame from here to the next step: the drawing of this one, then the next one's input and step.
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (!started) { Raylib.SetTargetFPS(0); started = true; }
            if (world.Clock.FrameCount > WindowWarmUp) classify.Add(world, now - last);
            else classify.Track(world);
            last = now;
        };
        var host = new WindowHost(loop, shake, new HostOptions { Width = 320, Height = 180 }, world.Log);
        int code = host.Run();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window: steady={classify.Steady} steady_bytes_per_frame={classify.SteadyBytes:0.0} steady_frames_that_allocated={classify.SteadyAllocFrames} largest={classify.MaxSteadyAlloc} other={classify.Other} other_bytes_per_frame={classify.OtherBytes:0.0}"));
        return code;
    }

    /// <summary>Times frames and sorts them into steady and other by what happened in them.</summary>
    private sealed class Timing
    {
        private readonly List<double> _times = new();
        private readonly Stopwatch _sw = new();
        private long _steadyBytes, _otherBytes;
        private int _sinceEvent = 100;
        private bool _wasPlaying;
        private int _slices;
        private long _created, _destroyed;

        public int Steady, Other, SteadyAllocFrames, MaxObjects;
        public long MaxSteadyAlloc;
        public double Median, P99, Fps;
        public double SteadyBytes => Steady == 0 ? 0 : (double)_steadyBytes / Steady;
        public double OtherBytes => Other == 0 ? 0 : (double)_otherBytes / Other;

        public void Step(World world, bool counted)
        {
            Observe(world);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            _sw.Restart();
            world.Step();
            double us = _sw.Elapsed.TotalMicroseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (!counted) { Track(world); return; }
            _times.Add(us);
            Add(world, allocated);
        }

        /// <summary>Notes the state a frame ends in, without counting the frame.</summary>
        public void Observe(World world)
        {
            var gm = GameplayManager.instance;
            _wasPlaying = gm != null && gm.isGameStarted && !gm.isGameOver;
            _slices = gm == null ? 0 : sum(gm);
            _created = world.ObjectsCreated;
            _destroyed = world.ObjectsDestroyed;
        }

        /// <summary>Follows a frame that just ended without counting it, so the first counted frame knows what came before.</summary>
        public void Track(World world)
        {
            Settled(world);
            Observe(world);
        }

        /// <summary>Whether the frame that just ended was steady play, settled since the last event.</summary>
        private bool Settled(World world)
        {
            var gm = GameplayManager.instance;
            // Steady play: a game under way, in which nothing spawned, was cut or was destroyed. The frame a game
            // ends in (and the menus and popups after it) is not play.
            bool playing = gm != null && gm.isGameStarted && !gm.isGameOver && _wasPlaying;
            bool eventful = !playing || !(_created == world.ObjectsCreated && _destroyed == world.ObjectsDestroyed && sum(gm!) == _slices);
            // A spawn's clones start, and a cut slice first lands, in the frames right after it.
            if (eventful) _sinceEvent = 0; else _sinceEvent++;
            return _sinceEvent > SettleFramesAfterEvent;
        }

        /// <summary>Counts a frame that just ended and allocated <paramref name="allocated"/> bytes.</summary>
        public void Add(World world, long allocated)
        {
            var gm = GameplayManager.instance;
            if (Settled(world))
            {
                Steady++;
                _steadyBytes += allocated;
                if (allocated > 0) { SteadyAllocFrames++; MaxSteadyAlloc = Math.Max(MaxSteadyAlloc, allocated); }
            }
            else
            {
                Other++;
                _otherBytes += allocated;
            }
            if (gm != null) MaxObjects = Math.Max(MaxObjects, gm.conveyorObjects.Count);
            Observe(world);
        }

        public string Summary()
        {
            var sorted = _times.ToArray();
            Array.Sort(sorted);
            double total = sorted.Sum();
            Median = sorted[sorted.Length / 2];
            P99 = sorted[(int)(sorted.Length * 0.99)];
            Fps = sorted.Length / (total / 1e6);
            return string.Create(CultureInfo.InvariantCulture,
                $"median_us={Median:0.0} p99_us={P99:0.0} fps={Fps:0} steady_bytes_per_frame={SteadyBytes:0.0} other_bytes_per_frame={OtherBytes:0.0}");
        }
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
