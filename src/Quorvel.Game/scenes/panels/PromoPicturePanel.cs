using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.UI;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The promotion picture of a level: a small framed picture in the top left corner, below the
/// banner's place, shown once the host's first picture has arrived; touching it tells the host.
/// </summary>
public static class PromoPicturePanel
{
    public static void Build(Scene scene, Transform canvas, GUIController gui)
    {
        var frame = Widgets.Panel(scene, canvas, "Neitui_obj", new Color(0f, 0f, 0f, 0.35f), 12f, blocksClicks: false);
        frame.Place(Vector2.Zero, new Vector2(24f, 96f), new Vector2(184f, 116f));
        var picture = scene.CreateEntity("Promo_Picture", frame.Entity.Transform).AddComponent<UiPicture>();
        picture.Stretch(4f);
        var touch = Widgets.Button(scene, frame.Entity.Transform, "Promo_Btn", "", Color.White.WithAlpha(0f), gui.RawImage_OnClick, radius: 12f);
        touch.Stretch();
        gui.a = picture;
        gui.Neitui_obj = frame.Entity;
        frame.Entity.SetActive(false);
    }
}
