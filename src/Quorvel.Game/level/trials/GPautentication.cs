using Quorvel.Engine.Core;
using Quorvel.Engine.Platform;
using Quorvel.Engine.Sequences;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Platform.Settings;

namespace Quorvel.Game.Level.Trials;

/// <summary>
/// Connects the saved best times to the games service. In the menu it signs a returning player in
/// by itself; its two button operations submit every saved best time to the level's leaderboard
/// (or report the achievements of the finished levels) and open the service's screen. Nothing is
/// sent when a level ends, only from these buttons. The first press signs the player in, and a
/// successful sign-in sends both the leaderboards and the achievements.
/// </summary>
public sealed class GPautentication : Component
{
    /// <summary>The designer's boards in slot order (level ids 1 to 12): the catalogue's levels with a board.</summary>
    public static IReadOnlyList<LevelInfo> Boards => LevelTable.Designed.Boards;

    /// <summary>The level whose best-time key each achievement slot (1 to 14) waits for, from the catalogue.</summary>
    public static IReadOnlyList<LevelInfo> AchievementLevels => LevelTable.Designed.AchievementLevels;

    /// <summary>A sign-in request is pending.</summary>
    public bool mWaitingForAuth;
    /// <summary>Level id of the running scene.</summary>
    public int currentLevelGP;

    // The scores last submitted (ms) and the best times read before submitting (s), board by board.
    private readonly int[] _score = new int[GameSettings.LeaderboardCount];
    private readonly float[] _old = new float[GameSettings.LeaderboardCount];

    private IReadOnlyList<LevelInfo> RunBoards => LevelTable.Of(Core).Boards;

    public int L1score { get => _score[0]; set => _score[0] = value; }
    public int L2score { get => _score[1]; set => _score[1] = value; }
    public int L3score { get => _score[2]; set => _score[2] = value; }
    public int L4score { get => _score[3]; set => _score[3] = value; }
    public int L5score { get => _score[4]; set => _score[4] = value; }
    public int L6score { get => _score[5]; set => _score[5] = value; }
    public int L7score { get => _score[6]; set => _score[6] = value; }
    public int L1V2score { get => _score[7]; set => _score[7] = value; }
    public int L2V2score { get => _score[8]; set => _score[8] = value; }
    public int L3V2score { get => _score[9]; set => _score[9] = value; }
    public int L4V2score { get => _score[10]; set => _score[10] = value; }
    public int L5V2score { get => _score[11]; set => _score[11] = value; }
    public float L1score_old { get => _old[0]; set => _old[0] = value; }
    public float L2score_old { get => _old[1]; set => _old[1] = value; }
    public float L3score_old { get => _old[2]; set => _old[2] = value; }
    public float L4score_old { get => _old[3]; set => _old[3] = value; }
    public float L5score_old { get => _old[4]; set => _old[4] = value; }
    public float L6score_old { get => _old[5]; set => _old[5] = value; }
    public float L7score_old { get => _old[6]; set => _old[6] = value; }
    public float L1V2score_old { get => _old[7]; set => _old[7] = value; }
    public float L2V2score_old { get => _old[8]; set => _old[8] = value; }
    public float L3V2score_old { get => _old[9]; set => _old[9] = value; }
    public float L4V2score_old { get => _old[10]; set => _old[10] = value; }
    public float L5V2score_old { get => _old[11]; set => _old[11] = value; }

    /// <summary>The score last submitted to board <paramref name="slot"/> (1 to 12).</summary>
    public int ScoreOf(int slot) => _score[slot - 1];

    private IGamesService? Service => Core.Services.Get<IGamesService>();
    private PrefStore Prefs => Core.Services.Require<PrefStore>();

    protected override void OnSceneStart()
    {
        currentLevelGP = Core.ActiveSceneId;
        var service = Service;
        if (currentLevelGP != LevelTable.Of(Core).Menu.Id || service == null) return;
        if (PrefKeys.GamesServiceSignedIn.IsSet(Prefs) && !mWaitingForAuth && !service.IsSignedIn)
        {
            mWaitingForAuth = true;
            service.SignIn(_ => mWaitingForAuth = false);
        }
    }

    public void LeaderboardsButton() => Button(leaderboards: true);

    public void AchievementsButton() => Button(leaderboards: false);

    private void Button(bool leaderboards)
    {
        StartSequence(StartActivityIndicator());
        var service = Service;
        if (service == null)
        {
            Core.Log.Warning("games service: none installed; the button does nothing");
            Indicator(false);
            return;
        }
        if (PrefKeys.GamesServiceSignedIn.IsSet(Prefs))
        {
            Indicator(false);
            if (leaderboards) LeaderboardsUpdate();
            else AchievementsUpdate();
            Show(leaderboards);
            return;
        }
        if (mWaitingForAuth || service.IsSignedIn) return;
        mWaitingForAuth = true;
        service.SignIn(success =>
        {
            if (success)
            {
                mWaitingForAuth = false;
                PrefKeys.GamesServiceSignedIn.Set(Prefs);
                LeaderboardsUpdate();
                AchievementsUpdate();
                Indicator(false);
                Show(leaderboards);
                LogScreen("Successfully authenticated Maze");
            }
            else
            {
                Indicator(false);
                mWaitingForAuth = false;
                LogScreen("Failed to auth Maze");
            }
        });
    }

    private void Show(bool leaderboards)
    {
        if (leaderboards) ShowLeaderboards();
        else ShowAchievements();
    }

    public void ShowLeaderboards()
    {
        Service?.ShowLeaderboards();
        LogScreen("Leaderboards Maze");
    }

    public void ShowAchievements()
    {
        Service?.ShowAchievements();
        LogScreen("Achievements Maze");
    }

    /// <summary>Submits every saved best time, in whole milliseconds, to its level's board, in slot order.</summary>
    public void LeaderboardsUpdate()
    {
        var prefs = Prefs;
        var boards = RunBoards;
        int count = Math.Min(Math.Min(boards.Count, _old.Length), Settings.LeaderboardIds.Count);
        for (int i = 0; i < count; i++) _old[i] = prefs.GetFloat(boards[i].BestTimeKey!);
        var ids = Settings.LeaderboardIds;
        var service = Service;
        for (int i = 0; i < count; i++)
        {
            if (!prefs.HasKey(boards[i].BestTimeKey!)) continue;
            if (Milliseconds(_old[i]) is not long ms)
            {
                Core.Log.Warning($"games service: the best time of {boards[i].SceneName} ({_old[i]}) is not a time; not submitted");
                continue;
            }
            _score[i] = (int)Math.Min(ms, int.MaxValue);
            service?.SubmitScore(ids[i], ms);
        }
    }

    /// <summary>Reports every achievement of a finished level as complete, in slot order.</summary>
    public void AchievementsUpdate()
    {
        var prefs = Prefs;
        var ids = Settings.AchievementIds;
        var service = Service;
        var levels = LevelTable.Of(Core).AchievementLevels;
        for (int i = 0; i < levels.Count && i < ids.Count; i++)
            if (prefs.HasKey(levels[i].BestTimeKey!)) service?.ReportProgress(ids[i], 100.0);
    }

    /// <summary>A best time in seconds as whole milliseconds, rounded down; null for a value that is no time.</summary>
    public static long? Milliseconds(float seconds)
    {
        double ms = Math.Floor((double)seconds * 1000.0);
        return double.IsFinite(ms) && ms >= 0 && ms <= long.MaxValue / 2 ? (long)ms : null;
    }

    /// <summary>The one step: the platform's busy spinner on.</summary>
    public IEnumerator<Wait?> StartActivityIndicator()
    {
        Indicator(true);
        yield break;
    }

    private void Indicator(bool on) => Core.Services.Get<IPlatform>()?.SetActivityIndicator(on);

    private GameSettings Settings => Core.Services.Get<GameSettings>() ?? DefaultSettings;
    private static readonly GameSettings DefaultSettings = new();

    private void LogScreen(string screen) => Services.Analytics.GoogleAnalytics.LogIfLive(Core, screen);
}
