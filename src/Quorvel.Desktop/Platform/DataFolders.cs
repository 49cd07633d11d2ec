namespace Quorvel.Desktop;

/// <summary>Where the game keeps its files when no --data-dir is given.</summary>
public static class DataFolders
{
    public const string AppFolderName = "quorvel";

    /// <summary>
    /// The per-user data folder: $XDG_DATA_HOME/quorvel or ~/.local/share/quorvel on Linux,
    /// %LOCALAPPDATA%\quorvel on Windows, ~/Library/Application Support/quorvel on macOS.
    /// </summary>
    public static string Default(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = environment("XDG_DATA_HOME");
            // The XDG rules ignore a relative path here.
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
            var home = environment("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", AppFolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), AppFolderName);
    }
}
