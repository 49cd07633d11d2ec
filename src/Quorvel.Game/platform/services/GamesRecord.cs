/*
 * Keeps a local store of scores and achievement progress in memory and turns it into JSON bytes
 * and back. Submissions go through AddScore and AddProgress, which change the dictionaries and
 * report whether to count it as a change; saving the result is left to the caller. Write
 * serialises the current state, and Read builds a fresh record from such bytes, checking each
 * field as it goes and throwing at the first bad one, so a caller never receives a half-filled
 * record. Both directions share one date pattern and the same field names, which must be changed
 * together.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Engine.Platform;

namespace Quorvel.Game.Platform.Services;

/// <summary>
/// What the local games service remembers: the player's name and, per leaderboard, the distinct
/// scores submitted (best first, up to <see cref="HistoryLimit"/>), per achievement its progress.
/// Its file is UTF-8 JSON; <see cref="Read"/> names the field that is wrong.
/// </summary>
public sealed class GamesRecord
{
    /// <summary>
    /// Write stores this number and Read accepts no other, so raising it makes existing files
    /// unreadable unless Read learns the old layout too.
    /// </summary>
    public const int Format = 1;
    /// <summary>The most scores a board keeps; the worst go first.</summary>
    public const int HistoryLimit = 50;

    /// <summary>
    /// Null means no name yet. Write then leaves the field out, because Read refuses a player field
    /// that is present but null.
    /// </summary>
    public string? Player { get; set; }
    /// <summary>
    /// AddScore relies on each list being in ascending order, so code that changes a list directly
    /// must keep it so.
    /// </summary>
    public Dictionary<string, List<GamesScore>> Boards { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, GamesProgress> Achievements { get; } = new(StringComparer.Ordinal);

    /// <summary>Adds a submission: a score the board holds already keeps its first date. True when the board changed.</summary>
    public bool AddScore(string board, long score, DateTime nowUtc)
    {
        if (!Boards.TryGetValue(board, out var list)) Boards[board] = list = new List<GamesScore>();
        if (list.Exists(s => s.Score == score)) return false;
        // Finds the first worse score, to insert before it: with 100 and 300 held, 200 goes in at
        // index 1, while 400 finds none (-1) and is appended.
        int at = list.FindIndex(s => s.Score > score);
        if (at < 0) list.Add(new GamesScore(score, nowUtc));
        else list.Insert(at, new GamesScore(score, nowUtc));
        // The list is ascending, so cutting from the end drops the slowest times.
        if (list.Count > HistoryLimit) list.RemoveRange(HistoryLimit, list.Count - HistoryLimit);
        return true;
    }

    /// <summary>Raises an achievement's progress (it never goes down; 100 unlocks it, with this date); true when it changed.</summary>
    public bool AddProgress(string achievement, double percent, DateTime nowUtc)
    {
        percent = Math.Clamp(percent, 0, 100);
        // A first report is stored even at 0 percent. After 100 nothing can be higher, as the
        // value is clamped, so the unlock date stays fixed.
        if (Achievements.TryGetValue(achievement, out var old) && percent <= old.Percent) return false;
        Achievements[achievement] = new GamesProgress(percent, percent >= 100 ? nowUtc : null);
        return true;
    }

    public byte[] Write()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            if (Player != null) w.WriteString("player", Player);
            w.WriteStartObject("leaderboards");
            // Sorting by key makes the output independent of the dictionary's order, so equal
            // content gives equal bytes.
            foreach (var board in Boards.OrderBy(b => b.Key, StringComparer.Ordinal))
            {
                w.WriteStartArray(board.Key);
                foreach (var s in board.Value)
                {
                    w.WriteStartObject();
                    w.WriteNumber("score", s.Score);
                    w.WriteString("submitted", Stamp(s.SubmittedUtc));
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteStartObject("achievements");
            foreach (var a in Achievements.OrderBy(a => a.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(a.Key);
                w.WriteNumber("percent", a.Value.Percent);
                if (a.Value.UnlockedUtc is DateTime at) w.WriteString("unlocked", Stamp(at));
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // The writer's block has ended by now, which flushes its buffer; reading the stream
        // earlier could miss the end of the JSON.
        return stream.ToArray();
    }

    /// <summary>
    /// Fractions of a second are dropped, so a date read back can be slightly earlier than the one
    /// held in memory.
    /// </summary>
    private static string Stamp(DateTime utc) => utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "games-service.json";

    /// <summary>Reads a file written by <see cref="Write"/>; anything else is an <see cref="InvalidDataException"/> naming the line and the field.</summary>

    public static GamesRecord Read(byte[] bytes)
    {
        var file = PlayerJson.Parse(bytes, FileName, null);
        var root = file.Root;
        if (root["format"] is not JsonValue format || !format.TryGetValue(out int f) || f != Format)
            throw file.Refuse("format", $"field 'format' must be {Format}");
        var record = new GamesRecord();
        // A missing player is fine and leaves the name null; a present one must pass
        // PlayerName.Clean, which also trims it.
        if (root.TryGetPropertyValue("player", out var player))
            record.Player = PlayerName.Clean(player is JsonValue p && p.TryGetValue(out string? name) ? name : null)
                ?? throw file.Refuse("player", "field 'player' must be a name of 1 to 20 characters");
        foreach (var (board, node) in Section(file, "leaderboards"))
        {
            string at = $"leaderboards.{board}";
            if (node is not JsonArray items) throw file.Refuse(at, $"leaderboard '{board}' must be a list");
            var list = new List<GamesScore>();
            for (int i = 0; i < items.Count; i++)
            {
                // People count from 1 and the path from 0: the first item is "entry 1" in the
                // message but ends in [0] in the path.
                string where = $"leaderboard '{board}' entry {i + 1}", entry = $"{at}[{i}]";
                if (items[i] is not JsonObject item || item["score"] is not JsonValue score || !score.TryGetValue(out long value) || value < 0)
                    throw file.Refuse(entry, $"{where}: field 'score' must be a whole number of at least 0");
                list.Add(new GamesScore(value, Date(file, item, entry, "submitted", where) ?? throw file.Refuse(entry, $"{where}: field 'submitted' is missing")));
            }
            // Restores the ascending order AddScore needs, in case the file lists its scores
            // differently.
            list.Sort((a, b) => a.Score.CompareTo(b.Score));
            record.Boards[board] = list;
        }
        foreach (var (name, node) in Section(file, "achievements"))
        {
            string where = $"achievement '{name}'", entry = $"achievements.{name}";
            // The range test is negated as a whole so that NaN, which fails both comparisons,
            // would be refused too.
            if (node is not JsonObject a || a["percent"] is not JsonValue p || !p.TryGetValue(out double percent) || !(percent >= 0 && percent <= 100))
                throw file.Refuse(entry, $"{where}: field 'percent' must be a number from 0 to 100");
            record.Achievements[name] = new GamesProgress(percent, Date(file, a, entry, "unlocked", where));
        }
        return record;
    }

    /// <summary>
    /// A missing section counts as empty, whereas one that is present but null or not an object is
    /// refused.
    /// </summary>
    private static IEnumerable<KeyValuePair<string, JsonNode?>> Section(PlayerJson file, string name)
    {
        if (!file.Root.TryGetPropertyValue(name, out var section)) return Array.Empty<KeyValuePair<string, JsonNode?>>();
        if (section is not JsonObject o) throw file.Refuse(name, $"field '{name}' must be an object");
        return o.ToArray();
    }

    /// <summary>
    /// Returns null only when the field is absent, leaving the caller to decide: "submitted" is
    /// required, "unlocked" is optional. A present but malformed date throws.
    /// </summary>
    private static DateTime? Date(PlayerJson file, JsonObject e, string entry, string field, string where)
    {
        if (!e.TryGetPropertyValue(field, out var v)) return null;
        // The quoted Z is matched as a plain letter and tells the parser no time zone, so
        // AssumeUniversal supplies UTC and AdjustToUniversal stops the result being converted to
        // local time.
        if (v is JsonValue s && s.TryGetValue(out string? text) && DateTime.TryParseExact(text, "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at))
            return at;
        throw file.Refuse($"{entry}.{field}", $"{where}: field '{field}' must be a UTC time such as 2026-12-24T03:10:00Z");
    }

    public override string ToString() => Encoding.UTF8.GetString(Write());
}
