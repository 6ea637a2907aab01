namespace ChopBelt.Bench;

/// <summary>Picks a benchmark by name.</summary>
internal static class Benchmarks
{
    private static readonly Dictionary<string, Func<string[], int>> All = new(StringComparer.Ordinal)
    {
        ["core"] = CoreFrameBench.Run,
        ["frame"] = GameFrameBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["window"] = WindowBench.Run,
        ["startup"] = StartupBench.Run,
        ["idle"] = IdleBench.Run,
        ["pacing"] = PacingBench.Run,
        ["recording"] = RecordingBench.Run,
        ["mix"] = MixBench.Run,
        // The window benchmarks' yardstick, run by them as a child.
        ["bare-window"] = BareWindow.Run,
        // The frame benchmark's window run, as a child.
        ["frame-window"] = GameFrameBench.RunInWindow,
    };

    public static int Run(string which, string[] args)
    {
        if (!All.TryGetValue(which, out var bench))
        {
            Console.Error.WriteLine($"unknown benchmark '{which}'; choose one of: {string.Join(", ", All.Keys)}");
            return 2;
        }
        return bench(args);
    }
}
