using System.Globalization;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Platform;

namespace Quorvel.Game.Platform.Data;

/// <summary>
/// The checks of one designer's data file after it has been read. Each failed check throws an
/// <see cref="InvalidDataException"/> whose message names the file, the line of the entry and the
/// entry: "menu.json line 12: camera.distance must be from 0.5 to 100". An entry the file leaves
/// out keeps its default, and a default that fails says so instead of a line.
/// </summary>
public sealed class DataCheck
{
    private readonly Dictionary<string, int> _lines;

    public DataCheck(string fileName, Dictionary<string, int> lines)
    {
        FileName = fileName;
        _lines = lines;
    }

    public string FileName { get; }

    /// <summary>The 1-based line of an entry ("maze.width", "garden.hedges[2]"); 0 when the file does not hold it.</summary>
    public int LineOf(string entry) => _lines.TryGetValue(entry, out var line) ? line : 0;

    /// <summary>The error for <paramref name="entry"/>, as thrown by the checks.</summary>
    public InvalidDataException Error(string entry, string problem, Exception? inner = null)
    {
        int line = LineOf(entry);
        var where = line > 0 ? $"{FileName} line {line}: {entry}" : $"{FileName}: {entry} (not in the file, so its default)";
        return new InvalidDataException(Quorvel.Engine.Core.Quote.CutQuoted($"{where} {problem}"), inner);
    }

    public void Require(bool ok, string entry, string problem)
    {
        if (!ok) throw Error(entry, problem);
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>; NaN and infinities never are.</summary>
    public void Range(float value, float min, float max, string entry, string unit = "")
    {
        if (!(float.IsFinite(value) && value >= min && value <= max))
            throw Error(entry, $"must be from {Show(min)} to {Show(max)}{unit} (it is {Show(value)})");
    }

    public void Range(int value, int min, int max, string entry, string unit = "")
    {
        if (value < min || value > max)
            throw Error(entry, $"must be from {min} to {max}{unit} (it is {value})");
    }

    /// <summary>A colour of the form #rrggbb or #rrggbbaa.</summary>
    public Color Colour(string? hex, string entry)
    {
        if (hex == null) throw Error(entry, "must be a colour such as #ffd23f");
        try { return Color.FromHex(hex); }
        catch (Exception ex) when (ex is FormatException or ArgumentException) { throw Error(entry, $"must be a colour such as #ffd23f: {ex.Message}", ex); }
    }

    private static string Show(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>The line of every entry of a JSON text, by its path (see <see cref="JsonLines"/>).</summary>
    public static Dictionary<string, int> LinesOf(byte[] utf8) => JsonLines.Of(utf8);
}
