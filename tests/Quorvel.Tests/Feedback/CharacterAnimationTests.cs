/*
 * Checks which clip the animation components show on the fixture's model while idle, during jumps
 * and in the menu. Two routes are covered: for joystick mode the tests call Move_Jump on
 * animationsMaze themselves, while the animations component picks its clip unprompted as frames
 * run. Results are read from the fixture's ClipPlayer, so frames must run between a change and its
 * asserts.
 */
using Quorvel.Game.Player;

namespace Quorvel.Tests.Feedback;

public class CharacterAnimationTests
{
    /// <summary>
    /// Runs a frame after adding the component, so that Move_Jump reaches one that has already been
    /// through a frame.
    /// </summary>
    private static animationsMaze Joystick(FeedbackFixture f)
    {
        var anim = f.Clips.Entity.AddComponent<animationsMaze>(a => a.CRC = f.Mover.Entity.GetComponent<UltimateController>());
        f.Frames(1);
        return anim;
    }

    [Fact]
    public void Jump_message_during_a_cross_fade_leaves_the_clip_unchanged()
    {
        var f = new FeedbackFixture("level0", joystick: true);
        f.Frames(1);
        var anim = Joystick(f);
        Assert.True(f.Clips.IsPlaying("idle"));

        // Half-way through a fade from idle into the jump, neither idle nor running plays.
        f.Clips.CrossFade("jump", 0.2f);
        // Six frames of 1/60 s make 0.1 s, half of the 0.2 s fade. The three frames after the jump
        // message reach 0.15 s, so the asserts still fall inside the fade.
        f.Frames(6);
        anim.Move_Jump();
        f.Frames(3);
        Assert.Equal("jump", f.Clips.CurrentClip);
        Assert.Equal(0, f.Core.Sequences.Count);
    }

    [Fact]
    public void Jump_from_idle_in_the_air_shows_the_jump_clip()
    {
        var f = new FeedbackFixture("level0", joystick: true);
        var ultimate = f.Mover.Entity.AddComponent<UltimateController>(u => u.character = f.Mover);
        f.Frames(1);
        var anim = Joystick(f);
        anim.CRC = ultimate;
        anim.Move_Jump();
        // The mover stands on nothing, so it never lands: the jump clip takes over.
        f.Frames(20);
        Assert.True(f.Clips.IsPlaying("jump"));
    }

    [Theory]
    [InlineData(false, "idle")]
    [InlineData(true, null)]
    public void Menu_plays_idle_in_swipe_mode_and_nothing_in_joystick_mode(bool joystick, string? expected)
    {
        var f = new FeedbackFixture("menu", joystick);
        f.Clips.Entity.AddComponent<animations>();
        f.Frames(3);
        Assert.Equal(expected, f.Clips.CurrentClip);
    }

    [Fact]
    public void Swipe_mode_shows_the_jump_while_the_character_is_in_the_air()
    {
        var f = new FeedbackFixture("level0");
        f.Clips.Entity.AddComponent<animations>(a => a.JoyRightScript = f.Control);
        f.Frames(2);
        // No ground below the character: it is in the air.
        Assert.Equal("jump", f.Clips.CurrentClip);
    }
}
