using System.Globalization;
using Quorvel.Game.Level.Catalogue;

namespace Quorvel.Game.Level.Progress;

/// <summary>
/// Every key the game keeps in the preference store. Nothing else in the game spells a key:
/// readers and writers take them from here (best-time keys from <see cref="LevelCatalog"/>).
/// </summary>
public static class PrefKeys
{
    public static readonly PrefFlag ControlsJoystick = new("Controls_Joystick", "cojo");
    public static readonly PrefFlag ControlsSwipe = new("Controls_Swipe", "cosw");
    public static readonly PrefFlag FirstTimeInfoDiag = new("FirstTimeInfoDiag", "FiTiDi");
    public static readonly PrefFlag FirstTimeInfoDiagMine = new("FirstTimeInfoDiagMine", "FiTiDiMi");
    public static readonly PrefFlag FirstTimeInfoNonDiag = new("FirstTimeInfoNonDiag", "FiTinon");
    public static readonly PrefFlag FirstTimeInfo2 = new("FirstTimeInfo2", "FiTi2");
    public static readonly PrefFlag Mute = new("Mute", "Muting");
    public static readonly PrefFlag CookiesAccepted = new("CookiesAccepted", "ca");
    public static readonly PrefFlag AdFinished = new("AdFinished", "Ad_Fi");
    public static readonly PrefFlag AdmobCraft = new("Admob_craft", "Ad_Cr");
    public static readonly PrefFlag RemoteConfigApplied = new("RC_CONF", "rconfig");
    public static readonly PrefFlag GamesServiceSignedIn = new("GPGS_OK", "Authenticated");

    // Read by the advertising code; nothing in the game writes them.
    public const string UnlockedInterstitial = "Unlocked_Interstitial";
    public const string LoadALevel = "LoadALevel";
    public const string AdRemStopAds = "AdRemStopAds";

    /// <summary>Float seconds: every random maze ever finished, added up.</summary>
    public const string RandomTotal = "HScoreRandom_Global";

    /// <summary>What the remote unlock stores as a best time: it unlocks and is beaten by any real finish.</summary>
    public const float UnlockPlaceholder = 100000f;

    private const string ScorePart = "HScore";
    private const string TextPart = "String";
    private const string MillisecondsPart = "GP";

    /// <summary>Best time in float seconds: the rank in decimal, "HScore", the level's suffix.</summary>
    public static string BestTime(int rank, string suffix) => Rank(rank) + ScorePart + suffix;

    /// <summary>The same best time in whole milliseconds (written, never read).</summary>
    public static string BestTimeMilliseconds(int rank, string suffix) => Rank(rank) + ScorePart + suffix + MillisecondsPart;

    /// <summary>The same best time as clock text.</summary>
    public static string BestTimeText(int rank, string suffix) => Rank(rank) + ScorePart + TextPart + suffix;

    private static string Rank(int rank) => rank.ToString(CultureInfo.InvariantCulture);
}
