/*
 * Draws from two equally seeded GameRandom instances in lockstep to show that a seed fixes the
 * sequence, and that integer ranges leave out their upper bound.
 */
using ChopBelt.Engine.Randomness;

namespace ChopBelt.Engine.Tests.Core;

public class RandomTests
{
    [Fact]
    public void Same_seed_same_sequence_and_ranges_hold()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 1000; i++)
        {
            int x = a.Range(5, 10);
            Assert.Equal(x, b.Range(5, 10));
            Assert.InRange(x, 5, 9);
            float f = a.Range(-1f, 1f);
            Assert.Equal(f, b.Range(-1f, 1f));
            Assert.InRange(f, -1f, 1f);
        }
        Assert.Equal(7, a.Range(7, 7));
    }

    [Fact]
    public void Every_value_of_a_small_int_range_appears()
    {
        var r = new GameRandom(3);
        var seen = new HashSet<int>();
        // The seed is fixed, so the same 200 draws come on every run and the test can't fail by
        // chance.
        for (int i = 0; i < 200; i++) seen.Add(r.Range(0, 4));
        Assert.Equal(new HashSet<int> { 0, 1, 2, 3 }, seen);
    }
}
