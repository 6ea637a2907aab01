/*
 * Builds the recipes for the round foods, which lie along x and are described by a radius function
 * R(x). A method sets colours and sizes, and its callback, run by ItemBuilder.Build for one slice
 * at a time and again for the loose middle slice, passes R to SliceContext.RoundLayers, which
 * draws the skin and flesh and grows the collider bounds. Details are then added with OnSkin, Part
 * or Stick, which leave the bounds alone. Slices drawn without RoundLayers, such as leafy tops,
 * must call Cover themselves. R depends on x only, so neighbouring slices have the same radius at
 * their shared border.
 */
using System.Numerics;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.foundation;
using static ChopBelt.Game.art.Palette;

namespace ChopBelt.Game.art;

/// <summary>Fruit and vegetables: round bodies lying along the belt, skin outside and flesh rings inside.</summary>
internal static partial class ItemModels
{
    private const float T = ItemBuilder.SliceThickness;

    /// <summary>
    /// Radius at x of an ellipse centred on 0, and 0 beyond its ends. Callers pass a half length a
    /// little over the item's own, so the end faces keep some size: the tomato's ends at 0.165 with
    /// a half length of 0.168 give 0.032. It also leaves room for RoundLayers, which samples 0.002
    /// past the ends to find the slope.
    /// </summary>
    private static float Ellipse(float x, float halfLength, float radius)
    {
        float k = x / halfLength;
        return radius * MathF.Sqrt(MathF.Max(0f, 1f - k * k));
    }

    /// <summary>Small parts on the skin of a round slice, at the given angles around the x axis (0 = straight up).</summary>
    /// <param name="slope">How fast the skin's radius grows along x here: the part leans with the skin, and stretches to
    /// cover the slice's length along it, so marks on a round skin run on smoothly from slice to slice.</param>
    private static void OnSkin(SliceContext c, string name, MeshShape shape, Color color, float radius, float axisY, Vector2 squash,
        float angleDeg, Vector3 size, float lift = 0.001f, float slope = 0f)
    {
        float a = angleDeg * MathF.PI / 180f;
        float r = radius + lift;
        // Angle 0 is up, so the cosine drives y and the sine z. In squash, X scales the height and
        // Y the depth.
        var pos = new Vector3(c.Cx, axisY + MathF.Cos(a) * r * squash.X, MathF.Sin(a) * r * squash.Y);
        // The slope is shrunk with the height, since a flattened body also rises less along x.
        float lean = MathF.Atan(slope * squash.X);
        // A leaning part covers less of x, so it is lengthened by 1 / cos: a slope of 0.5 leans
        // 26.6 degrees and turns 0.03 into 0.0335.
        if (lean != 0f) size = size with { X = size.X / MathF.Cos(lean) };
        c.Part(name, shape, color, pos, size, new Vector3(angleDeg, 0, Deg(lean)));
    }

    internal static ItemBuilder.Spec Carrot(Bursts b)
    {
        var skin = C("#E8711C"); var skinDark = C("#D35F14"); var flesh = C("#F58A2A"); var core = C("#FBB24C");
        var leaf = C("#3E9A32"); var leafDark = C("#2D7A26");
        const int n = 16;
        // The root takes 15 of the 16 slices; the last one is the leafy top.
        float start = -ItemBuilder.Length(n) / 2, bodyEnd = start + 15 * T;
        float R(float x)
        {
            // 0 at the tip, 1 at the shoulder. The clamp holds the end values for samples just
            // outside the root.
            float u = Math.Clamp((x - start) / (bodyEnd - start), 0f, 1f);
            // Grows from 0.011 to 0.071, faster near the tip than a straight cone: halfway along
            // it is already 0.047.
            float r = 0.011f + 0.06f * MathF.Pow(u, 0.75f);
            // Rounds off the shoulder over the last 12 percent, down to 0.071 times the root of a
            // half, about 0.05.
            if (u > 0.88f) { float k = (u - 0.88f) / 0.12f; r *= MathF.Sqrt(1f - 0.5f * k * k); }
            return r;
        }
        return new(Vegetable.Carrot, "Carrot", n, c =>
        {
            if (c.Index < n - 1)
            {
                float rm = MathF.Max(R(c.X0), R(c.X1));
                // The axis is raised by this slice's own larger radius, so thin and thick slices
                // both rest on y = 0. One axis for the whole root would leave the tip in the air.
                c.RoundLayers(R, rm, Vector2.One, (c.Index % 3 == 1 ? skinDark : skin, 1f), (flesh, 0.8f), (core, 0.42f));
                return;
            }
            // The leafy top: a green stub and fronds fanning out behind.
            float axis = 0.045f;
            // Parts.RoundAlongX takes x from the slice's centre, unlike the SliceContext helpers,
            // which take item coordinates. Hence the use of Half here and of Cx below.
            Parts.RoundAlongX(c.World, c.Transform, "Shoulder", skin, -c.Half, c.Half * 0.2f, 0.043f, 0.03f, axis, Vector2.One);
            Parts.RoundAlongX(c.World, c.Transform, "Stub", leafDark, 0f, c.Half, 0.026f, 0.022f, axis, Vector2.One);
            var from = new Vector3(c.Cx + 0.01f, axis, 0);
            // The three arrays are read with one index and must stay the same length. A tilt near
            // -90 lays a frond along +x, away from the root.
            float[] tilt = { -70, -55, -80, -62, -48 };
            float[] yaw = { 0, 22, -20, -38, 40 };
            float[] len = { 0.17f, 0.14f, 0.15f, 0.12f, 0.12f };
            for (int i = 0; i < tilt.Length; i++)
                c.Stick("Frond" + i, ShapeKit.Cone, i % 2 == 0 ? leaf : leafDark, from, new Vector3(0, yaw[i], tilt[i]), len[i], 0.026f, 0.014f);
            // Nothing in this slice has grown the bounds yet, so the box is set by hand. It does
            // not reach along the fronds, since a slice's collider length is fixed.
            c.Cover(0.12f, -0.05f, 0.05f);
        }, C("#F07A1E"), b.Juice);
    }

    internal static ItemBuilder.Spec Tomato(Bursts b)
    {
        var skin = C("#E1281F"); var wall = C("#F04A35"); var gel = C("#F2B33D"); var centre = C("#E9452F");
        var green = C("#2F8C2B"); var stem = C("#3F6E22");
        const int n = 11;
        const float radius = 0.17f, half = 0.168f;
        var squash = new Vector2(0.8f, 1f);
        // Puts the widest part of the flattened body on y = 0. All slices share this axis, so the
        // smaller end slices hang clear of the belt, as the sides of a round body do.
        float axis = radius * squash.X;
        float R(float x) => Ellipse(x, half, radius);
        return new(Vegetable.Tomato, "Tomato", n, c =>
        {
            // Factors are shares of R from the skin inwards. The skin comes first because
            // RoundLayers treats the first entry as the outside.
            c.RoundLayers(R, axis, squash, (skin, 1f), (wall, 0.86f), (gel, 0.62f), (centre, 0.3f));
            // Only the middle slice goes on. The loose slice has the same index, so it carries the
            // calyx too.
            if (c.Index != n / 2) return;
            // Calyx: a green star and a short stem on top.
            float top = axis + radius * squash.X;
            for (int i = 0; i < 5; i++)
            {
                float yaw = i * 72f + 10f;
                float a = yaw * MathF.PI / 180f;
                // A turn of yaw about y takes +x to (cos, -sin) in x and z, so the minus sign
                // makes the sepal's long side point outwards.
                var pos = new Vector3(c.Cx + MathF.Cos(a) * 0.03f, top - 0.002f, -MathF.Sin(a) * 0.03f);
                c.Part("Sepal" + i, ShapeKit.Sphere, green, pos, new Vector3(0.075f, 0.01f, 0.022f), new Vector3(0, yaw, 8f));
            }
            c.Part("Stem", ShapeKit.SmallCylinder, stem, new Vector3(c.Cx, top + 0.012f, 0), new Vector3(0.014f, 0.03f, 0.014f), new Vector3(0, 0, 12f));
        }, C("#E8321F"), b.Juice);
    }

    internal static ItemBuilder.Spec Cucumber(Bursts b)
    {
        var skin = C("#2C6A27"); var flesh = C("#B6DD8A"); var core = C("#E2F2BE"); var bump = C("#4F8E38"); var seed = C("#F4F8DF");
        var nub = C("#7A8A2E");
        const int n = 18;
        const float radius = 0.052f;
        // The extra 0.003 keeps the radius at the very ends above 0: about 0.012 rather than a
        // point.
        float half = ItemBuilder.Length(n) / 2 + 0.003f;
        float R(float x)
        {
            float k = MathF.Abs(x) / half;
            // The fifth power keeps the body almost straight and closes it only near the ends:
            // halfway out the radius is still 98 percent of the full one.
            return radius * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow(k, 5f)));
        }
        return new(Vegetable.Cucumber, "Cucumber", n, c =>
        {
            c.RoundLayers(R, radius, Vector2.One, (skin, 1f), (flesh, 0.86f), (core, 0.46f));
            float r = (R(c.X0) + R(c.X1)) * 0.5f;
            // The angles are drawn from the slice index, so the bumps scatter differently from
            // slice to slice.
            for (int i = 0; i < 2; i++)
                OnSkin(c, "Bump" + i, ShapeKit.Sphere, bump, r, radius, Vector2.One, Range(c.Index, i, -160f, 160f), new Vector3(0.01f, 0.008f, 0.01f));
            // The end slices have their flesh cut short so that skin shows, and seeds would stick
            // out of it.
            if (c.Index > 0 && c.Index < n - 1)
                for (int i = 0; i < 2; i++)
                {
                    // Two seeds face each other across the core, and the pair turns 40 degrees
                    // from one slice to the next.
                    float a = (i * 180f + c.Index * 40f) * MathF.PI / 180f;
                    c.Ball("Seed" + i, seed, new Vector3(c.Cx, radius + MathF.Cos(a) * 0.012f, MathF.Sin(a) * 0.012f), new Vector3(T * 1.1f, 0.006f, 0.004f));
                }
            // The nub starts inside the last slice and reaches 0.012 past it.
            if (c.Index == n - 1)
                Parts.RoundAlongX(c.World, c.Transform, "Nub", nub, c.Half * 0.6f, c.Half + 0.012f, 0.01f, 0.007f, radius, Vector2.One);
        }, C("#9CCB6A"), b.Juice);
    }

    internal static ItemBuilder.Spec Potato(Bursts b)
    {
        var skin = C("#A8794A"); var flesh = C("#F3DE9C"); var eye = C("#6B4526"); var fleck = C("#8C6238");
        const int n = 11;
        const float radius = 0.108f, half = 0.168f;
        var squash = new Vector2(0.76f, 1.02f);
        float axis = radius * squash.X;
        // The sine swells and pinches the ellipse by up to 5 percent, about two waves over the
        // whole length, for a lumpy outline.
        float R(float x) => Ellipse(x, half, radius) * (1f + 0.05f * MathF.Sin(x * 37f + 1.3f));
        return new(Vegetable.Potato, "Potato", n, c =>
        {
            c.RoundLayers(R, axis, squash, (skin, 1f), (flesh, 0.92f));
            float r = (R(c.X0) + R(c.X1)) * 0.5f;
            // Eyes fall on slices 1, 4, 7 and 10, and within 70 degrees of the top, where they can
            // be seen.
            if (c.Index % 3 == 1)
                OnSkin(c, "Eye", ShapeKit.Sphere, eye, r, axis, squash, Range(c.Index, 7, -70f, 70f), new Vector3(0.014f, 0.006f, 0.012f));
            OnSkin(c, "Fleck", ShapeKit.Sphere, fleck, r, axis, squash, Range(c.Index, 3, -120f, 120f), new Vector3(0.02f, 0.004f, 0.016f));
        }, C("#EBD58E"), b.Crumbs);
    }

    internal static ItemBuilder.Spec Apple(Bursts b)
    {
        var skin = C("#C41B29"); var skinLight = C("#CC2A2E"); var flesh = C("#F7E8BA"); var core = C("#E6D294");
        var seed = C("#5A3314"); var stem = C("#6B4423"); var leaf = C("#4C9A2A");
        const int n = 11;
        const float radius = 0.168f, half = 0.17f;
        var squash = new Vector2(0.92f, 1f);
        float axis = radius * squash.X;
        // The ratio is at most 1, so a power under 1 raises it: 0.5 becomes 0.57. This gives
        // fuller shoulders than a plain ellipse.
        float R(float x) => MathF.Pow(Ellipse(x, half, radius) / radius, 0.8f) * radius;
        return new(Vegetable.Apple, "Apple", n, c =>
        {
            // True for the five slices centred at 0, 0.03 and 0.06 on either side; the core shows
            // only in those.
            bool middle = MathF.Abs(c.Cx) < 0.07f;
            var skinColor = c.Index % 5 == 2 ? skinLight : skin;
            if (middle) c.RoundLayers(R, axis, squash, (skinColor, 1f), (flesh, 0.94f), (core, 0.3f));
            else c.RoundLayers(R, axis, squash, (skinColor, 1f), (flesh, 0.94f));
            if (c.Index != n / 2) return;
            for (int i = 0; i < 5; i++)
            {
                // Five seeds 72 degrees apart form the star of a cut apple. They are turned by the
                // same angle to point outwards, and at 1.2 slices long they pass through the
                // core's cut face.
                float a = (i * 72f) * MathF.PI / 180f;
                c.Part("Seed" + i, ShapeKit.Sphere, seed, new Vector3(c.Cx, axis + MathF.Cos(a) * 0.028f, MathF.Sin(a) * 0.028f),
                    new Vector3(T * 1.2f, 0.02f, 0.011f), new Vector3(i * 72f, 0, 0));
            }
            float top = axis + radius * squash.X;
            // Starts 0.02 below the top so the stem is rooted in the flesh, and leans towards +x.
            c.Stick("Stem", ShapeKit.SmallCylinder, stem, new Vector3(c.Cx, top - 0.02f, 0), new Vector3(0, 0, -12f), 0.07f, 0.012f, 0.012f);
            c.Part("Leaf", ShapeKit.Sphere, leaf, new Vector3(c.Cx + 0.035f, top + 0.028f, -0.01f), new Vector3(0.075f, 0.01f, 0.034f), new Vector3(0, 25f, 28f));
            // The stem ends about 0.0485 above the top, so 0.05 takes it into the box.
            c.Cover(top + 0.05f, -radius, radius);
        }, C("#F3E3AE"), b.Juice);
    }

    internal static ItemBuilder.Spec Watermelon(Bursts b)
    {
        var skin = C("#5AA33A"); var stripe = C("#1F5A1F"); var rind = C("#EAF4C8"); var flesh = C("#EE3A4A"); var seed = C("#1A1410");
        var nub = C("#6E5A2A");
        const int n = 19;
        const float radius = 0.17f, half = 0.292f;
        var squash = new Vector2(0.92f, 1f);
        float axis = radius * squash.X;
        float R(float x) => Ellipse(x, half, radius);
        return new(Vegetable.Watermelon, "Watermelon", n, c =>
        {
            c.RoundLayers(R, axis, squash, (skin, 1f), (rind, 0.9f), (flesh, 0.83f));
            float r = (R(c.X0) + R(c.X1)) * 0.5f;
            // Stripes narrow with the body, from 0.04 at full radius towards 0.01, so they do not
            // merge at the ends.
            float width = 0.01f + 0.03f * r / radius;
            for (int k = 0; k < 7; k++)
            {
                // Seven stripes about 51 degrees apart, wavering by up to 9 degrees. The wave
                // follows x, so a stripe continues from slice to slice, and k shifts it so that
                // neighbours do not waver alike.
                float angle = k * 360f / 7f + 9f * MathF.Sin(c.Cx * 22f + k * 1.7f);
                OnSkin(c, "Stripe" + k, ShapeKit.Box, stripe, r, axis, squash, angle, new Vector3(T * 0.999f, 0.004f, width), 0f,
                    (R(c.X1) - R(c.X0)) / (c.X1 - c.X0));
            }
            // Two slices at either end stay without seeds.
            if (c.Index > 1 && c.Index < n - 2)
                for (int k = 0; k < 3; k++)
                {
                    float a = (k * 120f + Range(c.Index, k, 0, 90f)) * MathF.PI / 180f;
                    // 0.83 is the flesh layer's factor above; at 35 to 70 percent of it, seeds
                    // stay off both the centre and the rind. Change the two together.
                    float rr = r * 0.83f * Range(c.Index, k + 11, 0.35f, 0.7f);
                    c.Part("Seed" + k, ShapeKit.Sphere, seed, new Vector3(c.Cx, axis + MathF.Cos(a) * rr * squash.X, MathF.Sin(a) * rr),
                        new Vector3(T * 1.15f, 0.016f, 0.009f), new Vector3(Deg(a), 0, 0));
                }
            if (c.Index == n - 1)
                Parts.RoundAlongX(c.World, c.Transform, "Nub", nub, 0f, c.Half + 0.014f, 0.012f, 0.008f, axis, Vector2.One);
        }, C("#F0404E"), b.Juice);
    }

    internal static ItemBuilder.Spec Pineapple(Bursts b)
    {
        var skin = C("#C98B2B"); var spot = C("#7A5418"); var spotTip = C("#A8A040"); var flesh = C("#FFDC52"); var core = C("#FFF0A6");
        var leaf = C("#3E8E2E"); var leafDark = C("#2A6A20"); var leafLight = C("#5FAE3C");
        const int n = 13;
        float start = -ItemBuilder.Length(n) / 2;
        float bodyEnd = start + 11 * T;
        // The 11 body slices are not centred on 0, so R measures from their own middle. The extra
        // 0.004 keeps the ends open.
        float mid = (start + bodyEnd) / 2, halfBody = (bodyEnd - start) / 2 + 0.004f;
        const float radius = 0.115f;
        float axis = radius;
        // The power of 0.6 makes the body a blunt barrel. It ends at about 0.046, which the crown
        // base's 0.045 picks up.
        float R(float x) => MathF.Pow(Ellipse(x - mid, halfBody, radius) / radius, 0.6f) * radius;
        return new(Vegetable.Pinapple, "Pineapple", n, c =>
        {
            if (c.Index < 11)
            {
                c.RoundLayers(R, axis, Vector2.One, (skin, 1f), (flesh, 0.88f), (core, 0.28f));
                float r = (R(c.X0) + R(c.X1)) * 0.5f;
                if (r < 0.04f) return;
                for (int k = 0; k < 8; k++)
                {
                    // Odd slices are turned by half the 45 degree spacing, so the eyes interlock
                    // in a diamond pattern.
                    float angle = k * 45f + (c.Index % 2) * 22.5f;
                    OnSkin(c, "Eye" + k, ShapeKit.Sphere, k % 2 == 0 ? spot : spotTip, r, axis, Vector2.One, angle, new Vector3(0.02f, 0.008f, 0.022f));
                }
                return;
            }
            if (c.Index == 11)
            {
                Parts.RoundAlongX(c.World, c.Transform, "CrownBase", leafDark, -c.Half, c.Half, 0.045f, 0.03f, axis, Vector2.One);
                c.Cover(axis + 0.045f, -0.045f, 0.045f);
                return;
            }
            // The crown: stiff leaves fanning out from the top.
            var from = new Vector3(c.X0, axis, 0);
            for (int i = 0; i < 11; i++)
            {
                // The integer division gives pairs of leaves the same spread: 18 degrees for i = 1
                // and 2, 35 for 3 and 4, 52 for 5 and 6, then 18 and 35 again. Leaf 0 stands
                // straight.
                float spread = i == 0 ? 0 : 18f + 34f * ((i - 1) / 2 % 3) / 2f;
                // Steps of the golden angle keep successive leaves from lining up.
                float around = i * 137.5f * MathF.PI / 180f;
                float tilt = spread * MathF.Cos(around), yaw = spread * MathF.Sin(around);
                var color = i % 3 == 0 ? leaf : i % 3 == 1 ? leafDark : leafLight;
                // Outer leaves are shorter: 0.18 with no spread, 0.13 at 52 degrees.
                float len = 0.18f - 0.05f * (spread / 52f);
                c.Stick("Leaf" + i, ShapeKit.Cone, color, from, new Vector3(0, yaw, -90f + tilt), len, 0.034f, 0.012f);
            }
            c.Cover(axis + 0.09f, -0.08f, 0.08f);
        }, C("#FFD43F"), b.Juice);
    }

    internal static ItemBuilder.Spec Strawberry(Bursts b)
    {
        var skin = C("#DF1F2A"); var flesh = C("#F46A6A"); var heart = C("#FCE4E0"); var seed = C("#FFE15A");
        var sepal = C("#3C9A33"); var sepalDark = C("#2C7A26"); var stem = C("#4E7F2B");
        const int n = 11;
        // The green cap faces the camera at the -x end; the tip points down the belt.
        float end = ItemBuilder.Length(n) / 2, bodyStart = -end + T - 0.006f;
        float R(float x)
        {
            // Runs from 0 at the tip on the +x side to 1 at the shoulder, which is set 0.006
            // inside the cap slice.
            float u = Math.Clamp((end - x) / (end - bodyStart), 0f, 1f);
            float r = 0.128f * MathF.Pow(MathF.Sin(u * MathF.PI * 0.55f), 0.7f);
            // Rounds the shoulder in under the cap, to about 0.055 at u = 1. The floors here and
            // below keep the radius above 0.
            if (u > 0.82f) { float k = (u - 0.82f) / 0.2f; r *= MathF.Sqrt(MathF.Max(0.05f, 1f - k * k)); }
            return MathF.Max(r, 0.006f);
        }
        return new(Vegetable.Strawberry, "Strawberry", n, c =>
        {
            if (c.Index > 0)
            {
                float rm = MathF.Max(R(c.X0), R(c.X1));
                c.RoundLayers(R, rm, Vector2.One, (skin, 1f), (flesh, 0.8f), (heart, 0.42f));
                float r = (R(c.X0) + R(c.X1)) * 0.5f;
                if (r < 0.02f) return;
                for (int k = 0; k < 7; k++)
                    OnSkin(c, "Seed" + k, ShapeKit.Sphere, seed, r, rm, Vector2.One, k * 360f / 7f + (c.Index % 2) * 25f, new Vector3(0.013f, 0.005f, 0.009f));
                return;
            }
            // Cap: a star of sepals lying back over the shoulders, and a stem.
            float axis = MathF.Max(R(c.X1 + 0.015f), 0.08f);
            // The cap's axis follows the body's radius just inside the next slice, about 0.106, so
            // that the cap sits centred on the fruit.
            var from = new Vector3(c.Cx, axis, 0);
            for (int i = 0; i < 8; i++)
            {
                float around = i * 45f + 10f;
                var q = ChopBelt.Engine.Core.MathUtil.FromEulerDegrees(new Vector3(around, 0, 0));
                var outDir = Vector3.Transform(Vector3.UnitY, q);
                // Sepals alternate between two distances from the axis and are moved 0.02 towards
                // the fruit, so they lie over its shoulder.
                var pos = from + outDir * (i % 2 == 0 ? 0.06f : 0.05f) + new Vector3(0.02f, 0, 0);
                c.Part("Sepal" + i, ShapeKit.Sphere, i % 2 == 0 ? sepal : sepalDark, pos, new Vector3(0.075f, 0.011f, 0.036f), new Vector3(around, 0, -8f));
            }
            Parts.RoundAlongX(c.World, c.Transform, "Crown", sepalDark, -c.Half, c.Half, 0.04f, 0.06f, axis, Vector2.One);
            // Reaches 0.035 beyond the cap on the -x side, away from the fruit.
            Parts.RoundAlongX(c.World, c.Transform, "Stem", stem, -c.Half - 0.035f, 0f, 0.008f, 0.01f, axis, Vector2.One);
            // The cap has no RoundLayers call, so its box is set here, from the belt to twice the
            // axis height.
            c.Cover(axis * 2f, -axis, axis);
        }, C("#E8303A"), b.Juice);
    }
}
