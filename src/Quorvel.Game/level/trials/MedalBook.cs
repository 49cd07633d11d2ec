using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Run;

namespace Quorvel.Game.Level.Trials;

/// <summary>
/// Every level's medal times, read from its file the first time a run asks for them, and the medal
/// a stored best time earns. A level without a file, or whose file cannot be read, has none. Each
/// run keeps its own book in its <see cref="RunState"/> (<see cref="Of"/>), so two cores never share one.
/// </summary>
public sealed class MedalBook
{
    private readonly Dictionary<string, MedalTimes?> _read = new(StringComparer.Ordinal);

    /// <summary>The book of <paramref name="core"/>'s run.</summary>
    public static MedalBook Of(EngineCore core) => RunState.Of(core).Part<MedalBook>();

    public MedalTimes? For(string sceneName)
    {
        if (!_read.TryGetValue(sceneName, out var times)) _read[sceneName] = times = Read(LevelFiles.PathFor(sceneName));
        return times;
    }

    /// <summary>The medal times of <paramref name="level"/>, read from its own file.</summary>
    public MedalTimes? For(LevelInfo level)
    {
        if (!_read.TryGetValue(level.SceneName, out var times))
            _read[level.SceneName] = times = Read(level.FilePath is { } p && File.Exists(p) ? p : null);
        return times;
    }

    /// <summary>Keeps the times a level's file gave as it was built, so that they need not be read again.</summary>
    public void Remember(string sceneName, MedalTimes? times) => _read[sceneName] = times;

    /// <summary>The medal of the best time stored for <paramref name="level"/>; none when there is no usable best.</summary>
    public Medal BestOf(LevelInfo level, PrefStore prefs)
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
