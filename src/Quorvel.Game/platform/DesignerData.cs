using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorvel.Game.Platform;

/// <summary>
/// Reads a designer's JSON data file (comments and trailing commas allowed) into its settings
/// class. A misspelt entry is an error, not a silent default; a partial entry changes only what
/// it names. Every problem comes back as an <see cref="InvalidDataException"/> naming the file.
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
        Converters = { new JsonStringEnumConverter() },
    };

    public static T Load<T>(string path, Action<T, string> check) where T : class
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{Path.GetFileName(path)} cannot be read: {ex.Message}", ex);
        }
        return Parse(text, Path.GetFileName(path), check);
    }

    public static T Parse<T>(string json, string fileName, Action<T, string> check) where T : class
    {
        T? data;
        try { data = JsonSerializer.Deserialize<T>(json, Options); }
        catch (JsonException ex) { throw new InvalidDataException($"{fileName}: {ex.Message}", ex); }
        if (data == null) throw new InvalidDataException($"{fileName}: the file holds no settings");
        check(data, fileName);
        return data;
    }
}
