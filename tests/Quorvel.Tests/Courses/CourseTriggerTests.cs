/*
 * Checks the trigger volumes and markers of the courses: the fall-out volume, the mine, the
 * wrong-way warning, the rescue point and the arrows. Each test builds a small CourseWorld,
 * catching the component under test in a variable while the scene is built, and then walks a body
 * into it with CourseWorld.Enter, which calls the volume's handler directly. Effects that need
 * time are reached by running frames of 0.1 s, so the expected numbers are rates multiplied by
 * frame counts.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Course;
using Quorvel.Game.Services.Analytics;

namespace Quorvel.Tests.Courses;

public class CourseTriggerTests
{
    /// <summary>
    /// A line counts only if it holds both the analytics event and the mine's screen name. Lines
    /// are read from the trace's memory, so KeepInMemory has to be called before the entry.
    /// </summary>
    private static int MineHits(EngineCore core) =>
        core.Trace.Lines.Count(l => l.Contains("\"event\":\"analytics\"", StringComparison.Ordinal) && l.Contains("MineHouse", StringComparison.Ordinal));

    /// <summary>
    /// The match is on the entity's exact name, case included: "player" is left alone. The body's
    /// tag plays no part, as it stays "Untagged" in every row.
    /// </summary>
    [Theory]
    [InlineData("Player", true)]
    [InlineData("Boulder", false)]
    [InlineData("player", false)]
    public void The_fall_out_volume_puts_back_only_the_player_with_its_heading(string name, bool putBack)
    {
        // Filled by the build callback, which runs inside the CourseWorld constructor, so it is
        // set once that returns.
        fall? volume = null;
        var w = new CourseWorld(s =>
        {
            var spawn = s.CreateEntity("spawn");
            spawn.Transform.Position = new Vector3(3f, 1f, -4f);
            volume = s.CreateEntity("fall").AddComponent<fall>(f => f.spawnPoint = spawn);
        });
        var body = w.Body(name);
        body.Transform.Position = new Vector3(40f, -30f, 12f);
        body.Transform.Rotation = Quat.Euler(0f, 135f, 0f);
        CourseWorld.Enter(volume!, body);
        Assert.Equal(putBack ? new Vector3(3f, 1f, -4f) : new Vector3(40f, -30f, 12f), body.Transform.Position);
        // The heading stays at 135 degrees in every row: being put back changes the position, not
        // the rotation.
        Assert.Equal(135f, body.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void The_mine_logs_its_screen_once_for_the_player_and_is_gone_after()
    {
        userMine? mine = null;
        var w = new CourseWorld(s =>
        {
            s.CreateEntity("GoogleAnalytics").AddComponent<GoogleAnalytics>();
            mine = s.CreateEntity("userMine").AddComponent<userMine>();
        });
        w.Core.Trace.KeepInMemory();
        // A body not tagged as the player does nothing.
        CourseWorld.Enter(mine!, w.Body("Cart"));
        Assert.Equal(0, MineHits(w.Core));
        // The mine goes by the tag, so the second argument is what counts here.
        var player = w.Body("Player", "Player");
        CourseWorld.Enter(mine!, player);
        // Destruction takes effect at the end of a frame, so one has to run before the check.
        w.Frames();
        Assert.True(mine!.Entity.IsDestroyed);
        // The object is gone: a second walk into the mine reaches no trigger, so nothing more is logged.
        w.Core.Physics.Step(w.Scene);
        Assert.Equal(1, MineHits(w.Core));
    }

    [Fact]
    public void Without_an_analytics_sender_the_mine_still_goes_once()
    {
        userMine? mine = null;
        // This scene has no GoogleAnalytics entity, so the mine must remove itself without anyone
        // to report to.
        var w = new CourseWorld(s => mine = s.CreateEntity("userMine").AddComponent<userMine>());
        CourseWorld.Enter(mine!, w.Body("Player", "Player"));
        w.Frames();
        Assert.True(mine!.Entity.IsDestroyed);
    }

    /// <summary>
    /// Builds a level with a main camera, a timer and one volume that holds both the warning and
    /// its trigger. The warning starts disabled, so nothing is drawn until the trigger is entered,
    /// and its random source is seeded to make runs repeatable.
    /// </summary>
    private static (CourseWorld World, PointC Message, wrongwaytrigger Trigger, timer Clock) WrongWay()
    {
        PointC? message = null;
        wrongwaytrigger? trigger = null;
        timer? clock = null;
        var w = new CourseWorld(s =>
        {
            var cam = s.CreateEntity("Main Camera");
            cam.Tag = ViewCamera.MainTag;
            cam.Transform.Position = new Vector3(0f, 10f, -10f);
            cam.AddComponent<ViewCamera>();
            clock = s.CreateEntity("Timer").AddComponent<timer>();
            var volume = s.CreateEntity("wrongway");
            message = volume.AddComponent<PointC>(p => { p.Popup = "wrong"; p.Random = new Random(3); p.Enabled = false; });
            trigger = volume.AddComponent<wrongwaytrigger>();
        }, scene: "level3");
        return (w, message!, trigger!, clock!);
    }

    [Fact]
    public void The_warning_starts_at_mid_screen_when_entered_and_rises_80_pixels_a_second()
    {
        var (w, message, trigger, _) = WrongWay();
        w.Frames(3);
        Assert.Empty(w.Core.Gui.Commands);
        CourseWorld.Enter(trigger, w.Body("Player"));
        w.Frames();
        // One frame has already moved the text 8 pixels, so adding them back gives mid-screen.
        // Smaller values lie higher on the screen.
        Assert.Equal(w.Core.Screen.Height / 2, message.targY + 80f * 0.1f, 3);
        w.Frames(10);
        // Eleven frames since the entry are 1.1 s, so the text has risen 88 pixels.
        Assert.Equal(w.Core.Screen.Height / 2 - 80f * 1.1f, message.targY, 2);
        // Shadow first, then the text, two pixels apart.
        var labels = w.Core.Gui.Commands;
        Assert.Equal(2, labels.Count);
        Assert.Equal(labels[1].Rect.X - 2f, labels[0].Rect.X, 3);
        Assert.Equal(labels[1].Rect.Y - 2f, labels[0].Rect.Y, 3);
        Assert.Equal((300f, 120f), (labels[1].Rect.Width, labels[1].Rect.Height));
        // A second entry does not start it again.
        float y = message.targY;
        CourseWorld.Enter(trigger, w.Body("Player"));
        w.Frames();
        // One more frame moves it 8 pixels on from where it was; a restart would have put it back
        // near mid-screen.
        Assert.Equal(y - 8f, message.targY, 3);
    }

    /// <summary>
    /// For example, 27 frames bring the counter to 54, which is 4 of the 7 units between 50 and 57,
    /// so alpha is 1 - 4/7 = 0.429.
    /// </summary>
    [Theory]
    // The counter grows by 20 per second drawn: opaque to 50, gone from 57.
    [InlineData(20, 1f)]
    [InlineData(25, 1f)]
    [InlineData(27, 0.429f)]
    [InlineData(29, 0f)]
    [InlineData(40, 0f)]
    public void The_warning_fades_as_its_counter_passes_50(int frames, float alpha)
    {
        var (w, message, trigger, _) = WrongWay();
        CourseWorld.Enter(trigger, w.Body("Player"));
        w.Frames(frames);
        Assert.Equal(frames * 2f, message.GetHitEffect, 3);
        // The last command is the text itself, drawn after its shadow.
        Assert.Equal(alpha, w.Core.Gui.Commands[^1].Tint.A, 2);
    }

    [Fact]
    public void A_warning_whose_volume_lies_off_to_the_side_stays_on_the_screen()
    {
        var (w, message, trigger, _) = WrongWay();
        // Far to the right of the camera's view, so the projected position alone would put the
        // label off the screen.
        message.Transform.Position = new Vector3(400f, 0f, 5f);
        CourseWorld.Enter(trigger, w.Body("Player"));
        w.Frames(2);
        // The label is 300 pixels wide, so its left edge may go no further than the screen's width
        // less 300.
        Assert.All(w.Core.Gui.Commands, c => Assert.InRange(c.Rect.X, 0f, w.Core.Screen.Width - 300f));
    }

    [Fact]
    public void During_the_eruption_the_warning_is_not_drawn_and_its_fade_stands_still()
    {
        var (w, message, trigger, clock) = WrongWay();
        CourseWorld.Enter(trigger, w.Body("Player"));
        w.Frames(5);
        float counter = message.GetHitEffect;
        clock.eruption = true;
        // At 2 per frame, 30 frames would take the counter from 10 to 70 and end the fade; it must
        // still read 10 afterwards.
        w.Frames(30);
        Assert.Empty(w.Core.Gui.Commands);
        Assert.Equal(counter, message.GetHitEffect);
    }

    [Fact]
    public void The_rescue_point_counts_whatever_enters_it()
    {
        TriggerHappyEnd? rescue = null;
        var w = new CourseWorld(s => rescue = s.CreateEntity("rescue").AddComponent<TriggerHappyEnd>());
        Assert.False(rescue!.HappyEndingStart);
        // Neither the name nor the tag is the player's, and the rescue still counts.
        CourseWorld.Enter(rescue, w.Body("Driftwood"));
        Assert.True(rescue.HappyEndingStart);
    }

    /// <summary>
    /// The bounce goes linearly from 0 to 1 and back. The near arrow adds it to 1.5 and the tall
    /// one to 10, so 5 frames (0.5 s) give 2 and 10.5.
    /// </summary>
    [Theory]
    // bounce(game time, 1): up at 1 s, down at 2 s.
    [InlineData(5, 2f, 10.5f)]
    [InlineData(10, 2.5f, 11f)]
    [InlineData(15, 2f, 10.5f)]
    [InlineData(20, 1.5f, 10f)]
    public void The_arrows_bob_in_height_only(int frames, float low, float high)
    {
        arrow_0? near = null;
        Arrow? tall = null;
        var w = new CourseWorld(s =>
        {
            near = s.CreateEntity("arrow_0").AddComponent<arrow_0>();
            near.Transform.Position = new Vector3(4f, 0f, 7f);
            tall = s.CreateEntity("Arrow").AddComponent<Arrow>();
            tall.Transform.Position = new Vector3(-2f, 0f, 1f);
        });
        w.Frames(frames);
        Assert.Equal(low, near!.Transform.Position.Y, 3);
        Assert.Equal(high, tall!.Transform.Position.Y, 3);
        // X and Z stay where the scene put them, while the starting height of 0 is overwritten.
        Assert.Equal((4f, 7f), (near.Transform.Position.X, near.Transform.Position.Z));
        Assert.Equal((-2f, 1f), (tall.Transform.Position.X, tall.Transform.Position.Z));
    }

    [Fact]
    public void The_near_arrow_hides_when_walked_into()
    {
        arrow_0? near = null;
        Entity? child = null;
        var w = new CourseWorld(s =>
        {
            var e = s.CreateEntity("arrow_0");
            child = s.CreateEntity("head", e.Transform);
            // The arrow field names the component's own entity, so that is what gets hidden.
            near = e.AddComponent<arrow_0>(a => a.arrow = e);
        });
        CourseWorld.Enter(near!, w.Body("Player"));
        // Checked on the child, because hiding the arrow has to take everything below it along.
        Assert.False(child!.ActiveInHierarchy);
    }
}
