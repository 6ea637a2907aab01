using ChopBelt.Game.foundation;
using ChopBelt.Game.kept;

namespace ChopBelt.Game.device;

/// <summary>
/// The vibrator service, reached through the host's player class: its current activity hands out the
/// "vibrator" system service. Set up on first use, once per world; its handles are the running world's
/// (<see cref="GameState"/>).
/// </summary>
public static class Vibration
{
    public const string HOST_PLAYER_CLASS = HostClass.HOST_PLAYER_CLASS;

    public static void initialize() => ready();

    // The running world's handles, set up the first time any call needs them; a failed set-up is not retried.
    private static GameState ready()
    {
        var state = GameState.current;
        if (state.vibrationReady) return state;
        state.vibrationReady = true;
        state.hostPlayerClass = HostClass.forName(state.world, HOST_PLAYER_CLASS);
        state.currentActivity = state.hostPlayerClass?.getStatic("currentActivity");
        state.sysService = state.currentActivity?.call("getSystemService", "vibrator") as HostObject;
        return state;
    }

    public static void vibrate(long milliseconds) => ready().sysService?.call("vibrate", milliseconds);

    public static void vibrate(long[] pattern, int repeat) => ready().sysService?.call("vibrate", pattern, repeat);

    public static void cancel() => ready().sysService?.call("cancel");

    public static bool hasVibrator() => ready().sysService?.call("hasVibrator") is true;
}
