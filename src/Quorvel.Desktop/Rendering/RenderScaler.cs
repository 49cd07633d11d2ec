using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// Draws the world at a part of the window's pixels (the player's render scale) into a texture of
/// its own, then up to the whole window with linear filtering. The interface is drawn afterwards
/// at the window's full size, so text stays sharp.
/// </summary>
internal sealed class RenderScaler : IDisposable
{
    private RenderTexture2D _target;
    private int _width, _height;

    /// <summary>Whether the world goes through the texture this frame.</summary>
    public bool Active { get; private set; }

    /// <summary>Starts drawing into the texture when <paramref name="percent"/> is under 100; returns the size to draw at.</summary>
    public (int Width, int Height) Begin(int fw, int fh, int percent)
    {
        Active = percent is > 0 and < 100 && fw > 0 && fh > 0;
        if (!Active) return (fw, fh);
        int w = Math.Max(1, fw * percent / 100), h = Math.Max(1, fh * percent / 100);
        if (w != _width || h != _height)
        {
            if (_width > 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _width = w;
            _height = h;
        }
        Raylib.BeginTextureMode(_target);
        return (w, h);
    }

    /// <summary>Ends the texture and draws it over the window (the texture's rows run bottom up).</summary>
    public void End(int fw, int fh)
    {
        if (!Active) return;
        Raylib.EndTextureMode();
        var source = new Rectangle(0, 0, _width, -_height);
        Raylib.DrawTexturePro(_target.Texture, source, new Rectangle(0, 0, fw, fh), System.Numerics.Vector2.Zero, 0f, Color.White);
    }

    public void Dispose()
    {
        if (_width > 0) Raylib.UnloadRenderTexture(_target);
        _width = _height = 0;
    }
}
