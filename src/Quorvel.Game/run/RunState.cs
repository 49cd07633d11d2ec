using Quorvel.Engine.Core;
using Quorvel.Game.Platform.Services;

namespace Quorvel.Game.Run;

/// <summary>
/// Everything one run of the game keeps across scene loads: the publisher switches, the promotion
/// index, the random maze's difficulty, the last swipe, the components that stand for their kind
/// in the current scene (<c>GUIController.Instance</c>, <c>UltimateController.Instance</c>...) and
/// the advertising and gift bookkeeping. It is one object of its core; the class-wide names the
/// game's design gives these (<c>GUIController.Hei</c>, <c>SwipeManager.swipeDirection</c>...)
/// forward to the run of the core that runs on the thread (<see cref="EngineCore.Current"/>), so
/// two cores in one process never share any of it.
/// </summary>
public sealed class RunState
{
    // The state of a thread on which no core has run yet; nothing of a game's run reaches it.
    [ThreadStatic] private static RunState? _unbound;

    /// <summary>The run of <paramref name="core"/>, made when first asked for.</summary>
    public static RunState Of(EngineCore core)
    {
        if (core.Services.Get<RunState>() is { } state) return state;
        state = new RunState();
        core.Services.Set(state);
        return state;
    }

    /// <summary>The run of the core that runs on this thread.</summary>
    public static RunState Current => EngineCore.Current is { } core ? Of(core) : _unbound ??= new RunState();

    // The interface controller's publisher switches and promotion index; the splash's own switch.
    public string Hei = "0";
    public string YunYingShang = "2";
    public int PromoIndex;
    public string SplashHei = "0";

    // The random maze's difficulty, chosen in the menu and read by the maze and the analytics.
    public bool EasyMaze, MediumMaze, HardMaze;

    // The components that stand for their kind (the interface controller, the back key, the
    // player's controller, the music, the analytics sender, the ad connectors…), each set by the
    // newest one. Keyed by their type, so that the run state names none of the folders above it.
    private readonly Dictionary<Type, object> _sole = new();

    /// <summary>The component that stands for its kind in this run, or null.</summary>
    public T? Sole<T>() where T : class
    {
        lock (_sole) return _sole.TryGetValue(typeof(T), out var value) ? (T)value : null;
    }

    public void SetSole<T>(T? value) where T : class
    {
        lock (_sole)
        {
            if (value == null) _sole.Remove(typeof(T));
            else _sole[typeof(T)] = value;
        }
    }

    // What a folder keeps for the run in an object of its own: the last swipe, the publisher's
    // pop-ups, the medal times read from the level files.
    private readonly Dictionary<Type, object> _parts = new();

    /// <summary>The run's one object of this kind, made when first asked for.</summary>
    public T Part<T>() where T : class, new()
    {
        lock (_parts)
        {
            if (!_parts.TryGetValue(typeof(T), out var part)) _parts[typeof(T)] = part = new T();
            return (T)part;
        }
    }

    // Advertising: whether ads run, the banner plug-in's handles and the connector's flags.
    public bool AdsAreEnabled;
    public IAdPluginClass? AdPluginClass;
    public IAdPluginRuntime? AdActivityHolder;
    public object? AdActivity;
    public bool BannerNotLoaded;
    public bool InterstitialShowOnLoad;
    public Action<RewardedShowResult>? RewardedResult;

    // Whether each level file reads, by path, as long as the file stays as it was.
    private readonly Dictionary<string, (DateTime Written, long Length, bool Reads)> _levelFilesRead = new(StringComparer.Ordinal);

    /// <summary>Whether the level file at <paramref name="path"/> reads, asking <paramref name="read"/> only when it is new to this run or has changed.</summary>
    public bool LevelFileReads(string path, Func<bool> read)
    {
        var info = new FileInfo(path);
        lock (_levelFilesRead)
            if (_levelFilesRead.TryGetValue(path, out var known) && known.Written == info.LastWriteTimeUtc && known.Length == info.Length) return known.Reads;
        bool reads = read();
        lock (_levelFilesRead) _levelFilesRead[path] = (info.LastWriteTimeUtc, info.Length, reads);
        return reads;
    }

    /// <summary>Whether the remote configuration has been started in this run.</summary>
    public bool FirebaseInit;
}
