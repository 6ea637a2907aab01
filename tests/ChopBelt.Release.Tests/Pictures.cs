using Raylib_cs;

namespace ChopBelt.Release.Tests;

/// <summary>Two screenshots side by side: how many pixels differ by more than a fuzz.</summary>
internal static unsafe class Pictures
{
    public readonly record struct Difference(int Width, int Height, double Share, double MeanPerChannel, int FirstDifferentRow);

    public static (int Width, int Height) Size(string path)
    {
        var image = Raylib.LoadImage(path);
        Raylib.UnloadImage(image);
        return (image.Width, image.Height);
    }

    /// <summary>
    /// Share of pixels whose largest channel difference exceeds <paramref name="fuzz"/> (0..255); with
    /// <paramref name="shrinkFirst"/>, <paramref name="a"/> is first shrunk to <paramref name="b"/>'s size.
    /// </summary>
    public static Difference Compare(string a, string b, int fuzz, bool shrinkFirst = false)
    {
        var x = Raylib.LoadImage(a);
        var y = Raylib.LoadImage(b);
        try
        {
            if (shrinkFirst && y.Width > 0) Raylib.ImageResize(ref x, y.Width, y.Height);
            if (x.Width == 0 || y.Width == 0) throw new InvalidOperationException($"could not read {a} or {b}");
            if (x.Width != y.Width || x.Height != y.Height) return new Difference(x.Width, x.Height, 1, 255, 0);
            Raylib.ImageFormat(ref x, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFormat(ref y, PixelFormat.UncompressedR8G8B8A8);
            var p = (byte*)x.Data;
            var q = (byte*)y.Data;
            long differ = 0, sum = 0;
            int firstRow = -1;
            int n = x.Width * x.Height;
            for (int i = 0; i < n; i++)
            {
                int worst = 0;
                for (int c = 0; c < 3; c++)
                {
                    int d = Math.Abs(p[4 * i + c] - q[4 * i + c]);
                    sum += d;
                    worst = Math.Max(worst, d);
                }
                if (worst <= fuzz) continue;
                differ++;
                if (firstRow < 0) firstRow = i / x.Width;
            }
            return new Difference(x.Width, x.Height, differ / (double)n, sum / (3.0 * n), firstRow);
        }
        finally
        {
            Raylib.UnloadImage(x);
            Raylib.UnloadImage(y);
        }
    }

    /// <summary>
    /// Mean squared difference between neighbouring pixels (grey, 0..255) inside a rectangle given in fractions of
    /// the picture: an edge's whole step in one pixel counts far more than the same step smeared over several. With <paramref name="stretchBy"/> the
    /// picture is first enlarged that many times, as a window drawn small and stretched would look.
    /// </summary>
    public static double Sharpness(string path, float left, float top, float right, float bottom, int stretchBy = 1)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            if (stretchBy > 1) Raylib.ImageResize(ref image, image.Width * stretchBy, image.Height * stretchBy);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayscale);
            var p = (byte*)image.Data;
            int x0 = (int)(left * image.Width), x1 = (int)(right * image.Width), y0 = (int)(top * image.Height), y1 = (int)(bottom * image.Height);
            long sum = 0, n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x + 1 < x1; x++, n++)
                {
                    int d = p[y * image.Width + x + 1] - p[y * image.Width + x];
                    sum += d * d;
                }
            return n == 0 ? 0 : sum / (double)n;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
