/*
 * Checks where TextLayout breaks lines, when it rebuilds, and how it counts characters. The Mono
 * metrics stand in for a font, so expected widths can be worked out by hand. The Lines helper runs
 * one fresh layout and turns its codepoint ranges back into strings for the wrapping theory; the
 * other tests read the layout directly.
 */
using ChopBelt.Desktop.Rendering;

namespace ChopBelt.Desktop.Tests.Rendering;

public sealed class TextLayoutTests
{
    /// <summary>Every glyph 10 pixels wide at size 20.</summary>
    private sealed class Mono : IGlyphMetrics
    {
        /// <summary>
        /// Width is glyph count times half the size: "Level 3" has 7 glyphs, so it is 70 wide at
        /// size 20 and 140 at size 40.
        /// </summary>
        public float Advance(int codepoint, float sizePx) => sizePx / 2;
        public float Spacing(float sizePx) => 0;
    }

    private static string[] Lines(string text, float wrap)
    {
        var layout = new TextLayout();
        layout.Update(text, 20, wrap, new Mono());
        var result = new string[layout.LineCount];
        for (int i = 0; i < layout.LineCount; i++)
        {
            var l = layout.Lines[i];
            // The cast to char holds only for codepoints that fit in 16 bits, as those in the
            // wrapping cases do.
            result[i] = new string(Array.ConvertAll(layout.Codepoints[l.Start..(l.Start + l.Length)], c => (char)c));
        }
        return result;
    }

    /// <summary>
    /// A wrap of 0 means no limit. At 100 a line holds 10 glyphs: "slice the" takes 9 and "carrot"
    /// moves down. At 60 "carrot" fits exactly, and at 40 "watermelon" is cut every 4 glyphs. The
    /// carriage return leaves no glyph behind, and an empty line is kept.
    /// </summary>
    [Theory]
    [InlineData("slice the carrot", 0, new[] { "slice the carrot" })]
    [InlineData("slice the carrot", 100, new[] { "slice the", "carrot" })]
    [InlineData("slice the carrot", 60, new[] { "slice", "the", "carrot" })]
    [InlineData("watermelon", 40, new[] { "wate", "rmel", "on" })]
    [InlineData("two\nlines", 0, new[] { "two", "lines" })]
    [InlineData("a\r\n\nb", 0, new[] { "a", "", "b" })]
    public void Text_breaks_at_spaces_newlines_and_inside_overlong_words(string text, float wrap, string[] expected)
    {
        Assert.Equal(expected, Lines(text, wrap));
    }

    [Fact]
    public void A_layout_is_built_again_only_when_text_size_or_width_change()
    {
        var layout = new TextLayout();
        var mono = new Mono();
        var text = "Level 3";
        layout.Update(text, 20, 0, mono);
        layout.Update(text, 20, 0, mono);
        Assert.Equal(1, layout.Builds);
        Assert.Equal(70, layout.Lines[0].Width);
        layout.Update(text, 40, 0, mono);
        Assert.Equal(2, layout.Builds);
        Assert.Equal(140, layout.Lines[0].Width);
        layout.Update("Level 4", 40, 0, mono);
        Assert.Equal(3, layout.Builds);
    }

    [Fact]
    public void Characters_outside_the_basic_plane_count_as_one_glyph()
    {
        var layout = new TextLayout();
        // The string holds four UTF-16 units, since the middle character is a surrogate pair.
        layout.Update("a\U0001F955b", 20, 0, new Mono());
        Assert.Equal(3, layout.CodepointCount);
        Assert.Equal(0x1F955, layout.Codepoints[1]);
    }
}
