using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Particles;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.gameplay;

namespace ChopBelt.Game.art;

/// <summary>
/// Particle templates: one-shot bursts for cuts (juice, crumbs, sparks), the win confetti and the looping
/// speed streaks. A burst template removes itself once it has played.
/// </summary>
internal sealed class Bursts
{
    public Bursts(World world)
    {
        Juice = new[] { Burst(world, "Juice Burst", e =>
        {
            e.BurstCount = 18; e.LifetimeMin = 0.3f; e.LifetimeMax = 0.55f;
            e.StartSpeedMin = 0.35f; e.StartSpeedMax = 0.8f; e.SpreadAngle = 45f; e.GravityMultiplier = 0.16f;
            e.StartSize = 0.018f; e.EndSize = 0.006f; e.EndAlpha = 0.3f;
        }) };
        Crumbs = new[] { Burst(world, "Crumb Burst", e =>
        {
            e.BurstCount = 12; e.LifetimeMin = 0.45f; e.LifetimeMax = 0.75f;
            e.StartSpeedMin = 0.25f; e.StartSpeedMax = 0.6f; e.SpreadAngle = 60f; e.GravityMultiplier = 0.2f;
            e.StartSize = 0.016f; e.EndSize = 0.011f; e.EndAlpha = 0.6f;
        }) };
        Sparks = new[] { Burst(world, "Spark Burst", e =>
        {
            e.BurstCount = 26; e.LifetimeMin = 0.18f; e.LifetimeMax = 0.42f;
            e.StartSpeedMin = 0.6f; e.StartSpeedMax = 1.4f; e.SpreadAngle = 75f; e.GravityMultiplier = 0.05f;
            e.StartSize = 0.012f; e.EndSize = 0.002f; e.EndAlpha = 0f;
        }) };
    }

    public SceneObject[] Juice { get; }
    public SceneObject[] Crumbs { get; }
    public SceneObject[] Sparks { get; }

    /// <summary>
    /// The game turns a burst's root by Euler (-90, 0, 0) when it places it; the effect child turns back so
    /// the spray goes up.
    /// </summary>
    private static SceneObject Burst(World world, string name, Action<ParticleEffect> tune)
    {
        var root = world.CreateTemplate(name);
        root.AddComponent<DestroyAfter>().destroyAfter = 1.0f;
        var child = world.CreateTemplate("Effect", root.Transform);
        child.Transform.LocalEulerAngles = new Vector3(90f, 0, 0);
        var effect = child.AddComponent<ParticleEffect>();
        effect.PlayOnStart = true;
        effect.Loop = false;
        effect.Duration = 0.05f;
        effect.EmissionRate = 0f;
        tune(effect);
        world.DontDestroyOnLoad(root);
        return root;
    }

    /// <summary>Thin white streaks flying back along the belt while the speed gauge is high; the game plays and stops it.</summary>
    public static SceneObject SpeedEffect(World world)
    {
        var root = world.CreateTemplate("Speed Effect");
        var child = world.CreateTemplate("Streaks", root.Transform);
        // Emit toward -x, the way the belt runs.
        child.Transform.LocalEulerAngles = new Vector3(0, 0, 90f);
        var e = child.AddComponent<ParticleEffect>();
        e.PlayOnStart = false;
        e.Loop = true;
        e.Duration = 1f;
        e.BurstCount = 0;
        e.EmissionRate = 45f;
        e.MaxParticles = 96;
        e.LifetimeMin = 0.3f; e.LifetimeMax = 0.5f;
        e.StartSpeedMin = 1.1f; e.StartSpeedMax = 1.9f;
        e.SpreadAngle = 14f;
        e.GravityMultiplier = 0f;
        e.StartSize = 0.011f; e.EndSize = 0.003f;
        e.StartColor = new Color(1f, 1f, 1f, 0.75f);
        e.EndAlpha = 0f;
        world.DontDestroyOnLoad(root);
        return root;
    }

    /// <summary>Confetti in one colour, fired once when its object becomes active.</summary>
    public static SceneObject Confetti(World world, Transform parent, string name, Color color, Vector3 position)
    {
        var o = world.CreateTemplate(name, parent);
        o.Transform.LocalPosition = position;
        var e = o.AddComponent<ParticleEffect>();
        e.PlayOnStart = true;
        e.Loop = false;
        e.Duration = 0.6f;
        e.BurstCount = 30;
        e.EmissionRate = 30f;
        e.LifetimeMin = 0.8f; e.LifetimeMax = 1.4f;
        e.StartSpeedMin = 0.7f; e.StartSpeedMax = 1.3f;
        e.SpreadAngle = 35f;
        e.GravityMultiplier = 0.12f;
        e.StartSize = 0.016f; e.EndSize = 0.012f;
        e.StartColor = color;
        e.EndAlpha = 0.4f;
        return o;
    }
}
