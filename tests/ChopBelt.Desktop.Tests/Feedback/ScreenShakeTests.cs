/*
 * Advances a ScreenShake by hand at sixty frames a second and checks how long and how far it moves
 * after vibration calls made through a DesktopHostBridge built over it. Each test makes its own
 * shake. Time passes only through Advance, so durations are counted in frames and nothing waits.
 */
using ChopBelt.Desktop.Feedback;

namespace ChopBelt.Desktop.Tests.Feedback;

public sealed class ScreenShakeTests
{
    private const float Frame = 1f / 60;

    /// <summary>
    /// Reads the offset before advancing, so entry i is the shake i/60 s after it began: m[23] is
    /// at about 383 ms and m[24] at 400 ms.
    /// </summary>
    private static List<float> Magnitudes(ScreenShake shake, int frames)
    {
        var m = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            m.Add(shake.Offset.Length());
            shake.Advance(Frame);
        }
        return m;
    }

    [Fact]
    public void The_standard_vibration_shakes_a_few_pixels_for_400_ms_easing_out()
    {
        var shake = new ScreenShake();
        new DesktopHostBridge(shake).Vibrate();
        var m = Magnitudes(shake, 30);
        Assert.InRange(m[0], 3f, 8f);
        Assert.True(m[12] < m[2] && m[20] < m[12], "it fades");
        Assert.True(m[23] > 0, "still going just before 400 ms");
        Assert.Equal(0, m[24]);
        Assert.False(shake.IsShaking);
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
        // The cap turns a shake that never stops into a failed count instead of a hang.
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
        // Waits and buzzes alternate, so the buzzes are 100 + 100 = 200 ms.
        new DesktopHostBridge(shake).Vibrator.Vibrate(new long[] { 50, 100, 200, 100 }, 0);
        Assert.Equal(0.2f, shake.RemainingSeconds, 3);
    }
}
