/*
 * Drives a ClipPlayer on a small hierarchy through fixed steps of a real EngineCore and checks its
 * clocks, weights and pose. Each test builds its own Figure, starts clips by name, advances with
 * Frames and reads the result back. Most clips hold the arm at one constant place, so the arm's
 * coordinates tell which clip is applied and in what share. Play and CrossFade change what the
 * player reports at once, while the arm is read only after at least one further frame.
 */
using System.Numerics;
using Quorvel.Engine.Animation;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Tests.Animation;

public class ClipPlayerTests
{
    /// <summary>
    /// Sixty steps make a second, so a fade of 0.2 lasts 12 frames and 30 frames are half a second.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>A figure with a body and an arm, and clips that put the arm at known places.</summary>
    private sealed class Figure
    {
        public readonly EngineCore Core;
        public readonly ClipPlayer Player;
        public readonly Transform Arm;
        public readonly Entity Root;

        public Figure()
        {
            Core = new EngineCore(new SceneCatalog().Add("s", _ => { }));
            Core.LoadScene(0);
            Root = Core.Scene.CreateEntity("figure");
            var body = Core.Scene.CreateEntity("body", Root.Transform);
            // The names "body" and "arm" form the track path "body/arm", which starts below the
            // root that carries the player. Renaming either entity detaches the clips from the
            // arm.
            Arm = Core.Scene.CreateEntity("arm", body.Transform).Transform;
            // The rest place differs from that of every clip, so a return to rest can't be
            // mistaken for a pose.
            Arm.LocalPosition = new Vector3(0, 1, 0);
            Player = Root.AddComponent<ClipPlayer>();
            Player.Add(Still("idle", new Vector3(1, 0, 0)));
            Player.Add(Still("running", new Vector3(0, 0, 1)));
            Player.Add(Still("jump", new Vector3(0, 2, 0), ClipWrap.Hold));
            Core.Step(Frame);
        }

        public void Frames(int n) { for (int i = 0; i < n; i++) Core.Step(Frame); }
    }

    /// <summary>
    /// Both keys hold the same place, so sampling gives armAt at whatever time, also across the
    /// loop's seam, and the tests can compare positions exactly.
    /// </summary>
    private static AnimationClip Still(string name, Vector3 armAt, ClipWrap wrap = ClipWrap.Loop)
    {
        var clip = new AnimationClip(name, 1f, wrap);
        clip.Track("body/arm").Position(0f, armAt).Position(0.5f, armAt);
        return clip;
    }

    [Fact]
    public void Play_stops_the_others_and_playing_the_same_clip_again_does_not_restart_it()
    {
        var f = new Figure();
        f.Player.Play("idle");
        f.Frames(30);
        Assert.True(f.Player.IsPlaying("idle"));
        Assert.Equal(new Vector3(1, 0, 0), f.Arm.LocalPosition);
        float time = f.Player.GetTime("idle");
        Assert.Equal(0.5f, time, 2);
        f.Player.Play("idle");
        f.Frames(1);
        // The clock goes on from about 0.5 to 0.517; a restart would show about 0.017.
        Assert.Equal(time + Frame, f.Player.GetTime("idle"), 4);

        f.Player.Play("running");
        Assert.True(f.Player.IsPlaying("running"));
        Assert.False(f.Player.IsPlaying("idle"));
        // IsPlaying is false for a clip that is merely fading as well, so IsRunning is what shows
        // that Play dropped idle outright.
        Assert.False(f.Player.IsRunning("idle"));
        f.Frames(1);
        Assert.Equal(new Vector3(0, 0, 1), f.Arm.LocalPosition);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.5f)]
    public void A_cross_fade_blends_over_its_time_and_no_clip_is_playing_meanwhile(float fade)
    {
        var f = new Figure();
        f.Player.Play("idle");
        f.Frames(2);
        f.Player.CrossFade("running", fade);
        // Gives 12 frames for 0.2 and 30 for 0.5. The quotient may fall just short of a whole
        // number, and a bare cast would then lose a frame.
        int frames = (int)MathF.Round(fade / Frame);
        f.Frames(frames / 2);
        Assert.Equal(0.5f, f.Player.GetWeight("running"), 2);
        Assert.Equal(0.5f, f.Player.GetWeight("idle"), 2);
        Assert.False(f.Player.IsPlaying("running"));
        Assert.False(f.Player.IsPlaying("idle"));
        // Idle alone gives X = 1 and running alone Z = 1, so equal weights put 0.5 on both axes.
        Assert.Equal(0.5f, f.Arm.LocalPosition.X, 2);
        Assert.Equal(0.5f, f.Arm.LocalPosition.Z, 2);
        Assert.Equal("running", f.Player.CurrentClip);

        // The rest of the fade and one frame more, 12 - 6 + 1 = 7, so that rounding can't leave
        // the fade a sliver short of its end.
        f.Frames(frames - frames / 2 + 1);
        Assert.True(f.Player.IsPlaying("running"));
        Assert.False(f.Player.IsRunning("idle"));
        Assert.Equal(new Vector3(0, 0, 1), f.Arm.LocalPosition);
    }

    [Fact]
    public void During_a_cross_fade_from_jump_neither_running_nor_idle_is_playing()
    {
        var f = new Figure();
        f.Player.Play("running");
        f.Frames(3);
        f.Player.CrossFade("jump", 0.2f);
        // Asked again every frame while in the air: the fade goes on, the clip does not restart.
        for (int i = 0; i < 30; i++)
        {
            f.Player.CrossFade("jump", 0.2f);
            f.Frames(1);
        }
        Assert.True(f.Player.IsPlaying("jump"));
        // Thirty frames at 1/60 are 0.5 seconds; had each request restarted the clip, its time
        // would have stayed near a single frame.
        Assert.Equal(0.5f, f.Player.GetTime("jump"), 2);

        f.Player.CrossFade("running", 0.2f);
        // The asserts see 0 to 10 elapsed frames of a fade that takes 12. The loop ends at 11, and
        // the two frames after it pass the end.
        for (int i = 0; i < 11; i++)
        {
            Assert.False(f.Player.IsPlaying("running"));
            Assert.False(f.Player.IsPlaying("idle"));
            f.Frames(1);
        }
        f.Frames(2);
        Assert.True(f.Player.IsPlaying("running"));
    }

    [Fact]
    public void Fading_back_to_a_clip_that_is_fading_out_goes_on_from_its_time_and_weight()
    {
        var f = new Figure();
        f.Player.Play("idle");
        f.Frames(20);
        f.Player.CrossFade("running", 0.2f);
        f.Frames(3);
        float idleTime = f.Player.GetTime("idle");
        float idleWeight = f.Player.GetWeight("idle");
        // Idle is three frames into its way out. Turned round, its weight must rise with the next
        // frame and its clock move by just that frame.
        f.Player.CrossFade("idle", 0.2f);
        f.Frames(1);
        Assert.Equal(idleTime + Frame, f.Player.GetTime("idle"), 4);
        Assert.True(f.Player.GetWeight("idle") > idleWeight);
    }

    [Fact]
    public void Clips_that_end_stop_or_hold_their_last_pose()
    {
        var f = new Figure();
        var once = new AnimationClip("wave", 0.5f, ClipWrap.Once);
        once.Track("body/arm").Position(0f, 0, 3, 0).Position(0.5f, 0, 3, 0);
        f.Player.Add(once);
        f.Player.Play("wave");
        f.Frames(10);
        Assert.True(f.Player.IsPlaying("wave"));
        Assert.Equal(3f, f.Arm.LocalPosition.Y, 4);
        // 10 + 25 frames are about 0.58 seconds, past the clip's 0.5.
        f.Frames(25);
        Assert.False(f.Player.IsPlaying("wave"));
        Assert.Null(f.Player.CurrentClip);
        // Back at rest once nothing plays.
        Assert.Equal(new Vector3(0, 1, 0), f.Arm.LocalPosition);

        f.Player.Play("jump");
        // Two seconds are twice the length of jump, yet with ClipWrap.Hold it still counts as
        // playing.
        f.Frames(120);
        Assert.True(f.Player.IsPlaying("jump"));
        Assert.Equal(new Vector3(0, 2, 0), f.Arm.LocalPosition);
    }

    [Fact]
    public void A_looping_clip_passes_its_seam_smoothly_and_game_time_drives_it()
    {
        var clip = new AnimationClip("swing", 1f);
        clip.Track("body/arm").Rotation(0f, 0, 0, 40).Rotation(0.25f, 0, 0, 0).Rotation(0.5f, 0, 0, -40).Rotation(0.75f, 0, 0, 0);
        var track = clip.Tracks[0];
        var before = track.SampleRotation(0.9999f, 1f, true);
        var after = track.SampleRotation(0.0001f, 1f, true);
        Assert.True(Quat.Angle(before, after) < 0.1f);
        // Keys are met exactly, and between them the curve runs on without kinks.
        Assert.True(Quat.Angle(track.SampleRotation(0.5f, 1f, true), Quat.Euler(0, 0, -40)) < 0.01f);
        float last = float.NaN, lastStep = float.NaN;
        // Running to 2 takes the samples over the seam at 1. Straight lines between the keys would
        // move 1.6 degrees a step and turn by 3.2 at a peak, which the kink limit of 0.6 refuses.
        for (float t = 0f; t < 2f; t += 0.01f)
        {
            float z = Quat.ToEuler(track.SampleRotation(t, 1f, true)).Z;
            // Brings angles above 180 below zero, 320 to -40, so that crossing zero isn't taken
            // for a jump of 360.
            z = z > 180f ? z - 360f : z;
            if (!float.IsNaN(last))
            {
                float step = z - last;
                Assert.True(MathF.Abs(step) < 3.5f, $"jump at {t}: {last} -> {z}");
                if (!float.IsNaN(lastStep)) Assert.True(MathF.Abs(step - lastStep) < 0.6f, $"kink at {t}: {lastStep} then {step}");
                lastStep = step;
            }
            last = z;
        }

        var f = new Figure();
        f.Player.Add(clip);
        f.Player.Play("swing");
        f.Frames(15);
        Assert.Equal(0.25f, f.Player.GetTime("swing"), 3);
        // The core is still stepped, but game time stands still, so neither the clip's time nor
        // the arm may move.
        f.Core.Clock.TimeScale = 0f;
        var held = f.Arm.LocalRotation;
        f.Frames(30);
        Assert.Equal(held, f.Arm.LocalRotation);
        Assert.Equal(0.25f, f.Player.GetTime("swing"), 3);
    }

    [Fact]
    public void A_copy_of_the_figure_animates_its_own_bones()
    {
        var f = new Figure();
        var copy = f.Core.Scene.Instantiate(f.Root);
        f.Core.Step(Frame);
        var copyPlayer = copy.GetComponent<ClipPlayer>()!;
        // Found through the copy's own hierarchy; the two players then run different clips, so a
        // player bound to the other figure's arm would show in the positions.
        var copyArm = copy.Transform.Find("body")!.Find("arm")!;
        copyPlayer.Play("running");
        f.Player.Play("idle");
        f.Frames(2);
        Assert.Equal(new Vector3(0, 0, 1), copyArm.LocalPosition);
        Assert.Equal(new Vector3(1, 0, 0), f.Arm.LocalPosition);
        Assert.True(f.Player.IsPlaying("idle"));
        Assert.False(f.Player.IsPlaying("running"));
    }

    [Fact]
    public void An_unknown_clip_is_ignored_with_one_warning()
    {
        var f = new Figure();
        f.Core.Trace.KeepInMemory();
        f.Player.Play("idle");
        f.Player.Play("dance");
        f.Player.CrossFade("dance", 0.2f);
        Assert.True(f.Player.IsPlaying("idle"));
        // Both Play and CrossFade asked for the unknown name, yet one line in all may mention it.
        Assert.Single(f.Core.Trace.Lines, l => l.Contains("dance"));
    }
}
