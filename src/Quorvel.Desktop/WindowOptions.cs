using Raylib_cs;
using Quorvel.Engine.Core;
using Quorvel.Game.Platform.Options;

namespace Quorvel.Desktop;

/// <summary>
/// The window's side of the player's settings, checked every frame and applied when they change:
/// full screen, vertical sync and the frame-rate cap (which the frame pacer holds). F11 and Alt+Enter switch full screen and
/// the settings remember it. Without settings, the core's own frame-rate target holds.
/// </summary>
internal sealed class WindowOptions
{
    private readonly EngineCore _core;
    private bool? _appliedVSync;

    public WindowOptions(EngineCore core) => _core = core;

    private GameOptions? Options => _core.Services.Get<GameOptions>();

    /// <summary>The frame rate the pacer holds (0: as fast as the window goes), as of the last <see cref="BeforeFrame"/>.</summary>
    public int FrameRateTarget { get; private set; }

    /// <summary>Whether the present waits for the screen's refresh (as the settings last set it).</summary>
    public bool VSync => _appliedVSync == true;

    /// <summary>Before the frame: the frame-rate cap, vertical sync, and full screen from the keys or the settings.</summary>
    public void BeforeFrame(bool toggleFullscreenKey)
    {
        var options = Options;
        FrameRateTarget = options?.FrameRateCap ?? _core.Clock.TargetFrameRate;
        if (options == null)
        {
            if (toggleFullscreenKey) Raylib.ToggleBorderlessWindowed();
            return;
        }
        if (options.VSync != _appliedVSync)
        {
            if (options.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _appliedVSync = options.VSync;
        }
        if (toggleFullscreenKey)
        {
            options.Fullscreen = !options.Fullscreen;
            options.Save(_core.Log);
        }
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (full != options.Fullscreen) Raylib.ToggleBorderlessWindowed();
    }
}
