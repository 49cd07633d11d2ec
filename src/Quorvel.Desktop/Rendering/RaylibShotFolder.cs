using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// raylib takes a screenshot of its own on F12 (and records a GIF on Ctrl+F12) into the folder
/// that was current when the window opened, beside the player's files. The game's own F12 share
/// writes the real screenshot, so raylib's copies are sent to a private temporary folder instead,
/// which is removed when the window closes. raylib keeps that folder as the text it last returned
/// from GetWorkingDirectory, so asking it once while the private folder is current is enough.
/// </summary>
internal static class RaylibShotFolder
{
    public static unsafe string? Redirect(Quorvel.Engine.Core.EngineLog log)
    {
        var previous = Directory.GetCurrentDirectory();
        var folder = Path.Combine(Path.GetTempPath(), $"quorvel-raylib-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(folder);
            Directory.SetCurrentDirectory(folder);
            try { _ = Raylib.GetWorkingDirectory(); }
            finally { Directory.SetCurrentDirectory(previous); }
            return folder;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"raylib's own F12 screenshots stay in '{previous}': {ex.Message}");
            return null;
        }
    }

    public static void Remove(string? folder)
    {
        if (folder == null) return;
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
