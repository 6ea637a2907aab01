/*
 * Builds meshes with MeshBuilder and checks the geometry directly, without drawing it. The Shapes
 * table feeds one theory that tests size, normals and winding for each solid; the remaining tests
 * cover the lean of frustum side normals, the limits on segment counts, and meshes given as a
 * plain vertex list. Each case builds its own mesh and reads its Positions, Normals and Indices,
 * so no test relies on another having run.
 */
using System.Numerics;
using ChopBelt.Desktop.Rendering;
using ChopBelt.Engine.Rendering;

namespace ChopBelt.Desktop.Tests.Rendering;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// The torus is the one row marked as not convex: the faces around its hole look toward the
    /// centre, so the test against the middle would reject a sound mesh.
    /// </summary>
    public static TheoryData<string, MeshShape, Vector3, bool> Shapes => new()
    {
        // name, shape, half extents it must fit in, convex (faces point away from the centre)
        { "box", MeshShape.Box, new(0.5f), true },
        { "cylinder", MeshShape.Cylinder, new(0.5f), true },
        { "cylinder of 3", MeshShape.CylinderWith(3), new(0.5f), true },
        { "sphere", MeshShape.Sphere, new(0.5f), true },
        { "cone", MeshShape.Cone, new(0.5f), true },
        { "frustum", MeshShape.Frustum(0.4f), new(0.5f), true },
        { "wedge", MeshShape.Wedge, new(0.5f), true },
        { "capsule", new MeshShape { Kind = ShapeKind.Capsule }, new(0.25f, 0.5f, 0.25f), true },
        { "torus", MeshShape.Torus(0.4f), new(0.7f, 0.2f, 0.7f), false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_is_wound_to_face_outward_and_the_mesh_fits_its_unit_size(string name, MeshShape shape, Vector3 half, bool convex)
    {
        var m = MeshBuilder.Build(shape);
        Assert.True(m.TriangleCount >= 4, name);
        Assert.False(m.DoubleSided);
        // The bounds start at opposite extremes, so the first vertex replaces both.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < m.VertexCount; i++)
        {
            Assert.Equal(1f, m.Normals[i].Length(), 3);
            min = Vector3.Min(min, m.Positions[i]);
            max = Vector3.Max(max, m.Positions[i]);
        }
        // Inside its unit size, and filling most of it (round shapes are inscribed polygons).
        Assert.True(Vector3.Max(Vector3.Abs(min), Vector3.Abs(max)).X <= half.X + 1e-4f && Vector3.Abs(max).Y <= half.Y + 1e-4f
            && Vector3.Abs(min).Y <= half.Y + 1e-4f && Vector3.Max(Vector3.Abs(min), Vector3.Abs(max)).Z <= half.Z + 1e-4f, $"{name}: {min}..{max} exceeds {half}");
        // The minimum equals the floor only when the extent reaches it on all three axes. With a
        // half extent of 0.5 the floor is 0.7; a three-sided cylinder of radius 0.5 spans about
        // 0.87 by 0.75 and still passes.
        Assert.True(Vector3.Min(max - min, 2 * half * 0.7f) == 2 * half * 0.7f, $"{name}: {min}..{max} is too small for {half}");
        // Repeated vertices shift this mean, but a mean of points of a convex solid cannot leave
        // the solid, and that is all the inward test below needs.
        var middle = Vector3.Zero;
        for (int i = 0; i < m.VertexCount; i++) middle += m.Positions[i] / m.VertexCount;

        for (int t = 0; t < m.TriangleCount; t++)
        {
            Vector3 a = m.Positions[m.Indices[3 * t]], b = m.Positions[m.Indices[3 * t + 1]], c = m.Positions[m.Indices[3 * t + 2]];
            // The cross product is as long as twice the triangle's area, so collapsed triangles
            // show up as a length near zero.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-7f, $"{name}: triangle {t} is degenerate");
            // Counter-clockwise from outside: the winding agrees with the shading normals (culling keeps them)…
            var shading = m.Normals[m.Indices[3 * t]] + m.Normals[m.Indices[3 * t + 1]] + m.Normals[m.Indices[3 * t + 2]];
            Assert.True(Vector3.Dot(face, shading) > 0, $"{name}: triangle {t} faces against its normals");
            // …and, for a convex solid, points away from its middle.
            if (convex) Assert.True(Vector3.Dot(face, (a + b + c) / 3 - middle) > 0, $"{name}: triangle {t} faces inward");
        }
    }

    [Theory]
    [InlineData(0.6f, null, null)]
    [InlineData(0.6f, 0.05f, 0.35f)]
    [InlineData(1f, -0.2f, 0.2f)]
    public void A_cones_side_normals_lean_by_its_own_slope_unless_each_ring_is_given_its_lean(float ratio, float? bottom, float? top)
    {
        var shape = bottom is float b && top is float t ? MeshShape.Frustum(ratio, 12, b, t) : MeshShape.Frustum(ratio, 12);
        var m = MeshBuilder.Build(shape);
        // The radius shrinks from 0.5 to 0.5 * ratio over a height of 1, so the normal rises by
        // that difference for each unit outward: 0.2 for a ratio of 0.6, and 0 for a ratio of 1,
        // whose sides are upright.
        float own = 0.5f * (1f - ratio);
        int sides = 0;
        for (int i = 0; i < m.VertexCount; i++)
        {
            var p = m.Positions[i];
            var n = m.Normals[i];
            float radial = MathF.Sqrt(n.X * n.X + n.Z * n.Z);
            // Cap normals run along the axis, so dividing by their radial part would be a division
            // by about zero.
            if (radial < 1e-3f) continue; // the caps
            sides++;
            float want = p.Y < 0 ? bottom ?? own : top ?? own;
            Assert.Equal(want, n.Y / radial, 4);
            // Pointing out from the axis, the way the vertex lies.
            Assert.True(n.X * p.X + n.Z * p.Z > 0);
        }
        // Two rings of 12 give at least 24 side vertices. Without this the loop could skip
        // everything and still pass.
        Assert.True(sides >= 2 * 12);
        // Shapes that differ only in their leans must not compare equal, while two made from the
        // same numbers must.
        Assert.NotEqual(MeshShape.Frustum(ratio, 12), MeshShape.Frustum(ratio, 12, 0.1f, 0.1f));
        Assert.Equal(MeshShape.Frustum(ratio, 12, 0.1f, 0.2f), MeshShape.Frustum(ratio, 12, 0.1f, 0.2f));
    }

    [Fact]
    public void Segment_counts_out_of_range_are_clamped()
    {
        // Counts are compared with those at the limits themselves, so the limits can change
        // without touching this test.
        Assert.Equal(MeshBuilder.Build(MeshShape.CylinderWith(MeshBuilder.MinSegments)).TriangleCount, MeshBuilder.Build(MeshShape.CylinderWith(-5)).TriangleCount);
        Assert.Equal(MeshBuilder.Build(MeshShape.CylinderWith(MeshBuilder.MaxSegments)).TriangleCount, MeshBuilder.Build(MeshShape.CylinderWith(100_000)).TriangleCount);
    }

    [Fact]
    public void A_vertex_list_keeps_its_triangles_drops_broken_ones_and_draws_both_sides()
    {
        // Comparisons with NaN are false, so a filter that only asks whether the area is too small
        // would let this triangle through.
        var nan = new Vector3(float.NaN);
        var shape = MeshShape.FromVertices("test", new[]
        {
            new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0),   // kept, faces +Z
            new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0),   // flat: dropped
            nan, new Vector3(1, 0, 0), new Vector3(0, 1, 0),                    // broken: dropped
            new Vector3(0, 0, 1), new Vector3(0, 1, 1),                         // incomplete: dropped
        });
        var m = MeshBuilder.Build(shape);
        Assert.True(m.DoubleSided);
        Assert.Equal(1, m.TriangleCount);
        Assert.Equal(Vector3.UnitZ, m.Normals[0]);
        // A vertex shape with no vertices set must give an empty mesh and not throw.
        Assert.Equal(0, MeshBuilder.Build(new MeshShape { Kind = ShapeKind.Vertices }).TriangleCount);
    }

}
