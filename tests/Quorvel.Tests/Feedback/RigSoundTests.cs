/*
 * Checks on the full player rig that ending a level silences the swipe footsteps. EndLevelPanel
 * deactivates the footsteps entity, which stops its SoundSource, while the player entity stays
 * active.
 */
using Quorvel.Engine.Audio;
using Quorvel.Game.Level.Clock;
using Quorvel.Tests.Player;

namespace Quorvel.Tests.Feedback;

public class RigSoundTests
{
    [Fact]
    public void The_level_end_silences_the_swipe_footsteps_by_hiding_their_entity()
    {
        EndTimer2? end = null;
        var world = new RigWorld("level0", joystick: false, extra: s =>
        {
            var clock = s.CreateEntity("Timer").AddComponent<timer>();
            end = s.CreateEntity("Finish").AddComponent<EndTimer2>(e => e.script2 = clock);
        });
        // Must come before the check below: the test never assigns StopFootsteps itself.
        world.Settle();
        Assert.Same(world.Rig.Footsteps, end!.StopFootsteps);

        world.Rig.Music.PlayFootsteps();
        var feet = world.Rig.Footsteps.GetComponent<SoundSource>()!;
        Assert.True(feet.IsPlaying);

        end.EndLevelPanel();
        Assert.False(world.Rig.Footsteps.ActiveSelf);
        Assert.False(feet.IsPlaying);
        Assert.True(world.Rig.Player.ActiveSelf);
    }
}
