using Quorvel.Engine.Replay;

namespace Quorvel.Game.Platform.Services;

/// <summary>
/// The records server as the game sees it: the player's account, the upload of proven best runs
/// (queued on disk, sent in the background), the world boards, the records' replays and the shared
/// levels. Every call returns at once; answers come later, on the main thread. Nothing the server
/// says is trusted: sizes are capped and files are checked as local ones are.
/// </summary>
public interface IRecordsService
{
    /// <summary>The name the server knows the player by, once signed in.</summary>
    string? PlayerName { get; }

    bool SignedIn { get; }

    /// <summary>Registers the player (once; the token is kept in the data folder) and answers with null or the reason it failed.</summary>
    void SignIn(Action<string?> answer);

    /// <summary>Queues a proven best run for upload; the ticket follows it to its world rank or refusal.</summary>
    UploadTicket Upload(string level, int milliseconds, byte[] replay);

    /// <summary>The ticket of a run queued this launch or before, or null.</summary>
    UploadTicket? TicketFor(string level, int milliseconds);

    /// <summary>Runs waiting to be sent or checked.</summary>
    int PendingUploads { get; }

    /// <summary>A page of a world board: from <paramref name="offset"/>, or round the player's own row.</summary>
    void Board(string level, int offset, int limit, bool aroundMe, Action<BoardPage?, string?> answer);

    /// <summary>The replay of an accepted run, from the cache or the server, checked as a local file is and belonging to <paramref name="level"/>.</summary>
    void Replay(string runId, string level, Action<ReplayRun?, string?> answer);

    /// <summary>Publishes a level file with its author's replay; answers with the level's content hash.</summary>
    void PublishLevel(string levelText, byte[] authorReplay, Action<string?, string?> answer);

    /// <summary>A page of the shared levels, newest first or most played first.</summary>
    void SharedLevels(bool mostPlayed, int offset, int limit, Action<SharedLevelsPage?, string?> answer);

    /// <summary>A shared level's file text (its hash checked against the content) and its author's replay.</summary>
    void DownloadLevel(string hash, Action<SharedLevelFiles?, string?> answer);
}

/// <summary>Where one uploaded run has got to.</summary>
public enum UploadState
{
    Queued,
    Sent,
    Accepted,
    Refused,
}

/// <summary>One run on its way to the server. Changed on the main thread only.</summary>
public sealed class UploadTicket
{
    public UploadTicket(string level, int milliseconds)
    {
        Level = level;
        Milliseconds = milliseconds;
    }

    public string Level { get; }
    public int Milliseconds { get; }
    public UploadState State { get; internal set; }
    public string? RunId { get; internal set; }
    /// <summary>The world rank once accepted.</summary>
    public int? Rank { get; internal set; }
    /// <summary>Why the server refused it, as it said (shown as text).</summary>
    public string? Reason { get; internal set; }
    /// <summary>Set while the server cannot be reached and the run waits for a retry.</summary>
    public bool Offline { get; internal set; }
    /// <summary>Set while the run waits for the player to choose a name (nothing is sent before).</summary>
    public bool NeedsName { get; internal set; }

    public event Action<UploadTicket>? Changed;

    internal void Raise() => Changed?.Invoke(this);
}

/// <summary>One row of a world board.</summary>
public sealed record BoardRow(int Rank, string Player, string PlayerId, int Milliseconds, string RunId, string Date, bool Me);

/// <summary>A page of a world board.</summary>
public sealed record BoardPage(string Level, int Total, int Offset, IReadOnlyList<BoardRow> Rows);

/// <summary>One shared level in the server's list.</summary>
public sealed record SharedLevel(string Hash, string Title, string Author, int Plays, string Date, int? AuthorMilliseconds);

public sealed record SharedLevelsPage(int Total, IReadOnlyList<SharedLevel> Levels);

/// <summary>A downloaded shared level: its file text and its author's replay bytes.</summary>
public sealed record SharedLevelFiles(string Hash, string LevelText, byte[] AuthorReplay);
