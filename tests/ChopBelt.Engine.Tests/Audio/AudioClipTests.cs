/*
 * Checks that AudioClip.FromFunction turns a length, a rate and a per-sample function into a
 * bounded sample buffer, and throws for lengths and rates it cannot use.
 */
using ChopBelt.Engine.Audio;

namespace ChopBelt.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void A_clip_from_a_function_has_the_asked_length_and_samples_in_range()
    {
        // 0.25 s at 8000 samples a second gives 2000; NaN becomes 0, and -3 and 3 are held to -1
        // and 1.
        var clip = AudioClip.FromFunction("tone", 0.25f, 8000, i => i == 0 ? float.NaN : i % 2 == 0 ? 3f : -3f);
        Assert.Equal(2000, clip.Samples.Length);
        Assert.Equal(0.25f, clip.LengthSeconds);
        Assert.Equal(0f, clip.Samples[0]);
        Assert.Equal(-1f, clip.Samples[1]);
        Assert.Equal(1f, clip.Samples[2]);
    }

    [Theory]
    [InlineData(-1f, 8000)]
    [InlineData(float.NaN, 8000)]
    [InlineData(3600f, 8000)]
    [InlineData(1f, 0)]
    public void Nonsense_lengths_and_rates_are_refused(float seconds, int rate)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromFunction("bad", seconds, rate, _ => 0f));
    }
}
