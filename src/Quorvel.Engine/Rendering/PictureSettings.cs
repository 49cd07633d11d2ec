namespace Quorvel.Engine.Rendering;

/// <summary>
/// What the player chose for the picture, for the whole run (a scene's own look is its
/// <see cref="RenderSettings"/>): the game sets these from its settings, the renderer reads them.
/// </summary>
public sealed class PictureSettings
{
    /// <summary>The sun casts shadows.</summary>
    public bool Shadows { get; set; } = true;
    /// <summary>Drawers marked for it show their outline through walls.</summary>
    public bool Silhouette { get; set; } = true;
    /// <summary>The size the 3D picture is drawn at, in percent of the window's.</summary>
    public int RenderScale { get; set; } = 100;
}
