namespace Quorvel.Engine;

/// <summary>The drawing surface: size in pixels and density.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float Dpi { get; set; } = 96f;
    public float Aspect => Height > 0 ? (float)Width / Height : 1f;
    /// <summary>Whether the window has the keyboard; a headless run always has.</summary>
    public bool Focused { get; set; } = true;
}
