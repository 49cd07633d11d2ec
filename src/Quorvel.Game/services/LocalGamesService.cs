using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Platform.Settings;

namespace Quorvel.Game.Services;

/// <summary>
/// The games service of the desktop: it runs on this computer and keeps its own file in the data
/// folder (<see cref="FileName"/>, saved as the preference store saves). Signing in asks once for a
/// player name through <see cref="IGamesScreens"/>; later sign-ins use the stored name. As a real
/// service does, a leaderboard keeps each player's best score (the lowest time), not the last one
/// sent, and an achievement's progress never goes back. Only the ids of the settings exist; a
/// submission to another id is refused. With the settings' sign-in switch off, every sign-in fails.
/// </summary>
public sealed class LocalGamesService : IGamesService, IDisposable
{
    public const string FileName = GamesRecord.FileName;

    private readonly EngineCore _core;
    private readonly HashSet<string> _boards;
    private readonly HashSet<string> _achievements;
    private readonly DurableFile? _file;
    private readonly Func<DateTime> _now;
    private readonly Func<string?>? _userName;
    private bool _asking;

    /// <param name="folder">The data folder; null keeps everything in memory.</param>
    /// <param name="saves">False reads the folder's file but never writes it (another copy of the game holds the folder).</param>
    /// <param name="now">The clock (UTC); tests pass their own.</param>
    public LocalGamesService(EngineCore core, GameSettings settings, string? folder, IGamesScreens? screens = null,
        Func<DateTime>? now = null, Func<string?>? userName = null, bool saves = true)
    {
        _core = core;
        Settings = settings;
        Screens = screens;
        _now = now ?? (() => DateTime.UtcNow);
        _userName = userName;
        _boards = new HashSet<string>(settings.LeaderboardIds, StringComparer.Ordinal);
        _achievements = new HashSet<string>(settings.AchievementIds, StringComparer.Ordinal);
        if (folder != null && saves)
        {
            _file = new DurableFile(Path.Combine(folder, FileName), "games service", core.Log);
            Record = _file.Load(GamesRecord.Read) ?? new GamesRecord();
        }
        else Record = (folder != null ? ReadOnly(Path.Combine(folder, FileName)) : null) ?? new GamesRecord();
    }

    public GameSettings Settings { get; }
    /// <summary>The screens it opens; the desktop sets them once the window's interface exists.</summary>
    public IGamesScreens? Screens { get; set; }
    /// <summary>What the service holds; read it, change it only through the operations.</summary>
    public GamesRecord Record { get; }
    public bool IsSignedIn { get; private set; }
    public string? PlayerName => Record.Player;

    public void SignIn(Action<bool> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (!Settings.GamesServiceSignIn)
        {
            // The service says so itself, as a real one shows its own sign-in error.
            _core.Services.Get<IToaster>()?.Show(Texts.Of(_core).Get("games.signInFailed"), null);
            Answer(answer, false, "games service: sign-in refused (gamesServiceSignIn is off in the settings)");
            return;
        }
        if (IsSignedIn || Record.Player != null)
        {
            IsSignedIn = true;
            Answer(answer, true, $"games service: signed in as '{Record.Player}'");
            return;
        }
        if (Screens == null || _asking)
        {
            Answer(answer, false, _asking ? "games service: a sign-in is already asking for a name" : "games service: no screen to ask for a player name");
            return;
        }
        _asking = true;
        Screens.AskPlayerName(Platform.Services.PlayerName.Suggested(_userName), name =>
        {
            _asking = false;
            var clean = Platform.Services.PlayerName.Clean(name);
            if (clean == null)
            {
                Answer(answer, false, "games service: sign-in cancelled");
                return;
            }
            Record.Player = clean;
            IsSignedIn = true;
            Save();
            Answer(answer, true, $"games service: signed in as '{clean}'");
        });
    }

    public void SubmitScore(string leaderboardId, long score, Action<bool>? answer = null)
    {
        bool ok = IsSignedIn && _boards.Contains(leaderboardId) && score >= 0;
        if (ok && Record.AddScore(leaderboardId, score, _now())) Save();
        if (!ok) _core.Log.Warning($"games service: score {score} for '{leaderboardId}' refused ({Reason(_boards.Contains(leaderboardId), score >= 0)})");
        if (answer != null) Answer(answer, ok, null);
    }

    public void ReportProgress(string achievementId, double percent, Action<bool>? answer = null)
    {
        bool ok = IsSignedIn && _achievements.Contains(achievementId) && double.IsFinite(percent);
        if (ok && Record.AddProgress(achievementId, percent, _now()))
        {
            if (Progress(achievementId).Unlocked) _core.Log.Info($"games service: achievement '{achievementId}' unlocked");
            Save();
        }
        if (!ok) _core.Log.Warning($"games service: progress {percent} for '{achievementId}' refused ({Reason(_achievements.Contains(achievementId), double.IsFinite(percent))})");
        if (answer != null) Answer(answer, ok, null);
    }

    private string Reason(bool known, bool valueOk) =>
        !IsSignedIn ? "not signed in" : !known ? "no such id in the settings" : valueOk ? "refused" : "not a valid value";

    public void ShowLeaderboards()
    {
        if (Screens != null) Screens.ShowLeaderboards(this);
        else _core.Log.Warning("games service: no screen to show the leaderboards on");
    }

    public void ShowAchievements()
    {
        if (Screens != null) Screens.ShowAchievements(this);
        else _core.Log.Warning("games service: no screen to show the achievements on");
    }

    /// <summary>The best score of a leaderboard, or null when none was submitted.</summary>
    public GamesScore? Best(string leaderboardId) =>
        Record.Boards.TryGetValue(leaderboardId, out var list) && list.Count > 0 ? list[0] : null;

    public GamesProgress Progress(string achievementId) =>
        Record.Achievements.TryGetValue(achievementId, out var p) ? p : default;

    // The file or its last good copy, left as they are.
    private GamesRecord? ReadOnly(string path)
    {
        foreach (var p in new[] { path, path + DurableFile.BackupSuffix })
        {
            try { if (File.Exists(p)) return GamesRecord.Read(InputFile.Read(p, KeptFile.DefaultMaxBytes)); }
            catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                _core.Log.Warning($"games service: {p} cannot be read: {ex.Message}");
            }
        }
        return null;
    }

    /// <summary>Waits until every change is on the disk; false when the write failed.</summary>
    public bool Flush() => _file?.Flush() ?? true;

    public void Dispose() => _file?.Dispose();

    private void Save()
    {
        // Many submissions of one frame become one write: the writer keeps the newest content.
        _file?.Save(Record.Write());
    }

    // Answers come on a later frame, on the main thread, as a remote service's would.
    private void Answer(Action<bool> answer, bool ok, string? line)
    {
        if (line != null) _core.Log.Info(line);
        _core.Post(() => answer(ok));
    }
}
