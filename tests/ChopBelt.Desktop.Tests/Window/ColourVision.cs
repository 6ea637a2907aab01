/*
 * Turns pictures and colours into figures that the colour tests can compare. Simulate decodes each
 * pixel to linear light, puts it through a 3 by 3 matrix and encodes it again; Mean averages the
 * marked pixels, also in linear light; DeltaE takes two colours through Lab to one distance.
 * Linear and Encode are the two directions of the sRGB curve beneath all this. Nothing is kept
 * between calls, so they may come in any order.
 */
using System.Numerics;

namespace ChopBelt.Desktop.Tests.Window;

/// <summary>
/// Pictures as a player with a colour-vision deficiency sees them (the full-strength simulations of Machado, Oliveira
/// and Fernandes, 2009, on linear light), and the CIEDE2000 difference of two colours.
/// </summary>
internal static class ColourVision
{
    public enum Kind { Protanopia, Deuteranopia, Tritanopia }

    /// <summary>
    /// Three rows of weights for linear red, green and blue, giving the new red, green and blue in
    /// turn. Each row adds up to 1 but for rounding, so greys stay grey: 0.152286 + 1.052583 -
    /// 0.204868 = 1.000001.
    /// </summary>
    private static readonly Dictionary<Kind, float[]> Matrices = new()
    {
        [Kind.Protanopia] = new[] { 0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f },
        [Kind.Deuteranopia] = new[] { 0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f },
        [Kind.Tritanopia] = new[] { 1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f },
    };

    public static Pixels Simulate(Pixels p, Kind kind)
    {
        var m = Matrices[kind];
        // Works on a copy, so the caller can put the same picture through the next simulation.
        // Alpha is carried over as it is.
        var rgba = (byte[])p.Rgba.Clone();
        for (int i = 0; i < rgba.Length; i += 4)
        {
            // All three are read before any is written, because each new channel depends on all
            // the old ones.
            float r = Linear(rgba[i]), g = Linear(rgba[i + 1]), b = Linear(rgba[i + 2]);
            rgba[i] = Encode(m[0] * r + m[1] * g + m[2] * b);
            rgba[i + 1] = Encode(m[3] * r + m[4] * g + m[5] * b);
            rgba[i + 2] = Encode(m[6] * r + m[7] * g + m[8] * b);
        }
        return new Pixels(rgba, p.Width, p.Height);
    }

    /// <summary>The mean colour of the pixels <paramref name="mask"/> marks, as 0-255 sRGB.</summary>
    public static Vector3 Mean(Pixels p, bool[] mask)
    {
        // Averaged in linear light, as the eye mixes small detail.
        var sum = Vector3.Zero;
        int n = 0;
        for (int i = 0; i < mask.Length; i++)
        {
            if (!mask[i]) continue;
            sum += new Vector3(Linear(p.Rgba[i * 4]), Linear(p.Rgba[i * 4 + 1]), Linear(p.Rgba[i * 4 + 2]));
            n++;
        }
        // An empty mask gives black and not a division by zero.
        if (n == 0) return Vector3.Zero;
        sum /= n;
        return new Vector3(Encode(sum.X), Encode(sum.Y), Encode(sum.Z));
    }

    /// <summary>
    /// The casts cut off fractions, which costs nothing for colours from Mean, as those are whole
    /// numbers.
    /// </summary>
    public static float Luminance(Vector3 srgb) => Pixels.Luminance((byte)srgb.X, (byte)srgb.Y, (byte)srgb.Z);

    /// <summary>CIEDE2000 between two 0-255 sRGB colours.</summary>
    public static float DeltaE(Vector3 a, Vector3 b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        double c1 = Math.Sqrt(a1 * a1 + b1 * b1), c2 = Math.Sqrt(a2 * a2 + b2 * b2), cm = (c1 + c2) / 2;
        // Stretches the a axis for colours of low chroma: the factor 1 + g is 1.5 at grey and
        // nears 1 for vivid colours.
        double g = 0.5 * (1 - Math.Sqrt(Math.Pow(cm, 7) / (Math.Pow(cm, 7) + Math.Pow(25, 7))));
        double ap1 = (1 + g) * a1, ap2 = (1 + g) * a2;
        double cp1 = Math.Sqrt(ap1 * ap1 + b1 * b1), cp2 = Math.Sqrt(ap2 * ap2 + b2 * b2);
        double hp1 = Hue(b1, ap1), hp2 = Hue(b2, ap2);
        double dl = l2 - l1, dc = cp2 - cp1;
        // Takes the short way round the hue circle: from 350 to 10 the plain difference is -340,
        // which becomes 20. A colour without chroma has no hue to differ in.
        double dh = cp1 * cp2 == 0 ? 0 : Math.Abs(hp2 - hp1) <= 180 ? hp2 - hp1 : hp2 - hp1 > 180 ? hp2 - hp1 - 360 : hp2 - hp1 + 360;
        double dH = 2 * Math.Sqrt(cp1 * cp2) * Math.Sin(Rad(dh / 2));
        double lm = (l1 + l2) / 2, cpm = (cp1 + cp2) / 2;
        // The mean hue needs the same care: 350 and 10 give 0, not 180. If one colour has no
        // chroma its hue is 0, so the sum is the other's hue.
        double hm = cp1 * cp2 == 0 ? hp1 + hp2 : Math.Abs(hp1 - hp2) <= 180 ? (hp1 + hp2) / 2 : hp1 + hp2 < 360 ? (hp1 + hp2 + 360) / 2 : (hp1 + hp2 - 360) / 2;
        double t = 1 - 0.17 * Math.Cos(Rad(hm - 30)) + 0.24 * Math.Cos(Rad(2 * hm)) + 0.32 * Math.Cos(Rad(3 * hm + 6)) - 0.20 * Math.Cos(Rad(4 * hm - 63));
        double sl = 1 + 0.015 * (lm - 50) * (lm - 50) / Math.Sqrt(20 + (lm - 50) * (lm - 50));
        double sc = 1 + 0.045 * cpm, sh = 1 + 0.015 * cpm * t;
        // A correction for blues, strongest where the mean hue is 275 and fading to either side.
        double rt = -2 * Math.Sqrt(Math.Pow(cpm, 7) / (Math.Pow(cpm, 7) + Math.Pow(25, 7))) * Math.Sin(Rad(60 * Math.Exp(-Math.Pow((hm - 275) / 25, 2))));
        return (float)Math.Sqrt(Math.Pow(dl / sl, 2) + Math.Pow(dc / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dc / sc) * (dH / sh));
    }

    private static double Rad(double degrees) => degrees * Math.PI / 180;

    private static double Hue(double b, double a)
    {
        if (a == 0 && b == 0) return 0;
        double h = Math.Atan2(b, a) * 180 / Math.PI;
        // Atan2 gives -180 to 180, and this moves it to 0 to 360: straight down the b axis, -90
        // becomes 270.
        return h < 0 ? h + 360 : h;
    }

    private static (double L, double A, double B) Lab(Vector3 srgb)
    {
        double r = Linear((byte)srgb.X), g = Linear((byte)srgb.Y), b = Linear((byte)srgb.Z);
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        double y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        double z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        // Near black a straight line replaces the cube root and meets it at the limit. Black gives
        // 16 / 116, so its lightness comes out as 0; white gives 1 and a lightness of 100.
        static double f(double v) => v > 216.0 / 24389 ? Math.Cbrt(v) : (24389.0 / 27 * v + 16) / 116;
        double fx = f(x), fy = f(y), fz = f(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    private static float Linear(byte v)
    {
        float c = v / 255f;
        // Byte 128 is about 0.502 on the curve and about 0.216 in linear light.
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }

    private static byte Encode(float l)
    {
        // The matrices can lead out of range: pure blue under Protanopia gives a red of -0.204868,
        // which becomes 0. Without the clamp the cast to a byte would not hold such values.
        l = Math.Clamp(l, 0f, 1f);
        float c = l <= 0.0031308f ? 12.92f * l : 1.055f * MathF.Pow(l, 1 / 2.4f) - 0.055f;
        return (byte)MathF.Round(c * 255);
    }
}
