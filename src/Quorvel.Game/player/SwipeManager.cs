using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Game.Level;
using Quorvel.Game.Run;

namespace Quorvel.Game.Player;

/// <summary>
/// Turns the first touch into one swipe direction when it ends. The direction is class-wide and
/// stays visible until a frame with no touch at all. Touches that begin on the interface (the
/// jump button, the pause button) do not count as touches here.
/// </summary>
public sealed class SwipeManager : Component, IRestartable
{
    /// <summary>Half-width of the band around each axis that counts as straight.</summary>
    public const float StraightBand = 0.35f;

    public float minSwipeLength = 200f;
    public Vector2 firstPressPos;
    public Vector2 secondPressPos;
    public Vector2 currentSwipe;
    public static Swipe swipeDirection { get => RunState.Current.Part<SwipeState>().Direction; set => RunState.Current.Part<SwipeState>().Direction = value; }
    public bool StopCharacter;
    public bool itsTap;

    protected override void OnFrame() => DetectSwipe();

    public void Restart()
    {
        swipeDirection = Swipe.None;
        StopCharacter = false;
        itsTap = false;
        firstPressPos = secondPressPos = currentSwipe = Vector2.Zero;
    }

    public void DetectSwipe()
    {
        var input = Core.Input;
        int first = FirstFreeTouch(input);
        if (first < 0)
        {
            swipeDirection = Swipe.None;
            return;
        }
        var t = input.GetTouch(first);
        if (t.Phase == TouchPhase.Began)
        {
            firstPressPos = t.Position;
            itsTap = false;
        }
        // A moving, resting or cancelled touch decides nothing yet.
        if (t.Phase != TouchPhase.Ended) return;

        secondPressPos = t.Position;
        currentSwipe = secondPressPos - firstPressPos;
        if (currentSwipe.Length() < minSwipeLength)
        {
            swipeDirection = Swipe.None;
            StopCharacter = true;
            itsTap = true;
            return;
        }
        currentSwipe = Vector2.Normalize(currentSwipe);
        var d = Classify(currentSwipe);
        // A swipe down and sideways fits no rule: nothing changes.
        if (d == Swipe.None) return;
        swipeDirection = d;
        StopCharacter = false;
    }

    /// <summary>
    /// The first touch that did not begin on an on-screen button or panel: pressing the jump
    /// button is neither a swipe nor a tap that stops the character. -1 when there is none.
    /// </summary>
    private int FirstFreeTouch(InputState input)
    {
        var ui = Core.Ui;
        for (int i = 0; i < input.TouchCount; i++)
            if (!ui.IsTouchCaptured(input.GetTouch(i).Id)) return i;
        return -1;
    }

    /// <summary>The first matching rule for a normalised swipe; <see cref="Swipe.None"/> when none matches.</summary>
    public static Swipe Classify(Vector2 n)
    {
        bool straightX = n.X > -StraightBand && n.X < StraightBand;
        bool straightY = n.Y > -StraightBand && n.Y < StraightBand;
        if (n.Y > 0f && straightX) return Swipe.Up;
        if (n.Y < 0f && straightX) return Swipe.Down;
        if (n.X < 0f && straightY) return Swipe.Left;
        if (n.X > 0f && straightY) return Swipe.Right;
        if (n.Y > 0f && n.X < 0f) return Swipe.UpLeft;
        if (n.Y > 0f && n.X > 0f) return Swipe.UpRight;
        return Swipe.None;
    }
}
