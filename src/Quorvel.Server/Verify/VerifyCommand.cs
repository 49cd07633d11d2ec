using Quorvel.Engine.Replay;
using Quorvel.Game;
using Quorvel.Game.Scenes;

namespace Quorvel.Server.Verify;

/// <summary>
/// <c>Quorvel.Server verify FILE</c>: plays a replay again on a headless core of the game, as fast
/// as it goes, and prints one line, <see cref="ReplayRunner.ResultLine"/> (exit code 0 when the
/// run reproduced its time, 1 when it did not), or "refused: REASON" (exit code 2) when it cannot
/// be played at all. The server starts it as a child process for each run.
/// </summary>
public static class VerifyCommand
{
    public const int Reproduced = 0;
    public const int NotReproduced = 1;
    public const int CannotPlay = 2;
    public const string RefusedPrefix = "refused: ";

    public static int Run(string path, TextWriter output, int maxBytes)
    {
        ReplayRun run;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > maxBytes || info.LinkTarget != null) return Refuse(output, "the replay file is missing, too large or a link");
            run = ReplayFile.Decode(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is ReplayFormatException or IOException or UnauthorizedAccessException)
        {
            return Refuse(output, ex.Message);
        }
        // The game's own check of a run: a fresh headless core, its preferences in memory.
        var check = InProcessRunVerifier.Check(run);
        output.WriteLine(ReplayRunner.ResultLine(run.Header.SceneName, check));
        return check.Valid ? Reproduced : NotReproduced;
    }

    private static int Refuse(TextWriter output, string reason)
    {
        output.WriteLine(RefusedPrefix + reason);
        return CannotPlay;
    }
}
