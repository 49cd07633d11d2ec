using System.Text.Json;
using System.Text.Json.Serialization;
using Quorvel.Engine.Platform;

namespace Quorvel.Game.Platform.Data;

/// <summary>
/// Reads a designer's JSON data file (a <see cref="DesignerFile"/>: comments and trailing commas
/// allowed, its size and lists bounded) into its settings class. A misspelt entry is an error, not a silent default; a partial entry changes only what
/// it names; null stands for no section or value. Every problem comes back as an
/// <see cref="InvalidDataException"/> naming the file, the line and the entry.
/// </summary>
public static class DesignerData
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        PreferredObjectCreationHandling = JsonObjectCreationHandling.Populate,
        // A section or a text given as null is refused where it is written, not met later as a crash.
        RespectNullableAnnotations = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The largest designer file read; the game's own are a few kilobytes.</summary>
    public const int MaxFileBytes = DesignerFile.MaxFileBytes;

    public static T Load<T>(string path, Action<T, DataCheck> check) where T : class
    {
        DesignerFile file;
        try { file = DesignerFile.Read(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{Path.GetFileName(path)} cannot be read: {ex.Message}", ex);
        }
        return Parse(file, check);
    }

    /// <summary>The longest list a designer file may hold (the game's own hold a dozen at most).</summary>
    public const int MaxListItems = DesignerFile.MaxListItems;

    public static T Parse<T>(string json, string fileName, Action<T, DataCheck> check) where T : class =>
        Parse(DesignerFile.Of(json, fileName), check);

    private static T Parse<T>(DesignerFile file, Action<T, DataCheck> check) where T : class
    {
        string fileName = file.Name;
        file.Check(message => new InvalidDataException(message));
        T? data;
        try { data = JsonSerializer.Deserialize<T>(file.Text, Options); }
        catch (JsonException ex) { throw new InvalidDataException(Quorvel.Engine.Core.Quote.CutQuoted(Describe(fileName, ex)), ex); }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            throw new InvalidDataException(Quorvel.Engine.Core.Quote.CutQuoted($"{fileName}: {ex.Message}"), ex);
        }
        if (data == null) throw new InvalidDataException($"{fileName}: the file holds null instead of its settings");
        check(data, new DataCheck(fileName, file.Lines));
        return data;
    }

    // "level_random.json line 4: maze must not be null ..." from the reader's own words.
    private static string Describe(string fileName, JsonException ex)
    {
        var where = ex.LineNumber is long line ? $"{fileName} line {line + 1}" : fileName;
        var entry = ex.Path is { Length: > 2 } p && p.StartsWith("$.", StringComparison.Ordinal) ? p[2..] : null;
        var message = ex.Message;
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        if (message.Contains("doesn't allow setting null", StringComparison.Ordinal))
            message = "must not be null: give it a value, or leave the entry out for its default";
        else if (message.StartsWith("The JSON value could not be converted to ", StringComparison.Ordinal))
            message = $"has the wrong kind of value (expected {TypeName(message["The JSON value could not be converted to ".Length..].TrimEnd('.'))})";
        return entry != null ? $"{where}: {entry} {message}" : $"{where}: {message}";
    }

    private static string TypeName(string clr) => clr switch
    {
        "System.Int32" => "a whole number",
        "System.Single" or "System.Double" => "a number",
        "System.String" => "a text",
        "System.Boolean" => "true or false",
        _ when clr.EndsWith("[]", StringComparison.Ordinal) => "a list",
        _ when clr.StartsWith("System.Nullable", StringComparison.Ordinal) => "a whole number or null",
        _ => "an entry of the form the file's other entries show (" + clr[(clr.LastIndexOf('.') + 1)..].TrimEnd(']') + ")",
    };
}
