using System.Diagnostics;
using System.Globalization;
using ChopBelt.Engine.Hosting;

namespace ChopBelt.Desktop;

/// <summary>
/// A headless run that times its frames (<c>--headless --stats</c>): median, 99th percentile, frames per second and
/// managed bytes per frame, counted from frame 61 on, so a fresh process shows how fast it is from its first second.
/// </summary>
internal static class HeadlessStats
{
    public const long DefaultFrames = 660;
    public const int FirstCounted = 61;

    /// <summary>Runs <paramref name="loop"/> to its end (which it must have), timing each step.</summary>
    public static string Run(StepLoop loop)
    {
        long first = loop.World.Clock.FrameCount;
        long frames = (loop.StopAtFrame ?? throw new ArgumentException("A timed run needs an end.", nameof(loop))) - first;
        int counted = (int)Math.Max(0, Math.Min(frames - (FirstCounted - 1), int.MaxValue));
        var times = new double[counted];
        long bytes = 0;
        var sw = new Stopwatch();
        for (long f = 1; !loop.Done; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            loop.Step();
            double us = sw.Elapsed.TotalMicroseconds;
            if (f < FirstCounted) continue;
            times[f - FirstCounted] = us;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        if (counted == 0) return "headless frames=0";
        double total = times.Sum();
        Array.Sort(times);
        return string.Create(CultureInfo.InvariantCulture,
            $"headless frames={counted} (from frame {FirstCounted}) median={times[counted / 2]:0.0}us p99={times[(int)(counted * 0.99)]:0.0}us fps={counted / (total / 1e6):0} alloc={bytes / (double)counted:0}B/frame");
    }
}
