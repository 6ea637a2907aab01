/*
 * Checks the calls by name that lead from game code to the host: a class, its static field, a
 * service asked of that activity, then methods of the vibrator. Rig builds a world on a
 * RecordingHostBridge, which keeps the calls it receives as text, and Vibrator walks the path for
 * the tests. A name or argument that fits nothing known must log one warning and answer null, not
 * throw.
 */
using ChopBelt.Engine.Bridge;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Logging;

namespace ChopBelt.Engine.Tests.Bridge;

public class HostClassTests
{
    private static (World World, RecordingHostBridge Bridge) Rig()
    {
        var bridge = new RecordingHostBridge();
        return (new World(new WorldOptions { Bridge = bridge }), bridge);
    }

    private static HostObject Vibrator(World world)
    {
        // ForName and GetStatic answer null for unknown names; the names here are known ones, and
        // the type check stops the test at once if the service is not a HostObject.
        var player = HostClass.ForName(world, HostClass.HostPlayerClassName)!;
        var activity = player.GetStatic("currentActivity")!;
        return Assert.IsType<HostObject>(activity.Call("getSystemService", "vibrator"));
    }

    [Fact]
    public void Vibrator_calls_reach_the_host_in_order_with_their_arguments()
    {
        var (world, bridge) = Rig();
        var vibrator = Vibrator(world);

        vibrator.Call("vibrate", 7L);
        // A single long is one duration; an array of longs goes with a repeat index, where -1 is
        // accepted although it is no position in the pattern.
        vibrator.Call("vibrate", new long[] { 0, 50, 20 }, -1);
        vibrator.Call("cancel");
        bool has = vibrator.Call<bool>("hasVibrator");
        // Here the number arrives already boxed as an object, and must be treated like the bare 7L
        // above.
        vibrator.Call("vibrate", (object)12L);

        Assert.True(has);
        Assert.Equal(["vibrate 7", "vibrate [0,50,20] -1", "cancel", "hasVibrator", "vibrate 12"], bridge.Calls);
        Assert.Equal(0, bridge.StandardVibrations);
    }

    [Fact]
    public void HasVibrator_gives_the_service_answer()
    {
        var (world, bridge) = Rig();
        // Set after the world is built, so the answer must not be fixed when the world is made.
        bridge.VibratorPresent = false;
        Assert.False(Vibrator(world).Call<bool>("hasVibrator"));
    }

    [Fact]
    public void The_same_handles_come_back_on_each_lookup()
    {
        var (world, _) = Rig();
        var player = HostClass.ForName(world, HostClass.HostPlayerClassName)!;
        var activity = player.GetStatic("currentActivity")!;
        Assert.Same(activity, player.GetStatic("currentActivity"));
        // Same compares references: a repeated lookup must hand back the very same handle, not an
        // equal one.
        Assert.Same(activity.Call("getSystemService", "vibrator"), activity.Call("getSystemService", "vibrator"));
    }

    /// <summary>
    /// The calls are kept as functions so that they run inside the test, after its log capture has
    /// begun. In each, the steps before the last must succeed without a warning, so the one warning
    /// belongs to the last step. The repeat index 2 is refused because a pattern of two steps has
    /// only the positions 0 and 1.
    /// </summary>
    public static TheoryData<string, Func<World, object?>> UnknownCalls => new()
    {
        { "class", w => HostClass.ForName(w, "com.example.Nothing") },
        { "field", w => HostClass.ForName(w, HostClass.HostPlayerClassName)!.GetStatic("nothing") },
        { "activity method", w => HostClass.ForName(w, HostClass.HostPlayerClassName)!.GetStatic("currentActivity")!.Call("finish") },
        { "service", w => HostClass.ForName(w, HostClass.HostPlayerClassName)!.GetStatic("currentActivity")!.Call("getSystemService", "audio") },
        { "service name not text", w => HostClass.ForName(w, HostClass.HostPlayerClassName)!.GetStatic("currentActivity")!.Call("getSystemService", 3) },
        { "vibrator method", w => Vibrator(w).Call("explode") },
        { "vibrate with text", w => Vibrator(w).Call("vibrate", "seven") },
        { "vibrate with three", w => Vibrator(w).Call("vibrate", new long[] { 1 }, 0, 0) },
        { "cancel with one", w => Vibrator(w).Call("cancel", 1) },
        { "negative time", w => Vibrator(w).Call("vibrate", -5L) },
        { "repeat outside the pattern", w => Vibrator(w).Call("vibrate", new long[] { 10, 20 }, 2) },
        { "negative step", w => Vibrator(w).Call("vibrate", new long[] { 10, -20 }, -1) },
        { "answer of another type", w => Vibrator(w).Call<string>("hasVibrator") },
    };

    [Theory]
    [MemberData(nameof(UnknownCalls))]
    public void Unknown_or_ill_fitting_calls_warn_and_answer_nothing(string what, Func<World, object?> call)
    {
        var (world, bridge) = Rig();
        using var capture = world.Log.Capture();
        var answer = call(world);
        Assert.True(answer is null, what);
        Assert.Single(capture.Messages(LogLevel.Warning));
        // Refused vibrations must not reach the record either. An entry for hasVibrator does not
        // start with this word, so it would not fail the check.
        Assert.DoesNotContain(bridge.Calls, c => c.StartsWith("vibrate", StringComparison.Ordinal));
    }

    [Fact]
    public void The_recording_bridge_stays_bounded_on_long_runs_and_keeps_counting()
    {
        var bridge = new RecordingHostBridge();
        // Goes 500 calls past the limit: the list must hold at MaxRecordedCalls while the counter
        // takes in all of them.
        for (int i = 0; i < RecordingHostBridge.MaxRecordedCalls + 500; i++) bridge.Vibrate(7);
        Assert.Equal(RecordingHostBridge.MaxRecordedCalls, bridge.Calls.Count);
        Assert.Equal(RecordingHostBridge.MaxRecordedCalls + 500, bridge.Vibrations);
        Assert.All(bridge.Calls, c => Assert.Equal("vibrate 7", c));
    }
}
