/*
 * Runs ParticleEffect components through whole World steps and checks what can be read back:
 * counts, ages, colours and velocities. xUnit builds a new test object for each case, so _world
 * starts empty each time. Effect makes a short burst and lets a test override its settings before
 * anything plays; Frames then moves time on by 1/60 s a step. Particles are born during a step,
 * not when Play is called, so a test has to step before it looks at them.
 */
using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Particles;
using ChopBelt.Engine.Rendering;

namespace ChopBelt.Engine.Tests.Particles;

public sealed class ParticleEffectTests
{
    private readonly World _world = new();

    /// <summary>
    /// The callback runs after the defaults and so wins over them. Nothing has been emitted yet
    /// when this returns.
    /// </summary>
    private ParticleEffect Effect(Action<ParticleEffect>? setup = null)
    {
        var o = _world.CreateObject("burst");
        var e = o.AddComponent<ParticleEffect>();
        e.BurstCount = 12;
        e.Duration = 0.1f;
        e.LifetimeMin = 0.2f;
        e.LifetimeMax = 0.3f;
        setup?.Invoke(e);
        return e;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _world.Step();
    }

    [Fact]
    public void BurstPlaysOnStartFadesAndStopsByItself()
    {
        var e = Effect(x => { x.StartColor = new Color(1, 0.5f, 0, 1); x.EndAlpha = 0f; });
        Assert.False(e.IsPlaying);
        _world.Step();
        Assert.True(e.IsPlaying);
        Assert.Equal(12, e.AliveCount);
        // The burst is born at age 0 in the first step, so six more steps bring it to 0.1 s, still
        // under the shortest lifetime of 0.2 s.
        Frames(6); // 0.1 s: emission over, particles still alive
        Assert.False(e.IsEmitting);
        Assert.True(e.IsPlaying);
        foreach (ref readonly var p in e.Particles)
        {
            Assert.Equal((1f, 0.5f, 0f), (p.Color.R, p.Color.G, p.Color.B));
            // A linear fade from 1 to 0 would give 0.5 for a 0.2 s life and about 0.67 for a 0.3 s
            // one; the wide range shows fading without fixing the curve.
            Assert.InRange(p.Color.A, 0.2f, 0.9f);
            Assert.InRange(p.Size, e.EndSize, e.StartSize);
        }
        // Now 21 steps in all, an age of 20/60 = 0.33 s against a longest life of 0.3 s.
        Frames(14); // past the longest lifetime
        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsPlaying);
        // Further steps would show a burst that wrongly restarted.
        Frames(10);
        Assert.Equal(0, e.AliveCount);
    }

    [Fact]
    public void StartColourSetAfterPlayAppliesToTheBurstAndLaterChangesOnlyToNewParticles()
    {
        var red = new Color(1, 0, 0);
        var blue = new Color(0, 0, 1);
        // At 60 particles a second a 1/60 s step emits exactly one, and a life of 1 s means none
        // dies before the counts are taken.
        var e = Effect(x => { x.PlayOnStart = false; x.BurstCount = 3; x.EmissionRate = 60f; x.Duration = 1f; x.LifetimeMin = x.LifetimeMax = 1f; });
        e.Play();
        e.StartColor = red; // the cut sets the colour right after the clone is made
        _world.Step();
        Assert.Equal(4, e.AliveCount); // burst + one frame of the stream
        e.StartColor = blue;
        _world.Step();
        Assert.Equal(5, e.AliveCount);
        int reds = 0, blues = 0;
        foreach (ref readonly var p in e.Particles)
        {
            if (p.StartColor == red) reds++;
            if (p.StartColor == blue) blues++;
        }
        Assert.Equal((4, 1), (reds, blues));
    }

    [Fact]
    public void LoopingKeepsPlayingUntilStoppedThenLiveParticlesRunOut()
    {
        // A cycle lasts 3 steps and a particle 6, so bursts overlap and some particles are alive
        // whichever step the check falls on.
        var e = Effect(x => { x.Loop = true; x.BurstCount = 2; x.Duration = 0.05f; x.LifetimeMin = x.LifetimeMax = 0.1f; });
        Frames(120);
        Assert.True(e.IsPlaying);
        Assert.True(e.AliveCount > 0);
        e.Stop();
        // Stop ends IsPlaying at once even with particles left, unlike a burst that runs out,
        // which counts as playing until its last particle dies.
        Assert.False(e.IsPlaying);
        var alive = e.AliveCount;
        _world.Step();
        Assert.InRange(e.AliveCount, 0, alive);
        Frames(10);
        Assert.Equal(0, e.AliveCount);

        e.Play();
        _world.Step();
        Assert.Equal(2, e.AliveCount);
        e.Stop(clear: true);
        Assert.Equal(0, e.AliveCount);
    }

    [Fact]
    public void BurstIsCappedByCapacity()
    {
        var e = Effect(x => { x.BurstCount = 500; x.MaxParticles = 40; });
        _world.Step();
        Assert.Equal(40, e.AliveCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => e.MaxParticles = 0);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-90f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    public void ConeOfZeroSpreadShootsAlongTheEffectsWorldUpAndGravityBendsIt(float ex, float ey, float ez)
    {
        // Without gravity the velocity is purely the launch velocity, and the 5 s life keeps
        // particle 0 the same one for the later comparison.
        var e = Effect(x => { x.SpreadAngle = 0f; x.StartSpeedMin = 2f; x.StartSpeedMax = 3f; x.GravityMultiplier = 0f; x.LifetimeMin = x.LifetimeMax = 5f; });
        e.Transform.Position = new Vector3(1, 2, 3);
        e.Transform.LocalEulerAngles = new Vector3(ex, ey, ez);
        var up = Vector3.Transform(Vector3.UnitY, e.Transform.Rotation);
        _world.Step();
        foreach (ref readonly var p in e.Particles)
        {
            var speed = p.Velocity.Length();
            Assert.InRange(speed, 2f, 3f);
            // A dot product of 0.9999 allows about 0.8 degrees of rounding error.
            Assert.True(Vector3.Dot(p.Velocity / speed, up) > 0.9999f);
        }
        e.GravityMultiplier = 2f;
        var before = e.Particles[0].Velocity;
        _world.Step();
        // One step at double gravity adds 2 * -9.81 / 60, about -0.327, to the vertical speed.
        Assert.Equal(before.Y + 2f * -9.81f / 60f, e.Particles[0].Velocity.Y, 3);
    }

    [Fact]
    public void SphereSpreadsEverywhere()
    {
        var e = Effect(x => { x.Shape = ParticleEmitShape.Sphere; x.BurstCount = 64; });
        _world.Step();
        var down = 0;
        foreach (ref readonly var p in e.Particles) if (p.Velocity.Y < 0) down++;
        // An even spread sends about 32 of 64 downwards; 16 either way is four standard
        // deviations.
        Assert.InRange(down, 16, 48);
    }

    [Fact]
    public void CloneOwnsItsParticlesAndTheSameSeedReplaysTheSameBurst()
    {
        var e = Effect(x => x.LifetimeMin = x.LifetimeMax = 1f);
        _world.Step();
        var clone = _world.Instantiate(e.SceneObject).GetComponent<ParticleEffect>()!;
        Assert.Equal(e.AliveCount, clone.AliveCount);
        _world.Step(); // both simulate: a shared buffer would age the particles twice
        Assert.Equal(1f / 60f, e.Particles[0].Age, 5); // born with age 0 in the first step
        Assert.Equal(1f / 60f, clone.Particles[0].Age, 5);
        Assert.Equal(12, e.AliveCount);

        var again = new World();
        var twin = again.CreateObject("burst").AddComponent<ParticleEffect>();
        twin.BurstCount = 12; twin.Duration = 0.1f; twin.LifetimeMin = twin.LifetimeMax = 1f;
        var fresh = new World();
        var third = fresh.CreateObject("burst").AddComponent<ParticleEffect>();
        third.BurstCount = 12; third.Duration = 0.1f; third.LifetimeMin = third.LifetimeMax = 1f;
        again.Step();
        fresh.Step();
        // Two worlds with default options and identical settings must agree particle by particle,
        // in order.
        Assert.Equal(twin.Particles.ToArray(), third.Particles.ToArray());
    }

    [Fact]
    public void DisablingClearsAndUnregisters()
    {
        var e = Effect();
        _world.Step();
        Assert.Contains(e, _world.Particles.Effects);
        e.SceneObject.SetActive(false);
        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsPlaying);
        Assert.DoesNotContain(e, _world.Particles.Effects);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_effect_on_the_effects_chance_leaves_the_game_chance_where_it_was(bool effectsChance, bool gameChanceMoves)
    {
        // The control world has the same seed and the same single step but no effect, so a
        // differing next draw can only come from the burst.
        var quiet = new World(new WorldOptions { Seed = 7 });
        quiet.Step();
        var world = new World(new WorldOptions { Seed = 7 });
        var e = world.CreateObject("splash").AddComponent<ParticleEffect>();
        e.BurstCount = 30;
        e.DrawsFromEffectsRandom = effectsChance;
        world.Step();
        Assert.Equal(30, e.AliveCount);
        // The next draw of the game's chance tells whether the burst took any of it.
        Assert.Equal(gameChanceMoves, world.Random.NextUInt() != quiet.Random.NextUInt());
    }
}
