/*
 * Feeds frame times to a FixedStepClock with steps of 1/60 s and at most four steps a frame.
 * RunFor plays out a stretch of time and reports the total steps, the most in one frame and the
 * frames that got none.
 */
using ChopBelt.Engine.Hosting;

namespace ChopBelt.Engine.Tests.Core;

public sealed class FixedStepClockTests
{
    private static (int steps, int most, int framesWithout) RunFor(FixedStepClock clock, double seconds, Func<int, double> frameSeconds)
    {
        int steps = 0, most = 0, without = 0;
        double t = 0;
        // The small slack keeps rounding in the summed frame times from adding one more frame at
        // the end.
        for (int frame = 0; t < seconds - 1e-9; frame++)
        {
            double dt = frameSeconds(frame);
            t += dt;
            int n = clock.StepsFor(dt);
            steps += n;
            most = Math.Max(most, n);
            if (n == 0) without++;
        }
        return (steps, most, without);
    }

    [Theory]
    [InlineData(30, 60, 2)]
    [InlineData(36, 60, 2)]
    [InlineData(60, 60, 1)]
    [InlineData(120, 60, 1)]
    [InlineData(144, 60, 1)]
    public void Whatever_the_frame_rate_sixty_steps_run_each_second(int fps, int stepsPerSecond, int most)
    {
        var clock = new FixedStepClock(1.0 / 60, 4);
        var (steps, max, _) = RunFor(clock, 10, _ => 1.0 / fps);
        // One step fewer is allowed, since rounding can leave the last step just short of due.
        Assert.InRange(steps, 10 * stepsPerSecond - 1, 10 * stepsPerSecond);
        Assert.Equal(most, max);
    }

    [Fact]
    public void A_display_whose_frames_jitter_around_its_refresh_steps_once_a_frame()
    {
        var clock = new FixedStepClock(1.0 / 60, 4);
        // Frames alternate between about 16.97 and 16.37 ms. The short ones are less than a step
        // of 16.67 ms, yet each must still give exactly one.
        var (steps, most, without) = RunFor(clock, 10, frame => 1.0 / 60 + (frame % 2 == 0 ? 0.0003 : -0.0003));
        Assert.Equal((1, 0), (most, without));
        Assert.InRange(steps, 599, 600);
    }

    [Fact]
    public void A_stall_runs_a_few_steps_and_drops_the_rest()
    {
        var clock = new FixedStepClock(1.0 / 60, 4);
        Assert.Equal(4, clock.StepsFor(2.0));
        // Two seconds hold 120 steps, of which four ran. Had the rest been kept, this ordinary
        // frame would give four again.
        Assert.Equal(1, clock.StepsFor(1.0 / 60));
        Assert.Equal(0, clock.StepsFor(-1));
        Assert.Equal(0, clock.StepsFor(double.NaN));
    }
}
