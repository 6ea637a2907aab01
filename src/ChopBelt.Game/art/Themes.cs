using ChopBelt.Game.gameplay;
using static ChopBelt.Game.art.Palette;

namespace ChopBelt.Game.art;

/// <summary>Backdrop colour themes. Tops are soft enough to serve as fog; bottoms are warm so the belt stands out.</summary>
internal static class Themes
{
    public static EnvironmentColor[] Make() => new[]
    {
        new EnvironmentColor(C("#8FD3F0"), C("#FFE2B8")), // morning sky over peach
        new EnvironmentColor(C("#F7A9C0"), C("#FFF0D2")), // candy pink over cream
        new EnvironmentColor(C("#9EDFA4"), C("#FFF6B8")), // mint over lemon
        new EnvironmentColor(C("#C4B2EA"), C("#FFD9E4")), // lavender over blush
        new EnvironmentColor(C("#FFB38A"), C("#FFE9A8")), // sunset orange over honey
        new EnvironmentColor(C("#7FD6CF"), C("#E8F7D0")), // teal over pale lime
    };
}
