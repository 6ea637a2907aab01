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
    private static readonly Lazy<Sprite> s_gradient = new(() => new Sprite("backdrop gradient", 8, 256, new GradientRecipe(Color.White, Color.White.WithAlpha(0f))));
    private static readonly Lazy<Sprite> s_gradientEdge = new(() => new Sprite("backdrop gradient edge", 8, 64, new GradientRecipe(Color.White.WithAlpha(GradientEdgeShare), Color.White.WithAlpha(0f))));
    private static readonly Lazy<Sprite> s_stripe = new(() => new Sprite("belt stripe", 16, 64, new DrawingRecipe(Stripe)));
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
            for (int i = 2; i + 3 < xy.Length; i += 2)
                Tri(xy[0], xy[1], xy[i], xy[i + 1], xy[i + 2], xy[i + 3], col);
        }

        /// <summary>A pie slice from angle a0 to a1 (degrees, 0 = right, clockwise on screen).</summary>
        public void Pie(float cx, float cy, float r, float a0, float a1, Color col, int steps = 16)
        {
            for (int i = 0; i < steps; i++)
            {
                float t0 = (a0 + (a1 - a0) * i / steps) * MathF.PI / 180f, t1 = (a0 + (a1 - a0) * (i + 1) / steps) * MathF.PI / 180f;
                Tri(cx, cy, cx + MathF.Cos(t0) * r, cy + MathF.Sin(t0) * r, cx + MathF.Cos(t1) * r, cy + MathF.Sin(t1) * r, col);
            }
        }

        public void Star(float cx, float cy, float r, float inner, int points, float rotationDeg, Color col)
        {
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
        p.Round(22, 54, 84, 54, 12, body);
        p.Round(30, 60, 68, 8, 4, new Color(1, 1, 1, 0.35f));
        p.Circle(64, 78, 9, hole);
        p.Tri(58, 80, 70, 80, 64, 98, hole);
    }

    private static void Mix(ISpriteCanvas c)
    {
        c.Clear(Color.Clear);
        var p = new Pen(c, 128);
        var shade = new Color(0, 0, 0, 0.18f);
        p.Ellipse(64, 112, 52, 10, shade);
        // Watermelon wedge at the back.
        p.Pie(74, 78, 42, 180, 360, C("#3E8E2E"));
        p.Pie(74, 78, 38, 180, 360, C("#EAF4C8"));
        p.Pie(74, 78, 34, 180, 360, C("#EE3A4A"));
        for (int i = 0; i < 5; i++)
        {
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
        p.Circle(40, 94, 6, C("#D8924A"));
        p.Circle(40, 94, 4.5f, C("#B46E2C"));
        Color[] sprinkles = { C("#FFFFFF"), C("#FFE14D"), C("#4DA6FF"), C("#5BD46B") };
        for (int i = 0; i < 8; i++)
        {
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
        c.FillRoundedRect(1, 1, c.Width - 2, c.Height - 2, (c.Width - 2) * 0.5f, Color.White);
    }

    // Decorations are tinted with the theme's colour: light greys give soft shades of it, white its lightest.
    private static readonly Color Soft = new(0.86f, 0.86f, 0.86f, 0.85f);
    private static readonly Color Softer = new(0.93f, 0.93f, 0.93f, 0.7f);
    private static readonly Color Light = new(1f, 1f, 1f, 0.9f);

    private static void Utensils(ISpriteCanvas c)
    {
        c.Clear(Color.Clear);
        var p = new Pen(c, 256);
        p.Rect(20, 24, 216, 8, Soft);
        // Ladle, spatula, whisk and a pan hanging from the rail.
        p.Line(50, 32, 50, 150, 6, Soft);
        p.Pie(50, 150, 24, 0, 180, Soft);
        p.Line(100, 32, 100, 130, 6, Soft);
        p.Round(84, 128, 32, 56, 6, Soft);
        for (int i = 0; i < 3; i++) p.Rect(91 + i * 8, 138, 3, 38, Softer);
        p.Line(150, 32, 150, 100, 6, Soft);
        for (int i = -2; i <= 2; i++) p.Ellipse(150 + i * 3, 138, 9 + MathF.Abs(i) * 3, 38, new Color(0.86f, 0.86f, 0.86f, 0.35f));
        p.Ring(150, 138, 16, 3, Soft);
        p.Line(200, 32, 200, 90, 6, Soft);
        p.Circle(200, 140, 40, Soft);
        p.Circle(200, 140, 30, Softer);
    }

    private static void Clouds(ISpriteCanvas c)
    {
        c.Clear(Color.Clear);
        var p = new Pen(c, 256);
        p.Circle(190, 70, 34, Light);
        for (int i = 0; i < 12; i++)
        {
            float a = i * 30f * MathF.PI / 180f;
            p.Line(190 + MathF.Cos(a) * 42, 70 + MathF.Sin(a) * 42, 190 + MathF.Cos(a) * 54, 70 + MathF.Sin(a) * 54, 5, Softer);
        }
        void Cloud(float x, float y, float s)
        {
            p.Circle(x, y, 22 * s, Light); p.Circle(x + 26 * s, y - 12 * s, 28 * s, Light);
            p.Circle(x + 56 * s, y, 22 * s, Light); p.Round(x - 6 * s, y, 70 * s, 22 * s, 11 * s, Light);
        }
        Cloud(40, 150, 1.2f);
        Cloud(130, 200, 0.8f);
    }

    private static void FruitBowl(ISpriteCanvas c)
    {
        c.Clear(Color.Clear);
        var p = new Pen(c, 256);
        p.Circle(96, 130, 40, Soft);
        p.Circle(150, 120, 36, Softer);
        p.Circle(124, 96, 30, Soft);
        p.Line(124, 66, 130, 50, 5, Soft);
        p.Ellipse(142, 54, 14, 6, Softer);
        p.Pie(128, 150, 92, 0, 180, Light);
        p.Rect(96, 236, 64, 10, Soft);
    }

    private static void Sparkles(ISpriteCanvas c)
    {
        c.Clear(Color.Clear);
        var p = new Pen(c, 256);
        for (int i = 0; i < 9; i++)
        {
            float x = 30 + Hash01(i, 1) * 196, y = 30 + Hash01(i, 2) * 196, r = 10 + Hash01(i, 3) * 26;
            p.Star(x, y, r, r * 0.28f, 4, 0, i % 2 == 0 ? Light : Soft);
        }
        for (int i = 0; i < 14; i++)
            p.Circle(20 + Hash01(i, 7) * 216, 20 + Hash01(i, 8) * 216, 3 + Hash01(i, 9) * 4, Softer);
    }
}
