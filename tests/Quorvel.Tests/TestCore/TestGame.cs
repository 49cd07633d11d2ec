using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Storage;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Scenes;

namespace Quorvel.Tests;

/// <summary>
/// The shared test core: a headless engine with the game's services (a preference store in
/// memory, a scripted mouse, keyboard and gamepad, a recording host, a log kept in memory),
/// booted as the game boots, with a run state of its own. Scenes load by name or id;
/// frames step with exact times.
/// </summary>
public sealed class TestGame
{
    public const double Frame = 1.0 / 60.0;

    public EngineCore Core { get; }
    public PrefStore Prefs { get; }
    public ScriptedInput Input { get; } = new();
    public MemoryLogSink Log { get; } = new();
    public RecordingHost Host { get; }

    /// <param name="catalog">The scene list; the game's own by default.</param>
    /// <param name="joystick">A control mode stored before the first scene (null: none).</param>
    /// <param name="services">Further services, set before the game boots.</param>
    public TestGame(SceneCatalog? catalog = null, bool? joystick = null, PrefStore? prefs = null, Action<EngineCore>? services = null)
    {
        Prefs = prefs ?? new PrefStore();
        Core = new EngineCore(catalog ?? GameScenes.CreateCatalog());
        Core.Log.AddSink(Log);
        Core.Services.Set(Prefs);
        Core.Input.AddSource(Input);
        Host = new RecordingHost(Core);
        Core.Services.Set<IHostBridge>(Host);
        services?.Invoke(Core);
        GameBoot.Install(Core);
        if (joystick is bool j) ControlMode.Store(Prefs, j);
    }

    /// <summary>The game's scene names in their places, with <paramref name="sceneName"/> built by <paramref name="build"/> and the others empty.</summary>
    public static SceneCatalog CatalogWith(string sceneName, Action<Scene> build)
    {
        var catalog = new SceneCatalog();
        foreach (var name in GameScenes.Names) catalog.Add(name, name == sceneName ? build : _ => { });
        return catalog;
    }

    public Scene Scene => Core.Scene;

    public TestGame Load(string sceneName)
    {
        Core.LoadScene(sceneName);
        return this;
    }

    public TestGame Load(int id)
    {
        Core.LoadScene(id);
        return this;
    }

    /// <summary>Runs <paramref name="frames"/> frames of exactly <paramref name="delta"/> seconds.</summary>
    public void Step(int frames = 1, double delta = Frame)
    {
        for (int i = 0; i < frames; i++) Core.Step(delta);
    }

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="maxFrames"/> frames; whether it came to hold.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames, double delta = Frame) => Core.RunUntil(done, maxFrames, delta);

    /// <summary>A key pressed for one frame.</summary>
    public void Press(Key key)
    {
        Input.KeyDown(key);
        Step();
        Input.KeyUp(key);
        Step();
    }

    public Entity Find(string name) =>
        Core.Scene.Find(name, includeInactive: true) ?? throw new Xunit.Sdk.XunitException($"no '{name}' in scene '{Core.ActiveSceneName}'");

    public T Get<T>(string name) where T : class =>
        Find(name).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{name}' has no {typeof(T).Name}");
}
