using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// Draws the world at a part of the window's pixels (the player's fixed render scale, or the
/// dynamic one) into a texture of its own, then up to the whole window with linear filtering.
/// The world takes the texture's lower left part, and the texture is made in quarters of the
/// window's size (a half, three quarters, the whole), so that a scale that changes from frame to
/// frame costs no new texture: one is made only when the scale grows past the quarter it has, or
/// falls two quarters below it, or the window changes. The interface is drawn afterwards at the
/// window's full size, so text stays sharp.
/// </summary>
internal sealed class RenderScaler : IDisposable
{
    private RenderTexture2D _target;
    private int _textureWidth, _textureHeight;
    private int _windowWidth, _windowHeight;
    private float _quarters;
    private int _width, _height;

    /// <summary>Whether the world goes through the texture this frame.</summary>
    public bool Active { get; private set; }

    /// <summary>The share of the window's width (and height) the world is drawn at while <see cref="Active"/>.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The world's size in pixels for a window of <paramref name="fw"/> × <paramref name="fh"/> at <paramref name="scale"/>.</summary>
    public static (int Width, int Height) SizeAt(int fw, int fh, float scale) =>
        (Math.Clamp((int)MathF.Round(fw * scale), 1, fw), Math.Clamp((int)MathF.Round(fh * scale), 1, fh));

    /// <summary>The texture's share of the window for a scale: the next quarter up.</summary>
    public static float Quarters(float scale) => Math.Clamp(MathF.Ceiling(scale * 4f - 0.001f) / 4f, 0.25f, 1f);

    /// <summary>Starts drawing into the texture when <paramref name="scale"/> is under 1; returns the size to draw at.</summary>
    public (int Width, int Height) Begin(int fw, int fh, float scale)
    {
        Active = scale < 0.995f && fw > 1 && fh > 1;
        if (!Active) return (fw, fh);
        Scale = scale;
        float quarters = Quarters(scale);
        if (fw != _windowWidth || fh != _windowHeight || quarters > _quarters || quarters < _quarters - 0.3f)
        {
            if (_textureWidth > 0) Raylib.UnloadRenderTexture(_target);
            (_textureWidth, _textureHeight) = SizeAt(fw, fh, quarters);
            _target = Raylib.LoadRenderTexture(_textureWidth, _textureHeight);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            (_windowWidth, _windowHeight, _quarters) = (fw, fh, quarters);
        }
        (_width, _height) = SizeAt(fw, fh, scale);
        _width = Math.Min(_width, _textureWidth);
        _height = Math.Min(_height, _textureHeight);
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
        _textureWidth = _textureHeight = _windowWidth = _windowHeight = 0;
    }
}
