/*
 * Counts the steps that StepLoop.RunFor makes at several speeds, checks the limits the GameSpeed
 * setter holds values to, and runs a HeadlessHost to its stop frame to show that speed plays no
 * part there.
 */
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Hosting;

namespace ChopBelt.Engine.Tests.Hosting;

/// <summary>The game's speed paces the steps a window host runs against real time; the steps themselves stay the same.</summary>
public class GameSpeedTests
{
    [Theory]
    [InlineData(1.0, 600)]
    [InlineData(0.85, 510)]
    [InlineData(0.7, 420)]
    public void Ten_seconds_at_sixty_frames_run_that_share_of_the_steps_each_as_long_as_ever(double speed, int steps)
    {
        var world = new World();
        world.Display.GameSpeed = speed;
        var loop = new StepLoop(world);
        // The first frame runs one step; the other 600 share ten seconds. At 0.85 they hold 600 *
        // 0.85 = 510 steps.
        for (int frame = 0; frame < 601; frame++) loop.RunFor(1.0 / 60);
        // The first frame runs one step whatever time it reports.
        Assert.InRange(world.Clock.FrameCount, steps, steps + 1);
        Assert.Equal(world.Clock.FrameCount / 60.0, world.Clock.Time, 6);
        Assert.Equal(1f / 60, world.Clock.StepSeconds);
    }

    /// <summary>
    /// The setter corrects instead of throwing. NaN, which a plain clamp would let through, becomes
    /// full speed.
    /// </summary>
    [Theory]
    [InlineData(0.0, DisplaySettings.MinGameSpeed)]
    [InlineData(-3, DisplaySettings.MinGameSpeed)]
    [InlineData(2.0, 1.0)]
    [InlineData(double.NaN, 1.0)]
    [InlineData(double.PositiveInfinity, 1.0)]
    public void A_speed_out_of_range_is_held_to_what_a_host_can_run(double asked, double held)
    {
        var display = new World().Display;
        display.GameSpeed = asked;
        Assert.Equal(held, display.GameSpeed);
    }

    [Fact]
    public void A_headless_run_steps_as_fast_as_ever_whatever_the_speed()
    {
        var world = new World();
        world.Display.GameSpeed = 0.7;
        new HeadlessHost(new StepLoop(world, stopAtFrame: 100)).Run();
        Assert.Equal(100, world.Clock.FrameCount);
    }
}
