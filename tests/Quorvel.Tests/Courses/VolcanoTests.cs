/*
 * Plays the volcano level in a VolcanoWorld, at sixty frames a second, and follows its sequencer
 * from the opening into play and on to one of the endings. Tests that do not care about the
 * opening call PlayLevel to skip it, then CrossStart to set the countdown going. Frames moves time
 * on, and Until steps until a condition holds or a frame limit runs out, returning whether it
 * held. Results are read from the cameras and panels, the saved preferences, the sounds played and
 * the calls made to the host.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Physics;
using Quorvel.Game.Host;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Course;
using Quorvel.Game.Level.Volcano;
using Quorvel.Game.Player;
using Quorvel.Tests.Player;

namespace Quorvel.Tests.Courses;

/// <summary>The volcano level as the player meets it: the opening, the countdown's eruption, the finish, the rescue.</summary>
public class VolcanoTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_opening_shows_fine_detail_until_input_then_the_play_camera_takes_over(bool joystick)
    {
        var w = new VolcanoWorld(joystick);
        var e = w.Sequencer;
        w.Frames(30);
        Assert.Equal(eruption_new.FineDetail, w.Scene.Render.TerrainPixelError);
        Assert.True(e.startCamera!.ActiveSelf);
        Assert.False(e.normalCamera!.ActiveSelf);
        // The joystick controller holds still through the opening (in swipe mode it does not run).
        Assert.Equal(joystick, UltimateController.Instance!.lvl3cam);

        // Any key ends it.
        var keys = new ScriptedInput();
        w.Core.Input.AddSource(keys);
        keys.TapKey(Key.Space);
        // Two frames let the tap be read and the change of cameras take place.
        w.Frames(2);
        Assert.True(e.Playing);
        Assert.False(e.startCamera.ActiveSelf);
        Assert.True(e.normalCamera.ActiveSelf);
        Assert.Equal(eruption_new.CoarseDetail, w.Scene.Render.TerrainPixelError);
        // The joystick may move now: play has begun.
        Assert.False(UltimateController.Instance!.lvl3cam);
        Assert.Empty(w.Warnings);
    }

    [Fact]
    public void Without_input_the_opening_ends_after_its_own_time()
    {
        var w = new VolcanoWorld(joystick: true);
        float seconds = w.Sequencer.Stage.OpeningSeconds;
        // Stops ten frames short of the opening's length; the next twenty go ten past it. The
        // change must fall within a sixth of a second on either side.
        w.Frames((int)(seconds * 60) - 10);
        Assert.False(w.Sequencer.Playing);
        w.Frames(20);
        Assert.True(w.Sequencer.Playing);
        Assert.False(UltimateController.Instance!.lvl3cam);
    }

    [Fact]
    public void The_countdown_reaches_zero_and_the_eruption_runs_to_its_end_without_an_error()
    {
        var w = new VolcanoWorld(joystick: true);
        var e = w.Sequencer;
        e.PlayLevel();
        w.CrossStart();
        // Until the eruption the eruption camera is hidden in every frame.
        w.Core.Clock.Speed = 30f;
        int frames = 0;
        while (!w.Clock.eruption && frames < 60 * 60)
        {
            w.Frames();
            frames++;
            // Tested again after the step, because in the frame that starts the eruption the
            // camera may already be shown.
            if (!w.Clock.eruption) Assert.False(e.eruptionCamera!.ActiveSelf);
        }
        Assert.True(w.Clock.eruption, "no eruption after ten minutes of countdown");
        Assert.False(e.lawa!.ActiveSelf && frames == 0);
        // Back to normal speed before the sequence plays, so that its steps are not thirty times
        // too long.
        w.Core.Clock.Speed = 1f;
        // One more frame gives the sequencer time to answer the clock's flag.
        w.Frames();
        Assert.True(e.eruptionCamera!.ActiveSelf);
        Assert.False(e.normalCamera!.ActiveSelf);
        Assert.True(e.lawa.ActiveSelf);
        Assert.False(w.End.OnScreengui_Panel!.ActiveSelf);

        Assert.True(w.Until(() => e.EruptionDone, 60 * 60), "the eruption sequence did not end");
        // Afterwards the eruption camera stays shown and the play camera hidden, frame after frame.
        w.Frames(5);
        Assert.True(e.eruptionCamera.ActiveSelf);
        Assert.False(e.normalCamera.ActiveSelf);
        Assert.True(e.TheEndText!.ActiveSelf);
        Assert.True(e.TheEndCamera!.ActiveSelf);
        // Exactly one blast, though the sequence has run for many frames since.
        Assert.Equal(1, w.Sounds("volcanoBlow"));
        Assert.Empty(w.Warnings);
        // The failed run shows no end panel and tells the host nothing; the pause menu is the way out.
        Assert.False(w.End.EndLevel_Panel!.ActiveSelf);
        Assert.Equal(0, w.Host.CountOf(HostMethods.End));
        Assert.True(w.Sequencer.Stage.EndPause!.ActiveInHierarchy);
    }

    [Fact]
    public void A_finish_before_the_eruption_stores_the_time_and_the_countdown_text_but_shows_no_end_panel()
    {
        var w = new VolcanoWorld(joystick: true);
        w.Sequencer.PlayLevel();
        w.CrossStart();
        // 75 seconds of play. The finish is then entered by a direct call, so the result does not
        // depend on walking the maze.
        w.Frames(60 * 75);
        ((Component)w.End).OnVolumeEnter(w.Player.GetComponent<CharacterMover>()!);
        var level = LevelCatalog.Volcano;
        Assert.InRange(w.Prefs.GetFloat(level.BestTimeKey!), 74.9f, 75.1f);
        // The text is the time left, not the time taken: the countdown starts at 10:00, and 600 -
        // 75 = 525 seconds is 8 minutes 45.
        Assert.Equal("0:08:45", w.Prefs.GetString(level.BestTimeTextKey!));
        // Gives a panel or a host call ten frames to turn up, so that their absence means
        // something.
        w.Frames(10);
        Assert.False(w.End.EndLevel_Panel!.ActiveSelf);
        Assert.Equal(0, w.Host.CountOf(HostMethods.End));
        Assert.False(w.End.EndOfLevel);
    }

    [Fact]
    public void A_rescue_asked_for_in_many_frames_runs_once_and_ends_with_the_end_panel()
    {
        var w = new VolcanoWorld(joystick: false);
        var e = w.Sequencer;
        e.PlayLevel();
        w.CrossStart();
        w.Frames(60);
        var rescue = e.TriggerHappyEndScript!;
        // The request is set once and stays set, so the sequencer meets it again in the frames
        // that follow.
        rescue.HappyEndingStart = true;
        w.Frames(3);
        // This flag is up while the request still stands, and the checks below for one host call
        // and one sound show that the rescue does not begin again.
        Assert.True(e.stopHappyEnd);
        Assert.True(e.BoatWithMaze!.ActiveSelf);
        Assert.False(e.BoatEmpty!.ActiveSelf);
        Assert.False(e.MazeCharacterOff!.ActiveSelf);
        // The panel is due when the rescue's own time is over, with half a second to spare.
        Assert.True(w.Until(() => w.End.EndLevel_Panel!.ActiveSelf, (int)(eruption_new.RescueSeconds * 60) + 30));
        // Two more seconds in which a second rescue would show itself as a second host call or
        // sound.
        w.Frames(120);
        Assert.Equal(1, w.Host.CountOf(HostMethods.End));
        Assert.Equal(1, w.Sounds("winner"));
        Assert.True(e.BoatWithMaze.ActiveSelf);
        Assert.Empty(w.Warnings);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_built_in_player_walks_the_jetty_to_the_rescue(bool joystick)
    {
        var w = new VolcanoWorld(joystick, autoplay: true);
        // The limit is five minutes, half the countdown, so the player has to arrive well before
        // an eruption could interfere. The number of re-plans in the message helps to tell a lost
        // player from a slow one.
        Assert.True(w.Until(() => w.Run!.Finished, 60 * 300), $"not finished; {w.Run!.Replans} re-plans");
        Assert.True(w.Sequencer.stopHappyEnd);
        Assert.True(w.End.EndLevel_Panel!.ActiveSelf);
        Assert.False(w.Clock.eruption);
        Assert.True(w.Prefs.HasKey(LevelCatalog.Volcano.BestTimeKey!));
        Assert.Equal(1, w.Host.CountOf(HostMethods.End));
        Assert.Empty(w.Warnings);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_reduced_motion_the_eruption_camera_pushes_in_without_shaking(bool reduce)
    {
        var w = new VolcanoWorld(joystick: true, options: new Quorvel.Game.Platform.Options.GameOptions { ReduceMotion = reduce });
        var e = w.Sequencer;
        e.PlayLevel();
        w.CrossStart();
        w.Core.Clock.Speed = 30f;
        Assert.True(w.Until(() => w.Clock.eruption, 60 * 60));
        w.Core.Clock.Speed = 1f;
        // Leaves out the first frames after the change of speed, so that the recording holds only
        // normal steps.
        w.Frames(2);
        var path = new List<System.Numerics.Vector3>();
        for (int i = 0; i < 60; i++)
        {
            w.Frames();
            path.Add(e.eruptionCamera!.Transform.Position);
        }
        // How far a frame's place strays from the middle of its neighbours': the shake, not the push.
        float jitter = 0f;
        // A steady push puts each place midway between its neighbours and gives 0: 1, 2, 3 has no
        // stray, while 1, 2.5, 3 strays by 0.5. The first and last places have only one neighbour
        // and are left out.
        for (int i = 1; i < path.Count - 1; i++)
            jitter = MathF.Max(jitter, (path[i] - (path[i - 1] + path[i + 1]) * 0.5f).Length());
        // The gap between 0.02 and 0.05 keeps the smooth push, whose speed may change a little,
        // clearly apart from a shake.
        if (reduce) Assert.True(jitter < 0.02f, $"the camera still shakes by {jitter}");
        else Assert.True(jitter > 0.05f, $"the camera does not shake ({jitter})");
    }

    [Theory]
    [InlineData(6f)]
    [InlineData(20f)]
    public void A_jump_into_the_harbour_dives_and_comes_back_on_the_jetty_not_at_the_maze_start(float outFromTheJetty)
    {
        var w = new VolcanoWorld(joystick: true);
        w.Frames(5);
        var jetty = w.Scene.Find("Jetty")!.Transform.Position;
        var nets = w.Scene.FindAllComponents<fall>(includeInactive: true);
        // Only active nets are asked here, since they are the ones that can catch the player now;
        // of their return points the nearest to the jetty is the one wanted.
        var backOnTheJetty = w.Scene.FindAllComponents<fall>().Select(f => f.spawnPoint!.Transform.Position).OrderBy(p => Vector3.Distance(p, jetty)).First();
        // The return point farthest from the jetty, inactive nets included, serves as the maze
        // start.
        var mazeStart = nets.Select(f => f.spawnPoint!.Transform.Position).OrderBy(p => Vector3.Distance(p, jetty)).Last();
        // The two places must lie well apart, or the half-unit test of arrival below could match
        // both.
        Assert.True(Vector3.Distance(backOnTheJetty, mazeStart) > 10f);

        // Off the side of the jetty, over the harbour's water.
        w.Player.Transform.Position = jetty + new Vector3(VolcanoProps.JettyLength / 2f, 1f, outFromTheJetty);
        bool dived = false;
        // The condition also keeps a record: it runs as the world steps, and dived stays true once
        // the player has been a unit below the water line. Arrival at either place ends the wait,
        // so a wrong return is reported as such and not as a timeout.
        Assert.True(w.Until(() =>
        {
            dived |= w.Player.Transform.Position.Y < VolcanoProps.WaterLine - 1f;
            return Vector3.Distance(w.Player.Transform.Position, backOnTheJetty) < 0.5f || Vector3.Distance(w.Player.Transform.Position, mazeStart) < 0.5f;
        }, 60 * 20), "the player was never put back");
        Assert.True(dived, "the player never went under water");
        Assert.True(Vector3.Distance(w.Player.Transform.Position, backOnTheJetty) < 0.5f, $"put back at {w.Player.Transform.Position}, not on the jetty at {backOnTheJetty}");
    }
}
