namespace Quorvel.Engine.Sequences;

/// <summary>
/// What a timed sequence yields to wait for. Yielding null waits for the next frame. A wait holds
/// no state of the sequence that yields it, so one kept in a field may be yielded again and again
/// (a check every few seconds that allocates nothing).
/// </summary>
public abstract class Wait
{
    internal abstract WaitKind Kind { get; }

    public static readonly Wait NextFrame = new WaitNextFrame();
    public static readonly Wait EndOfFrame = new WaitEndOfFrame();

    public static Wait Seconds(float seconds) => new WaitSeconds(seconds);
    public static Wait RealSeconds(float seconds) => new WaitRealSeconds(seconds);
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
    public static Wait For(IPending pending) => new WaitPending(pending);
}

internal enum WaitKind
{
    NextFrame,
    EndOfFrame,
    Seconds,
    RealSeconds,
    Until,
    Pending,
}

/// <summary>Anything that completes later, such as a web download or a scene load.</summary>
public interface IPending
{
    bool IsDone { get; }
}
