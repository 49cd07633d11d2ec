namespace Quorvel.Game.Level;

/// <summary>
/// The texts of the courses and the volcano endings, read once from assets/texts/courses.txt
/// (key = text, one a line). A missing file or key is a <see cref="LevelFileException"/> that
/// names the file and the key.
/// </summary>
public static class CourseTexts
{
    public const string FileName = "courses.txt";

    private static readonly Lazy<IReadOnlyDictionary<string, string>> All = new(Load);

    public static string Get(string key) =>
        All.Value.TryGetValue(key, out var text) ? text : throw new LevelFileException(FileName, 0, $"there is no text '{key}'");

    public static bool Has(string key) => All.Value.ContainsKey(key);

    private static IReadOnlyDictionary<string, string> Load()
    {
        var folder = LevelFiles.FindFolder("texts") ?? throw new LevelFileException(FileName, 0, "the folder assets/texts is missing");
        var path = Path.Combine(folder, FileName);
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(FileName, 0, $"cannot be read: {ex.Message}");
        }
        return Parse(lines);
    }

    public static IReadOnlyDictionary<string, string> Parse(IReadOnlyList<string> lines)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith(';')) continue;
            int eq = line.IndexOf('=');
            if (eq <= 0) throw new LevelFileException(FileName, i + 1, $"expected 'key = text', found '{line}'");
            var key = line[..eq].Trim();
            if (!texts.TryAdd(key, line[(eq + 1)..].Trim())) throw new LevelFileException(FileName, i + 1, $"text '{key}' appears twice");
        }
        return texts;
    }
}
