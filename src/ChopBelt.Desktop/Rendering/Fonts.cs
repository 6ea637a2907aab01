using System.Diagnostics;
using ChopBelt.Engine.Logging;
using Raylib_cs;

namespace ChopBelt.Desktop.Rendering;

/// <summary>Glyph advances of one loaded font, for laying text out without raylib's string calls.</summary>
internal interface IGlyphMetrics
{
    /// <summary>Pixels the pen moves after <paramref name="codepoint"/> at <paramref name="sizePx"/>.</summary>
    float Advance(int codepoint, float sizePx);
    /// <summary>Extra pixels between glyphs at <paramref name="sizePx"/>.</summary>
    float Spacing(float sizePx);
}

/// <summary>One font face loaded at a few pixel sizes; draws pick the nearest size at or above the text size.</summary>
internal sealed unsafe class FontFace : IGlyphMetrics
{
    private readonly Font[] _sizes;
    private readonly bool _isDefault;

    public FontFace(Font[] sizes, bool isDefault, string? path = null)
    {
        _sizes = sizes;
        _isDefault = isDefault;
        Path = path;
    }

    public bool IsDefault => _isDefault;
    /// <summary>The font file; null for raylib's built-in font.</summary>
    public string? Path { get; }

    public Font For(float sizePx)
    {
        for (int i = 0; i < _sizes.Length; i++)
            if (_sizes[i].BaseSize >= sizePx * 0.9f) return _sizes[i];
        return _sizes[^1];
    }

    public float Spacing(float sizePx) => _isDefault ? sizePx / 10f : 0f;

    public float Advance(int codepoint, float sizePx)
    {
        var font = For(sizePx);
        int index = Raylib.GetGlyphIndex(font, codepoint);
        float adv = font.Glyphs[index].AdvanceX;
        if (adv == 0) adv = font.Recs[index].Width;
        return adv * sizePx / font.BaseSize;
    }

    public void Unload()
    {
        if (_isDefault) return;
        foreach (var f in _sizes) Raylib.UnloadFont(f);
    }
}

/// <summary>The label fonts: DejaVu Sans regular and bold, or raylib's built-in pixel font when DejaVu is missing.</summary>
internal sealed class Fonts : IDisposable
{
    public const string RegularPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private static readonly int[] Sizes = { 24, 48, 96 };

    private Fonts(FontFace regular, FontFace bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public FontFace Regular { get; }
    public FontFace Bold { get; }
    public bool UsingDefault => Regular.IsDefault;

    public static Fonts Load(Log log)
    {
        var codepoints = Codepoints();
        var regularPath = Find(RegularPath, "DejaVu Sans:style=Book");
        var boldPath = Find(BoldPath, "DejaVu Sans:style=Bold") ?? regularPath;
        var regular = regularPath != null ? LoadFace(regularPath, codepoints) : null;
        var bold = boldPath != null ? LoadFace(boldPath, codepoints) : null;
        if (regular == null)
        {
            log.Info("DejaVu Sans not found (install fonts-dejavu-core); using the built-in pixel font");
            var def = new FontFace(new[] { Raylib.GetFontDefault() }, isDefault: true);
            return new Fonts(def, def);
        }
        return new Fonts(regular, bold ?? regular);
    }

    private static FontFace? LoadFace(string path, int[] codepoints)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        var fonts = new Font[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            var f = Raylib.LoadFontFromMemory(".ttf", bytes, Sizes[i], codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(f) || f.GlyphCount == 0)
            {
                for (int j = 0; j < i; j++) Raylib.UnloadFont(fonts[j]);
                return null;
            }
            Raylib.GenTextureMipmaps(ref f.Texture);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            fonts[i] = f;
        }
        return new FontFace(fonts, isDefault: false, path);
    }

    private static string? Find(string standardPath, string pattern)
    {
        if (File.Exists(standardPath)) return standardPath;
        try
        {
            var psi = new ProcessStartInfo("fc-match", $"-f %{{file}} \"{pattern}\"")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            // fc-match answers with its best substitute; only a DejaVu file will do.
            return file.Contains("DejaVuSans", StringComparison.Ordinal) && File.Exists(file) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>ASCII, typographic punctuation and the few symbols the interface uses.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        // The interface's texts are plain ASCII; a short list of symbols keeps the atlases (and start-up) small.
        int[] latin = { 0xA0, 0xA9, 0xAE, 0xB0, 0xB7, 0xD7, 0xE9, 0xF7, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026 };
        list.AddRange(latin);
        int[] extra = { 0x2030, 0x2039, 0x203A, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x221E, 0x2605, 0x2606,
            0x2665, 0x266A, 0x2713, 0x2714, 0x2715, 0x2716, 0x25B6, 0x25C0, 0x25CF, 0x25CB, 0x2212, 0x00D7 };
        foreach (var c in extra) if (!list.Contains(c)) list.Add(c);
        return list.ToArray();
    }

    public void Dispose()
    {
        Regular.Unload();
        if (!ReferenceEquals(Bold, Regular)) Bold.Unload();
    }
}
