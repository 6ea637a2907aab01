/*
 * Builds the recipes for the flat foods: outlines drawn in x and z, stacked as layers in y. A
 * method here fixes its colours, sizes and outline functions once, then returns a Spec whose
 * callback ItemBuilder.Build runs for one slice at a time, and once more with the middle index for
 * the loose slice. The callback keeps no state between slices, so it must work out from the
 * SliceContext alone which layers and decorations belong to it. Slab and Slabs grow the slice's
 * collider bounds by themselves; Box, Ball, Part, Disc and Stick do not, so slices made of those
 * call Cover.
 */
using System.Numerics;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.foundation;
using static ChopBelt.Game.art.Palette;

namespace ChopBelt.Game.art;

/// <summary>Cakes, cookies, pizza and sweets: flat layers cut across, so every slice shows its layers.</summary>
internal static partial class ItemModels
{
    /// <summary>
    /// Half the width of a circle of radius r at distance x from its centre. The clamp gives 0 past
    /// the rim where the root would be NaN: the strawberry cake's end face at x = 0.225 is 0.021
    /// for the coat's 0.226 radius, but 0 for the inner 0.214.
    /// </summary>
    private static float Chord(float x, float r) => MathF.Sqrt(MathF.Max(0f, r * r - x * x));

    /// <summary>Decorations whose centre x falls inside this slice.</summary>
    private static bool InSlice(SliceContext c, float x) => x >= c.X0 && x < c.X1;

    /// <summary>
    /// A round cake 15 slices long. Its radius of 0.226 is just over the half length of 0.225, so
    /// the outermost faces keep a little width.
    /// </summary>
    internal static ItemBuilder.Spec StrawberryCake(Bursts b)
    {
        var coat = C("#F7B9CB"); var sponge = C("#F2CF86"); var cream = C("#FFF6E8"); var jam = C("#D32238");
        var top = C("#FFF9F3"); var berry = C("#E3202E"); var berryLeaf = C("#3C9A33"); var piping = C("#F49AB4");
        const int n = 15;
        const float radius = 0.226f, inner = radius - 0.012f, height = 0.17f;
        Func<float, float> outHi = x => Chord(x, radius), outLo = x => -Chord(x, radius);
        // The filling stops 0.012 inside the coat, which leaves a rim of coat at both sides of a
        // cut face.
        Func<float, float> inHi = x => Chord(x, inner), inLo = x => -Chord(x, inner);
        Func<float, float> topHi = x => Chord(x, radius - 0.004f), topLo = x => -Chord(x, radius - 0.004f);
        return new(Vegetable.StrawberryCake, "Strawberry Cake", n, c =>
        {
            // The coat fills the whole height, and the layers below lie inside it from 0.006 to
            // 0.162, each starting where the last ends.
            c.Slab("Coat", "scake.coat", coat, outLo, outHi, 0f, height);
            // The length scale of 1.05 makes a filling layer 0.0315 long in a 0.03 slice, so it
            // pokes through the coat's cut face and can be seen. The five fillings share one shape
            // key because their outline is the same; Slab puts the height in the scale, not in the
            // mesh.
            c.Slab("Sponge1", "scake.in", sponge, inLo, inHi, 0.006f, 0.055f, 1.05f);
            c.Slab("Cream1", "scake.in", cream, inLo, inHi, 0.055f, 0.075f, 1.05f);
            c.Slab("Jam", "scake.in", jam, inLo, inHi, 0.075f, 0.09f, 1.05f);
            c.Slab("Sponge2", "scake.in", sponge, inLo, inHi, 0.09f, 0.138f, 1.05f);
            c.Slab("Cream2", "scake.in", cream, inLo, inHi, 0.138f, 0.162f, 1.05f);
            c.Slab("Top", "scake.top", top, topLo, topHi, height - 0.004f, height + 0.008f);
            // Strawberries and cream dollops round the rim, a berry in the middle.
            for (int k = 0; k < 18; k++)
            {
                // Eighteen steps of 20 degrees close the ring. Angles depend on k alone, so the
                // slices agree on where each decoration sits.
                float a = k * 20f * MathF.PI / 180f;
                float x = MathF.Cos(a) * 0.168f, z = MathF.Sin(a) * 0.168f;
                // A decoration is drawn whole by the slice that holds its centre, and may overhang
                // the neighbours until it is cut away with its own slice.
                if (!InSlice(c, x)) continue;
                if (k % 2 == 0)
                {
                    c.Part("Berry" + k, ShapeKit.Cone, berry, new Vector3(x, height + 0.035f, z), new Vector3(0.05f, 0.055f, 0.05f));
                    c.Part("BerryLeaf" + k, ShapeKit.Sphere, berryLeaf, new Vector3(x, height + 0.01f, z), new Vector3(0.05f, 0.008f, 0.05f));
                }
                else c.Ball("Dollop" + k, cream, new Vector3(x, height + 0.018f, z), new Vector3(0.045f, 0.036f, 0.045f));
            }
            // Only the middle slice spans x = 0. The loose slice is drawn with the same index and
            // span, so it carries this berry too.
            if (InSlice(c, 0f))
                c.Part("Berry", ShapeKit.Cone, berry, new Vector3(0, height + 0.04f, 0), new Vector3(0.06f, 0.065f, 0.06f));
            // Piping round the foot, on the near and far sides.
            float zEdge = Chord(c.Cx, radius);
            // The beads sit on the coat's edge at the slice's centre. At 1.1 slices long they run
            // into the neighbours' beads, so the piping has no gaps.
            if (zEdge > 0.04f)
                for (int s = -1; s <= 1; s += 2)
                    c.Ball("Piping" + s, piping, new Vector3(c.Cx, 0.012f, s * zEdge), new Vector3(T * 1.1f, 0.024f, 0.024f));
            // Bounds only ever grow, so this gives all slices the same box, 0.24 high and the full
            // 0.452 wide, even at the ends where the outline is narrow.
            c.Cover(height + 0.07f, -radius, radius);
        }, C("#F5C2CF"), b.Crumbs);
    }

    internal static ItemBuilder.Spec CakeSlice(Bursts b)
    {
        var sponge = C("#5B3420"); var cream = C("#F3E2C9"); var ganache = C("#3A1C10"); var cherry = C("#B3101D");
        var stem = C("#5E7A2A"); var whip = C("#FFF8EE"); var shaving = C("#24110A");
        const int n = 13;
        float start = -ItemBuilder.Length(n) / 2, end = -start;
        // Half width of the wedge, linear along x: 0.012 at the -x tip, 0.067 in the middle and
        // 0.122 at the back. The tip is kept blunt so the first slice has some width.
        Func<float, float> hi = x => 0.012f + 0.11f * (x - start) / (end - start);
        Func<float, float> lo = x => -hi(x);
        const float height = 0.15f;
        return new(Vegetable.CakeSlice, "Cake Slice", n, c =>
        {
            // All five layers use the one wedge outline at full width, so they show on the long
            // sides as well as on the cut faces, and need no extra length.
            c.Slab("Sponge1", "cslice", sponge, lo, hi, 0f, 0.045f);
            c.Slab("Cream1", "cslice", cream, lo, hi, 0.045f, 0.06f);
            c.Slab("Sponge2", "cslice", sponge, lo, hi, 0.06f, 0.105f);
            c.Slab("Cream2", "cslice", cream, lo, hi, 0.105f, 0.12f);
            c.Slab("Ganache", "cslice", ganache, lo, hi, 0.12f, height);
            // Only the last slice, at the wide end, carries the frosting and the topping.
            if (c.Index == n - 1)
            {
                // The round outer side is frosted; a cherry and a swirl of cream sit on the back.
                float w = hi(end) * 2f + 0.01f;
                c.Box("Frosting", ganache, new Vector3(end - 0.004f, height * 0.5f + 0.002f, 0), new Vector3(0.014f, height + 0.004f, w));
                c.Ball("Whip", whip, new Vector3(end - 0.025f, height + 0.02f, 0), new Vector3(0.06f, 0.045f, 0.06f));
                c.Ball("Cherry", cherry, new Vector3(end - 0.025f, height + 0.056f, 0), new Vector3(0.042f, 0.042f, 0.042f));
                c.Stick("CherryStem", ShapeKit.SmallCylinder, stem, new Vector3(end - 0.025f, height + 0.07f, 0), new Vector3(0, 0, -25f), 0.045f, 0.005f, 0.005f);
                // The slabs end at the cake's top, and the frosting, cream and cherry do not count
                // by themselves, so the box is raised to 0.25 and widened to the frosting here.
                c.Cover(height + 0.1f, -w / 2, w / 2);
            }
            else if (c.Index % 3 == 1 && c.Index > 1)
            {
                // Picks out slices 4, 7 and 10. Scaling by the local half width keeps the shaving
                // in the middle half of the top, however narrow the wedge is there.
                float z = (Hash01(c.Index, 5) - 0.5f) * hi(c.Cx);
                c.Box("Shaving", shaving, new Vector3(c.Cx, height + 0.004f, z), new Vector3(0.018f, 0.006f, 0.008f), new Vector3(0, Range(c.Index, 9, 0, 180f), 0));
            }
        }, C("#6A3B22"), b.Crumbs);
    }

    internal static ItemBuilder.Spec Cookie(Bursts b)
    {
        var crust = C("#C7883F"); var dough = C("#E9BF7A"); var chip = C("#3B2314"); var crumb = C("#DDA55A");
        const int n = 12;
        const float radius = 0.181f, inner = radius - 0.012f, height = 0.05f;
        Func<float, float> oHi = x => Chord(x, radius), oLo = x => -Chord(x, radius);
        Func<float, float> iHi = x => Chord(x, inner), iLo = x => -Chord(x, inner);
        return new(Vegetable.Cookie, "Cookie", n, c =>
        {
            c.Slab("Crust", "cookie.out", crust, oLo, oHi, 0f, height);
            c.Slab("Dough", "cookie.in", dough, iLo, iHi, 0.007f, height - 0.008f, 1.05f);
            for (int k = 0; k < 22; k++)
            {
                // The square root spreads the chips evenly over the disc's area; without it they
                // would crowd the centre. The largest distance is 0.151, clear of the 0.181 rim.
                // The hashes take k and not the slice index, since the slices must agree on the
                // positions.
                float a = Hash01(k, 1) * MathF.PI * 2f, d = MathF.Sqrt(Hash01(k, 2)) * (radius - 0.03f);
                float x = MathF.Cos(a) * d, z = MathF.Sin(a) * d;
                if (!InSlice(c, x)) continue;
                float s = Range(k, 3, 0.024f, 0.036f);
                // Every fifth piece, from k = 4, is a flat crumb; the others are chips, turned by
                // their own hash.
                if (k % 5 == 4) c.Ball("Crumb" + k, crumb, new Vector3(x, height, z), new Vector3(s * 0.7f, 0.01f, s * 0.6f));
                else c.Part("Chip" + k, ShapeKit.Sphere, chip, new Vector3(x, height + 0.001f, z), new Vector3(s, 0.018f, s * 0.85f), new Vector3(0, Hash01(k, 4) * 180f, 0));
            }
            // Chips inside, so a cut shows them.
            float zr = Chord(c.Cx, inner) - 0.02f;
            // Leaves out slices too narrow for chips. At the end slices, Cx = 0.165, the dough's
            // half width is 0.037, less the 0.02 margin gives 0.017, so they get none.
            if (zr > 0.02f)
                for (int k = 0; k < 2; k++)
                {
                    float z = (Hash01(c.Index, k + 20) * 2f - 1f) * zr;
                    float y = Range(c.Index, k + 30, 0.016f, 0.032f);
                    // At 1.12 slices long the chip reaches past the dough's 1.05, so it shows on
                    // both cut faces.
                    c.Box("InnerChip" + k, chip, new Vector3(c.Cx, y, z), new Vector3(T * 1.12f, 0.012f, 0.018f));
                }
        }, C("#D9A45C"), b.Crumbs);
    }

    internal static ItemBuilder.Spec ChocolateBar(Bursts b)
    {
        var choc = C("#5A3118"); var block = C("#6C3B1D"); var paper = C("#C8141E"); var foil = C("#CDD1D6");
        var gold = C("#E8B923"); var white = C("#FFF4E0");
        // Slices 0 to 9 are bare chocolate, slice 10 is the foil edge and 11 to 15 are in paper.
        const int n = 16, bare = 10;
        const float halfWidth = 0.11f, slab = 0.034f;
        return new(Vegetable.Choclatebar, "Chocolate Bar", n, c =>
        {
            if (c.Index < bare)
            {
                c.Box("Slab", choc, new Vector3(c.Cx, slab / 2, 0), new Vector3(T, slab, halfWidth * 2));
                // Blocks two slices wide with a groove between pairs.
                float gx = c.Index % 2 == 0 ? 0.004f : -0.004f;
                // A block is 0.026 long and shifted 0.002 towards its partner, so the blocks of an
                // even slice and the next odd one meet at their border. Between pairs 0.004 stays
                // free on either side, a groove of 0.008, the same as between the rows.
                for (int row = 0; row < 3; row++)
                {
                    float z = (row - 1) * 0.072f;
                    c.Box("Block" + row, block, new Vector3(c.Cx + gx * 0.5f, slab + 0.006f, z), new Vector3(T - 0.004f, 0.012f, 0.064f));
                }
                // Boxes do not grow the bounds. Without this call the collider would fall back to
                // the 0.01 minimum.
                c.Cover(slab + 0.012f, -halfWidth, halfWidth);
                return;
            }
            // Slightly longer than the wrapper around it, so a cut through the wrapped part shows
            // chocolate inside.
            c.Box("Chocolate", choc, new Vector3(c.Cx, 0.025f, 0), new Vector3(T * 1.05f, 0.042f, halfWidth * 2 - 0.004f));
            if (c.Index == bare)
            {
                c.Box("Foil", foil, new Vector3(c.Cx, 0.025f, 0), new Vector3(T, 0.05f, halfWidth * 2 + 0.008f));
                // A thin strip on the side facing the bare chocolate, tipped 6 degrees to look
                // like a folded edge.
                c.Box("FoilEdge", foil, new Vector3(c.X0 + 0.004f, 0.027f, 0), new Vector3(0.008f, 0.054f, halfWidth * 2 + 0.012f), new Vector3(0, 0, 6f));
            }
            else
            {
                c.Box("Paper", paper, new Vector3(c.Cx, 0.029f, 0), new Vector3(T, 0.058f, halfWidth * 2 + 0.016f));
                // Slices 12 to 14 carry the label, leaving plain paper before and after it.
                if (c.Index >= bare + 2 && c.Index <= n - 2)
                {
                    // The paper's top is at 0.058, the band's at 0.0598 and the name's at 0.0612,
                    // so no two top faces share a plane and flicker.
                    c.Box("Band", gold, new Vector3(c.Cx, 0.0588f, 0), new Vector3(T * 1.001f, 0.002f, 0.13f));
                    c.Box("Name", white, new Vector3(c.Cx, 0.0602f, (c.Index % 2 == 0 ? -0.02f : 0.015f)), new Vector3(T * 0.7f, 0.002f, 0.05f));
                }
            }
            c.Cover(0.058f, -halfWidth - 0.008f, halfWidth + 0.008f);
        }, C("#5E3319"), b.Crumbs);
    }

    internal static ItemBuilder.Spec PizzaSlice(Bursts b)
    {
        var dough = C("#E7BF82"); var sauce = C("#C2301E"); var cheese = C("#F6C843"); var crust = C("#C98740");
        var pepperoni = C("#A8281C"); var basil = C("#2F7D2A"); var olive = C("#262220"); var bubble = C("#FBDF7A");
        const int n = 15;
        float start = -ItemBuilder.Length(n) / 2, end = -start;
        // Half width of the wedge: 0.004 at the tip, 0.154 at the crust end.
        Func<float, float> hi = x => 0.004f + 0.15f * (x - start) / (end - start);
        Func<float, float> lo = x => -hi(x);
        // Sauce and cheese are set in from the dough by 0.006 and 0.011. At the tip the dough is
        // narrower than that, so the clamp keeps the upper edge from crossing the lower one; the
        // cheese starts about 0.021 along.
        Func<float, float> sHi = x => MathF.Max(0f, hi(x) - 0.006f), sLo = x => -sHi(x);
        Func<float, float> cHi = x => MathF.Max(0f, hi(x) - 0.011f), cLo = x => -cHi(x);
        var toppings = new (float x, float z, int kind)[]
        {
            (-0.12f, 0.0f, 0), (-0.045f, -0.045f, 0), (-0.03f, 0.05f, 0), (0.06f, 0.0f, 0), (0.1f, -0.08f, 0), (0.12f, 0.085f, 0),
            (-0.08f, 0.02f, 1), (0.02f, -0.02f, 1), (0.09f, 0.05f, 1), (0.04f, 0.08f, 2), (-0.01f, 0.01f, 2), (0.13f, -0.03f, 2),
            (-0.16f, -0.005f, 3), (0.0f, 0.06f, 3), (0.07f, -0.06f, 3),
        };
        return new(Vegetable.PizzaSlice, "Pizza Slice", n, c =>
        {
            // The last two slices are the crust end. The inner one has cheese straight on the
            // dough, the outer one the rolled crust; neither gets sauce or toppings.
            if (c.Index >= n - 2)
            {
                c.Slab("Dough", "pizza.dough", dough, lo, hi, 0f, 0.016f);
                if (c.Index == n - 1)
                {
                    float w = hi(end) * 2f + 0.02f;
                    // A cylinder stands along y, so its height holds the crust's width and the 90
                    // degree turn about x lays it across the belt.
                    c.Part("Crust", ShapeKit.Cylinder, crust, new Vector3(c.Cx, 0.024f, 0), new Vector3(0.05f, w, 0.048f), new Vector3(90, 0, 0));
                    c.Cover(0.048f, -w / 2, w / 2);
                }
                else c.Slab("Cheese", "pizza.cheese", cheese, cLo, cHi, 0.016f, 0.026f);
                return;
            }
            c.Slab("Dough", "pizza.dough", dough, lo, hi, 0f, 0.016f);
            c.Slab("Sauce", "pizza.sauce", sauce, sLo, sHi, 0.016f, 0.021f);
            c.Slab("Cheese", "pizza.cheese", cheese, cLo, cHi, 0.021f, 0.03f);
            foreach (var (x, z, kind) in toppings)
            {
                // Keeps toppings 0.012 inside the cheese. At x = 0.1 the cheese's half width is
                // 0.101, so the limit is 0.089 and z = -0.08 passes.
                if (!InSlice(c, x) || MathF.Abs(z) > cHi(x) - 0.012f) continue;
                switch (kind)
                {
                    case 0: c.Disc(pepperoni, new Vector3(x, 0.032f, z), 0.027f, 0.006f); break;
                    // The leaf's turn comes from its x, so leaves lie at different angles without
                    // another table column: 0.02 gives 18 degrees, 0.09 gives 81.
                    case 1: c.Part("Basil", ShapeKit.Sphere, basil, new Vector3(x, 0.031f, z), new Vector3(0.026f, 0.004f, 0.014f), new Vector3(0, x * 900f, 0)); break;
                    case 2: c.Part("Olive", ShapeKit.Torus(0.45f), olive, new Vector3(x, 0.032f, z), new Vector3(0.022f, 0.012f, 0.022f)); break;
                    default: c.Ball("Bubble", bubble, new Vector3(x, 0.03f, z), new Vector3(0.02f, 0.006f, 0.018f)); break;
                }
            }
        }, C("#F2B63C"), b.Crumbs);
    }

    internal static ItemBuilder.Spec Donut(Bursts b)
    {
        var dough = C("#D8924A"); var doughIn = C("#F3D49E"); var glaze = C("#F47CB0");
        Color[] sprinkles = { C("#FFFFFF"), C("#FFE14D"), C("#4DA6FF"), C("#5BD46B"), C("#FF8A3D"), C("#B05BFF") };
        const int n = 12;
        const float outer = 0.179f, hole = 0.056f;
        (Func<float, float>, Func<float, float>)[] Ring(float rin, float rout)
        {
            float Out(float x) => Chord(x, rout);
            // Inner edge of the ring at x. Beyond the hole's radius it is 0, so the near and far
            // bands meet at z = 0 and the slice is solid. At x = 0.03 the dough runs from 0.047 to
            // 0.176 on either side.
            float In(float x) => MathF.Min(Chord(x, rin), Out(x));
            return new (Func<float, float>, Func<float, float>)[] { (x => In(x), x => Out(x)), (x => -Out(x), x => -In(x)) };
        }
        var wide = Ring(hole, outer);
        // Taller but narrower than the wide ring. The two together step in at top and bottom and
        // so suggest a rounded section.
        var tall = Ring(hole + 0.018f, outer - 0.018f);
        var core = Ring(hole + 0.01f, outer - 0.01f);
        var glazeWide = Ring(hole + 0.006f, outer - 0.008f);
        var glazeTop = Ring(hole + 0.02f, outer - 0.022f);
        return new(Vegetable.Donut, "Donut", n, c =>
        {
            c.Slabs("Dough", "donut.wide", dough, wide, 0.012f, 0.062f);
            c.Slabs("DoughTall", "donut.tall", dough, tall, 0f, 0.08f);
            c.Slabs("Crumb", "donut.core", doughIn, core, 0.008f, 0.056f, 1.05f);
            c.Slabs("Glaze", "donut.glaze1", glaze, glazeWide, 0.056f, 0.074f);
            c.Slabs("GlazeTop", "donut.glaze2", glaze, glazeTop, 0.074f, 0.09f);
            for (int k = 0; k < 44; k++)
            {
                // Distances stay between 0.086 and 0.144, inside the top glaze, which runs from
                // 0.076 to 0.157.
                float a = Hash01(k, 41) * MathF.PI * 2f, d = Range(k, 42, hole + 0.03f, outer - 0.035f);
                float x = MathF.Cos(a) * d, z = MathF.Sin(a) * d;
                if (!InSlice(c, x)) continue;
                c.Box("Sprinkle" + k, sprinkles[k % sprinkles.Length], new Vector3(x, 0.092f, z), new Vector3(0.018f, 0.005f, 0.0055f),
                    new Vector3(0, Hash01(k, 43) * 180f, 0));
            }
        }, C("#F58CBB"), b.Crumbs);
    }
}
