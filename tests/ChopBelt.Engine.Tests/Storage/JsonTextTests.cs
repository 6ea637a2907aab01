/*
 * Pins the exact text JsonText writes for doubles, ints and bools, what its TryRead overloads
 * accept, and how Shown quotes text for display. Written values are read back, so format and
 * parser are held to each other. Bad input must make TryRead return false, not throw.
 */
using System.Globalization;
using ChopBelt.Engine.Storage;

namespace ChopBelt.Engine.Tests.Storage;

public class JsonTextTests
{
    /// <summary>
    /// Whole numbers keep a ".0", which sets them apart from ints, and the exponent form starts at
    /// 1E+15 and, for small values, below 0.0001. The value 0.30000000000000004 needs all its
    /// digits to read back as the same double.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0.0")]
    [InlineData(250.0, "250.0")]
    [InlineData(12.5, "12.5")]
    [InlineData(0.1, "0.1")]
    [InlineData(1e15, "1E+15")]
    [InlineData(-35.0, "-35.0")]
    [InlineData(0.00001, "1E-05")]
    [InlineData(0.0001, "0.0001")]
    [InlineData(0.30000000000000004, "0.30000000000000004")]
    [InlineData(123456789012345.0, "123456789012345.0")]
    public void Doubles_are_written_in_the_save_format(double value, string text)
    {
        Assert.Equal(text, JsonText.Write(value));
        Assert.True(JsonText.TryRead(text, out double back));
        Assert.Equal(value, back);
    }

    [Fact]
    public void The_current_culture_plays_no_part()
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            // German uses a comma for decimals and a point for grouping, so culture-bound code
            // would write "12,5" and could read "12.5" as 125.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("12.5", JsonText.Write(12.5));
            Assert.Equal("1234567.0", JsonText.Write(1234567.0));
            Assert.True(JsonText.TryRead("12.5", out double d));
            Assert.Equal(12.5, d);
        }
        finally
        {
            // Put back even when an assertion throws, so that later code on this thread does not
            // inherit the German culture.
            CultureInfo.CurrentCulture = old;
        }
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(-1, "-1")]
    [InlineData(int.MaxValue, "2147483647")]
    [InlineData(int.MinValue, "-2147483648")]
    public void Ints_are_plain_digits(int value, string text)
    {
        Assert.Equal(text, JsonText.Write(value));
        Assert.True(JsonText.TryRead(text, out int back));
        Assert.Equal(value, back);
    }

    [Fact]
    public void Bools_round_trip()
    {
        Assert.Equal("true", JsonText.Write(true));
        Assert.Equal("false", JsonText.Write(false));
        Assert.True(JsonText.TryRead("true", out bool t) && t);
        Assert.True(JsonText.TryRead("false", out bool f) && !f);
    }

    /// <summary>
    /// 2147483648 is one more than int.MaxValue, "5" in quotes is a JSON string, and "5 6" has
    /// content left over after a valid number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("\"5\"")]
    [InlineData("1.5")]
    [InlineData("2147483648")]
    [InlineData("true")]
    [InlineData("5 6")]
    public void Texts_that_are_no_int_fail_softly(string text) => Assert.False(JsonText.TryRead(text, out int _));

    [Theory]
    [InlineData("1")]
    [InlineData("\"true\"")]
    [InlineData("null")]
    public void Texts_that_are_no_bool_fail_softly(string text) => Assert.False(JsonText.TryRead(text, out bool _));

    /// <summary>
    /// 1e400 lies beyond the largest double, about 1.8e308, so it must be refused and not read as
    /// infinity; NaN is no JSON number.
    /// </summary>
    [Theory]
    [InlineData("1e400")]
    [InlineData("\"0.0\"")]
    [InlineData("NaN")]
    public void Texts_that_are_no_finite_double_fail_softly(string text) => Assert.False(JsonText.TryRead(text, out double _));

    [Theory]
    [InlineData("140", 140.0)]
    [InlineData("1.5e2", 150.0)]
    [InlineData("-0.25", -0.25)]
    public void Any_json_number_reads_as_a_double(string text, double expected)
    {
        Assert.True(JsonText.TryRead(text, out double d));
        Assert.Equal(expected, d);
    }

    /// <summary>
    /// U+202E, which reverses the display direction, is escaped like a control character, while a
    /// complete surrogate pair passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("ln", "\"ln\"")]
    [InlineData("a\"b\\c", "\"a\\\"b\\\\c\"")]
    [InlineData("\u001b[2J", "\"\\u001b[2J\"")]
    [InlineData("x\u202ey", "\"x\\u202ey\"")]
    [InlineData("\ud83d\ude00", "\"\ud83d\ude00\"")]
    public void Text_from_a_file_is_shown_quoted_with_control_characters_escaped(string text, string shown) =>
        Assert.Equal(shown, JsonText.Shown(text));

    // Built in code: a test runner may replace a lone surrogate in theory data.
    [Fact]
    public void A_lone_surrogate_is_shown_escaped() => Assert.Equal("\"a\\ud800\"", JsonText.Shown("a" + (char)0xD800));

    [Fact]
    public void Long_text_is_shown_cut_with_its_length()
    {
        // 1 << 20 is 1048576, so the count in the result is the full length and not the ten
        // characters kept.
        var shown = JsonText.Shown(new string('9', 1 << 20), maxChars: 10);
        Assert.Equal("\"9999999999\"… (1048576 characters)", shown);
    }
}
