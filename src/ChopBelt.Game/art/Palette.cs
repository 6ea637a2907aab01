using ChopBelt.Engine.Rendering;

namespace ChopBelt.Game.art;

/// <summary>Small helpers for colour and repeatable scatter.</summary>
internal static class Palette
{
    public static Color C(string hex) => Color.Hex(hex);

    /// <summary>A repeatable number in [0, 1) from two integers, for scattering seeds, chips and sprinkles.</summary>
    public static float Hash01(int a, int b)
    {
        unchecked
        {
            uint h = (uint)a * 0x9E3779B1u ^ ((uint)b + 0x7F4A7C15u) * 0x85EBCA77u;
            h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    public static float Range(int a, int b, float min, float max) => min + (max - min) * Hash01(a, b);

    public static float Deg(float radians) => radians * 180f / MathF.PI;
}
