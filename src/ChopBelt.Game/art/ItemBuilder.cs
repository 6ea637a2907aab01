using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Physics;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;

namespace ChopBelt.Game.art;

/// <summary>Where one slice sits and what it covers; the item's drawing code adds its parts through it.</summary>
internal sealed class SliceContext
{
    public SliceContext(World world, Transform transform, int index, int count, float x0, float x1)
    {
        World = world;
        Transform = transform;
        Index = index;
        Count = count;
        X0 = x0;
        X1 = x1;
    }

    public World World { get; }
    public Transform Transform { get; }
    public int Index { get; }
    public int Count { get; }
    /// <summary>The slice's span along the item, in item coordinates.</summary>
    public float X0 { get; }
    public float X1 { get; }
    public float Cx => (X0 + X1) * 0.5f;
    /// <summary>0 at the item's -x end, 1 at its +x end, at this slice's centre.</summary>
    public float U => (Index + 0.5f) / Count;

    // Collider bounds, grown by the parts that claim them.
    public float YMax { get; private set; }
    public float ZMin { get; private set; }
    public float ZMax { get; private set; }
    private bool _covered;

    public void Cover(float yMax, float zMin, float zMax)
    {
        if (!_covered) { YMax = yMax; ZMin = zMin; ZMax = zMax; _covered = true; return; }
        YMax = MathF.Max(YMax, yMax);
        ZMin = MathF.Min(ZMin, zMin);
        ZMax = MathF.Max(ZMax, zMax);
    }

    /// <summary>Item x to slice-local x.</summary>
    public float Local(float x) => x - Cx;

    public SceneObject Box(string name, Color color, Vector3 itemPosition, Vector3 size, Vector3 euler = default, bool unlit = false) =>
        Parts.Box(World, Transform, name, color, new Vector3(Local(itemPosition.X), itemPosition.Y, itemPosition.Z), size, euler, unlit);

    public SceneObject Ball(string name, Color color, Vector3 itemPosition, Vector3 size) =>
        Parts.Ball(World, Transform, name, color, new Vector3(Local(itemPosition.X), itemPosition.Y, itemPosition.Z), size);

    public SceneObject Disc(Color color, Vector3 itemPosition, float radius, float height) =>
        Part("Disc", ShapeKit.Cylinder, color, itemPosition, new Vector3(2 * radius, height, 2 * radius));

    public SceneObject Part(string name, MeshShape shape, Color color, Vector3 itemPosition, Vector3 scale, Vector3 euler = default, bool unlit = false) =>
        Parts.Add(World, Transform, name, shape, color, new Vector3(Local(itemPosition.X), itemPosition.Y, itemPosition.Z), scale, euler, unlit);

    /// <summary>
    /// Concentric round layers (skin first): each inner layer is a little longer along x so a cut face shows it
    /// as a ring or core instead of the skin's end cap.
    /// </summary>
    public void RoundLayers(Func<float, float> radius, float axisY, Vector2 squash, params (Color color, float factor)[] layers)
    {
        float r0 = radius(X0), r1 = radius(X1);
        // The outline's slope at each end, so the skin is lit as one smooth surface across the slices.
        const float h = 0.002f;
        float s0 = (radius(X0 + h) - radius(X0 - h)) / (2 * h), s1 = (radius(X1 + h) - radius(X1 - h)) / (2 * h);
        // End slices keep their insides short so the item's ends show skin, not flesh.
        bool end = Index == 0 || Index == Count - 1;
        for (int i = 0; i < layers.Length; i++)
        {
            var (color, factor) = layers[i];
            Parts.RoundAlongX(World, Transform, i == 0 ? "Skin" : "Flesh" + i, color,
                -Half, Half, r0 * factor, r1 * factor, axisY, squash, i == 0 ? 1f : end ? 0.9f : 1f + 0.05f * i,
                s0 * factor, s1 * factor);
        }
        float rm = MathF.Max(r0, r1);
        Cover(axisY + rm * squash.X, -rm * squash.Y, rm * squash.Y);
    }

    public float Half => (X1 - X0) * 0.5f;

    /// <summary>A flat layer over the band zLow(x)..zHigh(x) of this slice, from y0 to y1.</summary>
    public SceneObject Slab(string name, string shapeKey, Color color, Func<float, float> zLow, Func<float, float> zHigh,
        float y0, float y1, float lengthScale = 1f)
    {
        var key = shapeKey + ":" + ShapeKit.F(X0) + ":" + ShapeKit.F(X1);
        float x0 = X0, x1 = X1;
        CoverBand(y1, zLow, zHigh);
        return Parts.Mesh(World, Transform, name, key, () => ShapeKit.PrismY(new[] { ShapeKit.Band(x0, x1, zLow, zHigh) }), color,
            new Vector3(0, y0, 0), new Vector3(lengthScale, y1 - y0, 1));
    }

    /// <summary>Like <see cref="Slab"/> over several bands at once (a ring cut across gives two).</summary>
    public SceneObject Slabs(string name, string shapeKey, Color color, (Func<float, float> low, Func<float, float> high)[] bands,
        float y0, float y1, float lengthScale = 1f)
    {
        var key = shapeKey + ":" + ShapeKit.F(X0) + ":" + ShapeKit.F(X1);
        float x0 = X0, x1 = X1;
        foreach (var (low, high) in bands) CoverBand(y1, low, high);
        return Parts.Mesh(World, Transform, name, key, () =>
        {
            var polys = new List<System.Numerics.Vector2[]>();
            foreach (var (low, high) in bands) polys.Add(ShapeKit.Band(x0, x1, low, high));
            return ShapeKit.PrismY(polys);
        }, color, new Vector3(0, y0, 0), new Vector3(lengthScale, y1 - y0, 1));
    }

    private void CoverBand(float y1, Func<float, float> zLow, Func<float, float> zHigh)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i <= 4; i++)
        {
            float x = X0 + (X1 - X0) * i / 4f;
            float a = zLow(x), b = zHigh(x);
            if (b - a < 1e-5f) continue;
            lo = MathF.Min(lo, a);
            hi = MathF.Max(hi, b);
        }
        if (lo <= hi) Cover(y1, lo, hi);
    }

    /// <summary>A part grown from <paramref name="from"/> (item coordinates) along its local +y turned by <paramref name="euler"/>.</summary>
    public SceneObject Stick(string name, MeshShape shape, Color color, Vector3 from, Vector3 euler, float length, float width, float depth)
    {
        var q = ChopBelt.Engine.Core.MathUtil.FromEulerDegrees(euler);
        var centre = from + Vector3.Transform(new Vector3(0, length * 0.5f, 0), q);
        return Part(name, shape, color, centre, new Vector3(width, length, depth), euler);
    }
}

/// <summary>
/// Builds an item template: root with the item component, first child the slice holder, its children the
/// slices (tag "slice", slice layer, solid box collider, kinematic body), each drawn by the item's code.
/// </summary>
internal static class ItemBuilder
{
    /// <summary>Every item is cut into slices this thick along the belt.</summary>
    public const float SliceThickness = 0.03f;

    public sealed record Spec(
        Vegetable vegetable,
        string name,
        int sliceCount,
        Action<SliceContext> drawSlice,
        Color particleColor,
        SceneObject[] particles);

    public static float Length(int sliceCount) => sliceCount * SliceThickness;

    public static (SceneObject item, SceneObject looseSlice) Build(World world, Spec spec)
    {
        var root = world.CreateTemplate(spec.name);
        var holder = world.CreateTemplate("Slices", root.Transform);
        float length = Length(spec.sliceCount);
        float start = -length * 0.5f;
        for (int i = 0; i < spec.sliceCount; i++)
        {
            float x0 = start + i * SliceThickness;
            var s = world.CreateTemplate("Slice" + i, holder.Transform);
            MakeSlice(world, s, spec, i, x0, x0 + SliceThickness, new Vector3((x0 + x0 + SliceThickness) * 0.5f, 0, 0));
            s.Tag = Tags.Slice;
            s.Layer = Layers.Slice;
        }

        // The loose slice is one from the middle of the item: it shows the inside on both faces.
        var loose = world.CreateTemplate(spec.name + " Slice");
        int mid = spec.sliceCount / 2;
        float mx0 = start + mid * SliceThickness;
        MakeSlice(world, loose, spec, mid, mx0, mx0 + SliceThickness, Vector3.Zero);
        loose.Layer = Layers.Cutscene;
        world.DontDestroyOnLoad(loose);

        var manager = root.AddComponent<VegetableManager>();
        manager.vegetable = spec.vegetable;
        manager.slice = loose;
        manager.particleColor = spec.particleColor;
        manager.sliceParticles = spec.particles;
        manager.cutSound = CutSounds.kindOf(spec.vegetable);
        world.DontDestroyOnLoad(root);
        return (root, loose);
    }

    private static void MakeSlice(World world, SceneObject s, Spec spec, int index, float x0, float x1, Vector3 position)
    {
        s.Transform.LocalPosition = position;
        var ctx = new SliceContext(world, s.Transform, index, spec.sliceCount, x0, x1);
        spec.drawSlice(ctx);
        if (!float.IsFinite(ctx.YMax) || !float.IsFinite(ctx.ZMin) || !float.IsFinite(ctx.ZMax))
            throw new InvalidOperationException($"Slice {index} of {spec.name} has no finite bounds.");
        var collider = s.AddComponent<BoxCollider>();
        float h = MathF.Max(ctx.YMax, 0.01f);
        float zMin = ctx.ZMin, zMax = ctx.ZMax;
        if (zMax - zMin < 0.01f) { zMin -= 0.005f; zMax += 0.005f; }
        // A hair thinner than the slice so neighbours do not touch when one is freed.
        collider.Size = new Vector3(SliceThickness * 0.94f, h, zMax - zMin);
        collider.Center = new Vector3(0, h * 0.5f, (zMin + zMax) * 0.5f);
        collider.IsTrigger = false;
        var body = s.AddComponent<RigidBody>();
        body.IsKinematic = true;
        // Heavy enough that the cut's push tumbles a slice onto a belt this narrow rather than off it.
        body.Mass = SliceMass;
    }

    public const float SliceMass = 3f;
}
