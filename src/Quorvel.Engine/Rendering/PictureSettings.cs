namespace Quorvel.Engine.Rendering;

/// <summary>
/// What the player chose for the picture and the window, for the whole run (a scene's own look is
/// its <see cref="RenderSettings"/>): the game sets these from its settings, the renderer and the
/// window read them and nothing of the game. A window's own switch (a full-screen key) changes
/// them through <see cref="ToggleFullscreen"/>, and the game keeps the choice.
/// </summary>
public sealed class PictureSettings
{
    /// <summary>The sun casts shadows.</summary>
    public bool Shadows { get; set; } = true;
    /// <summary>Drawers marked for it show their outline through walls.</summary>
    public bool Silhouette { get; set; } = true;
    /// <summary>The size the 3D picture is drawn at, in percent of the window's.</summary>
    public int RenderScale { get; set; } = 100;
    /// <summary>The window fills the screen.</summary>
    public bool Fullscreen { get; set; }
    /// <summary>The present waits for the screen's refresh; null leaves the window as it opened.</summary>
    public bool? VSync { get; set; }
    /// <summary>Frames per second at most (0: no cap); null for the clock's own target.</summary>
    public int? FrameRateCap { get; set; }

    /// <summary>Raised when the window switched full screen itself (a key), after <see cref="Fullscreen"/> changed.</summary>
    public event Action<PictureSettings>? FullscreenToggled;

    /// <summary>Switches full screen, as a window's key does, and tells whoever keeps the choice.</summary>
    public void ToggleFullscreen()
    {
        Fullscreen = !Fullscreen;
        FullscreenToggled?.Invoke(this);
    }
}
