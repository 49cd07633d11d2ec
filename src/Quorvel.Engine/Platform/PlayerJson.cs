using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;

namespace Quorvel.Engine.Platform;

/// <summary>
/// A JSON file of the player's own in the data folder, written by the game (the settings, the
/// games service's record, the time-trial records, the records server's account and queue) or by
/// the player (the remote switches). A file that is not a JSON object at all is damaged
/// (<see cref="InvalidDataException"/>, so that <see cref="KeptFile"/> keeps it aside and loads the
/// last good copy). A file the player edits is read forgivingly: a value of the wrong kind or out
/// of range keeps its default with a warning (<see cref="Bad"/>), so that one bad value costs only
/// itself; a file only the game writes is refused whole at the first fault (<see cref="Refuse"/>).
/// Either way the message names the file, the line and the field. Comments and trailing commas are allowed.
/// </summary>
public sealed class PlayerJson
{
    // The file's text, for the lines of its fields: found only when a message needs one.
    private readonly byte[] _utf8;
    private Dictionary<string, int>? _lines;
    private readonly EngineLog? _log;

    private PlayerJson(JsonObject root, string file, byte[] utf8, EngineLog? log)
    {
        Root = root;
        File = file;
        _utf8 = utf8;
        _log = log;
    }

    /// <summary>The file as a whole.</summary>
    public JsonObject Root { get; }
    /// <summary>The file's name in warnings.</summary>
    public string File { get; }

    /// <summary>Reads <paramref name="utf8"/>; a text that is not UTF-8, not JSON, not an object or names a field twice is a <see cref="InvalidDataException"/>.</summary>
    public static PlayerJson Parse(byte[] utf8, string file, EngineLog? log)
    {
        string text;
        try { text = new UTF8Encoding(false, true).GetString(utf8); }
        catch (DecoderFallbackException ex) { throw new InvalidDataException($"{file}: not UTF-8 text", ex); }
        JsonNode? node;
        try { node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException ex) { throw new InvalidDataException($"{file} line {(ex.LineNumber ?? 0) + 1}: not valid JSON", ex); }
        var root = node as JsonObject ?? throw new InvalidDataException($"{file}: the top level must be a JSON object");
        // The object builds its table of names when first read: a name given twice fails here, as a damaged file.
        try { _ = root.Count; }
        catch (ArgumentException ex) { throw new InvalidDataException($"{file}: a field is given twice", ex); }
        return new PlayerJson(root, file, utf8, log);
    }

    /// <summary>The line of the field at <paramref name="path"/> ("bindings.jump.keys"); 0 when it is not in the file.</summary>
    public int LineOf(string path) => (_lines ??= JsonLines.Of(_utf8)).TryGetValue(path, out int line) ? line : 0;

    /// <summary>Says that the field at <paramref name="path"/> is not used, why, and what stands instead.</summary>
    public void Bad(string path, string why, object kept) => _log?.Warning($"{At(path)}: '{path}' {why}; using {Said(kept)}");

    /// <summary>The error that refuses the whole file for the field at <paramref name="path"/> ("leaderboards.b[0].score"), which <paramref name="why"/> names.</summary>
    public InvalidDataException Refuse(string path, string why) => new($"{At(path)}: {why}");

    /// <summary>"file line N", or the file alone for a field it does not hold: where a message about <paramref name="path"/> points.</summary>
    public string At(string path)
    {
        int line = LineOf(path);
        return line > 0 ? $"{File} line {line.ToString(CultureInfo.InvariantCulture)}" : File;
    }

    /// <summary>A whole number of the field, within <paramref name="min"/> to <paramref name="max"/> and, when given, one of <paramref name="allowed"/>; otherwise <paramref name="current"/>.</summary>
    public int Int(JsonObject from, string path, int current, int min, int max, IReadOnlyList<int>? allowed = null)
    {
        if (from[Leaf(path)] is not JsonNode node) return current;
        if (node is not JsonValue v || !v.TryGetValue(out int n)) { Bad(path, $"is {Quote.Cut(node.ToJsonString())}, not a whole number", current); return current; }
        if (allowed != null && !allowed.Contains(n)) { Bad(path, $"is {n}, not one of {string.Join(", ", allowed)}", current); return current; }
        if (n < min || n > max) { Bad(path, $"is {n}, outside {min} to {max}", current); return current; }
        return n;
    }

    /// <summary>true or false of the field; otherwise <paramref name="current"/>.</summary>
    public bool Bool(JsonObject from, string path, bool current)
    {
        if (from[Leaf(path)] is not JsonNode node) return current;
        if (node is JsonValue v && v.TryGetValue(out bool b)) return b;
        Bad(path, $"is {Quote.Cut(node.ToJsonString())}, not true or false", current);
        return current;
    }

    /// <summary>A text of the field that is one of <paramref name="choices"/> (any text when none are given); otherwise <paramref name="current"/>.</summary>
    public string Text(JsonObject from, string path, string current, IReadOnlyList<string>? choices = null)
    {
        if (from[Leaf(path)] is not JsonNode node) return current;
        if (node is JsonValue v && v.TryGetValue(out string? s) && (choices == null || choices.Contains(s))) return s;
        Bad(path, choices == null ? $"is {Quote.Cut(node.ToJsonString())}, not a text" : $"is {Quote.Cut(node.ToJsonString())}, not one of {string.Join(", ", choices)}", current);
        return current;
    }

    /// <summary>The object of the field; null (and said, when it is there but not an object) otherwise.</summary>
    public JsonObject? Object(JsonObject from, string path, string kept)
    {
        if (from[Leaf(path)] is not JsonNode node) return null;
        if (node is JsonObject o) return o;
        Bad(path, "is not an object", kept);
        return null;
    }

    private static string Leaf(string path) => path[(path.LastIndexOf('.') + 1)..];

    private static string Said(object kept) => kept switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => kept.ToString() ?? "",
    };
}
