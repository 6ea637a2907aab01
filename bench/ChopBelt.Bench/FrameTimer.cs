using System.Diagnostics;
using ChopBelt.Engine.Core;

namespace ChopBelt.Bench;

/// <summary>Times a run of frames: median and 99th percentile per frame, and managed bytes allocated per frame.</summary>
internal readonly record struct FrameTiming(double MedianUs, double P99Us, double BytesPerFrame)
{
    public static FrameTiming Measure(World world, int frames)
    {
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            world.Step();
            times[i] = sw.Elapsed.TotalMicroseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return new FrameTiming(times[frames / 2], times[frames * 99 / 100], (double)bytes / frames);
    }
}
