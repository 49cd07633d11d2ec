using System.Text;
using System.Text.Json;
using Quorvel.Engine.Core;
using Quorvel.Engine.Platform;

namespace Quorvel.Game.Platform.Language;

/// <summary>
/// Every text the player sees, by key, from one file per language under assets/lang: a flat JSON
/// object of "area.name": "text", one text a line, comments allowed. The base language's file
/// (zh.json) holds every key; another language's file may leave keys out, which then show in the
/// base language, but may not bring keys of its own. A key the game asks for and the file lacks
/// is an error at start-up that names the key (see <see cref="RequireUsedKeys"/>).
/// </summary>
public sealed class Texts
{
    public const string BaseLanguage = "zh";
    /// <summary>The languages with a file under assets/lang.</summary>
    public static readonly IReadOnlyList<string> Languages = new[] { "zh", "en" };

    private static readonly Lazy<Texts> DefaultTexts = new(() => Load(DefaultFolder, BaseLanguage));

    private readonly Dictionary<string, string> _texts;

    private Texts(string language, Dictionary<string, string> texts)
    {
        Language = language;
        _texts = texts;
    }

    public string Language { get; }
    /// <summary>The folder the texts were read from; null for texts built from strings.</summary>
    public string? Folder { get; private init; }

    /// <summary>The keys this language has a text for (its own or the base language's).</summary>
    public IEnumerable<string> Keys => _texts.Keys;

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "lang");

    public static string FileName(string language) => language + ".json";

    /// <summary>The base language from the game's own folder, read once.</summary>
    public static Texts Default
    {
        get => DefaultTexts.Value;
    }

    /// <summary>The texts the game installed in <paramref name="core"/>; the base language where none was.</summary>
    public static Texts Of(EngineCore core) => core.Services.Get<Texts>() ?? Default;

    /// <summary>The text of <paramref name="key"/>; a key without one is an error that names it.</summary>
    public string Get(string key) =>
        _texts.TryGetValue(key, out var text) ? text : throw new TextsException($"{FileName(Language)}: no text for the key '{key}'");

    /// <summary>The text of <paramref name="key"/> with its {0}, {1}… filled in.</summary>
    public string Format(string key, params object[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Get(key), args);

    public bool Has(string key) => _texts.ContainsKey(key);

    /// <summary>Fails, naming every key of <paramref name="keys"/> that has no text.</summary>
    public void Require(IEnumerable<string> keys)
    {
        var missing = keys.Where(k => !_texts.ContainsKey(k)).Distinct().Order(StringComparer.Ordinal).ToList();
        if (missing.Count > 0)
            throw new TextsException($"{FileName(BaseLanguage)}: no text for the key{(missing.Count > 1 ? "s" : "")} '{string.Join("', '", missing)}'");
    }

    /// <summary>Fails unless every key that the game's code asks for by name has a text.</summary>
    public void RequireUsedKeys() => Require(TextUsage.KeysUsed);

    /// <summary>Reads <paramref name="language"/> from <paramref name="folder"/>, over the base language.</summary>
    public static Texts Load(string folder, string language)
    {
        if (!Languages.Contains(language))
            throw new TextsException($"no language '{language}': the game has {string.Join(", ", Languages)}");
        var texts = Parse(Read(folder, BaseLanguage), null);
        if (language != BaseLanguage) texts = Parse(Read(folder, language), texts);
        return new Texts(language, texts) { Folder = folder };
    }

    /// <summary>Builds texts from file contents; for tests and tools. <paramref name="overJson"/> is a second language over the base.</summary>
    public static Texts FromJson(string baseJson, string? overJson = null, string language = BaseLanguage)
    {
        var texts = Parse(baseJson, FileName(BaseLanguage), null);
        if (overJson != null) texts = Parse(overJson, FileName(language), texts);
        return new Texts(language, texts);
    }

    private static DesignerFile Read(string folder, string language)
    {
        var path = Path.Combine(folder, FileName(language));
        try { return DesignerFile.Read(path, FileName(language)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new TextsException($"{FileName(language)}: cannot be read: {ex.Message}", ex);
        }
    }

    private static Dictionary<string, string> Parse(string json, string file, Dictionary<string, string>? under) =>
        Parse(DesignerFile.Of(json, file), under);

    /// <summary>
    /// Reads one file. With <paramref name="under"/> (the base language) every key must be one of
    /// its keys, and the result is the base with this file's texts over it.
    /// </summary>
    private static Dictionary<string, string> Parse(DesignerFile file, Dictionary<string, string>? under)
    {
        var texts = under == null ? new Dictionary<string, string>(StringComparer.Ordinal) : new Dictionary<string, string>(under, StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(file.Utf8, DesignerFile.ReaderOptions);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                throw new TextsException($"{file.Name}: the file must hold one JSON object of \"key\": \"text\"");
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                string at = file.At(file.LineAt(reader.TokenStartIndex));
                var key = reader.GetString()!;
                if (!reader.Read() || reader.TokenType != JsonTokenType.String)
                    throw new TextsException($"{at}: the value of '{key}' must be a text in quotes");
                if (key.Length == 0 || key.Any(char.IsWhiteSpace))
                    throw new TextsException($"{at}: the key '{key}' must be a word such as \"level.replay\"");
                if (!seen.Add(key)) throw new TextsException($"{at}: the key '{key}' appears twice");
                if (under != null && !under.ContainsKey(key))
                    throw new TextsException($"{at}: the key '{key}' is not in {FileName(BaseLanguage)}");
                texts[key] = reader.GetString()!;
            }
            if (reader.TokenType != JsonTokenType.EndObject) throw new TextsException($"{file.Name}: the object is not closed");
        }
        catch (JsonException ex)
        {
            throw new TextsException(file.NotJson(ex), ex);
        }
        return texts;
    }
}
