using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Randomness;
using ChopBelt.Engine.Rendering;

namespace ChopBelt.Engine.Particles;

/// <summary>Where new particles head: a cone around the effect's up axis, or every direction.</summary>
public enum ParticleEmitShape { Cone, Sphere }

/// <summary>
/// A burst or stream of particles simulated on the CPU by <see cref="ParticleSystems"/>; the host draws
/// <see cref="Particles"/>. <see cref="Play"/> emits <see cref="BurstCount"/> particles and then
/// <see cref="EmissionRate"/> per second for <see cref="Duration"/> seconds (again and again with <see cref="Loop"/>).
/// Particles are born at the effect's world position, heading within <see cref="SpreadAngle"/> of its world up
/// axis (or anywhere, with <see cref="ParticleEmitShape.Sphere"/>), fall with gravity and shrink and fade over their
/// lifetime. A non-looping effect stops by itself once its emission is over and its last particle has died.
/// </summary>
public sealed class ParticleEffect : Component
{
    private Particle[] _particles = new Particle[64];
    private int _alive;
    private float _time;
    private float _rateCarry;
    private bool _burstPending;
    private bool _emitting;
    internal bool Registered;

    /// <summary>Capacity of the particle buffer; particles beyond it are not emitted. Resizing keeps live particles that fit.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "An effect holds at least one particle.");
            if (value == _particles.Length) return;
            var resized = new Particle[value];
            _alive = Math.Min(_alive, value);
            Array.Copy(_particles, resized, _alive);
            _particles = resized;
        }
    }

    /// <summary>Particles emitted at once when the effect starts (and at each loop).</summary>
    public int BurstCount { get; set; } = 20;
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; }
    public bool Loop { get; set; }
    /// <summary>Seconds of emission per cycle.</summary>
    public float Duration { get; set; } = 1f;
    public float LifetimeMin { get; set; } = 0.5f;
    public float LifetimeMax { get; set; } = 1f;
    /// <summary>Start speed range, units per second.</summary>
    public float StartSpeedMin { get; set; } = 1f;
    public float StartSpeedMax { get; set; } = 2f;
    public ParticleEmitShape Shape { get; set; } = ParticleEmitShape.Cone;
    /// <summary>Half-angle of the cone, in degrees.</summary>
    public float SpreadAngle { get; set; } = 25f;
    /// <summary>Share of the physics gravity that pulls the particles.</summary>
    public float GravityMultiplier { get; set; } = 1f;
    public float StartSize { get; set; } = 0.1f;
    public float EndSize { get; set; } = 0.02f;
    /// <summary>
    /// How far each particle's size strays from the effect's, up or down, as a share of it: 0.5 makes them from half
    /// to one and a half times as big. At 0 (the default) no chance is drawn for it.
    /// </summary>
    public float SizeSpread { get; set; }
    /// <summary>Colour of particles emitted from now on; live particles keep theirs.</summary>
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Share of the start alpha left at the end of a particle's life (0 fades out fully).</summary>
    public float EndAlpha { get; set; }
    /// <summary>
    /// Draws its chance from <see cref="World.EffectsRandom"/> rather than <see cref="World.Random"/>, so how many
    /// particles it makes never changes the game's own draws.
    /// </summary>
    public bool DrawsFromEffectsRandom { get; set; }
    /// <summary>Drawn as a streak along its motion, <see cref="StretchSeconds"/> of travel long, rather than a square.</summary>
    public float StretchSeconds { get; set; }
    /// <summary>Simulated as ever but not drawn: what the game reads of it (whether it plays) stays the same while nothing shows.</summary>
    public bool Hidden { get; set; }
    /// <summary>Starts playing before the effect's first frame.</summary>
    public bool PlayOnStart { get; set; } = true;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping effect has finished.</summary>
    public bool IsPlaying { get; private set; }
    /// <summary>True while playing and still emitting new particles.</summary>
    public bool IsEmitting => IsPlaying && _emitting;
    /// <summary>The live particles, in world space.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);
    public int AliveCount => _alive;

    /// <summary>Starts (or restarts) emission. The burst is emitted at the next particle step, so settings and the
    /// position changed right after this call still apply to it. Particles already alive carry on.</summary>
    public void Play()
    {
        IsPlaying = true;
        _emitting = true;
        _time = 0f;
        _rateCarry = 0f;
        _burstPending = true;
    }

    /// <summary>Stops emitting; live particles run out their lives unless <paramref name="clear"/> removes them now.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        _emitting = false;
        _burstPending = false;
        if (clear) _alive = 0;
    }

    public override void OnEnable() => World.Particles.Register(this);

    public override void Start()
    {
        if (PlayOnStart) Play();
    }

    public override void OnDisable()
    {
        World.Particles.Unregister(this);
        Stop(clear: true);
    }

    public override void OnDestroy() => World.Particles.Unregister(this);

    protected override void RemapReferences(CloneContext context)
    {
        _particles = (Particle[])_particles.Clone();
        Registered = false;
    }

    internal void Simulate(float dt, GameRandom random, Vector3 gravity)
    {
        Age(dt, gravity * GravityMultiplier);
        if (!IsPlaying) return;
        if (_emitting) Emit(dt, random);
        if (!_emitting && _alive == 0) IsPlaying = false;
    }

    private void Age(float dt, Vector3 gravity)
    {
        var startSize = StartSize;
        var endSize = EndSize;
        var endAlpha = EndAlpha;
        int i = 0;
        while (i < _alive)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = _particles[--_alive];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = (startSize + (endSize - startSize) * t) * p.SizeScale;
            p.Color = p.StartColor.WithAlpha(p.StartColor.A * (1f + (endAlpha - 1f) * t));
            i++;
        }
    }

    private void Emit(float dt, GameRandom random)
    {
        if (_burstPending)
        {
            _burstPending = false;
            EmitMany(BurstCount, random);
        }
        float duration = Duration > 1e-3f ? Duration : 1e-3f;
        float start = _time;
        _time += dt;
        if (EmissionRate > 0f)
        {
            float activeSeconds = Loop ? dt : MathF.Max(0f, MathF.Min(_time, duration) - start);
            _rateCarry += EmissionRate * activeSeconds;
            int n = (int)_rateCarry;
            _rateCarry -= n;
            EmitMany(n, random);
        }
        if (_time < duration) return;
        if (Loop)
        {
            while (_time >= duration) _time -= duration;
            _burstPending = true;
        }
        else _emitting = false;
    }

    private void EmitMany(int count, GameRandom random)
    {
        if (count <= 0) return;
        var t = Transform;
        var origin = t.Position;
        var rotation = t.Rotation;
        var color = StartColor;
        for (int k = 0; k < count && _alive < _particles.Length; k++)
        {
            float life = MathF.Max(random.Range(LifetimeMin, LifetimeMax), 1e-3f);
            float speed = random.Range(StartSpeedMin, StartSpeedMax);
            var dir = Direction(random);
            if (Shape == ParticleEmitShape.Cone) dir = Vector3.Transform(dir, rotation);
            float spread = Math.Clamp(SizeSpread, 0f, 1f);
            float scale = spread > 0f ? 1f + random.Range(-spread, spread) : 1f;
            _particles[_alive++] = new Particle
            {
                Position = origin,
                Velocity = dir * speed,
                Age = 0f,
                Lifetime = life,
                Size = StartSize * scale,
                SizeScale = scale,
                Color = color,
                StartColor = color,
            };
        }
    }

    private Vector3 Direction(GameRandom random)
    {
        // Uniform over a spherical cap around +y: cos(theta) uniform between cos(angle) and 1.
        float minCos = Shape == ParticleEmitShape.Sphere ? -1f : MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * MathUtil.Deg2Rad);
        float cos = random.Range(minCos, 1f);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = random.Range(0f, MathF.PI * 2f);
        return new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
    }
}
