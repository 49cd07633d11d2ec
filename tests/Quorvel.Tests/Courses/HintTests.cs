/*
 * Drives the swipe hints through whole runs of a small world: a PrefStore sets the control mode
 * and the hints already seen, a world is built on it, and gestures are set by hand between frames.
 * ScreenHintWorld serves the hints that show by themselves, Path those that wait for a body to
 * enter their volume. A swipe is written to the static SwipeManager.swipeDirection, a tap at a
 * path hint to StopCharacter on the instance. Neither takes effect until the next frame, so each
 * assertion follows a call to Frames.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Hints;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Player;
using Quorvel.Tests.Player;

namespace Quorvel.Tests.Courses;

/// <summary>The first-time swipe hints: they read the class-wide swipe direction, so they run alone.</summary>
public class HintTests : IDisposable
{
    public void Dispose() { }

    /// <summary>
    /// The saved mode is given as joystick or not, hence the negation. Flags in seen are set as if
    /// the player had dismissed those hints in an earlier run.
    /// </summary>
    private static PrefStore Store(bool swipe, params PrefFlag[] seen)
    {
        var prefs = new PrefStore();
        ControlMode.Store(prefs, joystick: !swipe);
        foreach (var f in seen) f.Set(prefs);
        return prefs;
    }

    /// <summary>
    /// The picture begins hidden, so finding it active later is the hint's own doing. The world
    /// gets the same store the test holds, which lets the test read back what the hint saved. A
    /// kind that is not listed falls through to the nondiag hint.
    /// </summary>
    private static (CourseWorld World, ScreenHint Hint, Entity Picture) ScreenHintWorld(PrefStore prefs, string kind = "nondiag")
    {
        ScreenHint? hint = null;
        Entity? picture = null;
        var w = new CourseWorld(s =>
        {
            picture = s.CreateEntity("slide_infographics");
            picture.SetActive(false);
            var e = s.CreateEntity("infographics_" + kind);
            hint = kind switch
            {
                "diag" => e.AddComponent<infographics_diag>(h => h.slide_infographics = picture),
                "diagmine" => e.AddComponent<infographics_diagmine>(h => h.slide_infographics = picture),
                _ => e.AddComponent<infographics_nondiag>(h => h.slide_infographics = picture),
            };
        }, prefs);
        return (w, hint!, picture!);
    }

    /// <summary>
    /// Couples each kind with the key it must store, so a hint that wrote another kind's key would
    /// fail its row.
    /// </summary>
    public static TheoryData<string, string> Kinds() => new()
    {
        { "nondiag", PrefKeys.FirstTimeInfoNonDiag.Key },
        { "diag", PrefKeys.FirstTimeInfoDiag.Key },
        { "diagmine", PrefKeys.FirstTimeInfoDiagMine.Key },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_swipe_stores_the_hints_key_and_removes_the_picture_in_the_same_frame(string kind, string key)
    {
        var (w, hint, picture) = ScreenHintWorld(Store(swipe: true), kind);
        w.Frames(3);
        Assert.True(picture.ActiveSelf);
        // A tap is no gesture.
        SwipeManager.swipeDirection = Swipe.None;
        // Three frames with no direction must neither remove the picture nor store the key.
        w.Frames(3);
        Assert.True(picture.ActiveSelf);
        Assert.False(w.Prefs.HasKey(key));

        SwipeManager.swipeDirection = Swipe.UpLeft;
        // A single frame has to do it all: store the key, destroy the picture and destroy the
        // hint's own entity.
        w.Frames();
        Assert.True(w.Prefs.HasKey(key));
        Assert.True(picture.IsDestroyed);
        Assert.True(hint.Entity.IsDestroyed);
        // Exactly one first-time key may exist, so dismissing this hint leaves the other hints
        // unseen.
        Assert.Single(w.Prefs.Keys, k => k.StartsWith("FirstTime", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void With_joystick_controls_or_the_key_present_the_picture_never_shows(bool swipe, bool seen)
    {
        // The two rows are the two separate reasons to stay hidden: joystick controls with no key
        // saved, and swipe controls with the key already there.
        var prefs = Store(swipe, seen ? new[] { PrefKeys.FirstTimeInfoNonDiag } : Array.Empty<PrefFlag>());
        var (w, hint, picture) = ScreenHintWorld(prefs);
        w.Frames(5);
        SwipeManager.swipeDirection = Swipe.Right;
        w.Frames(5);
        Assert.False(picture.ActiveSelf);
        // The picture is left alone, not removed: the swipe above finds no hint showing and so has
        // nothing to dismiss.
        Assert.False(picture.IsDestroyed);
        Assert.False(hint.firstTimeInfo);
        // In the joystick row the key must stay absent, otherwise the hint would be lost to a
        // player who changes to swipe later.
        Assert.Equal(seen, prefs.HasKey(PrefKeys.FirstTimeInfoNonDiag.Key));
    }

    [Fact]
    public void Switching_from_joystick_to_swipe_in_a_later_run_shows_the_hint_not_yet_dismissed()
    {
        var prefs = Store(swipe: false);
        var (first, _, picture) = ScreenHintWorld(prefs);
        first.Frames(5);
        Assert.False(picture.ActiveSelf);
        ControlMode.Store(prefs, joystick: false);
        // A second world on the same store stands for the next run: only what was saved carries
        // over.
        var (later, _, again) = ScreenHintWorld(prefs);
        later.Frames();
        Assert.True(again.ActiveSelf);
    }

    /// <summary>
    /// Handles to one path-hint scene. The fields are filled inside the scene callback, so they are
    /// usable only once Path has returned.
    /// </summary>
    private sealed class PathWorld
    {
        public CourseWorld World = null!;
        public infographics3d Hint = null!;
        public Entity Picture = null!, SlideUp = null!, Companion = null!;
        public SwipeManager Swipes = null!;
    }

    /// <summary>
    /// The entity's name is what tells the hint its role: callers pass one of the infographics3d
    /// names, and the rest of the scene is the same for them all. Both pictures begin hidden.
    /// </summary>
    private static PathWorld Path(string name, PrefStore prefs)
    {
        var p = new PathWorld();
        p.World = new CourseWorld(s =>
        {
            p.Picture = s.CreateEntity("slide_infographics");
            p.SlideUp = s.CreateEntity("slide_up");
            p.Picture.SetActive(false);
            p.SlideUp.SetActive(false);
            p.Companion = s.CreateEntity("infographics_RIGHT");
            // The swipe recogniser's object, without its frame step: the tests set the gestures.
            p.Swipes = s.CreateEntity("Swipes").AddComponent<SwipeManager>(m => m.Enabled = false);
            p.Hint = s.CreateEntity(name).AddComponent<infographics3d>(h =>
            {
                h.slide_infographics = p.Picture;
                h.slide_up = p.SlideUp;
                h.infoToDestroy = p.Companion;
                h.SwipeManagerScript = p.Swipes;
            });
        }, prefs);
        return p;
    }

    [Fact]
    public void At_the_stop_hint_a_tap_brings_the_swipe_up_picture_and_leaving_removes_both()
    {
        var p = Path(infographics3d.Stop, Store(swipe: true));
        p.World.Frames(2);
        // Unlike the screen hints, this one stays hidden until a body enters its volume.
        Assert.False(p.Picture.ActiveSelf);
        var body = p.World.Body("Player");
        CourseWorld.Enter(p.Hint, body);
        p.World.Frames();
        Assert.True(p.Picture.ActiveSelf);
        Assert.False(p.SlideUp.ActiveSelf);

        // Stands for a tap. The hint answers in the next frame by exchanging one picture for the
        // other, so the two are not shown together.
        p.Swipes.StopCharacter = true;
        p.World.Frames();
        Assert.True(p.SlideUp.ActiveSelf);
        Assert.False(p.Picture.ActiveSelf);

        // Leaving is what ends the stop hint; no swipe is made in this test.
        CourseWorld.Leave(p.Hint, body);
        p.World.Frames();
        Assert.False(p.SlideUp.ActiveSelf);
        Assert.False(p.Picture.ActiveSelf);
        Assert.True(p.Hint.Entity.IsDestroyed);
        // The stop hint saves nothing: it returns in the next run.
        Assert.False(p.World.Prefs.HasKey(PrefKeys.FirstTimeInfo2.Key));
    }

    /// <summary>
    /// Of the three roles tried, only left saves the key; left and right take the companion hint
    /// with them, while up leaves it standing.
    /// </summary>
    [Theory]
    [InlineData(infographics3d.Left, true, true)]
    [InlineData(infographics3d.Right, false, true)]
    [InlineData(infographics3d.Up, false, false)]
    public void A_path_hint_shows_when_entered_and_goes_with_any_swipe(string role, bool saves, bool takesCompanion)
    {
        var p = Path(role, Store(swipe: true));
        p.World.Frames(2);
        Assert.False(p.Picture.ActiveSelf);
        CourseWorld.Enter(p.Hint, p.World.Body("Player"));
        p.World.Frames();
        Assert.True(p.Picture.ActiveSelf);
        // Checked before any swipe: the left hint saves its key when it is reached, not when it is
        // dismissed.
        Assert.Equal(saves, p.World.Prefs.HasKey(PrefKeys.FirstTimeInfo2.Key));
        // A tap is no gesture.
        p.Swipes.StopCharacter = true;
        p.World.Frames();
        Assert.False(p.Hint.Entity.IsDestroyed);

        // Down matches none of the three roles, which shows that the direction does not matter.
        SwipeManager.swipeDirection = Swipe.Down;
        p.World.Frames();
        Assert.True(p.Hint.Entity.IsDestroyed);
        Assert.False(p.Picture.ActiveSelf);
        Assert.Equal(takesCompanion, p.Companion.IsDestroyed);
    }

    [Fact]
    public void Path_hints_stay_away_once_the_left_hint_was_reached_and_with_joystick_controls()
    {
        // The first store has swipe controls and the saved key, the second joystick controls and
        // no key; either is enough to keep the picture hidden after the body has entered.
        foreach (var prefs in new[] { Store(swipe: true, PrefKeys.FirstTimeInfo2), Store(swipe: false) })
        {
            var p = Path(infographics3d.Up, prefs);
            CourseWorld.Enter(p.Hint, p.World.Body("Player"));
            p.World.Frames(3);
            Assert.False(p.Picture.ActiveSelf);
        }
    }
}
