using ChopBelt.Engine.Core;
using ChopBelt.Engine.Logging;

namespace ChopBelt.Game.Tests;

/// <summary>
/// What every game test starts from: a new world, which is a fresh install of the game, with its log captured.
/// </summary>
internal abstract class WorldFixture : IDisposable
{
    protected WorldFixture(WorldOptions options)
    {
        World = new World(options);
        Log = World.Log.Capture();
    }

    public World World { get; }
    public LogCapture Log { get; }

    public virtual void Dispose() => Log.Dispose();
}
