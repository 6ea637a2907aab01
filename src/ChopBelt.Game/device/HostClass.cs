using ChopBelt.Engine.Bridge;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Logging;

namespace ChopBelt.Game.device;

/// <summary>
/// A host-side class reached by name, the way a phone hands the game its player class. The host player class's
/// static field "currentActivity" gives the activity <see cref="HostObject"/>, whose "getSystemService" with
/// "vibrator" gives the vibrator, which forwards to the world's <see cref="IHostBridge.Vibrator"/>. Unknown names
/// log a warning and answer null; nothing here throws.
/// </summary>
public sealed class HostClass
{
    /// <summary>The class through which the host runs the game.</summary>
    public const string HOST_PLAYER_CLASS = "com.chopbelt.HostPlayer";
    public const string CURRENT_ACTIVITY = "currentActivity";

    private readonly IHostBridge m_bridge;
    private readonly Log m_log;
    private HostObject? m_currentActivity;

    private HostClass(string name, IHostBridge bridge, Log log)
    {
        this.name = name;
        m_bridge = bridge;
        m_log = log;
    }

    public string name { get; }

    /// <summary>The class named <paramref name="className"/> on <paramref name="world"/>'s host, or null (with a warning) when there is none.</summary>
    public static HostClass? forName(World world, string className)
    {
        ArgumentNullException.ThrowIfNull(world);
        switch (className)
        {
            case HOST_PLAYER_CLASS:
                return new HostClass(className, world.Bridge, world.Log);
            default:
                world.Log.Warning($"The host has no class '{className}'.");
                return null;
        }
    }

    /// <summary>A static field holding an object, or null (with a warning) when the class has no such field.</summary>
    public HostObject? getStatic(string field)
    {
        switch (field)
        {
            case CURRENT_ACTIVITY:
                return m_currentActivity ??= new HostObject(HostObject.HostKind.Activity, m_bridge, m_log);
            default:
                m_log.Warning($"Host class '{name}' has no static field '{field}'.");
                return null;
        }
    }

    public override string ToString() => name;
}
