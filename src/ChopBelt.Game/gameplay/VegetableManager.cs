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
public sealed class VegetableManager : Component, IUpdatable
{
    public Vegetable vegetable = Vegetable.Mix;
    /// <summary>One loose slice of this item (the cutscene clones it).</summary>
    public SceneObject? slice;
    public float minSliceForce = 0.5f;
    public float maxSliceForce = 2.5f;
    public Color particleColor = new(0, 0, 0, 0);
    public SceneObject[] sliceParticles = Array.Empty<SceneObject>();
    /// <summary>What a slice of this item sounds like coming off.</summary>
    public device.CutSound cutSound = device.CutSound.Soft;

    private Transform[] slices = Array.Empty<Transform>();
    private RigidBody?[] m_bodies = Array.Empty<RigidBody?>();
    private int[] m_restFrames = Array.Empty<int>();
    private int[] m_flightFrames = Array.Empty<int>();
    private int m_flying;

    /// <summary>A freed slice that has come to rest on the belt for this many frames rides with its item again.</summary>
    public const int SettleFrames = 8;
    /// <summary>How far from the belt's own motion a slice may still drift and count as resting.</summary>
    public const float SettleSpeed = 0.1f;
    /// <summary>The belt's half width and the height a resting slice stays under.</summary>
    public const float BeltHalfWidth = 0.27f, RestHeight = 0.12f, FloorHeight = -0.3f;
    /// <summary>A freed slice that has not settled after this many frames is settled where it is, so the physics cost stays bounded.</summary>
    public const int MaxFlightFrames = 600;

    public IReadOnlyList<Transform> sliceList => slices;

    public override void Start()
    {
        if (Transform.ChildCount == 0) { slices = Array.Empty<Transform>(); return; }
        var holder = Transform.GetChild(0);
        slices = new Transform[holder.ChildCount];
        m_bodies = new RigidBody?[slices.Length];
        m_restFrames = new int[slices.Length];
        m_flightFrames = new int[slices.Length];
        for (int i = 0; i < slices.Length; i++)
        {
            slices[i] = holder.GetChild(i);
            m_bodies[i] = slices[i].SceneObject.GetComponent<RigidBody>();
        }
    }

    // A slice lying still on the belt moves exactly as its item does, so it can ride with the item again
    // instead of being simulated all the way to the end of the belt. Keeps the physics cost to the slices in flight.
    public void Update()
    {
        if (m_flying == 0) return;
        var gm = GameplayManager.instance;
        float beltSpeed = gm == null || gm.isGameOver ? 0f : gm.vegetablesSpeed / Clock.StepSeconds;
        for (int i = 0; i < m_bodies.Length; i++)
        {
            var body = m_bodies[i];
            if (body == null || body.IsKinematic || !body.IsAlive || m_restFrames[i] < 0) continue;
            var p = slices[i].Position;
            bool onBelt = p.Y < RestHeight && p.Y > -0.05f && MathF.Abs(p.Z) < BeltHalfWidth;
            var v = body.Velocity + (onBelt ? new Vector3(beltSpeed, 0, 0) : Vector3.Zero);
            bool resting = (onBelt || p.Y < FloorHeight) && (body.IsSleeping || v.LengthSquared() < SettleSpeed * SettleSpeed);
            m_restFrames[i] = resting ? m_restFrames[i] + 1 : 0;
            if (m_restFrames[i] < SettleFrames && ++m_flightFrames[i] < MaxFlightFrames) continue;
            m_flying--;
            m_restFrames[i] = -1;
            if (onBelt) body.IsKinematic = true;
            else World.Destroy(slices[i].SceneObject); // fell off the belt: out of play
        }
    }

    public void cutSlice(Transform slice) => cutSlice(getSliceIndex(slice));

    public void cutSlice(int sliceIndex)
    {
        if (sliceIndex < 0 || sliceIndex >= slices.Length)
        {
            World.Log.Warning("Slice index is out of range", this);
            return;
        }
        var s = slices[sliceIndex];
        var body = s.SceneObject.GetComponent<RigidBody>();
        if (body != null && body.IsKinematic)
        {
            body.IsKinematic = false;
            // Also a slice that had come to rest and ridden on: it is in flight again and must settle again.
            if (sliceIndex < m_restFrames.Length)
            {
                m_restFrames[sliceIndex] = 0;
                m_flightFrames[sliceIndex] = 0;
            }
            m_flying++;
        }
        s.SceneObject.Tag = Tags.Untagged;

        CutFeedback.instance?.sliceCut(this, s);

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
        m_bodies = Array.Empty<RigidBody?>();
        m_restFrames = Array.Empty<int>();
        m_flightFrames = Array.Empty<int>();
        m_flying = 0;
        slice = context.Map(slice);
        sliceParticles = (SceneObject[])sliceParticles.Clone();
    }
}
