/*
 * Tests the chain of host handles that leads to the vibrator, against a RecordingHostBridge that
 * notes each call as text. Rig builds a world on such a bridge, and Vibrator walks from the player
 * class through the current activity to the service. Valid calls are checked by the bridge's
 * record, their order included. Invalid ones must give null and a single warning, with no
 * vibration reaching the bridge.
 */
using ChopBelt.Engine.Bridge;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Logging;
using ChopBelt.Game.device;

namespace ChopBelt.Game.Tests.device;

/// <summary>The phone-shaped way to the host's vibrator: player class, current activity, system service.</summary>
public class PhoneBridgeTests
{
    /// <summary>
    /// Hands back the bridge along with the world, so a test can set its answers and read its
    /// record.
    /// </summary>
    private static (World World, RecordingHostBridge Bridge) Rig()
    {
        var bridge = new RecordingHostBridge();
        return (new World(new WorldOptions { Bridge = bridge }), bridge);
    }

    /// <summary>
    /// Each step needs the handle from the one before; a failed lookup gives null, so a broken
    /// chain stops the test here.
    /// </summary>
    private static HostObject Vibrator(World world)
    {
        var player = HostClass.forName(world, HostClass.HOST_PLAYER_CLASS)!;
        var activity = player.getStatic("currentActivity")!;
        return Assert.IsType<HostObject>(activity.call("getSystemService", "vibrator"));
    }

    [Fact]
    public void Vibrator_calls_reach_the_host_in_order_with_their_arguments()
    {
        var (world, bridge) = Rig();
        var vibrator = Vibrator(world);

        vibrator.call("vibrate", 7L);
        vibrator.call("vibrate", new long[] { 0, 50, 20 }, -1);
        vibrator.call("cancel");
        bool has = vibrator.call<bool>("hasVibrator");
        // Passing the time typed as object must leave the same kind of record as the plain long
        // above.
        vibrator.call("vibrate", (object)12L);

        Assert.True(has);
        Assert.Equal(["vibrate 7", "vibrate [0,50,20] -1", "cancel", "hasVibrator", "vibrate 12"], bridge.Calls);
        // Calls made through the service must not count as standard vibrations, which the bridge
        // tallies separately.
        Assert.Equal(0, bridge.StandardVibrations);
    }

    [Fact]
    public void HasVibrator_gives_the_service_answer()
    {
        var (world, bridge) = Rig();
        // Set to the opposite of the first test's answer, so a fixed true would fail.
        bridge.VibratorPresent = false;
        Assert.False(Vibrator(world).call<bool>("hasVibrator"));
    }

    [Fact]
    public void The_same_handles_come_back_on_each_lookup()
    {
        var (world, _) = Rig();
        var player = HostClass.forName(world, HostClass.HOST_PLAYER_CLASS)!;
        var activity = player.getStatic("currentActivity")!;
        Assert.Same(activity, player.getStatic("currentActivity"));
        Assert.Same(activity.call("getSystemService", "vibrator"), activity.call("getSystemService", "vibrator"));
    }

    /// <summary>
    /// In each case only the last step is wrong; the lookups before it must succeed. The limits
    /// show in the numbers: a pattern of two steps has indexes 0 and 1, so repeating from 2 is
    /// refused, while -1 is accepted in the first test.
    /// </summary>
    public static TheoryData<string, Func<World, object?>> UnknownCalls => new()
    {
        { "class", w => HostClass.forName(w, "com.example.Nothing") },
        { "field", w => HostClass.forName(w, HostClass.HOST_PLAYER_CLASS)!.getStatic("nothing") },
        { "activity method", w => HostClass.forName(w, HostClass.HOST_PLAYER_CLASS)!.getStatic("currentActivity")!.call("finish") },
        { "service", w => HostClass.forName(w, HostClass.HOST_PLAYER_CLASS)!.getStatic("currentActivity")!.call("getSystemService", "audio") },
        { "service name not text", w => HostClass.forName(w, HostClass.HOST_PLAYER_CLASS)!.getStatic("currentActivity")!.call("getSystemService", 3) },
        { "vibrator method", w => Vibrator(w).call("explode") },
        { "vibrate with text", w => Vibrator(w).call("vibrate", "seven") },
        { "vibrate with three", w => Vibrator(w).call("vibrate", new long[] { 1 }, 0, 0) },
        { "cancel with one", w => Vibrator(w).call("cancel", 1) },
        { "negative time", w => Vibrator(w).call("vibrate", -5L) },
        { "repeat outside the pattern", w => Vibrator(w).call("vibrate", new long[] { 10, 20 }, 2) },
        { "negative step", w => Vibrator(w).call("vibrate", new long[] { 10, -20 }, -1) },
        { "answer of another type", w => Vibrator(w).call<string>("hasVibrator") },
    };

    [Theory]
    [MemberData(nameof(UnknownCalls))]
    public void Unknown_or_ill_fitting_calls_warn_and_answer_nothing(string what, Func<World, object?> call)
    {
        var (world, bridge) = Rig();
        // Capturing starts before the call so that its warning is caught.
        using var capture = world.Log.Capture();
        var answer = call(world);
        Assert.True(answer is null, what);
        Assert.Single(capture.Messages(LogLevel.Warning));
        // Only records beginning with "vibrate" are ruled out, so a "hasVibrator" query may still
        // be recorded when its answer has the wrong type.
        Assert.DoesNotContain(bridge.Calls, c => c.StartsWith("vibrate", StringComparison.Ordinal));
    }
}
