using ChopBelt.Engine.Bridge;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.device;

/// <summary>
/// The vibrator service, reached through the host's player class: its current activity hands out the
/// "vibrator" system service. Set up on first use, once per world; its handles are the running world's
/// (<see cref="GameState"/>).
/// </summary>
public static class Vibration
{
    public const string HOST_PLAYER_CLASS = "com.chopbelt.HostPlayer";

    public static void initialize() => ready();

    // The running world's handles, set up the first time any call needs them; a failed set-up is not retried.
    private static GameState ready()
    {
        var state = GameState.current;
        if (state.vibrationReady) return state;
        state.vibrationReady = true;
        state.hostPlayerClass = HostClass.ForName(state.world, HOST_PLAYER_CLASS);
        state.currentActivity = state.hostPlayerClass?.GetStatic("currentActivity");
        state.sysService = state.currentActivity?.Call("getSystemService", "vibrator") as HostObject;
        return state;
    }

    public static void vibrate(long milliseconds) => ready().sysService?.Call("vibrate", milliseconds);

    public static void vibrate(long[] pattern, int repeat) => ready().sysService?.Call("vibrate", pattern, repeat);

    public static void cancel() => ready().sysService?.Call("cancel");

    public static bool hasVibrator() => ready().sysService?.Call("hasVibrator") is true;
}
