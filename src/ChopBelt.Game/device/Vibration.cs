using ChopBelt.Game.foundation;

namespace ChopBelt.Game.device;

/// <summary>
/// The vibrator service, reached through the host's player class: its current activity hands out the
/// "vibrator" system service. Set up on first use, once per world; its handles are the running world's
/// (<see cref="GameState"/>).
/// </summary>
public static class Vibration
{
    public const string HOST_PLAYER_CLASS = HostClass.HOST_PLAYER_CLASS;

    /// <summary>One world's handles on the vibrator, and whether they were set up.</summary>
    internal sealed class State
    {
        internal HostClass? hostPlayerClass;
        internal HostObject? currentActivity;
        internal HostObject? sysService;
        internal bool isInitialized;
    }

    public static void initialize() => ready();

    // The running world's handles, set up the first time any call needs them; a failed set-up is not retried.
    private static State ready()
    {
        var state = GameState.current;
        var v = state.vibration;
        if (v.isInitialized) return v;
        v.isInitialized = true;
        v.hostPlayerClass = HostClass.forName(state.world, HOST_PLAYER_CLASS);
        v.currentActivity = v.hostPlayerClass?.getStatic("currentActivity");
        v.sysService = v.currentActivity?.call("getSystemService", "vibrator") as HostObject;
        return v;
    }

    public static void vibrate(long milliseconds) => ready().sysService?.call("vibrate", milliseconds);

    public static void vibrate(long[] pattern, int repeat) => ready().sysService?.call("vibrate", pattern, repeat);

    public static void cancel() => ready().sysService?.call("cancel");

    public static bool hasVibrator() => ready().sysService?.call("hasVibrator") is true;
}
