using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;
using Quorvel.Game.Run;

namespace Quorvel.Game.Host;

/// <summary>
/// The separator drawn along the lower edge of the banner's place at the top of the screen. The
/// scene puts it at the bottom edge; when the scene starts it moves up to the banner's height
/// plus an eighth below the top. The height follows the screen's density and height. When the
/// window changes size or density the separator is placed again from where the scene put it.
/// </summary>
public sealed class smartBannerSeparator : Component
{
    public static smartBannerSeparator? Instance { get => RunState.Current.Sole<smartBannerSeparator>(); set => RunState.Current.SetSole(value); }

    /// <summary>The separator object: an interface element anchored at the bottom edge.</summary>
    public Entity? separator;

    private UiElement? _element;
    private Vector2 _baseMin, _baseMax;
    private int _placedWidth, _placedHeight;
    private float _placedDpi;

    protected override void OnCreate() => Instance = this;

    protected override void OnSceneStart()
    {
        _element = separator?.GetComponent<UiElement>();
        if (_element != null)
        {
            _baseMin = _element.OffsetMin;
            _baseMax = _element.OffsetMax;
        }
        SB_separator();
    }

    protected override void OnFrame()
    {
        var screen = Core.Screen;
        if (screen.Width != _placedWidth || screen.Height != _placedHeight || screen.Dpi != _placedDpi) SB_separator();
    }

    /// <summary>
    /// The banner's height in pixels: 32, 50 or 90 density-independent pixels by the screen's
    /// height, a density-independent pixel being the density over 160 rounded to the nearest
    /// whole number (halves to the even one).
    /// </summary>
    public static int CalculateBannerHeight(float dpi, int screenHeight)
    {
        int s = (int)MathF.Round(dpi / 160f, MidpointRounding.ToEven);
        if (screenHeight <= 400 * s) return 32 * s;
        if (screenHeight <= 720 * s) return 50 * s;
        return 90 * s;
    }

    /// <summary>How far up from the bottom edge the separator goes: (H − b) − b / 8.</summary>
    public static float SeparatorRise(float dpi, int screenHeight)
    {
        int b = CalculateBannerHeight(dpi, screenHeight);
        int e = b / 8;
        return (float)(screenHeight - b) - e;
    }

    /// <summary>Places the separator from the scene's position; pixels become canvas units at the canvas's scale.</summary>
    public void SB_separator()
    {
        var screen = Core.Screen;
        _placedWidth = screen.Width;
        _placedHeight = screen.Height;
        _placedDpi = screen.Dpi;
        if (_element == null) return;
        float rise = SeparatorRise(screen.Dpi, screen.Height);
        float scale = CanvasScale();
        // Interface y grows downwards: up the screen is minus.
        var shift = new Vector2(0f, -rise / scale);
        _element.OffsetMin = _baseMin + shift;
        _element.OffsetMax = _baseMax + shift;
    }

    public void Separator_ON()
    {
        if (!Orlix_GMA_Connector.isBannerNotLoaded) separator?.SetActive(true);
    }

    public void Separator_OFF() => separator?.SetActive(false);

    private float CanvasScale()
    {
        for (var t = separator?.Transform; t != null; t = t.Parent)
            if (t.Entity.GetComponent<UiCanvas>() is { } canvas)
                return Core.Screen.Height > 0 && canvas.ReferenceHeight > 0 ? Core.Screen.Height / canvas.ReferenceHeight : 1f;
        return 1f;
    }
}
