using ChopBelt.Engine.Bridge;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.device;

/// <summary>
/// The vibrator service, reached through the host's player class: its current activity hands out the
/// "vibrator" system service. Set up on first use, once per process.
/// </summary>
public static class Vibration
{
    public const string HOST_PLAYER_CLASS = "com.chopbelt.HostPlayer";

    private static HostClass? hostPlayerClass;
    private static HostObject? currentActivity;
    private static HostObject? sysService;
    private static bool isInitialized;

    static Vibration()
    {
        GameStatics.registerSlot(static () =>
        {
            hostPlayerClass = null;
            currentActivity = null;
            sysService = null;
            isInitialized = false;
        });
    }

    public static void initialize()
    {
        if (isInitialized) return;
        isInitialized = true;
        hostPlayerClass = HostClass.ForName(GameWorld.current, HOST_PLAYER_CLASS);
        currentActivity = hostPlayerClass?.GetStatic("currentActivity");
        sysService = currentActivity?.Call("getSystemService", "vibrator") as HostObject;
    }

    public static void vibrate(long milliseconds)
    {
        if (!isInitialized) initialize();
        sysService?.Call("vibrate", milliseconds);
    }

    public static void vibrate(long[] pattern, int repeat)
    {
        if (!isInitialized) initialize();
        sysService?.Call("vibrate", pattern, repeat);
    }

    public static void cancel()
    {
        if (!isInitialized) initialize();
        sysService?.Call("cancel");
    }

    public static bool hasVibrator()
    {
        if (!isInitialized) initialize();
        return sysService?.Call("hasVibrator") is true;
    }
}
