using System.Globalization;
using System.Numerics;
using Quorvel.Game.Platform.Language;

namespace Quorvel.Game.Level.Files;

/// <summary>
/// Strict readers of a marker's options for the kinds that check their markers when the file is
/// read: a bad value is a <see cref="MarkerValueException"/> naming the option, which the level
/// file turns into an error with its line.
/// </summary>
public static class MarkerValues
{
    public static float Number(LevelMarker at, string name, float fallback, float min, float max)
    {
        if (!at.Options.TryGetValue(name, out var text)) return fallback;
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new MarkerValueException($"{name}: '{text}' is not a number");
        if (v < min || v > max)
            throw new MarkerValueException($"{name}: {text} is outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    /// <summary>Three numbers "x,y,z".</summary>
    public static Vector3 Vector(LevelMarker at, string name, Vector3 fallback, float min, float max)
    {
        if (!at.Options.TryGetValue(name, out var text)) return fallback;
        var parts = text.Split(',');
        if (parts.Length != 3) throw new MarkerValueException($"{name}: expected three numbers 'x,y,z', found '{text}'");
        var v = new float[3];
        for (int i = 0; i < 3; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i]))
                throw new MarkerValueException($"{name}: '{parts[i]}' is not a number");
            if (v[i] < min || v[i] > max) throw new MarkerValueException($"{name}: {parts[i]} is outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        }
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>A grid cell "column,row" inside the plan's grid; <paramref name="fallback"/> when absent.</summary>
    public static (int Column, int Row) Cell(LevelPlan plan, LevelMarker at, string name, (int, int) fallback)
    {
        if (!at.Options.TryGetValue(name, out var text)) return fallback;
        var parts = text.Split(',');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int c) || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int r))
            throw new MarkerValueException($"{name}: '{text}' is not a cell 'column,row'");
        if (c < 0 || r < 0 || c >= plan.Columns || r >= plan.Rows)
            throw new MarkerValueException($"{name}: cell {c},{r} is outside the {plan.Columns} by {plan.Rows} grid");
        return (c, r);
    }

    /// <summary>One of <paramref name="choices"/>; the first when absent.</summary>
    public static string Choice(LevelMarker at, string name, params string[] choices)
    {
        if (!at.Options.TryGetValue(name, out var text)) return choices[0];
        if (Array.IndexOf(choices, text) < 0) throw new MarkerValueException($"{name}: '{text}' is not one of {string.Join(", ", choices)}");
        return text;
    }

    public static bool Switch(LevelMarker at, string name, bool fallback)
    {
        if (!at.Options.TryGetValue(name, out var text)) return fallback;
        return text.ToLowerInvariant() switch
        {
            "on" or "yes" or "true" => true,
            "off" or "no" or "false" => false,
            _ => throw new MarkerValueException($"{name}: '{text}' should be on or off"),
        };
    }

    /// <summary>The key of a text of the language files (assets/lang); <paramref name="fallbackKey"/> when absent.</summary>
    public static string TextKey(LevelMarker at, string name, string fallbackKey)
    {
        var key = at.Options.TryGetValue(name, out var k) ? k : fallbackKey;
        if (!Texts.Default.Has(key)) throw new MarkerValueException($"{name}: there is no text '{key}' in assets/lang/{Texts.FileName(Texts.BaseLanguage)}");
        return key;
    }

    /// <summary>Throws when the marker has an option not in <paramref name="known"/>.</summary>
    public static void OnlyOptions(LevelMarker at, params string[] known)
    {
        foreach (var name in at.Options.Keys)
            if (Array.IndexOf(known, name) < 0)
                throw new MarkerValueException(known.Length == 0 ? $"unknown option '{name}' (it takes none)" : $"unknown option '{name}' (options: {string.Join(", ", known.Select(k => k + "="))})");
    }

    /// <summary>
    /// The ground rectangle from the marker's cell to the cell of its <c>to=</c> option (or the
    /// cell alone): centre and size, in the level's local space.
    /// </summary>
    public static (Vector3 Center, Vector2 Size) Area(LevelPlan plan, LevelMarker at)
    {
        var (c1, r1) = Cell(plan, at, "to", (at.Column, at.Row));
        return plan.Area(Math.Min(at.Column, c1), Math.Min(at.Row, r1), Math.Max(at.Column, c1), Math.Max(at.Row, r1));
    }
}
