using System.Globalization;

namespace ChopBelt.Bench;

/// <summary>
/// What the game costs when nothing moves, against a plain raylib window that only clears, 60 times a second
/// (both published as the game ships): CPU seconds per second of a paused game (a recording starts a game and
/// pauses it) and of the main menu (whose belt moves), each from 8 s after launch for <c>idle [seconds]</c>
/// (default 20) in a 1280x720 window.
/// </summary>
internal static class IdleBench
{
    private const int PauseAtStep = 240;
    private const int FromStep = 480;

    public static int Run(string[] args)
    {
        int seconds = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var s) ? s : 20;
        int steps = FromStep + seconds * 60;
        using var screen = new VirtualScreen();
        var work = Path.Combine(Path.GetTempPath(), "chopbelt-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            string from = FromStep.ToString(CultureInfo.InvariantCulture);
            // The Play button's centre at 1280x720, pressed and let go; then the back key pauses the game.
            var paused = Recording(work, "paused.rec", $"60 press 0 640 540\n62 release 0 640 540\n{PauseAtStep} back\n{steps} end\n");
            var menu = Recording(work, "menu.rec", $"{steps} end\n");
            var pausedFigures = WindowBench.Measure(screen.Child(VirtualScreen.GameExecutable(),
                ["--replay", paused, "--stats", "--stats-from", from, "--data-dir", Path.Combine(work, "paused")]), "chopbelt: ");
            var menuFigures = WindowBench.Measure(screen.Child(VirtualScreen.GameExecutable(),
                ["--replay", menu, "--stats", "--stats-from", from, "--data-dir", Path.Combine(work, "menu")]), "chopbelt: ");
            var bare = WindowBench.Measure(screen.Child(VirtualScreen.BenchExecutable(),
                ["bare-window", "--idle", "--frames", steps.ToString(CultureInfo.InvariantCulture), "--stats-from", from]), "bare: ");
            double perSecond(WindowBench.Figures f) => f.CpuSeconds / f.Seconds;
            foreach (var (name, f) in new[] { ("paused", pausedFigures), ("main menu", menuFigures), ("bare idle window", bare) })
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{name}: {perSecond(f):0.000} s of CPU per second over {f.Seconds:0.0} s, {f.Fps:0.0} fps, {f.Frames - f.Kept} of {f.Frames} frames drawn"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"idle: paused_cpu_s_per_s={perSecond(pausedFigures):0.000} menu_cpu_s_per_s={perSecond(menuFigures):0.000} bare_cpu_s_per_s={perSecond(bare):0.000} paused_ratio={perSecond(pausedFigures) / perSecond(bare):0.00} (target <= 1.50) menu_ratio={perSecond(menuFigures) / perSecond(bare):0.00} load={WindowBench.Load()} lp_threads={VirtualScreen.LlvmpipeThreads}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    private static string Recording(string work, string name, string events)
    {
        var path = Path.Combine(work, name);
        File.WriteAllText(path, "chopbelt-input 1\nseed 1\n1 resize 1280 720\n" + events);
        return path;
    }
}
