/*
 * Checks how long, how far and how smoothly a `ScreenShake` moves the view, both started directly
 * and through the vibrator calls of `DesktopHostBridge`. The tests step the shake by hand at 60
 * frames a second, so durations are counted in frames and nothing waits on a real clock. The
 * bridge is given the shake it drives, so a test asks for a buzz on one object and reads the
 * offset and the time left from the other.
 */
using ChopBelt.Desktop.Feedback;

namespace ChopBelt.Desktop.Tests.Feedback;

public sealed class ScreenShakeTests
{
    private const float Frame = 1f / 60;

    private static List<float> Magnitudes(ScreenShake shake, int frames)
    {
        var m = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            // Read before advancing, so entry i is the offset i frames after the start: m[24] is
            // the one at 24/60 s = 400 ms.
            m.Add(shake.Offset.Length());
            shake.Advance(Frame);
        }
        return m;
    }

    [Fact]
    public void The_standard_vibration_sways_a_few_pixels_out_and_back_over_400_ms()
    {
        var shake = new ScreenShake();
        new DesktopHostBridge(shake).Vibrate();
        var m = Magnitudes(shake, 30);
        Assert.InRange(m.Max(), 3f, 8f);
        Assert.InRange(m.IndexOf(m.Max()), 3, 10);
        Assert.True(m[23] > 0, "still going just before 400 ms");
        Assert.Equal(0, m[24]);
        Assert.False(shake.IsShaking);
    }

    /// <summary>
    /// A sway, not a jitter: the view moves a little each frame, turns only at the ends of its swings, and swings
    /// no more than three times a second, so no edge of the picture flickers.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 24f)]
    [InlineData(0.45f, 16f)]
    [InlineData(0.4f, 6f)]
    [InlineData(3f, 24f)]
    public void A_shake_sways_smoothly_and_turns_at_most_three_times_a_second(float seconds, float pixels)
    {
        var shake = new ScreenShake();
        shake.Start(seconds, pixels);
        var offsets = new List<System.Numerics.Vector2>();
        while (shake.IsShaking) { offsets.Add(shake.Offset); shake.Advance(Frame); }
        offsets.Add(shake.Offset);
        float widest = 0;
        int turns = 0;
        for (int i = 1; i < offsets.Count; i++)
        {
            widest = MathF.Max(widest, (offsets[i] - offsets[i - 1]).Length());
            // A negative dot product means two successive steps point in opposite ways, which is
            // one turn of the sway.
            if (i + 1 < offsets.Count && System.Numerics.Vector2.Dot(offsets[i] - offsets[i - 1], offsets[i + 1] - offsets[i]) < 0) turns++;
        }
        Assert.True(widest < pixels * 0.2f, $"a step of {widest:0.0} px between frames is a jolt, not a sway");
        // Rounded up, so 0.45 s (1.35) allows 2 turns and 3 s allows 9.
        Assert.True(turns <= MathF.Ceiling(3 * seconds), $"{turns} turns in {seconds} s");
        Assert.Equal(System.Numerics.Vector2.Zero, offsets[^1]);
    }

    [Theory]
    [InlineData(100, 6)]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    [InlineData(long.MaxValue, 600)]
    public void Vibrating_for_a_time_shakes_that_long_within_bounds(long ms, int frames)
    {
        var shake = new ScreenShake();
        new DesktopHostBridge(shake).Vibrator.Vibrate(ms);
        int n = 0;
        // 100 ms is 6 frames and the longest request stops at 600, or 10 s; the 10,000 limit ends
        // the loop if a shake never does.
        while (shake.IsShaking && n < 10_000) { shake.Advance(Frame); n++; }
        Assert.Equal(frames, n);
    }

    [Fact]
    public void Cancel_stops_at_once_and_a_short_buzz_does_not_cut_a_long_one()
    {
        var shake = new ScreenShake();
        var bridge = new DesktopHostBridge(shake);
        bridge.Vibrate();
        bridge.Vibrator.Vibrate(20);
        Assert.True(shake.RemainingSeconds > 0.39f);
        bridge.Vibrator.Cancel();
        Assert.False(shake.IsShaking);
        Assert.Equal(System.Numerics.Vector2.Zero, shake.Offset);
        Assert.True(bridge.Vibrator.HasVibrator());
    }

    [Fact]
    public void A_pattern_shakes_for_its_buzzes_once_even_when_asked_to_repeat()
    {
        var shake = new ScreenShake();
        // The pattern alternates waits and buzzes, wait first: 100 + 100 ms of buzzing gives 0.2
        // s, and the 250 ms of waits are not counted.
        new DesktopHostBridge(shake).Vibrator.Vibrate(new long[] { 50, 100, 200, 100 }, 0);
        Assert.Equal(0.2f, shake.RemainingSeconds, 3);
    }
}
