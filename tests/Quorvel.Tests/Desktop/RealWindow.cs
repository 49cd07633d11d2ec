using Quorvel.Desktop;
using Quorvel.Engine.Core;

namespace Quorvel.Tests.Desktop;

/// <summary>Tests that open a window (the real program's, or one of raylib in the test process) run one at a time, so that no window covers another's and raylib has one window at a time.</summary>
[CollectionDefinition(Name)]
public sealed class RealWindow
{
    public const string Name = "real window";

    /// <summary>A window of the game in the test process; the window of the test before may still be closing, so a few tries.</summary>
    /// <param name="meanwhile">Work on the core run beside the opening (<see cref="GameWindow.Open"/>).</param>
    internal static GameWindow? Open(EngineCore core, int width, int height, DesktopPlatform? platform = null, Action? meanwhile = null)
    {
        GameWindow? opened = null;
        for (int attempt = 0; attempt < 5 && opened == null; attempt++)
        {
            if (attempt > 0) Thread.Sleep(300);
            opened = GameWindow.Open(core, width, height, platform, sound: false, meanwhile: meanwhile);
        }
        return opened;
    }
}
