/*
 * Calls the recording bridge 500 times more than MaxRecordedCalls and checks that its list of
 * texts stops at that size while the Vibrations counter goes on.
 */
using ChopBelt.Engine.Bridge;

namespace ChopBelt.Engine.Tests.Bridge;

public class RecordingHostBridgeTests
{
    [Fact]
    public void The_recording_bridge_stays_bounded_on_long_runs_and_keeps_counting()
    {
        var bridge = new RecordingHostBridge();
        for (int i = 0; i < RecordingHostBridge.MaxRecordedCalls + 500; i++) bridge.Vibrate(7);
        Assert.Equal(RecordingHostBridge.MaxRecordedCalls, bridge.Calls.Count);
        Assert.Equal(RecordingHostBridge.MaxRecordedCalls + 500, bridge.Vibrations);
        Assert.All(bridge.Calls, c => Assert.Equal("vibrate 7", c));
    }
}
