using Quorvel.Game.Level.Files;

namespace Quorvel.Game.Editor;

/// <summary>
/// The limits of a level file that comes from a player (the levels folder, an import): checked on
/// the raw text before it is read, so that a huge or hostile file costs little and is refused
/// whole, with the file and the line.
/// </summary>
public static class UserLevelLimits
{
    public const int MaxBytes = 256 * 1024;
    public const int MaxLines = 4096;
    public const int MaxLineLength = 1024;
    /// <summary>Columns and rows of the grid.</summary>
    public const int MaxGrid = 161;
    public const int MaxMarkers = 1024;
    public const int MaxMaterials = 128;
    public const int MaxLegend = 64;

    /// <summary>Throws a <see cref="LevelFileException"/> for the first limit the file passes.</summary>
    public static void Check(byte[] bytes, string fileName)
    {
        // Size comes first, so the scan and the decoding below handle at most 262,144 bytes.
        if (bytes.Length > MaxBytes) throw new LevelFileException(fileName, 0, $"the file is {bytes.Length} bytes; a level may have at most {MaxBytes}");
        if (Array.IndexOf(bytes, (byte)0) >= 0) throw new LevelFileException(fileName, 0, "the file is not text");
        string text;
        // Strict decoding throws on malformed bytes, where Encoding.UTF8 would quietly put
        // replacement characters in their place.
        try { text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (System.Text.DecoderFallbackException) { throw new LevelFileException(fileName, 0, "the file is not UTF-8 text"); }
        Check(text, fileName);
    }

    public static void Check(string text, string fileName)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        if (lines.Length > MaxLines) throw new LevelFileException(fileName, MaxLines + 1, $"a level may have at most {MaxLines} lines");
        string? section = null;
        // The counts run over the whole file, so a section that is opened twice continues its
        // earlier count.
        int gridRows = 0, markers = 0, materials = 0, legend = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            int line = i + 1;
            string raw = lines[i];
            if (raw.Length > MaxLineLength) throw new LevelFileException(fileName, line, $"the line is {raw.Length} characters long; at most {MaxLineLength}");
            // Runs before comments are skipped, so they are held to it too. A carriage return can
            // still be here when no newline followed it.
            foreach (char ch in raw)
                if (char.IsControl(ch) && ch != '\t' && ch != '\r') throw new LevelFileException(fileName, line, $"control character U+{(int)ch:X4} in the line");
            string t = raw.Trim();
            if (t.StartsWith(';')) continue;
            if (t.StartsWith('[') && t.EndsWith(']')) { section = t[1..^1].Trim().ToLowerInvariant(); continue; }
            // Blank lines go on to the switch only in the grid, where they can count as rows.
            if (t.Length == 0 && section != "grid") continue;
            switch (section)
            {
                case "grid":
                    // Blank lines before the first row are not counted; later ones are, so blank,
                    // "##", blank, "##" makes three rows.
                    if (t.Length == 0 && gridRows == 0) break;
                    // Only trailing blanks are dropped, because leading ones hold column
                    // positions: two spaces and "##" are four columns.
                    if (raw.TrimEnd().Length > MaxGrid) throw new LevelFileException(fileName, line, $"the grid row has {raw.TrimEnd().Length} columns; at most {MaxGrid}");
                    if (++gridRows > MaxGrid) throw new LevelFileException(fileName, line, $"the grid has more than {MaxGrid} rows");
                    break;
                case "markers":
                    if (++markers > MaxMarkers) throw new LevelFileException(fileName, line, $"more than {MaxMarkers} markers");
                    break;
                case "materials":
                    if (++materials > MaxMaterials) throw new LevelFileException(fileName, line, $"more than {MaxMaterials} materials");
                    break;
                case "legend":
                    if (++legend > MaxLegend) throw new LevelFileException(fileName, line, $"more than {MaxLegend} legend symbols");
                    break;
            }
        }
    }
}
