using System.Globalization;
using System.Text.RegularExpressions;
using ChopBelt.Desktop.Diagnostics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.autoplay;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;

namespace ChopBelt.Bench;

/// <summary>What the game's renderer meets per frame, counted headless the way it gathers them.</summary>
internal static class SceneLoad
{
    public readonly record struct Load(double Meshes, double Batches, double Sprites);

    /// <summary>Plays <paramref name="frames"/> frames under the built-in player and averages from frame 61 on.</summary>
    public static Load Measure(int seed, int frames)
    {
        var world = new World(new WorldOptions { Preferences = new PreferenceStore(SaveKeys.storeOptions()), Seed = seed });
        GameScenes.registerAll(world);
        world.LoadScene(GameScenes.Gameplay);
        AutoPlayer.attach(world);
        var counter = new Counter();
        long meshes = 0, batches = 0, sprites = 0, counted = 0;
        for (int f = 1; f <= frames; f++)
        {
            world.Step();
            if (f <= 60) continue;
            counter.Clear();
            VisibleScene.Walk(world, counter);
            meshes += counter.Meshes; sprites += counter.Sprites; batches += counter.Keys.Count; counted++;
        }
        return new Load(meshes / (double)counted, batches / (double)counted, sprites / (double)counted);
    }

    // The renderer batches by shape, colour and lighting.
    private sealed class Counter : IVisibleSink
    {
        public readonly HashSet<(MeshShape, Color, bool)> Keys = new();
        public int Meshes, Sprites;

        public void Clear()
        {
            Keys.Clear();
            Meshes = Sprites = 0;
        }

        public void Mesh(MeshRenderer renderer, in System.Numerics.Matrix4x4 world)
        {
            Meshes++;
            Keys.Add((renderer.Shape, renderer.Color, renderer.Unlit));
        }

        public void Sprite(SpriteRenderer renderer, in System.Numerics.Matrix4x4 world) => Sprites++;
        public void Particles(ChopBelt.Engine.Particles.ParticleEffect effect) { }
    }
}

/// <summary>
/// CPU time per frame of the game in a window under Xvfb against a plain raylib program drawing the same frames,
/// at 1280x720, 1920x1080 and 2560x1440: the game records its frames' draw lists once (<c>--draw-list</c>), a check
/// shows that the replay of the last one gives the game's own screenshot, then the game and the replay each run
/// the frames as children, one after the other, measured the same way: the CPU from /proc between the child's
/// "stats begin" line (5 s in) and its figures at the end, divided by the frames it counted in that span. A window
/// of as many small cubes, each its own DrawMesh, is the second yardstick at 1280x720.
/// <c>window [frames] [WxH ...] [--render-scale S]</c>, default 1200 frames (20 s at 60 fps) at the three sizes.
/// </summary>
internal static class WindowBench
{
    private static readonly Regex Stats = new(@"frames=(\d+) fps=([0-9.]+) step=([0-9.]+)ms draw=([0-9.]+)ms worst=([0-9.]+)ms cpu=([0-9.]+)ms/frame.* kept=(\d+) p99=([0-9.]+)ms hitches=(\d+)", RegexOptions.CultureInvariant);
    /// <summary>Steps before the figures start: the first seconds load, bake and compile.</summary>
    public const int WarmUpSteps = 300;

    public readonly record struct Figures(double CpuMsPerFrame, double Fps, double InnerCpuMs, double StepMs, double DrawMs, double WorstMs,
        double AudioMsPerFrame, long Frames, double Seconds, double CpuSeconds, long Kept, double P99Ms, long Hitches, string Intervals);

    public static readonly (int Width, int Height)[] Sizes = [(1280, 720), (1920, 1080), (2560, 1440)];

    public static int Run(string[] args)
    {
        int frames = 1200;
        var sizes = new List<(int, int)>();
        string? scale = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--render-scale" && i + 1 < args.Length) scale = args[++i];
            else if (args[i].Split('x') is [var w, var h] && int.TryParse(w, CultureInfo.InvariantCulture, out var wi) && int.TryParse(h, CultureInfo.InvariantCulture, out var hi)) sizes.Add((wi, hi));
            else if (int.TryParse(args[i], CultureInfo.InvariantCulture, out var n)) frames = n;
            else { Console.Error.WriteLine($"window: unknown argument '{args[i]}'"); return 2; }
        }
        if (sizes.Count == 0) sizes.AddRange(Sizes);
        var load = SceneLoad.Measure(seed: 1, frames);
        int meshes = (int)Math.Round(load.Meshes);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scene per frame: meshes={load.Meshes:0.0} batches={load.Batches:0.0} sprites={load.Sprites:0.0}"));

        using var screen = new VirtualScreen();
        int code = 0;
        foreach (var (width, height) in sizes)
            if (RunAt(screen, frames, width, height, scale, meshes) != 0) code = 1;
        return code;
    }

    private static int RunAt(VirtualScreen screen, int frames, int width, int height, string? scale, int meshes)
    {
        var work = Path.Combine(Path.GetTempPath(), "chopbelt-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        string size = string.Create(CultureInfo.InvariantCulture, $"{width}x{height}");
        try
        {
            string count = frames.ToString(CultureInfo.InvariantCulture);
            var play = new List<string> { "--autoplay", "--seed", "1", "--frames", count, "--window", size };
            if (scale != null) play.AddRange(["--render-scale", scale]);
            var list = Path.Combine(work, "frames.drawlist");
            var gameShot = Path.Combine(work, "game.png");
            var replayShot = Path.Combine(work, "replay.png");
            // The recording run: every frame's draw list, and a picture of the last.
            run(screen.Child(VirtualScreen.GameExecutable(), [.. play, "--data-dir", Path.Combine(work, "rec"), "--draw-list", list, "--screenshot", gameShot]));
            // The game steps in real time, so a slow frame runs two steps: the list holds the frames drawn.
            int drawn = DrawList.Load(list).Frames.Count;
            run(screen.Child(VirtualScreen.BenchExecutable(), ["bare-window", "--draw-list", list, "--frame", drawn.ToString(CultureInfo.InvariantCulture), "--screenshot", replayShot]));
            var diff = PictureDifference.Compare(gameShot, replayShot);
            // Where the game draws its 3D view smaller and stretches it, the check tells how far that picture is from the full one.
            bool stretched = scale != null ? float.Parse(scale, CultureInfo.InvariantCulture) < 1f : width * height >= 1280 * 720 * 3;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{size} picture check (frame {drawn} of {frames} steps): mean difference {diff.MeanDifference:0.00}/255, {diff.ShareOver * 100:0.00}% of pixels differ by more than {diff.Threshold} (allowed {PictureDifference.AllowedShare * 100:0}%): {(diff.Same ? "same picture" : "DIFFERENT")}{(stretched ? " (the game's 3D view stretched)" : "")}"));
            if (!diff.Same && !stretched)
            {
                Console.Error.WriteLine($"the replay does not draw the game's picture; compare {gameShot} and {replayShot}");
                work = ""; // keep the files
                return 1;
            }

            var game = Measure(screen.Child(VirtualScreen.GameExecutable(), [.. play, "--stats", "--stats-from", WarmUpSteps.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(work, "play")]), "chopbelt: ");
            var replay = Measure(screen.Child(VirtualScreen.BenchExecutable(), ["bare-window", "--draw-list", list, "--stats-from", WarmUpSteps.ToString(CultureInfo.InvariantCulture)]), "bare: ");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{size} game: fps={game.Fps:0.0} cpu={game.CpuMsPerFrame:0.00}ms/frame over {game.Frames} counted frames (in-process {game.InnerCpuMs:0.00}, sound thread {game.AudioMsPerFrame:0.00}) step={game.StepMs:0.00}ms gather+draw={game.DrawMs:0.00}ms worst={game.WorstMs:0.0}ms p99={game.P99Ms:0.0}ms hitches={game.Hitches}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{size} replay: fps={replay.Fps:0.0} cpu={replay.CpuMsPerFrame:0.00}ms/frame over {replay.Frames} counted frames (in-process {replay.InnerCpuMs:0.00}, sound thread {replay.AudioMsPerFrame:0.00}) draw={replay.DrawMs:0.00}ms worst={replay.WorstMs:0.0}ms p99={replay.P99Ms:0.0}ms hitches={replay.Hitches}"));
            string cubeFigures = "";
            if (width == VirtualScreen.Width && height == VirtualScreen.Height)
            {
                var cubes = Measure(screen.Child(VirtualScreen.BenchExecutable(),
                    ["bare-window", "--meshes", meshes.ToString(CultureInfo.InvariantCulture), "--frames", count, "--stats-from", WarmUpSteps.ToString(CultureInfo.InvariantCulture)]), "bare: ");
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{size} cubes: fps={cubes.Fps:0.0} cpu={cubes.CpuMsPerFrame:0.00}ms/frame (in-process {cubes.InnerCpuMs:0.00}) draw={cubes.DrawMs:0.00}ms meshes={meshes}"));
                cubeFigures = string.Create(CultureInfo.InvariantCulture, $" cube_window_cpu_ms={cubes.CpuMsPerFrame:0.00} cube_ratio={game.CpuMsPerFrame / cubes.CpuMsPerFrame:0.00}");
            }
            double ratio = game.CpuMsPerFrame / replay.CpuMsPerFrame;
            bool holds60 = game.Fps >= 59.0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window {size}: game_cpu_ms={game.CpuMsPerFrame:0.00} replay_cpu_ms={replay.CpuMsPerFrame:0.00} ratio={ratio:0.00} (target <= 0.60) game_fps={game.Fps:0.0} replay_fps={replay.Fps:0.0} holds_60fps={(holds60 ? "yes" : "no")} sound_ms={game.AudioMsPerFrame:0.00}{cubeFigures} picture={(diff.Same ? "same" : "stretched")} load={Load()} lp_threads={VirtualScreen.LlvmpipeThreads}"));
            return 0;
        }
        finally
        {
            if (work.Length > 0) try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The machine's load average over the last minute, for the figures' context.</summary>
    public static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }

    // Runs a child to its end; its failure ends the benchmark with what it printed.
    internal static void run(System.Diagnostics.ProcessStartInfo psi)
    {
        using var child = new WatchedChild(psi);
        child.WaitForExit(TimeSpan.FromMinutes(10));
        if (child.ExitCode != 0)
            throw new InvalidOperationException($"{psi.FileName} {string.Join(' ', psi.ArgumentList)} failed (exit {child.ExitCode}):\n  " + string.Join("\n  ", child.Lines.Select(l => l.Line)));
    }

    /// <summary>
    /// Runs a child that prints "<paramref name="prefix"/>stats begin" when its figures start and
    /// "<paramref name="prefix"/>frames=..." when they end; the CPU of the whole process (and of its sound thread)
    /// is read from /proc at each, and divided by the frames the child counted between them.
    /// </summary>
    internal static Figures Measure(System.Diagnostics.ProcessStartInfo psi, string prefix)
    {
        string begin = prefix + "stats begin", end = prefix + "frames=", histogram = prefix + "intervals ";
        string intervals = "";
        double? startCpu = null, startAt = null, startAudio = null, endCpu = null, endAt = null, endAudio = null;
        string? statsLine = null;
        var sync = new object();
        WatchedChild? watched = null;
        var ready = new ManualResetEventSlim();
        using var child = watched = new WatchedChild(psi, (at, line) =>
        {
            if (line.Contains(begin, StringComparison.Ordinal))
            {
                ready.Wait();
                lock (sync)
                {
                    startAt = at;
                    startCpu = watched!.CpuSeconds();
                    startAudio = watched.ThreadCpuSeconds(ChopBelt.Desktop.Audio.AlsaAudioOutput.ThreadName);
                }
                return;
            }
            int h = line.IndexOf(histogram, StringComparison.Ordinal);
            if (h >= 0)
            {
                lock (sync) intervals = line[(h + histogram.Length)..];
                return;
            }
            int i = line.IndexOf(end, StringComparison.Ordinal);
            if (i < 0) return;
            ready.Wait();
            lock (sync)
            {
                // Read on the reader's thread as the line arrives, while the child still lives.
                endCpu = watched!.CpuSeconds();
                endAudio = watched.ThreadCpuSeconds(ChopBelt.Desktop.Audio.AlsaAudioOutput.ThreadName);
                endAt = at;
                statsLine = line[(i + prefix.Length)..];
            }
        });
        ready.Set();
        child.WaitForExit(TimeSpan.FromMinutes(10));
        Match? m;
        lock (sync) m = statsLine == null ? null : Stats.Match(statsLine);
        if (m == null || !m.Success || startCpu == null || endCpu == null || endAt == null)
            throw new InvalidOperationException($"{psi.FileName} gave no figures (exit {child.ExitCode}):\n  " + string.Join("\n  ", child.Lines.Select(l => l.Line)));
        double g(int k) => double.Parse(m.Groups[k].Value, CultureInfo.InvariantCulture);
        long counted = long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        double cpu = endCpu.Value - startCpu.Value;
        double audio = (endAudio ?? 0) - (startAudio ?? 0);
        return new Figures(cpu * 1000 / counted, g(2), g(6), g(3), g(4), g(5), Math.Max(0, audio) * 1000 / counted,
            counted, endAt.Value - startAt!.Value, cpu, (long)g(7), g(8), (long)g(9), intervals);
    }
}
