using Raylib_cs;

namespace ChopBelt.Desktop.Rendering;

/// <summary>
/// Mipmaps made on the CPU before a texture is uploaded: the driver's own (GenTextureMipmaps) compiles a shader
/// the first time, about 100 ms on software OpenGL, and raylib's ImageMipmaps resamples each level with a
/// full filter, tens of milliseconds for a font atlas. A 2×2 box is enough for pictures drawn at or below size.
/// </summary>
internal static unsafe class Mipmaps
{
    /// <summary>Replaces <paramref name="image"/>'s pixels with every level down to 1×1 (RGBA or gray-alpha bytes).</summary>
    public static void Build(ref Image image)
    {
        int channels = image.Format switch
        {
            PixelFormat.UncompressedR8G8B8A8 => 4,
            PixelFormat.UncompressedGrayAlpha => 2,
            _ => 0,
        };
        if (image.Mipmaps > 1 || image.Data == null || image.Width <= 0 || image.Height <= 0) return;
        if (channels == 0)
        {
            Raylib.ImageMipmaps(ref image);
            return;
        }
        int levels = 1;
        long total = (long)image.Width * image.Height * channels;
        for (int w = image.Width, h = image.Height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * channels;
        }
        var data = (byte*)Raylib.MemAlloc((uint)total);
        long first = (long)image.Width * image.Height * channels;
        Buffer.MemoryCopy(image.Data, data, total, first);
        byte* src = data, dst = data + first;
        for (int level = 1, sw = image.Width, sh = image.Height; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            Halve(src, sw, sh, dst, dw, dh, channels);
            src = dst;
            dst += (long)dw * dh * channels;
            sw = dw;
            sh = dh;
        }
        Raylib.MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = levels;
    }

    // Colour weighted by alpha (the last channel), so clear pixels do not darken the edges they border.
    private static void Halve(byte* src, int sw, int sh, byte* dst, int dw, int dh, int channels)
    {
        int last = channels - 1;
        for (int y = 0; y < dh; y++)
        {
            int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                byte* a = src + channels * (y0 * sw + x0), b = src + channels * (y0 * sw + x1);
                byte* c = src + channels * (y1 * sw + x0), d = src + channels * (y1 * sw + x1);
                int alpha = a[last] + b[last] + c[last] + d[last];
                byte* o = dst + channels * (y * dw + x);
                o[last] = (byte)((alpha + 2) / 4);
                for (int k = 0; k < last; k++)
                    o[k] = alpha == 0 ? (byte)0 : (byte)((a[k] * a[last] + b[k] * b[last] + c[k] * c[last] + d[k] * d[last] + alpha / 2) / alpha);
            }
        }
    }
}
