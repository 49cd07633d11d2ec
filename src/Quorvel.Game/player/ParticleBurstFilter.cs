using Quorvel.Engine;

namespace Quorvel.Game.Player;

/// <summary>
/// After every frame's updates, bursts the particles of its object's emitter that have more than
/// <see cref="burstEnergy"/> seconds of life left: each leaves a copy of the explosion template
/// where it was, and is dropped. The others stay, in their order.
/// The copies are kept: one whose burst has had its time (the template's <see cref="TimedRemoval"/>
/// seconds) is placed anew and bursts again, so that a level's frames make no new objects once
/// as many copies exist as burst at the same time.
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
            Place(b.Copy, position);
            b.Copy.SetActive(true);
            if (b.Emitter != null)
            {
                b.Emitter.Clear();
                b.Emitter.Play();
            }
            b.Until = now + Life();
            _pool[i] = b;
            return;
        }
        var copy = Scene.Instantiate(explosionObject!);
        // The pool says when a copy is done; its own removal would throw it away.
        if (copy.GetComponent<TimedRemoval>() is { } removal) removal.Enabled = false;
        Place(copy, position);
        copy.SetActive(true);
        _pool.Add(new Burst { Copy = copy, Emitter = copy.GetComponent<ParticleEmitter>(), Until = now + Life() });
    }

    private float Life() => explosionObject?.GetComponent<TimedRemoval>()?.seconds ?? 1.5f;

    private static void Place(Entity copy, System.Numerics.Vector3 position)
    {
        copy.Transform.Position = position;
        copy.Transform.Rotation = System.Numerics.Quaternion.Identity;
    }
}
