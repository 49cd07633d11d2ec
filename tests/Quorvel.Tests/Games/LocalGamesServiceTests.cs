/*
 * Tests the games service that keeps scores, achievements and the player's name in a local file.
 * Each test opens a service on a temporary folder with a clock, login name and name screen under
 * its control, signs in through the SignIn helper and then checks the record in memory or after
 * reopening the folder. The core has to be stepped for a sign-in answer to arrive. Further
 * theories check the file format's error messages and the rules for player names without opening a
 * service.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Services;
using Quorvel.Tests.Storage;

namespace Quorvel.Tests.Games;

public sealed class LocalGamesServiceTests : IDisposable
{
    private readonly TempFolder _dir = new();
    /// <summary>
    /// One empty scene is enough, since the service needs the core only for its steps, log and
    /// services.
    /// </summary>
    private readonly EngineCore _core = new(new SceneCatalog().Add("empty", _ => { }));
    private readonly MemoryLogSink _log = new();
    private readonly GameSettings _settings = new();
    private readonly NameScreens _screens = new();
    /// <summary>
    /// The service reads this through a lambda on every clock call, so a test moves time by
    /// assigning the field, even while a service is open.
    /// </summary>
    private DateTime _now = new(2026, 12, 24, 3, 0, 0, DateTimeKind.Utc);

    private readonly Toasts _toasts = new();

    public LocalGamesServiceTests()
    {
        _core.Services.Set<IToaster>(_toasts);
        _core.LoadScene(0);
        // Added after the scene load, so lines logged while loading are not in _log.
        _core.Log.AddSink(_log);
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Called without an argument it uses the test's temporary folder; any other value, null
    /// included, goes to the service as it is. Opening twice in one test therefore reads what the
    /// first service saved.
    /// </summary>
    private LocalGamesService Open(string? folder = "") =>
        new(_core, _settings, folder == "" ? _dir.Path : folder, _screens, () => _now, () => "ann");

    /// <summary>
    /// Returns the service's answer, or null if none came within one step, so Assert.True on the
    /// result also fails for a missing answer.
    /// </summary>
    private bool? SignIn(LocalGamesService service)
    {
        bool? answer = null;
        service.SignIn(ok => answer = ok);
        // The answer must not come inside the call itself. NameScreens replies at once, so the
        // delay checked here is the service's own.
        Assert.Null(answer);
        _core.Step(0.02);
        return answer;
    }

    /// <summary>
    /// Slots count from 1, the lists from 0: Board(1) is LeaderboardIds[0].
    /// </summary>
    private string Board(int slot) => _settings.LeaderboardIds[slot - 1];
    private string Achievement(int slot) => _settings.AchievementIds[slot - 1];

    [Fact]
    public void A_board_keeps_the_best_score_and_the_distinct_submissions_best_first_with_their_first_dates()
    {
        using var service = Open();
        Assert.True(SignIn(service));
        // The minutes add up: 30000 is sent at 03:01, 20000 at 03:03, 25000 at 03:06, 20000 again
        // at 03:10 and 40000 at 03:15. A lower score is better, so 20000 leads, and it is listed
        // once although it was sent twice.
        foreach (var (score, minute) in new[] { (30000L, 1), (20000L, 2), (25000L, 3), (20000L, 4), (40000L, 5) })
        {
            _now = _now.AddMinutes(minute);
            service.SubmitScore(Board(1), score);
        }
        Assert.Equal(20000, service.Best(Board(1))!.Value.Score);
        Assert.Equal(new[] { 20000L, 25000, 30000, 40000 }, service.Record.Boards[Board(1)].Select(s => s.Score));
        // A score sent again keeps the date it was first sent.
        Assert.Equal(new DateTime(2026, 12, 24, 3, 3, 0, DateTimeKind.Utc), service.Record.Boards[Board(1)][0].SubmittedUtc);
        Assert.Null(service.Best(Board(2)));
    }

    [Fact]
    public void The_record_survives_a_restart_and_an_unlocked_achievement_keeps_its_date()
    {
        // The first service is disposed at the end of this block, before the second one opens the
        // same folder.
        using (var service = Open())
        {
            SignIn(service);
            service.SubmitScore(Board(3), 12345);
            service.ReportProgress(Achievement(4), 40);
            service.ReportProgress(Achievement(5), 100);
            Assert.True(service.Flush());
        }
        // A day passes, so an unlock date that was wrongly renewed would show as the 25th instead
        // of the 24th.
        _now = _now.AddDays(1);
        using (var again = Open())
        {
            // The stored name signs the player in without asking again.
            Assert.True(SignIn(again));
            Assert.Equal(1, _screens.Asked);
            Assert.Equal("ann", again.PlayerName);
            again.ReportProgress(Achievement(5), 100);
            // Lower than the stored 40, so it must change nothing: progress can rise but not fall.
            again.ReportProgress(Achievement(4), 20);
            Assert.Equal(12345, again.Best(Board(3))!.Value.Score);
            Assert.Equal(new GamesProgress(40, null), again.Progress(Achievement(4)));
            Assert.Equal(new DateTime(2026, 12, 24, 3, 0, 0, DateTimeKind.Utc), again.Progress(Achievement(5)).UnlockedUtc);
            Assert.False(again.Progress(Achievement(6)).Unlocked);
        }
    }

    [Fact]
    public void Submissions_are_refused_before_sign_in_and_for_ids_not_in_the_settings()
    {
        using var service = Open();
        var answers = new List<bool>();
        // The six calls are, in order: not signed in, unknown board, negative score, unknown
        // achievement, a percent that is not a number, and a valid score. Only the last may be
        // answered with true and leave a trace in the record.
        service.SubmitScore(Board(1), 1000, answers.Add);
        Assert.True(SignIn(service));
        service.SubmitScore("QVL_board_99", 1000, answers.Add);
        service.SubmitScore(Board(1), -5, answers.Add);
        service.ReportProgress("nope", 100, answers.Add);
        service.ReportProgress(Achievement(1), double.NaN, answers.Add);
        service.SubmitScore(Board(1), 1000, answers.Add);
        _core.Step(0.02);
        Assert.Equal(new[] { false, false, false, false, false, true }, answers);
        Assert.Equal(new[] { 1000L }, service.Record.Boards[Board(1)].Select(s => s.Score));
        // The refused board id must not leave even an empty list behind.
        Assert.Single(service.Record.Boards);
        Assert.Empty(service.Record.Achievements);
    }

    [Theory]
    [InlineData(true, "  Zoë  ", true, "Zoë")]
    [InlineData(true, null, false, null)]
    [InlineData(false, "ann", false, null)]
    public void Sign_in_asks_for_a_name_once_and_the_settings_switch_makes_it_fail(bool allowed, string? typed, bool ok, string? kept)
    {
        // With the switch off the service refuses before it reaches the name screen, so Asked
        // stays 0 and Offered stays null. With it on, a typed name is trimmed before it is kept,
        // and null means the player cancelled, which fails the sign-in.
        _settings.GamesServiceSignIn = allowed;
        _screens.Answer = typed;
        using var service = Open();
        Assert.Equal(ok, SignIn(service));
        Assert.Equal(ok, service.IsSignedIn);
        Assert.Equal(kept, service.PlayerName);
        Assert.Equal(allowed ? 1 : 0, _screens.Asked);
        Assert.Equal(allowed ? "ann" : null, _screens.Offered);
        // A refusal of the service is said on screen; the player's own cancel is not.
        Assert.Equal(allowed ? Array.Empty<string>() : new[] { Texts.Default.Get("games.signInFailed") }, _toasts.Shown);
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_the_last_good_copy_is_loaded()
    {
        // Saves twice, so that the copy can be told from an older one: falling back to the first
        // save would give 5000 as the best score.
        using (var service = Open())
        {
            SignIn(service);
            service.SubmitScore(Board(1), 5000);
            Assert.True(service.Flush());
            service.SubmitScore(Board(1), 4000);
            Assert.True(service.Flush());
        }
        var main = _dir.File(LocalGamesService.FileName);
        // Cut off in the middle and with a text where the score should be a number, so the file
        // cannot be parsed as a record.
        File.WriteAllText(main, "{\"format\": 1, \"leaderboards\": {\"QVL_board_01\": [{\"score\": \"fast\"");
        using (var service = Open())
        {
            // The last good copy holds the last save.
            Assert.Equal(4000, service.Best(Board(1))!.Value.Score);
            Assert.True(service.Flush());
        }
        // Exactly one file set aside: the damaged content is kept under the marked name and not
        // overwritten by the new save.
        Assert.Single(Directory.GetFiles(_dir.Path, LocalGamesService.FileName + DurableFile.CorruptMarker + "*"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("cannot be read") && l.Line.Contains(LocalGamesService.FileName));
        // The main file was written again from the copy.
        Assert.Equal(new[] { 4000L, 5000 }, GamesRecord.Read(File.ReadAllBytes(main)).Boards[Board(1)].Select(s => s.Score));
    }

    [Theory]
    [InlineData("{\"format\": 2}", "field 'format' must be 1")]
    [InlineData("{\"format\": 1, \"player\": \"\"}", "field 'player' must be a name of 1 to 20 characters")]
    [InlineData("{\"format\": 1, \"leaderboards\": {\"b\": [{\"score\": 5}]}}", "leaderboard 'b' entry 1: field 'submitted' is missing")]
    [InlineData("{\"format\": 1, \"achievements\": {\"a\": {\"percent\": 140}}}", "achievement 'a': field 'percent' must be a number from 0 to 100")]
    [InlineData("[1]", "the top level must be a JSON object")]
    public void A_record_that_is_not_in_the_format_names_the_field(string json, string message)
    {
        var ex = Assert.Throws<InvalidDataException>(() => GamesRecord.Read(System.Text.Encoding.UTF8.GetBytes(json)));
        // Only part of the message is compared, so the reader may add more around it. The entry
        // number in it counts from 1.
        Assert.Contains(message, ex.Message);
    }

    /// <summary>
    /// Twenty ideographs pass and twenty-one are refused, not cut. The family emoji must keep its
    /// zero-width joiners, or it would fall apart into four people. Outer spaces are trimmed first,
    /// so a name of spaces alone counts as empty, and a tab inside refuses the whole name.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  李小龙  ", "李小龙")]
    [InlineData("二十个字符二十个字符二十个字符二十个字符", "二十个字符二十个字符二十个字符二十个字符")]
    [InlineData("二十个字符二十个字符二十个字符二十个字符多", null)]
    [InlineData("👩‍👩‍👧‍👦 family", "👩‍👩‍👧‍👦 family")]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData("tab\there", null)]
    public void Player_names_are_1_to_20_characters_of_any_script(string name, string? kept) =>
        Assert.Equal(kept, PlayerName.Clean(name));

    /// <summary>
    /// Unlike a typed name, a login name that is too long is cut to its first 20 characters, and a
    /// missing one becomes an empty text, never null.
    /// </summary>
    [Theory]
    [InlineData("ann", "ann")]
    [InlineData("a_very_long_login_name_indeed", "a_very_long_login_na")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void The_sign_in_offers_the_login_name(string? user, string offered) =>
        Assert.Equal(offered, PlayerName.Suggested(() => user));

    private sealed class Toasts : IToaster
    {
        public List<string> Shown { get; } = new();
        public void Show(string title, string? detail, (string Label, Action Press)? button = null) => Shown.Add(title);
    }

    private sealed class NameScreens : IGamesScreens
    {
        public string? Answer { get; set; } = "ann";
        public int Asked { get; private set; }
        public string? Offered { get; private set; }

        public void AskPlayerName(string suggested, Action<string?> done)
        {
            Asked++;
            Offered = suggested;
            // Replies inside the call, with null standing for a cancelled dialog.
            done(Answer);
        }

        public void ShowLeaderboards(LocalGamesService service) { }
        public void ShowAchievements(LocalGamesService service) { }
    }
}
