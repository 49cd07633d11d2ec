using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Storage;
using Quorvel.Game.Platform.Language;

namespace Quorvel.Game.Platform.Options;

/// <summary>
/// What the player sets in the settings panel, kept in "options.json" in the data folder (apart
/// from the preference store, whose keys the game's progress owns). Each value is checked when
/// read: one that is missing, of the wrong type or out of range is logged and keeps its default,
/// and the rest of the file still applies. Saving writes atomically and keeps a last good copy.
/// </summary>
public sealed class GameOptions
{
    public const string FileName = "options.json";
    public const int Format = 1;
    public static readonly int[] FrameRateCaps = { 60, 120, 144, 0 };
    public static readonly int[] RenderScales = { 50, 75, 100 };
    public static readonly int[] TextSizes = { 100, 125, 150 };

    // ---- sound, 0 to 100 ----
    public int MasterVolume { get; set; } = 100;
    public int MusicVolume { get; set; } = 80;
    public int EffectsVolume { get; set; } = 100;
    // ---- display ----
    public bool Fullscreen { get; set; }
    public bool VSync { get; set; } = true;
    /// <summary>Frames per second at most; 0 for no cap.</summary>
    public int FrameRateCap { get; set; } = 60;
    public bool Shadows { get; set; } = true;
    /// <summary>Percent of the window's pixels the world is drawn at, then drawn up to the window.</summary>
    public int RenderScale { get; set; } = 100;
    // ---- language and reading ----
    public string Language { get; set; } = Texts.BaseLanguage;
    public int TextSize { get; set; } = 100;
    public bool ReduceMotion { get; set; }
    public bool PauseOnFocusLoss { get; set; } = true;
    /// <summary>The character's outline shows through a wall that stands between it and the camera.</summary>
    public bool Silhouette { get; set; } = true;
    /// <summary>The ghost of the best run runs beside the player.</summary>
    public bool Ghost { get; set; } = true;
    /// <summary>The ghost of the last run of the launch runs beside the player too, when it is not the best one.</summary>
    public bool GhostLastRun { get; set; } = true;
    /// <summary>The level clock shows the hundredths beside its seconds.</summary>
    public bool ClockHundredths { get; set; } = true;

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
        var root = KeptFile.Load(options.Path, ParseRoot, log, "options");
        if (root != null) options.Read(root, log);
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
        options.Read(ParseRoot(Encoding.UTF8.GetBytes(json)), log);
        return options;
    }

    private static JsonObject ParseRoot(byte[] bytes)
    {
        var text = new UTF8Encoding(false, true).GetString(bytes);
        var node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = node as JsonObject ?? throw new FormatException("it is not a JSON object");
        // The object builds its table of names when first read: a name given twice fails here, as a damaged file.
        _ = root.Count;
        return root;
    }

    private void Read(JsonObject root, EngineLog? log)
    {
        string file = Path ?? FileName;
        void Bad(string field, string why, object kept) => log?.Warning($"{file}: '{field}' {why}; using {kept}");

        int Int(string field, int current, int min, int max, int[]? allowed = null)
        {
            if (root[field] is not JsonNode node) return current;
            if (node is not JsonValue v || !v.TryGetValue(out int n)) { Bad(field, $"is {node.ToJsonString()}, not a whole number", current); return current; }
            if (allowed != null && !allowed.Contains(n)) { Bad(field, $"is {n}, not one of {string.Join(", ", allowed)}", current); return current; }
            if (n < min || n > max) { Bad(field, $"is {n}, outside {min} to {max}", current); return current; }
            return n;
        }
        bool Bool(string field, bool current)
        {
            if (root[field] is not JsonNode node) return current;
            if (node is JsonValue v && v.TryGetValue(out bool b)) return b;
            Bad(field, $"is {node.ToJsonString()}, not true or false", current.ToString().ToLowerInvariant());
            return current;
        }

        MasterVolume = Int("masterVolume", MasterVolume, 0, 100);
        MusicVolume = Int("musicVolume", MusicVolume, 0, 100);
        EffectsVolume = Int("effectsVolume", EffectsVolume, 0, 100);
        Fullscreen = Bool("fullscreen", Fullscreen);
        VSync = Bool("vsync", VSync);
        FrameRateCap = Int("frameRateCap", FrameRateCap, 0, 1000, FrameRateCaps);
        Shadows = Bool("shadows", Shadows);
        RenderScale = Int("renderScale", RenderScale, 0, 100, RenderScales);
        TextSize = Int("textSize", TextSize, 0, 1000, TextSizes);
        ReduceMotion = Bool("reduceMotion", ReduceMotion);
        PauseOnFocusLoss = Bool("pauseOnFocusLoss", PauseOnFocusLoss);
        Silhouette = Bool("silhouette", Silhouette);
        Ghost = Bool("ghost", Ghost);
        GhostLastRun = Bool("ghostLastRun", GhostLastRun);
        ClockHundredths = Bool("clockHundredths", ClockHundredths);
        if (root["language"] is JsonNode lang)
        {
            if (lang is JsonValue lv && lv.TryGetValue(out string? l) && Texts.Languages.Contains(l)) Language = l;
            else Bad("language", $"is {lang.ToJsonString()}, not one of {string.Join(", ", Texts.Languages)}", Language);
        }
        if (root["bindings"] is JsonNode bindingsNode)
        {
            if (bindingsNode is not JsonObject bindings) { Bad("bindings", "is not an object", "the defaults"); return; }
            var known = new GameActions();
            foreach (var (name, node) in bindings)
            {
                if (known.ByName(name) == null) { Bad($"bindings.{name}", "is not an action", "nothing"); continue; }
                if (node is not JsonObject b) { Bad($"bindings.{name}", "is not an object", "its default"); continue; }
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
        var root = new JsonObject
        {
            ["format"] = Format,
            ["masterVolume"] = MasterVolume,
            ["musicVolume"] = MusicVolume,
            ["effectsVolume"] = EffectsVolume,
            ["fullscreen"] = Fullscreen,
            ["vsync"] = VSync,
            ["frameRateCap"] = FrameRateCap,
            ["shadows"] = Shadows,
            ["renderScale"] = RenderScale,
            ["language"] = Language,
            ["textSize"] = TextSize,
            ["reduceMotion"] = ReduceMotion,
            ["pauseOnFocusLoss"] = PauseOnFocusLoss,
            ["silhouette"] = Silhouette,
            ["ghost"] = Ghost,
            ["ghostLastRun"] = GhostLastRun,
            ["clockHundredths"] = ClockHundredths,
            ["bindings"] = bindings,
        };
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
