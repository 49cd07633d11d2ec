using System.Text;
using Quorvel.Engine;
using Quorvel.Game.Level;
using Quorvel.Game.Platform;
using Quorvel.Game.Services;
using Quorvel.Tests.Player;

namespace Quorvel.Tests.Online;

/// <summary>
/// User levels through the records server: a level file goes up with its author's run, which the
/// server checks as any run; once listed, another player finds it among the newest, downloads it,
/// has it checked as a local file and kept under its content hash, and reads its world board.
/// </summary>
[Collection(PlayerStatics.Name)]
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
            author.Session.Verifier = null;
            replay = ReplayFile.Encode(author.Finish("level0").Replay);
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
        string kept = SharedLevelStore.Keep(player.Folder, files);
        Assert.Equal(Path.Combine(player.Folder, SharedLevelStore.Folder, hash + LevelFile.Extension), kept);
        Assert.Equal(text, File.ReadAllText(kept));
        Assert.True(File.Exists(Path.ChangeExtension(kept, ReplayFile.Extension)));

        // Its board is keyed by the hash: the author's run is its first row.
        var board = Wait<BoardPage>(player, a => player.Records.Board(hash, 0, 10, aroundMe: false, a), out var boardError);
        Assert.True(boardError == null, boardError);
        Assert.Equal(hash, board!.Level);
        Assert.Equal("Ada", Assert.Single(board.Rows).Player);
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
        Assert.False(Directory.Exists(Path.Combine(_folder, SharedLevelStore.Folder)) && Directory.EnumerateFiles(Path.Combine(_folder, SharedLevelStore.Folder)).Any(), what);
    }
}
