using Quorvel.Engine.Platform;

namespace Quorvel.Game.Platform.Settings;

/// <summary>
/// Reads the game's settings: assets/settings.json holds the defaults and must list every field;
/// settings.json in the data folder, when present, overrides the fields it lists. Field names are
/// the properties of <see cref="GameSettings"/> in lower camel case; a new setting is one property
/// there, one row here and one line in assets/settings.json. Errors name the file and the field.
/// </summary>
public static class SettingsLoader
{
    public const string FileName = "settings.json";

    private static readonly SettingField<GameSettings>[] Fields =
    {
        new("hostHei", SettingKind.Text, (s, v) => s.HostHei = (string)v),
        new("hostYunYingShang", SettingKind.Text, (s, v) => s.HostYunYingShang = (string)v),
        new("hostShowsVideos", SettingKind.Flag, (s, v) => s.HostShowsVideos = (bool)v),
        new("hostBirthdayAnswer", SettingKind.Text, (s, v) => s.HostBirthdayAnswer = (string)v),
        new("hostMazecraftAnswer", SettingKind.Text, (s, v) => s.HostMazecraftAnswer = (string)v),
        new("hostRandomAnswer", SettingKind.Text, (s, v) => s.HostRandomAnswer = (string)v),
        new("hostPromoPictures", SettingKind.AddressList, (s, v) => s.HostPromoPictures = (string)v, MayBeEmpty: true),
        new("appId", SettingKind.AppId, (s, v) => s.AppId = (string)v),
        new("appName", SettingKind.Text, (s, v) => s.AppName = (string)v),
        new("appVersion", SettingKind.Token, (s, v) => s.AppVersion = (string)v),
        new("drennicAppId", SettingKind.AppId, (s, v) => s.DrennicAppId = (string)v),
        new("sollarkAppId", SettingKind.AppId, (s, v) => s.SollarkAppId = (string)v),
        new("pellithAppId", SettingKind.AppId, (s, v) => s.PellithAppId = (string)v),
        new("korrabAppId", SettingKind.AppId, (s, v) => s.KorrabAppId = (string)v),
        new("analyticsHost", SettingKind.Host, (s, v) => s.AnalyticsHost = (string)v, MayBeEmpty: true),
        new("analyticsTrackingId", SettingKind.Token, (s, v) => s.AnalyticsTrackingId = (string)v),
        new("webHost", SettingKind.Host, (s, v) => s.WebHost = (string)v, MayBeEmpty: true),
        new("remoteConfigAddress", SettingKind.Address, (s, v) => s.RemoteConfigAddress = (string)v, MayBeEmpty: true),
        new("storePageAddress", SettingKind.Address, (s, v) => s.StorePageAddress = (string)v),
        new("privacyPolicyAddress", SettingKind.Address, (s, v) => s.PrivacyPolicyAddress = (string)v, MayBeEmpty: true),
        // The boards' ids are the level catalogue's; a settings file may still give them all, in slot order.
        new("leaderboardIds", SettingKind.TokenList, (s, v) => s.LeaderboardIds = (string[])v, GameSettings.LeaderboardCount, MayBeLeftOut: true),
        new("achievementIds", SettingKind.TokenList, (s, v) => s.AchievementIds = (string[])v, GameSettings.AchievementCount),
        new("gamesServiceSignIn", SettingKind.Flag, (s, v) => s.GamesServiceSignIn = (bool)v),
        new("recordsServer", SettingKind.Host, (s, v) => s.RecordsServer = (string)v, MayBeEmpty: true),
        new("adPublisherId", SettingKind.Token, (s, v) => s.AdPublisherId = (string)v),
        new("adTestDeviceId", SettingKind.Text, (s, v) => s.AdTestDeviceId = (string)v),
        new("bannerAdUnitId", SettingKind.Token, (s, v) => s.BannerAdUnitId = (string)v),
        new("interstitialAdUnitId", SettingKind.Token, (s, v) => s.InterstitialAdUnitId = (string)v),
        new("rewardedVideoGameId", SettingKind.Token, (s, v) => s.RewardedVideoGameId = (string)v),
        new("rewardedVideoReady", SettingKind.Flag, (s, v) => s.RewardedVideoReady = (bool)v),
        new("rewardedVideoBroken", SettingKind.Flag, (s, v) => s.RewardedVideoBroken = (bool)v),
    };

    private static readonly SettingsReader<GameSettings> Reader = new(Fields);

    /// <summary>The field names, in the order of the file.</summary>
    public static IEnumerable<string> FieldNames => Reader.FieldNames;

    /// <summary>Loads assets/settings.json from <paramref name="assetsFolder"/>, then the override in <paramref name="dataFolder"/> if there is one.</summary>
    public static GameSettings Load(string assetsFolder, string? dataFolder)
    {
        var overrides = dataFolder == null ? null : Path.Combine(dataFolder, FileName);
        return LoadFiles(Path.Combine(assetsFolder, FileName), overrides != null && File.Exists(overrides) ? overrides : null);
    }

    /// <summary>Loads the defaults file (which must list every field) and then the overrides file, when given.</summary>
    public static GameSettings LoadFiles(string defaultsFile, string? overridesFile) => Reader.LoadFiles(defaultsFile, overridesFile);

    /// <summary>Applies the fields of <paramref name="json"/>; with <paramref name="complete"/> every field must be present. Nothing changes on an error.</summary>
    public static void Apply(GameSettings settings, string json, string file, bool complete) => Reader.Apply(settings, json, file, complete);
}
