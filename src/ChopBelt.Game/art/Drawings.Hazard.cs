using ChopBelt.Engine.Rendering;
using static ChopBelt.Game.art.Palette;

namespace ChopBelt.Game.art;

// The hazard markers' signs: black and white, so they read against a light sky and a dark belt alike, and each of
// its own shape, so neither is told apart by colour.
internal static partial class Drawings
{
    private static readonly Lazy<Sprite> s_boardSign = new(() => new Sprite("board sign", 128, 128, new DrawingRecipe(DrawBoardSign)));
    private static readonly Lazy<Sprite> s_spikeSign = new(() => new Sprite("spike sign", 128, 128, new DrawingRecipe(DrawSpikeSign)));

    /// <summary>A strike board's sign: a square with two bars, the pause mark: let go.</summary>
    public static Sprite BoardSign => s_boardSign.Value;
    /// <summary>The spikes' sign: a warning triangle with an exclamation mark.</summary>
    public static Sprite SpikeSign => s_spikeSign.Value;

    private static void DrawBoardSign(ISpriteCanvas c)
    {
        c.Clear(Color.Clear);
        var p = new Pen(c, 128);
        var black = C("#111114"); var white = C("#FFFFFF");
        p.Round(4, 4, 120, 120, 22, black);
        p.Round(12, 12, 104, 104, 16, white);
        p.Round(22, 22, 84, 84, 10, black);
        p.Round(38, 34, 18, 60, 4, white);
        p.Round(72, 34, 18, 60, 4, white);
    }

    private static void DrawSpikeSign(ISpriteCanvas c)
    {
        c.Clear(Color.Clear);
        var p = new Pen(c, 128);
        var black = C("#111114"); var white = C("#FFFFFF");
        p.Tri(64, 2, 126, 118, 2, 118, black);
        p.Tri(64, 17, 114, 111, 14, 111, white);
        p.Tri(64, 32, 101, 104, 27, 104, black);
        p.Round(57, 50, 14, 32, 5, white);
        p.Circle(64, 93, 8, white);
    }
}
