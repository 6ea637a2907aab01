using ChopBelt.Engine.Rendering;
using static ChopBelt.Game.art.Palette;

namespace ChopBelt.Game.art;

// The sprites of the feedback around play: stars won and still to win, their empty slots, the hold hint, the
// glow round the screen's edge of a hit, the stun's bolt and the shine behind something new.
internal static partial class Drawings
{
    private static readonly Lazy<Sprite> s_star = new(() => new Sprite("star", 128, 128, new DrawingRecipe(Star)));
    private static readonly Lazy<Sprite> s_starSlot = new(() => new Sprite("star slot", 128, 128, new DrawingRecipe(StarSlot)));
    private static readonly Lazy<Sprite> s_holdHint = new(() => new Sprite("hold hint", 128, 128, new DrawingRecipe(HoldHint)));

    private static readonly Lazy<Sprite[]> s_ringCorners = new(() => RingCorners("focus corner", 6f / 27f));
    private static readonly Lazy<Sprite[]> s_ringShadeCorners = new(() => RingCorners("focus shade corner", 11f / 29f));

    private static Sprite[] RingCorners(string name, float thickness) => new[]
    {
        new Sprite(name + " top left", 64, 64, new DrawingRecipe(c => RingCorner(c, 64, 64, thickness))),
        new Sprite(name + " top right", 64, 64, new DrawingRecipe(c => RingCorner(c, 0, 64, thickness))),
        new Sprite(name + " bottom left", 64, 64, new DrawingRecipe(c => RingCorner(c, 64, 0, thickness))),
        new Sprite(name + " bottom right", 64, 64, new DrawingRecipe(c => RingCorner(c, 0, 0, thickness))),
    };

    /// <summary>The focus ring's rounded corners, white for tinting: top left, top right, bottom left, bottom right.</summary>
    public static IReadOnlyList<Sprite> FocusRingCorners => s_ringCorners.Value;
    /// <summary>The corners of the dark frame round the focus ring, thicker for their radius.</summary>
    public static IReadOnlyList<Sprite> FocusRingShadeCorners => s_ringShadeCorners.Value;

    public static Sprite StarIcon => s_star.Value;
    public static Sprite StarSlotIcon => s_starSlot.Value;
    public static Sprite HoldHintIcon => s_holdHint.Value;

    private static readonly Lazy<Sprite> s_edgeGlow = new(() => new Sprite("edge glow", 160, 90, new DrawingRecipe(DrawEdgeGlow)));
    private static readonly Lazy<Sprite> s_bolt = new(() => new Sprite("stun bolt", 128, 128, new DrawingRecipe(DrawBolt)));
    private static readonly Lazy<Sprite> s_shine = new(() => new Sprite("shine", 256, 256, new DrawingRecipe(DrawShine)));

    /// <summary>White round the edges, clear in the middle, for tinting: the flash of a hit.</summary>
    public static Sprite EdgeGlow => s_edgeGlow.Value;
    public static Sprite BoltIcon => s_bolt.Value;
    /// <summary>White rays and a soft glow from the middle, for tinting: behind a knife or item just unlocked.</summary>
    public static Sprite ShineIcon => s_shine.Value;

    // Rows and columns fade in toward the edge; the corners take both.
    private static void DrawEdgeGlow(ISpriteCanvas c)
    {
        c.Clear(Color.Clear);
        int w = c.Width, h = c.Height;
        int band = h / 3;
        for (int d = 0; d < band; d++)
        {
            float k = 1f - d / (float)band;
            var col = Color.White.WithAlpha(0.85f * k * k);
            c.FillRect(0, d, w, 1, col);
            c.FillRect(0, h - 1 - d, w, 1, col);
            c.FillRect(d, 0, 1, h, col);
            c.FillRect(w - 1 - d, 0, 1, h, col);
        }
    }

    private static void DrawBolt(ISpriteCanvas c)
    {
        c.Clear(Color.Clear);
        var p = new Pen(c, 128);
        p.Circle(64, 64, 60, new Color(0, 0, 0, 0.35f));
        p.Ring(64, 64, 56, 5, C("#FFE082"));
        // Two wedges, the upper one leaning into the lower.
        void bolt(float dx, float dy, float k, Color col)
        {
            float X(float x) => 64 + (x - 64) * k + dx;
            float Y(float y) => 64 + (y - 64) * k + dy;
            p.Tri(X(80), Y(12), X(36), Y(72), X(72), Y(62), col);
            p.Tri(X(56), Y(60), X(94), Y(54), X(46), Y(118), col);
        }
        bolt(3, 4, 1f, new Color(0, 0, 0, 0.3f));
        bolt(0, 0, 1f, C("#FFD740"));
        bolt(0, 0, 0.6f, C("#FFF8E1"));
    }

    private static void DrawShine(ISpriteCanvas c)
    {
        c.Clear(Color.Clear);
        var p = new Pen(c, 256);
        const int rays = 12;
        for (int i = 0; i < rays; i++)
        {
            float a0 = i * 360f / rays, a1 = a0 + 360f / rays * 0.45f;
            p.Pie(128, 128, 126, a0, a1, Color.White.WithAlpha(0.35f), 4);
        }
        for (int r = 96; r > 0; r -= 8)
            p.Circle(128, 128, r, Color.White.WithAlpha(0.07f));
    }

    private static void Star(ISpriteCanvas c)
    {
        c.Clear(Color.Clear);
        var p = new Pen(c, 128);
        p.Star(64, 70, 60, 27, 5, -90, new Color(0, 0, 0, 0.22f));
        p.Star(64, 66, 60, 27, 5, -90, C("#C98A0A"));
        p.Star(64, 66, 51, 23, 5, -90, C("#FFC928"));
        p.Star(64, 62, 36, 16, 5, -90, C("#FFE27A"));
        p.Ellipse(50, 46, 9, 5, new Color(1, 1, 1, 0.55f));
    }

    private static void StarSlot(ISpriteCanvas c)
    {
        c.Clear(Color.Clear);
        var p = new Pen(c, 128);
        p.Star(64, 66, 60, 27, 5, -90, new Color(0, 0, 0, 0.45f));
        p.Star(64, 66, 50, 22, 5, -90, new Color(1, 1, 1, 0.14f));
    }

    // A quarter of a ring: the circle sits on the canvas corner (cx, cy), so only one quarter falls inside.
    // The stroke takes the same share of the corner as the ring's straight sides: 6 of 26 units.
    // A quarter ring reaching the sprite's far sides, <paramref name="thickness"/> of its radius thick.
    private static void RingCorner(ISpriteCanvas c, float cx, float cy, float thickness)
    {
        c.Clear(Color.Clear);
        float t = c.Width * thickness;
        c.StrokeCircle(cx, cy, c.Width - t / 2, t, Color.White);
    }

    // A mouse with its left button lit, and ripples where the press goes.
    private static void HoldHint(ISpriteCanvas c)
    {
        c.Clear(Color.Clear);
        var p = new Pen(c, 128);
        var white = C("#FAFAFA"); var grey = C("#9AA3AE"); var lit = C("#FF7A00");
        p.Ring(44, 30, 24, 3, new Color(1, 0.6f, 0.2f, 0.45f));
        p.Ring(44, 30, 15, 3, new Color(1, 0.6f, 0.2f, 0.75f));
        p.Round(38, 34, 60, 88, 30, new Color(0, 0, 0, 0.25f));
        p.Round(34, 30, 60, 88, 30, grey);
        p.Round(37, 33, 54, 82, 27, white);
        // The left button: the upper-left quarter, lit.
        p.Round(37, 33, 27, 36, 14, lit);
        p.Rect(50, 45, 14, 24, lit);
        p.Rect(37, 52, 27, 17, lit);
        p.Line(64, 33, 64, 69, 2.5f, grey);
        p.Line(37, 69, 91, 69, 2.5f, grey);
        p.Round(60, 42, 8, 16, 4, grey);
    }
}
