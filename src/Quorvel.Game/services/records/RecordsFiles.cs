using System.Text;
using System.Text.Json;
using Quorvel.Engine.Replay;
using Quorvel.Game.Platform.Services;

namespace Quorvel.Game.Services.Records;

/// <summary>The player's account on the records server, kept in <c>records/account.json</c>.</summary>
public sealed record RecordsAccount(string Server, string Id, string Name, string Token)
{
    public const string FileName = "account.json";

    public byte[] Write()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", 1);
            w.WriteString("server", Server);
            w.WriteString("id", Id);
            w.WriteString("name", Name);
            w.WriteString("token", Token);
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    public static RecordsAccount Read(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var r = doc.RootElement;
            string Field(string name) => r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s
                ? s : throw new InvalidDataException($"field '{name}' must be a text");
            if (!r.TryGetProperty("format", out var f) || !f.TryGetInt32(out int format) || format != 1) throw new InvalidDataException("field 'format' must be 1");
            return new RecordsAccount(Field("server"), Field("id"), Field("name"), Field("token"));
        }
        catch (JsonException ex) { throw new InvalidDataException($"not valid JSON (line {ex.LineNumber + 1})"); }
    }

    // The token is a secret: it never goes into a log line or the trace, so neither does the record.
    public override string ToString() => $"account '{Name}' ({Id}) on {Server}";
}

/// <summary>One run of the upload queue; its replay lives beside the queue's file.</summary>
public sealed class UploadEntry
{
    public string Level { get; init; } = "";
    public int Milliseconds { get; init; }
    public string File { get; init; } = "";
    public string? RunId { get; set; }
    public UploadState State { get; set; }
    public int? Rank { get; set; }
    public string? Reason { get; set; }
    /// <summary>Failed tries in a row (not kept on disk): the next waits longer.</summary>
    public int Failures { get; set; }
    /// <summary>When it may be tried again (not kept on disk).</summary>
    public DateTime NextTryUtc { get; set; }
    /// <summary>What the main thread last heard of it (not kept on disk).</summary>
    public (UploadState State, bool Offline, bool NoName)? Told { get; set; }

    public bool Done => State is UploadState.Accepted or UploadState.Refused;
}

/// <summary>The queue of best runs to upload, kept in <c>records/uploads.json</c>; the replays are in <c>records/uploads/</c>.</summary>
public static class UploadQueueFile
{
    public const string FileName = "uploads.json";
    public const string ReplayFolder = "uploads";
    /// <summary>Finished uploads kept for their end-panel line; the oldest go first.</summary>
    public const int DoneKept = 50;

    public static byte[] Write(IEnumerable<UploadEntry> entries)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", 1);
            w.WriteStartArray("runs");
            foreach (var e in entries)
            {
                w.WriteStartObject();
                w.WriteString("level", e.Level);
                w.WriteNumber("timeMs", e.Milliseconds);
                w.WriteString("file", e.File);
                w.WriteString("state", e.State.ToString().ToLowerInvariant());
                if (e.RunId != null) w.WriteString("runId", e.RunId);
                if (e.Rank is int rank) w.WriteNumber("rank", rank);
                if (e.Reason != null) w.WriteString("reason", e.Reason);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    public static List<UploadEntry> Read(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (!root.TryGetProperty("format", out var f) || !f.TryGetInt32(out int format) || format != 1) throw new InvalidDataException("field 'format' must be 1");
            if (!root.TryGetProperty("runs", out var runs) || runs.ValueKind != JsonValueKind.Array) throw new InvalidDataException("field 'runs' must be a list");
            var list = new List<UploadEntry>();
            int i = 0;
            foreach (var r in runs.EnumerateArray())
            {
                i++;
                string Text(string name) => r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new InvalidDataException($"run {i}: field '{name}' must be a text");
                string level = Text("level"), file = Text("file");
                if (!RecordsAnswers.IsLevel(level)) throw new InvalidDataException($"run {i}: field 'level' is not a level name");
                if (file.Length == 0 || file != Path.GetFileName(file) || file.Contains("..")) throw new InvalidDataException($"run {i}: field 'file' must be a plain file name");
                if (!r.TryGetProperty("timeMs", out var t) || !t.TryGetInt32(out int ms) || ms < 0) throw new InvalidDataException($"run {i}: field 'timeMs' must be a whole number of at least 0");
                if (!Enum.TryParse<UploadState>(Text("state"), ignoreCase: true, out var state) || !Enum.IsDefined(state)) throw new InvalidDataException($"run {i}: field 'state' is not a state");
                string? runId = r.TryGetProperty("runId", out var id) && id.ValueKind == JsonValueKind.String ? id.GetString() : null;
                if (runId != null && !RecordsAnswers.IsId(runId)) throw new InvalidDataException($"run {i}: field 'runId' is not an id");
                list.Add(new UploadEntry
                {
                    Level = level,
                    Milliseconds = ms,
                    File = file,
                    State = state,
                    RunId = runId,
                    Rank = r.TryGetProperty("rank", out var rk) && rk.TryGetInt32(out int rank) ? rank : null,
                    Reason = r.TryGetProperty("reason", out var rs) && rs.ValueKind == JsonValueKind.String ? RecordsAnswers.Shown(rs.GetString()) : null,
                });
            }
            return list;
        }
        catch (JsonException ex) { throw new InvalidDataException($"not valid JSON (line {ex.LineNumber + 1})"); }
    }

    public static string ReplayName(string level, int milliseconds) => $"{level}-{milliseconds}{ReplayFile.Extension}";

    public static string Describe(IEnumerable<UploadEntry> entries) => Encoding.UTF8.GetString(Write(entries));
}
