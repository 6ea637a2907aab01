/*
 * Measures what World.Step costs in time and managed memory without a window. A scene of 200
 * objects, each with a Spinner whose Update and sequence both write its Angle, is stepped 600
 * times unmeasured, then timed over 20,000 frames by FrameTiming.Measure and reported as one line.
 */
using System.Collections;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Sequences;

namespace ChopBelt.Bench;

/// <summary>The headless frame loop: 200 objects, each with a per-frame component and a running sequence.</summary>
internal static class CoreFrameBench
{
    private sealed class Spinner : Component, IUpdatable
    {
        /// <summary>
        /// One wait shared by the spinners, so a lap of Pulse creates no new wait that would show
        /// in bytes_per_frame.
        /// </summary>
        private static readonly WaitSeconds Pause = new(0.25f);
        public float Angle;
        public override void Start() => StartSequence(Pulse());
        public void Update() => Angle += Clock.DeltaTime;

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

        var t = FrameTiming.Measure(world, 20000);
        Console.WriteLine($"core: objects=200 median_us={t.MedianUs:0.0} p99_us={t.P99Us:0.0} bytes_per_frame={t.BytesPerFrame:0.00}");
        return 0;
    }
}
