using Quorvel.Engine;
using Quorvel.Game.Level;
using Quorvel.Game.Platform;

namespace Quorvel.Game.Services;

/// <summary>
/// Keeps a downloaded shared level in the data folder's <c>levels/</c>, under its content hash:
/// the level file (<c>HASH.level</c>) and its author's run (<c>HASH.qvreplay</c>). Both are checked
/// exactly as local files are first (the level read by <see cref="LevelFile"/>, the replay by
/// <see cref="ReplayFile"/>, the hash against the bytes); anything that fails writes nothing.
/// </summary>
public static class SharedLevelStore
{
    public const string Folder = "levels";

    /// <summary>The kept level file's path, or a <see cref="RecordsException"/> that says why nothing was kept.</summary>
    public static string Keep(string dataFolder, SharedLevelFiles files)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(files.LevelText);
        if (!RecordsAnswers.IsHash(files.Hash) || RecordsService.HashOf(bytes) != files.Hash) throw new RecordsException("the level's content does not match its hash");
        if (bytes.Length > RecordsService.MaxLevelBytes) throw new RecordsException($"the level file is larger than {RecordsService.MaxLevelBytes} bytes");
        try { LevelFile.Parse(files.LevelText, files.Hash + LevelFile.Extension); }
        catch (LevelFileException ex) { throw new RecordsException(ex.Message); }
        try { RecordsService.Checked(files.AuthorReplay, files.Hash); }
        catch (ReplayFormatException ex) { throw new RecordsException("the author's replay " + ex.Message); }

        string folder = Path.Combine(dataFolder, Folder);
        try
        {
            // The folder must be a folder of the data folder, not a link that leads elsewhere.
            if (new DirectoryInfo(folder) is { Exists: true, LinkTarget: not null }) throw new RecordsException("the levels folder is a link; nothing is written through it");
            Directory.CreateDirectory(folder);
            string level = Path.Combine(folder, files.Hash + LevelFile.Extension);
            AtomicFile.Write(Path.Combine(folder, files.Hash + ReplayFile.Extension), files.AuthorReplay);
            AtomicFile.Write(level, bytes);
            return level;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new RecordsException("the level cannot be kept: " + ex.Message);
        }
    }
}
