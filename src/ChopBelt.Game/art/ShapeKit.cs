using System.Globalization;
using System.Numerics;
using ChopBelt.Engine.Rendering;

namespace ChopBelt.Game.art;

/// <summary>
/// Shared procedural shapes. Every shape is cached by a key that names its geometry, so equal parts share one
/// mesh and the renderer can batch them.
/// </summary>
internal static class ShapeKit
{
    private static readonly Dictionary<string, MeshShape> s_shapes = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    public static readonly MeshShape Box = MeshShape.Box;
    public static readonly MeshShape Sphere = MeshShape.Sphere;
    public static readonly MeshShape Cylinder = MeshShape.Cylinder;
    public static readonly MeshShape Cone = MeshShape.Cone;
    public static readonly MeshShape SmallCylinder = MeshShape.CylinderWith(12);

    /// <summary>Cone with its top radius <paramref name="ratio"/> of the base, ratios rounded so slices share shapes.</summary>
    public static MeshShape Frustum(float ratio)
    {
        float q = MathF.Round(Math.Clamp(ratio, 0f, 1f) * 40f) / 40f;
        if (q >= 1f) return Cylinder;
        return Cached("frustum:" + q.ToString("0.000", CultureInfo.InvariantCulture), () => MeshShape.Frustum(q, 20));
    }

    /// <summary>Steps the leans of <see cref="SmoothFrustum"/> are rounded to, so neighbouring slices share shapes.</summary>
    public const float LeanStep = 1f / 400f;

    /// <summary>
    /// A cone like <see cref="Frustum"/> whose side normals lean by <paramref name="bottomLean"/> and
    /// <paramref name="topLean"/> at its rings (see <see cref="MeshShape.BottomNormalY"/>); the plain cone when both
    /// are its own slope.
    /// </summary>
    public static MeshShape SmoothFrustum(float ratio, float bottomLean, float topLean)
    {
        float q = MathF.Round(Math.Clamp(ratio, 0f, 1f) * 40f) / 40f;
        if (!float.IsFinite(bottomLean) || !float.IsFinite(topLean)) return Frustum(ratio);
        float b = MathF.Round(Math.Clamp(bottomLean, -4f, 4f) / LeanStep) * LeanStep;
        float t = MathF.Round(Math.Clamp(topLean, -4f, 4f) / LeanStep) * LeanStep;
        float own = MathF.Round(0.5f * (1f - q) / LeanStep) * LeanStep;
        if (b == own && t == own) return Frustum(ratio);
        return Cached("frustum:" + q.ToString("0.000", CultureInfo.InvariantCulture) + ":" + F(b) + ":" + F(t),
            () => MeshShape.Frustum(q, 20, b, t));
    }

    public static MeshShape Torus(float tube) =>
        Cached("torus:" + tube.ToString("0.000", CultureInfo.InvariantCulture), () => MeshShape.Torus(tube, 24));

    private static readonly Dictionary<string, (MeshShape, Vector3, Vector3)> s_unitMeshes = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, MeshShape> s_byContent = new(StringComparer.Ordinal);
    private const float Grid = 48f;

    /// <summary>
    /// A triangle shape fitted into the unit cube (as the engine's own shapes are, so hosts can bound it from its
    /// transform), with the centre and size that put it back where it was built.
    /// </summary>
    public static (MeshShape shape, Vector3 centre, Vector3 size) UnitMesh(string key, Func<Vector3[]> build)
    {
        lock (s_lock)
        {
            if (s_unitMeshes.TryGetValue(key, out var found)) return found;
            var tris = build();
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in tris) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            if (tris.Length == 0) { min = Vector3.Zero; max = Vector3.Zero; }
            var centre = (min + max) * 0.5f;
            var size = max - min;
            static float Safe(float s) => s > 1e-6f ? s : 1f;
            var unit = new Vector3(Safe(size.X), Safe(size.Y), Safe(size.Z));
            // Snapped to a fine grid so near-identical parts (the middle slices of a round cake, say) become
            // the very same shape and the renderer draws them in one batch.
            var fitted = new Vector3[tris.Length];
            var content = new System.Text.StringBuilder(tris.Length * 9);
            for (int i = 0; i < tris.Length; i++)
            {
                var q = Vector3.Round((tris[i] - centre) / unit * Grid);
                fitted[i] = q / Grid;
                content.Append((int)q.X).Append(',').Append((int)q.Y).Append(',').Append((int)q.Z).Append(';');
            }
            var text = content.ToString();
            if (!s_byContent.TryGetValue(text, out var shape))
            {
                shape = MeshShape.FromVertices(key, fitted);
                s_byContent[text] = shape;
            }
            var entry = (shape, centre, unit);
            s_unitMeshes[key] = entry;
            return entry;
        }
    }

    private static MeshShape Cached(string key, Func<MeshShape> make)
    {
        lock (s_lock)
        {
            if (!s_shapes.TryGetValue(key, out var shape))
            {
                shape = make();
                s_shapes[key] = shape;
            }
            return shape;
        }
    }

    public static string F(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);

    // ---- prisms ---------------------------------------------------------------------------------

    /// <summary>
    /// Polygons in the (x, z) plane extruded from y = 0 to y = 1. Winding of the input does not matter:
    /// each triangle is turned to face outward.
    /// </summary>
    public static Vector3[] PrismY(IReadOnlyList<Vector2[]> polygons) =>
        Prism(polygons, static (p, depth) => new Vector3(p.X, depth, p.Y), 0f, 1f);

    /// <summary>Polygons in the (z, y) plane extruded from x = -0.5 to x = 0.5 (blades, ingots).</summary>
    public static Vector3[] PrismX(IReadOnlyList<Vector2[]> polygons) =>
        Prism(polygons, static (p, depth) => new Vector3(depth, p.Y, p.X), -0.5f, 0.5f);

    // place maps a polygon point and a depth along the extrusion axis into the model's space.
    private static Vector3[] Prism(IReadOnlyList<Vector2[]> polygons, Func<Vector2, float, Vector3> place, float low, float high)
    {
        var axis = place(Vector2.Zero, 1f) - place(Vector2.Zero, 0f);
        var tris = new List<Vector3>();
        foreach (var poly in polygons)
        {
            var p = CleanPolygon(poly);
            if (p.Length < 3) continue;
            var idx = Triangulate(p);
            for (int i = 0; i < idx.Count; i += 3)
            {
                var a = p[idx[i]]; var b = p[idx[i + 1]]; var c = p[idx[i + 2]];
                AddTri(tris, place(a, high), place(b, high), place(c, high), axis);
                AddTri(tris, place(a, low), place(b, low), place(c, low), -axis);
            }
            float sign = SignedArea(p) > 0 ? 1f : -1f;
            for (int i = 0; i < p.Length; i++)
            {
                var a = p[i]; var b = p[(i + 1) % p.Length];
                var e = b - a;
                // Outward normal of a counter-clockwise polygon is (e.y, -e.x).
                var outward = place(new Vector2(e.Y, -e.X) * sign, 0f);
                var a0 = place(a, low); var b0 = place(b, low);
                var a1 = place(a, high); var b1 = place(b, high);
                AddTri(tris, a0, b0, b1, outward);
                AddTri(tris, a0, b1, a1, outward);
            }
        }
        return tris.ToArray();
    }

    /// <summary>Adds a triangle turned so its right-hand normal points along <paramref name="outward"/> (counter-clockwise front).</summary>
    private static void AddTri(List<Vector3> tris, Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
        tris.Add(a); tris.Add(b); tris.Add(c);
    }

    private static Vector2[] CleanPolygon(Vector2[] poly)
    {
        var list = new List<Vector2>(poly.Length);
        foreach (var v in poly)
            if (list.Count == 0 || Vector2.DistanceSquared(list[^1], v) > 1e-12f) list.Add(v);
        while (list.Count > 1 && Vector2.DistanceSquared(list[0], list[^1]) <= 1e-12f) list.RemoveAt(list.Count - 1);
        return list.ToArray();
    }

    public static float SignedArea(Vector2[] p)
    {
        float a = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var u = p[i]; var v = p[(i + 1) % p.Length];
            a += u.X * v.Y - v.X * u.Y;
        }
        return a * 0.5f;
    }

    /// <summary>Ear clipping of a simple polygon; gives index triples.</summary>
    private static List<int> Triangulate(Vector2[] p)
    {
        var result = new List<int>();
        var idx = new List<int>(p.Length);
        for (int i = 0; i < p.Length; i++) idx.Add(i);
        bool ccw = SignedArea(p) > 0;
        int guard = 0;
        while (idx.Count > 3 && guard++ < 10000)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                var a = p[ia]; var b = p[ib]; var c = p[ic];
                float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                if (ccw ? cross <= 1e-12f : cross >= -1e-12f) continue;
                bool inside = false;
                foreach (var j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(p[j], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // Degenerate remains (collinear runs): fan what is left.
                for (int i = 1; i + 1 < idx.Count; i++) { result.Add(idx[0]); result.Add(idx[i]); result.Add(idx[i + 1]); }
                return result;
            }
        }
        if (idx.Count == 3) { result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]); }
        return result;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        float d2 = (p.X - c.X) * (b.Y - c.Y) - (b.X - c.X) * (p.Y - c.Y);
        float d3 = (p.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (p.Y - a.Y);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0;
        bool pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>
    /// A solid swept along x through cross-sections in the (z, y) plane, all with the same vertex count and convex,
    /// capped at both ends.
    /// </summary>
    public static Vector3[] Loft(IReadOnlyList<(float x, Vector2[] section)> sections)
    {
        var tris = new List<Vector3>();
        for (int s = 0; s + 1 < sections.Count; s++)
        {
            var (xa, pa) = sections[s];
            var (xb, pb) = sections[s + 1];
            var ca = Centroid(pa); var cb = Centroid(pb);
            for (int i = 0; i < pa.Length; i++)
            {
                int j = (i + 1) % pa.Length;
                var a0 = new Vector3(xa, pa[i].Y, pa[i].X); var a1 = new Vector3(xa, pa[j].Y, pa[j].X);
                var b0 = new Vector3(xb, pb[i].Y, pb[i].X); var b1 = new Vector3(xb, pb[j].Y, pb[j].X);
                var mid2 = (pa[i] + pa[j] + pb[i] + pb[j]) * 0.25f - (ca + cb) * 0.5f;
                var outward = new Vector3(0, mid2.Y, mid2.X);
                AddTri(tris, a0, a1, b1, outward);
                AddTri(tris, a0, b1, b0, outward);
            }
        }
        void Cap(float x, Vector2[] p, Vector3 outward)
        {
            for (int i = 1; i + 1 < p.Length; i++)
                AddTri(tris, new(x, p[0].Y, p[0].X), new(x, p[i].Y, p[i].X), new(x, p[i + 1].Y, p[i + 1].X), outward);
        }
        Cap(sections[0].x, sections[0].section, -Vector3.UnitX);
        Cap(sections[^1].x, sections[^1].section, Vector3.UnitX);
        return tris.ToArray();
    }

    private static Vector2 Centroid(Vector2[] p)
    {
        var c = Vector2.Zero;
        foreach (var v in p) c += v;
        return c / p.Length;
    }

    // ---- profiles ----------------------------------------------------------------------------

    /// <summary>The part of the band zLow(x)..zHigh(x) between x0 and x1, sampled along its curved sides, in slice-local x.</summary>
    public static Vector2[] Band(float x0, float x1, Func<float, float> zLow, Func<float, float> zHigh, int samples = 5)
    {
        float cx = (x0 + x1) * 0.5f;
        var pts = new List<Vector2>();
        for (int i = 0; i <= samples; i++)
        {
            float x = x0 + (x1 - x0) * i / samples;
            pts.Add(new Vector2(x - cx, zHigh(x)));
        }
        for (int i = samples; i >= 0; i--)
        {
            float x = x0 + (x1 - x0) * i / samples;
            pts.Add(new Vector2(x - cx, zLow(x)));
        }
        return pts.ToArray();
    }

    /// <summary>A rounded rectangle in 2D, centred on the origin.</summary>
    public static Vector2[] RoundedRect(float w, float h, float r, int cornerSteps = 4)
    {
        var pts = new List<Vector2>();
        float hx = w / 2 - r, hy = h / 2 - r;
        Vector2[] centres = { new(hx, hy), new(-hx, hy), new(-hx, -hy), new(hx, -hy) };
        for (int c = 0; c < 4; c++)
            for (int s = 0; s <= cornerSteps; s++)
            {
                float a = (c * 90f + s * 90f / cornerSteps) * MathF.PI / 180f;
                pts.Add(centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
        return pts.ToArray();
    }
}
