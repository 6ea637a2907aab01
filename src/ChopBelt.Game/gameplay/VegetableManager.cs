using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Particles;
using ChopBelt.Engine.Physics;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.gameplay;

/// <summary>
/// Sits on the root of an item. Its first child holds the slices; cutting one frees it to physics with a
/// random push and shows a burst of particles in the item's colour where it was.
/// </summary>
public sealed class VegetableManager : Component
{
    public Vegetable vegetable = Vegetable.Mix;
    /// <summary>One loose slice of this item (the cutscene clones it).</summary>
    public SceneObject? slice;
    public float minSliceForce = 0.5f;
    public float maxSliceForce = 2.5f;
    public Color particleColor = new(0, 0, 0, 0);
    public SceneObject[] sliceParticles = Array.Empty<SceneObject>();

    private Transform[] slices = Array.Empty<Transform>();

    public IReadOnlyList<Transform> sliceList => slices;

    public override void Start()
    {
        if (Transform.ChildCount == 0) { slices = Array.Empty<Transform>(); return; }
        var holder = Transform.GetChild(0);
        slices = new Transform[holder.ChildCount];
        for (int i = 0; i < slices.Length; i++) slices[i] = holder.GetChild(i);
    }

    public void cutSlice(Transform slice) => cutSlice(getSliceIndex(slice));

    public void cutSlice(int sliceIndex)
    {
        if (sliceIndex < 0 || sliceIndex >= slices.Length)
        {
            GameWorld.log.Warning("Slice index is out of range", this);
            return;
        }
        var s = slices[sliceIndex];
        var body = s.SceneObject.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = false;
        s.SceneObject.Tag = Tags.Untagged;

        var random = World.Random;
        float f = random.Range(minSliceForce, maxSliceForce);
        float y = random.Range(0.3f, 1.0f);
        float z = random.Range(-1.0f, 1.0f);
        body?.AddImpulse(new Vector3(-0.7f * f, y * f, z * f));

        if (sliceParticles.Length == 0) return;
        var template = sliceParticles[random.Range(0, sliceParticles.Length)];
        var burst = World.Instantiate(template, Transform);
        burst.Transform.Position = new Vector3(s.Position.X, 0.03f, 0.0f);
        burst.Transform.Rotation = ChopBelt.Engine.Core.MathUtil.FromEulerDegrees(-90, 0, 0);
        var effect = burst.GetComponentInChildren<ParticleEffect>(includeInactive: true);
        if (effect != null) effect.StartColor = particleColor;
    }

    public int getSliceIndex(Transform slice)
    {
        for (int i = 0; i < slices.Length; i++)
            if (slices[i].SceneObject.Id == slice.SceneObject.Id) return i;
        return -1;
    }

    protected override void RemapReferences(CloneContext context)
    {
        slices = context.MapArray(slices);
        slice = context.Map(slice);
        sliceParticles = (SceneObject[])sliceParticles.Clone();
    }
}
