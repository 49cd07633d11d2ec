using System.Collections.Concurrent;

namespace Quorvel.Server.Data;

/// <summary>
/// Board pages and players' places already read, by board and version. The version is read
/// from the database on every request and changes in the same transaction as any change of the
/// board's rows or names, so what is found here is what the database holds at that version:
/// processes sharing a database never see another's stale page. Bounded: when full it starts
/// again empty.
/// </summary>
public sealed class BoardCache
{
    private const int MaxEntries = 8192;
    private readonly ConcurrentDictionary<(string Level, long Version, long Offset, int Limit), List<BoardRow>> _pages = new();
    private readonly ConcurrentDictionary<(string Level, long Version, string Player), long?> _places = new();

    public List<BoardRow>? Page(string level, long version, long offset, int limit) =>
        _pages.TryGetValue((level, version, offset, limit), out var rows) ? rows : null;

    public void KeepPage(string level, long version, long offset, int limit, List<BoardRow> rows)
    {
        if (_pages.Count >= MaxEntries) _pages.Clear();
        _pages[(level, version, offset, limit)] = rows;
    }

    public bool Place(string level, long version, string player, out long? place) => _places.TryGetValue((level, version, player), out place);

    public void KeepPlace(string level, long version, string player, long? place)
    {
        if (_places.Count >= MaxEntries) _places.Clear();
        _places[(level, version, player)] = place;
    }
}
