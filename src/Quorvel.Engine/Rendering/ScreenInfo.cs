namespace Quorvel.Engine.Rendering;

/// <summary>The drawing surface: size in pixels and density.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float Dpi { get; set; } = 96f;
    public float Aspect => Height > 0 ? (float)Width / Height : 1f;
    /// <summary>
    /// The share of the window's width and height the world is drawn at (the renderer's scale,
    /// 1 when it draws every pixel): what is worked out in screen pixels for the world, such as
    /// the terrain's level of detail, counts the pixels actually drawn.
    /// </summary>
    public float WorldScale { get; set; } = 1f;
    /// <summary>Whether the window has the keyboard; a headless run always has.</summary>
    public bool Focused { get; set; } = true;
}
