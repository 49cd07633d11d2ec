namespace Quorvel.Server.Data;

// Rows as the queries read them; the column names are the properties' names in snake case.

/// <summary>A registered player.</summary>
public sealed class PlayerRow
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
}

/// <summary>A run and its outcome.</summary>
public sealed class RunRow
{
    public string Id { get; set; } = "";
    public string PlayerId { get; set; } = "";
    public string Level { get; set; } = "";
    public string Kind { get; set; } = "";
    public string Status { get; set; } = "";
    public string? Reason { get; set; }
    public int? TimeMs { get; set; }
    public bool Best { get; set; }
    public long SubmittedMs { get; set; }
    public long? VerifiedMs { get; set; }
}

/// <summary>A run taken from the queue by a worker, with its replay.</summary>
public sealed class ClaimedRun
{
    public string Id { get; set; } = "";
    public string PlayerId { get; set; } = "";
    public string Level { get; set; } = "";
    public string Kind { get; set; } = "";
    public byte[] Replay { get; set; } = [];
}

/// <summary>One row of a board; <see cref="Rank"/> is filled in from its place.</summary>
public sealed class BoardRow
{
    public long Rank { get; set; }
    public string Player { get; set; } = "";
    public string PlayerId { get; set; } = "";
    public int TimeMs { get; set; }
    public string RunId { get; set; } = "";
    public long AchievedMs { get; set; }
}

/// <summary>A player's best on one level.</summary>
public sealed class RecordRow
{
    public string Level { get; set; } = "";
    public int TimeMs { get; set; }
    public string RunId { get; set; } = "";
    public long AchievedMs { get; set; }
    public long Rank { get; set; }
}

/// <summary>A user level listed for every player.</summary>
public sealed class LevelRow
{
    public string Hash { get; set; } = "";
    public string Title { get; set; } = "";
    public string Author { get; set; } = "";
    public long Plays { get; set; }
    public long CreatedMs { get; set; }
    public int? AuthorTimeMs { get; set; }
}

/// <summary>A board's count of players and its version, which changes with every change of its rows.</summary>
public readonly record struct BoardState(long Total, long Version);

/// <summary>The statuses of a run.</summary>
public static class RunStatus
{
    public const string Queued = "queued";
    public const string Verifying = "verifying";
    public const string Accepted = "accepted";
    public const string Refused = "refused";
}

/// <summary>What a run is for: a board, or the author's proof that a user level can be finished.</summary>
public static class RunKind
{
    public const string Board = "run";
    public const string LevelAuthor = "level";
}
