using System.Text;

namespace Quorvel.Game.Menu;

/// <summary>
/// The credits roll's text, from assets/credits/credits.txt: one paragraph a line, "## " for a
/// heading, "# " for a comment, "@ path" to put in a whole file of the assets folder (the
/// licences, their paragraphs kept), empty lines for space. A heading or paragraph written
/// "$key" is the language file's text of that key, so the game's own lines read in the player's
/// language (the licences stay as their authors wrote them). A missing file or text is an error
/// that names the file and the line that asked for it.
/// </summary>
public static class CreditsText
{
    public enum Kind { Heading, Paragraph, Space }

    public readonly record struct Line(Kind Kind, string Text);

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "credits", "credits.txt");

    public static IReadOnlyList<Line> Load(string path, Platform.Language.Texts texts)
    {
        string assets = Path.GetDirectoryName(Path.GetDirectoryName(Path.GetFullPath(path))!)!;
        var lines = new List<Line>();
        var source = ReadLines(path, null);
        for (int n = 0; n < source.Length; n++)
        {
            var raw = source[n].TrimEnd();
            string Text(string written)
            {
                if (!written.StartsWith('$')) return written;
                var key = written[1..];
                if (!texts.Has(key)) throw new InvalidDataException($"{Path.GetFileName(path)} line {n + 1}: {Platform.Language.Texts.FileName(texts.Language)} has no text for the key '{key}'");
                return texts.Get(key);
            }
            if (raw.StartsWith("## ", StringComparison.Ordinal)) lines.Add(new Line(Kind.Heading, Text(raw[3..].Trim())));
            else if (raw.StartsWith('#')) continue;
            else if (raw.StartsWith("@ ", StringComparison.Ordinal))
            {
                var include = raw[2..].Trim();
                var full = Path.GetFullPath(Path.Combine(assets, include));
                // Only files of the assets folder.
                if (!full.StartsWith(assets + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                    throw new InvalidDataException($"{Path.GetFileName(path)} line {n + 1}: '{include}' is outside the assets folder");
                AddParagraphs(lines, ReadLines(full, $"{Path.GetFileName(path)} line {n + 1}"));
            }
            else if (raw.Length == 0) lines.Add(new Line(Kind.Space, ""));
            else lines.Add(new Line(Kind.Paragraph, Text(raw.Trim())));
        }
        return lines;
    }

    /// <summary>A licence file: lines joined into paragraphs, which empty lines separate.</summary>
    private static void AddParagraphs(List<Line> into, string[] file)
    {
        var paragraph = new StringBuilder();
        void Flush()
        {
            if (paragraph.Length == 0) return;
            into.Add(new Line(Kind.Paragraph, paragraph.ToString()));
            paragraph.Clear();
        }
        foreach (var l in file)
        {
            var t = l.Trim();
            if (t.Length == 0)
            {
                Flush();
                continue;
            }
            // Rules of dashes in a licence are decoration.
            if (t.Trim('-', '=').Length == 0) continue;
            if (paragraph.Length > 0) paragraph.Append(' ');
            paragraph.Append(t);
        }
        Flush();
        into.Add(new Line(Kind.Space, ""));
    }

    private static string[] ReadLines(string path, string? askedBy)
    {
        try { return File.ReadAllLines(path, Encoding.UTF8); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{(askedBy != null ? askedBy + ": " : "")}{Path.GetFileName(path)} cannot be read: {ex.Message}", ex);
        }
    }
}
