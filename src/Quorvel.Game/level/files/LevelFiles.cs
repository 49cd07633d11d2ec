namespace Quorvel.Game.Level.Files;

/// <summary>Where the level files live: assets/levels beside the program, or in the source tree above it.</summary>
public static class LevelFiles
{
    private static readonly Lazy<string?> Root = new(() => FindFolder("levels"));

    /// <summary>The levels folder; null when there is none.</summary>
    public static string? Folder => Root.Value;

    public static string? PathFor(string sceneName)
    {
        if (Folder == null) return null;
        var path = Path.Combine(Folder, sceneName + LevelFile.Extension);
        return File.Exists(path) ? path : null;
    }

    /// <summary>The folder assets/<paramref name="name"/> beside the program, or in the source tree above it; null when there is none.</summary>
    public static string? FindFolder(string name)
    {
        // Next to the program first (the build copies assets there), then up towards the source tree.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", name);
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
