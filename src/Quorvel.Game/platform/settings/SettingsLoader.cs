using Quorvel.Engine.Platform;

namespace Quorvel.Game.Platform.Settings;

/// <summary>
/// Reads the game's settings: assets/settings.json holds the defaults and must list every field;
/// settings.json in the data folder, when present, overrides the fields it lists. Field names are
/// the properties of <see cref="GameSettings"/> in lower camel case; a new setting is one property
/// there, with its <see cref="SettingAttribute"/>, and one line in assets/settings.json. Errors name
/// the file, the line and the field.
/// </summary>
public static class SettingsLoader
{
    public const string FileName = "settings.json";

    private static readonly SettingsReader<GameSettings> Reader = SettingsReader<GameSettings>.OfDeclared();

    /// <summary>The field names, in the order of the file.</summary>
    public static IEnumerable<string> FieldNames => Reader.FieldNames;

    /// <summary>Loads assets/settings.json from <paramref name="assetsFolder"/>, then the override in <paramref name="dataFolder"/> if there is one.</summary>
    public static GameSettings Load(string assetsFolder, string? dataFolder)
    {
        var overrides = dataFolder == null ? null : Path.Combine(dataFolder, FileName);
        return LoadFiles(Path.Combine(assetsFolder, FileName), overrides != null && File.Exists(overrides) ? overrides : null);
    }

    /// <summary>Loads the defaults file (which must list every field) and then the overrides file, when given.</summary>
    public static GameSettings LoadFiles(string defaultsFile, string? overridesFile) => Reader.LoadFiles(defaultsFile, overridesFile);

    /// <summary>Applies the fields of <paramref name="json"/>; with <paramref name="complete"/> every field must be present. Nothing changes on an error.</summary>
    public static void Apply(GameSettings settings, string json, string file, bool complete) => Reader.Apply(settings, json, file, complete);
}
