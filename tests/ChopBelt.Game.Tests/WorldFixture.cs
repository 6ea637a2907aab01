using ChopBelt.Engine.Core;
using ChopBelt.Engine.Logging;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.Tests;

/// <summary>
/// What every game test starts from: a world the game's holders reach as the running one, every holder back at
/// program start (a fresh install), and the log captured. Disposing lets go of the world.
/// </summary>
internal abstract class WorldFixture : IDisposable
{
    protected WorldFixture(WorldOptions options)
    {
        World = new World(options);
        World.Current = World;
        GameStatics.resetForTests();
        Log = World.Log.Capture();
    }

    public World World { get; }
    public LogCapture Log { get; }

    public virtual void Dispose()
    {
        Log.Dispose();
        if (World.Current == World) World.Current = null;
    }
}
