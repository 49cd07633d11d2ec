/*
 * Builds a running game core for tests of the games sign-in, with in-memory or recording doubles
 * for preferences, log, games service and platform. The constructor registers the services,
 * installs the game, lets the caller change the preferences, then loads a scene and steps one
 * frame. From there a test drives the component through Games and gives the service's answers by
 * hand with Service.Answer. The string properties turn what the doubles recorded into short text
 * that a single assertion can compare.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Platform;
using Quorvel.Engine.Storage;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Scenes;

namespace Quorvel.Tests.Games;

/// <summary>
/// A core whose menu scene holds only <see cref="GPautentication"/> (the other scenes are empty,
/// with the game's names), a preference store in memory, a games service that answers when the
/// test says so, and a platform that records the busy spinner.
/// </summary>
public sealed class GamesWorld
{
    public EngineCore Core { get; }
    public PrefStore Prefs { get; } = new();
    public MemoryLogSink Log { get; } = new();
    public GameSettings Settings { get; } = new();
    public RecordingGamesService Service { get; }
    public SpinnerPlatform Platform { get; } = new();

    public GamesWorld(Action<PrefStore>? before = null, int scene = LevelCatalog.MenuId)
    {
        var catalog = new SceneCatalog();
        // The names are added in the order of GameScenes.Names, all with the same builder, so
        // whichever index the scene argument picks, the loaded scene holds a GPautentication for
        // Games to find.
        foreach (var name in GameScenes.Names)
            catalog.Add(new SceneEntry(name, static (s, _) =>
            {
                Quorvel.Game.Services.AnalyticsStarter.AddTo(s);
                s.CreateEntity(nameof(GPautentication)).AddComponent<GPautentication>();
            }));
        Core = new EngineCore(catalog);
        Core.Log.AddSink(Log);
        // The trace must be kept in memory before the scene loads, because AnalyticsScreens later
        // picks the analytics lines out of it.
        Core.Trace.KeepInMemory();
        Core.Services.Set(Prefs);
        Core.Services.Set(Settings);
        Core.Services.Set<IPlatform>(Platform);
        Service = new RecordingGamesService();
        Core.Services.Set<IGamesService>(Service);
        Core.Services.Set<IHostBridge>(new RecordingHost(Core));
        GameBoot.Install(Core);
        // Runs after the install and before the scene load, so the scene's components start with
        // the preferences the test wrote; a change made after construction would come too late for
        // their start.
        before?.Invoke(Prefs);
        Core.LoadScene(scene);
        Core.Step(0.02);
    }

    /// <summary>
    /// Looked up again on each access, so after a scene change it gives the component of the
    /// current scene and not a stale one.
    /// </summary>
    public GPautentication Games => Core.Scene.FindComponent<GPautentication>()!;

    /// <summary>The board slots (1 to 12) and scores submitted, in order.</summary>
    public string Submitted => string.Join(" ", Service.Scores.Select(s => $"{Settings.LeaderboardIds.ToList().IndexOf(s.Id) + 1}={s.Score}"));

    /// <summary>The achievement slots (1 to 14) reported, in order.</summary>
    public string Reported => string.Join(" ", Service.Progress.Select(p => $"{Settings.AchievementIds.ToList().IndexOf(p.Id) + 1}@{p.Percent}"));

    public string Screens => string.Join(" ", Service.Opened);

    /// <summary>The analytics screens logged after the scene's own, in order.</summary>
    public string AnalyticsScreens => string.Join(", ", Core.Trace.Lines.Where(l => l.Contains("\"event\":\"analytics\""))
        .Select(l => Uri.UnescapeDataString(System.Text.RegularExpressions.Regex.Match(l, "&cd=([^&]*)&").Groups[1].Value.Replace('+', ' ')))
        .Where(screen => screen != "Main Menu Maze" && screen != "Level 1 Maze"));

    public sealed class RecordingGamesService : IGamesService
    {
        /// <summary>
        /// Callbacks wait here until Answer is called, which lets a test look at the game while a
        /// sign-in is still open.
        /// </summary>
        public List<Action<bool>> PendingSignIns { get; } = new();
        public int SignInRequests { get; private set; }
        public List<(string Id, long Score)> Scores { get; } = new();
        public List<(string Id, double Percent)> Progress { get; } = new();
        public List<string> Opened { get; } = new();
        public bool IsSignedIn { get; set; }

        public void SignIn(Action<bool> answer)
        {
            // This count only grows, while PendingSignIns shrinks with each answer, so repeated
            // requests stay visible after they were answered.
            SignInRequests++;
            PendingSignIns.Add(answer);
        }

        /// <summary>The service's answer to the oldest pending sign-in.</summary>
        public void Answer(bool ok)
        {
            // Needs at least one pending request; with an empty list the index throws and the test
            // fails here.
            var answer = PendingSignIns[0];
            PendingSignIns.RemoveAt(0);
            // Set before the callback runs, so code that reads IsSignedIn inside the callback sees
            // the new state.
            IsSignedIn = ok;
            answer(ok);
        }

        /// <summary>
        /// Only records the call: the answer callback is not invoked, here or in ReportProgress, so
        /// a caller that waits for it hears nothing.
        /// </summary>
        public void SubmitScore(string leaderboardId, long score, Action<bool>? answer = null) => Scores.Add((leaderboardId, score));
        public void ReportProgress(string achievementId, double percent, Action<bool>? answer = null) => Progress.Add((achievementId, percent));
        public void ShowLeaderboards() => Opened.Add("leaderboards");
        public void ShowAchievements() => Opened.Add("achievements");
    }

    public sealed class SpinnerPlatform : IPlatform
    {
        public List<bool> Indicator { get; } = new();
        public string DataFolder => Path.GetTempPath();
        public void OpenUrl(string address) { }
        public void Quit() { }
        public void SetActivityIndicator(bool visible)
        {
            // Keeps repeated values too, so a test can check the order and number of calls, where
            // the property below holds only the last one.
            Indicator.Add(visible);
            ActivityIndicatorVisible = visible;
        }
        public bool ActivityIndicatorVisible { get; private set; }
        public void CaptureScreen(string pngPath) { }
    }
}
