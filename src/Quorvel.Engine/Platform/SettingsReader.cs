using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quorvel.Engine.Storage;

namespace Quorvel.Engine.Platform;

/// <summary>What a settings field holds, and so how its value is checked.</summary>
public enum SettingKind
{
    /// <summary>Any text.</summary>
    Text,
    /// <summary>A token that goes into addresses as it is: letters, digits and . _ - : /</summary>
    Token,
    /// <summary>An application (package) id such as "com.example.game".</summary>
    AppId,
    /// <summary>Scheme and host, http or https, without path, query or user name.</summary>
    Host,
    /// <summary>A whole http or https address.</summary>
    Address,
    /// <summary>A list of exactly Count tokens.</summary>
    TokenList,
    /// <summary>true or false.</summary>
    Flag,
    /// <summary>http or https addresses joined by "|"; empty pieces (and an empty text) are allowed.</summary>
    AddressList,
}

/// <summary>
/// Declares a property of a settings class as a field of its file: the field's name is the
/// property's in lower camel case, its value is checked as <paramref name="kind"/> says.
/// </summary>
/// <param name="kind">What the field holds.</param>
[AttributeUsage(AttributeTargets.Property)]
public sealed class SettingAttribute(SettingKind kind) : Attribute
{
    public SettingKind Kind { get; } = kind;
    /// <summary>An empty text is accepted too (a host or address that is not set).</summary>
    public bool MayBeEmpty { get; init; }
    /// <summary>Even the defaults file may leave the field out: its value then comes from elsewhere.</summary>
    public bool MayBeLeftOut { get; init; }
    /// <summary>For a list: the static member of the settings class that says how many ids it holds.</summary>
    public string? CountOf { get; init; }
}

/// <summary>One field of a settings file: its JSON name, its kind and where its value goes.</summary>
/// <param name="MayBeEmpty">An empty text is accepted too (a host or address that is not set).</param>
/// <param name="MayBeLeftOut">Even the defaults file may leave the field out: its value then comes from elsewhere (another data file).</param>
public sealed record SettingField<T>(string Name, SettingKind Kind, Action<T, object> Set, int Count = 0, bool MayBeEmpty = false, bool MayBeLeftOut = false);

/// <summary>
/// Reads typed settings from JSON files into a <typeparamref name="T"/>: a defaults file that must
/// list every field, then an overrides file that changes the fields it lists. Unknown fields, a field
/// twice, wrong types and malformed ids or addresses are errors that name the file and the field,
/// so that a typo never passes silently. The fields are the reader's table, in the order of the file.
/// </summary>
public sealed class SettingsReader<T>(IReadOnlyList<SettingField<T>> fields) where T : new()
{
    /// <summary>The field names, in the order of the file.</summary>
    public IEnumerable<string> FieldNames => fields.Select(f => f.Name);

    /// <summary>A reader of the fields <typeparamref name="T"/> declares with <see cref="SettingAttribute"/>, in the order of its properties.</summary>
    public static SettingsReader<T> OfDeclared()
    {
        var declared = new List<SettingField<T>>();
        foreach (var property in typeof(T).GetProperties(BindingFlags.Instance | BindingFlags.Public).OrderBy(p => p.MetadataToken))
        {
            if (property.GetCustomAttribute<SettingAttribute>() is not { } setting) continue;
            int count = 0;
            if (setting.CountOf is { } member)
                count = Convert.ToInt32(typeof(T).GetMember(member, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic).Single() switch
                {
                    PropertyInfo p => p.GetValue(null),
                    FieldInfo f => f.GetValue(null),
                    _ => throw new InvalidOperationException($"{typeof(T).Name}.{member} is not a count"),
                }, System.Globalization.CultureInfo.InvariantCulture);
            string name = char.ToLowerInvariant(property.Name[0]) + property.Name[1..];
            declared.Add(new SettingField<T>(name, setting.Kind, (s, v) => property.SetValue(s, v), count, setting.MayBeEmpty, setting.MayBeLeftOut));
        }
        return new SettingsReader<T>(declared);
    }

    /// <summary>Loads the defaults file (which must list every field) and then the overrides file, when given.</summary>
    public T LoadFiles(string defaultsFile, string? overridesFile)
    {
        var settings = new T();
        Apply(settings, ReadFile(defaultsFile), complete: true);
        if (overridesFile != null) Apply(settings, ReadFile(overridesFile), complete: false);
        return settings;
    }

    /// <summary>
    /// Applies the fields of <paramref name="json"/> to <paramref name="settings"/>; <paramref name="file"/> names
    /// it in errors. With <paramref name="complete"/> every field must be present. Nothing is changed on an error.
    /// </summary>
    public void Apply(T settings, string json, string file, bool complete) => Apply(settings, DesignerFile.Of(json, file), complete);

    private void Apply(T settings, DesignerFile data, bool complete)
    {
        string file = data.Name;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(data.Utf8, DesignerFile.DocumentOptions);
        }
        catch (JsonException ex)
        {
            throw new SettingsException(data.NotJson(ex), ex);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new SettingsException($"{file}: the top level must be a JSON object");

            var found = new List<(SettingField<T> Field, object Value)>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Errors about a field name its line too.
                var at = data.At(p.Name);
                var field = fields.FirstOrDefault(f => f.Name == p.Name)
                    ?? throw new SettingsException($"{at}: unknown field '{p.Name}'{Suggestion(p.Name)}");
                if (found.Exists(x => x.Field == field)) throw new SettingsException($"{at}: field '{p.Name}' appears twice");
                found.Add((field, Read(field, p.Value, at)));
            }
            if (complete)
                foreach (var f in fields)
                    if (!f.MayBeLeftOut && !found.Exists(x => x.Field == f)) throw new SettingsException($"{file}: field '{f.Name}' is missing");
            foreach (var (field, value) in found) field.Set(settings, value);
        }
    }

    /// <summary>A settings file is a few kilobytes; one larger than this is not read.</summary>
    public const int MaxFileBytes = DesignerFile.MaxFileBytes;

    private static DesignerFile ReadFile(string path)
    {
        try
        {
            // Errors name the file by the path it was given.
            return DesignerFile.Read(path, path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException or InputFileException { InnerException: FileNotFoundException })
        {
            throw new SettingsException($"{path}: the file is missing", ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"{path}: cannot be read: {ex.Message}", ex);
        }
    }

    private static object Read(SettingField<T> f, JsonElement v, string file)
    {
        if (f.Kind == SettingKind.TokenList)
        {
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != f.Count)
                throw new SettingsException($"{file}: field '{f.Name}' must be a list of {f.Count} ids");
            var list = new string[f.Count];
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String || !SettingPatterns.Token().IsMatch(item.GetString()!))
                    throw new SettingsException($"{file}: field '{f.Name}' item {i + 1} must be an id of letters, digits and . _ - : /");
                list[i++] = item.GetString()!;
            }
            return list;
        }

        if (f.Kind == SettingKind.Flag)
        {
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new SettingsException($"{file}: field '{f.Name}' must be true or false");
            return v.GetBoolean();
        }

        if (v.ValueKind != JsonValueKind.String) throw new SettingsException($"{file}: field '{f.Name}' must be a string");
        var s = v.GetString()!;
        if (s.Length == 0 && f.MayBeEmpty) return s;
        switch (f.Kind)
        {
            case SettingKind.Token when !SettingPatterns.Token().IsMatch(s):
                throw new SettingsException($"{file}: field '{f.Name}' must be an id of letters, digits and . _ - : /");
            case SettingKind.AppId when !SettingPatterns.AppId().IsMatch(s):
                throw new SettingsException($"{file}: field '{f.Name}' must be an application id such as com.example.game");
            case SettingKind.Host:
                if (!IsWebAddress(s, out var host) || host.PathAndQuery != "/" || host.Fragment.Length > 0 || host.UserInfo.Length > 0 || s.EndsWith('/'))
                    throw new SettingsException($"{file}: field '{f.Name}' must be an http or https scheme and host with no path, such as https://www.example.com");
                break;
            case SettingKind.Address when !IsWebAddress(s, out _):
                throw new SettingsException($"{file}: field '{f.Name}' must be an http or https address");
            case SettingKind.AddressList:
                int n = 0;
                foreach (var piece in s.Split('|'))
                {
                    n++;
                    if (piece.Length > 0 && !IsWebAddress(piece, out _))
                        throw new SettingsException($"{file}: field '{f.Name}' piece {n} must be an http or https address");
                }
                break;
        }
        return s;
    }

    private static bool IsWebAddress(string s, out Uri uri) =>
        Uri.TryCreate(s, UriKind.Absolute, out uri!) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

    // Points at the known field a misspelt name was probably meant to be.
    private string Suggestion(string name)
    {
        foreach (var f in fields)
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

/// <summary>The forms of ids that settings files hold.</summary>
internal static partial class SettingPatterns
{
    [GeneratedRegex(@"^[A-Za-z0-9._:/\-]+$")]
    public static partial Regex Token();

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    public static partial Regex AppId();
}
