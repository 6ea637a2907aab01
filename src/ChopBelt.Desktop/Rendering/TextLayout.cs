/*
 * Lays text out in two steps: Decode turns UTF-16 into a codepoint buffer, then Break walks it and
 * records each line as a start, a length and a width. Update runs both when an input changed, and
 * must be called before Codepoints and Lines are read. The two arrays are reused between builds
 * and double when full, so the counts, not the array lengths, tell how much is valid.
 */
using System.Text;

namespace ChopBelt.Desktop.Rendering;

/// <summary>
/// A label's text broken into lines of codepoints. Built again only when the text (by reference), the size
/// or the wrap width changes, so steady frames neither decode nor measure.
/// </summary>
internal sealed class TextLayout
{
    public struct Line
    {
        public int Start;
        public int Length;
        public float Width;
    }

    private int[] _codepoints = new int[32];
    private Line[] _lines = new Line[4];
    private string? _text;
    private float _sizePx = -1;
    private float _wrapWidth = -1;
    private IGlyphMetrics? _metrics;

    /// <summary>
    /// Take it anew after Update, which may replace the array; entries from CodepointCount on are
    /// leftovers.
    /// </summary>
    public int[] Codepoints => _codepoints;
    public ReadOnlySpan<Line> Lines => _lines.AsSpan(0, LineCount);
    public int LineCount { get; private set; }
    public float LineHeight { get; private set; }
    public float Height => LineCount * LineHeight;
    /// <summary>How many times the layout was built (a steady label builds once).</summary>
    public int Builds { get; private set; }
    /// <summary>
    /// Set by the owner and not read here; UiRenderer uses it to drop layouts that have gone
    /// undrawn.
    /// </summary>
    public long LastUsedFrame { get; set; }

    /// <param name="wrapWidth">Pixels a line may take before it breaks at a space; 0 or less for no wrapping.</param>
    public void Update(string text, float sizePx, float wrapWidth, IGlyphMetrics metrics)
    {
        // An equal text in a new string object still builds again; comparing references keeps the
        // check cheap for long labels.
        if (ReferenceEquals(text, _text) && sizePx == _sizePx && wrapWidth == _wrapWidth && ReferenceEquals(metrics, _metrics)) return;
        _text = text;
        _sizePx = sizePx;
        _wrapWidth = wrapWidth;
        _metrics = metrics;
        Builds++;
        LineHeight = sizePx * 1.2f;
        Decode(text);
        Break(metrics, sizePx, wrapWidth);
    }

    private void Decode(string text)
    {
        int n = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used) != System.Buffers.OperationStatus.Done)
                rune = Rune.ReplacementChar;
            // Advancing by at least one char guarantees that the loop ends, even on malformed
            // input.
            i += Math.Max(1, used);
            // Dropping the carriage return makes "\r\n" a single line break.
            if (rune.Value == '\r') continue;
            if (n == _codepoints.Length) Array.Resize(ref _codepoints, n * 2);
            _codepoints[n++] = rune.Value == '\t' ? ' ' : rune.Value;
        }
        CodepointCount = n;
    }

    public int CodepointCount { get; private set; }

    private void Break(IGlyphMetrics metrics, float sizePx, float wrapWidth)
    {
        LineCount = 0;
        float spacing = metrics.Spacing(sizePx);
        int lineStart = 0;
        float width = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
        for (int i = 0; i < CodepointCount; i++)
        {
            int cp = _codepoints[i];
            if (cp == '\n')
            {
                AddLine(lineStart, i - lineStart, width);
                lineStart = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }
            // Spacing goes before every glyph but a line's first, so n glyphs carry n - 1 gaps.
            float adv = metrics.Advance(cp, sizePx) + (i > lineStart ? spacing : 0);
            // Requiring i > lineStart leaves at least one glyph on a line, however narrow the wrap
            // width.
            if (wrapWidth > 0 && width + adv > wrapWidth && i > lineStart)
            {
                // A space that overflows becomes the break itself and belongs to neither line.
                if (cp == ' ')
                {
                    AddLine(lineStart, i - lineStart, width);
                    lineStart = i + 1;
                    width = 0;
                    lastSpace = -1;
                    continue;
                }
                // With advances of 10, no spacing and a wrap width of 50, "aa bbb" overflows at
                // its last b: the line "aa" ends with width 20, and the next starts at index 3.
                if (lastSpace >= lineStart)
                {
                    AddLine(lineStart, lastSpace - lineStart, widthAtSpace);
                    lineStart = lastSpace + 1;
                    // Glyphs already passed since the space move to the new line and are measured
                    // again, as the first of them loses its spacing.
                    width = Measure(metrics, sizePx, spacing, lineStart, i);
                    lastSpace = -1;
                    adv = metrics.Advance(cp, sizePx) + (i > lineStart ? spacing : 0);
                }
                else
                {
                    // One word longer than the line: break inside it.
                    AddLine(lineStart, i - lineStart, width);
                    lineStart = i;
                    width = 0;
                    adv = metrics.Advance(cp, sizePx);
                }
            }
            // Width is saved before the space is added, so a line broken here does not count it.
            if (cp == ' ') { lastSpace = i; widthAtSpace = width; }
            width += adv;
        }
        // Runs even with nothing left, so empty text has one empty line and a trailing newline
        // adds one.
        AddLine(lineStart, CodepointCount - lineStart, width);
    }

    private float Measure(IGlyphMetrics metrics, float sizePx, float spacing, int from, int to)
    {
        float w = 0;
        for (int i = from; i < to; i++) w += metrics.Advance(_codepoints[i], sizePx) + (i > from ? spacing : 0);
        return w;
    }

    private void AddLine(int start, int length, float width)
    {
        if (LineCount == _lines.Length) Array.Resize(ref _lines, LineCount * 2);
        _lines[LineCount++] = new Line { Start = start, Length = length, Width = width };
    }
}
