using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Hosting;

/// <summary>Runs a world without a window: exactly one fixed step per frame, as fast as it can.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World world) => World = world;

    public World World { get; }

    /// <summary>Runs <paramref name="frames"/> frames, or until <paramref name="stop"/> says so.</summary>
    public void Run(long frames, Func<bool>? stop = null)
    {
        for (long i = 0; i < frames; i++)
        {
            World.Step();
            if (stop != null && stop()) break;
        }
    }
}
