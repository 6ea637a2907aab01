using System.Numerics;
using EColor = ChopBelt.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace ChopBelt.Desktop.Rendering;

/// <summary>Engine values to raylib values.</summary>
internal static class Convert
{
    public static RColor ToRaylib(this EColor c) => ImageCanvas.ToBytes(c);
    public static Vector3 Rgb(this EColor c) => new(c.R, c.G, c.B);

    /// <summary>A colour seen through a tint, as a texture's texel is drawn tinted.</summary>
    public static RColor Tint(EColor c, EColor tint) => new EColor(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A).ToRaylib();

    public static RColor Multiply(RColor c, float rgb, float alpha) => new(
        (byte)Math.Clamp((int)(c.R * rgb), 0, 255), (byte)Math.Clamp((int)(c.G * rgb), 0, 255),
        (byte)Math.Clamp((int)(c.B * rgb), 0, 255), (byte)Math.Clamp((int)(c.A * alpha), 0, 255));
}
