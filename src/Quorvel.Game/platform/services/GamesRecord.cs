using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quorvel.Game.Platform.Services;

/// <summary>
/// What the local games service remembers: the player's name and, per leaderboard, the distinct
/// scores submitted (best first, up to <see cref="HistoryLimit"/>), per achievement its progress.
/// Its file is UTF-8 JSON; <see cref="Read"/> names the field that is wrong.
/// </summary>
public sealed class GamesRecord
{
    public const int Format = 1;
    /// <summary>The most scores a board keeps; the worst go first.</summary>
    public const int HistoryLimit = 50;

    public string? Player { get; set; }
    public Dictionary<string, List<GamesScore>> Boards { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, GamesProgress> Achievements { get; } = new(StringComparer.Ordinal);

    /// <summary>Adds a submission: a score the board holds already keeps its first date. True when the board changed.</summary>
    public bool AddScore(string board, long score, DateTime nowUtc)
    {
        if (!Boards.TryGetValue(board, out var list)) Boards[board] = list = new List<GamesScore>();
        if (list.Exists(s => s.Score == score)) return false;
        int at = list.FindIndex(s => s.Score > score);
        if (at < 0) list.Add(new GamesScore(score, nowUtc));
        else list.Insert(at, new GamesScore(score, nowUtc));
        if (list.Count > HistoryLimit) list.RemoveRange(HistoryLimit, list.Count - HistoryLimit);
        return true;
    }

    /// <summary>Raises an achievement's progress (it never goes down; 100 unlocks it, with this date); true when it changed.</summary>
    public bool AddProgress(string achievement, double percent, DateTime nowUtc)
    {
        percent = Math.Clamp(percent, 0, 100);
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
        return stream.ToArray();
    }

    private static string Stamp(DateTime utc) => utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>Reads a file written by <see cref="Write"/>; anything else is an <see cref="InvalidDataException"/> naming the field.</summary>
    public static GamesRecord Read(byte[] bytes)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException ex) { throw new InvalidDataException($"not valid JSON (line {ex.LineNumber + 1}): {ex.Message}", ex); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level must be a JSON object");
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out int f) || f != Format)
                throw new InvalidDataException($"field 'format' must be {Format}");
            var record = new GamesRecord();
            if (root.TryGetProperty("player", out var player))
                record.Player = PlayerName.Clean(player.ValueKind == JsonValueKind.String ? player.GetString() : null)
                    ?? throw new InvalidDataException("field 'player' must be a name of 1 to 20 characters");
            foreach (var board in Section(root, "leaderboards"))
            {
                if (board.Value.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"leaderboard '{board.Name}' must be a list");
                var list = new List<GamesScore>();
                int i = 0;
                foreach (var item in board.Value.EnumerateArray())
                {
                    string where = $"leaderboard '{board.Name}' entry {++i}";
                    if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("score", out var score) || !score.TryGetInt64(out long value) || value < 0)
                        throw new InvalidDataException($"{where}: field 'score' must be a whole number of at least 0");
                    list.Add(new GamesScore(value, Date(item, "submitted", where) ?? throw new InvalidDataException($"{where}: field 'submitted' is missing")));
                }
                list.Sort((a, b) => a.Score.CompareTo(b.Score));
                record.Boards[board.Name] = list;
            }
            foreach (var a in Section(root, "achievements"))
            {
                string where = $"achievement '{a.Name}'";
                if (a.Value.ValueKind != JsonValueKind.Object || !a.Value.TryGetProperty("percent", out var p) || !p.TryGetDouble(out double percent) || !(percent >= 0 && percent <= 100))
                    throw new InvalidDataException($"{where}: field 'percent' must be a number from 0 to 100");
                record.Achievements[a.Name] = new GamesProgress(percent, Date(a.Value, "unlocked", where));
            }
            return record;
        }
    }

    private static IEnumerable<JsonProperty> Section(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var section)) return Array.Empty<JsonProperty>();
        if (section.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"field '{name}' must be an object");
        return section.EnumerateObject().ToArray();
    }

    private static DateTime? Date(JsonElement e, string field, string where)
    {
        if (!e.TryGetProperty(field, out var v)) return null;
        if (v.ValueKind == JsonValueKind.String && DateTime.TryParseExact(v.GetString(), "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at))
            return at;
        throw new InvalidDataException($"{where}: field '{field}' must be a UTC time such as 2026-12-24T03:10:00Z");
    }

    public override string ToString() => Encoding.UTF8.GetString(Write());
}
