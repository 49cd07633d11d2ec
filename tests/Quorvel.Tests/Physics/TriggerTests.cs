/*
 * Checks when trigger volumes send enter and leave events, and to whom. Course sets up a floor, a
 * trigger box and a walking mover, with a VolumeProbe on each side writing to one shared journal,
 * so a single list shows both the events and their order. Tests move or switch off one side, step
 * the engine and compare the journal, clearing it between phases so that only new events count.
 * Events come from stepping, so a position change needs at least one step before it shows.
 */
using System.Numerics;
using Quorvel.Engine.Physics;

namespace Quorvel.Tests.Physics;

public class TriggerTests
{
    /// <summary>A trigger box at z = 5 and a mover walking through it and back, both with probes.</summary>
    private sealed class Course
    {
        public readonly PhysicsRig Rig = new();
        public readonly List<string> Journal = new();
        public readonly BoxShape Trigger;
        public readonly CharacterMover Mover;
        public readonly Walker Walker;

        public Course()
        {
            Rig.Floor();
            // The volume spans z 4.5 to 5.5 and stands on the floor, from y 0 to 2, in the path of
            // a mover walking along z.
            Trigger = Rig.Box(new Vector3(0, 1, 5), new Vector3(4, 2, 1), name: "finish");
            Trigger.IsTrigger = true;
            Trigger.Entity.AddComponent<VolumeProbe>(p => { p.Journal = Journal; p.Label = "T."; });
            Mover = Rig.Mover(Vector3.Zero);
            // The Walker looks up the CharacterMover on its entity when it is created, so the
            // mover has to be there first.
            Walker = Mover.Entity.AddComponent<Walker>();
            Mover.Entity.AddComponent<VolumeProbe>(p => { p.Journal = Journal; p.Label = "P."; });
        }

        /// <summary>
        /// The walk velocity stays set after the call, so a test that wants the mover to stand
        /// still passes zero. Each step is 0.02 s.
        /// </summary>
        public void Run(Vector3 walk, int steps)
        {
            Walker.Walk = walk;
            for (int i = 0; i < steps; i++) Rig.Core.Step(0.02);
        }
    }

    [Fact]
    public void Enter_fires_once_per_entry_leave_on_exit_and_again_on_reentry()
    {
        var c = new Course();
        // 4 u/s for 1.5 s: from z 0 to 6, through the volume and out of it.
        c.Run(new Vector3(0, 0, 4), 75);
        // For one crossing the trigger's probe is told before the body's, both on entering and on
        // leaving. The exact list also proves that the many steps spent inside added no repeats.
        Assert.Equal(new[] { "T.enter:Player", "P.enter:finish", "T.leave:Player", "P.leave:finish" }, c.Journal);
        c.Journal.Clear();
        // Twelve steps back at 4 u/s cover 0.96, from about z = 6 to 5.04, which is well inside
        // the volume.
        c.Run(new Vector3(0, 0, -4), 12);
        Assert.Equal(new[] { "T.enter:Player", "P.enter:finish" }, c.Journal);
        // Standing inside sends nothing more.
        c.Run(Vector3.Zero, 20);
        Assert.Equal(2, c.Journal.Count);
        // The allowed range is the volume widened by 0.4 on each side: from 4.1 to 5.9 the mover
        // can still touch it.
        Assert.False(c.Mover.Transform.Position.Z is < 4.5f - 0.4f or > 5.5f + 0.4f, "mover passed through the trigger without blocking");
    }

    [Fact]
    public void Disabling_the_trigger_inside_sends_the_leave_to_the_body_and_reenabling_enters_again()
    {
        var c = new Course();
        // Placing the mover directly inside the volume skips the walk; the enter events come from
        // the steps that follow.
        c.Mover.Transform.Position = new Vector3(0, 0, 5);
        c.Run(Vector3.Zero, 2);
        Assert.Equal(new[] { "T.enter:Player", "P.enter:finish" }, c.Journal);
        c.Journal.Clear();

        c.Trigger.Entity.SetActive(false);
        c.Run(Vector3.Zero, 3);
        // The trigger's own probe is inactive: only the body hears about it.
        Assert.Equal(new[] { "P.leave:finish" }, c.Journal);
        c.Journal.Clear();

        c.Trigger.Entity.SetActive(true);
        c.Run(Vector3.Zero, 2);
        Assert.Equal(new[] { "T.enter:Player", "P.enter:finish" }, c.Journal);
    }

    [Fact]
    public void A_destroyed_body_leaves_the_volume_and_an_inactive_one_gets_no_events()
    {
        var c = new Course();
        c.Mover.Transform.Position = new Vector3(0, 0, 5);
        c.Run(Vector3.Zero, 1);
        c.Journal.Clear();
        c.Rig.Scene.Destroy(c.Mover.Entity);
        c.Run(Vector3.Zero, 3);
        // The trigger still hears a leave carrying the body's name although the entity is
        // destroyed, while the body's own probe gets nothing.
        Assert.Equal(new[] { "T.leave:Player" }, c.Journal);

        var other = new Course();
        other.Mover.Entity.SetActive(false);
        other.Mover.Transform.Position = new Vector3(0, 0, 5);
        other.Run(Vector3.Zero, 3);
        Assert.Empty(other.Journal);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_hear_the_event()
    {
        var c = new Course();
        // Only the trigger's probe throws, and it is the first to be called, so the body's entry
        // shows that the exception did not stop delivery. The trigger's entry appears too because
        // the probe writes before it throws.
        c.Trigger.Entity.GetComponent<VolumeProbe>()!.Throw = true;
        c.Mover.Transform.Position = new Vector3(0, 0, 5);
        c.Run(Vector3.Zero, 2);
        Assert.Equal(new[] { "T.enter:Player", "P.enter:finish" }, c.Journal);
        Assert.True(c.Rig.Log.Contains("failed in volume enter: InvalidOperationException: probe fails"));
    }

    [Fact]
    public void Kinematic_bodies_are_noticed_and_plain_static_shapes_are_not()
    {
        var rig = new PhysicsRig();
        var journal = new List<string>();
        var trigger = rig.Box(new Vector3(0, 0, 0), new Vector3(2, 2, 2), name: "zone");
        trigger.IsTrigger = true;
        trigger.Entity.AddComponent<VolumeProbe>(p => p.Journal = journal);
        // This box lies wholly inside the zone but has no KinematicBody, so the first step must
        // leave the journal empty.
        rig.Box(new Vector3(0.5f, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), name: "static");
        var crate = rig.Scene.CreateEntity("crate");
        crate.Transform.Position = new Vector3(5, 0, 0);
        crate.AddComponent<SphereShape>(s => s.Radius = 0.5f);
        crate.AddComponent<KinematicBody>();

        rig.Core.Step(0.02);
        Assert.Empty(journal);
        // The zone ends at x = 1 and the crate's radius is 0.5. At 1.4 its near side is at 0.9,
        // inside; at 1.6 it is at 1.1, outside.
        crate.Transform.Position = new Vector3(1.4f, 0, 0);
        rig.Core.Step(0.02);
        Assert.Equal(new[] { "enter:crate" }, journal);
        crate.Transform.Position = new Vector3(1.6f, 0, 0);
        rig.Core.Step(0.02);
        Assert.Equal(new[] { "enter:crate", "leave:crate" }, journal);
    }

    [Fact]
    public void A_scene_load_drops_overlaps_silently_and_a_surviving_mover_registers_again()
    {
        var c = new Course();
        c.Mover.Transform.Position = new Vector3(0, 0, 5);
        c.Run(Vector3.Zero, 1);
        c.Journal.Clear();
        // The mover has to be marked before the load, or it would go with the old scene. Its probe
        // comes along, so the empty journal shows that no leave was sent for the vanished trigger.
        c.Rig.Core.KeepAcrossLoads(c.Mover.Entity);
        c.Rig.Core.LoadScene(1);
        c.Run(Vector3.Zero, 3);
        Assert.Empty(c.Journal);
        // The floor and trigger are gone with their scene, leaving the mover as the one registered
        // shape, and the cast shows it can still be hit.
        Assert.Equal(1, c.Rig.World.ShapeCount);
        Assert.True(c.Rig.World.CastRay(new Vector3(0, 1, 0), Vector3.UnitZ, 10f, out var hit));
        Assert.Same(c.Mover, hit.Shape);
    }
}
