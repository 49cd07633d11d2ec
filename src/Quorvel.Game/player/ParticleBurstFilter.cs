using Quorvel.Engine;

namespace Quorvel.Game.Player;

/// <summary>
/// After every frame's updates, bursts the particles of its object's emitter that have more than
/// <see cref="burstEnergy"/> seconds of life left: each leaves a copy of the explosion template
/// where it was, and is dropped. The others stay, in their order.
/// </summary>
public abstract class ParticleBurstFilter : Component
{
    public float burstEnergy = 10f;
    public Entity? explosionObject;

    protected override void OnAfterFrame()
    {
        var emitter = GetComponent<ParticleEmitter>();
        if (emitter == null) return;
        var particles = emitter.EditParticles();
        int kept = 0;
        for (int i = 0; i < particles.Length; i++)
        {
            if (particles[i].Energy > burstEnergy)
            {
                if (explosionObject != null)
                {
                    var copy = Scene.Instantiate(explosionObject);
                    copy.Transform.Position = particles[i].Position;
                    copy.Transform.Rotation = System.Numerics.Quaternion.Identity;
                    copy.SetActive(true);
                }
                continue;
            }
            if (kept != i) particles[kept] = particles[i];
            kept++;
        }
        if (kept != particles.Length) emitter.KeepFirst(kept);
    }
}
