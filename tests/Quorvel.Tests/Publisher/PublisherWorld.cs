using System.Text.Json;
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Game.Host;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Menu;
using Quorvel.Game.Scenes;

namespace Quorvel.Tests.Publisher;

/// <summary>
/// The game with the publisher switches set before its first scene: the real menu (every level
/// offered), the real first level and the splash; the other scenes are empty stand-ins with the
/// game's names, so that a load shows up as the scene's name. The trace is kept in memory.
/// </summary>
public sealed class PublisherWorld
{
    public TestGame Game { get; }
    public EngineCore Core => Game.Core;
    public RecordingHost Host => Game.Host;
    public PrefStore Prefs => Game.Prefs;

    public PublisherWorld(string hei = "0", string yunYingShang = "2", bool? joystick = true, Action<EngineCore>? services = null, bool keepTrace = true)
    {
        Game = new TestGame(Catalog(), joystick, services: services);
        if (keepTrace) Core.Trace.KeepInMemory();
        GUIController.Hei = hei;
        GUIController.YunYingShang = yunYingShang;
    }

    public static SceneCatalog Catalog()
    {
        var catalog = new SceneCatalog();
        foreach (var name in GameScenes.Names)
            catalog.Add(name switch
            {
                "menu" => MenuScene.Entry(name, LevelCatalog.HandBuilt.ToList()),
                "level0" => LevelScene.Entry(name),
                _ => new SceneEntry(name, static (_, _) => { }),
            });
        catalog.Add(SplashScene.Entry());
        return catalog;
    }

    public PublisherWorld Load(string scene)
    {
        Game.Load(scene);
        Game.Step(2);
        Host.Clear();
        return this;
    }

    public Scene Scene => Core.Scene;
    public GUIController Gui => Scene.FindComponent<GUIController>()!;
    public bool Shown(string name) => Scene.Find(name, includeInactive: true)?.ActiveInHierarchy == true;
    public T Get<T>() where T : Component => Scene.FindComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} in '{Scene.Name}'");

    /// <summary>The button inside a card button's slot, or the button of that name.</summary>
    public UiButton Button(string name)
    {
        var e = Scene.Find(name, includeInactive: true) ?? throw new Xunit.Sdk.XunitException($"no '{name}' in '{Scene.Name}'");
        return e.GetComponent<UiButton>() ?? e.Transform.Find("Button")?.Entity.GetComponent<UiButton>()
            ?? throw new Xunit.Sdk.XunitException($"'{name}' is no button");
    }

    /// <summary>Sends a host message through the real path and lets it arrive.</summary>
    public void Message(string objectName, string method, string argument = "")
    {
        HostMessages.Send(Core, objectName, method, argument);
        Game.Step();
    }

    /// <summary>
    /// Steps until the active scene is <paramref name="scene"/> or <paramref name="seconds"/> of the
    /// wall clock have passed (a background load prepares on a worker); the active scene's name then.
    /// </summary>
    public string RunUntilScene(string scene, int frames = 600)
    {
        Game.RunUntil(() => Core.ActiveSceneName == scene, frames);
        return Core.ActiveSceneName;
    }

    /// <summary>The scene names loaded so far, from the trace.</summary>
    public List<string> Loaded() => Events("scene").Select(e => e.GetProperty("name").GetString()!).ToList();

    /// <summary>The analytics screens logged so far (the hits' titles).</summary>
    public List<string> Screens() => Events("analytics")
        .Select(e => Uri.UnescapeDataString(e.GetProperty("address").GetString()!.Split("&cd=")[1].Split('&')[0]).Replace('+', ' ')).ToList();

    private IEnumerable<JsonElement> Events(string kind) => Core.Trace.Lines
        .Select(l => JsonDocument.Parse(l).RootElement)
        .Where(e => e.GetProperty("event").GetString() == kind);
}
