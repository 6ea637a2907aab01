using System.Globalization;
using System.Text.RegularExpressions;
using ChopBelt.Desktop.Diagnostics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.autoplay;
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
/// CPU time per frame of the game in a 1280x720 window under Xvfb against a plain raylib program drawing the
/// same frames: the game records its frames' draw lists once (<c>--draw-list</c>), a check shows that the
/// replay of the last one gives the game's own screenshot, then the game and the replay each run the frames
/// as children, one after the other, measured the same way from /proc. A window of as many small cubes, each
/// its own DrawMesh, is the second yardstick. <c>window [frames]</c>, default 1200 (20 s at 60 fps).
/// </summary>
internal static class WindowBench
{
    private static readonly Regex Stats = new(@"frames=(\d+) fps=([0-9.]+) step=([0-9.]+)ms draw=([0-9.]+)ms worst=([0-9.]+)ms cpu=([0-9.]+)ms/frame", RegexOptions.CultureInvariant);
    private const double WarmUpSeconds = 5;

    private readonly record struct Figures(double CpuMsPerFrame, double Fps, double InnerCpuMs, double StepMs, double DrawMs, double WorstMs, double AudioMsPerFrame);

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1200;
        var load = SceneLoad.Measure(seed: 1, frames);
        int meshes = (int)Math.Round(load.Meshes);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scene per frame: meshes={load.Meshes:0.0} batches={load.Batches:0.0} sprites={load.Sprites:0.0}"));

        using var screen = new VirtualScreen();
        var work = Path.Combine(Path.GetTempPath(), "chopbelt-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            string count = frames.ToString(CultureInfo.InvariantCulture);
            string[] play = ["--autoplay", "--seed", "1", "--frames", count];
            var list = Path.Combine(work, "frames.drawlist");
            var gameShot = Path.Combine(work, "game.png");
            var replayShot = Path.Combine(work, "replay.png");
            // The recording run: every frame's draw list, and a picture of the last at full resolution.
            run(screen.Child(VirtualScreen.GameExecutable(), [.. play, "--data-dir", Path.Combine(work, "rec"), "--draw-list", list, "--screenshot", gameShot]));
            // The game steps in real time, so a slow frame runs two steps: the list holds the frames drawn.
            int drawn = DrawList.Load(list).Frames.Count;
            run(screen.Child(VirtualScreen.BenchExecutable(), ["bare-window", "--draw-list", list, "--frame", drawn.ToString(CultureInfo.InvariantCulture), "--screenshot", replayShot]));
            var diff = PictureDifference.Compare(gameShot, replayShot);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"picture check (frame {drawn} of {frames} steps): mean difference {diff.MeanDifference:0.00}/255, {diff.ShareOver * 100:0.00}% of pixels differ by more than {diff.Threshold} (allowed {PictureDifference.AllowedShare * 100:0}%): {(diff.Same ? "same picture" : "DIFFERENT")}"));
            if (!diff.Same)
            {
                Console.Error.WriteLine($"the replay does not draw the game's picture; compare {gameShot} and {replayShot}");
                work = ""; // keep the files
                return 1;
            }

            var game = measure(screen.Child(VirtualScreen.GameExecutable(), [.. play, "--stats", "--data-dir", Path.Combine(work, "play")]), "chopbelt: frames=");
            var replay = measure(screen.Child(VirtualScreen.BenchExecutable(), ["bare-window", "--draw-list", list]), "bare: frames=");
            var cubes = measure(screen.Child(VirtualScreen.BenchExecutable(),
                ["bare-window", "--meshes", meshes.ToString(CultureInfo.InvariantCulture), "--frames", count]), "bare: frames=");

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"game: fps={game.Fps:0.0} cpu={game.CpuMsPerFrame:0.00}ms/frame (in-process {game.InnerCpuMs:0.00}, sound thread {game.AudioMsPerFrame:0.00}) step={game.StepMs:0.00}ms gather+draw={game.DrawMs:0.00}ms worst={game.WorstMs:0.0}ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"replay: fps={replay.Fps:0.0} cpu={replay.CpuMsPerFrame:0.00}ms/frame (in-process {replay.InnerCpuMs:0.00}, sound thread {replay.AudioMsPerFrame:0.00}) draw={replay.DrawMs:0.00}ms worst={replay.WorstMs:0.0}ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"cubes: fps={cubes.Fps:0.0} cpu={cubes.CpuMsPerFrame:0.00}ms/frame (in-process {cubes.InnerCpuMs:0.00}) draw={cubes.DrawMs:0.00}ms meshes={meshes}"));
            double ratio = game.CpuMsPerFrame / replay.CpuMsPerFrame;
            bool holds60 = game.Fps >= 59.0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window: game_cpu_ms={game.CpuMsPerFrame:0.00} replay_cpu_ms={replay.CpuMsPerFrame:0.00} ratio={ratio:0.00} (target <= 1.00) game_fps={game.Fps:0.0} holds_60fps={(holds60 ? "yes" : "no")} sound_ms={game.AudioMsPerFrame:0.00} cube_window_cpu_ms={cubes.CpuMsPerFrame:0.00} cube_ratio={game.CpuMsPerFrame / cubes.CpuMsPerFrame:0.00} lp_threads={VirtualScreen.LlvmpipeThreads}"));
            return 0;
        }
        finally
        {
            if (work.Length > 0) try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    // Runs a child to its end; its failure ends the benchmark with what it printed.
    private static void run(System.Diagnostics.ProcessStartInfo psi)
    {
        using var child = new WatchedChild(psi);
        child.WaitForExit(TimeSpan.FromMinutes(5));
        if (child.ExitCode != 0)
            throw new InvalidOperationException($"{psi.FileName} {string.Join(' ', psi.ArgumentList)} failed (exit {child.ExitCode}):\n  " + string.Join("\n  ", child.Lines.Select(l => l.Line)));
    }

    // CPU from /proc between a moment after the warm-up and the end of the frames (its stats line), divided by
    // the frames shown in that span at the rate the child reports.
    private static Figures measure(System.Diagnostics.ProcessStartInfo psi, string statsPrefix)
    {
        double? endCpu = null, endAt = null, endAudio = null;
        string? statsLine = null;
        var sync = new object();
        using var child = new WatchedChild(psi, (at, line) =>
        {
            int i = line.IndexOf(statsPrefix, StringComparison.Ordinal);
            if (i < 0) return;
            lock (sync) { statsLine = line[(i + statsPrefix.Length - "frames=".Length)..]; endAt = at; }
        });
        // The reader thread sees the line first; read the CPU here as soon as it does, while the child still lives.
        // The sound thread may be gone by then: its last reading before the line stands for the end.
        double? startCpu = null, startAt = null, startAudio = null, lastAudio = null;
        var lastAudioRead = System.Diagnostics.Stopwatch.StartNew();
        while (!child.HasExited)
        {
            if (startCpu == null && child.SecondsSinceLaunch >= WarmUpSeconds)
            {
                startAt = child.SecondsSinceLaunch;
                startCpu = child.CpuSeconds();
                startAudio = lastAudio = child.ThreadCpuSeconds(ChopBelt.Desktop.Audio.AlsaAudioOutput.ThreadName);
            }
            lock (sync)
            {
                if (statsLine != null && endCpu == null)
                {
                    endCpu = child.CpuSeconds();
                    endAudio = child.ThreadCpuSeconds(ChopBelt.Desktop.Audio.AlsaAudioOutput.ThreadName) is double a && a >= (lastAudio ?? 0) ? a : lastAudio;
                }
                else if (statsLine == null && startCpu != null && lastAudioRead.ElapsedMilliseconds >= 100)
                {
                    lastAudio = child.ThreadCpuSeconds(ChopBelt.Desktop.Audio.AlsaAudioOutput.ThreadName) ?? lastAudio;
                    lastAudioRead.Restart();
                }
            }
            Thread.Sleep(2);
        }
        child.WaitForExit(TimeSpan.FromSeconds(30));
        var m = statsLine == null ? null : Stats.Match(statsLine);
        if (m == null || !m.Success || startCpu == null || endCpu == null || endAt == null)
            throw new InvalidOperationException($"{psi.FileName} gave no figures (exit {child.ExitCode}):\n  " + string.Join("\n  ", child.Lines.Select(l => l.Line)));
        double g(int k) => double.Parse(m.Groups[k].Value, CultureInfo.InvariantCulture);
        double fps = g(2);
        double spanFrames = fps * (endAt.Value - startAt!.Value);
        double audio = (endAudio ?? 0) - (startAudio ?? 0);
        return new Figures((endCpu.Value - startCpu.Value) * 1000 / spanFrames, fps, g(6), g(3), g(4), g(5), audio * 1000 / spanFrames);
    }
}
