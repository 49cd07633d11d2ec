using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Engine.Core;
using Quorvel.Engine.Platform;
using Quorvel.Engine.Storage;

namespace Quorvel.Game.Level.Trials;

/// <summary>
/// The time trials' own records beside the best-time keys: the best time of today's maze, per day,
/// and each level's best segments (the time from one checkpoint to the next, over all its runs).
/// Kept in "trials.json" in the data folder:
/// <c>{"format":1,"daily":{"2026-12-24":{"seed":N,"ms":N}},"segments":{"level0":[N,…]}}</c>;
/// a file without "segments" (as older games wrote) reads with none.
/// </summary>
public sealed class TrialRecords
{
    public const string FileName = "trials.json";
    public const int Format = 1;

    private readonly Dictionary<DateOnly, (int Seed, int Milliseconds)> _daily = new();
    private readonly Dictionary<string, int[]> _segments = new(StringComparer.Ordinal);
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
            var kept = KeptFile.Load(records._path, Parse, log, "time-trial records");
            if (kept != null)
            {
                foreach (var (day, best) in kept.Daily) records._daily[day] = best;
                foreach (var (level, segments) in kept.Segments) records._segments[level] = segments;
            }
        }
        return records;
    }

    public (int Seed, int Milliseconds)? DailyBest(DateOnly day) => _daily.TryGetValue(day, out var best) ? best : null;

    /// <summary>Keeps a finish of the day's maze when it beats the day's best; true when it did.</summary>
    public bool RecordDaily(DateOnly day, int seed, int milliseconds)
    {
        if (milliseconds <= 0) return false;
        if (_daily.TryGetValue(day, out var best) && best.Milliseconds <= milliseconds) return false;
        _daily[day] = (seed, milliseconds);
        Save();
        return true;
    }

    /// <summary>The level's best segments so far (-1 where none is known); empty when it has none.</summary>
    public ReadOnlySpan<int> BestSegments(string sceneName) => _segments.TryGetValue(sceneName, out var s) ? s : default;

    /// <summary>The sum of the level's best segments, or null while one of them is unknown.</summary>
    public int? SumOfBest(string sceneName)
    {
        var segments = BestSegments(sceneName);
        if (segments.Length == 0) return null;
        int sum = 0;
        foreach (int ms in segments)
        {
            if (ms <= 0) return null;
            sum += ms;
        }
        return sum;
    }

    /// <summary>
    /// Keeps the segments of a finished run where they beat the best ones; the run's checkpoints
    /// are <paramref name="splits"/> (-1 for one missed) and its finish <paramref name="finish"/>.
    /// A course of another length than the kept one starts the bests afresh. True when one improved.
    /// </summary>
    public bool RecordSegments(string sceneName, ReadOnlySpan<int> splits, int finish)
    {
        if (finish <= 0) return false;
        var segments = Splits.Segments(splits, finish);
        if (!_segments.TryGetValue(sceneName, out var best) || best.Length != segments.Length)
        {
            best = new int[segments.Length];
            Array.Fill(best, -1);
            _segments[sceneName] = best;
        }
        bool better = false;
        for (int i = 0; i < segments.Length; i++)
        {
            if (segments[i] <= 0 || (best[i] > 0 && best[i] <= segments[i])) continue;
            best[i] = segments[i];
            better = true;
        }
        if (better) Save();
        return better;
    }

    private void Save()
    {
        if (_path == null) return;
        var daily = new JsonObject();
        foreach (var (day, best) in _daily.OrderBy(kv => kv.Key))
            daily[day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)] = new JsonObject { ["seed"] = best.Seed, ["ms"] = best.Milliseconds };
        var segments = new JsonObject();
        foreach (var (level, best) in _segments.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            segments[level] = new JsonArray(best.Select(ms => (JsonNode?)JsonValue.Create(ms)).ToArray());
        var root = new JsonObject { ["format"] = Format, ["daily"] = daily, ["segments"] = segments };
        try { KeptFile.Save(_path, System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }))); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"time-trial records: cannot save {_path}: {ex.Message}");
        }
    }

    internal sealed record Kept(Dictionary<DateOnly, (int, int)> Daily, Dictionary<string, int[]> Segments);

    internal static Kept Parse(byte[] bytes)
    {
        var file = PlayerJson.Parse(bytes, FileName, null);
        var root = file.Root;
        if (root["format"] is not JsonValue format || !format.TryGetValue(out int f) || f != Format) throw file.Refuse("format", $"it is not format {Format}");
        var result = new Dictionary<DateOnly, (int, int)>();
        if (root["daily"] is not JsonObject daily) throw file.Refuse("daily", "'daily' is missing");
        foreach (var (key, node) in daily)
        {
            string at = $"daily.{key}";
            if (!DateOnly.TryParseExact(key, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                throw file.Refuse(at, $"'{key}' is not a date");
            if (node is not JsonObject best) throw file.Refuse(at, $"daily '{key}' is not an object");
            int seed = Whole(file, best, $"{at}.seed") ?? throw file.Refuse(at, $"daily '{key}' has no seed");
            int ms = Whole(file, best, $"{at}.ms") ?? throw file.Refuse(at, $"daily '{key}' has no time");
            if (ms <= 0) throw file.Refuse($"{at}.ms", $"daily '{key}' has the time {ms}");
            result[day] = (seed, ms);
        }
        var segments = new Dictionary<string, int[]>(StringComparer.Ordinal);
        if (root["segments"] is JsonObject levels)
            foreach (var (level, node) in levels)
            {
                string at = $"segments.{level}";
                if (node is not JsonArray list || list.Count > GhostFile.MaxSplits + 1) throw file.Refuse(at, $"segments '{level}' is not a list of times");
                segments[level] = list.Select((n, i) => n is JsonValue v && v.TryGetValue(out int ms) ? ms
                    : throw file.Refuse($"{at}[{i}]", $"segments '{level}' holds {(n == null ? "a null" : "something other than a time")}")).ToArray();
            }
        else if (root["segments"] != null) throw file.Refuse("segments", "'segments' is not an object");
        return new Kept(result, segments);
    }

    // A whole number of the entry; null when it is missing, and the file refused when it is something else.
    private static int? Whole(PlayerJson file, JsonObject from, string path)
    {
        var node = from[path[(path.LastIndexOf('.') + 1)..]];
        if (node == null) return null;
        return node is JsonValue v && v.TryGetValue(out int n) ? n : throw file.Refuse(path, $"'{path}' is not a whole number");
    }
}
