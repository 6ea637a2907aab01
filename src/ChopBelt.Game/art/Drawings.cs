/*
 * Pairs each named sprite with a size and a recipe; for all but the gradients the recipe holds a
 * private routine that paints an ISpriteCanvas. The icon routines clear the canvas, take a Pen on
 * a 128 grid and paint from back to front, so the order of calls decides what stays visible. The
 * wall decorations begin with Framed instead, which clears the canvas, paints the border and hands
 * back a Pen on a 256 grid. The routines share no changing state, only fixed colours, so they can
 * run in any order.
 */
using ChopBelt.Engine.Rendering;
using static ChopBelt.Game.art.Palette;

namespace ChopBelt.Game.art;

/// <summary>
/// Flat 2D sprites drawn in code. They hold no templates, so they are made once per process and shared by
/// every world: the host bakes each one once.
/// </summary>
internal static partial class Drawings
{
    private static readonly Lazy<Sprite> s_lock = new(() => new Sprite("lock", 128, 128, new DrawingRecipe(Lock)));
    private static readonly Lazy<Sprite> s_mix = new(() => new Sprite("mixed items", 128, 128, new DrawingRecipe(Mix)));
    private static readonly Lazy<Sprite> s_coin = new(() => new Sprite("coin", 128, 128, new DrawingRecipe(Coin)));
    /// <summary>
    /// Both ends are white and only the alpha changes, so a tint keeps its hue along the whole
    /// fade.
    /// </summary>
    private static readonly Lazy<Sprite> s_gradient = new(() => new Sprite("backdrop gradient", 8, 256, new GradientRecipe(Color.White, Color.White.WithAlpha(0f))));
    /// <summary>
    /// Starts at alpha GradientEdgeShare because a straight fade from 1 to 0 has exactly 1/7 left
    /// when 1/7 of its length remains; the two sprites match only while share and alpha are the
    /// same number.
    /// </summary>
    private static readonly Lazy<Sprite> s_gradientEdge = new(() => new Sprite("backdrop gradient edge", 8, 64, new GradientRecipe(Color.White.WithAlpha(GradientEdgeShare), Color.White.WithAlpha(0f))));
    private static readonly Lazy<Sprite> s_stripe = new(() => new Sprite("belt stripe", 16, 64, new DrawingRecipe(Stripe)));
    /// <summary>
    /// The first read of Decorations creates all four sprites together, and their order here is the
    /// order callers index them by.
    /// </summary>
    private static readonly Lazy<List<Sprite>> s_decorations = new(() => new List<Sprite>
    {
        new("decoration utensils", 256, 256, new DrawingRecipe(Utensils)),
        new("decoration clouds", 256, 256, new DrawingRecipe(Clouds)),
        new("decoration fruit", 256, 256, new DrawingRecipe(FruitBowl)),
        new("decoration sparkles", 256, 256, new DrawingRecipe(Sparkles)),
    });

    public static Sprite LockIcon => s_lock.Value;
    public static Sprite MixIcon => s_mix.Value;
    public static Sprite CoinIcon => s_coin.Value;
    /// <summary>White at the top fading to clear at the bottom; the backdrop tints it (the lower overlay flips it).</summary>
    public static Sprite Gradient => s_gradient.Value;
    /// <summary>The last <see cref="GradientEdgeShare"/> of <see cref="Gradient"/>: its clear end and a little before.</summary>
    public static Sprite GradientEdge => s_gradientEdge.Value;
    public const float GradientEdgeShare = 1f / 7f;
    public static Sprite StripeSprite => s_stripe.Value;
    public static IReadOnlyList<Sprite> Decorations => s_decorations.Value;

    // Drawings work on a 128 grid and scale to the canvas, so a sprite stays crisp whatever size it is baked at.
    private readonly struct Pen
    {
        private readonly ISpriteCanvas _c;
        private readonly float _k;
        /// <summary>
        /// The shorter side sets the scale, so a drawing is never stretched or cut off on a canvas
        /// that isn't square; it stays against the top left corner. A 64 by 64 canvas with a 128
        /// grid gives 0.5, so x = 40 lands at 20.
        /// </summary>
        public Pen(ISpriteCanvas c, float grid) { _c = c; _k = MathF.Min(c.Width, c.Height) / grid; }
        public void Rect(float x, float y, float w, float h, Color col) => _c.FillRect(x * _k, y * _k, w * _k, h * _k, col);
        public void Round(float x, float y, float w, float h, float r, Color col) => _c.FillRoundedRect(x * _k, y * _k, w * _k, h * _k, r * _k, col);
        public void Circle(float x, float y, float r, Color col) => _c.FillCircle(x * _k, y * _k, r * _k, col);
        public void Ellipse(float x, float y, float rx, float ry, Color col) => _c.FillEllipse(x * _k, y * _k, rx * _k, ry * _k, col);
        public void Tri(float x1, float y1, float x2, float y2, float x3, float y3, Color col) => _c.FillTriangle(x1 * _k, y1 * _k, x2 * _k, y2 * _k, x3 * _k, y3 * _k, col);
        public void Ring(float x, float y, float r, float t, Color col) => _c.StrokeCircle(x * _k, y * _k, r * _k, t * _k, col);
        public void Line(float x1, float y1, float x2, float y2, float t, Color col) => _c.Line(x1 * _k, y1 * _k, x2 * _k, y2 * _k, t * _k, col);

        /// <summary>A filled polygon as a fan from its first point (convex shapes).</summary>
        public void Poly(Color col, params float[] xy)
        {
            // Each pass joins the first point to two neighbouring ones: the carrot's 8 numbers
            // give i = 2 and i = 4, so two triangles. Fewer than three points draw nothing.
            for (int i = 2; i + 3 < xy.Length; i += 2)
                Tri(xy[0], xy[1], xy[i], xy[i + 1], xy[i + 2], xy[i + 3], col);
        }

        /// <summary>A pie slice from angle a0 to a1 (degrees, 0 = right, clockwise on screen).</summary>
        public void Pie(float cx, float cy, float r, float a0, float a1, Color col, int steps = 16)
        {
            // The arc is made of straight chords, so a larger radius or sweep needs more steps. A
            // half circle in 16 steps turns 11.25 degrees at a time, and at radius 74 the chords
            // miss the true arc by under 0.4 units.
            for (int i = 0; i < steps; i++)
            {
                // One triangle's t1 comes from the same expression as the next one's t0, so
                // neighbours share an edge and leave no gap.
                float t0 = (a0 + (a1 - a0) * i / steps) * MathF.PI / 180f, t1 = (a0 + (a1 - a0) * (i + 1) / steps) * MathF.PI / 180f;
                Tri(cx, cy, cx + MathF.Cos(t0) * r, cy + MathF.Sin(t0) * r, cx + MathF.Cos(t1) * r, cy + MathF.Sin(t1) * r, col);
            }
        }

        public void Star(float cx, float cy, float r, float inner, int points, float rotationDeg, Color col)
        {
            // Each point takes two triangles, one from tip to notch and one from notch to tip.
            // With 5 points the corners are 36 degrees apart, and a rotation of -90 puts the first
            // tip straight up because y grows downwards.
            for (int i = 0; i < points * 2; i++)
            {
                float a0 = (rotationDeg + i * 180f / points) * MathF.PI / 180f, a1 = (rotationDeg + (i + 1) * 180f / points) * MathF.PI / 180f;
                float r0 = i % 2 == 0 ? r : inner, r1 = i % 2 == 0 ? inner : r;
                Tri(cx, cy, cx + MathF.Cos(a0) * r0, cy + MathF.Sin(a0) * r0, cx + MathF.Cos(a1) * r1, cy + MathF.Sin(a1) * r1, col);
            }
        }
    }

    private static void Lock(ISpriteCanvas c)
    {
        c.Clear(Color.Clear);
        var p = new Pen(c, 128);
        var shadow = new Color(0, 0, 0, 0.25f);
        var shackle = C("#B8C0C8"); var shackleDark = C("#8A939C");
        var body = C("#F2B81E"); var bodyDark = C("#C98F0A"); var hole = C("#3A2A10");
        // Shackle: a thick ring whose lower half the body covers.
        p.Ring(64, 50, 27, 12, shackleDark);
        p.Ring(64, 48, 27, 10, shackle);
        p.Round(24, 60, 80, 58, 12, shadow);
        p.Round(22, 56, 84, 58, 12, bodyDark);
        // Ends at y = 108 while the dark body below it ends at 114, which leaves a 6 unit lip that
        // gives the lock its thickness.
        p.Round(22, 54, 84, 54, 12, body);
        p.Round(30, 60, 68, 8, 4, new Color(1, 1, 1, 0.35f));
        p.Circle(64, 78, 9, hole);
        // Points downwards, with its flat top hidden inside the circle, so the two read as one
        // keyhole.
        p.Tri(58, 80, 70, 80, 64, 98, hole);
    }

    private static void Mix(ISpriteCanvas c)
    {
        c.Clear(Color.Clear);
        var p = new Pen(c, 128);
        var shade = new Color(0, 0, 0, 0.18f);
        // Painted first so that the food stands on the shadow.
        p.Ellipse(64, 112, 52, 10, shade);
        // Watermelon wedge at the back.
        p.Pie(74, 78, 42, 180, 360, C("#3E8E2E"));
        // Each half disc is 4 units smaller than the one before, so the earlier colours remain as
        // bands of rind. Angles 180 to 360 are the upper half on screen.
        p.Pie(74, 78, 38, 180, 360, C("#EAF4C8"));
        p.Pie(74, 78, 34, 180, 360, C("#EE3A4A"));
        for (int i = 0; i < 5; i++)
        {
            // Five seeds at 200, 235, 270, 305 and 340 degrees, which keeps them off the wedge's
            // flat edge.
            float a = (200 + i * 35) * MathF.PI / 180f;
            p.Ellipse(74 + MathF.Cos(a) * 22, 78 + MathF.Sin(a) * 22, 2.2f, 3.2f, C("#1A1410"));
        }
        // Carrot lying across.
        p.Poly(C("#E8711C"), 18, 62, 30, 54, 78, 100, 74, 104);
        p.Line(34, 66, 40, 62, 2, C("#C75A10"));
        p.Line(46, 78, 52, 74, 2, C("#C75A10"));
        p.Tri(20, 58, 8, 40, 14, 60, C("#3E9A32"));
        p.Tri(22, 56, 18, 34, 26, 54, C("#2D7A26"));
        p.Tri(25, 57, 32, 38, 29, 58, C("#3E9A32"));
        // Tomato.
        p.Circle(86, 92, 20, C("#E1281F"));
        p.Circle(80, 86, 6, new Color(1, 1, 1, 0.35f));
        p.Star(86, 73, 10, 4, 5, -90, C("#2F8C2B"));
        // Donut in front.
        p.Circle(40, 96, 20, C("#D8924A"));
        p.Circle(40, 94, 17, C("#F47CB0"));
        // The hole is painted on, not cut out, so nothing behind the donut shows through it.
        p.Circle(40, 94, 6, C("#D8924A"));
        p.Circle(40, 94, 4.5f, C("#B46E2C"));
        Color[] sprinkles = { C("#FFFFFF"), C("#FFE14D"), C("#4DA6FF"), C("#5BD46B") };
        for (int i = 0; i < 8; i++)
        {
            // 11.5 is midway between the hole's radius of 6 and the icing's of 17, so the
            // sprinkles stay on the icing.
            float a = i * 45f * MathF.PI / 180f, r = 11.5f;
            float x = 40 + MathF.Cos(a) * r, y = 94 + MathF.Sin(a) * r;
            p.Line(x - 1.5f, y - 1, x + 1.5f, y + 1, 1.8f, sprinkles[i % sprinkles.Length]);
        }
    }

    private static void Coin(ISpriteCanvas c)
    {
        c.Clear(Color.Clear);
        var p = new Pen(c, 128);
        p.Circle(64, 68, 56, C("#B7790A"));
        // Sits 6 units above the darker disc of the same size, which shows beneath it as the
        // coin's edge.
        p.Circle(64, 62, 56, C("#E9A90F"));
        p.Circle(64, 62, 46, C("#FFCB2E"));
        p.Ring(64, 62, 46, 3, C("#E9A90F"));
        p.Star(64, 63, 26, 11, 5, -90, C("#E9A90F"));
        p.Star(64, 61, 24, 10, 5, -90, C("#FFF1A8"));
        p.Ellipse(44, 36, 12, 6, new Color(1, 1, 1, 0.45f));
    }

    private static void Stripe(ISpriteCanvas c)
    {
        c.Clear(Color.Clear);
        // Works in canvas units without a Pen, since the canvas is tall and a Pen would scale by
        // its width alone. At 16 by 64 the stripe is 14 wide with radius 7, so its ends are full
        // half circles, with a margin of 1 all round.
        c.FillRoundedRect(1, 1, c.Width - 2, c.Height - 2, (c.Width - 2) * 0.5f, Color.White);
    }

    // Decorations hang on the wall in a frame. They are tinted with the theme's colour, so they are drawn in greys:
    // the dark frame and the mid-grey subject become deep shades of the theme over a mat of its lightest, which
    // reads as a picture rather than a patch of the wall's own colour.
    private static readonly Color FrameDark = new(0.26f, 0.26f, 0.28f);
    private static readonly Color FrameLight = new(0.42f, 0.42f, 0.44f);
    private static readonly Color Mat = new(1f, 1f, 1f);
    private static readonly Color Ink = new(0.34f, 0.34f, 0.36f);
    private static readonly Color Mid = new(0.56f, 0.56f, 0.58f);
    private static readonly Color Pale = new(0.78f, 0.78f, 0.8f);

    /// <summary>A shadow, a two-tone frame and a mat; the subject goes inside 40..216.</summary>
    private static Pen Framed(ISpriteCanvas c)
    {
        // Wipes the whole canvas, so a decoration has to call Framed before it paints anything.
        c.Clear(Color.Clear);
        var p = new Pen(c, 256);
        // Reaches 4 units past the frame on the right and 8 below, and only that part stays
        // visible.
        p.Round(14, 18, 234, 234, 14, new Color(0, 0, 0, 0.28f));
        p.Round(8, 8, 236, 236, 14, FrameDark);
        p.Round(16, 16, 220, 220, 9, FrameLight);
        p.Round(24, 24, 204, 204, 5, Mat);
        return p;
    }

    private static void Utensils(ISpriteCanvas c)
    {
        var p = Framed(c);
        p.Rect(40, 48, 176, 8, Ink);
        // Ladle, spatula, whisk and a pan hanging from the rail.
        p.Line(64, 56, 64, 150, 6, Ink);
        p.Pie(64, 150, 20, 0, 180, Ink);
        p.Line(106, 56, 106, 136, 6, Ink);
        p.Round(92, 134, 28, 50, 6, Mid);
        // Slots in the mat's colour look like holes through the blade; they must follow it.
        for (int i = 0; i < 3; i++) p.Rect(98 + i * 7, 142, 3, 34, Mat);
        p.Line(150, 56, 150, 110, 6, Ink);
        // Five see-through ellipses, 14, 11, 8, 11 and 14 wide from centre to side, spread 3 units
        // apart. They darken where they overlap, which suggests the whisk's wires.
        for (int i = -2; i <= 2; i++) p.Ellipse(150 + i * 3, 144, 8 + MathF.Abs(i) * 3, 32, new Color(0.34f, 0.34f, 0.36f, 0.45f));
        p.Line(192, 56, 192, 104, 6, Ink);
        p.Circle(192, 146, 34, Ink);
        p.Circle(192, 146, 25, Mid);
        p.Ellipse(182, 136, 8, 5, Pale);
    }

    private static void Clouds(ISpriteCanvas c)
    {
        var p = Framed(c);
        p.Rect(24, 168, 208, 60, Pale);
        p.Circle(170, 82, 26, Mid);
        for (int i = 0; i < 12; i++)
        {
            float a = i * 30f * MathF.PI / 180f;
            // Rays run from radius 32 to 42, leaving a gap of 6 around the sun's disc of radius
            // 26.
            p.Line(170 + MathF.Cos(a) * 32, 82 + MathF.Sin(a) * 32, 170 + MathF.Cos(a) * 42, 82 + MathF.Sin(a) * 42, 5, Mid);
        }
        // x and y are the centre of the left puff, and s scales everything about that point. The
        // bar's bottom is level with the outer puffs', giving a flat base. At x = 128 and s = 0.8
        // the cloud spans 113.6 to 179.2.
        void Cloud(float x, float y, float s, Color col)
        {
            p.Circle(x, y, 18 * s, col); p.Circle(x + 22 * s, y - 10 * s, 23 * s, col);
            p.Circle(x + 46 * s, y, 18 * s, col); p.Round(x - 5 * s, y, 58 * s, 18 * s, 9 * s, col);
        }
        Cloud(52, 128, 1.15f, Ink);
        Cloud(128, 170, 0.8f, Mid);
    }

    private static void FruitBowl(ISpriteCanvas c)
    {
        var p = Framed(c);
        p.Circle(100, 128, 32, Ink);
        p.Circle(150, 120, 30, Mid);
        p.Circle(126, 98, 26, Ink);
        p.Ellipse(118, 90, 7, 5, Pale);
        p.Line(126, 72, 131, 58, 5, Ink);
        p.Ellipse(143, 62, 12, 5, Mid);
        // Painted after the fruit so that it hides their lower parts and they seem to sit in the
        // bowl.
        p.Pie(126, 146, 74, 0, 180, Mid);
        // Spans 52 to 200, the bowl's full width of 126 plus or minus 74, and covers its straight
        // top edge.
        p.Rect(52, 144, 148, 6, Ink);
        p.Rect(100, 214, 52, 8, Ink);
    }

    private static void Sparkles(ISpriteCanvas c)
    {
        var p = Framed(c);
        for (int i = 0; i < 8; i++)
        {
            // The second argument gives x, y and radius separate values for the same i; reusing
            // one would tie them together. With hashes from 0 to 1, centres fall in 50 to 206 and
            // radii in 10 to 30.
            float x = 50 + Hash01(i, 1) * 156, y = 50 + Hash01(i, 2) * 156, r = 10 + Hash01(i, 3) * 20;
            p.Star(x, y, r, r * 0.28f, 4, 0, i % 2 == 0 ? Ink : Mid);
        }
        // Uses other second arguments than the stars, so the dots don't simply follow the stars'
        // positions.
        for (int i = 0; i < 12; i++)
            p.Circle(40 + Hash01(i, 7) * 176, 40 + Hash01(i, 8) * 176, 2 + Hash01(i, 9) * 3, Mid);
    }
}
