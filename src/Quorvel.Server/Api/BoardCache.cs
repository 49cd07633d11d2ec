using System.Collections.Concurrent;
using Quorvel.Server.Data;

namespace Quorvel.Server.Api;

/// <summary>
/// Board pages already read, by board, version, offset and size. The version is read from the
/// database on every request and changes in the same transaction as any change of the board's
/// rows or names, so a page found here is the page the database holds: processes sharing a
/// database never see another's stale page. Bounded: when full it starts again empty.
/// </summary>
public sealed class BoardCache
{
    private const int MaxPages = 4096;
    private readonly ConcurrentDictionary<(string Level, long Version, long Offset, int Limit), RecordsStore.BoardPage> _pages = new();

    public RecordsStore.BoardPage? Find(string level, BoardState state, long offset, int limit) =>
        _pages.TryGetValue((level, state.Version, offset, limit), out var page) ? page : null;

    public void Keep(string level, long offset, int limit, RecordsStore.BoardPage page)
    {
        if (_pages.Count >= MaxPages) _pages.Clear();
        _pages[(level, page.State.Version, offset, limit)] = page;
    }
}
