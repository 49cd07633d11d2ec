using Raylib_cs;
using Quorvel.Engine.Core;
using Quorvel.Game.Platform.Options;

namespace Quorvel.Desktop;

/// <summary>
/// The window's side of the player's choices, read from the engine's <see cref="EngineCore.Picture"/>
/// every frame and applied when they change: full screen, vertical sync and the frame-rate cap
/// (which the frame pacer holds). F11 and Alt+Enter switch full screen there, and the game keeps
/// the choice. Without a cap set, the core's own frame-rate target holds.
/// </summary>
internal sealed class WindowOptions
{
    private readonly EngineCore _core;
    private bool? _appliedVSync;

    public WindowOptions(EngineCore core) => _core = core;

    /// <summary>The frame rate the pacer holds (0: as fast as the window goes), as of the last <see cref="BeforeFrame"/>.</summary>
    public int FrameRateTarget { get; private set; }

    /// <summary>Whether the present waits for the screen's refresh (as the settings last set it).</summary>
    public bool VSync => _appliedVSync == true;

    /// <summary>Before the frame: the frame-rate cap, vertical sync, and full screen from the keys or the settings.</summary>
    public void BeforeFrame(bool toggleFullscreenKey)
    {
        var picture = _core.Picture;
        FrameRateTarget = picture.FrameRateCap ?? _core.Clock.TargetFrameRate;
        if (picture.VSync is bool vsync && vsync != _appliedVSync)
        {
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _appliedVSync = vsync;
        }
        if (toggleFullscreenKey) picture.ToggleFullscreen();
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (full != picture.Fullscreen) Raylib.ToggleBorderlessWindowed();
    }
}
