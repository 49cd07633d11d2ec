using System.Collections.Concurrent;

namespace Quorvel.Server.Data;

/// <summary>
/// Board pages and players' places already read, by board and version. A board's version
/// changes in the same transaction as any change of its rows or names, so what is found here for
/// a version is what the database held at that version. The version itself is read again once
/// it is older than <see cref="Fresh"/> (zero: on every read), and this process's own changes
/// forget it at once: another process's change shows here within that time. Bounded: when full it
/// starts again empty.
/// </summary>
public sealed class BoardCache
{
    private const int MaxEntries = 8192;
    private readonly ConcurrentDictionary<string, (BoardState State, long ReadAt)> _states = new();
    private readonly TimeProvider _time;

    public BoardCache(TimeProvider time, TimeSpan fresh)
    {
        _time = time;
        Fresh = fresh;
    }

    /// <summary>How long a board's version read from the database is trusted.</summary>
    public TimeSpan Fresh { get; }

    /// <summary>The board's state when it was read from the database less than <see cref="Fresh"/> ago.</summary>
    public BoardState? State(string level) =>
        Fresh > TimeSpan.Zero && _states.TryGetValue(level, out var kept) && _time.GetElapsedTime(kept.ReadAt) < Fresh ? kept.State : null;

    public void KeepState(string level, BoardState state)
    {
        if (Fresh <= TimeSpan.Zero) return;
        if (_states.Count >= MaxEntries) _states.Clear();
        _states[level] = (state, _time.GetTimestamp());
    }

    /// <summary>This process changed the board: its version is read again at the next read.</summary>
    public void Forget(string level) => _states.TryRemove(level, out _);

    /// <summary>This process changed boards it cannot name cheaply (a player's rename or deletion).</summary>
    public void ForgetAll() => _states.Clear();

    private readonly ConcurrentDictionary<(string Level, long Version, long Offset, int Limit), List<BoardRow>> _pages = new();
    private readonly ConcurrentDictionary<(string Level, long Version, string Player), long?> _places = new();

    public List<BoardRow>? Page(string level, long version, long offset, int limit) =>
        _pages.TryGetValue((level, version, offset, limit), out var rows) ? rows : null;

    public void KeepPage(string level, long version, long offset, int limit, List<BoardRow> rows)
    {
        if (_pages.Count >= MaxEntries) _pages.Clear();
        _pages[(level, version, offset, limit)] = rows;
    }

    private readonly ConcurrentDictionary<(string Level, long Version, long Offset, int Limit), byte[]> _answers = new();

    /// <summary>A page as it was answered to a reader without a token, already written out.</summary>
    public byte[]? Answer(string level, long version, long offset, int limit) =>
        _answers.TryGetValue((level, version, offset, limit), out var bytes) ? bytes : null;

    public byte[] KeepAnswer(string level, long version, long offset, int limit, byte[] answer)
    {
        if (_answers.Count >= MaxEntries) _answers.Clear();
        _answers[(level, version, offset, limit)] = answer;
        return answer;
    }

    public bool Place(string level, long version, string player, out long? place) => _places.TryGetValue((level, version, player), out place);

    public void KeepPlace(string level, long version, string player, long? place)
    {
        if (_places.Count >= MaxEntries) _places.Clear();
        _places[(level, version, player)] = place;
    }
}
