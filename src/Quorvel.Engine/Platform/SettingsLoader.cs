using System.Text.Json;
using System.Text.RegularExpressions;

namespace Quorvel.Engine;

/// <summary>
/// Reads the settings: assets/settings.json holds the defaults and must list every field; settings.json
/// in the data folder, when present, overrides the fields it lists. Field names are the properties of
/// <see cref="GameSettings"/> in lower camel case. Unknown fields, wrong types and malformed ids or
/// addresses are errors that name the file and the field, so that a typo never passes silently.
/// </summary>
public static partial class SettingsLoader
{
    public const string FileName = "settings.json";

    private enum Kind
    {
        // Any text.
        Text,
        // A token that goes into addresses as it is: letters, digits and . _ - : /
        Token,
        // An application (package) id such as "com.quorvel.maze".
        AppId,
        // Scheme and host, http or https, without path, query or user name.
        Host,
        // A whole http or https address.
        Address,
        // A list of exactly Count tokens.
        TokenList,
        // true or false.
        Flag,
    }

    /// <param name="MayBeEmpty">An empty text is accepted too (a host or address that is not set).</param>
    private sealed record Field(string Name, Kind Kind, Action<GameSettings, object> Set, int Count = 0, bool MayBeEmpty = false);

    private static readonly Field[] Fields =
    {
        new("hostHei", Kind.Text, (s, v) => s.HostHei = (string)v),
        new("hostYunYingShang", Kind.Text, (s, v) => s.HostYunYingShang = (string)v),
        new("appId", Kind.AppId, (s, v) => s.AppId = (string)v),
        new("appName", Kind.Text, (s, v) => s.AppName = (string)v),
        new("appVersion", Kind.Token, (s, v) => s.AppVersion = (string)v),
        new("drennicAppId", Kind.AppId, (s, v) => s.DrennicAppId = (string)v),
        new("sollarkAppId", Kind.AppId, (s, v) => s.SollarkAppId = (string)v),
        new("pellithAppId", Kind.AppId, (s, v) => s.PellithAppId = (string)v),
        new("korrabAppId", Kind.AppId, (s, v) => s.KorrabAppId = (string)v),
        new("analyticsHost", Kind.Host, (s, v) => s.AnalyticsHost = (string)v, MayBeEmpty: true),
        new("analyticsTrackingId", Kind.Token, (s, v) => s.AnalyticsTrackingId = (string)v),
        new("webHost", Kind.Host, (s, v) => s.WebHost = (string)v, MayBeEmpty: true),
        new("remoteConfigAddress", Kind.Address, (s, v) => s.RemoteConfigAddress = (string)v, MayBeEmpty: true),
        new("storePageAddress", Kind.Address, (s, v) => s.StorePageAddress = (string)v),
        new("leaderboardIds", Kind.TokenList, (s, v) => s.LeaderboardIds = (string[])v, GameSettings.LeaderboardCount),
        new("achievementIds", Kind.TokenList, (s, v) => s.AchievementIds = (string[])v, GameSettings.AchievementCount),
        new("gamesServiceSignIn", Kind.Flag, (s, v) => s.GamesServiceSignIn = (bool)v),
        new("adPublisherId", Kind.Token, (s, v) => s.AdPublisherId = (string)v),
        new("adTestDeviceId", Kind.Text, (s, v) => s.AdTestDeviceId = (string)v),
        new("bannerAdUnitId", Kind.Token, (s, v) => s.BannerAdUnitId = (string)v),
        new("interstitialAdUnitId", Kind.Token, (s, v) => s.InterstitialAdUnitId = (string)v),
        new("rewardedVideoGameId", Kind.Token, (s, v) => s.RewardedVideoGameId = (string)v),
    };

    /// <summary>The field names, in the order of the file.</summary>
    public static IEnumerable<string> FieldNames => Fields.Select(f => f.Name);

    [GeneratedRegex(@"^[A-Za-z0-9._:/\-]+$")]
    private static partial Regex TokenPattern();

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex AppIdPattern();

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 8,
    };

    /// <summary>Loads assets/settings.json from <paramref name="assetsFolder"/>, then the override in <paramref name="dataFolder"/> if there is one.</summary>
    public static GameSettings Load(string assetsFolder, string? dataFolder)
    {
        var overrides = dataFolder == null ? null : Path.Combine(dataFolder, FileName);
        return LoadFiles(Path.Combine(assetsFolder, FileName), overrides != null && File.Exists(overrides) ? overrides : null);
    }

    /// <summary>Loads the defaults file (which must list every field) and then the overrides file, when given.</summary>
    public static GameSettings LoadFiles(string defaultsFile, string? overridesFile)
    {
        var settings = new GameSettings();
        Apply(settings, ReadFile(defaultsFile), defaultsFile, complete: true);
        if (overridesFile != null) Apply(settings, ReadFile(overridesFile), overridesFile, complete: false);
        return settings;
    }

    /// <summary>
    /// Applies the fields of <paramref name="json"/> to <paramref name="settings"/>; <paramref name="file"/> names
    /// it in errors. With <paramref name="complete"/> every field must be present. Nothing is changed on an error.
    /// </summary>
    public static void Apply(GameSettings settings, string json, string file, bool complete)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, ReadOptions);
        }
        catch (JsonException ex)
        {
            throw new SettingsException($"{file}: not valid JSON (line {ex.LineNumber + 1}): {ex.Message}", ex);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new SettingsException($"{file}: the top level must be a JSON object");

            var found = new List<(Field Field, object Value)>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var field = Array.Find(Fields, f => f.Name == p.Name)
                    ?? throw new SettingsException($"{file}: unknown field '{p.Name}'{Suggestion(p.Name)}");
                if (found.Exists(x => x.Field == field)) throw new SettingsException($"{file}: field '{p.Name}' appears twice");
                found.Add((field, Read(field, p.Value, file)));
            }
            if (complete)
                foreach (var f in Fields)
                    if (!found.Exists(x => x.Field == f)) throw new SettingsException($"{file}: field '{f.Name}' is missing");
            foreach (var (field, value) in found) field.Set(settings, value);
        }
    }

    private static string ReadFile(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new SettingsException($"{path}: the file is missing", ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"{path}: cannot be read: {ex.Message}", ex);
        }
    }

    private static object Read(Field f, JsonElement v, string file)
    {
        if (f.Kind == Kind.TokenList)
        {
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != f.Count)
                throw new SettingsException($"{file}: field '{f.Name}' must be a list of {f.Count} ids");
            var list = new string[f.Count];
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String || !TokenPattern().IsMatch(item.GetString()!))
                    throw new SettingsException($"{file}: field '{f.Name}' item {i + 1} must be an id of letters, digits and . _ - : /");
                list[i++] = item.GetString()!;
            }
            return list;
        }

        if (f.Kind == Kind.Flag)
        {
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new SettingsException($"{file}: field '{f.Name}' must be true or false");
            return v.GetBoolean();
        }

        if (v.ValueKind != JsonValueKind.String) throw new SettingsException($"{file}: field '{f.Name}' must be a string");
        var s = v.GetString()!;
        if (s.Length == 0 && f.MayBeEmpty) return s;
        switch (f.Kind)
        {
            case Kind.Token when !TokenPattern().IsMatch(s):
                throw new SettingsException($"{file}: field '{f.Name}' must be an id of letters, digits and . _ - : /");
            case Kind.AppId when !AppIdPattern().IsMatch(s):
                throw new SettingsException($"{file}: field '{f.Name}' must be an application id such as com.example.game");
            case Kind.Host:
                if (!IsWebAddress(s, out var host) || host.PathAndQuery != "/" || host.Fragment.Length > 0 || host.UserInfo.Length > 0 || s.EndsWith('/'))
                    throw new SettingsException($"{file}: field '{f.Name}' must be an http or https scheme and host with no path, such as https://www.example.com");
                break;
            case Kind.Address when !IsWebAddress(s, out _):
                throw new SettingsException($"{file}: field '{f.Name}' must be an http or https address");
        }
        return s;
    }

    private static bool IsWebAddress(string s, out Uri uri) =>
        Uri.TryCreate(s, UriKind.Absolute, out uri!) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

    // Points at the known field a misspelt name was probably meant to be.
    private static string Suggestion(string name)
    {
        foreach (var f in Fields)
            if (string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase) || Distance(f.Name, name) <= 2)
                return $" (did you mean '{f.Name}'?)";
        return "";
    }

    private static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}
