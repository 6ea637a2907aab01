using System.Numerics;
using ChopBelt.Engine.Rendering;

namespace ChopBelt.Desktop.Rendering;

/// <summary>
/// Builds the low-poly mesh of a <see cref="MeshShape"/>, centred on the origin and unit sized:
/// box 1×1×1; cylinder and cone of base radius 0.5 and height 1 along Y (the cone's top radius is
/// 0.5 × <see cref="MeshShape.Param"/>); sphere of radius 0.5; torus of ring radius 0.5 about Y with a tube of
/// 0.5 × Param; wedge a 1×1×1 prism whose slope rises from +Z (bottom) to -Z (top); capsule of radius 0.25
/// and height 1 along Y; vertex lists as given, flat shaded and drawn from both sides.
/// Counter-clockwise winding seen from outside.
/// </summary>
internal static class MeshBuilder
{
    public const int MinSegments = 3;
    public const int MaxSegments = 96;

    public static MeshData Build(MeshShape shape)
    {
        int seg = Math.Clamp(shape.Segments, MinSegments, MaxSegments);
        return shape.Kind switch
        {
            ShapeKind.Box => Box(),
            ShapeKind.Cylinder => Frustum(1f, seg, shape.BottomNormalY, shape.TopNormalY),
            ShapeKind.Cone => Frustum(Math.Clamp(shape.Param, 0f, 4f), seg, shape.BottomNormalY, shape.TopNormalY),
            ShapeKind.Sphere => LatLong(seg, Math.Max(3, seg / 2), 0.5f, 0f),
            ShapeKind.Capsule => LatLong(seg, Math.Max(4, (seg / 2 + 1) & ~1), 0.25f, 0.25f),
            ShapeKind.Torus => Torus(shape.Param > 0 ? shape.Param : 0.4f, seg),
            ShapeKind.Wedge => Wedge(),
            ShapeKind.Vertices => FromTriangles(shape.Vertices),
            _ => Box(),
        };
    }

    private static MeshData Box()
    {
        var m = new MeshData();
        // (normal, u, v) with u × v = normal.
        Face(m, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(m, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(m, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(m, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(m, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(m, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return m;

        static void Face(MeshData m, Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * 0.5f;
            u *= 0.5f;
            v *= 0.5f;
            m.AddFlatQuad(c - u - v, c + u - v, c + u + v, c - u + v);
        }
    }

    // The side's normals lean by its own slope unless the shape gives each ring its own lean (a round thing built of
    // several cones). A lean that is not a finite number is the side's own.
    private static MeshData Frustum(float topRatio, int seg, float? bottomLean = null, float? topLean = null)
    {
        var m = new MeshData();
        const float rb = 0.5f;
        float rt = 0.5f * topRatio;
        bool pointed = rt < 1e-4f;
        float own = rb - rt;
        float lb = bottomLean is float b && float.IsFinite(b) ? b : own;
        float lt = topLean is float t && float.IsFinite(t) ? t : own;
        for (int i = 0; i <= seg; i++)
        {
            float a = MathF.Tau * i / seg;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            m.AddVertex(new Vector3(rb * cos, -0.5f, rb * sin), Vector3.Normalize(new Vector3(cos, lb, sin)));
            m.AddVertex(new Vector3(rt * cos, 0.5f, rt * sin), Vector3.Normalize(new Vector3(cos, lt, sin)));
        }
        for (int i = 0; i < seg; i++)
        {
            int b0 = 2 * i, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            if (!pointed) m.AddTriangle(b0, t0, t1);
            m.AddTriangle(b0, t1, b1);
        }
        Cap(m, -0.5f, rb, seg, top: false);
        if (!pointed) Cap(m, 0.5f, rt, seg, top: true);
        return m;
    }

    private static void Cap(MeshData m, float y, float r, int seg, bool top)
    {
        var n = top ? Vector3.UnitY : -Vector3.UnitY;
        int centre = m.AddVertex(new Vector3(0, y, 0), n);
        int first = m.VertexCount;
        for (int i = 0; i < seg; i++)
        {
            float a = MathF.Tau * i / seg;
            m.AddVertex(new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a)), n);
        }
        for (int i = 0; i < seg; i++)
        {
            int p = first + i, q = first + (i + 1) % seg;
            if (top) m.AddTriangle(centre, q, p);
            else m.AddTriangle(centre, p, q);
        }
    }

    /// <summary>A sphere of <paramref name="radius"/>; a capsule when <paramref name="halfStraight"/> pulls the hemispheres apart.</summary>
    private static MeshData LatLong(int seg, int rings, float radius, float halfStraight)
    {
        var m = new MeshData();
        // Ring angles from the top pole; a capsule repeats the equator so its straight band is flat-sided.
        int ringCount = halfStraight > 0 ? rings + 2 : rings + 1;
        for (int r = 0; r < ringCount; r++)
        {
            float phi;
            float offset;
            if (halfStraight > 0)
            {
                int half = rings / 2;
                if (r <= half) { phi = MathF.PI * r / rings; offset = halfStraight; }
                else { phi = MathF.PI * (r - 1) / rings; offset = -halfStraight; }
            }
            else { phi = MathF.PI * r / rings; offset = 0; }
            float sp = MathF.Sin(phi), cp = MathF.Cos(phi);
            for (int i = 0; i <= seg; i++)
            {
                float a = MathF.Tau * i / seg;
                var n = new Vector3(sp * MathF.Cos(a), cp, sp * MathF.Sin(a));
                m.AddVertex(n * radius + new Vector3(0, offset, 0), n);
            }
        }
        int stride = seg + 1;
        for (int r = 0; r < ringCount - 1; r++)
        {
            for (int i = 0; i < seg; i++)
            {
                int a = r * stride + i, d = a + 1, b = a + stride, c = b + 1;
                if (r != 0) m.AddTriangle(a, d, c);
                if (r != ringCount - 2) m.AddTriangle(a, c, b);
            }
        }
        return m;
    }

    private static MeshData Torus(float tubeRatio, int seg)
    {
        var m = new MeshData();
        const float ring = 0.5f;
        float tube = 0.5f * Math.Clamp(tubeRatio, 0.01f, 1f);
        int sides = Math.Max(6, seg / 2);
        for (int i = 0; i <= seg; i++)
        {
            float t = MathF.Tau * i / seg;
            float ct = MathF.Cos(t), st = MathF.Sin(t);
            for (int j = 0; j <= sides; j++)
            {
                float p = MathF.Tau * j / sides;
                var n = new Vector3(MathF.Cos(p) * ct, MathF.Sin(p), MathF.Cos(p) * st);
                m.AddVertex(new Vector3(ring * ct, 0, ring * st) + n * tube, n);
            }
        }
        int stride = sides + 1;
        for (int i = 0; i < seg; i++)
        {
            for (int j = 0; j < sides; j++)
            {
                int a = i * stride + j, b = a + stride, d = a + 1, c = b + 1;
                m.AddTriangle(a, d, c);
                m.AddTriangle(a, c, b);
            }
        }
        return m;
    }

    private static MeshData Wedge()
    {
        var m = new MeshData();
        var inside = new Vector3(0, -1f / 6, -1f / 6);
        // Cross-section corners in the YZ plane, extruded along X.
        var lo0 = new Vector3(-0.5f, -0.5f, -0.5f);
        var lo1 = new Vector3(-0.5f, -0.5f, 0.5f);
        var hi = new Vector3(-0.5f, 0.5f, -0.5f);
        var dx = new Vector3(1, 0, 0);
        Quad(m, lo0, lo1, lo1 + dx, lo0 + dx, inside);        // bottom
        Quad(m, lo0, hi, hi + dx, lo0 + dx, inside);          // back
        Quad(m, lo1, hi, hi + dx, lo1 + dx, inside);          // slope
        m.AddFlatTriangleOutward(lo0, lo1, hi, inside);
        m.AddFlatTriangleOutward(lo0 + dx, lo1 + dx, hi + dx, inside);
        return m;

        static void Quad(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
        {
            m.AddFlatTriangleOutward(a, b, c, inside);
            m.AddFlatTriangleOutward(a, c, d, inside);
        }
    }

    private static MeshData FromTriangles(Vector3[]? triangles)
    {
        var m = new MeshData { DoubleSided = true };
        if (triangles == null) return m;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            Vector3 a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            if (!(len > 1e-12f)) continue; // degenerate or NaN
            n /= len;
            int p = m.AddVertex(a, n), q = m.AddVertex(b, n), r = m.AddVertex(c, n);
            m.AddTriangle(p, q, r);
        }
        return m;
    }
}
