using System.Text;
using Quorvel.Engine.Replay;
using Quorvel.Game.Editor;
using Quorvel.Game.Platform.Services;

namespace Quorvel.Game.Services.Records;

/// <summary>
/// Keeps a downloaded shared level among the player's own levels (<see cref="UserLevels"/>, the data
/// folder's <c>levels/</c>), where "My levels" shows it. The hash is checked against the bytes, the
/// level is read as the player's own files are (with their limits) and the author's run as a local
/// replay; anything that fails writes nothing. A level already in the folder is not copied twice.
/// </summary>
public static class SharedLevelStore
{
    /// <summary>The kept level, or a <see cref="RecordsException"/> that says why nothing was kept.</summary>
    public static UserLevel Keep(string dataFolder, SharedLevelFiles files)
    {
        var bytes = Encoding.UTF8.GetBytes(files.LevelText);
        if (!RecordsAnswers.IsHash(files.Hash) || RecordsService.HashOf(bytes) != files.Hash) throw new RecordsException("the level's content does not match its hash");
        var levels = new UserLevels(dataFolder);
        Level.Files.LevelPlan plan;
        try { plan = UserLevels.Parse(bytes, files.Hash[..12] + Level.Files.LevelFile.Extension); }
        catch (Level.Files.LevelFileException ex) { throw new RecordsException(ex.Message); }
        ReplayRun run;
        try { run = RecordsService.Checked(files.AuthorReplay, files.Hash); }
        catch (ReplayFormatException ex) { throw new RecordsException("the author's replay " + ex.Message); }
        try
        {
            // The folder must be a folder of the data folder, not a link that leads elsewhere.
            if (new DirectoryInfo(levels.Folder) is { Exists: true, LinkTarget: not null }) throw new RecordsException("the levels folder is a link; nothing is written through it");
            if (levels.List().FirstOrDefault(l => l.Hash == files.Hash) is { } known) return known;
            string title = RecordsAnswers.Shown(plan.Title, 40);
            return levels.Save(levels.FreeName(title.Length > 0 ? title : files.Hash[..12]), files.LevelText, run);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new RecordsException("the level cannot be kept: " + ex.Message);
        }
    }
}
