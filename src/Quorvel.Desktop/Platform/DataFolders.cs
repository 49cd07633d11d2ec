namespace Quorvel.Desktop;

/// <summary>Where the game keeps its files when no --data-dir is given.</summary>
public static class DataFolders
{
    public const string AppFolderName = "quorvel";

    /// <summary>
    /// The per-user data folder: $XDG_DATA_HOME/quorvel or ~/.local/share/quorvel on Linux,
    /// %LOCALAPPDATA%\quorvel on Windows, ~/Library/Application Support/quorvel on macOS.
    /// Throws <see cref="InvalidOperationException"/> when there is no home folder to put it in.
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
            // Without a home the path would be relative to wherever the game was started.
            if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
                throw new InvalidOperationException("there is no home folder (HOME is not set) to keep the game's files in");
            return Path.Combine(home, ".local", "share", AppFolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), AppFolderName);
    }
}
