using System.Collections.Concurrent;
using Quorvel.Engine;

namespace Quorvel.Game.Level;

/// <summary>
/// Every level's medal times, read from its file the first time they are asked for, and the medal
/// a stored best time earns. A level without a file, or whose file cannot be read, has none.
/// </summary>
public static class MedalBook
{
    private static readonly ConcurrentDictionary<string, MedalTimes?> Cache = new(StringComparer.Ordinal);

    public static MedalTimes? For(string sceneName) => Cache.GetOrAdd(sceneName, name => Read(LevelFiles.PathFor(name)));

    /// <summary>The medal times of <paramref name="level"/>, read from its own file.</summary>
    public static MedalTimes? For(LevelInfo level) => Cache.GetOrAdd(level.SceneName, _ => Read(level.FilePath is { } p && File.Exists(p) ? p : null));

    /// <summary>Keeps the times a level's file gave as it was built, so that they need not be read again.</summary>
    public static void Remember(string sceneName, MedalTimes? times) => Cache[sceneName] = times;

    /// <summary>The medal of the best time stored for <paramref name="level"/>; none when there is no usable best.</summary>
    public static Medal BestOf(LevelInfo level, PrefStore prefs)
    {
        if (level.BestTimeKey == null || !prefs.HasKey(level.BestTimeKey)) return Medal.None;
        return For(level)?.For(prefs.GetFloat(level.BestTimeKey)) ?? Medal.None;
    }

    private static MedalTimes? Read(string? path)
    {
        if (path == null) return null;
        try { return LevelFile.Load(path).Medals; }
        catch (Exception ex) when (ex is LevelFileException or IOException or UnauthorizedAccessException) { return null; }
    }
}
