using System.Globalization;
using ChopBelt.Desktop.Diagnostics;
using ChopBelt.Desktop.Window;

namespace ChopBelt.Bench;

/// <summary>
/// How evenly frames come over a long run: the game under the built-in player in a 1280x720 window against the
/// replay of its first 1200 drawn frames, looped, for <c>pacing [seconds] [segments]</c> (default 300 s each in
/// 5 segments): game and replay take turns, one segment each at a time, so both meet the same moments of a
/// shared machine. Each child counts from 5 s in; their histograms of intervals between frames are merged into
/// the intervals over 25 ms per minute and the 99th percentile interval.
/// </summary>
internal static class PacingBench
{
    public static int Run(string[] args)
    {
        int seconds = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var s) ? s : 300;
        int segments = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 5;
        using var screen = new VirtualScreen();
        var work = Path.Combine(Path.GetTempPath(), "chopbelt-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            string from = WindowBench.WarmUpSteps.ToString(CultureInfo.InvariantCulture);
            string steps = (WindowBench.WarmUpSteps + seconds * 60 / segments).ToString(CultureInfo.InvariantCulture);
            var list = Path.Combine(work, "frames.drawlist");
            WindowBench.run(screen.Child(VirtualScreen.GameExecutable(), ["--autoplay", "--seed", "1", "--frames", "1200", "--data-dir", Path.Combine(work, "rec"), "--draw-list", list]));
            _ = DrawList.Load(list);
            var game = new Merged();
            var replay = new Merged();
            for (int i = 0; i < segments; i++)
            {
                // Each segment a new game from a fresh save, on its own seed, as a player's sessions would be.
                string seed = (i + 1).ToString(CultureInfo.InvariantCulture);
                game.Add(WindowBench.Measure(screen.Child(VirtualScreen.GameExecutable(),
                    ["--autoplay", "--seed", seed, "--frames", steps, "--stats", "--stats-from", from, "--data-dir", Path.Combine(work, "play" + seed)]), "chopbelt: "));
                replay.Add(WindowBench.Measure(screen.Child(VirtualScreen.BenchExecutable(),
                    ["bare-window", "--draw-list", list, "--frames", steps, "--stats-from", from]), "bare: "));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"segment {i + 1} of {segments} done, load {WindowBench.Load()}"));
            }
            foreach (var (name, f) in new[] { ("game", game), ("replay", replay) })
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{name}: {f.Frames} frames in {f.Seconds:0.0} s ({f.Frames / f.Seconds:0.0} fps), {f.Hitches} over 25 ms ({f.HitchesPerMinute:0.0} a minute), p99 interval {f.P99Ms:0.00} ms, worst work {f.WorstMs:0.0} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"pacing: game_hitches_per_min={game.HitchesPerMinute:0.0} replay_hitches_per_min={replay.HitchesPerMinute:0.0} (target game <= replay + 1) game_p99_ms={game.P99Ms:0.00} replay_p99_ms={replay.P99Ms:0.00} seconds={seconds} segments={segments} load={WindowBench.Load()} lp_threads={VirtualScreen.LlvmpipeThreads}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Segments added up: frames, time, hitches, and the intervals' histograms bin by bin.</summary>
    private sealed class Merged
    {
        private readonly Dictionary<int, long> _bins = new();
        public long Frames, Hitches;
        public double Seconds, WorstMs;

        public double HitchesPerMinute => Seconds > 0 ? Hitches / (Seconds / 60) : 0;

        public void Add(WindowBench.Figures f)
        {
            Frames += f.Frames;
            Hitches += f.Hitches;
            Seconds += f.Seconds;
            WorstMs = Math.Max(WorstMs, f.WorstMs);
            foreach (var pair in f.Intervals.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                if (pair.Split(':') is [var bin, var count])
                    _bins[int.Parse(bin, CultureInfo.InvariantCulture)] = _bins.GetValueOrDefault(int.Parse(bin, CultureInfo.InvariantCulture)) + long.Parse(count, CultureInfo.InvariantCulture);
        }

        /// <summary>The top of the bin that 99% of all intervals stay within.</summary>
        public double P99Ms
        {
            get
            {
                long total = _bins.Values.Sum(), within = (long)Math.Ceiling(total * 0.99), seen = 0;
                foreach (var (bin, count) in _bins.OrderBy(b => b.Key))
                    if ((seen += count) >= within) return (bin + 1) * FrameStats.BinMs;
                return 0;
            }
        }
    }
}
