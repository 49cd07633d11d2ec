using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.UI;

#pragma warning disable CS8981 // the game's own lower-case name

namespace Quorvel.Game.Menu;

/// <summary>
/// Places its object's picture once when the scene starts, by the screen's size: a band from
/// off the left edge over the left of the screen, x = W / −8.54, y = H / 4.8, W / 1.667 wide and
/// H / 3.75 high, in pixels.
/// </summary>
public sealed class introtexture : Component
{
    public UiElement? introTex;

    /// <summary>The picture's pixel rectangle on a screen of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static Rect RectFor(float width, float height) => new(width / -8.54f, height / 4.8f, width / 1.667f, height / 3.75f);

    protected override void OnSceneStart()
    {
        introTex = GetComponent<UiPicture>() as UiElement ?? GetComponent<UiImage>();
        if (introTex == null) return;
        var screen = Core.Screen;
        var rect = RectFor(screen.Width, screen.Height);
        // The layout multiplies offsets by the canvas's scale: pixels are divided by it here.
        float scale = screen.Height > 0 ? screen.Height / CanvasHeight() : 1f;
        introTex.Place(Vector2.Zero, new Vector2(rect.X, rect.Y) / scale, new Vector2(rect.Width, rect.Height) / scale);
    }

    private float CanvasHeight()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
            if (t.Entity.GetComponent<UiCanvas>() is { } canvas) return canvas.ReferenceHeight;
        return Core.Screen.Height;
    }
}
