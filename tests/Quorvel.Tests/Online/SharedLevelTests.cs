using System.Text;
using Quorvel.Engine.Input;
using Quorvel.Engine.Replay;
using Quorvel.Engine.UI;
using Quorvel.Game.Editor;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Scenes;
using Quorvel.Game.Services.Records;

namespace Quorvel.Tests.Online;

/// <summary>
/// User levels through the records server: a level file goes up with its author's run, which the
/// server checks as any run; once listed, another player finds it among the newest, downloads it,
/// has it checked as a local file and kept under its content hash, and reads its world board.
/// </summary>
public class SharedLevelTests : OnlineTest
{
    private static T? Wait<T>(OnlineRig rig, Action<Action<T?, string?>> call, out string? error, TimeSpan? patience = null) where T : class
    {
        T? value = null;
        string? failure = null;
        bool answered = false;
        call((v, e) => { value = v; failure = e; answered = true; });
        Assert.True(rig.Until(() => answered, patience));
        error = failure;
        return value;
    }

    [Fact]
    public async Task A_published_level_is_listed_downloaded_checked_kept_under_its_hash_and_has_a_world_board()
    {
        await using var host = Serve();
        // The author's run of the level: here the first level's own file, run by the built-in player (and not uploaded as a run of its own).
        string text = File.ReadAllText(LevelFiles.PathFor("level0")!);
        string hash = RecordsService.HashOf(Encoding.UTF8.GetBytes(text));
        byte[] replay;
        using (var author = new OnlineRig(AddressOf(host), Path.Combine(_folder, "author"), player: "Ada"))
        {
            replay = ReplayFile.Encode(AuthorRun(author, text));
            string? published = Wait<string>(author, (answer) => author.Records.PublishLevel(text, replay, answer), out var error);
            Assert.True(error == null, error);
            Assert.Equal(hash, published);

            // Listed once the server has checked the author's run.
            SharedLevelsPage? page = null;
            Assert.True(author.Until(() =>
            {
                page = Wait<SharedLevelsPage>(author, a => author.Records.SharedLevels(mostPlayed: false, 0, 20, a), out _);
                return page?.Levels.Any(l => l.Hash == hash) == true;
            }, TimeSpan.FromMinutes(3)), author.Log);
            var listed = page!.Levels.Single(l => l.Hash == hash);
            Assert.Equal("Ada", listed.Author);
        }

        using var player = new OnlineRig(AddressOf(host), Path.Combine(_folder, "player"), player: "Bea");
        var files = Wait<SharedLevelFiles>(player, a => player.Records.DownloadLevel(hash, a), out var failed);
        Assert.True(failed == null, failed);
        Assert.Equal(text, files!.LevelText);
        Assert.Equal(replay, files.AuthorReplay);
        var kept = SharedLevelStore.Keep(player.Folder, files);
        // It is one of the player's own levels now, where "My levels" finds it, its author's run beside it.
        var mine = Assert.Single(new UserLevels(player.Folder).List());
        Assert.Equal((hash, kept.Path), (mine.Hash, mine.Path));
        Assert.Equal(text, File.ReadAllText(mine.Path));
        Assert.NotNull(mine.AuthorRun);
        // Kept again, it is not copied twice.
        Assert.Equal(kept.Path, SharedLevelStore.Keep(player.Folder, files).Path);
        Assert.Single(new UserLevels(player.Folder).List());

        // Its board is keyed by the hash: the author's run is its first row.
        var board = Wait<BoardPage>(player, a => player.Records.Board(hash, 0, 10, aroundMe: false, a), out var boardError);
        Assert.True(boardError == null, boardError);
        Assert.Equal(hash, board!.Level);
        Assert.Equal("Ada", Assert.Single(board.Rows).Player);
    }

    /// <summary>The built-in player's run of <paramref name="text"/> played as a player's own level: its replay carries the level.</summary>
    private static ReplayRun AuthorRun(OnlineRig rig, string text)
    {
        rig.Session.Verifier = null;
        UserLevelStage.Play(rig.Core, new UserLevelStage(text, "hedges.level"));
        Assert.True(rig.Core.RunUntil(() => rig.Session.LastFinish != null, 60 * 600), "the level was not finished");
        var run = rig.Session.LastFinish!.Replay;
        Assert.Equal(RecordsService.HashOf(Encoding.UTF8.GetBytes(text)), run.Header.LevelHash);
        return run;
    }

    private static MyLevelsPanel MyLevels(OnlineRig rig)
    {
        rig.Game.Load("sandbox");
        var canvas = rig.Game.Scene.CreateEntity("TestCanvas").AddComponent<UiCanvas>();
        var panel = MyLevelsPanel.Build(rig.Game.Scene, canvas.Entity.Transform);
        panel.Open();
        rig.Game.Step();
        return panel;
    }

    [Fact]
    public async Task From_My_levels_a_proven_level_is_published_and_another_player_downloads_it_and_opens_its_board()
    {
        await using var host = Serve();
        // Ada's own level: the first level's file, proven by the built-in player's run (its author time is that run's).
        string text = File.ReadAllText(LevelFiles.PathFor("level0")!);
        string hash = RecordsService.HashOf(Encoding.UTF8.GetBytes(text));
        // (The level file's author time is the built-in player's time with swipes.)
        using (var ada = new OnlineRig(AddressOf(host), Path.Combine(_folder, "ada"), player: "Ada", joystick: false))
        {
            var run = AuthorRun(ada, text);
            var level = new UserLevels(ada.Folder).Save("hedges", text, run);
            Assert.True(level.Proven);
            var panel = MyLevels(ada);
            var online = panel.Entity.GetComponent<MyLevelsOnline>()!;
            ada.Game.Press(Key.U);
            var texts = Texts.Of(ada.Core);
            Assert.True(ada.Until(() => online.Line == texts.Get("mine.published")), $"'{online.Line}'\n{ada.Log}");
            // Listed once the server has checked the author's run.
            Assert.True(ada.Until(() =>
            {
                var page = Wait<SharedLevelsPage>(ada, a => ada.Records.SharedLevels(mostPlayed: false, 0, 20, a), out _);
                return page?.Levels.Any(l => l.Hash == hash) == true;
            }, TimeSpan.FromMinutes(3)), ada.Log);
        }

        using var bea = new OnlineRig(AddressOf(host), Path.Combine(_folder, "bea"), player: "Bea");
        var mine = MyLevels(bea);
        Assert.Empty(mine.Levels);
        bea.Game.Press(Key.L);
        var shared = bea.Core.Scene.FindComponent<SharedLevelsScreen>()!;
        Assert.False(mine.IsOpen);
        Assert.True(bea.Until(() => shared.Shown != null), bea.Log);
        Assert.Contains("Ada", shared.list!.Texts[0].Text);
        bea.Game.Press(Key.Enter);
        Assert.True(bea.Until(() => shared.LastKept != null), $"{shared.status!.Text}\n{bea.Log}");
        Assert.Equal(hash, shared.LastKept!.Hash);
        Assert.True(shared.LastKept.Proven);

        // Its world board by its hash; closing it comes back to My levels, which shows the new level.
        bea.Game.Press(Key.B);
        var board = bea.Core.Scene.FindComponent<WorldBoardScreen>()!;
        Assert.Equal(hash, board.Level);
        Assert.True(bea.Until(() => board.Shown != null), bea.Log);
        Assert.Equal("Ada", Assert.Single(board.Shown!.Rows).Player);
        board.dialog!.Close();
        Assert.True(bea.Until(() => mine.IsOpen));
        Assert.Equal(hash, Assert.Single(mine.Levels).Hash);
    }

    [Fact]
    public async Task A_level_that_is_not_proven_is_not_published()
    {
        await using var host = Serve();
        using var rig = new OnlineRig(AddressOf(host), _folder);
        new UserLevels(rig.Folder).Save("draft", File.ReadAllText(LevelFiles.PathFor("level0")!), null);
        var panel = MyLevels(rig);
        rig.Game.Press(Key.U);
        Assert.Equal(Texts.Of(rig.Core).Get("mine.notProven"), panel.Entity.GetComponent<MyLevelsOnline>()!.Line);
        Assert.DoesNotContain("POST /levels", rig.Trace);
    }

    public static TheoryData<string, Func<SharedLevelFiles, SharedLevelFiles>> Tampered() => new()
    {
        { "another file under the hash", f => f with { LevelText = f.LevelText + "\n" } },
        { "a file that does not read", f => f with { LevelText = "not a level", Hash = RecordsService.HashOf(Encoding.UTF8.GetBytes("not a level")) } },
        { "a damaged author's run", f => f with { AuthorReplay = f.AuthorReplay[..^3] } },
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public void A_downloaded_level_that_fails_its_checks_writes_nothing(string what, Func<SharedLevelFiles, SharedLevelFiles> tamper)
    {
        string text = File.ReadAllText(LevelFiles.PathFor("level0")!);
        var run = Trials.TrialRig.Record("level0", joystick: true).Replay;
        var good = new SharedLevelFiles(RecordsService.HashOf(Encoding.UTF8.GetBytes(text)), text, ReplayFile.Encode(run));
        Assert.Throws<RecordsException>(() => SharedLevelStore.Keep(_folder, tamper(good)));
        Assert.Empty(new UserLevels(_folder).List());
        Assert.False(Directory.Exists(Path.Combine(_folder, UserLevels.FolderName)), what);
    }
}
