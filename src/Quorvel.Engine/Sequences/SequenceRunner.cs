/*
 * Steps iterators that yield a Wait to say when they want to go on. Start runs a sequence up to
 * its first yield at once and keeps it only if it has not ended; Resume then advances those whose
 * wait is over, once per call. Ending a sequence normally just sets IsFinished, and Compact drops
 * it after the loop in Resume, so the list keeps its indexes meanwhile.
 */
using Quorvel.Engine.Core;

namespace Quorvel.Engine.Sequences;

/// <summary>Keeps the running sequences and resumes them at their points of the frame.</summary>
public sealed class SequenceRunner
{
    private readonly EngineCore _core;
    private readonly List<Sequence> _running = new();

    internal SequenceRunner(EngineCore core) => _core = core;

    public int Count => _running.Count;

    internal Sequence Start(Component owner, IEnumerator<Wait?> steps)
    {
        var s = new Sequence(owner, steps);
        Advance(s);
        if (!s.IsFinished) _running.Add(s);
        return s;
    }

    internal void StopAllOf(Component owner)
    {
        foreach (var s in _running) if (s.Owner == owner) s.IsFinished = true;
    }

    internal void StopAllOfEntity(Entity e)
    {
        foreach (var s in _running) if (s.Owner.Entity == e) s.IsFinished = true;
    }

    internal void StopAll()
    {
        foreach (var s in _running) s.IsFinished = true;
        _running.Clear();
    }

    /// <summary>Resumes the sequences whose wait is over; <paramref name="endOfFrame"/> picks the end-of-frame point.</summary>
    internal void Resume(bool endOfFrame)
    {
        // Taken before the loop, so a sequence started by one resumed here is appended past the
        // count and first looked at in the next call.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _running[i];
            if (s.IsFinished || s.Owner.Destroyed || s.Owner.Entity.IsDestroyed) { s.IsFinished = true; continue; }
            // An inactive entity holds its sequences without ending them; ResumeAt stays put, so a
            // timed wait can run out meanwhile.
            if (!s.Owner.Entity.ActiveInHierarchy) continue;
            if (IsReady(s, endOfFrame)) Advance(s);
        }
        Compact();
    }

    private bool IsReady(Sequence s, bool endOfFrame)
    {
        var w = s.Current;
        if (w == null) return !endOfFrame;
        switch (w.Kind)
        {
            case WaitKind.EndOfFrame: return endOfFrame;
            case WaitKind.NextFrame: return !endOfFrame;
            case WaitKind.Seconds: return !endOfFrame && _core.Clock.TimeDouble >= s.ResumeAt;
            case WaitKind.RealSeconds: return !endOfFrame && _core.Clock.RealTime >= s.ResumeAt;
            case WaitKind.Until: return !endOfFrame && Check(s, ((WaitUntil)w).Condition);
            case WaitKind.Pending: return !endOfFrame && ((WaitPending)w).Pending.IsDone;
            default: return true;
        }
    }

    /// <summary>
    /// A condition that throws ends its sequence, so it is logged once rather than in each frame.
    /// </summary>
    private bool Check(Sequence s, Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception ex)
        {
            _core.Log.Exception(s.Owner, "sequence condition", ex);
            s.IsFinished = true;
            return false;
        }
    }

    private void Advance(Sequence s)
    {
        try
        {
            if (!s.Steps.MoveNext()) { s.IsFinished = true; return; }
        }
        catch (Exception ex)
        {
            _core.Log.Exception(s.Owner, "sequence", ex);
            s.IsFinished = true;
            return;
        }
        s.Current = s.Steps.Current;
        // The time is absolute and counts from the actual resume: Seconds(0.5) yielded at 10.0
        // gives 10.5, but if resumed at 10.52 the next gives 11.02.
        if (s.Current is WaitSeconds ws) s.ResumeAt = _core.Clock.TimeDouble + ws.Duration;
        else if (s.Current is WaitRealSeconds wr) s.ResumeAt = _core.Clock.RealTime + wr.Duration;
    }

    /// <summary>
    /// Keeps the order: with the middle of three finished, the third moves to slot 1 and the tail
    /// is cut.
    /// </summary>
    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var s = _running[r];
            if (!s.IsFinished) _running[w++] = s;
        }
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
    }
}
