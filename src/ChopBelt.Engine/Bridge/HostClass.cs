using ChopBelt.Engine.Core;
using ChopBelt.Engine.Logging;

namespace ChopBelt.Engine.Bridge;

/// <summary>
/// A host-side class reached by name, the way a phone hands the game its player class. The host player class's
/// static field "currentActivity" gives the activity <see cref="HostObject"/>, whose "getSystemService" with
/// "vibrator" gives the vibrator, which forwards to <see cref="IHostBridge.Vibrator"/>. Unknown names log a
/// warning and answer null; nothing here throws.
/// </summary>
public sealed class HostClass
{
    /// <summary>The class through which the host runs the game.</summary>
    public const string HostPlayerClassName = "com.chopbelt.HostPlayer";
    public const string CurrentActivityField = "currentActivity";

    private readonly IHostBridge _bridge;
    private readonly Log _log;
    private HostObject? _currentActivity;

    private HostClass(string name, IHostBridge bridge, Log log)
    {
        Name = name;
        _bridge = bridge;
        _log = log;
    }

    public string Name { get; }

    /// <summary>The class named <paramref name="className"/> on <paramref name="world"/>'s host, or null (with a warning) when there is none.</summary>
    public static HostClass? ForName(World world, string className)
    {
        ArgumentNullException.ThrowIfNull(world);
        switch (className)
        {
            case HostPlayerClassName:
                return new HostClass(className, world.Bridge, world.Log);
            default:
                world.Log.Warning($"The host has no class '{className}'.");
                return null;
        }
    }

    /// <summary>A static field holding an object, or null (with a warning) when the class has no such field.</summary>
    public HostObject? GetStatic(string field)
    {
        switch (field)
        {
            case CurrentActivityField:
                return _currentActivity ??= new HostObject(HostObject.HostKind.Activity, _bridge, _log);
            default:
                _log.Warning($"Host class '{Name}' has no static field '{field}'.");
                return null;
        }
    }

    public override string ToString() => Name;
}
