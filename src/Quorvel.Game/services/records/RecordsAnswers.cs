/*
 * Turns the JSON bytes of a records server's answer into tuples, pages and rows, or throws
 * RecordsException. Each reader passes its body to Parse, which hands back a document whose root
 * is an object, then draws fields through Text, Int and OptionalInt, which check kind and range.
 * Identifiers must then match a pattern and come back unchanged, while display texts are cleaned
 * by Shown or ShownName instead of being refused. Results are plain strings and numbers taken out
 * before the document is disposed, so they outlive it. No state is kept between calls, so the
 * readers can be used in any order.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Platform.Services;

namespace Quorvel.Game.Services.Records;

/// <summary>
/// Reads the records server's JSON answers. Nothing in them is trusted: a field of the wrong kind,
/// a number out of range or an id of strange characters refuses the whole answer
/// (<see cref="RecordsException"/>), and every text meant for the screen is made plain
/// (<see cref="Shown"/>).
/// </summary>
public static partial class RecordsAnswers
{
    /// <summary>The most rows a board page may hold, as the server's limit.</summary>
    public const int MaxRows = 100;
    /// <summary>A time longer than a day is no time of this game.</summary>
    public const int MaxMilliseconds = 24 * 60 * 60 * 1000;
    private const int MaxShownLength = 60;

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex IdPattern();

    /// <summary>
    /// Shorter than a content hash and without the hyphen that ids may have. A 64-digit hash is
    /// over the limit of 40, which is why IsLevel tests for a hash separately.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_]{1,40}$")]
    private static partial Regex ScenePattern();

    /// <summary>True for an id the game will put in an address or a file name.</summary>
    public static bool IsId(string? id) => id != null && IdPattern().IsMatch(id);

    /// <summary>True for a user level's content hash: 64 lowercase hex digits.</summary>
    public static bool IsHash(string? hash) => GhostKey.IsHash(hash);

    /// <summary>True for a board's level: a scene name or a content hash.</summary>
    public static bool IsLevel(string? level) => level != null && (ScenePattern().IsMatch(level) || IsHash(level));

    /// <summary>
    /// A text from the server as the screen shows it: no control or direction-changing characters,
    /// spaces at the ends trimmed, at most <paramref name="max"/> characters as the reader sees them.
    /// </summary>
    public static string Shown(string? text, int max = MaxShownLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        // Only a starting capacity: one visible character can take several chars, and the builder
        // grows if four each are not enough.
        var sb = new StringBuilder(Math.Min(text.Length, max * 4));
        foreach (var ch in text)
        {
            // IsControl does not cover the line and paragraph separators or the direction marks,
            // so they are listed by code. A direction override left in a name could reorder the
            // text drawn beside it. Dropped characters leave no space: "a", newline, "b" becomes
            // "ab".
            if (char.IsControl(ch) || ch is '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069') or '\u200E' or '\u200F' or '\u061C') continue;
            sb.Append(ch);
        }
        // Trimming comes after the filter, because removing a mark can leave a space at the end of
        // the text.
        var clean = sb.ToString().Trim();
        // Counts text elements, not chars, so a letter with its combining accent counts as one and
        // the cut never splits a surrogate pair. A text that is too long becomes its first max
        // elements followed by the ellipsis.
        var info = new StringInfo(clean);
        return info.LengthInTextElements <= max ? clean : info.SubstringByTextElements(0, max) + "…";
    }

    /// <summary>A player's name as the boards show it.</summary>
    public static string ShownName(string? name)
    {
        var shown = Shown(name, Platform.Services.PlayerName.MaxLength);
        // A name made only of spaces or removed characters comes out empty; the question mark
        // keeps its row from looking blank.
        return shown.Length == 0 ? "?" : shown;
    }

    public static (string Id, string Name, string Token) Player(byte[] body)
    {
        using var doc = Parse(body);
        var root = doc.RootElement;
        string id = Text(root, "id");
        string token = Text(root, "token");
        if (!IsId(id)) throw new RecordsException("the player's id has characters the game does not use");
        // Accepts only the characters from '!' to '~', so spaces, control characters and
        // everything beyond ASCII are refused. The token is returned exactly as received, since
        // cleaning it would change its value.
        if (token.Length is < 8 or > 512 || token.Any(c => c <= ' ' || c > '~')) throw new RecordsException("the token is not one the game can send back");
        return (id, ShownName(Text(root, "name")), token);
    }

    /// <summary>The id of a run the server took: <c>{"id","status":"queued"}</c>.</summary>
    public static string Queued(byte[] body, string field = "id")
    {
        using var doc = Parse(body);
        string id = Text(doc.RootElement, field);
        // The field name also picks the rule: "hash" demands a content hash, any other name an
        // ordinary id.
        if (!(field == "hash" ? IsHash(id) : IsId(id))) throw new RecordsException($"field '{field}' is not an id the game uses");
        return id;
    }

    /// <summary>Why the server refused something: its "reason" or "error", as plain text.</summary>
    public static string Refusal(byte[] body, int status)
    {
        // This reader doesn't pass on a RecordsException: a body that isn't a JSON object, such as
        // an HTML error page, ends in the status text, for example "HTTP 502".
        try
        {
            using var doc = Parse(body);
            var root = doc.RootElement;
            // "reason" wins over "error", but only if something is left after cleaning: an empty
            // reason with the error "too fast" gives "too fast".
            foreach (var field in new[] { "reason", "error" })
                if (root.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String && Shown(v.GetString()) is { Length: > 0 } text)
                    return text;
        }
        catch (RecordsException) { }
        return "HTTP " + status.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A run's state: <c>{"id","status","reason"?,"level","timeMs"?,"rank"?}</c>.</summary>
    public static (string Status, string? Reason, int? Rank, int? Milliseconds) Run(byte[] body)
    {
        using var doc = Parse(body);
        var root = doc.RootElement;
        string status = Text(root, "status");
        if (status is not ("queued" or "verifying" or "accepted" or "refused")) throw new RecordsException($"field 'status' has the unknown value '{Shown(status, 20)}'");
        // Unlike the numbers below, a reason of the wrong kind counts as absent and does not
        // refuse the answer.
        string? reason = root.TryGetProperty("reason", out var r) && r.ValueKind == JsonValueKind.String ? Shown(r.GetString()) : null;
        int? rank = OptionalInt(root, "rank", 1, int.MaxValue);
        int? ms = OptionalInt(root, "timeMs", 0, MaxMilliseconds);
        // Only an accepted run must have a rank; in the other states it may be null, and the time
        // may be null in every state.
        if (status == "accepted" && rank == null) throw new RecordsException("an accepted run came without its rank");
        return (status, reason, rank, ms);
    }

    public static BoardPage Board(byte[] body, string level, int offset)
    {
        using var doc = Parse(body);
        var root = doc.RootElement;
        // Compared with the level the caller asked for, so rows of another board can't be shown
        // under this one.
        if (Text(root, "level") != level) throw new RecordsException("the board answered for another level");
        int total = Int(root, "total", 0, int.MaxValue);
        if (!root.TryGetProperty("rows", out var rows) || rows.ValueKind != JsonValueKind.Array) throw new RecordsException("field 'rows' must be a list");
        if (rows.GetArrayLength() > MaxRows) throw new RecordsException($"a board page holds at most {MaxRows} rows");
        var list = new List<BoardRow>(rows.GetArrayLength());
        int i = 0;
        foreach (var row in rows.EnumerateArray())
        {
            i++;
            if (row.ValueKind != JsonValueKind.Object) throw new RecordsException($"row {i} is not an object");
            string runId = Text(row, "runId");
            string playerId = Text(row, "playerId");
            if (!IsId(runId) || !IsId(playerId)) throw new RecordsException($"row {i} has an id the game does not use");
            // Optional: anything but a literal true, a missing field included, means the row is
            // not the player's own.
            bool me = row.TryGetProperty("me", out var m) && m.ValueKind == JsonValueKind.True;
            list.Add(new BoardRow(Int(row, "rank", 1, int.MaxValue), ShownName(Text(row, "player")), playerId,
                Int(row, "timeMs", 0, MaxMilliseconds), runId, Shown(Text(row, "date"), 30), me));
        }
        // The first row's rank decides where the page starts: a first rank of 21 gives offset 20,
        // whatever was asked for. An empty page has no rank to go by and keeps the caller's
        // offset.
        return new BoardPage(level, total, list.Count > 0 ? list[0].Rank - 1 : offset, list);
    }

    public static SharedLevelsPage Levels(byte[] body)
    {
        using var doc = Parse(body);
        var root = doc.RootElement;
        int total = Int(root, "total", 0, int.MaxValue);
        if (!root.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Array) throw new RecordsException("field 'levels' must be a list");
        if (levels.GetArrayLength() > MaxRows) throw new RecordsException($"a page holds at most {MaxRows} levels");
        var list = new List<SharedLevel>();
        foreach (var l in levels.EnumerateArray())
        {
            if (l.ValueKind != JsonValueKind.Object) throw new RecordsException("a level of the list is not an object");
            string hash = Text(l, "hash");
            // One bad entry refuses the whole page; entries are not skipped one by one.
            if (!IsHash(hash)) throw new RecordsException("a level of the list has a hash that is not 64 hex digits");
            list.Add(new SharedLevel(hash, Shown(Text(l, "title")), ShownName(Text(l, "author")), Int(l, "plays", 0, int.MaxValue),
                Shown(Text(l, "date"), 30), OptionalInt(l, "authorTimeMs", 0, MaxMilliseconds)));
        }
        return new SharedLevelsPage(total, list);
    }

    public static (string Level, int Milliseconds, string RunId, int? Rank)[] Records(byte[] body)
    {
        using var doc = Parse(body);
        if (!doc.RootElement.TryGetProperty("records", out var records) || records.ValueKind != JsonValueKind.Array) throw new RecordsException("field 'records' must be a list");
        var list = new List<(string, int, string, int?)>();
        foreach (var r in records.EnumerateArray())
        {
            if (r.ValueKind != JsonValueKind.Object) throw new RecordsException("a record is not an object");
            string level = Text(r, "level"), run = Text(r, "runId");
            if (!IsLevel(level) || !IsId(run)) throw new RecordsException("a record names a level or a run the game does not use");
            list.Add((level, Int(r, "timeMs", 0, MaxMilliseconds), run, OptionalInt(r, "rank", 1, int.MaxValue)));
            // Checked after adding, so 1000 records pass and the 1001st refuses the answer.
            if (list.Count > 1000) throw new RecordsException("too many records");
        }
        return list.ToArray();
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it.
    /// </summary>
    private static JsonDocument Parse(byte[] body)
    {
        try
        {
            // A board answer nests three deep (object, list, row), so six leaves room; deeper
            // nesting raises a JsonException, which is translated below.
            var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 6 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                // The caller never receives this document, so it has to be released here.
                doc.Dispose();
                throw new RecordsException("the answer is not a JSON object");
            }
            return doc;
        }
        catch (JsonException ex) { throw new RecordsException($"the answer is not valid JSON (line {ex.LineNumber + 1})"); }
        catch (ArgumentException) { throw new RecordsException("the answer is not valid JSON"); }
    }

    /// <summary>
    /// A missing field, a null and another kind all throw, but an empty text passes. The element
    /// must already be known to be an object, as TryGetProperty throws on other kinds; hence the
    /// kind checks in the loops.
    /// </summary>
    private static string Text(JsonElement e, string field) =>
        e.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? ""
        : throw new RecordsException($"field '{field}' must be a text");

    /// <summary>
    /// An explicit null is reported as missing too, because OptionalInt gives null for both.
    /// </summary>
    private static int Int(JsonElement e, string field, int min, int max) =>
        OptionalInt(e, field, min, max) ?? throw new RecordsException($"field '{field}' is missing");

    private static int? OptionalInt(JsonElement e, string field, int min, int max)
    {
        if (!e.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        // Reading as a long lets 3000000000 fail the range test rather than overflow; a fraction
        // such as 1.5 fails TryGetInt64.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long n) || n < min || n > max)
            throw new RecordsException($"field '{field}' must be a whole number from {min} to {max}");
        // The cast loses nothing, since both bounds are ints.
        return (int)n;
    }
}
