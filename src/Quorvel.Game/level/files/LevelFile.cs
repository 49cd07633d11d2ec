/*
 * Turns the text of a level into a checked LevelPlan in two passes. Load fetches the bytes and
 * hands the text to Parse, which makes one Reader and runs it once. Read walks the lines, sends
 * each to the method for its section and gathers the results in the Reader's fields. Finish then
 * checks what needs the whole text, such as names used before they are defined, marker cells and a
 * route to the finish, so sections may come in any order. Both passes stop at the first problem.
 */
using System.Globalization;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Textures;

namespace Quorvel.Game.Level.Files;

/// <summary>
/// Reads the level files of assets/levels (the format is described in assets/levels/README.md).
/// Every problem is reported as a <see cref="LevelFileException"/> naming the file and the line.
/// </summary>
public static class LevelFile
{
    /// <summary>
    /// Holds its own dot, because LevelFiles.PathFor joins it straight to the scene name: "garden"
    /// becomes "garden.level".
    /// </summary>
    public const string Extension = ".level";
    /// <summary>Limits far beyond any level: a file, a line (a grid row), the grid's rows and the markers.</summary>
    public const int MaxFileBytes = 1024 * 1024, MaxLineLength = 1024, MaxGridRows = 1024, MaxMarkers = 4096;

    /// <summary>Materials a file may use without defining them.</summary>
    private static readonly LevelMaterialSpec[] DefaultMaterials =
    {
        new("wall", new Color(0.55f, 0.55f, 0.58f), "none", 2f, false, false, Color.Black, 0),
        new("path", new Color(0.72f, 0.66f, 0.52f), "none", 2f, false, false, Color.Black, 0),
        new("lawn", new Color(0.36f, 0.58f, 0.25f), "none", 2f, false, false, Color.Black, 0),
        new("start", new Color(1f, 1f, 1f), "none", 2f, true, true, Color.Black, 0),
        new("finish", new Color(1f, 0.85f, 0.35f), "none", 2f, true, true, new Color(1f, 0.85f, 0.35f), 0),
        new("gate", new Color(0.9f, 0.87f, 0.78f), "none", 2f, false, false, Color.Black, 0),
        new("glow", new Color(1f, 0.86f, 0.4f), "none", 2f, true, false, new Color(1f, 0.86f, 0.4f), 0),
    };

    /// <summary>
    /// The names that texture= is checked against in MaterialLine. The match is exact, so case
    /// counts.
    /// </summary>
    private static readonly IReadOnlyList<string> Textures = LevelTextures.Kinds;

    /// <summary>
    /// Only the bare file name goes into messages and the plan, not the folder. I/O and access
    /// errors become a LevelFileException; other exception types pass through unchanged.
    /// </summary>
    public static LevelPlan Load(string path)
    {
        string name = Path.GetFileName(path);
        string text;
        // Bytes that are not valid UTF-8 decode to replacement characters instead of throwing, so
        // a damaged file gets as far as Parse.
        try { text = new System.Text.UTF8Encoding(false).GetString(InputFile.Read(path, MaxFileBytes, followLinks: true)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(name, 0, $"cannot be read: {ex.Message}");
        }
        return Parse(text, name);
    }

    /// <summary>
    /// Works on text alone, without touching the disk. The name serves only for messages and the
    /// plan's FileName. Each call has a new Reader, so nothing carries over between levels.
    /// </summary>
    public static LevelPlan Parse(string text, string fileName) => new Reader(text, fileName).Read();

    /// <summary>
    /// Good for one Read only: the fields fill up as lines are read, and Finish hands the same
    /// collections to the plan without copying them.
    /// </summary>
    private sealed class Reader
    {
        private readonly string[] _lines;
        private readonly string _file;
        private readonly LevelTheme _theme = new();
        /// <summary>
        /// Keys defined by the file are lower case, because KeyValue lowers them, and the lookup is
        /// ordinal. A name in material= or ground must therefore be written in lower case to be
        /// found.
        /// </summary>
        private readonly Dictionary<string, LevelMaterialSpec> _materials = new(StringComparer.Ordinal);
        private readonly Dictionary<char, LevelLegendEntry> _legend = new();
        private readonly List<LevelMarker> _markers = new();
        private readonly List<string> _grid = new();
        private readonly HashSet<string> _seenSections = new();
        /// <summary>
        /// 1-based file line of the first grid row. Finish adds a row index to it when it reports a
        /// cell.
        /// </summary>
        private int _gridLine;
        private string _title = "";
        private MedalTimes? _medals;
        private float _cell = 3f, _wall = 1f, _height = 2.5f, _facing;
        /// <summary>
        /// 1-based line being read, which Fail uses unless told otherwise. After the loop it rests
        /// on the last line, so Finish passes a line with every failure.
        /// </summary>
        private int _line;

        public Reader(string text, string file)
        {
            // Text that ends in a newline yields one more, empty line, which is harmless: it is
            // skipped, or dropped from the end of the grid by Finish.
            _lines = text.Replace("\r\n", "\n").Split('\n');
            _file = file;
            // The defaults go in before any line is read, so a definition in the file replaces the
            // one of the same name or symbol.
            foreach (var m in DefaultMaterials) _materials[m.Name] = m;
            Legend('#', CellKind.Wall, "wall");
            Legend('.', CellKind.Floor, "path");
            // The blank needs an entry even if no one types it, since Finish pads short rows with
            // blanks.
            Legend(' ', CellKind.Open, null);
            Legend('S', CellKind.Spawn, "path");
            Legend('=', CellKind.Start, "path");
            Legend('F', CellKind.Finish, "path");
        }

        private void Legend(char symbol, CellKind kind, string? material) => _legend[symbol] = new LevelLegendEntry(symbol, kind, material, null, 0);

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw Fail(...)" and it
        /// also fits in ?? and switch expressions. A negative line means the current one; 0 means
        /// the whole file.
        /// </summary>
        private LevelFileException Fail(string problem, int line = -1) => new(_file, line < 0 ? _line : line, Quote.CutQuoted(problem));

        public LevelPlan Read()
        {
            string? section = null;
            for (int i = 0; i < _lines.Length; i++)
            {
                _line = i + 1;
                // Measured before trimming, so trailing blanks count towards the limit.
                if (_lines[i].Length > MaxLineLength) throw Fail($"the line is {_lines[i].Length} characters long; a line holds at most {MaxLineLength}");
                // Leading blanks stay in raw because in the grid they are columns; trimmed serves
                // only to recognise comments, headers and empty lines.
                string raw = _lines[i].TrimEnd();
                string trimmed = raw.Trim();
                // This test and the one for '[' come before the grid branch, so they apply inside
                // [grid] too: a row whose first visible character is ';' or '[' is not taken as a
                // row.
                if (trimmed.StartsWith(';')) continue;
                if (trimmed.StartsWith('['))
                {
                    // The bracket must be the last character, so a header cannot carry a comment
                    // behind it. Blanks and case inside do not matter: "[ Grid ]" gives "grid".
                    if (!trimmed.EndsWith(']')) throw Fail($"a section header must end with ']': '{trimmed}'");
                    section = trimmed[1..^1].Trim().ToLowerInvariant();
                    if (section is not ("level" or "theme" or "materials" or "legend" or "markers" or "grid"))
                        throw Fail($"unknown section [{section}] (sections: [level], [theme], [materials], [legend], [markers], [grid])");
                    if (!_seenSections.Add(section)) throw Fail($"section [{section}] appears twice");
                    if (section == "grid") _gridLine = _line + 1;
                    continue;
                }
                if (section == "grid")
                {
                    // Empty lines are skipped only before the first row. Later ones are kept as
                    // rows of blanks, since a gap inside the grid is part of its shape.
                    if (trimmed.Length == 0 && _grid.Count == 0) { _gridLine = _line + 1; continue; }
                    if (_grid.Count == 0) _gridLine = _line;
                    // Tested before adding, so row 1024 is accepted and row 1025 fails.
                    if (_grid.Count == MaxGridRows) throw Fail($"the grid has more than {MaxGridRows} rows");
                    _grid.Add(raw);
                    continue;
                }
                string content = StripComment(raw).Trim();
                // Also guarantees that LegendLine gets at least one character, which
                // LegendWords.Split needs when it reads line[0].
                if (content.Length == 0) continue;
                switch (section)
                {
                    case null: throw Fail("text before the first section; start with a section such as [level]");
                    case "level": LevelLine(content); break;
                    case "theme": ThemeLine(content); break;
                    case "materials": MaterialLine(content); break;
                    case "legend": LegendLine(raw.Trim()); break;
                    case "markers": MarkerLine(content); break;
                }
            }
            return Finish();
        }

        private static string StripComment(string s)
        {
            // There is no escape or quoting: the first ';' ends the text, even in a title.
            int i = s.IndexOf(';');
            return i < 0 ? s : s[..i];
        }

        private (string Key, string Value) KeyValue(string content)
        {
            // Cuts at the first '=', so the value may hold more of them: "hedge = #336633 tile=4"
            // gives "hedge" and "#336633 tile=4". An index of 0 means an empty name and is
            // refused; an empty value is let through for the caller to judge.
            int eq = content.IndexOf('=');
            if (eq <= 0) throw Fail($"expected 'name = value', found '{content}'");
            return (content[..eq].Trim().ToLowerInvariant(), content[(eq + 1)..].Trim());
        }

        /// <summary>
        /// Both bounds are allowed values. Parsing uses the invariant culture, so "2.5" reads the
        /// same on every machine.
        /// </summary>
        private float Number(string key, string text, float min, float max)
        {
            // "NaN" and "Infinity" parse as floats but are no size, angle or density.
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw Fail($"{key}: '{text}' is not a number");
            if (v < min || v > max) throw Fail($"{key}: {text} is outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
            return v;
        }

        /// <summary>"bronze, silver, gold, author" in seconds, each faster than the one before.</summary>
        private MedalTimes Medals(string key, string text)
        {
            // Empty entries are kept, so "60,,30,20" counts as four parts and then fails in Number
            // at the empty one.
            var parts = text.Split(',', StringSplitOptions.TrimEntries);
            if (parts.Length != 4) throw Fail($"{key}: '{text}' should be four times in seconds: bronze, silver, gold, author");
            var t = new float[4];
            for (int i = 0; i < 4; i++)
            {
                t[i] = Number(key, parts[i], 1f, 36000f);
                // Equal times are refused as well: "90, 60, 45, 30" passes, while "90, 60, 60, 30"
                // fails at the third.
                if (i > 0 && t[i] >= t[i - 1]) throw Fail($"{key}: each time must be faster than the one before it ('{text}')");
            }
            return new MedalTimes(t[0], t[1], t[2], t[3]);
        }

        private Color Colour(string key, string text)
        {
            try { return Color.FromHex(text); }
            catch (Exception ex) when (ex is FormatException or ArgumentException)
            {
                throw Fail($"{key}: '{text}' is not a colour of the form #rrggbb or #rrggbbaa");
            }
        }

        private bool Switch(string key, string text) => text.ToLowerInvariant() switch
        {
            "on" or "yes" or "true" => true,
            "off" or "no" or "false" => false,
            _ => throw Fail($"{key}: '{text}' should be on or off"),
        };

        /// <summary>
        /// A setting given twice keeps its last value; one left out keeps the field's initial
        /// value.
        /// </summary>
        private void LevelLine(string content)
        {
            var (key, value) = KeyValue(content);
            switch (key)
            {
                case "title": _title = value; break;
                case "cell": _cell = Number(key, value, 1f, 20f); break;
                case "wall": _wall = Number(key, value, 0.1f, 20f); break;
                case "height": _height = Number(key, value, 0.2f, 50f); break;
                case "spawn_facing": _facing = Number(key, value, -360f, 360f); break;
                case "medals": _medals = Medals(key, value); break;
                default: throw Fail($"unknown setting '{key}' in [level] (settings: title, cell, wall, height, spawn_facing, medals)");
            }
        }

        private void ThemeLine(string content)
        {
            var (key, value) = KeyValue(content);
            switch (key)
            {
                case "sky_top": _theme.SkyTop = Colour(key, value); break;
                case "sky_horizon": _theme.SkyHorizon = Colour(key, value); break;
                case "ambient": _theme.Ambient = Colour(key, value); break;
                case "fog": _theme.Fog = Switch(key, value); break;
                case "fog_colour": _theme.FogColor = Colour(key, value); break;
                case "fog_density": _theme.FogDensity = Number(key, value, 0f, 1f); break;
                case "sun_colour": _theme.SunColor = Colour(key, value); break;
                case "sun_intensity": _theme.SunIntensity = Number(key, value, 0f, 10f); break;
                // One setting fills two fields: "40, -30" sets SunPitch to 40 and SunYaw to -30,
                // each with its own range.
                case "sun_angles":
                    var parts = value.Split(',');
                    if (parts.Length != 2) throw Fail($"{key}: expected two angles 'pitch, turn', found '{value}'");
                    _theme.SunPitch = Number(key, parts[0].Trim(), -90f, 90f);
                    _theme.SunYaw = Number(key, parts[1].Trim(), -360f, 360f);
                    break;
                case "lawn": _theme.LawnMargin = Number(key, value, 0f, 1000f); break;
                // Only stored here, because [materials] may come later; Finish checks that the
                // name exists.
                case "ground": _theme.Ground = value; break;
                default: throw Fail($"unknown setting '{key}' in [theme] (settings: sky_top, sky_horizon, ambient, fog, fog_colour, fog_density, sun_colour, sun_intensity, sun_angles, lawn, ground)");
            }
        }

        private void MaterialLine(string content)
        {
            var (name, value) = KeyValue(content);
            var words = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) throw Fail($"material '{name}' needs a colour");
            var colour = Colour(name, words[0]);
            string texture = "none";
            float tile = 2f;
            // A colour with alpha below 1 makes the material transparent without the option.
            bool unlit = false, transparent = colour.A < 1f;
            var emission = Color.Black;
            foreach (var w in words.Skip(1))
            {
                var (k, v) = Option(w);
                switch (k)
                {
                    case "texture":
                        if (!Textures.Contains(v)) throw Fail($"material '{name}': unknown texture '{v}' (textures: {string.Join(", ", Textures)})");
                        texture = v;
                        break;
                    case "tile": tile = Number($"material '{name}' tile", v, 0.05f, 100f); break;
                    case "emission": emission = Colour($"material '{name}' emission", v); break;
                    case "unlit": unlit = true; break;
                    case "transparent": transparent = true; break;
                    default: throw Fail($"material '{name}': unknown option '{w}' (options: texture=, tile=, emission=, unlit, transparent)");
                }
            }
            // Replaces the whole entry, defaults included, and merges nothing: "glow = #ffffff" is
            // no longer unlit and its emission is black.
            _materials[name] = new LevelMaterialSpec(name, colour, texture, tile, unlit, transparent, emission, _line);
        }

        /// <summary>
        /// A word without '=' gives an empty value, which is how flags such as unlit arrive. The
        /// key is lowered; the value keeps its case.
        /// </summary>
        private static (string Key, string Value) Option(string word)
        {
            int eq = word.IndexOf('=');
            return eq < 0 ? (word.ToLowerInvariant(), "") : (word[..eq].ToLowerInvariant(), word[(eq + 1)..]);
        }

        private void LegendLine(string line)
        {
            // The symbol is taken off before '=' is looked for, so "= = start" gives '=' and "=
            // start". The blank has to be written as "space", since the line arrives trimmed.
            var (symbol, rest) = LegendWords.Split(line);
            if (symbol == ';' || symbol == '[') throw Fail($"'{symbol}' cannot be a grid symbol");
            if (!rest.StartsWith('=')) throw Fail($"expected 'symbol = kind', found '{line}'");
            var words = StripComment(rest[1..]).Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) throw Fail($"symbol '{symbol}' needs a kind (wall, floor, open, spawn, start, finish)");
            CellKind kind = LegendWords.Kind(words[0]) ?? throw Fail($"symbol '{symbol}': unknown kind '{words[0]}' (kinds: wall, floor, open, spawn, start, finish)");
            // What a symbol gets without material=. The option can name another, or take it away
            // with "none", which leaves null.
            string? material = kind switch { CellKind.Wall => "wall", CellKind.Open => null, _ => "path" };
            string? prop = null;
            foreach (var w in words.Skip(1))
            {
                var (k, v) = Option(w);
                switch (k)
                {
                    case "material": material = v.Length == 0 || v == "none" ? null : v; break;
                    case "prop":
                        if (LevelProps.Find(v) == null) throw Fail($"symbol '{symbol}': unknown prop '{v}' (props: {string.Join(", ", LevelProps.Names)})");
                        prop = v;
                        break;
                    default: throw Fail($"symbol '{symbol}': unknown option '{w}' (options: material=, prop=)");
                }
            }
            // Overwrites a built-in entry for the same symbol. The line is kept so that Finish can
            // point to it when the material or prop proves wrong.
            _legend[symbol] = new LevelLegendEntry(symbol, kind, material, prop, _line);
        }

        private void MarkerLine(string content)
        {
            var words = content.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length < 2) throw Fail($"expected 'kind column,row [options]', found '{content}'");
            string kind = words[0];
            if (LevelProps.Find(kind) == null) throw Fail($"unknown marker kind '{kind}' (kinds: {string.Join(", ", LevelProps.Names)})");
            var at = words[1].Split(',');
            // Column and row count from 0 and must form one word: "3, 5" splits at the blank and
            // fails. Negative numbers parse here and are refused in Finish, once the grid's size
            // is known.
            if (at.Length != 2 || !int.TryParse(at[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int col) || !int.TryParse(at[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int row))
                throw Fail($"marker '{kind}': '{words[1]}' is not a cell 'column,row'");
            float facing = 0f;
            var options = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var w in words.Skip(2))
            {
                var (k, v) = Option(w);
                // facing becomes a field of the marker. Other options are stored unchecked, the
                // last of a repeated key winning, until the prop's Check sees them in Finish.
                if (k == "facing") facing = Number($"marker '{kind}' facing", v, -360f, 360f);
                else options[k] = v;
            }
            if (_markers.Count == MaxMarkers) throw Fail($"more than {MaxMarkers} markers");
            _markers.Add(new LevelMarker(kind, col, row, facing, options, _line));
        }

        private LevelPlan Finish()
        {
            while (_grid.Count > 0 && _grid[^1].Trim().Length == 0) _grid.RemoveAt(_grid.Count - 1);
            // Must come before Max, which throws on an empty list.
            if (_grid.Count == 0) throw Fail("there is no [grid] section with rows", 0);
            int width = _grid.Max(r => r.Length);
            // Makes the rows equally long, which LevelPlan relies on as it takes Columns from the
            // first row. In a grid 5 wide, "#.#" gains two blanks.
            var rows = _grid.Select(r => r.PadRight(width)).ToArray();
            if (rows.Length < 3 || width < 3) throw Fail($"the grid is {width} by {rows.Length}; it needs at least 3 by 3", _gridLine);

            if (!_materials.ContainsKey(_theme.Ground)) throw Fail($"ground: there is no material '{_theme.Ground}'", 0);
            foreach (var e in _legend.Values)
                if (e.Material != null && !_materials.ContainsKey(e.Material))
                    throw Fail($"symbol '{e.Symbol}': there is no material '{e.Material}'", e.Line);

            int spawns = 0;
            for (int r = 0; r < rows.Length; r++)
            {
                for (int c = 0; c < width; c++)
                {
                    char ch = rows[r][c];
                    // Later plan calls index the legend directly, so an unknown symbol has to be
                    // caught here with its position.
                    if (!_legend.TryGetValue(ch, out var entry))
                        throw Fail($"column {c + 1}: '{ch}' is not in the legend", _gridLine + r);
                    // Counts cells, not symbols, so two different symbols of kind spawn also
                    // clash.
                    if (entry.Kind == CellKind.Spawn && ++spawns > 1) throw Fail($"column {c + 1}: a second spawn; a level has one", _gridLine + r);
                }
            }
            // plan.Spawn takes the first spawn cell and would throw if there were none.
            if (spawns == 0) throw Fail("the grid has no spawn cell", _gridLine);

            var plan = new LevelPlan
            {
                FileName = _file,
                Title = _title,
                Medals = _medals,
                Cell = _cell,
                Wall = _wall,
                WallHeight = _height,
                SpawnFacing = _facing,
                Theme = _theme,
                Materials = _materials,
                Legend = _legend,
                Markers = _markers,
                GridLine = _gridLine,
            };
            // Needs Cell and Wall already set, as it adds up the column and row edges from them.
            // With Wall 1, Cell 3 and five columns the edges are 0, 1, 4, 5, 8, 9. BoundsOf and
            // Spawn below read the grid set here.
            plan.SetGrid(rows);
            if (plan.BoundsOf(CellKind.Start) == null) throw Fail("the grid has no start-line cell", _gridLine);
            if (plan.BoundsOf(CellKind.Finish) == null) throw Fail("the grid has no finish cell", _gridLine);
            // Runs over all markers before any Check, so a Check only gets a marker whose cell
            // lies inside the grid.
            foreach (var m in _markers)
                if (m.Column < 0 || m.Row < 0 || m.Column >= width || m.Row >= rows.Length)
                    throw Fail($"marker '{m.Kind}': cell {m.Column},{m.Row} is outside the {width} by {rows.Length} grid", m.Line);
            foreach (var m in _markers)
            {
                try { LevelProps.Find(m.Kind)?.Check?.Invoke(plan, m); }
                catch (MarkerValueException ex) { throw Fail($"marker '{m.Kind}': {ex.Message}", m.Line); }
            }
            // A prop given by a grid symbol has no options: its kind must do without them.
            foreach (var e in _legend.Values)
            {
                if (e.Prop == null) continue;
                // Tries the prop with a made-up marker at cell 0,0 and no options. This happens
                // for each legend entry with a prop, even if its symbol is not used in the grid.
                try { LevelProps.Find(e.Prop)?.Check?.Invoke(plan, new LevelMarker(e.Prop, 0, 0, 0f, new Dictionary<string, string>(), e.Line)); }
                catch (MarkerValueException ex) { throw Fail($"symbol '{e.Symbol}': prop '{e.Prop}' needs options, so it goes in [markers] ({ex.Message})", e.Line); }
            }
            var (sc, sr) = plan.Spawn;
            // Comes last because it needs a complete plan with a known spawn; an empty path means
            // there is no way through. The message counts the column from 1, while sc counts from
            // 0.
            if (LevelRoute.FindPath(plan, sc, sr).Count == 0)
                throw Fail($"the finish cannot be reached from the spawn (column {sc + 1})", _gridLine + sr);
            return plan;
        }
    }
}
