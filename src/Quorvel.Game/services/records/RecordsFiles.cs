/*
 * Turns the two JSON files of the records service into objects and back: the player's account and
 * the queue of runs to upload. Both pairs of Write and Read work on bytes alone; loading, saving
 * and locking belong to RecordsService. Each Write stamps format 1 and each Read refuses any other
 * number, so a change of layout must touch both sides. A bad field makes Read throw what
 * file.Refuse builds for its place. UploadEntry is the mutable state of one run, of which the
 * queue file keeps a part.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Engine.Platform;
using Quorvel.Engine.Replay;
using Quorvel.Engine.Storage;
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
        // Utf8JsonWriter holds bytes back until it is flushed, and its Dispose does that: reading
        // the stream inside the using block could give a cut file.
        return stream.ToArray();
    }

    public static RecordsAccount Read(byte[] bytes)
    {
        // The token is a secret: no message about the file quotes a value of it.
        var file = PlayerJson.Parse(bytes, FileName, null);
        var r = file.Root;
        // A missing field, a number such as 42 or an empty text is refused; nothing is converted
        // or filled in.
        string Field(string name) => r[name] is JsonValue v && v.TryGetValue(out string? s) && s.Length > 0
            ? s : throw file.Refuse(name, $"field '{name}' must be a text");
        if (r["format"] is not JsonValue f || !f.TryGetValue(out int format) || format != 1) throw file.Refuse("format", "field 'format' must be 1");
        return new RecordsAccount(Field("server"), Field("id"), Field("name"), Field("token"));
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
    /// <summary>
    /// Null until the server has taken the run. RecordsService.Step goes by it: null means send the
    /// replay, an id means ask how its check goes.
    /// </summary>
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

    /// <summary>
    /// The two final states. A done run is skipped by the worker, is not counted as pending, and is
    /// the only kind that DoneKept trims.
    /// </summary>
    public bool Done => State is UploadState.Accepted or UploadState.Refused;
}

/// <summary>The queue of best runs to upload, kept in <c>records/uploads.json</c>; the replays are in <c>records/uploads/</c>.</summary>
public static class UploadQueueFile
{
    public const string FileName = "uploads.json";
    public const string ReplayFolder = "uploads";
    /// <summary>Finished uploads kept for their end-panel line; the oldest go first.</summary>
    public const int DoneKept = 50;

    /// <summary>
    /// Null fields are left out. Failures, NextTryUtc and Told are not written, so after a restart
    /// a waiting run is due at once.
    /// </summary>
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
        var file = PlayerJson.Parse(bytes, FileName, null);
        var root = file.Root;
        if (root["format"] is not JsonValue f || !f.TryGetValue(out int format) || format != 1) throw file.Refuse("format", "field 'format' must be 1");
        if (root["runs"] is not JsonArray runs) throw file.Refuse("runs", "field 'runs' must be a list");
        var list = new List<UploadEntry>();
        // Messages count from one and paths from zero: the third run is 'run 3' at 'runs[2]'. One
        // bad run refuses the whole file.
        for (int i = 1; i <= runs.Count; i++)
        {
            string at = $"runs[{i - 1}]";
            if (runs[i - 1] is not JsonObject r) throw file.Refuse(at, $"run {i} must be an object");
            // Points at the field when it is there, or at the run's object when the field is
            // missing and has no place of its own.
            string Where(string name) => r.ContainsKey(name) ? $"{at}.{name}" : at;
            string Text(string name) => r[name] is JsonValue v && v.TryGetValue(out string? s) ? s : throw file.Refuse(Where(name), $"run {i}: field '{name}' must be a text");
            string level = Text("level"), name = Text("file");
            if (!RecordsAnswers.IsLevel(level)) throw file.Refuse(Where("level"), $"run {i}: field 'level' is not a level name");
            // The name is joined to the upload folder, read and later deleted, so it must not lead
            // out of that folder: '../account.json' fails, as GetFileName gives 'account.json'.
            if (name.Length == 0 || name != Path.GetFileName(name) || name.Contains("..")) throw file.Refuse(Where("file"), $"run {i}: field 'file' must be a plain file name");
            if (r["timeMs"] is not JsonValue t || !t.TryGetValue(out int ms) || ms < 0) throw file.Refuse(Where("timeMs"), $"run {i}: field 'timeMs' must be a whole number of at least 0");
            // TryParse also takes numbers written as text, so '99' would pass as a state without
            // the IsDefined test.
            if (!Enum.TryParse<UploadState>(Text("state"), ignoreCase: true, out var state) || !Enum.IsDefined(state)) throw file.Refuse(Where("state"), $"run {i}: field 'state' is not a state");
            // An absent runId, or one that is no text, counts as not sent; a text must be an id,
            // since it becomes part of a request path.
            string? runId = r["runId"] is JsonValue idv && idv.TryGetValue(out string? id) ? id : null;
            if (runId != null && !RecordsAnswers.IsId(runId)) throw file.Refuse(Where("runId"), $"run {i}: field 'runId' is not an id");
            list.Add(new UploadEntry
            {
                Level = level,
                Milliseconds = ms,
                File = name,
                State = state,
                RunId = runId,
                Rank = r["rank"] is JsonValue rk && rk.TryGetValue(out int rank) ? rank : null,
                Reason = r["reason"] is JsonValue rs && rs.TryGetValue(out string? reason) ? RecordsAnswers.Shown(reason) : null,
            });
        }
        return list;
    }

    /// <summary>
    /// Level and time name the file, the same pair that keys the tickets: 'harbor' with 61500 gives
    /// 'harbor-61500' and the extension.
    /// </summary>
    public static string ReplayName(string level, int milliseconds) => $"{level}-{milliseconds}{ReplayFile.Extension}";

    public static string Describe(IEnumerable<UploadEntry> entries) => Encoding.UTF8.GetString(Write(entries));
}
