using System.Collections;
using System.Diagnostics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Sequences;

namespace ChopBelt.Bench;

/// <summary>The headless frame loop: 200 objects, each with a per-frame component and a running sequence.</summary>
internal static class CoreFrameBench
{
    private sealed class Spinner : Component
    {
        private static readonly WaitSeconds Pause = new(0.25f);
        public float Angle;
        public override void Start() => StartSequence(Pulse());
        public override void Update() => Angle += Clock.DeltaTime;

        private IEnumerator Pulse()
        {
            while (true)
            {
                Angle = -Angle;
                yield return null;
                yield return Pause;
            }
        }
    }

    public static int Run(string[] args)
    {
        var world = new World();
        world.RegisterScene("bench", w =>
        {
            for (int i = 0; i < 200; i++) w.CreateObject("o" + i).AddComponent<Spinner>();
        });
        world.LoadScene("bench");
        for (int i = 0; i < 600; i++) world.Step(); // warm up

        const int frames = 20000;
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
        Console.WriteLine($"core: objects=200 median_us={times[frames / 2]:0.0} p99_us={times[frames * 99 / 100]:0.0} bytes_per_frame={(double)bytes / frames:0.00}");
        return 0;
    }
}
