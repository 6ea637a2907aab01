using System.Globalization;

namespace ChopBelt.Bench;

/// <summary>
/// Time from launch to the first frame on screen, and peak resident memory (VmHWM) by then, of the game on a
/// fresh data directory against the bare raylib window drawing as many meshes. Each is launched
/// <c>startup [runs]</c> times (default 5) on a private Xvfb; the medians are reported.
/// </summary>
internal static class StartupBench
{
    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 5;
        int meshes = (int)Math.Round(SceneLoad.Measure(seed: 1, frames: 600).Meshes);
        using var screen = new VirtualScreen();

        var gameTimes = new List<double>();
        var gamePeaks = new List<double>();
        var bareTimes = new List<double>();
        var barePeaks = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var data = Path.Combine(Path.GetTempPath(), "chopbelt-bench-" + Guid.NewGuid().ToString("N"));
            try
            {
                var (t, peak) = firstFrame(screen.Child(VirtualScreen.GameExecutable(), ["--frames", "1", "--stats", "--data-dir", data]), "chopbelt: frames=");
                gameTimes.Add(t);
                gamePeaks.Add(peak);
            }
            finally
            {
                try { Directory.Delete(data, recursive: true); } catch (IOException) { }
            }
            var (bt, bpeak) = firstFrame(screen.Child(VirtualScreen.BenchExecutable(),
                ["bare-window", "--meshes", meshes.ToString(CultureInfo.InvariantCulture), "--frames", "1"]), "bare: first frame");
            bareTimes.Add(bt);
            barePeaks.Add(bpeak);
        }

        double gt = median(gameTimes), bt2 = median(bareTimes), gp = median(gamePeaks), bp = median(barePeaks);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"runs={runs} game_ms=[{string.Join(" ", gameTimes.Select(x => (x * 1000).ToString("0", CultureInfo.InvariantCulture)))}] bare_ms=[{string.Join(" ", bareTimes.Select(x => (x * 1000).ToString("0", CultureInfo.InvariantCulture)))}]"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"startup: game_ms={gt * 1000:0} bare_ms={bt2 * 1000:0} time_ratio={gt / bt2:0.00} (target <= 1.30) game_peak_mib={gp:0.0} bare_peak_mib={bp:0.0} memory_ratio={gp / bp:0.00} (target <= 1.50) meshes={meshes} lp_threads={VirtualScreen.LlvmpipeThreads}"));
        return 0;
    }

    // Seconds from launch to the line the child prints right after its first frame, and its VmHWM then.
    private static (double Seconds, double PeakMiB) firstFrame(System.Diagnostics.ProcessStartInfo psi, string marker)
    {
        double? at = null;
        double peak = 0;
        using var child = new WatchedChild(psi, (t, line) => { if (at == null && line.Contains(marker, StringComparison.Ordinal)) at = t; });
        while (!child.HasExited)
        {
            var p = child.PeakMiB();
            if (p != null) peak = Math.Max(peak, p.Value);
            if (at != null) break; // VmHWM only grows: the reading just taken holds the peak up to the first frame
            Thread.Sleep(1);
        }
        child.WaitForExit(TimeSpan.FromSeconds(30));
        if (at == null) throw new InvalidOperationException($"{psi.FileName} showed no first frame (exit {child.ExitCode}):\n  " + string.Join("\n  ", child.Lines.Select(l => l.Line)));
        return (at.Value, peak);
    }

    private static double median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
