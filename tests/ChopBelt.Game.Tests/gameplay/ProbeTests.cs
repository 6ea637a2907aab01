/*
 * Runs 600 frames of chopping, started by direct calls instead of touches, and reports slices,
 * belt speed, object count and the first 20 log entries through Assert.Fail's message.
 */
using ChopBelt.Game.gameplay;

namespace ChopBelt.Game.Tests.gameplay;

public class ProbeTests
{
    [Fact]
    public void Probe_slicing_rate()
    {
        using var f = new PlayFixture();
        f.Game.startGame();
        f.Knife.startCutting();
        f.Seconds(10);
        var slices = f.Slices();
        var msgs = string.Join("\n", f.Log.Entries.Select(e => e.Level + " " + e.Message).Take(20));
        Assert.Fail($"slices in 10s: {slices}, speed {f.Game.vegetablesSpeed}, objects {f.Game.conveyorObjects.Count}\n{msgs}");
    }
}
