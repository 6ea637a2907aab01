using ChopBelt.Desktop.Rendering;
using Raylib_cs;

namespace ChopBelt.Desktop.Tests.Rendering;

/// <summary>The font outline baked into an atlas, and mipmaps made on the CPU.</summary>
public sealed unsafe class AtlasImageTests
{
    private static Image GrayAlpha(int w, int h, params (int X, int Y, byte Alpha)[] pixels)
    {
        var data = (byte*)Raylib.MemAlloc((uint)(w * h * 2));
        for (int i = 0; i < w * h; i++) { data[2 * i] = 255; data[2 * i + 1] = 0; }
        foreach (var (x, y, a) in pixels) data[2 * (y * w + x) + 1] = a;
        return new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    private static (byte Gray, byte Alpha) At(Image image, int x, int y)
    {
        var p = (byte*)image.Data + 2 * (y * image.Width + x);
        return (p[0], p[1]);
    }

    [Fact]
    public void An_outline_is_eight_dark_copies_at_the_reach_under_a_white_glyph()
    {
        var glyph = GrayAlpha(9, 9, (4, 4, 255), (6, 4, 255));
        var outlined = FontFace.Outline(glyph, reach: 2);
        try
        {
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, outlined.Format);
            Assert.Equal((255, 255), ((int)At(outlined, 4, 4).Gray, (int)At(outlined, 4, 4).Alpha));
            // One copy lands here: dark at 80%.
            Assert.Equal((0, 204), ((int)At(outlined, 2, 2).Gray, (int)At(outlined, 2, 2).Alpha));
            // Two copies land here (left of one glyph pixel, right of the other): 1 - 0.2 * 0.2 covered.
            Assert.Equal((0, 245), ((int)At(outlined, 4, 6).Gray, (int)At(outlined, 4, 6).Alpha));
            Assert.Equal(0, At(outlined, 0, 0).Alpha);
            Assert.Equal(0, At(outlined, 4, 5).Alpha);
        }
        finally
        {
            Raylib.UnloadImage(glyph);
            Raylib.UnloadImage(outlined);
        }
    }

    [Fact]
    public void Mipmaps_go_down_to_one_pixel_and_ignore_the_colour_of_clear_pixels()
    {
        var data = (byte*)Raylib.MemAlloc(4 * 4 * 2);
        byte[] px =
        {
            255, 0, 0, 255,   0, 0, 0, 0,   255, 0, 0, 255,   0, 0, 0, 0,
            0, 0, 255, 255,   0, 0, 255, 255,   0, 0, 0, 0,   0, 0, 0, 0,
        };
        for (int i = 0; i < px.Length; i++) data[i] = px[i];
        var image = new Image { Data = data, Width = 4, Height = 2, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        try
        {
            Mipmaps.Build(ref image);
            Assert.Equal(3, image.Mipmaps);
            var level1 = (byte*)image.Data + 4 * 2 * 4;
            // Left 2x2: a red, a clear and two blue pixels.
            Assert.Equal(new byte[] { 85, 0, 170, 191 }, new ReadOnlySpan<byte>(level1, 4).ToArray());
            // Right 2x2: one red pixel among clear ones stays red, a quarter covered.
            Assert.Equal(new byte[] { 255, 0, 0, 64 }, new ReadOnlySpan<byte>(level1 + 4, 4).ToArray());
            var level2 = level1 + 2 * 4;
            Assert.Equal(128, level2[3]);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
