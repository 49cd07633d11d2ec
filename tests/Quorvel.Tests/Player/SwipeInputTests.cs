/*
 * Feeds touches and key presses into a PlayerWorld and checks how SwipeManager sorts them into
 * directions and taps. Boot creates the manager on its own entity, and the tests then drag or move
 * single pointers and step frames. The direction is a static field that goes back to None in the
 * first frame without a touch, so it has to be read straight after the gesture. StopCharacter and
 * itsTap belong to the instance and tell a tap from a swipe. The last tests add KeyboardSwipes,
 * which turns keys into touches for the same manager.
 */
using System.Numerics;
using Quorvel.Engine.Input;
using Quorvel.Game.Player;

namespace Quorvel.Tests.Player;

public class SwipeInputTests
{
    private static readonly Vector2 Start = new(640, 360);

    /// <summary>
    /// The callback catches the component while the scene is being built, which is why swipes can
    /// be returned as non-null. The one step lets the manager run a frame before any touch arrives.
    /// </summary>
    private static (PlayerWorld world, SwipeManager swipes) Boot(string scene = "level0")
    {
        SwipeManager? swipes = null;
        var world = new PlayerWorld(scene, s => swipes = s.CreateEntity("swipes").AddComponent<SwipeManager>());
        world.Step();
        return (world, swipes!);
    }

    /// <summary>
    /// The scaled rows are unit vectors times 300, as 0.34² + 0.9404² is about 1, so the factor is
    /// the share of the length that is held against 0.35. A sideways part of 102 in 300 is still
    /// Up, while 108 in 300 is already UpLeft or UpRight.
    /// </summary>
    public static TheoryData<float, float, Swipe> Gestures => new()
    {
        // Straight within the open band of ±0.35 around each axis.
        { 0f, 250f, Swipe.Up },
        { 0f, -250f, Swipe.Down },
        { -250f, 0f, Swipe.Left },
        { 250f, 0f, Swipe.Right },
        { 0.34f * 300f, 0.9404f * 300f, Swipe.Up },
        { -0.34f * 300f, -0.9404f * 300f, Swipe.Down },
        { -0.9404f * 300f, 0.34f * 300f, Swipe.Left },
        { 0.9404f * 300f, -0.34f * 300f, Swipe.Right },
        // Just outside the band: the upward diagonals.
        { -0.36f * 300f, 0.9330f * 300f, Swipe.UpLeft },
        { 0.36f * 300f, 0.9330f * 300f, Swipe.UpRight },
        { -0.9330f * 300f, 0.36f * 300f, Swipe.UpLeft },
        { 0.9330f * 300f, 0.36f * 300f, Swipe.UpRight },
        // Exactly the length threshold counts as a swipe.
        { 200f, 0f, Swipe.Right },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_finished_touch_is_classified_by_the_first_matching_rule(float dx, float dy, Swipe expected)
    {
        var (world, swipes) = Boot();
        world.Drag(Start, Start + new Vector2(dx, dy));
        Assert.Equal(expected, SwipeManager.swipeDirection);
        Assert.False(swipes.StopCharacter);
        Assert.False(swipes.itsTap);
        // Visible until the next frame that sees no touch at all.
        world.Step();
        Assert.Equal(Swipe.None, SwipeManager.swipeDirection);
    }

    /// <summary>
    /// The limit applies to the length of the whole drag, not to one axis: (-120, -150) is about
    /// 192 long and so stays a tap, just like 199.9 along one axis.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(199.9f, 0f)]
    [InlineData(-120f, -150f)]
    public void A_touch_shorter_than_the_minimum_is_a_tap_that_stops(float dx, float dy)
    {
        var (world, swipes) = Boot();
        // A real swipe goes first to show StopCharacter cleared, so the later true can only come
        // from the short touch.
        world.Drag(Start, Start + new Vector2(0, 250));
        Assert.False(swipes.StopCharacter);
        world.Step();
        world.Drag(Start, Start + new Vector2(dx, dy));
        Assert.Equal(Swipe.None, SwipeManager.swipeDirection);
        Assert.True(swipes.StopCharacter);
        Assert.True(swipes.itsTap);
    }

    /// <summary>
    /// All rows are about 300 long, so none is a tap, and each has both parts beyond 0.35, so none
    /// is straight. Only the upward diagonals have a direction, which leaves these without a match.
    /// </summary>
    [Theory]
    [InlineData(-0.6f, -0.8f)]
    [InlineData(0.6f, -0.8f)]
    [InlineData(-0.8f, -0.6f)]
    [InlineData(0.707f, -0.707f)]
    public void A_swipe_down_and_sideways_changes_nothing(float nx, float ny)
    {
        var (world, swipes) = Boot();
        // After a tap StopCharacter is set: the unmatched swipe must leave it so.
        world.Drag(Start, Start);
        world.Step();
        world.Drag(Start, Start + new Vector2(nx, ny) * 300f);
        Assert.Equal(Swipe.None, SwipeManager.swipeDirection);
        Assert.True(swipes.StopCharacter);
        // The two flags part here: the long drag is not a tap, yet StopCharacter keeps the value
        // the earlier tap gave it.
        Assert.False(swipes.itsTap);

        // And after a classified swipe it stays cleared.
        world.Step();
        world.Drag(Start, Start + new Vector2(300, 0));
        world.Step();
        world.Drag(Start, Start + new Vector2(nx, ny) * 300f);
        Assert.Equal(Swipe.None, SwipeManager.swipeDirection);
        Assert.False(swipes.StopCharacter);
    }

    [Fact]
    public void A_cancelled_touch_produces_no_direction()
    {
        var (world, swipes) = Boot();
        world.Input.PointerDown(0, Start);
        world.Step();
        world.Input.PointerMove(0, Start + new Vector2(0, 300));
        world.Step();
        // Lifting the finger here would give Up, as it has moved 300. Cancelling must count
        // neither as a swipe nor as a tap, so both flags stay false too.
        world.Input.PointerCancel(0);
        world.Step();
        Assert.Equal(Swipe.None, SwipeManager.swipeDirection);
        world.Step();
        Assert.Equal(Swipe.None, SwipeManager.swipeDirection);
        Assert.False(swipes.StopCharacter);
        Assert.False(swipes.itsTap);
    }

    [Fact]
    public void A_touch_that_begins_right_after_a_swipe_keeps_its_direction_until_it_ends()
    {
        var (world, swipes) = Boot();
        world.Drag(Start, Start + new Vector2(-300, 0));
        Assert.Equal(Swipe.Left, SwipeManager.swipeDirection);
        // The next finger goes down in the very next frame and rests.
        world.Input.PointerDown(0, Start);
        // There is a touch in each of these frames, so the reset that needs a touch-free frame
        // does not happen and Left stays readable.
        for (int i = 0; i < 5; i++)
        {
            world.Step();
            Assert.Equal(Swipe.Left, SwipeManager.swipeDirection);
        }
        // A touch is judged only when it ends, so a resting finger is not yet a tap.
        Assert.False(swipes.itsTap);
        world.Input.PointerUp(0);
        world.Step();
        // It ends as a tap.
        Assert.Equal(Swipe.None, SwipeManager.swipeDirection);
        Assert.True(swipes.StopCharacter);
    }

    [Fact]
    public void Only_the_first_touch_is_looked_at()
    {
        var (world, _) = Boot();
        world.Input.PointerDown(0, Start);
        world.Input.PointerDown(1, Start);
        world.Step();
        world.Input.PointerMove(1, Start + new Vector2(0, 400));
        world.Step();
        // The second finger completes a 400 long upward move and lifts while the first is still
        // down. It must leave no trace, and the first finger's own move to the right is classified
        // afterwards.
        world.Input.PointerUp(1);
        world.Step();
        Assert.Equal(Swipe.None, SwipeManager.swipeDirection);
        world.Input.PointerMove(0, Start + new Vector2(400, 0));
        world.Step();
        world.Input.PointerUp(0);
        world.Step();
        Assert.Equal(Swipe.Right, SwipeManager.swipeDirection);
    }

    /// <summary>
    /// Each row holds the key, the direction it should lead to, and whether it makes a tap instead.
    /// Tap rows carry None, as a tap has no direction.
    /// </summary>
    public static TheoryData<Key, Swipe, bool> KeySwipes => new()
    {
        { Key.Up, Swipe.Up, false },
        { Key.Down, Swipe.Down, false },
        { Key.Left, Swipe.Left, false },
        { Key.Right, Swipe.Right, false },
        { Key.Q, Swipe.UpLeft, false },
        { Key.E, Swipe.UpRight, false },
        { Key.X, Swipe.None, true },
        { Key.Enter, Swipe.None, true },
    };

    [Theory]
    [MemberData(nameof(KeySwipes))]
    public void Keys_make_gestures_that_the_swipe_input_classifies(Key key, Swipe expected, bool tap)
    {
        SwipeManager? swipes = null;
        var world = new PlayerWorld("level0", s =>
        {
            var e = s.CreateEntity("swipes");
            swipes = e.AddComponent<SwipeManager>();
            // The manager has to be created before this line, because the callback hands that same
            // instance to the keyboard component.
            e.AddComponent<KeyboardSwipes>(k => k.swipeManager = swipes);
        });
        world.Step();
        world.Input.TapKey(key);
        var seen = new List<Swipe>();
        // The key's gesture plays out over several frames and its direction is soon reset, so
        // every frame is sampled instead of only the last.
        for (int i = 0; i < 6; i++)
        {
            world.Step();
            seen.Add(SwipeManager.swipeDirection);
        }
        Assert.Equal(tap, swipes!.itsTap);
        // Distinct folds repeated frames together, so it does not matter how long the direction
        // lasts, but a second direction on the way would fail the test.
        if (!tap) Assert.Equal(new[] { expected }, seen.Where(d => d != Swipe.None).Distinct());
        else Assert.True(swipes.StopCharacter);
    }

    [Fact]
    public void Keys_make_no_gestures_while_the_swipe_input_is_off()
    {
        SwipeManager? swipes = null;
        var world = new PlayerWorld("level0", s =>
        {
            var e = s.CreateEntity("swipes");
            swipes = e.AddComponent<SwipeManager>();
            e.AddComponent<KeyboardSwipes>(k => k.swipeManager = swipes);
        });
        // Switched off before the first step, so the manager is already disabled when the key is
        // tapped.
        swipes!.Enabled = false;
        world.Step();
        world.Input.TapKey(Key.Up);
        world.Step(5);
        Assert.Equal(0, world.Core.Input.TouchCount);
    }
}
