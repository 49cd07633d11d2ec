/*
 * Checks a ParticleEmitter by stepping a real EngineCore and reading the emitter's live particles.
 * Make builds a core with an empty scene and one configured emitter, and each test then advances
 * the frames and compares counts, places, sizes or colours with values worked out by hand. Tests
 * that need a known number of particles set the rate to zero and use a burst.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;

namespace Quorvel.Tests.Animation;

public class ParticleEmitterTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// The settings go in through wire as the component is added, before the first step, because a
    /// burst on start comes with that step.
    /// </summary>
    private static (EngineCore core, ParticleEmitter emitter) Make(Action<ParticleEmitter> wire)
    {
        var core = new EngineCore(new SceneCatalog().Add("s", _ => { }));
        core.LoadScene(0);
        var emitter = core.Scene.CreateEntity("fx").AddComponent(wire);
        return (core, emitter);
    }

    /// <summary>
    /// Expected counts: 30 a second for one second is 30; 7 for two seconds is 14; 10 living half a
    /// second level off at 5; 1000 is cut to the cap of 50.
    /// </summary>
    [Theory]
    // rate per second, lifetime, frames, expected live count
    [InlineData(30f, 10f, 60, 30)]
    [InlineData(7f, 10f, 120, 14)]
    [InlineData(10f, 0.5f, 180, 5)]
    [InlineData(1000f, 10f, 60, 50)]
    public void Emission_follows_the_rate_the_lifetime_and_the_cap(float rate, float lifetime, int frames, int expected)
    {
        var (core, e) = Make(p =>
        {
            p.EmissionRate = rate;
            p.Lifetime = lifetime;
            p.MaxParticles = 50;
        });
        // One frame goes to the start, and the range below allows one particle less for rounding
        // at the edge of a frame.
        core.RunFrames(frames + 1);
        Assert.InRange(e.Count, expected - 1, expected);
    }

    [Fact]
    public void A_burst_comes_at_once_and_after_stop_the_particles_die_out()
    {
        var (core, e) = Make(p =>
        {
            p.EmissionRate = 0f;
            p.BurstCount = 20;
            p.Lifetime = 1f;
            p.PlayOnStart = false;
        });
        core.Step(Frame);
        Assert.Equal(0, e.Count);
        e.Play();
        // No step lies between Play and this check, so the burst must come within the call itself.
        Assert.Equal(20, e.Count);
        Assert.True(e.IsEmitting);
        e.Stop();
        core.RunFrames(30);
        Assert.Equal(20, e.Count);
        // 30 + 32 frames are just over the lifetime of one second; at 30 all twenty were still
        // alive.
        core.RunFrames(32);
        Assert.Equal(0, e.Count);
    }

    [Fact]
    public void Particles_fall_with_their_share_of_gravity_and_fade_to_the_end_colour()
    {
        var (core, e) = Make(p =>
        {
            p.EmissionRate = 0f;
            p.BurstCount = 1;
            p.StartSpeed = 0f;
            p.GravityFactor = 0.5f;
            p.Lifetime = 2f;
            p.StartSize = 1f;
            p.EndSize = 0f;
            p.StartColor = new Color(1, 0, 0, 1);
            p.EndColor = new Color(0, 0, 1, 0);
        });
        // The burst comes with the first frame's start; sixty frames make it one second old.
        core.RunFrames(60);
        var p = e.Particles[0];
        // Half of 9.81 over one second: about 2.45 units down.
        Assert.InRange(p.Position.Y, -2.55f, -2.4f);
        // One second is half of the lifetime of 2, so size, alpha and red are each halfway from 1
        // to 0.
        Assert.Equal(0.5f, p.Size, 2);
        Assert.Equal(0.5f, p.Color.A, 2);
        Assert.Equal(0.5f, p.Color.R, 2);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_emitter_moves_and_local_ones_go_along()
    {
        foreach (bool world in new[] { true, false })
        {
            var (core, e) = Make(p =>
            {
                p.EmissionRate = 0f;
                p.BurstCount = 3;
                p.StartSpeed = 0f;
                p.WorldSpace = world;
            });
            core.Step(Frame);
            e.Transform.Position = new Vector3(5, 0, 0);
            core.Step(Frame);
            foreach (var p in e.Particles.ToArray()) Assert.Equal(world ? 0f : 5f, p.Position.X, 4);
        }
    }

    [Fact]
    public void Particles_start_in_the_box_and_fly_within_the_cone()
    {
        var (core, e) = Make(p =>
        {
            p.EmissionRate = 0f;
            p.BurstCount = 200;
            p.MaxParticles = 200;
            p.BoxSize = new Vector3(2, 0, 4);
            p.Direction = Vector3.UnitZ;
            p.Spread = 30f;
            p.StartSpeed = 2f;
        });
        // Moved before the first step, so the burst starts here: X within 10 ± 1 and Z within ± 2.
        // The bounds add a little for the flight of one frame, about 0.03.
        e.Transform.Position = new Vector3(10, 1, 0);
        core.Step(Frame);
        Assert.Equal(200, e.Count);
        foreach (var p in e.Particles.ToArray())
        {
            Assert.InRange(p.Velocity.Length(), 1.999f, 2.001f);
            // Speed is 2 and the axis is Z, so Z / 2 is the cosine of the angle. The clamp keeps
            // rounding from pushing it past 1, where Acos gives NaN.
            float angle = MathF.Acos(Math.Clamp(p.Velocity.Z / 2f, -1f, 1f)) * Quat.Rad2Deg;
            Assert.True(angle <= 30.01f, $"angle {angle}");
            Assert.InRange(p.Position.X, 8.9f, 11.1f);
            Assert.InRange(p.Position.Z, -2f, 2.1f);
        }
    }

    [Fact]
    public void A_stopped_clock_holds_the_particles()
    {
        var (core, e) = Make(p => p.EmissionRate = 30f);
        core.RunFrames(30);
        int count = e.Count;
        var first = e.Particles[0].Position;
        core.Clock.TimeScale = 0f;
        core.RunFrames(30);
        // With time running, 30 more frames at this rate would have added 15 particles.
        Assert.Equal(count, e.Count);
        Assert.Equal(first, e.Particles[0].Position);
    }
}
