using Quorvel.Engine.Platform;

namespace Quorvel.Game.Platform.Settings;

/// <summary>
/// The identifiers and hosts the game needs, read from the settings file (assets/settings.json,
/// overridden field by field by settings.json in the data folder; see SettingsLoader). Each field
/// is declared once, as a property with its <see cref="SettingAttribute"/> (what the file's field
/// holds); its name in the file is the property's in lower camel case. The values here are the
/// placeholders the game ships with.
/// </summary>
public sealed class GameSettings
{
    /// <summary>What the desktop host answers through Hei_CallBack.</summary>
    [Setting(SettingKind.Text)] public string HostHei { get; set; } = "0";
    /// <summary>What the desktop host sends through YunYS_CallBack.</summary>
    [Setting(SettingKind.Text)] public string HostYunYingShang { get; set; } = "2";
    /// <summary>Whether the desktop host shows a stand-in video before it answers a video or unlock request.</summary>
    [Setting(SettingKind.Flag)] public bool HostShowsVideos { get; set; }
    /// <summary>What the desktop host answers to the birthday level's unlock request ("0" grants it).</summary>
    [Setting(SettingKind.Text)] public string HostBirthdayAnswer { get; set; } = "0";
    /// <summary>What the desktop host answers to the Mazecraft level's unlock request ("0" grants it).</summary>
    [Setting(SettingKind.Text)] public string HostMazecraftAnswer { get; set; } = "0";
    /// <summary>What the desktop host answers to the random maze's request (the maze starts whatever it is).</summary>
    [Setting(SettingKind.Text)] public string HostRandomAnswer { get; set; } = "0";
    /// <summary>
    /// What the desktop host answers to the promotion request: picture addresses (http or https)
    /// joined by "|", as a phone's host sends them. Empty: it does not answer.
    /// </summary>
    [Setting(SettingKind.AddressList, MayBeEmpty = true)] public string HostPromoPictures { get; set; } = "";

    /// <summary>This game's application id: its store page ("market://details?id=" + id) and the analytics bundle id.</summary>
    [Setting(SettingKind.AppId)] public string AppId { get; set; } = "com.quorvel.maze";
    /// <summary>The application name in analytics hits.</summary>
    [Setting(SettingKind.Text)] public string AppName { get; set; } = "Quorvel";
    /// <summary>The application version in analytics hits.</summary>
    [Setting(SettingKind.Token)] public string AppVersion { get; set; } = "1.0";

    /// <summary>Application id of the promoted moto racing game (Drennic).</summary>
    [Setting(SettingKind.AppId)] public string DrennicAppId { get; set; } = "com.quorvel.drennic";
    /// <summary>Application id of the promoted car racing game (Sollark).</summary>
    [Setting(SettingKind.AppId)] public string SollarkAppId { get; set; } = "com.quorvel.sollark";
    /// <summary>Application id of the promoted third maze game (Pellith), also opened by the in-level billboard.</summary>
    [Setting(SettingKind.AppId)] public string PellithAppId { get; set; } = "com.quorvel.pellith";
    /// <summary>Application id of Korrab, the game of the downloadable cross-promotion banner.</summary>
    [Setting(SettingKind.AppId)] public string KorrabAppId { get; set; } = "com.quorvel.korrab";

    /// <summary>
    /// Scheme and host of the Measurement Protocol endpoint; hits go to its "/collect". Empty: no hit
    /// leaves the machine (the trace still shows each one).
    /// </summary>
    [Setting(SettingKind.Host, MayBeEmpty = true)] public string AnalyticsHost { get; set; } = "";
    /// <summary>The analytics tracking id.</summary>
    [Setting(SettingKind.Token)] public string AnalyticsTrackingId { get; set; } = "UA-00000000-1";

    /// <summary>
    /// Scheme and host of the maker's web site: "/privacy-policy" and the cross-promotion files live there.
    /// Empty: the network counts as not reachable and nothing is downloaded from it.
    /// </summary>
    [Setting(SettingKind.Host, MayBeEmpty = true)] public string WebHost { get; set; } = "https://www.example.com";
    /// <summary>Where the remote switches are fetched from at start (a JSON object); empty: only remote-config.json in the data folder.</summary>
    [Setting(SettingKind.Address, MayBeEmpty = true)] public string RemoteConfigAddress { get; set; } = "";
    /// <summary>The game's web store-page address, quoted in the share text: by default the store's page of this game.</summary>
    [Setting(SettingKind.Address)] public string StorePageAddress { get; set; } = OwnStorePage;
    /// <summary>
    /// The privacy policy the consent banner opens: by default the store's data-safety page of this
    /// game. Empty: the maker's site, <see cref="WebHost"/> + "/privacy-policy" (none without a web host).
    /// </summary>
    [Setting(SettingKind.Address, MayBeEmpty = true)] public string PrivacyPolicyAddress { get; set; } = OwnPrivacyPage;

    /// <summary>The store's web page of this game, as the settings file ships it.</summary>
    public const string OwnStorePage = "https://play.google.com/store/apps/details?id=com.quorvel.maze";
    /// <summary>The store's data-safety page of this game: what it collects and shares.</summary>
    public const string OwnPrivacyPage = "https://play.google.com/store/apps/datasafety?id=com.quorvel.maze";

    /// <summary>The games service's leaderboard ids, one per level with a board (twelve), in board-slot order; the level catalogue's unless a settings file gives them.</summary>
    [Setting(SettingKind.TokenList, CountOf = nameof(LeaderboardCount), MayBeLeftOut = true)] public IReadOnlyList<string> LeaderboardIds { get; set; } = Level.Catalogue.LevelTable.Designed.Boards.Select(l => l.Board!).ToArray();
    /// <summary>The games service's fourteen achievement ids, in slot order.</summary>
    [Setting(SettingKind.TokenList, CountOf = nameof(AchievementCount))] public IReadOnlyList<string> AchievementIds { get; set; } = Numbered("QVL_achievement_", AchievementCount);

    /// <summary>Whether the desktop's local games service lets the player sign in; off, every sign-in fails (to try that path).</summary>
    [Setting(SettingKind.Flag)] public bool GamesServiceSignIn { get; set; } = true;
    /// <summary>
    /// Scheme, host and port of the records server (world boards, uploaded best runs, shared levels).
    /// Empty, the default: the game stays on this computer and sends nothing.
    /// </summary>
    [Setting(SettingKind.Host, MayBeEmpty = true)] public string RecordsServer { get; set; } = "";

    /// <summary>Publisher id handed to the outside banner plug-in.</summary>
    [Setting(SettingKind.Token)] public string AdPublisherId { get; set; } = "pub-0000000000000000";
    /// <summary>Test device id handed to the outside banner plug-in; empty for none.</summary>
    [Setting(SettingKind.Text)] public string AdTestDeviceId { get; set; } = "";
    /// <summary>Ad unit id of the banner connector.</summary>
    [Setting(SettingKind.Token)] public string BannerAdUnitId { get; set; } = "ca-app-pub-0000000000000000/0000000000";
    /// <summary>Ad unit id of the interstitial connector.</summary>
    [Setting(SettingKind.Token)] public string InterstitialAdUnitId { get; set; } = "ca-app-pub-0000000000000000/0000000001";
    /// <summary>Game id of the rewarded-video service.</summary>
    [Setting(SettingKind.Token)] public string RewardedVideoGameId { get; set; } = "0000000";
    /// <summary>Whether the desktop's rewarded-video stand-in has a video ready.</summary>
    [Setting(SettingKind.Flag)] public bool RewardedVideoReady { get; set; } = true;
    /// <summary>Whether the desktop's rewarded-video stand-in fails every video it is asked to show.</summary>
    [Setting(SettingKind.Flag)] public bool RewardedVideoBroken { get; set; }

    /// <summary>The leaderboards of the level catalogue: twelve.</summary>
    public static int LeaderboardCount => Level.Catalogue.LevelTable.Designed.Boards.Count;
    /// <summary>The achievement slots of the level catalogue: fourteen.</summary>
    public static int AchievementCount => Level.Catalogue.LevelTable.Designed.AchievementLevels.Count;

    private static string[] Numbered(string prefix, int count)
    {
        var ids = new string[count];
        for (int i = 0; i < count; i++) ids[i] = prefix + (i + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        return ids;
    }
}
