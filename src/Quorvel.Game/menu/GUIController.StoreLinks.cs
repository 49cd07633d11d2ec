using Quorvel.Engine.Platform;
using Quorvel.Game.Platform.Settings;

namespace Quorvel.Game.Menu;

/// <summary>The interface controller's store links: this game's page for rating, and the three promoted games.</summary>
public sealed partial class GUIController
{
    public const string StorePagePrefix = "market://details?id=";

    public void Open_Rate_URL() => OpenStorePage(Settings.AppId, "User rated Maze");
    public void Open_Drennic_URL() => OpenStorePage(Settings.DrennicAppId, "Drennic URL Maze");
    public void Open_Sollark_URL() => OpenStorePage(Settings.SollarkAppId, "Sollark URL Maze");
    public void Open_Pellith_URL() => OpenStorePage(Settings.PellithAppId, "Pellith GP store Maze");

    private GameSettings Settings => Core.Services.Get<GameSettings>() ?? DefaultSettings;
    private static readonly GameSettings DefaultSettings = new();

    /// <summary>Opens the store page with the system (which shows it as the store's web page), then logs the screen.</summary>
    private void OpenStorePage(string appId, string screen)
    {
        Core.Services.Get<IPlatform>()?.OpenUrl(StorePagePrefix + appId);
        LogScreen(screen);
    }
}
