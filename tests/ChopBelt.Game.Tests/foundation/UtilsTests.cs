/*
 * Checks the static helpers in Utils: number and time formatting, walking and resizing transform
 * hierarchies, and vector scaling. The formatting tests set a culture for their own duration,
 * because separators come from the current culture. The hierarchy tests build real objects in the
 * fixture's world, and resize needs a world step before its removals show.
 */
using System.Numerics;
using ChopBelt.Engine.Logging;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.Tests.foundation;

public sealed class UtilsTests : IDisposable
{
    private readonly GameFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The limits are exclusive and the quotient is cut, not rounded: 1999 gives "1K", and exactly
    /// 1000000 is not above a million, so it gives "1000K". Values up to a thousand keep their
    /// decimals, and negatives are not shortened.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1000")]
    [InlineData(1000.5, "1K")]
    [InlineData(1999, "1K")]
    [InlineData(12500, "12K")]
    [InlineData(1000000, "1000K")]
    [InlineData(1000000.5, "1M")]
    [InlineData(25999999, "25M")]
    [InlineData(0, "0")]
    [InlineData(999.5, "999.5")]
    [InlineData(-50, "-50")]
    public void getNumberWithK_abbreviates_strictly_above_a_thousand_and_a_million(double number, string expected)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(expected, Utils.getNumberWithK(number));
    }

    [Fact]
    public void getNumberWithK_follows_the_current_culture()
    {
        using var culture = new CultureScope("de-DE");
        Assert.Equal("999,5", Utils.getNumberWithK(999.5));
    }

    /// <summary>
    /// The format is split at colons; a piece's letter picks the unit and its length the minimum
    /// digits. Hours wrap at a day, so 90061 s, which is 25 h 1 min 1 s, shows "01:01:01". 59.9996
    /// s rounds to 60,000 ms and carries into the minutes. Empty or unknown pieces stay empty
    /// between their colons, and a minus sign is not counted in the width.
    /// </summary>
    [Theory]
    [InlineData(83.456f, "MM:SS:LL", "01:23:456")]
    [InlineData(83.456f, "MM:SS", "01:23")]
    [InlineData(83.456f, "mm:ss", "01:23")]
    [InlineData(83.456f, "M:S", "1:23")]
    [InlineData(125.5f, "HH:MM:SS", "00:02:05")]
    [InlineData(0f, "MM:SS:LL", "00:00:00")]
    [InlineData(59.9996f, "MM:SS:LL", "01:00:00")]
    [InlineData(90061f, "HH:MM:SS", "01:01:01")]
    [InlineData(83.456f, "MM::SS", "01::23")]
    [InlineData(83.456f, "MM:X:SS", "01::23")]
    [InlineData(-1.5f, "MM:SS:LL", "00:-01:-500")]
    [InlineData(5f, "SSSS", "0005")]
    [InlineData(5f, "", "")]
    public void getFormatedTime_renders_each_piece_by_its_letter_and_width(float seconds, string format, string expected)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(expected, Utils.getFormatedTime(seconds, format));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.MaxValue)]
    public void getFormatedTime_does_not_throw_on_times_no_clock_can_show(float seconds)
    {
        using var culture = new CultureScope("en-US");
        // Only the length is fixed, two digits for each piece and two colons; the digits
        // themselves are left open for such input.
        Assert.Equal(8, Utils.getFormatedTime(seconds, "HH:MM:SS").Length);
    }

    [Theory]
    [InlineData(10000, "10,000")]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(-1234567, "-1,234,567")]
    public void getFormatedNumber_groups_digits_by_the_culture(int number, string expected)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(expected, Utils.getFormatedNumber(number));
    }

    [Fact]
    public void getChild_walks_indexes_in_order_and_an_empty_path_is_the_parent()
    {
        var root = f.World.CreateObject("root").Transform;
        for (int i = 0; i < 3; i++) f.World.CreateObject("c" + i, root);
        var c2 = root.GetChild(2);
        f.World.CreateObject("c2.0", c2);
        f.World.CreateObject("c2.1", c2);

        // With no indexes there is no step to take, so the parent itself comes back.
        Assert.Same(root, Utils.getChild(root));
        Assert.Equal("c2.1", Utils.getChild(root, 2, 1).Name);
        // The first step reaches c2, which has only two children, so index 5 fails there. The
        // message must name c2, the place of the failure, and not the root.
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => Utils.getChild(root, 2, 5));
        Assert.Contains("c2", ex.Message);
    }

    [Fact]
    public void getUnitVector_scales_to_length_one_and_leaves_a_zero_vector_alone()
    {
        // The length of (3, 4, 0) is 5, which gives 0.6 and 0.8.
        Assert.Equal(new Vector3(0.6f, 0.8f, 0f), Utils.getUnitVector(new Vector3(3, 4, 0)));
        // A zero vector has no direction, and dividing by its length would give NaN.
        Assert.Equal(Vector3.Zero, Utils.getUnitVector(Vector3.Zero));
    }

    [Theory]
    [InlineData(3, 5)]
    [InlineData(5, 2)]
    [InlineData(3, 3)]
    [InlineData(2, 0)]
    [InlineData(1, 1)]
    public void resize_clones_the_first_child_to_grow_and_destroys_from_the_size_on_at_frame_end(int count, int size)
    {
        var list = f.World.CreateObject("list").Transform;
        for (int i = 0; i < count; i++)
        {
            var child = f.World.CreateObject("cell" + i, list);
            // Each cell gets its own x, so a clone can be told from the cell that stood at that
            // index; the scale of 2 shows that clones keep the model's local scale.
            child.Transform.LocalPosition = new Vector3(i, 0, 0);
            child.Transform.LocalScale = new Vector3(2, 2, 2);
        }

        Utils.resize(list, size);
        // Growth shows at once but shrinking does not: going from 3 to 5 already counts 5 here,
        // while going from 5 to 2 still counts 5.
        Assert.Equal(Math.Max(count, size), list.ChildCount); // removals wait for the end of the frame
        f.World.Step();

        Assert.Equal(size, list.ChildCount);
        for (int i = 0; i < size; i++)
        {
            var child = list.GetChild(i);
            // Indexes from the old count on must be clones of cell0. Growing from 3 to 5 makes
            // children 3 and 4 "cell0" at x = 0.
            var fromModel = i >= count;
            Assert.Equal(fromModel ? "cell0" : "cell" + i, child.Name);
            Assert.Equal(new Vector3(fromModel ? 0 : i, 0, 0), child.LocalPosition);
            Assert.Equal(new Vector3(2, 2, 2), child.LocalScale);
        }
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void resize_of_an_empty_container_logs_an_error_with_the_container_and_changes_nothing()
    {
        var list = f.World.CreateObject("KnifeList");

        Utils.resize(list.Transform, 4);

        // The entries are read, not just the messages, because the error's Context must be the
        // container itself.
        var error = Assert.Single(f.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("Cannot resize KnifeList list", error.Message);
        Assert.Same(list, error.Context);
        Assert.Equal(0, list.Transform.ChildCount);
    }
}
