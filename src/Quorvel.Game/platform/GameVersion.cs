using System.Reflection;

namespace Quorvel.Game.Platform;

/// <summary>The game's version, as the build stamped it on the game's assembly ("1.0.0").</summary>
public static class GameVersion
{
    public static readonly string Text =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";

    /// <summary>The version a replay is stamped with ("1.0.0.0"): a replay plays the same only in the build that made it.</summary>
    public static readonly string Replay = typeof(GameVersion).Assembly.GetName().Version?.ToString() ?? "dev";
}
