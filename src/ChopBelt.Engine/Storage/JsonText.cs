using System.Globalization;
using System.Text;
using System.Text.Json;

namespace ChopBelt.Engine.Storage;

/// <summary>
/// The JSON text of one scalar as the save format keeps it: booleans as true/false, integers as plain
/// decimal digits, doubles under the invariant culture with 15 significant digits when they read back
/// exactly and 17 otherwise, with ".0" appended when the text has no ".", "E" or "e".
/// </summary>
public static class JsonText
{
    public static string Write(bool value) => value ? "true" : "false";

    public static string Write(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Write(double value)
    {
        var text = value.ToString("G15", CultureInfo.InvariantCulture);
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var back) || !back.Equals(value))
            text = value.ToString("G17", CultureInfo.InvariantCulture);
        if (text.IndexOfAny(['.', 'E', 'e']) < 0) text += ".0";
        return text;
    }

    public static bool TryRead(string? text, out bool value)
    {
        value = false;
        if (!TryParse(text, out var root)) return false;
        if (root.ValueKind == JsonValueKind.True) { value = true; return true; }
        if (root.ValueKind == JsonValueKind.False) { value = false; return true; }
        return false;
    }

    public static bool TryRead(string? text, out int value)
    {
        value = 0;
        return TryParse(text, out var root) && root.ValueKind == JsonValueKind.Number && root.TryGetInt32(out value);
    }

    public static bool TryRead(string? text, out double value)
    {
        value = 0;
        return TryParse(text, out var root) && root.ValueKind == JsonValueKind.Number && root.TryGetDouble(out value)
               && double.IsFinite(value);
    }

    /// <summary>
    /// Text from a file, quoted for a log line: control, bidirectional and lone surrogate characters escaped, so
    /// a damaged or hostile save cannot write to the terminal, and cut to <paramref name="maxChars"/>.
    /// </summary>
    public static string Shown(string text, int maxChars = 48)
    {
        var sb = new StringBuilder(Math.Min(text.Length, maxChars) + 8);
        sb.Append('"');
        int n = Math.Min(text.Length, maxChars);
        for (int i = 0; i < n; i++)
        {
            char c = text[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            if (pair && i + 1 < n) { sb.Append(c).Append(text[++i]); continue; }
            if (c == '"' || c == '\\') sb.Append('\\').Append(c);
            else if (c < ' ' || (c >= '\u007f' && c <= '\u009f') || char.IsSurrogate(c) || (c >= '\u202a' && c <= '\u202e') || (c >= '\u2066' && c <= '\u2069'))
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        sb.Append('"');
        if (text.Length > maxChars) sb.Append(CultureInfo.InvariantCulture, $"… ({text.Length} characters)");
        return sb.ToString();
    }

    private static bool TryParse(string? text, out JsonElement root)
    {
        root = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            root = doc.RootElement.Clone();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
