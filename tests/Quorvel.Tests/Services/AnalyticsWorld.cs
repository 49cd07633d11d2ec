using System.Diagnostics;
using Quorvel.Desktop;
using Quorvel.Engine.Core;
using Quorvel.Engine.Platform;
using Quorvel.Engine.Storage;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Services;
using Quorvel.Game.Services.Analytics;
using Quorvel.Tests.Storage;

namespace Quorvel.Tests.Services;

/// <summary>
/// A headless game whose scenes carry only the analytics pieces, sending to a given collector
/// host through a real <see cref="HitSender"/>; addresses opened with the system are recorded.
/// </summary>
public sealed class AnalyticsWorld : IDisposable
{
    public readonly TempFolder Data = new();
    public readonly EngineCore Core;
    public readonly MemoryLogSink Log = new();
    public readonly HitSender Sender;
    public readonly PrefStore Prefs = new();
    public readonly List<string> Opened = new();
    public readonly GameSettings Settings;

    public AnalyticsWorld(string collectHost, params string[] sceneNames) : this(TimeSpan.FromMilliseconds(400), collectHost, sceneNames) { }

    /// <summary>
    /// A world whose sender waits <paramref name="senderTimeout"/> for an answer: long where a hit must
    /// arrive even while the machine is busy, short where the test waits for a silent collector.
    /// </summary>
    public AnalyticsWorld(TimeSpan senderTimeout, string collectHost, params string[] sceneNames)
    {
        var catalog = new SceneCatalog();
        foreach (var name in sceneNames.Length > 0 ? sceneNames : new[] { "menu" })
            catalog.Add(new SceneEntry(name, static (scene, _) => AnalyticsStarter.AddTo(scene)));
        Core = new EngineCore(catalog);
        Core.Trace.KeepInMemory();
        Core.Log.AddSink(Log);
        Core.Screen.Width = 1920;
        Core.Screen.Height = 1080;
        Settings = new GameSettings { AnalyticsHost = collectHost, AnalyticsTrackingId = "UA-1234-5", AppId = "com.quorvel.maze", AppName = "Quorvel Maze", AppVersion = "1.0" };
        Core.Services.Set(Settings);
        Core.Services.Set(Prefs);
        Core.Services.Set<IPlatform>(new DesktopPlatform(Core, Data.Path, start => Opened.Add(start.ArgumentList[0])));
        Sender = new HitSender(Core.Log, senderTimeout);
        Core.Services.Set(Sender);
    }

    public GoogleAnalytics Analytics => GoogleAnalytics.Of(Core) ?? throw new InvalidOperationException("no live sender");

    /// <summary>Loads a scene and runs its first frame, in which the scene's starter logs its screen.</summary>
    public void Open(string scene)
    {
        Core.LoadScene(scene);
        Core.Step(1.0 / 60);
    }

    /// <summary>The addresses of the hits in the trace, in order.</summary>
    public IReadOnlyList<string> TracedHits() =>
        Core.Trace.Lines.Where(l => l.Contains("\"event\":\"analytics\"", StringComparison.Ordinal))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("address").GetString()!).ToList();

    /// <summary>Waits (real time) until every request has ended.</summary>
    public void Settle(int timeoutMs = 5000)
    {
        var watch = Stopwatch.StartNew();
        while ((Sender.InFlight > 0 || Sender.Arrived + Sender.Failed < Sender.Sent) && watch.ElapsedMilliseconds < timeoutMs) Thread.Sleep(10);
    }

    public void Dispose()
    {
        Sender.Dispose();
        Data.Dispose();
    }
}
