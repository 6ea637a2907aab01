using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Particles;
using ChopBelt.Engine.Physics;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.device;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.gameplay;

/// <summary>
/// What a cut looks and sounds like beyond the item's own burst: the item's kind of cut sound, a splash in the
/// item's colour sized to the slice (juice for produce, crumbs for cake, sparks for metal and electronics) and a
/// flash of the slice as it drops. Splashes come from a few effects used in turn and flashes from a few slots, so
/// cutting makes nothing new; every draw of chance is the world's effects chance, so play is never changed.
/// </summary>
public sealed class CutFeedback : Singleton<CutFeedback>, IUpdatable
{
    public const int MaxPartsPerFlash = 24;
    public const int FlashSlots = 12;
    /// <summary>How white a dropping slice turns, step by step, one step every <see cref="FlashStepSeconds"/>.</summary>
    public static ReadOnlySpan<float> FlashLevels => [0.7f, 0.45f, 0.22f];
    public const float FlashStepSeconds = 0.035f;
    /// <summary>The width of a slice that gets the biggest splash (a watermelon's).</summary>
    public const float BigSlice = 0.34f;

    /// <summary>The splash effects, used in turn.</summary>
    public ParticleEffect[] splashes = Array.Empty<ParticleEffect>();

    private sealed class Flash
    {
        public readonly MeshRenderer?[] parts = new MeshRenderer?[MaxPartsPerFlash];
        public readonly Color[] colors = new Color[MaxPartsPerFlash];
        public int count;
        public float time = -1f;
        public int level = -1;
    }

    private Flash[] m_flashes = makeFlashes();
    private int m_nextSplash;
    private int m_nextFlash;

    /// <summary>Slices flashing now.</summary>
    public int flashing
    {
        get
        {
            int n = 0;
            foreach (var f in m_flashes) if (f.time >= 0f) n++;
            return n;
        }
    }

    private static Flash[] makeFlashes()
    {
        var f = new Flash[FlashSlots];
        for (int i = 0; i < f.Length; i++) f[i] = new Flash();
        return f;
    }

    /// <summary>A slice of <paramref name="item"/> has just come off.</summary>
    public void sliceCut(VegetableManager item, Transform slice)
    {
        SoundEffects.instance?.playCut(item.cutSound);
        var box = slice.SceneObject.GetComponent<BoxCollider>();
        var size = box != null ? box.Size : new Vector3(0.03f, 0.1f, 0.1f);
        var centre = slice.Position + Vector3.Transform(box?.Center ?? Vector3.Zero, slice.Rotation);
        splash(item, centre, Math.Clamp(MathF.Max(size.Y, size.Z) / BigSlice, 0.15f, 1f));
        if (!World.Display.CalmEffects) flash(slice);
    }

    private void splash(VegetableManager item, Vector3 at, float size)
    {
        if (splashes.Length == 0) return;
        var e = splashes[m_nextSplash];
        m_nextSplash = (m_nextSplash + 1) % splashes.Length;
        if (e == null || !e.IsAlive) return;
        var color = item.particleColor.WithAlpha(1f);
        e.Transform.Position = at;
        // Up, toward the player and back down the belt, the way the freed slices go.
        e.Transform.Rotation = MathUtil.FromEulerDegrees(28f, 0, 20f);
        // A splash, not a few specks: a burst of drops of many sizes that fan out, arc over and fall away.
        switch (item.cutSound)
        {
            case CutSound.Metal:
            case CutSound.Electronic:
                e.BurstCount = (int)(22 + 28 * size);
                e.LifetimeMin = 0.14f; e.LifetimeMax = 0.36f;
                e.StartSpeedMin = 1.1f; e.StartSpeedMax = 2.3f + size;
                e.SpreadAngle = 80f; e.GravityMultiplier = 0.35f;
                e.StartSize = 0.013f + 0.007f * size; e.EndSize = 0.004f; e.EndAlpha = 0f;
                e.SizeSpread = 0.4f;
                e.StretchSeconds = 0.04f;
                color = item.cutSound == CutSound.Metal ? Color.Lerp(color, new Color(1f, 0.97f, 0.8f), 0.55f) : Color.Lerp(color, Color.White, 0.45f);
                break;
            case CutSound.Cake:
                e.BurstCount = (int)(18 + 26 * size);
                e.LifetimeMin = 0.4f; e.LifetimeMax = 0.7f;
                e.StartSpeedMin = 0.4f; e.StartSpeedMax = 0.9f + 0.5f * size;
                e.SpreadAngle = 65f; e.GravityMultiplier = 0.8f;
                e.StartSize = 0.02f + 0.02f * size; e.EndSize = 0.014f; e.EndAlpha = 0.85f;
                e.SizeSpread = 0.5f;
                e.StretchSeconds = 0f;
                break;
            default:
                e.BurstCount = (int)(28 + 40 * size);
                e.LifetimeMin = 0.28f; e.LifetimeMax = 0.55f;
                e.StartSpeedMin = 0.6f + 0.5f * size; e.StartSpeedMax = 1.6f + 1.2f * size;
                e.SpreadAngle = 70f; e.GravityMultiplier = 0.9f;
                e.StartSize = 0.028f + 0.035f * size; e.EndSize = 0.01f; e.EndAlpha = 0.2f;
                e.SizeSpread = 0.6f;
                e.StretchSeconds = 0.025f;
                break;
        }
        e.StartColor = color;
        e.Play();
    }

    private void flash(Transform slice)
    {
        var f = m_flashes[m_nextFlash];
        m_nextFlash = (m_nextFlash + 1) % m_flashes.Length;
        restore(f);
        f.count = 0;
        collect(f, slice);
        if (f.count == 0) return;
        f.time = 0f;
        f.level = -1;
        show(f, 0);
    }

    private static void collect(Flash f, Transform t)
    {
        var r = t.SceneObject.GetComponent<MeshRenderer>();
        if (r != null && f.count < MaxPartsPerFlash)
        {
            f.parts[f.count] = r;
            f.colors[f.count] = r.Color;
            f.count++;
        }
        for (int i = 0; i < t.ChildCount && f.count < MaxPartsPerFlash; i++) collect(f, t.GetChild(i));
    }

    public void Update()
    {
        float dt = Clock.DeltaTime;
        foreach (var f in m_flashes)
        {
            if (f.time < 0f) continue;
            f.time += dt;
            int level = (int)(f.time / FlashStepSeconds);
            if (level >= FlashLevels.Length) restore(f);
            else if (level != f.level) show(f, level);
        }
    }

    // Whiter in a few steps, so a flash makes a few colours to draw rather than one a frame.
    private static void show(Flash f, int level)
    {
        f.level = level;
        float w = FlashLevels[level];
        for (int i = 0; i < f.count; i++)
        {
            var r = f.parts[i];
            if (r == null || !r.IsAlive) continue;
            var c = f.colors[i];
            r.Color = new Color(c.R + (1f - c.R) * w, c.G + (1f - c.G) * w, c.B + (1f - c.B) * w, c.A);
        }
    }

    private static void restore(Flash f)
    {
        if (f.time < 0f) return;
        for (int i = 0; i < f.count; i++)
        {
            var r = f.parts[i];
            if (r != null && r.IsAlive) r.Color = f.colors[i];
            f.parts[i] = null;
        }
        f.count = 0;
        f.time = -1f;
    }

    public override void OnDestroy()
    {
        foreach (var f in m_flashes) restore(f);
    }

    protected override void RemapReferences(CloneContext context)
    {
        splashes = Array.ConvertAll(splashes, s => context.Map(s)!);
        m_flashes = makeFlashes();
    }
}
