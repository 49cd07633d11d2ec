/*
 * Checks how a level file or a replay is taken into a player's levels folder, through the --import
 * command and through UserLevels.Import. Make writes one bad file per case into the "from" folder,
 * and the import targets a separate "data" folder, so whatever appears there was written by the
 * import. Two further tests follow a proven level: one is recorded, exported and imported with its
 * proof, the other loses its proof when the check of its run fails.
 */
using System.Text;
using Quorvel.Desktop;
using Quorvel.Engine.Replay;
using Quorvel.Game.Editor;
using Quorvel.Game.Level.Trials;
using Quorvel.Tests.Desktop;

namespace Quorvel.Tests.Editor;

/// <summary>Passing levels on: an exported level comes in with its proof; a damaged, oversized or hostile file is refused whole and nothing is written.</summary>
public sealed class ImportTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-import-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Creates only the source folder. The data folder is left to the import, so a refused file can
    /// be told by its absence.
    /// </summary>
    public ImportTests() => Directory.CreateDirectory(Path.Combine(_dir, "from"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    private string From(string name) => Path.Combine(_dir, "from", name);
    private string Data => Path.Combine(_dir, "data");
    private string LevelsFolder => Path.Combine(Data, UserLevels.FolderName);

    /// <summary>
    /// Builds a fresh draft on each use. Tests hash and compare these texts separately, so New has
    /// to give the same text each time.
    /// </summary>
    private static string Good => LevelDraft.New(9, 7, "Gift").Text();

    /// <summary>
    /// The first value picks the case in Make, the second is a piece of the refusal line expected
    /// for it. A new case needs an entry in both places, as Make writes nothing for a name it does
    /// not know.
    /// </summary>
    public static TheoryData<string, string> Hostile() => new()
    {
        { "too large", "the file is" },
        { "not text", "not text" },
        { "a row too wide", "line" },
        { "too many markers", "more than" },
        { "a bad marker", "line" },
        { "no finish", "finish" },
        { "a link", "not a plain file" },
        { "a folder", "not a plain file" },
        { "another kind of file", "only .level and .qvreplay" },
        { "a damaged replay", "damaged" },
        { "a run of another level beside it", "another level" },
        { "a replay of a game level", "not of a player's level" },
    };

    private string Make(string what)
    {
        var path = From("maze.level");
        switch (what)
        {
            // Padding of MaxBytes on top of a valid level is over the limit whatever the level's
            // own length.
            case "too large": File.WriteAllText(path, Good + new string(';', UserLevelLimits.MaxBytes)); break;
            // Holds a zero byte, and 0xff, which cannot occur in UTF-8.
            case "not text": File.WriteAllBytes(path, new byte[] { 0x5b, 0, 1, 2, 0xff, 0xfe }); break;
            // The grid is the last section of the text, so an appended line becomes one more row,
            // five cells wider than allowed.
            case "a row too wide": File.WriteAllText(path, Good + new string('#', UserLevelLimits.MaxGrid + 5) + "\n"); break;
            case "too many markers":
                // One marker over the limit, in a section of its own ahead of a level that is
                // otherwise good.
                File.WriteAllText(path, "[markers]\n" + string.Concat(Enumerable.Repeat("arrow 1,1\n", UserLevelLimits.MaxMarkers + 1)) + Good);
                break;
            case "a bad marker": File.WriteAllText(path, "[markers]\nfall 1,1 area=nowhere\n" + Good); break;
            // Replace is case sensitive and the title "Gift" has no capital F, so only the finish
            // cells turn into floor.
            case "no finish": File.WriteAllText(path, Good.Replace('F', '.')); break;
            case "a link": File.CreateSymbolicLink(path, "/etc/passwd"); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "another kind of file":
                // The content is a good level, so the extension alone must cause the refusal.
                path = From("maze.txt");
                File.WriteAllText(path, Good);
                break;
            case "a damaged replay":
            {
                path = From("maze.qvreplay");
                var bytes = ReplayFile.Encode(RunOf(Good));
                // Flips a single bit in the middle and keeps the length, so the damage has to be
                // found from the content and not from the size.
                bytes[bytes.Length / 2] ^= 0x40;
                File.WriteAllBytes(path, bytes);
                break;
            }
            case "a run of another level beside it":
                File.WriteAllText(path, Good);
                // Stamps the run with a text whose title differs, so the run names another level's
                // hash than the file it lies beside.
                ReplayFile.Write(UserLevels.AuthorRunPath(path), RunOf(Good.Replace("Gift", "Other")));
                break;
            case "a replay of a game level":
                path = From("maze.qvreplay");
                // An intact replay, but its scene is level0 and it is not stamped with a user
                // level, so it has no player's level to bring.
                ReplayFile.Write(path, new ReplayRun(new ReplayHeader { SceneName = "level0" }, Array.Empty<byte>(), 0, 0, 1000));
                break;
        }
        return path;
    }

    /// <summary>A run's header as the user level scene writes it, with no frames: enough for what is checked before any re-run.</summary>
    private static ReplayRun RunOf(string levelText) =>
        UserLevels.Stamp(new ReplayRun(new ReplayHeader { SceneName = UserLevelStage.SceneName }, Array.Empty<byte>(), 0, 0, 2000), levelText, "maze.level");

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_damaged_oversized_or_hostile_file_is_refused_with_one_line_and_nothing_is_written(string what, string said)
    {
        var path = Make(what);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = DesktopApp.Run(new[] { "--import", path, "--data-dir", Data }, output, errors);
        Assert.Equal(DesktopApp.ImportRefusedExitCode, code);
        // TrimEnd removes the closing line break, which would otherwise count as a second, empty
        // line.
        var lines = errors.ToString().TrimEnd().Split('\n');
        Assert.Single(lines);
        Assert.Contains(said, lines[0]);
        Assert.False(Directory.Exists(LevelsFolder) && Directory.EnumerateFileSystemEntries(LevelsFolder).Any(), $"{what}: something was written");
    }

    [Fact]
    public async Task A_level_proved_and_exported_imports_with_its_proof_once_its_run_plays_again()
    {
        // The built-in player's run of the level, recorded by the program itself.
        File.WriteAllText(From("gift.level"), Good);
        var record = From("run.qvreplay");
        // Runs the built program as its own process, so the recording comes from real play. The
        // block ends the process before its recording is read.
        using (var play = GameProcess.StartBuilt("--play", From("gift.level"), "--autoplay", "--headless", "--record", record, "--data-dir", Path.Combine(_dir, "player")))
        {
            var (code, said) = await play.WaitAsync(TimeSpan.FromMinutes(3));
            Assert.True(code == 0, said);
        }
        var run = ReplayFile.Read(record);
        Assert.Equal(UserLevels.Hash(Encoding.UTF8.GetBytes(Good)), run.Header.LevelHash);

        // Proven in a folder of levels, then exported to a place of the player's choosing.
        var draft = LevelDraft.FromText(Good);
        // The run was recorded on the text without medals and is saved with the text that has
        // them; the level must count as proven all the same.
        draft.SetMedals(ProvenMedals.From(run.FinishMilliseconds));
        var mine = new UserLevels(Path.Combine(_dir, "author"));
        var level = mine.Save("gift", draft.Text(), run);
        Assert.True(level.Proven);
        var exported = UserLevels.Export(level, Path.Combine(_dir, "passed on"));

        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, DesktopApp.Run(new[] { "--import", exported, "--data-dir", Data }, output, errors));
        Assert.Contains("proven", output.ToString());
        var imported = UserLevels.Read(Path.Combine(LevelsFolder, "gift.level"));
        Assert.True(imported.Proven);
        // Equal hashes mean the import kept the level's content as it was exported.
        Assert.Equal(level.Hash, imported.Hash);

        // Its replay alone brings the level too; the same level is not copied twice.
        output = new StringWriter();
        Assert.Equal(0, DesktopApp.Run(new[] { "--import", UserLevels.AuthorRunPath(exported), "--data-dir", Data }, output, errors));
        Assert.Contains("already", output.ToString());
        Assert.Single(Directory.GetFiles(LevelsFolder, "*.level"));
    }

    [Fact]
    public void A_run_that_does_not_play_again_to_its_time_leaves_the_level_to_come_in_unproven()
    {
        var draft = LevelDraft.FromText(Good);
        draft.SetMedals(ProvenMedals.From(2000));
        var mine = new UserLevels(Path.Combine(_dir, "author"));
        var level = mine.Save("gift", draft.Text(), RunOf(Good));
        // Save accepts this run although it has no frames: it does not play the run again. That
        // happens on import, which is why the level can be proven here and unproven there.
        Assert.True(level.Proven);
        // The check is handed in as a function, so a failed re-run can be played out without
        // running the game. The level itself still comes in; only its proof is left behind.
        var result = new UserLevels(Data).Import(level.Path, _ => new RunCheck(null, false, "did not finish"));
        Assert.True(result.Imported, result.Message);
        Assert.False(result.Level!.Proven);
        Assert.False(File.Exists(UserLevels.AuthorRunPath(result.Level.Path)));
    }
}
