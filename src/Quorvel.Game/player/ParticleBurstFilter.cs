using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.Game.Player;

/// <summary>
/// After every frame's updates, bursts the particles of its object's emitter that have more than
/// <see cref="burstEnergy"/> seconds of life left: each leaves a copy of the explosion template
/// where it was, and is dropped. The others stay, in their order.
/// The copies are kept: one whose burst has had its time (the template's <see cref="TimedRemoval"/>
/// seconds) is placed anew and bursts again. As many as can burst at once (the emission rate
/// times a burst's time, up to <see cref="MostCopies"/>) are made when the scene starts, so that
/// a level's frames make no new objects.
/// </summary>
public abstract class ParticleBurstFilter : Component
{
    public float burstEnergy = 10f;
    public Entity? explosionObject;

    private readonly List<Burst> _pool = new();

    private struct Burst
    {
        public Entity Copy;
        public ParticleEmitter? Emitter;
        public float Until;
    }

    /// <summary>How many copies of the template this filter keeps, for the tests.</summary>
    public int PooledCopies => _pool.Count;

    /// <summary>The most copies made ahead; more are made when more burst at once.</summary>
    public const int MostCopies = 64;

    protected override void OnSceneStart()
    {
        var emitter = GetComponent<ParticleEmitter>();
        if (explosionObject == null || emitter == null) return;
        // Only particles that can outlive the burst energy ever burst.
        if (emitter.Lifetime * (1f + emitter.LifetimeVariance) <= burstEnergy) return;
        int ahead = Math.Min(MostCopies, (int)MathF.Ceiling(emitter.EmissionRate * Life()));
        while (_pool.Count < ahead)
        {
            var copy = NewCopy();
            copy.SetActive(false);
            _pool.Add(new Burst { Copy = copy, Emitter = copy.GetComponent<ParticleEmitter>() });
        }
    }

    protected override void OnAfterFrame()
    {
        // A copy whose burst has had its time rests hidden until it is wanted again.
        float now = Clock.Time;
        for (int i = 0; i < _pool.Count; i++)
        {
            var b = _pool[i];
            if (b.Until <= now && !b.Copy.IsDestroyed && b.Copy.ActiveSelf) b.Copy.SetActive(false);
        }
        var emitter = GetComponent<ParticleEmitter>();
        if (emitter == null) return;
        var particles = emitter.EditParticles();
        int kept = 0;
        for (int i = 0; i < particles.Length; i++)
        {
            if (particles[i].Energy > burstEnergy)
            {
                if (explosionObject != null) BurstAt(particles[i].Position);
                continue;
            }
            if (kept != i) particles[kept] = particles[i];
            kept++;
        }
        if (kept != particles.Length) emitter.KeepFirst(kept);
    }

    private void BurstAt(System.Numerics.Vector3 position)
    {
        float now = Clock.Time;
        for (int i = 0; i < _pool.Count; i++)
        {
            var b = _pool[i];
            if (b.Copy.IsDestroyed)
            {
                _pool.RemoveAt(i--);
                continue;
            }
            if (b.Until > now) continue;
            b.Until = now + Life();
            _pool[i] = b;
            Start(b, position);
            return;
        }
        var copy = NewCopy();
        var burst = new Burst { Copy = copy, Emitter = copy.GetComponent<ParticleEmitter>(), Until = now + Life() };
        _pool.Add(burst);
        Start(burst, position);
    }

    /// <summary>A copy of the template that the pool starts and stops: its own removal would throw it away.</summary>
    private Entity NewCopy()
    {
        var copy = Scene.Instantiate(explosionObject!);
        if (copy.GetComponent<TimedRemoval>() is { } removal) removal.Enabled = false;
        if (copy.GetComponent<ParticleEmitter>() is { } emitter) emitter.PlayOnStart = false;
        return copy;
    }

    private static void Start(Burst b, System.Numerics.Vector3 position)
    {
        Place(b.Copy, position);
        b.Copy.SetActive(true);
        if (b.Emitter == null) return;
        b.Emitter.Clear();
        b.Emitter.Play();
    }

    private float Life() => explosionObject?.GetComponent<TimedRemoval>()?.seconds ?? 1.5f;

    private static void Place(Entity copy, System.Numerics.Vector3 position)
    {
        copy.Transform.Position = position;
        copy.Transform.Rotation = System.Numerics.Quaternion.Identity;
    }
}
