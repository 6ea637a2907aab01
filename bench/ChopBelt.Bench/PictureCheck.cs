using Raylib_cs;

namespace ChopBelt.Bench;

/// <summary>How far two screenshots of one frame differ, pixel by pixel.</summary>
internal readonly record struct PictureDifference(int Width, int Height, double MeanDifference, double ShareOver, int Threshold)
{
    /// <summary>The share of pixels allowed to differ by more than <see cref="Threshold"/> for the pictures to count as the same.</summary>
    public const double AllowedShare = 0.01;

    public bool Same => ShareOver <= AllowedShare;

    /// <summary>Compares two PNGs of equal size: the mean of each pixel's largest channel difference (0 to 255), and the share of pixels where it passes <paramref name="threshold"/>.</summary>
    public static unsafe PictureDifference Compare(string a, string b, int threshold = 24)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        try
        {
            if (ia.Width == 0 || ib.Width == 0) throw new InvalidOperationException($"cannot read {(ia.Width == 0 ? a : b)}");
            if (ia.Width != ib.Width || ia.Height != ib.Height)
                throw new InvalidOperationException($"the pictures differ in size: {ia.Width}x{ia.Height} and {ib.Width}x{ib.Height}");
            Raylib.ImageFormat(ref ia, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFormat(ref ib, PixelFormat.UncompressedR8G8B8A8);
            byte* pa = (byte*)ia.Data, pb = (byte*)ib.Data;
            long n = (long)ia.Width * ia.Height, over = 0, sum = 0;
            for (long i = 0; i < n; i++)
            {
                int d = 0;
                for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(pa[4 * i + c] - pb[4 * i + c]));
                sum += d;
                if (d > threshold) over++;
            }
            return new PictureDifference(ia.Width, ia.Height, sum / (double)n, over / (double)n, threshold);
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }
}
