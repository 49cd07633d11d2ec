using Quorvel.Engine.Core;
using Quorvel.Engine.Replay;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Level;
using Quorvel.Game;
using Quorvel.Game.Scenes;

namespace Quorvel.Desktop;

/// <summary>
/// The reading of the file that <c>--replay</c> names: a replay the game can run, recorded on a
/// screen the window can be.
/// </summary>
internal static class ReplayLaunch
{
    public const int NotValidExitCode = 1;
    /// <summary>The densest screen a replay may say it was recorded on, in dots per inch.</summary>
    public const float MaxDpi = 2000f;

    /// <summary>Reads the replay named by <c>--replay</c>; a file that cannot be used throws <see cref="ReplayFormatException"/>.</summary>
    public static ReplayRunner Open(string path, SceneCatalog catalog)
    {
        var run = ReplayFile.Read(path);
        var h = run.Header;
        ReplayRunner runner;
        try { runner = ReplayRunner.For(run, catalog); }
        catch (ReplayFormatException ex) { throw new ReplayFormatException($"{path}: {ex.Message}"); }
        // The recorded screen becomes the window: the limits of --size hold for it too.
        if (h.ScreenWidth < 1 || h.ScreenHeight < 1 || h.ScreenWidth > OptionParser.MaxSide || h.ScreenHeight > OptionParser.MaxSide)
            throw new ReplayFormatException($"{path}: the replay's screen {h.ScreenWidth}x{h.ScreenHeight} is out of range: each side must be 1 to {OptionParser.MaxSide} pixels");
        if (!(h.ScreenDpi > 0f && h.ScreenDpi <= MaxDpi))
            throw new ReplayFormatException($"{path}: the replay's screen density {h.ScreenDpi} is out of range (above 0 to {MaxDpi})");
        return runner;
    }
}
