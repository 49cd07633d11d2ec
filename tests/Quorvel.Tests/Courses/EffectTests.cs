/*
 * Checks the course's effects (water fog, rolling wave, particle bursts, rotators, sliding
 * texture) by building a small world in code, stepping it and comparing the result with numbers
 * worked out in the test. The scene callback given to CourseWorld has run by the time its
 * constructor returns, so the tests catch the objects they need in nullable locals and use them
 * with "!" afterwards. Time passes only through Frames, whose default step is a tenth of a second:
 * ten frames make one second. Fog, mesh, particles and materials are then read straight from the
 * objects the effects write to.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level.Props;
using Quorvel.Game.Player;

namespace Quorvel.Tests.Courses;

public class EffectTests
{
    /// <summary>
    /// Starts with fog off, grey and 0.01 dense, and with the plane hidden, so a dive that takes
    /// effect differs from the start in four visible values. The plane is made before the water
    /// because the water's setup callback needs it.
    /// </summary>
    private static (CourseWorld World, Underwater Water, Entity Plane) Pool()
    {
        Underwater? water = null;
        Entity? plane = null;
        var w = new CourseWorld(s =>
        {
            s.Render.Fog = false;
            s.Render.FogColor = new Color(0.7f, 0.7f, 0.7f);
            s.Render.FogDensity = 0.01f;
            plane = s.CreateEntity("UnderWaterPlane");
            plane.SetActive(false);
            water = s.CreateEntity("Water").AddComponent<Underwater>(u => u.UnderWaterPlane = plane);
        });
        return (w, water!, plane!);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Boat")]
    [InlineData("first person controller")]
    public void Only_the_diver_turns_the_fog_blue(string name)
    {
        // The name is the only thing that sets this body apart from the diver, so a change to fog
        // or plane here would mean the water reacts to whoever enters.
        var (w, water, plane) = Pool();
        w.Frames();
        var body = w.Body(name);
        CourseWorld.Enter(water, body);
        Assert.False(w.Scene.Render.Fog);
        Assert.Equal(0.01f, w.Scene.Render.FogDensity);
        Assert.False(plane.ActiveSelf);
        CourseWorld.Leave(water, body);
        // Leaving must be harmless too: the water had nothing to undo for this body.
        Assert.False(plane.ActiveSelf);
    }

    [Fact]
    public void Leaving_the_water_restores_the_fog_the_scene_started_with()
    {
        var (w, water, plane) = Pool();
        // One frame has to pass before the fog is altered below, so that the water has started and
        // noted off, grey and 0.01.
        w.Frames();
        // The fog changes after the start (a storm); the water keeps what the scene began with.
        w.Scene.Render.Fog = true;
        // 0.2 differs from both the diving density 0.04 and the starting 0.01, so the checks can
        // tell a restore of the starting value from a restore of the value found on entry.
        w.Scene.Render.FogDensity = 0.2f;
        var diver = w.Body(Underwater.DiverName);
        CourseWorld.Enter(water, diver);
        Assert.True(w.Scene.Render.Fog);
        Assert.Equal(new Color(0f, 0.4f, 0.7f, 1f), w.Scene.Render.FogColor);
        Assert.Equal(0.04f, w.Scene.Render.FogDensity);
        Assert.True(plane.ActiveSelf);
        CourseWorld.Leave(water, diver);
        // The fog was on just before the dive, yet it ends off: the state at the start wins over
        // the state at entry.
        Assert.False(w.Scene.Render.Fog);
        Assert.Equal(new Color(0.7f, 0.7f, 0.7f), w.Scene.Render.FogColor);
        Assert.Equal(0.01f, w.Scene.Render.FogDensity);
        Assert.False(plane.ActiveSelf);
    }

    [Fact]
    public void The_wave_keeps_its_first_copy_of_the_mesh_and_rolls_by_two_sines()
    {
        SinusCurveModifier? wave = null;
        Mesh? mesh = null;
        var w = new CourseWorld(s =>
        {
            mesh = EffectProps.WaveSheet(new Vector2(4f, 4f), 1f);
            var e = s.CreateEntity("Wave");
            e.AddComponent<MeshDrawer>(d => d.Mesh = mesh);
            wave = e.AddComponent<SinusCurveModifier>(m => { m.scale = 2f; m.speed = 3f; });
        });
        // A clone is needed because the loop below lifts the mesh's array in place; a plain
        // reference would move along with it and spoil the expected values.
        var first = (Vector3[])mesh!.Positions.Clone();
        int version = mesh.Version;
        wave!.Roll(0.5f);
        Assert.True(mesh.Version > version);
        // Someone moves the mesh afterwards: the wave rolls about its first copy regardless.
        for (int i = 0; i < mesh.Positions.Length; i++) mesh.Positions[i] += new Vector3(0f, 7f, 0f);
        // Rolling to a second time shows that heights are worked out afresh and not added to the
        // last roll. A vertex first at the origin must land at 2 × sin(3.75), about -1.14; had the
        // lift of 7 leaked in, it would be far off.
        wave.Roll(1.25f);
        for (int i = 0; i < first.Length; i++)
        {
            var b = first[i];
            // The phase is time × speed, 1.25 × 3 = 3.75, plus the vertex's own first coordinates:
            // height and Z in one sine, height and X in the other. The scale of 2 set above plays
            // no part in the expected height.
            float y = b.Y + MathF.Sin(1.25f * 3f + b.Y + b.Z) + MathF.Sin(1.25f * 3f + b.Y + b.X);
            Assert.Equal(new Vector3(b.X, y, b.Z), mesh.Positions[i]);
        }
        // Equality here shows that the wave owns a separate copy, taken before the lift.
        Assert.Equal(first, wave.baseHeight);
        // The normals follow the surface and the bounds hold its whole reach.
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        // Each sine reaches 1, so together they move a vertex by up to 2 either way. The bounds
        // must cover that reach even if the present roll stays inside it.
        Assert.True(mesh.Bounds.Min.Y <= -2f && mesh.Bounds.Max.Y >= 2f);
    }

    /// <summary>
    /// Builds an emitter that fires one burst of 40 and nothing more: the rate is 0 and the maximum
    /// equals the burst, so a later change in the count comes from ageing or from the filter. The
    /// filter sits on the same entity as the emitter, and its template may be null.
    /// </summary>
    private static ParticleEmitter Emitter(Scene s, float lifetime, float variance, Entity? explosion)
    {
        var e = s.CreateEntity("Sparks");
        var emitter = e.AddComponent<ParticleEmitter>(p =>
        {
            p.EmissionRate = 0f;
            p.BurstCount = 40;
            p.MaxParticles = 40;
            p.Lifetime = lifetime;
            p.LifetimeVariance = variance;
            p.StartSpeed = 1f;
            // The fixed seed gives the same spread of lifetimes in each run, which the count range
            // in the burst test relies on.
            p.Seed = 5;
        });
        e.AddComponent<rainscript>(r => r.explosionObject = explosion);
        return emitter;
    }

    [Fact]
    public void Particles_that_live_ten_seconds_or_less_are_never_touched()
    {
        ParticleEmitter? emitter = null;
        // With no variance each life is exactly 10, the edge case: only particles above ten may
        // burst.
        var w = new CourseWorld(s => emitter = Emitter(s, 10f, 0f, null));
        w.Frames();
        var before = emitter!.Particles.ToArray();
        Assert.Equal(40, before.Length);
        // Twenty frames are two seconds, far short of the ten-second life, so a missing particle
        // could not have died of age.
        w.Frames(20);
        Assert.Equal(40, emitter.Count);
    }

    [Fact]
    public void Long_lived_particles_burst_into_copies_of_the_template_where_they_were_and_the_rest_keep_their_order()
    {
        ParticleEmitter? emitter = null;
        Entity? flash = null;
        var w = new CourseWorld(s =>
        {
            flash = s.CreateEntity("Flash");
            flash.SetActive(false);
            emitter = Emitter(s, 10f, 0.5f, flash);
        });
        // The emitter stands still (disabled, it neither ages nor emits) while the filter runs on its burst.
        emitter!.Enabled = false;
        w.Frames();
        // Play fills the burst at once, so the snapshot on the next line is taken before the
        // filter has seen these particles; the frame further down is its first chance to act on
        // them.
        emitter.Play();
        var all = emitter.Particles.ToArray();
        int longLived = all.Count(p => p.Energy > 10f);
        // Both groups must be well filled, or the checks on bursting and on keeping would prove
        // little.
        Assert.InRange(longLived, 5, 35);
        w.Frames();
        var kept = emitter.Particles.ToArray();
        Assert.Equal(all.Length - longLived, kept.Length);
        Assert.All(kept, p => Assert.True(p.Energy <= 10f));
        var keptLives = kept.Select(p => p.Lifetime).ToArray();
        // The comparison runs in sequence, so a removal that moved the last particle into the gap
        // would fail even with the right count. The condition reads as (Energy > 10) == false,
        // that is, 10 or less.
        Assert.Equal(all.Where(p => p.Energy > 10f == false).Select(p => p.Lifetime).ToArray(), keptLives);
        // Copies carry the template's name, so the template itself is left out by reference.
        var copies = w.Scene.AllEntities.Where(e => e.Name == "Flash" && e != flash).ToList();
        Assert.Equal(longLived, copies.Count);
        Assert.All(copies, c => Assert.Equal(Quaternion.Identity, c.Transform.Rotation));
        // Pairs positions in order: the first long-lived particle gives the first copy, and so on.
        Assert.Equal(all.Where(p => p.Energy > 10f).Select(p => p.Position), copies.Select(c => c.Transform.Position));
        Assert.All(copies, c => Assert.True(c.ActiveSelf));
    }

    [Fact]
    public void Bursts_reuse_the_copies_whose_time_is_over_and_each_reused_copy_bursts_again()
    {
        ParticleEmitter? emitter = null;
        rainscript? filter = null;
        var w = new CourseWorld(s =>
        {
            var flash = s.CreateEntity("Flash");
            flash.AddComponent<ParticleEmitter>(p => { p.EmissionRate = 0f; p.BurstCount = 6; p.MaxParticles = 8; p.Lifetime = 0.3f; });
            flash.AddComponent<TimedRemoval>(t => t.seconds = 0.5f);
            flash.SetActive(false);
            // Every particle lives long enough to burst, two a second.
            emitter = s.CreateEntity("Sparks").AddComponent<ParticleEmitter>(p => { p.EmissionRate = 2f; p.Lifetime = 20f; p.MaxParticles = 8; });
            filter = emitter.Entity.AddComponent<rainscript>(r => r.explosionObject = flash);
        });
        w.Frames(30);
        // Three seconds have passed, about six bursts, so the pool has reached its working size.
        // The count taken here must still hold after six more seconds and about twelve more
        // bursts.
        int entities = w.Scene.AllEntities.Count;
        // Two bursts a second, each over after half a second: a copy or two serve them all.
        Assert.InRange(filter!.PooledCopies, 1, 2);
        w.Frames(60);
        Assert.Equal(entities, w.Scene.AllEntities.Count);
        Assert.InRange(filter.PooledCopies, 1, 2);
        // The template shares the name but stays inactive, so this keeps only copies in the middle
        // of a burst.
        var copies = w.Scene.AllEntities.Where(e => e.Name == "Flash" && e.ActiveSelf).ToList();
        Assert.All(copies, c => Assert.True(c.GetComponent<ParticleEmitter>()!.Count > 0));
    }

    [Fact]
    public void Two_simple_rotators_with_one_speed_always_agree()
    {
        SimpleRotate? a = null, b = null;
        var w = new CourseWorld(s => a = s.CreateEntity("A").AddComponent<SimpleRotate>());
        w.Frames(7);
        // One made later, on another frame: the angles come from the scene's time, not the object's.
        b = w.Scene.CreateEntity("B").AddComponent<SimpleRotate>();
        // A different step length makes the angle depend on elapsed time and not on the number of
        // frames: about 0.7 + 0.63 = 1.33 seconds, hence roughly 26.6, 20 and 6.7 degrees.
        w.Frames(9, 0.07);
        Assert.Equal(a!.Transform.Rotation, b.Transform.Rotation);
        float t = w.Scene.Time;
        var expected = Quat.Euler(20f * t, 15f * t, 5f * t);
        // A quaternion and its negative are the same rotation, so the size of the dot product is
        // compared; 1 means equal.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(expected, a.Transform.LocalRotation)), 4);
    }

    [Fact]
    public void The_rotater_turns_about_the_world_axes_by_its_speeds_or_by_the_player_axes_in_manual_mode()
    {
        rotater? auto = null, manual = null;
        var w = new CourseWorld(s =>
        {
            auto = s.CreateEntity("Auto").AddComponent<rotater>(r => { r.xSpeed = 90f; r.ySpeed = 0f; r.zSpeed = 0f; });
            manual = s.CreateEntity("Manual").AddComponent<rotater>(r => { r.xSpeed = 90f; r.ySpeed = 45f; r.manual = true; });
        });
        w.Frames(10);
        // xSpeed turns about the vertical axis: a quarter turn in one second.
        Assert.Equal(90f, auto!.Transform.EulerAngles.Y, 1);
        // The manual one has speeds set as well, but no input arrives in this test, so it must not
        // turn by itself.
        Assert.Equal(Quaternion.Identity, manual!.Transform.Rotation);
    }

    [Fact]
    public void The_texture_slides_along_u_with_a_fixed_v_offset()
    {
        // The test keeps this very object, so the movement has to write its offset into the
        // material the drawer was given.
        var sea = new Material("sea");
        var w = new CourseWorld(s =>
        {
            var e = s.CreateEntity("Sea");
            e.AddComponent<MeshDrawer>(d => d.Material = sea);
            e.AddComponent<OceanTexMovement>(o => { o.scrollSpeed = 0.5f; o.dir = 0.25f; });
        });
        w.Frames(10);
        // The offset runs against time: after about one second at 0.5 it stands near -0.5.
        Assert.Equal(-w.Scene.Time * 0.5f, sea.TextureOffset.X, 4);
        Assert.Equal(0.25f, sea.TextureOffset.Y);
    }
}
