using System.Diagnostics;
using ChopBelt.Desktop.Platform;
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

/// <summary>
/// One font face at a few pixel sizes; draws pick the nearest size at or above the text size. Each size has a
/// plain atlas and an outlined one (the same glyphs with a dark outline baked around them, so an outlined label
/// is drawn in one pass). The atlases are rasterised, outlined and mipmapped on the CPU when the face is made,
/// which may be on another thread; each is uploaded the first time a draw needs it.
/// </summary>
internal sealed unsafe class FontFace : IGlyphMetrics
{
    /// <summary>How dark an outline is: as eight offset copies at 80% would be.</summary>
    public const float OutlineAlpha = 0.8f;

    private sealed class Size
    {
        public Font Glyphs;
        public Image PlainImage, OutlinedImage;
        public Font? Plain, Outlined;
    }

    private readonly Size[] _sizes;
    private readonly Font _default;

    private FontFace(Size[] sizes, string? path)
    {
        _sizes = sizes;
        Path = path;
    }

    private FontFace(Font builtIn)
    {
        _sizes = Array.Empty<Size>();
        _default = builtIn;
        IsDefault = true;
    }

    /// <summary>raylib's built-in pixel font, at its one size, with no outlined atlas.</summary>
    public static FontFace BuiltIn() => new(Raylib.GetFontDefault());

    public bool IsDefault { get; }
    /// <summary>The font file; null for raylib's built-in font.</summary>
    public string? Path { get; }
    /// <summary>Whether <see cref="Outlined"/> has the outline in its glyphs; raylib's built-in font has none.</summary>
    public bool HasOutlines => !IsDefault;

    /// <summary>The atlas to draw plain text of <paramref name="sizePx"/> from.</summary>
    public Font For(float sizePx)
    {
        if (IsDefault) return _default;
        var s = _sizes[IndexFor(sizePx)];
        return s.Plain ??= Upload(s.Glyphs, ref s.PlainImage);
    }

    /// <summary>The outlined atlas for <paramref name="sizePx"/>: its glyphs are those of <see cref="For"/>.</summary>
    public Font Outlined(float sizePx)
    {
        if (IsDefault) return _default;
        var s = _sizes[IndexFor(sizePx)];
        return s.Outlined ??= Upload(s.Glyphs, ref s.OutlinedImage);
    }

    private static Font Upload(Font glyphs, ref Image image)
    {
        var font = glyphs;
        font.Texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Raylib.UnloadImage(image);
        image = default;
        return font;
    }

    /// <summary>The pixel size of the atlas text of <paramref name="sizePx"/> is drawn from.</summary>
    public int AtlasSize(float sizePx) => IsDefault ? _default.BaseSize : _sizes[IndexFor(sizePx)].Glyphs.BaseSize;

    private int IndexFor(float sizePx)
    {
        for (int i = 0; i < _sizes.Length; i++)
            if (_sizes[i].Glyphs.BaseSize >= sizePx * 0.9f) return i;
        return _sizes.Length - 1;
    }

    public float Spacing(float sizePx) => IsDefault ? sizePx / 10f : 0f;

    public float Advance(int codepoint, float sizePx)
    {
        var font = IsDefault ? _default : _sizes[IndexFor(sizePx)].Glyphs;
        int index = Raylib.GetGlyphIndex(font, codepoint);
        float adv = font.Glyphs[index].AdvanceX;
        if (adv == 0) adv = font.Recs[index].Width;
        return adv * sizePx / font.BaseSize;
    }

    /// <summary>Rasterises <paramref name="path"/> at each size; null when it cannot be read or holds no usable glyphs. Touches no graphics.</summary>
    public static FontFace? Rasterise(string path, int[] codepoints, int[] sizes)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        var made = new Size[sizes.Length];
        var face = new FontFace(made, path);
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            for (int i = 0; i < sizes.Length; i++)
            {
                int size = sizes[i];
                var glyphs = Raylib.LoadFontData(data, bytes.Length, size, cps, codepoints.Length, FontType.Default);
                if (glyphs == null)
                {
                    face.Unload();
                    return null;
                }
                int reach = OutlineReach(size);
                // Room around each glyph for its outline and for bilinear sampling at its edge.
                int padding = Math.Max(4, reach + 2);
                Rectangle* recs;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, padding, 0);
                var outlined = Outline(atlas, reach);
                Mipmaps.Build(ref atlas);
                Mipmaps.Build(ref outlined);
                made[i] = new Size
                {
                    Glyphs = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = padding, Glyphs = glyphs, Recs = recs },
                    PlainImage = atlas,
                    OutlinedImage = outlined,
                };
            }
        return face;
    }

    /// <summary>Atlas pixels an outline reaches out at <paramref name="size"/>: a sixteenth of it, as the interface's outlines do.</summary>
    public static int OutlineReach(int size) => Math.Max(1, (int)MathF.Round(size / 16f));

    /// <summary>
    /// The atlas with a dark outline under every glyph, as eight copies offset by <paramref name="reach"/>
    /// pixels along the axes and diagonals, each at <see cref="OutlineAlpha"/>, and the glyph in white on top;
    /// gray and alpha like the atlas itself.
    /// </summary>
    internal static Image Outline(Image grayAlpha, int reach)
    {
        int w = grayAlpha.Width, h = grayAlpha.Height;
        var src = (byte*)grayAlpha.Data;
        // The alpha plane with a border of empty pixels, so no offset needs a bounds check.
        int pw = w + 2 * reach, ph = h + 2 * reach;
        var plane = new byte[pw * ph];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) plane[(y + reach) * pw + x + reach] = src[2 * (y * w + x) + 1];
        Span<float> clear = stackalloc float[256];
        for (int a = 0; a < 256; a++) clear[a] = 1f - OutlineAlpha * a / 255f;
        Span<int> offsets = stackalloc int[8];
        int n = 0;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                if (dx != 0 || dy != 0) offsets[n++] = dy * reach * pw + dx * reach;

        var dst = (byte*)Raylib.MemAlloc((uint)(w * h * 2));
        fixed (byte* p = plane)
            for (int y = 0; y < h; y++)
            {
                byte* row = p + (y + reach) * pw + reach;
                byte* o = dst + 2 * y * w;
                for (int x = 0; x < w; x++, o += 2)
                {
                    byte* at = row + x;
                    float keep = clear[at[offsets[0]]] * clear[at[offsets[1]]] * clear[at[offsets[2]]] * clear[at[offsets[3]]]
                        * clear[at[offsets[4]]] * clear[at[offsets[5]]] * clear[at[offsets[6]]] * clear[at[offsets[7]]];
                    float g = at[0] / 255f;
                    float alpha = g + (1f - keep) * (1f - g);
                    o[0] = alpha > 0 ? (byte)(255f * g / alpha + 0.5f) : (byte)0;
                    o[1] = (byte)(255f * alpha + 0.5f);
                }
            }
        return new Image { Data = dst, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    public void Unload()
    {
        foreach (var s in _sizes)
        {
            if (s == null) continue;
            if (s.PlainImage.Data != null) Raylib.UnloadImage(s.PlainImage);
            if (s.OutlinedImage.Data != null) Raylib.UnloadImage(s.OutlinedImage);
            if (s.Outlined is Font o) Raylib.UnloadTexture(o.Texture);
            if (s.Plain is Font p) Raylib.UnloadTexture(p.Texture);
            // The glyph tables are shared by both atlases.
            Raylib.UnloadFontData(s.Glyphs.Glyphs, s.Glyphs.GlyphCount);
            Raylib.MemFree(s.Glyphs.Recs);
        }
    }
}

/// <summary>
/// The label fonts: DejaVu Sans regular and bold, as shipped with the game (else the system's), or raylib's
/// built-in pixel font when DejaVu is missing.
/// <see cref="Prepare"/> touches no graphics and may run while the window opens; <see cref="Load"/> needs the window.
/// </summary>
internal sealed class Fonts : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    public const string RegularPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    internal static readonly int[] Sizes = { 24, 48, 96 };

    private Fonts(FontFace regular, FontFace bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public FontFace Regular { get; }
    public FontFace Bold { get; }
    public bool UsingDefault => Regular.IsDefault;

    /// <summary>The two DejaVu faces, rasterised; null ones were not found. The sizes rasterise side by side.</summary>
    public static (FontFace? Regular, FontFace? Bold) Prepare()
    {
        var codepoints = Codepoints();
        var regularPath = Find(RegularFile, RegularPath, "DejaVu Sans:style=Book");
        var boldPath = Find(BoldFile, BoldPath, "DejaVu Sans:style=Bold") ?? regularPath;
        var bold = boldPath != null && boldPath != regularPath ? Task.Run(() => FontFace.Rasterise(boldPath, codepoints, Sizes)) : null;
        var regular = regularPath != null ? FontFace.Rasterise(regularPath, codepoints, Sizes) : null;
        return (regular, bold != null ? bold.GetAwaiter().GetResult() : regular);
    }

    /// <summary>The fonts from prepared faces (or prepared now), falling back to raylib's own.</summary>
    public static Fonts Load(Log log, (FontFace? Regular, FontFace? Bold)? prepared = null)
    {
        var (regular, bold) = prepared ?? Prepare();
        if (regular != null)
        {
            log.Info($"Fonts: {regular.Path}, {(bold ?? regular).Path}");
            return new Fonts(regular, bold ?? regular);
        }
        bold?.Unload();
        log.Info("DejaVu Sans not found (install fonts-dejavu-core); using the built-in pixel font");
        var def = FontFace.BuiltIn();
        return new Fonts(def, def);
    }

    /// <summary>Frees prepared faces that were never loaded (the window did not open).</summary>
    public static void Discard((FontFace? Regular, FontFace? Bold) prepared)
    {
        prepared.Regular?.Unload();
        if (!ReferenceEquals(prepared.Bold, prepared.Regular)) prepared.Bold?.Unload();
    }

    private static string? Find(string shippedName, string standardPath, string pattern)
    {
        if (ShippedFiles.Find(Path.Combine(ShippedFiles.FontFolder, shippedName)) is { } shipped) return shipped;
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
