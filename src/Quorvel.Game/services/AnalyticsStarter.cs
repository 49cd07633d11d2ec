using Quorvel.Engine.Core;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Services.Analytics;

namespace Quorvel.Game.Services;

/// <summary>The analytics pieces every scene carries: the sender (kept only in the first scene) and the scene's starter.</summary>
public static class AnalyticsStarter
{
    public const string SenderName = "GoogleAnalytics";
    public const string StarterName = "GA";

    public static void AddTo(Scene scene)
    {
        var settings = scene.Core.Services.Get<GameSettings>() ?? new GameSettings();
        scene.CreateEntity(SenderName).AddComponent<GoogleAnalytics>(g =>
        {
            g.propertyID = settings.AnalyticsTrackingId;
            g.bundleID = settings.AppId;
            g.appName = settings.AppName;
            g.appVersion = settings.AppVersion;
            g.collectHost = settings.AnalyticsHost;
        });
        scene.CreateEntity(StarterName).AddComponent<GA>();
    }
}
