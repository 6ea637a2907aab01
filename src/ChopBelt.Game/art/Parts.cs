using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;

namespace ChopBelt.Game.art;

/// <summary>Places shaded parts under a template: one mesh renderer per part object.</summary>
internal static class Parts
{
    public static SceneObject Node(World world, Transform? parent, string name, Vector3 position = default)
    {
        var o = world.CreateTemplate(name, parent);
        o.Transform.LocalPosition = position;
        return o;
    }

    public static SceneObject Add(World world, Transform parent, string name, MeshShape shape, Color color,
        Vector3 position, Vector3 scale, Vector3 eulerDegrees = default, bool unlit = false)
    {
        var o = world.CreateTemplate(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        if (eulerDegrees != default) o.Transform.LocalEulerAngles = eulerDegrees;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
        r.Unlit = unlit;
        return o;
    }

    /// <summary>
    /// A part made from a triangle shape built in real units: the shape is kept unit-sized and the part's
    /// transform carries its true placement and size.
    /// </summary>
    public static SceneObject Mesh(World world, Transform parent, string name, string key, Func<Vector3[]> build, Color color,
        Vector3 position, Vector3 scale)
    {
        var (shape, centre, size) = ShapeKit.UnitMesh(key, build);
        return Add(world, parent, name, shape, color, position + centre * scale, size * scale);
    }

    public static SceneObject Box(World world, Transform parent, string name, Color color, Vector3 position, Vector3 size,
        Vector3 eulerDegrees = default, bool unlit = false) =>
        Add(world, parent, name, ShapeKit.Box, color, position, size, eulerDegrees, unlit);

    public static SceneObject Ball(World world, Transform parent, string name, Color color, Vector3 position, Vector3 size) =>
        Add(world, parent, name, ShapeKit.Sphere, color, position, size);

    /// <summary>
    /// A round segment lying along x from <paramref name="x0"/> to <paramref name="x1"/> (slice-local), radii r0 and r1,
    /// axis at height <paramref name="axisY"/>; <paramref name="squash"/> scales the cross-section in y and z.
    /// </summary>
    /// <param name="slope0">How fast the radius grows along x at <paramref name="x0"/> in the whole outline the segment
    /// is part of (and <paramref name="slope1"/> at <paramref name="x1"/>): given, the light follows that outline smoothly
    /// across segments; not a number, the segment is shaded by its own slope.</param>
    public static SceneObject RoundAlongX(World world, Transform parent, string name, Color color,
        float x0, float x1, float r0, float r1, float axisY, Vector2 squash, float lengthScale = 1f,
        float slope0 = float.NaN, float slope1 = float.NaN)
    {
        r0 = MathF.Max(r0, 0.0005f);
        r1 = MathF.Max(r1, 0.0005f);
        float big = MathF.Max(r0, r1);
        float small = MathF.Min(r0, r1);
        // The cone's top (+Y) points to the thin end.
        float roll = r1 <= r0 ? -90f : 90f;
        float len = (x1 - x0) * lengthScale;
        // In the unit cone a lean is the normal's part along its axis against an outward part of 1: the radius
        // falling toward the top by the outline's slope, over the unit height and radius the transform scales.
        var shape = ShapeKit.Frustum(small / big);
        if (float.IsFinite(slope0) && float.IsFinite(slope1) && big > 1e-4f)
        {
            float k = len / (2f * big);
            // Along the cone's axis: toward +x when the thin end is at x1, toward -x otherwise.
            float bottom = r1 <= r0 ? slope0 * k : -slope1 * k, top = r1 <= r0 ? slope1 * k : -slope0 * k;
            shape = ShapeKit.SmoothFrustum(small / big, -bottom, -top);
        }
        return Add(world, parent, name, shape, color,
            new Vector3((x0 + x1) * 0.5f, axisY, 0),
            new Vector3(2 * big * squash.X, len, 2 * big * squash.Y),
            new Vector3(0, 0, roll));
    }

    /// <summary>A cylinder whose axis runs along z.</summary>
    public static SceneObject RodAlongZ(World world, Transform parent, string name, Color color, Vector3 centre, float radius, float length,
        MeshShape? shape = null) =>
        Add(world, parent, name, shape ?? ShapeKit.Cylinder, color, centre, new Vector3(2 * radius, length, 2 * radius), new Vector3(90, 0, 0));

    /// <summary>A cylinder standing along y.</summary>
    public static SceneObject Disc(World world, Transform parent, string name, Color color, Vector3 centre, float radius, float height,
        MeshShape? shape = null) =>
        Add(world, parent, name, shape ?? ShapeKit.Cylinder, color, centre, new Vector3(2 * radius, height, 2 * radius));
}
