using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Rendering;

/// <summary>
/// CPU particles: emitted at a rate per second and in bursts from a box around the entity, they
/// fly out in a cone, fall with a share of gravity, and change size and colour over their life.
/// They are simulated each frame with game time, in world space (they stay behind when the
/// emitter moves) or in the emitter's own space. The particle array is made once; the renderer
/// reads <see cref="Particles"/> and draws each as a camera-facing quad.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private double _emitDebt;
    private Random _random = new(1);
    private int _seed = 1;

    /// <summary>How many particles can live at once; further ones are not emitted.</summary>
    public int MaxParticles { get; set; } = 256;
    public float EmissionRate { get; set; } = 10f;
    /// <summary>Emitted at once each time <see cref="Play"/> starts the emitter.</summary>
    public int BurstCount { get; set; }
    public float Lifetime { get; set; } = 2f;
    /// <summary>Each lifetime varies by up to this share, up or down.</summary>
    public float LifetimeVariance { get; set; }
    public float StartSpeed { get; set; } = 1f;
    public float SpeedVariance { get; set; }
    /// <summary>Main direction of flight in the emitter's local space.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    /// <summary>Half-angle of the cone of directions, degrees; 180 sends particles every way.</summary>
    public float Spread { get; set; } = 15f;
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Share of the world's gravity that pulls the particles (negative: they rise).</summary>
    public float GravityFactor { get; set; }
    /// <summary>Velocity lost per second, as a share (0: none).</summary>
    public float Damping { get; set; }
    /// <summary>Size of the emission box in local units, centred on the entity; zero emits from a point.</summary>
    public Vector3 BoxSize { get; set; }
    public bool WorldSpace { get; set; } = true;
    public bool PlayOnStart { get; set; } = true;
    /// <summary>How the renderer draws them: its material's texture and colour tint, if any.</summary>
    public Material? Material { get; set; }
    /// <summary>Colours add up (sparks, glow) instead of blending by alpha.</summary>
    public bool Additive { get; set; }

    /// <summary>Seeds the emitter's own random numbers, so that runs repeat.</summary>
    public int Seed
    {
        get => _seed;
        set { _seed = value; _random = new Random(value); }
    }

    public bool IsEmitting { get; private set; }
    public int Count => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting, with a burst.</summary>
    public void Play()
    {
        IsEmitting = true;
        _emitDebt = 0;
        if (BurstCount > 0) Emit(BurstCount);
    }

    /// <summary>Stops emitting; the living particles live out their lives.</summary>
    public void Stop() => IsEmitting = false;

    public void Clear() => _count = 0;

    /// <summary>The live particles, writable in place. Compact the ones to keep to the front, then call <see cref="KeepFirst"/>.</summary>
    public Span<Particle> EditParticles() => _particles.AsSpan(0, _count);

    /// <summary>Keeps the first <paramref name="count"/> live particles, in their order, and drops the rest.</summary>
    public void KeepFirst(int count) => _count = Math.Clamp(count, 0, _count);

    /// <summary>Emits <paramref name="count"/> particles at once, as far as there is room.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        var toWorld = Transform.LocalToWorld;
        var rotation = Transform.Rotation;
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn(toWorld, rotation);
    }

    protected internal override void OnCreate() => EnsureCapacity();

    protected internal override void OnSceneStart()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnFrame() => Simulate(Clock.DeltaTime);

    protected internal override void OnCopied(Component original)
    {
        _particles = Array.Empty<Particle>();
        _count = 0;
        _random = new Random(_seed);
    }

    /// <summary>Ages, moves and emits for <paramref name="dt"/> seconds of game time.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        EnsureCapacity();
        var gravity = Scene.Core.Physics.Gravity * GravityFactor;
        if (!WorldSpace) gravity = Transform.InverseTransformDirection(gravity);
        float keep = Damping > 0f ? MathF.Max(0f, 1f - Damping * dt) : 1f;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Out of order does not matter: the last one takes the dead one's place.
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Simulated += p.Velocity * dt;
        }
        var toWorld = Transform.LocalToWorld;
        if (IsEmitting && EmissionRate > 0f)
        {
            _emitDebt += (double)EmissionRate * dt;
            int due = (int)_emitDebt;
            _emitDebt -= due;
            var rotation = Transform.Rotation;
            for (int i = 0; i < due && _count < _particles.Length; i++) Spawn(toWorld, rotation);
        }
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float life = p.Age / p.Lifetime;
            p.Size = StartSize + (EndSize - StartSize) * life;
            p.Color = Color.Lerp(StartColor, EndColor, life);
            p.Position = WorldSpace ? p.Simulated : Vector3.Transform(p.Simulated, toWorld);
        }
    }

    /// <summary>Adds every active, enabled emitter of the scene that has live particles to <paramref name="into"/>.</summary>
    public static void CollectVisible(Scene scene, List<ParticleEmitter> into)
    {
        var entities = scene.AllEntities;
        for (int i = 0; i < entities.Count; i++)
        {
            var e = entities[i];
            if (e.IsDestroyed || !e.ActiveInHierarchy) continue;
            var list = e.Components;
            for (int k = 0; k < list.Count; k++)
                if (list[k] is ParticleEmitter pe && pe.IsActiveAndEnabled && pe._count > 0) into.Add(pe);
        }
    }

    private void EnsureCapacity()
    {
        int max = Math.Max(0, MaxParticles);
        if (_particles.Length == max) return;
        var fresh = new Particle[max];
        _count = Math.Min(_count, max);
        Array.Copy(_particles, fresh, _count);
        _particles = fresh;
    }

    private void Spawn(Matrix4x4 toWorld, Quaternion rotation)
    {
        var box = BoxSize;
        var local = new Vector3((Next() - 0.5f) * box.X, (Next() - 0.5f) * box.Y, (Next() - 0.5f) * box.Z);
        var dir = ConeDirection();
        float speed = StartSpeed * (1f + SpeedVariance * (2f * Next() - 1f));
        float life = MathF.Max(1e-3f, Lifetime * (1f + LifetimeVariance * (2f * Next() - 1f)));
        Vector3 start, velocity;
        if (WorldSpace)
        {
            start = Vector3.Transform(local, toWorld);
            velocity = Vector3.Transform(dir, rotation) * speed;
        }
        else
        {
            start = local;
            velocity = dir * speed;
        }
        _particles[_count++] = new Particle
        {
            Simulated = start,
            Position = WorldSpace ? start : Vector3.Transform(start, toWorld),
            Velocity = velocity,
            Lifetime = life,
            Size = StartSize,
            Color = StartColor,
        };
    }

    // A direction within the cone, spread evenly over its cap of the sphere.
    private Vector3 ConeDirection()
    {
        var axis = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        float cosMax = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * Quat.Deg2Rad);
        float cosT = 1f - Next() * (1f - cosMax);
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        float phi = Next() * 2f * MathF.PI;
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        return axis * cosT + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sinT;
    }

    private float Next() => _random.NextSingle();
}
