using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Game.Host;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The splash before the menu: the game's name over the garden's colours, a thin bar that fills
/// while it waits, and the splash's own component (<see cref="Anquan"/>), which asks the host for
/// its mode and opens the menu after two seconds or at any key, button or click.
/// </summary>
public static class SplashScene
{
    public const string Name = "splash";

    public static SceneEntry Entry() => new(Name, static (scene, _) => Build(scene));

    public static void Build(Scene scene)
    {
        var texts = Texts.Of(scene.Core);
        var canvas = scene.CreateEntity("Canvas");
        canvas.AddComponent<UiCanvas>();
        var c = canvas.Transform;
        Widgets.Image(scene, c, "Garden", Color.White, 0f, Garden()).Stretch();

        Widgets.Label(scene, c, "Title", texts.Get("menu.title"), 120f, Theme.Cream, TextAlign.MiddleCenter, wrap: false)
            .Center(new Vector2(900f, 150f), new Vector2(0f, -60f));
        Widgets.Label(scene, c, "Subtitle", texts.Get("menu.subtitle"), 40f, Theme.Gold, TextAlign.MiddleCenter, wrap: false)
            .Center(new Vector2(900f, 60f), new Vector2(0f, 34f));
        var track = Widgets.Image(scene, c, "SplashTrack", Theme.Track, 3f);
        track.Center(new Vector2(260f, 6f), new Vector2(0f, 110f));
        var fill = Widgets.Image(scene, track.Entity.Transform, "SplashFill", Theme.Gold, 3f);
        fill.Span(Vector2.Zero, new Vector2(0f, 1f));
        Widgets.Label(scene, c, "SplashHint", texts.Get("splash.skip"), 20f, Theme.KeyHint, TextAlign.MiddleCenter, wrap: false, shadow: false)
            .Place(new Vector2(0.5f, 1f), new Vector2(-300f, -64f), new Vector2(600f, 32f));

        var splash = scene.CreateEntity(HostCallbacks.AnquanObject);
        splash.AddComponent<Anquan>();
        splash.AddComponent<SplashBar>(b => b.fill = fill);
    }

    /// <summary>The garden's colours from the top down: the evening sky, the hedges' green, the lawn's dark green.</summary>
    private static Texture Garden()
    {
        const int w = 64, h = 128;
        var stops = new[] { Theme.SplashSky, Theme.SplashHedge, Theme.SplashLawn };
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            float t = y / (float)(h - 1) * (stops.Length - 1);
            int k = Math.Min((int)t, stops.Length - 2);
            float f = t - k;
            f = f * f * (3f - 2f * f);
            var a = stops[k];
            var b = stops[k + 1];
            for (int x = 0; x < w; x++)
            {
                // A soft light from the middle, darker at the sides.
                float dx = (x + 0.5f) / w - 0.5f;
                float light = 1f - 0.5f * dx * dx * 2f;
                int i = (y * w + x) * 4;
                px[i] = (byte)(255 * Math.Clamp((a.R + (b.R - a.R) * f) * light, 0f, 1f));
                px[i + 1] = (byte)(255 * Math.Clamp((a.G + (b.G - a.G) * f) * light, 0f, 1f));
                px[i + 2] = (byte)(255 * Math.Clamp((a.B + (b.B - a.B) * f) * light, 0f, 1f));
                px[i + 3] = 255;
            }
        }
        return new Texture("splash_garden", w, h, px) { Repeat = false };
    }
}
