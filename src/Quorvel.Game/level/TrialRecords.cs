/*
 * Holds the best finish of each day's maze in memory and mirrors it to a JSON file. Open creates
 * the object and fills it from disk through KeptFile.Load, handing it Parse to turn the bytes into
 * entries. From then on the dictionary leads: DailyBest reads it, and RecordDaily changes it and
 * has Save write the whole file again. With no folder there is no path, and the records last only
 * as long as the object.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Engine;

namespace Quorvel.Game.Level;

/// <summary>
/// The time trials' own records beside the best-time keys: the best time of today's maze, per day.
/// Kept in "trials.json" in the data folder: <c>{"format":1,"daily":{"2026-12-24":{"seed":N,"ms":N}}}</c>.
/// </summary>
public sealed class TrialRecords
{
    public const string FileName = "trials.json";
    /// <summary>
    /// Parse accepts this number alone, so raising it makes it refuse files written under the old
    /// one.
    /// </summary>
    public const int Format = 1;

    private readonly Dictionary<DateOnly, (int Seed, int Milliseconds)> _daily = new();
    private readonly string? _path;
    private readonly EngineLog? _log;

    private TrialRecords(string? path, EngineLog? log)
    {
        _path = path;
        _log = log;
    }

    /// <summary>The records in <paramref name="folder"/>; a damaged file is kept aside and its last good copy used.</summary>
    public static TrialRecords Open(string? folder, EngineLog? log)
    {
        var records = new TrialRecords(folder == null ? null : Path.Combine(folder, FileName), log);
        if (records._path != null)
        {
            var daily = KeptFile.Load(records._path, Parse, log, "time-trial records");
            if (daily != null) foreach (var (day, best) in daily) records._daily[day] = best;
        }
        return records;
    }

    public (int Seed, int Milliseconds)? DailyBest(DateOnly day) => _daily.TryGetValue(day, out var best) ? best : null;

    /// <summary>Keeps a finish of the day's maze when it beats the day's best; true when it did.</summary>
    public bool RecordDaily(DateOnly day, int seed, int milliseconds)
    {
        if (milliseconds <= 0) return false;
        // An equal time does not replace the record: against a best of 61200 ms, 61200 returns
        // false and 61199 is kept.
        if (_daily.TryGetValue(day, out var best) && best.Milliseconds <= milliseconds) return false;
        _daily[day] = (seed, milliseconds);
        Save();
        return true;
    }

    private void Save()
    {
        if (_path == null) return;
        var daily = new JsonObject();
        foreach (var (day, best) in _daily.OrderBy(kv => kv.Key))
            daily[day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)] = new JsonObject { ["seed"] = best.Seed, ["ms"] = best.Milliseconds };
        var root = new JsonObject { ["format"] = Format, ["daily"] = daily };
        // A failed write is only logged: the new best stays in memory, RecordDaily still returns
        // true, and the next record writes the full set again.
        try { KeptFile.Save(_path, System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }))); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"time-trial records: cannot save {_path}: {ex.Message}");
        }
    }

    /// <summary>
    /// All or nothing: one bad entry throws, so a half-read set never reaches the dictionary, from
    /// where the next Save would write it over the file.
    /// </summary>
    internal static Dictionary<DateOnly, (int, int)> Parse(byte[] bytes)
    {
        // This decoder throws on invalid UTF-8 instead of putting in replacement characters.
        var root = JsonNode.Parse(new System.Text.UTF8Encoding(false, true).GetString(bytes)) as JsonObject
            ?? throw new FormatException("it is not a JSON object");
        // A missing format gives null, which also differs from Format and is refused.
        if (root["format"]?.GetValue<int>() != Format) throw new FormatException($"it is not format {Format}");
        var result = new Dictionary<DateOnly, (int, int)>();
        if (root["daily"] is not JsonObject daily) throw new FormatException("'daily' is missing");
        foreach (var (key, node) in daily)
        {
            if (!DateOnly.TryParseExact(key, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                throw new FormatException($"'{key}' is not a date");
            if (node is not JsonObject best) throw new FormatException($"daily '{key}' is not an object");
            int seed = best["seed"]?.GetValue<int>() ?? throw new FormatException($"daily '{key}' has no seed");
            int ms = best["ms"]?.GetValue<int>() ?? throw new FormatException($"daily '{key}' has no time");
            if (ms <= 0) throw new FormatException($"daily '{key}' has the time {ms}");
            result[day] = (seed, ms);
        }
        return result;
    }
}
