/*
 * Pins that shakes asked for between two frames merge into one, which a single TakeShake hands
 * over and clears.
 */
using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Tests.Hosting;

public class DisplaySettingsTests
{
    [Fact]
    public void Shakes_asked_for_between_two_frames_wait_for_the_host_the_strongest_and_longest_standing()
    {
        var display = new World().Display;
        Assert.False(display.TakeShake(out _, out _));
        display.Shake(0.2f, 20f);
        display.Shake(0.6f, 5f);
        // One bad value drops the whole request: neither the strength 99 nor the 1 second reaches
        // the merged result.
        display.Shake(float.NaN, 99f);
        display.Shake(1f, -3f);
        Assert.True(display.TakeShake(out float seconds, out float strength));
        Assert.Equal((0.6f, 20f), (seconds, strength));
        Assert.False(display.TakeShake(out _, out _)); // taken once
    }
}
