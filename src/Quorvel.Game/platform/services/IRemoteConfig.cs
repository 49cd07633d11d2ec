namespace Quorvel.Game.Platform.Services;

/// <summary>
/// The remote-configuration service: registered defaults, and the values it holds now. Reading a
/// value never fetches anything; a key with no value of its own gives its registered default.
/// </summary>
public interface IRemoteConfig
{
    /// <summary>Registers the default of each key (a bool, a number or a text).</summary>
    void SetDefaults(IReadOnlyDictionary<string, object> defaults);

    RemoteConfigValue GetValue(string key);
}
