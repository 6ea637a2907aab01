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

    /// <summary>Share of pixels whose largest channel difference exceeds <paramref name="fuzz"/> (0..255).</summary>
    public static Difference Compare(string a, string b, int fuzz)
    {
        var x = Raylib.LoadImage(a);
        var y = Raylib.LoadImage(b);
        try
        {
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
}
