using System.Globalization;
using ChopBelt.Desktop.Diagnostics;

namespace ChopBelt.Bench;

/// <summary>
/// How evenly frames come over a long run: the game under the built-in player in a 1280x720 window for
/// <c>pacing [seconds]</c> (default 300) against the replay of its first 1200 drawn frames, looped for as long,
/// one after the other: intervals between frames over 25 ms per minute, and the 99th percentile interval, each
/// counted by the child from 5 s in.
/// </summary>
internal static class PacingBench
{
    public static int Run(string[] args)
    {
        int seconds = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var s) ? s : 300;
        using var screen = new VirtualScreen();
        var work = Path.Combine(Path.GetTempPath(), "chopbelt-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            string from = WindowBench.WarmUpSteps.ToString(CultureInfo.InvariantCulture);
            string steps = (WindowBench.WarmUpSteps + seconds * 60).ToString(CultureInfo.InvariantCulture);
            var list = Path.Combine(work, "frames.drawlist");
            WindowBench.run(screen.Child(VirtualScreen.GameExecutable(), ["--autoplay", "--seed", "1", "--frames", "1200", "--data-dir", Path.Combine(work, "rec"), "--draw-list", list]));
            _ = DrawList.Load(list);
            var game = WindowBench.Measure(screen.Child(VirtualScreen.GameExecutable(),
                ["--autoplay", "--seed", "1", "--frames", steps, "--stats", "--stats-from", from, "--data-dir", Path.Combine(work, "play")]), "chopbelt: ");
            string afterGame = WindowBench.Load();
            var replay = WindowBench.Measure(screen.Child(VirtualScreen.BenchExecutable(),
                ["bare-window", "--draw-list", list, "--frames", steps, "--stats-from", from]), "bare: ");
            double perMinute(WindowBench.Figures f) => f.Hitches / (f.Seconds / 60);
            foreach (var (name, f) in new[] { ("game", game), ("replay", replay) })
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{name}: {f.Frames} frames in {f.Seconds:0.0} s ({f.Fps:0.0} fps), {f.Hitches} over 25 ms ({perMinute(f):0.0} a minute), p99 interval {f.P99Ms:0.00} ms, worst work {f.WorstMs:0.0} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"pacing: game_hitches_per_min={perMinute(game):0.0} replay_hitches_per_min={perMinute(replay):0.0} (target game <= replay + 1) game_p99_ms={game.P99Ms:0.00} replay_p99_ms={replay.P99Ms:0.00} seconds={seconds} load={afterGame}/{WindowBench.Load()} lp_threads={VirtualScreen.LlvmpipeThreads}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }
}
