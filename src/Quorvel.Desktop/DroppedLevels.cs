using Quorvel.Engine.Core;
using Quorvel.Engine.Replay;
using Quorvel.Game.Editor;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Services;

namespace Quorvel.Desktop;

/// <summary>
/// A level file or a replay of one dropped onto the window is imported into the levels folder, as
/// <c>--import</c> does: checked first, its author's run played again in a core of its own, on a
/// worker so that the frame goes on; a notice says what came of it.
/// </summary>
internal sealed class DroppedLevels(EngineCore core, string dataFolder)
{
    /// <summary>
    /// Whether a dropped file is for the levels folder: a level file, or a replay that carries the
    /// player's level it was run on. Any other replay is for the theatre.
    /// </summary>
    public static bool Claims(string path)
    {
        if (Path.GetExtension(path) == LevelFile.Extension) return true;
        if (Path.GetExtension(path) != ReplayFile.Extension) return false;
        try { return ReplayFile.Decode(UserLevels.ReadCapped(path, UserLevels.MaxReplayBytes)).Header.LevelText != null; }
        catch (Exception ex) when (ex is ReplayFormatException or LevelFileException or IOException or UnauthorizedAccessException) { return true; }
    }

    public void Import(string path)
    {
        Task.Run(() =>
        {
            ImportResult result;
            try { result = new UserLevels(dataFolder).Import(path, run => Game.InProcessRunVerifier.Check(run)); }
            catch (Exception ex) { result = new ImportResult(null, $"{Path.GetFileName(path)}: {ex.Message}"); }
            core.Post(() =>
            {
                core.Log.Info($"dropped file: {result.Message}");
                var texts = Texts.Of(core);
                core.Services.Get<IToaster>()?.Show(texts.Get(result.Imported ? "mine.imported" : "mine.importRefused"), result.Message);
            });
        });
    }
}
