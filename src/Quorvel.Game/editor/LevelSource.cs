namespace Quorvel.Game.Editor;

/// <summary>
/// A level file as lines in sections, exactly as it was written: the editor reads its values
/// from here and writes every line it did not change back as it found it, comments included.
/// Nothing is checked here; the level reader checks the text the editor writes.
/// </summary>
public sealed class LevelSource
{
    public static readonly string[] SectionOrder = { "level", "theme", "materials", "legend", "markers", "grid" };

    /// <summary>The sections in file order; the first has no name when lines come before any header.</summary>
    public List<SourceSection> Sections { get; } = new();

    public SourceSection? Find(string name) => Sections.FirstOrDefault(s => s.Name == name);

    /// <summary>An empty file: no sections.</summary>
    public static LevelSource Empty() => new();

    public static LevelSource Parse(string text)
    {
        var source = new LevelSource();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        int count = lines.Length;
        // A final newline ends the last line; it does not start an empty one.
        if (count > 0 && lines[^1].Length == 0) count--;
        SourceSection? current = null;
        for (int i = 0; i < count; i++)
        {
            string raw = lines[i];
            string trimmed = raw.Trim();
            if (trimmed.StartsWith('[') && trimmed.EndsWith(']') && trimmed.Length > 2)
            {
                current = new SourceSection(trimmed[1..^1].Trim().ToLowerInvariant(), raw, i + 1);
                source.Sections.Add(current);
                continue;
            }
            if (current == null)
            {
                current = new SourceSection(null, null, 0);
                source.Sections.Add(current);
            }
            current.Lines.Add(new SourceLine(i + 1, raw));
        }
        return source;
    }
}

/// <summary>One section: its name (lower case), its header line as written, and the lines under it.</summary>
public sealed class SourceSection(string? name, string? header, int headerLine)
{
    public string? Name { get; } = name;
    public string? Header { get; } = header;
    public int HeaderLine { get; } = headerLine;
    public List<SourceLine> Lines { get; } = new();
}

/// <summary>A line of the file: its number from 1 and its text as written.</summary>
public readonly record struct SourceLine(int Number, string Raw)
{
    /// <summary>The line without its comment, trimmed.</summary>
    public string Content
    {
        get
        {
            int i = Raw.IndexOf(';');
            return (i < 0 ? Raw : Raw[..i]).Trim();
        }
    }

    /// <summary>The comment at the end of the line with the blanks before it, or "".</summary>
    public string Comment
    {
        get
        {
            int i = Raw.IndexOf(';');
            if (i < 0) return "";
            int start = i;
            while (start > 0 && char.IsWhiteSpace(Raw[start - 1])) start--;
            return Raw[start..];
        }
    }

    public bool IsBlankOrComment => Content.Length == 0;
}
