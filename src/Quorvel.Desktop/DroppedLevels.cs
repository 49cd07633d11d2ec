using Quorvel.Engine;
using Quorvel.Game.Editor;
using Quorvel.Game.Platform;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// A level file or a replay of one dropped onto the window is imported into the levels folder, as
/// <c>--import</c> does: checked first, its author's run played again in a copy of the program,
/// on a worker so that the frame goes on; a notice says what came of it.
/// </summary>
internal sealed class DroppedLevels(EngineCore core, string dataFolder)
{
    /// <summary>After each frame: whatever was dropped since the last one.</summary>
    public void Poll()
    {
        if (!Raylib.IsFileDropped()) return;
        foreach (var path in Raylib.GetDroppedFiles()) Import(path);
    }

    private void Import(string path)
    {
        Task.Run(() =>
        {
            ImportResult result;
            try { result = new UserLevels(dataFolder).Import(path, run => ProcessRunVerifier.CheckInCopy(ReplayFile.Encode(run))); }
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
