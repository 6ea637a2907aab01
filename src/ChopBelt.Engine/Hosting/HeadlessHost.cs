using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Hosting;

/// <summary>Runs a world without a window: exactly one fixed step per frame, as fast as it can.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World world) => World = world;

    public World World { get; }

    /// <summary>
    /// Runs <paramref name="frames"/> frames, or until <paramref name="stop"/> says so. <paramref name="beforeStep"/>
    /// hears the number of each step before it runs (a replay feeds that step's input there).
    /// </summary>
    public void Run(long frames, Func<bool>? stop = null, Action<long>? beforeStep = null)
    {
        for (long i = 0; i < frames; i++)
        {
            beforeStep?.Invoke(World.Clock.FrameCount + 1);
            World.Step();
            if (stop != null && stop()) break;
        }
    }
}
