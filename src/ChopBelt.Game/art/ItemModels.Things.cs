/*
 * Builds the sliced models of a gold bar, a game controller, a mobile phone and a drumstick. Each
 * method fixes a slice count n, takes the item's length from it and defines local functions giving
 * the outline at a position x along the item. It returns a spec whose callback draws one slice
 * from the context it is handed, so the pieces line up because they sample the same functions. The
 * callbacks keep no changing state between slices: they read captured colours and outlines, and
 * choose details by slice index or position.
 */
using System.Numerics;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.foundation;
using static ChopBelt.Game.art.Palette;

namespace ChopBelt.Game.art;

/// <summary>Gold, gadgets and meat.</summary>
internal static partial class ItemModels
{
    internal static ItemBuilder.Spec Goldbar(Bursts b)
    {
        var gold = C("#E9B420"); var shine = C("#FFDE55"); var stamp = C("#C8950F"); var stampMark = C("#F6CB3A");
        const int n = 13;
        // The top is flat out to topEnd; the last 0.05 at either end is the slope.
        float end = ItemBuilder.Length(n) / 2, topEnd = end - 0.05f;
        const float height = 0.095f, bottomHalf = 0.1f, topHalf = 0.07f;
        // Height and half-widths of the ingot at x: the ends slope down.
        (float h, float wb, float wt) At(float x)
        {
            float ax = MathF.Abs(x);
            if (ax <= topEnd) return (height, bottomHalf, topHalf);
            // k falls from 1 where the slope starts to 0 at the tip. Halfway, k = 0.5 gives a
            // height of 0.0475, a bottom half-width of 0.094 and a top half-width of 0.0805. The
            // clamp holds the tip's values for an x past the end.
            float k = Math.Clamp((end - ax) / (end - topEnd), 0f, 1f);
            return (height * k, bottomHalf - 0.012f * (1 - k), topHalf + (bottomHalf - topHalf) * (1 - k) * 0.7f);
        }
        Vector2[] Section(float x)
        {
            var (h, wb, wt) = At(x);
            // At the tip the height is zero, which would put the top and bottom edges of the
            // section on one line, so a sliver of height is kept.
            h = MathF.Max(h, 0.0005f);
            return new[] { new Vector2(-wb, 0), new Vector2(wb, 0), new Vector2(wt, h), new Vector2(-wt, h) };
        }
        return new(Vegetable.Goldbar, "Gold Bar", n, c =>
        {
            float x0 = c.X0, x1 = c.X1, cx = c.Cx;
            var sections = new List<(float, Vector2[])>();
            sections.Add((x0 - cx, Section(x0)));
            // A slice that spans the start of a slope needs a section right there, or the loft
            // would run straight between its two faces and cut the corner off. The strict
            // comparisons avoid doubling a face, and listing -topEnd first keeps the sections in
            // rising x.
            foreach (var brk in new[] { -topEnd, topEnd })
                if (brk > x0 && brk < x1) sections.Add((brk - cx, Section(brk)));
            sections.Add((x1 - cx, Section(x1)));
            // The two face positions fully decide the sections, so they make up the key. Ingot and
            // core share it because they differ only in colour, offset and scale. The core's x
            // scale of 1.06 pushes it out through the slice faces, while 0.84 keeps its top at
            // about 0.086, under the ingot's 0.095.
            var key = "ingot:" + ShapeKit.F(x0) + ":" + ShapeKit.F(x1);
            Parts.Mesh(c.World, c.Transform, "Ingot", key, () => ShapeKit.Loft(sections), gold, Vector3.Zero, Vector3.One);
            // Polished inside: a brighter core that a cut shows.
            Parts.Mesh(c.World, c.Transform, "Core", key, () => ShapeKit.Loft(sections), shine, new Vector3(0, 0.006f, 0), new Vector3(1.06f, 0.84f, 0.84f));
            if (MathF.Abs(c.Cx) < 0.09f)
            {
                c.Box("Stamp", stamp, new Vector3(c.Cx, height + 0.001f, 0), new Vector3(T * 1.001f, 0.003f, 0.09f));
                // The mark overlaps the stamp in height and ends 0.0013 above it, so the two top
                // faces do not coincide and flicker.
                if (c.Index % 2 == 0)
                    c.Box("Mark", stampMark, new Vector3(c.Cx, height + 0.0028f, 0), new Vector3(T * 0.5f, 0.002f, 0.05f));
            }
            // The taller face counts, since the outer face of an end slice has sloped down to
            // nothing.
            c.Cover(MathF.Max(At(x0).h, At(x1).h), -bottomHalf, bottomHalf);
        }, C("#FFD23A"), b.Sparks);
    }

    internal static ItemBuilder.Spec GameController(Bursts b)
    {
        var shell = C("#2B2E36"); var shellTop = C("#363A44"); var pcb = C("#1D7E3A"); var trace = C("#D9A93A"); var chip = C("#111214");
        var dpad = C("#17181C"); var stickBase = C("#1C1D22"); var stick = C("#4C515C");
        var btnY = C("#F2C230"); var btnX = C("#3F8CFF"); var btnB = C("#E8343A"); var btnA = C("#3DBE5A");
        var light = C("#4FC3FF"); var shoulder = C("#50545E"); var small = C("#8A8F99");
        const int n = 14;
        float half = ItemBuilder.Length(n) / 2 - 0.002f;
        const float height = 0.05f;
        // Far edge of the pad as z: straight at -0.075, then a quarter ellipse past |x| = 0.14
        // that ends at -0.005. At k = 0.6 the root is 0.8, so the edge has moved in by 0.014.
        // Clamping k keeps the root real.
        float Far(float x)
        {
            float ax = MathF.Abs(x);
            float z = -0.075f;
            if (ax > 0.14f) { float k = Math.Clamp((ax - 0.14f) / (half - 0.14f), 0f, 1f); z += 0.07f * (1f - MathF.Sqrt(1f - k * k)); }
            return z;
        }
        float Near(float x)
        {
            float ax = MathF.Abs(x);
            // The grips are circles of radius 0.066 about |x| = 0.148, stretched by 1.3 in z. The
            // value is positive only inside the circle, so the root is taken only there; at the
            // centre the edge reaches 0.045 + 0.0858 = 0.1308.
            float grip = 0.066f * 0.066f - (ax - 0.148f) * (ax - 0.148f);
            float z = 0.045f;
            if (grip > 0) z = MathF.Max(z, 0.045f + 1.3f * MathF.Sqrt(grip));
            // Rounds off the last 0.03 by pulling the edge back by up to 0.06. The lower bound
            // keeps it 0.002 in front of the far edge, so the outline cannot turn inside out.
            if (ax > half - 0.03f) { float k = Math.Clamp((ax - (half - 0.03f)) / 0.03f, 0f, 1f); z = MathF.Max(Far(x) + 0.002f, z - 0.06f * k * k); }
            return z;
        }
        float FarIn(float x) => Far(x) + 0.008f;
        // Near the tips the shell can be thinner than the two 0.008 insets together; the board
        // then shrinks to zero depth instead of inverting.
        float NearIn(float x) => MathF.Max(FarIn(x), Near(x) - 0.008f);
        // Controls on the top face, each paired with the x that decides which slice draws it. The
        // draw actions use positions along the whole item, so an x in the pair and the x inside
        // its action must be changed together.
        var top = new List<(float x, Action<SliceContext> draw)>
        {
            (-0.13f, c =>
            {
                c.Disc(shellTop, new Vector3(-0.13f, height, -0.005f), 0.034f, 0.004f);
                c.Box("DpadH", dpad, new Vector3(-0.13f, height + 0.006f, -0.005f), new Vector3(0.052f, 0.01f, 0.017f));
                c.Box("DpadV", dpad, new Vector3(-0.13f, height + 0.006f, -0.005f), new Vector3(0.017f, 0.01f, 0.052f));
            }),
            (0.13f, c =>
            {
                c.Disc(shellTop, new Vector3(0.13f, height, -0.005f), 0.036f, 0.004f);
                // The four buttons form a diamond, 0.022 from its centre at (0.13, -0.005). The
                // two on the centre line share this entry; the other two have entries at their own
                // x.
                c.Disc(btnY, new Vector3(0.13f, height + 0.006f, -0.027f), 0.0105f, 0.012f);
                c.Disc(btnA, new Vector3(0.13f, height + 0.006f, 0.017f), 0.0105f, 0.012f);
            }),
            (0.108f, c => c.Disc(btnX, new Vector3(0.108f, height + 0.006f, -0.005f), 0.0105f, 0.012f)),
            (0.152f, c => c.Disc(btnB, new Vector3(0.152f, height + 0.006f, -0.005f), 0.0105f, 0.012f)),
            (-0.062f, c =>
            {
                c.Disc(stickBase, new Vector3(-0.062f, height + 0.002f, 0.045f), 0.025f, 0.008f);
                c.Disc(stick, new Vector3(-0.062f, height + 0.014f, 0.045f), 0.019f, 0.016f);
            }),
            (0.062f, c =>
            {
                c.Disc(stickBase, new Vector3(0.062f, height + 0.002f, 0.045f), 0.025f, 0.008f);
                c.Disc(stick, new Vector3(0.062f, height + 0.014f, 0.045f), 0.019f, 0.016f);
            }),
            (0.0f, c =>
            {
                c.Box("Light", light, new Vector3(0, height + 0.001f, -0.05f), new Vector3(0.05f, 0.003f, 0.008f), unlit: true);
                c.Disc(small, new Vector3(-0.024f, height + 0.002f, -0.012f), 0.007f, 0.006f);
                c.Disc(small, new Vector3(0.024f, height + 0.002f, -0.012f), 0.007f, 0.006f);
            }),
            (-0.15f, c => c.Box("ShoulderL", shoulder, new Vector3(-0.15f, height - 0.012f, -0.078f), new Vector3(0.07f, 0.022f, 0.018f))),
            (0.15f, c => c.Box("ShoulderR", shoulder, new Vector3(0.15f, height - 0.012f, -0.078f), new Vector3(0.07f, 0.022f, 0.018f))),
        };
        return new(Vegetable.GameController, "Game Controller", n, c =>
        {
            c.Slab("Shell", "pad.shell", shell, Far, Near, 0f, height);
            c.Slab("Board", "pad.board", pcb, FarIn, NearIn, 0.01f, height - 0.012f, 1.05f);
            float zMid = (Far(c.Cx) + Near(c.Cx)) * 0.5f;
            // The remainder cycles through 0, 1, 2, so the trace steps through -0.02, 0 and 0.02
            // from the middle of the outline as the index rises.
            c.Box("Trace", trace, new Vector3(c.Cx, 0.026f, zMid + (c.Index % 3 - 1) * 0.02f), new Vector3(T * 1.1f, 0.003f, 0.006f));
            if (c.Index % 2 == 0)
                c.Box("Chip", chip, new Vector3(c.Cx, 0.032f, zMid - 0.015f), new Vector3(T * 1.1f, 0.008f, 0.02f));
            foreach (var (x, draw) in top)
                if (InSlice(c, x)) draw(c);
        }, C("#FFE066"), b.Sparks);
    }

    internal static ItemBuilder.Spec MobilePhone(Bursts b)
    {
        var frame = C("#A9AFB8"); var glass = C("#0B0C10"); var pcb = C("#1E8A4A"); var battery = C("#2E3F72"); var copper = C("#D8A43A");
        var wallA = C("#2C55D6"); var wallB = C("#8A3FD0"); var notch = C("#050507"); var lens = C("#30343C");
        Color[] icons = { C("#FFFFFF"), C("#34C759"), C("#FF9F0A"), C("#FF375F"), C("#64D2FF"), C("#FFD60A"), C("#5E5CE6"), C("#30D158") };
        const int n = 13;
        float half = ItemBuilder.Length(n) / 2 - 0.001f;
        const float halfWidth = 0.1f, corner = 0.03f, height = 0.028f;
        float Edge(float x)
        {
            float ax = MathF.Abs(x);
            if (ax <= half - corner) return halfWidth;
            // d is the distance into the corner, a quarter circle of radius 0.03. At d = 0.018 the
            // root is 0.024 and the half-width 0.094; at the tip it is 0.07. The inner maximum
            // covers an x just past half, where the root would be of a negative number.
            float d = ax - (half - corner);
            return halfWidth - corner + MathF.Sqrt(MathF.Max(0f, corner * corner - d * d));
        }
        Func<float, float> hi = Edge, lo = x => -Edge(x);
        Func<float, float> inHi = x => MathF.Max(0f, Edge(x) - 0.007f), inLo = x => -inHi(x);
        Func<float, float> scrHi = x => MathF.Max(0f, Edge(x) - 0.012f), scrLo = x => -scrHi(x);
        return new(Vegetable.MobilePhone, "Mobile Phone", n, c =>
        {
            c.Slab("Frame", "phone.frame", frame, lo, hi, 0f, height);
            // The layers stack without gaps: board 0.004 to 0.011, battery to 0.02, copper to
            // 0.0225, glass to 0.03, then the display. Changing one thickness means moving its
            // neighbours. The slabs keyed "phone.in" also share the same edge functions.
            c.Slab("Board", "phone.in", pcb, inLo, inHi, 0.004f, 0.011f, 1.05f);
            if (c.Index >= 2 && c.Index <= 9)
                c.Box("Battery", battery, new Vector3(c.Cx, 0.0155f, 0.01f), new Vector3(T * 1.08f, 0.009f, 0.12f));
            else
                c.Box("Chips", C("#15161A"), new Vector3(c.Cx, 0.014f, -0.02f), new Vector3(T * 1.08f, 0.006f, 0.05f));
            c.Slab("Copper", "phone.in", copper, inLo, inHi, 0.02f, 0.0225f, 1.05f);
            c.Slab("Glass", "phone.in", glass, inLo, inHi, 0.0225f, height + 0.002f, 1.05f);
            // The end slices stay bare glass. For the rest, index 5 gives 4 / 10 * 3 = 1.2,
            // rounded to 1, so its colour lies a third of the way from wallA to wallB.
            if (c.Index >= 1 && c.Index <= n - 2)
            {
                // Four bands of wallpaper colour keep the screen to a few batches.
                var wall = Color.Lerp(wallA, wallB, MathF.Round((c.Index - 1f) / (n - 3f) * 3f) / 3f);
                c.Slab("Display", "phone.screen", wall, scrLo, scrHi, height + 0.002f, height + 0.0026f)
                    .GetComponent<MeshRenderer>()!.Unlit = true;
            }
            // App icons in rows across the screen, a dock near the bottom end.
            bool row = c.Index >= 2 && c.Index <= 9 && c.Index % 2 == 0;
            bool dock = c.Index == n - 3;
            // Icons fall on slices 2, 4, 6, 8 and the dock on 10. Stepping the colour by three per
            // index makes slice 2 start at colour 6 and wrap to 0 after 7.
            if (row || dock)
                for (int k = 0; k < 4; k++)
                    c.Box("Icon" + k, icons[(k + c.Index * 3) % icons.Length], new Vector3(c.Cx, height + 0.003f, (k - 1.5f) * 0.042f),
                        new Vector3(0.022f, 0.0016f, 0.024f), unlit: true);
            if (c.Index == 0)
            {
                c.Box("Notch", notch, new Vector3(c.Cx + 0.004f, height + 0.0028f, 0), new Vector3(0.01f, 0.002f, 0.05f));
                c.Disc(lens, new Vector3(c.Cx + 0.004f, height + 0.0036f, 0.016f), 0.004f, 0.002f);
            }
            c.Cover(height + 0.004f, -halfWidth, halfWidth);
        }, C("#7FE3FF"), b.Sparks);
    }

    internal static ItemBuilder.Spec DrumStick(Bursts b)
    {
        var skin = C("#A9541D"); var roast = C("#7C3910"); var meat = C("#EEC4A0"); var bone = C("#F4EEE0"); var boneShade = C("#E6DCC6");
        const int n = 15, meatSlices = 10;
        float start = -ItemBuilder.Length(n) / 2, meatEnd = start + meatSlices * T;
        float R(float x)
        {
            // u runs from 0 to 1 over the meat and stays at 1 along the bone. Both formulas give
            // 0.1 at u = 0.36, so the profile has no step there.
            float u = Math.Clamp((x - start) / (meatEnd - start), 0f, 1f);
            if (u < 0.36f) { float k = (0.36f - u) / 0.4f; return 0.1f * MathF.Sqrt(MathF.Max(0.02f, 1f - k * k)); }
            float v = (u - 0.36f) / 0.64f;
            // Tapers from 0.1 to 0.034. The cosine can round to just below zero at v = 1, and a
            // fractional power of a negative number is NaN, hence the maximum.
            return 0.034f + 0.066f * MathF.Pow(MathF.Max(0f, MathF.Cos(v * MathF.PI * 0.5f)), 1.3f);
        }
        const float boneR = 0.02f;
        return new(Vegetable.DrumStick, "Drumstick", n, c =>
        {
            if (c.Index < meatSlices)
            {
                float rm = MathF.Max(R(c.X0), R(c.X1));
                // Multiplying by n first keeps this in floating point; n / meatSlices alone would
                // be integer division and give 1 instead of 1.5.
                float u = c.U * n / meatSlices;
                // The bone shows only towards the thin end. Its share of the radius is boneR / rm
                // plus 0.1, so 0.35 for a radius of 0.08; the 0.55 cap keeps it well inside the
                // meat's 0.86.
                if (u > 0.55f) c.RoundLayers(R, rm, Vector2.One, (skin, 1f), (meat, 0.86f), (bone, MathF.Min(0.55f, boneR / rm + 0.1f)));
                else c.RoundLayers(R, rm, Vector2.One, (skin, 1f), (meat, 0.86f));
                float r = (R(c.X0) + R(c.X1)) * 0.5f;
                for (int k = 0; k < 2; k++)
                    OnSkin(c, "Roast" + k, ShapeKit.Sphere, roast, r, rm, Vector2.One, Range(c.Index, k, -100f, 100f), new Vector3(T * 1.3f, 0.006f, 0.03f), 0f);
                return;
            }
            float axis = 0.03f;
            // Slice 13 flares from 0.02 to 0.023, leading into the knob on the last slice.
            Parts.RoundAlongX(c.World, c.Transform, "Bone", bone, -c.Half, c.Half, boneR, boneR * (c.Index == n - 2 ? 1.15f : 1f), axis, Vector2.One);
            c.Cover(axis + boneR, -boneR, boneR);
            if (c.Index == n - 1)
            {
                // Two balls 0.016 either side of the axis overlap into a knuckle. Their tops lie
                // 0.026 above the axis, which is the height covered below.
                c.Ball("KnobA", bone, new Vector3(c.Cx + 0.004f, axis, 0.016f), new Vector3(0.04f, 0.052f, 0.046f));
                c.Ball("KnobB", boneShade, new Vector3(c.Cx + 0.004f, axis, -0.016f), new Vector3(0.04f, 0.052f, 0.046f));
                c.Cover(axis + 0.026f, -0.04f, 0.04f);
            }
        }, C("#E9B690"), b.Juice);
    }
}
