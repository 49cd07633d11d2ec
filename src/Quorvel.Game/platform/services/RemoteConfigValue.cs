using System.Globalization;

namespace Quorvel.Game.Platform.Services;

/// <summary>Where a remote-configuration value came from.</summary>
public enum RemoteValueSource { None, Default, Remote }

/// <summary>One value of the remote configuration; with no value at all it reads as false, 0 and "".</summary>
public readonly record struct RemoteConfigValue(object? Raw, RemoteValueSource Source)
{
    private static readonly string[] TrueTexts = { "true", "1", "t", "yes", "y", "on" };

    public bool BooleanValue => Raw switch
    {
        bool b => b,
        double d => d != 0,
        int i => i != 0,
        string s => Array.Exists(TrueTexts, t => string.Equals(t, s.Trim(), StringComparison.OrdinalIgnoreCase)),
        _ => false,
    };

    public string StringValue => Raw switch
    {
        null => "",
        bool b => b ? "true" : "false",
        double d => d.ToString(CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => Raw.ToString() ?? "",
    };
}
