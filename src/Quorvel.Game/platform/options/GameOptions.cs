using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Platform;
using Quorvel.Engine.Storage;
using Quorvel.Game.Platform.Language;

namespace Quorvel.Game.Platform.Options;

/// <summary>
/// What the player sets in the settings panel, kept in "options.json" in the data folder (apart
/// from the preference store, whose keys the game's progress owns). Each value is checked when
/// read: one that is missing, of the wrong type or out of range is logged and keeps its default,
/// and the rest of the file still applies. Saving writes atomically and keeps a last good copy.
/// Each setting is declared once, as a property with its <see cref="OptionAttribute"/> (its name in
/// the file and what it may hold) and its default; reading and writing follow from that.
/// </summary>
public sealed class GameOptions
{
    /// <summary>A setting kept in the file: its field's name there, the range of a number or the property holding its choices.</summary>
    [AttributeUsage(AttributeTargets.Property)]
    private sealed class OptionAttribute(string field) : Attribute
    {
        public string Field { get; } = field;
        public int Min { get; init; }
        public int Max { get; init; } = int.MaxValue;
        /// <summary>The static member of <see cref="GameOptions"/> that lists the values allowed.</summary>
        public string? Choices { get; init; }
    }

    public const string FileName = "options.json";
    public const int Format = 1;
    public static readonly int[] FrameRateCaps = { 60, 120, 144, 0 };
    public static readonly int[] RenderScales = { 50, 75, 100 };
    public static readonly int[] TextSizes = { 100, 125, 150 };

    // ---- sound, 0 to 100 ----
    [Option("masterVolume", Max = 100)] public int MasterVolume { get; set; } = 100;
    [Option("musicVolume", Max = 100)] public int MusicVolume { get; set; } = 80;
    [Option("effectsVolume", Max = 100)] public int EffectsVolume { get; set; } = 100;
    // ---- display ----
    [Option("fullscreen")] public bool Fullscreen { get; set; }
    [Option("vsync")] public bool VSync { get; set; } = true;
    /// <summary>Frames per second at most; 0 for no cap.</summary>
    [Option("frameRateCap", Choices = nameof(FrameRateCaps))] public int FrameRateCap { get; set; } = 60;
    [Option("shadows")] public bool Shadows { get; set; } = true;
    /// <summary>Percent of the window's pixels the world is drawn at, then drawn up to the window.</summary>
    [Option("renderScale", Choices = nameof(RenderScales))] public int RenderScale { get; set; } = 100;
    // ---- language and reading ----
    [Option("language", Choices = nameof(Languages))] public string Language { get; set; } = Texts.BaseLanguage;
    [Option("textSize", Choices = nameof(TextSizes))] public int TextSize { get; set; } = 100;
    [Option("reduceMotion")] public bool ReduceMotion { get; set; }
    [Option("pauseOnFocusLoss")] public bool PauseOnFocusLoss { get; set; } = true;
    /// <summary>The character's outline shows through a wall that stands between it and the camera.</summary>
    [Option("silhouette")] public bool Silhouette { get; set; } = true;
    /// <summary>The ghost of the best run runs beside the player.</summary>
    [Option("ghost")] public bool Ghost { get; set; } = true;
    /// <summary>The ghost of the last run of the launch runs beside the player too, when it is not the best one.</summary>
    [Option("ghostLastRun")] public bool GhostLastRun { get; set; } = true;
    /// <summary>The level clock shows the hundredths beside its seconds.</summary>
    [Option("clockHundredths")] public bool ClockHundredths { get; set; } = true;

    private static IReadOnlyList<string> Languages => Texts.Languages;

    // The settings in the order of the file: each property with its declaration.
    private static readonly (PropertyInfo Property, OptionAttribute Option, object? Choices)[] Declared = typeof(GameOptions)
        .GetProperties(BindingFlags.Instance | BindingFlags.Public)
        .Where(p => p.IsDefined(typeof(OptionAttribute)))
        .OrderBy(p => p.MetadataToken)
        .Select(p =>
        {
            var option = p.GetCustomAttribute<OptionAttribute>()!;
            object? choices = option.Choices == null ? null
                : typeof(GameOptions).GetMember(option.Choices, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic).Single() switch
                {
                    FieldInfo f => f.GetValue(null),
                    PropertyInfo q => q.GetValue(null),
                    _ => null,
                };
            return (p, option, choices);
        })
        .ToArray();

    /// <summary>Bindings that differ from the defaults, by action name; applied to the game's actions.</summary>
    public Dictionary<string, (List<Key> Keys, List<GamepadButton> Buttons)> Bindings { get; } = new(StringComparer.Ordinal);

    /// <summary>Where the options are saved; null keeps them for this run only.</summary>
    public string? Path { get; private set; }

    /// <summary>Raised after a change has been applied and saved.</summary>
    public event Action<GameOptions>? Changed;

    /// <summary>Reads the options of <paramref name="folder"/>; a damaged file is kept aside and its last good copy used.</summary>
    public static GameOptions Open(string? folder, EngineLog? log)
    {
        var options = new GameOptions { Path = folder == null ? null : System.IO.Path.Combine(folder, FileName) };
        if (options.Path == null) return options;
        var file = KeptFile.Load(options.Path, bytes => PlayerJson.Parse(bytes, options.Path, log), log, "options");
        if (file != null) options.Read(file);
        else options.FirstStart = true;
        return options;
    }

    /// <summary>Whether no options were on file when they were opened: the game's first start here.</summary>
    public bool FirstStart { get; private set; }

    /// <summary>
    /// The game's language for a system's locale name ("zh_CN.UTF-8", "zh-Hant-TW", "en_GB"): Chinese
    /// for any Chinese, English for any English; null for the others ("C", "de_DE") and for none.
    /// </summary>
    public static string? LanguageOf(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return null;
        int end = locale.IndexOfAny(new[] { '_', '-', '.', '@', ':' });
        var language = (end < 0 ? locale : locale[..end]).ToLowerInvariant();
        return Texts.Languages.Contains(language) ? language : null;
    }

    public static GameOptions FromJson(string json, EngineLog? log)
    {
        var options = new GameOptions();
        options.Read(PlayerJson.Parse(Encoding.UTF8.GetBytes(json), FileName, log));
        return options;
    }

    private void Read(PlayerJson file)
    {
        var root = file.Root;
        foreach (var (property, option, choices) in Declared)
        {
            object value = property.GetValue(this)!;
            property.SetValue(this, value switch
            {
                bool b => file.Bool(root, option.Field, b),
                int n => file.Int(root, option.Field, n, option.Min, option.Max, (IReadOnlyList<int>?)choices),
                string t => file.Text(root, option.Field, t, (IReadOnlyList<string>?)choices),
                _ => throw new InvalidOperationException($"{property.Name}: a setting of a kind the file does not hold"),
            });
        }
        void Bad(string field, string why, object kept) => file.Bad(field, why, kept);
        if (file.Object(root, "bindings", "the defaults") is { } bindings)
        {
            var known = new GameActions();
            foreach (var (name, _) in bindings)
            {
                if (known.ByName(name) == null) { Bad($"bindings.{name}", "is not an action", "nothing"); continue; }
                if (file.Object(bindings, $"bindings.{name}", "its default") is not { } b) continue;
                var keys = Names<Key>(b["keys"], $"bindings.{name}.keys", Bad);
                var buttons = Names<GamepadButton>(b["pad"], $"bindings.{name}.pad", Bad);
                if (keys == null || buttons == null) continue;
                Bindings[name] = (keys, buttons);
            }
        }
    }

    private static List<T>? Names<T>(JsonNode? node, string field, Action<string, string, object> bad) where T : struct, Enum
    {
        var list = new List<T>();
        if (node == null) return list;
        if (node is not JsonArray array) { bad(field, "is not a list", "its default"); return null; }
        foreach (var item in array)
        {
            if (item is JsonValue v && v.TryGetValue(out string? s) && Enum.TryParse<T>(s, ignoreCase: false, out var value) && Enum.IsDefined(value)
                && !(value is Key k && k == Key.None))
            {
                if (!list.Contains(value)) list.Add(value);
            }
            else { bad(field, $"holds {item?.ToJsonString() ?? "null"}, which is not a {typeof(T).Name}", "its default"); return null; }
        }
        return list;
    }

    /// <summary>Sets the game's actions to the defaults, then to the bindings kept here.</summary>
    public void ApplyBindings(GameActions actions)
    {
        actions.ResetAll();
        foreach (var (name, (keys, buttons)) in Bindings)
        {
            var action = actions.ByName(name);
            if (action == null) continue;
            action.Keys.Clear();
            action.Keys.AddRange(keys);
            action.Buttons.Clear();
            action.Buttons.AddRange(buttons);
        }
    }

    /// <summary>Keeps the actions' bindings that differ from their defaults.</summary>
    public void TakeBindings(GameActions actions)
    {
        Bindings.Clear();
        foreach (var a in actions.All)
            if (!a.Keys.SequenceEqual(a.DefaultKeys) || !a.Buttons.SequenceEqual(a.DefaultButtons))
                Bindings[a.Name] = (new List<Key>(a.Keys), new List<GamepadButton>(a.Buttons));
    }

    public string ToJson()
    {
        var bindings = new JsonObject();
        foreach (var (name, (keys, buttons)) in Bindings.OrderBy(b => b.Key, StringComparer.Ordinal))
            bindings[name] = new JsonObject
            {
                ["keys"] = new JsonArray(keys.Select(k => (JsonNode)JsonValue.Create(k.ToString())).ToArray()),
                ["pad"] = new JsonArray(buttons.Select(b => (JsonNode)JsonValue.Create(b.ToString())).ToArray()),
            };
        var root = new JsonObject { ["format"] = Format };
        foreach (var (property, option, _) in Declared)
            root[option.Field] = property.GetValue(this) switch
            {
                bool b => JsonValue.Create(b),
                int n => JsonValue.Create(n),
                var other => JsonValue.Create((string)other!),
            };
        root["bindings"] = bindings;
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Saves the options (when they have a file) and tells whoever applies them.</summary>
    public void Save(EngineLog? log)
    {
        if (Path != null)
        {
            try { KeptFile.Save(Path, Encoding.UTF8.GetBytes(ToJson())); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log?.Error($"options: cannot save {Path}: {ex.Message}");
            }
        }
        Changed?.Invoke(this);
    }

    /// <summary>This core's options; a core without a data folder gets defaults kept for the run.</summary>
    public static GameOptions Of(EngineCore core)
    {
        var options = core.Services.Get<GameOptions>();
        if (options == null)
        {
            options = new GameOptions();
            core.Services.Set(options);
        }
        return options;
    }
}
