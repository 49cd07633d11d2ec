using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// Draws the world at a part of the window's pixels (the player's fixed render scale, or the
/// dynamic one) into a texture of its own, then up to the whole window with linear filtering.
/// The texture has the window's size and the world takes its lower left part, so that a scale
/// that changes from frame to frame costs no new texture. The interface is drawn afterwards at the
/// window's full size, so text stays sharp.
/// </summary>
internal sealed class RenderScaler : IDisposable
{
    private RenderTexture2D _target;
    private int _textureWidth, _textureHeight;
    private int _width, _height;

    /// <summary>Whether the world goes through the texture this frame.</summary>
    public bool Active { get; private set; }

    /// <summary>The share of the window's width (and height) the world is drawn at while <see cref="Active"/>.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The world's size in pixels for a window of <paramref name="fw"/> × <paramref name="fh"/> at <paramref name="scale"/>.</summary>
    public static (int Width, int Height) SizeAt(int fw, int fh, float scale) =>
        (Math.Clamp((int)MathF.Round(fw * scale), 1, fw), Math.Clamp((int)MathF.Round(fh * scale), 1, fh));

    /// <summary>Starts drawing into the texture when <paramref name="scale"/> is under 1; returns the size to draw at.</summary>
    public (int Width, int Height) Begin(int fw, int fh, float scale)
    {
        Active = scale < 0.995f && fw > 1 && fh > 1;
        if (!Active) return (fw, fh);
        Scale = scale;
        if (fw != _textureWidth || fh != _textureHeight)
        {
            if (_textureWidth > 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(fw, fh);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _textureWidth = fw;
            _textureHeight = fh;
        }
        (_width, _height) = SizeAt(fw, fh, scale);
        Raylib.BeginTextureMode(_target);
        return (_width, _height);
    }

    /// <summary>Ends the texture and draws its world part over the window (the texture's rows run bottom up).</summary>
    public void End(int fw, int fh)
    {
        if (!Active) return;
        Raylib.EndTextureMode();
        // Half a texel in from the edges: the filter then never reaches past the world's part.
        var source = new Rectangle(0.5f, 0.5f, _width - 1f, -(_height - 1f));
        Raylib.DrawTexturePro(_target.Texture, source, new Rectangle(0, 0, fw, fh), System.Numerics.Vector2.Zero, 0f, Color.White);
    }

    public void Dispose()
    {
        if (_textureWidth > 0) Raylib.UnloadRenderTexture(_target);
        _textureWidth = _textureHeight = 0;
    }
}
