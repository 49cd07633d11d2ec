/*
 * Turns the program's arguments into a LaunchOptions object, or throws an OptionException whose
 * message tells the user what to change. One table drives both directions: Parse looks each
 * argument up in it and runs that row's Apply, and HelpText prints the same rows. The Parse
 * methods for single values are called from the rows; each checks the text, then returns the typed
 * value or throws. Rules that involve several options are checked only after the last argument has
 * been stored, so the order in which the user gives options does not matter. Nothing is kept
 * between calls.
 */
using System.Globalization;
using System.Text;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform;
using Quorvel.Game.RandomMaze;
using Quorvel.Game;

namespace Quorvel.Desktop;

/// <summary>
/// Reads the command line into <see cref="LaunchOptions"/>. Every option is one row of
/// <see cref="Definitions"/>: a new option is a new property of LaunchOptions and one row here.
/// Values follow the name as the next argument or after '=' ("--size 800x600", "--size=800x600").
/// </summary>
public static class OptionParser
{
    public const int UsageExitCode = 2;

    /// <summary>
    /// HelpText prints the rows in this order, so a row's place here is its place in the help. A
    /// null ValueName makes a row a switch: its Apply gets an empty string, which the lambda
    /// ignores. Rows whose reader serves several options pass their own name along, so that the
    /// message names the right one.
    /// </summary>
    public static readonly IReadOnlyList<OptionDefinition> Definitions = new OptionDefinition[]
    {
        new("--scene", "NAME|ID", "start in this scene, given by name or by id", (o, v) => o.Scene = v),
        new("--data-dir", "DIR", "where preferences, screenshots and logs live (default: the per-user data folder)", (o, v) => o.DataDir = v),
        new("--size", "WxH", $"window size in pixels (default {LaunchOptions.DefaultWidth}x{LaunchOptions.DefaultHeight})", (o, v) => (o.Width, o.Height) = ParseSize(v)),
        new("--frames", "N", "quit after N frames", (o, v) => o.Frames = ParseCount("--frames", v)),
        new("--render-scale", "PERCENT", "draw the world at this fixed share of the window's pixels (50 to 100) for this run, as the settings' render scale does; without it a slow renderer chooses its own", (o, v) => o.RenderScale = ParseRenderScale(v)),
        new("--screenshot", "FILE.png", "write the last frame to this PNG file before quitting", (o, v) => o.Screenshot = ParsePng(v)),
        new("--headless", null, "no window and no sound: simulate frames of 1/60 s as fast as possible", (o, _) => o.Headless = true),
        new("--trace", "FILE", "write one JSON object per line for each observable event", (o, v) => o.Trace = ParsePath("--trace", v)),
        new("--controls", "joystick|swipe", "store this control mode, as the controls choice does", (o, v) => o.Controls = ParseControls(v)),
        new("--autoplay", null, "a built-in player finishes the level (headless: then quits)", (o, _) => o.Autoplay = true),
        new("--audio-out", "FILE.wav", "also write what the player hears (after the master volume) to a WAV file", (o, v) => o.AudioOut = ParseWav(v)),
        new("--speed", "X", "game time runs X times as fast (0.1 to 100), to watch long stretches such as the volcano's countdown; movement is not reliable above 4", (o, v) => o.Speed = ParseSpeed(v)),
        new("--countdown", "SECONDS", "the volcano erupts about SECONDS (1 to 600) after its countdown starts, to try the eruption", (o, v) => o.Countdown = ParseCountdown(v)),
        new("--difficulty", "easy|medium|hard", "the random maze's difficulty, as the random panel's buttons choose it", (o, v) => o.Difficulty = ParseDifficulty(v)),
        new("--record", "FILE", "save the run of the level played in this launch as a replay (with --autoplay too)", (o, v) => o.Record = ParsePath("--record", v)),
        new("--replay", "FILE", "play a saved run back in the replay theatre; with --headless re-run it as fast as possible and print its time and whether it is valid", (o, v) => o.Replay = ParsePath("--replay", v)),
        new("--ghost-out", "FILE", "with --replay --headless: write the path the re-run's character took as a ghost file", (o, v) => o.GhostOut = ParsePath("--ghost-out", v)),
        new("--seed", "N", "the seed of the random maze (0 or more): the same seed and difficulty give the same maze", (o, v) => o.Seed = ParseSeed(v)),
        new("--play", "FILE", "play a level file of your own (one of the levels folder's, or any other; it is checked first)", (o, v) => o.Play = ParsePath("--play", v)),
        new("--edit", "FILE", "open the level editor on this level file (saves go to the levels folder of the data folder); --scene editor opens it on a new level", (o, v) => o.Edit = ParsePath("--edit", v)),
        new("--import", "FILE", "import a level file (with its author's run beside it) or a replay of one into the levels folder, then quit: exit 0, or 2 and one line saying why nothing was written", (o, v) => o.Import = ParsePath("--import", v)),
        new("--language", "zh|en", "the language of the game's texts for this run (default: the settings' choice; at first the system's if zh or en, else zh)", (o, v) => o.Language = ParseLanguage(v)),
        new("--font-cache", "FILE", "render the font's glyphs into FILE and quit (the release packages ship it, so a first start is quicker)", (o, v) => o.FontCache = ParsePath("--font-cache", v)),
        new("--version", null, "print the game's version and quit", (o, _) => o.Version = true),
        new("--help", null, "show this help and quit", (o, _) => o.Help = true),
    };

    /// <summary>Parses the arguments; throws <see cref="OptionException"/> with a message for the user.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        // Options that are not given keep the property defaults. The nullable ones stay null,
        // which is how the checks after the loop tell "not given" from a value.
        var options = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // A bare "--" is refused here too, as are single-dash forms such as "-h" and any loose
            // word that no option took as its value.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new OptionException($"unexpected argument '{arg}': options start with '--'");
            string name = arg;
            string? value = null;
            // Only the first '=' separates name from value, so "--record=a=b" stores "a=b".
            int eq = arg.IndexOf('=');
            if (eq > 0)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }
            var def = Find(name) ?? throw new OptionException($"unknown option '{name}'");
            // Both spellings count as the same option: "--seed 1 --seed=2" is refused rather than
            // letting the last one win.
            if (!seen.Add(def.Name)) throw new OptionException($"option '{def.Name}' is given twice");
            if (def.TakesValue)
            {
                if (value == null)
                {
                    // A following argument that starts with "--" is read as the next option, not
                    // as a value. A value that really starts that way must use the other form:
                    // "--record=--x" works, "--record --x" does not. A single dash passes, so
                    // "--seed -5" gets as far as ParseSeed, which refuses it with its own message.
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        throw new OptionException($"option '{def.Name}' needs a value: {def.Name} {def.ValueName}");
                    // Moving i past the value keeps the loop from reading it again as an option.
                    value = args[++i];
                }
                // Reached by "--scene=" and by an empty quoted argument, so no reader in the table
                // has to deal with empty text.
                if (value.Length == 0) throw new OptionException($"option '{def.Name}' needs a value: {def.Name} {def.ValueName}");
            }
            else if (value != null) throw new OptionException($"option '{def.Name}' takes no value");
            def.Apply(options, value ?? "");
        }
        // When several of these are given, the message names the first in the array's order, not
        // the first on the command line.
        if (options.Replay != null)
        {
            foreach (var (given, name) in new[] { (options.Scene != null, "--scene"), (options.Autoplay, "--autoplay"), (options.Record != null, "--record"), (options.Seed != null, "--seed"), (options.Difficulty != null, "--difficulty"), (options.Controls != null, "--controls") })
                if (given) throw new OptionException($"--replay plays the run as it was recorded; it cannot be used with {name}");
        }
        if (options.GhostOut != null && (options.Replay == null || !options.Headless))
            throw new OptionException("--ghost-out writes the path of a headless re-run: it needs --replay and --headless");
        // Counts how many of the four were given: "--play a --replay b" makes 2 and is refused,
        // while none or one passes.
        int levelOptions = (options.Play != null ? 1 : 0) + (options.Edit != null ? 1 : 0) + (options.Import != null ? 1 : 0) + (options.Replay != null ? 1 : 0);
        if (levelOptions > 1) throw new OptionException("--play, --edit, --import and --replay each choose what to run; give one of them");
        if ((options.Play != null || options.Edit != null) && options.Scene != null)
            throw new OptionException("--play and --edit choose the scene; they cannot be used with --scene");
        if (options.Headless && options.Screenshot != null)
            throw new OptionException("--screenshot needs a window; it cannot be used with --headless");
        return options;
    }

    private static OptionDefinition? Find(string name)
    {
        // The match is exact, including case: "--Size" finds nothing, and Parse turns the null
        // into its "unknown option" message.
        foreach (var d in Definitions) if (d.Name == name) return d;
        return null;
    }

    public static string HelpText()
    {
        var sb = new StringBuilder();
        sb.AppendLine($"Quorvel {Quorvel.Game.Platform.GameVersion.Text}, a maze game against the clock.");
        sb.AppendLine();
        sb.AppendLine("usage: Quorvel [options]");
        sb.AppendLine();
        // The longest usage text sets the column. With "--difficulty easy|medium|hard" at 29
        // characters, each help text starts after 2 + 29 + 2 = 33 characters. A longer row moves
        // the column for all of them.
        int width = 0;
        foreach (var d in Definitions) width = Math.Max(width, Usage(d).Length);
        foreach (var d in Definitions) sb.Append("  ").Append(Usage(d).PadRight(width + 2)).AppendLine(d.Help);
        return sb.ToString();
    }

    private static string Usage(OptionDefinition d) => d.TakesValue ? $"{d.Name} {d.ValueName}" : d.Name;

    // ---- value readers, shared by the rows of the table ----

    public const int MinSide = 64;
    /// <summary>
    /// Both limits are themselves allowed.
    /// </summary>
    public const int MaxSide = 16384;

    public static (int Width, int Height) ParseSize(string value)
    {
        // NumberStyles.None takes digits only, so signs, spaces and numbers too big for an int get
        // the "not of the form" message. "800x600x2" splits into three parts and fails the same
        // way, while "0x500" parses and fails the range check instead.
        var parts = value.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
            throw new OptionException($"--size: '{value}' is not of the form WIDTHxHEIGHT, e.g. 1280x720");
        if (w < MinSide || h < MinSide || w > MaxSide || h > MaxSide)
            throw new OptionException($"--size: {w}x{h} is out of range: each side must be {MinSide} to {MaxSide} pixels");
        return (w, h);
    }

    /// <summary>
    /// The accepted values come from LaunchSettings, but the "zh|en" in the table's row is plain
    /// text and must be changed along with them.
    /// </summary>
    public static string ParseLanguage(string value) =>
        LaunchSettings.Languages.Contains(value) ? value
            : throw new OptionException($"--language: '{value}' is not one of {string.Join(", ", LaunchSettings.Languages)}");

    /// <summary>
    /// The invariant culture makes the decimal sign a point on every system: "0.5" is read, "0,5"
    /// is refused. Exponents work too, so "1e1" gives 10.
    /// </summary>
    public static float ParseSpeed(string value) =>
        float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= 0.1f && v <= 100f
            ? v
            : throw new OptionException($"--speed: '{value}' is not a number from 0.1 to 100");

    public static float ParseCountdown(string value) =>
        float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= 1f && v <= 600f
            ? v
            : throw new OptionException($"--countdown: '{value}' is not a number of seconds from 1 to 600");

    public static string ParseDifficulty(string value) =>
        LaunchSettings.Difficulties.Contains(value) ? value
            : throw new OptionException($"--difficulty: '{value}' is not one of {string.Join(", ", LaunchSettings.Difficulties)}");

    /// <summary>
    /// Digits only: "75" gives 75, while "75%", "49" and "101" are refused.
    /// </summary>
    public static int ParseRenderScale(string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 50 and <= 100
            ? n
            : throw new OptionException($"--render-scale: '{value}' is not a whole percentage from 50 to 100");

    /// <summary>
    /// No lower bound is tested because a minus sign already fails to parse. 2147483648 overflows
    /// an int and gets the same message.
    /// </summary>
    public static int ParseSeed(string value)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            throw new OptionException($"--seed: '{value}' is not a whole number from 0 to {int.MaxValue}");
        return n;
    }

    /// <summary>
    /// Zero parses, so it needs the separate n &lt; 1 test.
    /// </summary>
    public static int ParseCount(string option, string value)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
            throw new OptionException($"{option}: '{value}' is not a whole number of 1 or more");
        return n;
    }

    public static bool ParseControls(string value) => value switch
    {
        "joystick" => true,
        "swipe" => false,
        _ => throw new OptionException($"--controls: '{value}' is not a control mode: joystick or swipe"),
    };

    /// <summary>
    /// Checks characters only and returns the text unchanged. Whether the file exists or can be
    /// opened is not looked at here. The invalid set differs by system, which is why the null
    /// character is tested by name as well.
    /// </summary>
    public static string ParsePath(string option, string value)
    {
        if (value.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || value.Contains('\0'))
            throw new OptionException($"{option}: '{value}' is not a usable file name");
        return value;
    }

    /// <summary>
    /// ParsePath is called for its exception alone. The ending is compared without case, so
    /// "out.WAV" passes, and no ending is added to a name that lacks it.
    /// </summary>
    private static string ParseWav(string value)
    {
        ParsePath("--audio-out", value);
        if (!value.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            throw new OptionException($"--audio-out: '{value}' must name a .wav file");
        return value;
    }

    /// <summary>
    /// Works as ParseWav does, with ".png" as the required ending.
    /// </summary>
    private static string ParsePng(string value)
    {
        ParsePath("--screenshot", value);
        if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new OptionException($"--screenshot: '{value}' must name a .png file");
        return value;
    }
}
