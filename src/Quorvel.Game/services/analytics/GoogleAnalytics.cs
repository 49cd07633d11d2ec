using System.Globalization;
using Quorvel.Engine.Core;
using Quorvel.Engine.Platform;
using Quorvel.Game.Run;

namespace Quorvel.Game.Services.Analytics;

/// <summary>
/// The analytics sender: one for the whole run. The first one made survives scene loads; every
/// later one removes itself at once. <see cref="LogScreen"/> builds the hit address, writes it to
/// the trace and hands it to the <see cref="HitSender"/>; with no collector host set, the hit goes
/// to the trace only and nothing leaves the machine.
/// </summary>
public sealed class GoogleAnalytics : Component
{
    /// <summary>The live sender; each game keeps its own in its services as well (see <see cref="Of"/>).</summary>
    public static GoogleAnalytics? instance { get => RunState.Current.Sole<GoogleAnalytics>(); set => RunState.Current.SetSole(value); }

    /// <summary>The tracking id.</summary>
    public string propertyID = "";
    /// <summary>The application id.</summary>
    public string bundleID = "";
    public string appName = "";
    public string appVersion = "";
    /// <summary>Scheme and host of the collector; empty: hits are traced, not sent.</summary>
    public string collectHost = "";
    /// <summary>"WIDTHxHEIGHT" of the screen, taken once at the start; null before it.</summary>
    public string? screenRes;
    /// <summary>This installation's id, read once at the start; null before it.</summary>
    public string? clientID;

    private bool _duplicate;

    /// <summary>The live sender of <paramref name="core"/>'s game, or null when it has none.</summary>
    public static GoogleAnalytics? Of(EngineCore core) =>
        core.Services.Get<GoogleAnalytics>() is { _duplicate: false } s && !s.Entity.IsDestroyed ? s : null;

    /// <summary>Logs <paramref name="title"/> when <paramref name="core"/>'s game has a live sender; otherwise does nothing.</summary>
    public static void LogIfLive(EngineCore core, string title) => Of(core)?.LogScreen(title);

    protected override void OnCreate()
    {
        if (Of(Core) != null)
        {
            _duplicate = true;
            Scene.Destroy(Entity);
            return;
        }
        Core.KeepAcrossLoads(Entity);
        Core.Services.Set(this);
        instance = this;
    }

    protected override void OnSceneStart()
    {
        if (_duplicate) return;
        screenRes = Core.Screen.Width.ToString(CultureInfo.InvariantCulture) + "x" + Core.Screen.Height.ToString(CultureInfo.InvariantCulture);
        clientID = InstallId.ReadOrCreate(Core.Services.Get<IPlatform>()?.DataFolder, Core.Log);
    }

    /// <summary>Sends one screen-view hit for <paramref name="title"/>. Fire and forget: nothing waits for it.</summary>
    public void LogScreen(string title)
    {
        var address = AnalyticsHit.Build(new AnalyticsHit.Fields(collectHost, screenRes, appName, propertyID, bundleID, clientID, appVersion, title));
        Core.Trace.AnalyticsHit(address);
        if (collectHost.Length > 0) Core.Services.Get<HitSender>()?.Send(address);
    }

    protected override void OnDestroy()
    {
        if (_duplicate) return;
        if (instance == this) instance = null;
        if (Core.Services.Get<GoogleAnalytics>() == this) Core.Services.Remove<GoogleAnalytics>();
    }
}
