using System.Globalization;
using System.Text;
using System.Text.Json;
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;

namespace Quorvel.Engine.Platform;

/// <summary>
/// A designer's JSON data file (the levels' catalogue, the menu's garden, the random maze, the
/// texts, the settings), read the one way every such file is read: a regular file of at most
/// <see cref="MaxFileBytes"/>, UTF-8, comments and trailing commas allowed, no list longer than
/// <see cref="MaxListItems"/>, and every error put as "file line N: entry problem". What the
/// entries mean is the reader's of that kind of file (a typed class, a table of fields, a map of
/// texts); where they stand is this one's.
/// </summary>
public sealed class DesignerFile
{
    /// <summary>The largest designer file read; the game's own are a few kilobytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;
    /// <summary>The longest list a designer file may hold (the game's own hold a dozen at most).</summary>
    public const int MaxListItems = 1024;

    /// <summary>How every designer file's JSON is read.</summary>
    public static readonly JsonReaderOptions ReaderOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    public static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 };

    private Dictionary<string, int>? _lines;

    private DesignerFile(string name, string text)
    {
        Name = name;
        Text = text;
        Utf8 = Encoding.UTF8.GetBytes(text);
    }

    /// <summary>The file's name as errors give it.</summary>
    public string Name { get; }
    public string Text { get; }
    public byte[] Utf8 { get; }

    /// <summary>
    /// Reads the file at <paramref name="path"/> (named <paramref name="name"/> in errors, its own
    /// file name by default). A missing file, one that is not a regular file or is too large throws
    /// the <see cref="IOException"/> of <see cref="InputFile.Read"/>.
    /// </summary>
    public static DesignerFile Read(string path, string? name = null) =>
        Of(new UTF8Encoding(false).GetString(InputFile.Read(path, MaxFileBytes, followLinks: true)), name ?? Path.GetFileName(path));

    /// <summary>A file's text as read (a byte-order mark at its start is not part of it).</summary>
    public static DesignerFile Of(string text, string name) => new(name, text.TrimStart('\uFEFF'));

    /// <summary>The 1-based line of an entry ("maze.width", "garden.hedges[2]"); 0 when the file does not hold it.</summary>
    public int LineOf(string entry) => (_lines ??= JsonLines.Of(Utf8)).TryGetValue(entry, out var line) ? line : 0;

    /// <summary>The whole table of lines, by entry.</summary>
    public Dictionary<string, int> Lines => _lines ??= JsonLines.Of(Utf8);

    /// <summary>"file line N" for an entry the file holds, the file alone otherwise.</summary>
    public string At(string entry) => At(LineOf(entry));

    /// <summary>"file line N", or the file alone for line 0.</summary>
    public string At(int line) => line > 0 ? $"{Name} line {line.ToString(CultureInfo.InvariantCulture)}" : Name;

    /// <summary>The 1-based line of a byte offset into the file.</summary>
    public int LineAt(long offset) => 1 + Utf8.AsSpan(0, (int)Math.Min(offset, Utf8.Length)).Count((byte)'\n');

    /// <summary>The message of text that is not JSON: "file line N: not valid JSON: …".</summary>
    public string NotJson(JsonException ex) => Quote.CutQuoted($"{At((int)(ex.LineNumber ?? 0) + 1)}: not valid JSON: {ex.Message}");

    /// <summary>
    /// Fails, through <paramref name="fail"/> and naming the line, on text that is not JSON and on a
    /// list at any depth that holds more than <see cref="MaxListItems"/> entries.
    /// </summary>
    public void Check(Func<string, Exception> fail)
    {
        var reader = new Utf8JsonReader(Utf8, ReaderOptions);
        var lists = new Stack<(int Depth, int Items)>();
        try
        {
            while (reader.Read())
            {
                var token = reader.TokenType;
                if (token is JsonTokenType.EndArray) { lists.Pop(); continue; }
                if (token is JsonTokenType.EndObject or JsonTokenType.PropertyName) continue;
                if (lists.Count > 0 && lists.Peek().Depth + 1 == reader.CurrentDepth)
                {
                    var (depth, items) = lists.Pop();
                    if (++items > MaxListItems) throw fail($"{At(LineAt(reader.TokenStartIndex))}: a list holds more than {MaxListItems} entries");
                    lists.Push((depth, items));
                }
                if (token is JsonTokenType.StartArray) lists.Push((reader.CurrentDepth, 0));
            }
        }
        catch (JsonException ex) { throw fail(NotJson(ex)); }
    }
}
