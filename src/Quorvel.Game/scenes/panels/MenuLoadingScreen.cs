/*
 * Assembles the menu's loading cover once, hidden, and returns its root entity for the caller to
 * activate, while a LoadingBar component on that root links the controller to the fill.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>The menu's loading screen, over everything: the title, the word and a bar that fills as the level loads.</summary>
public static class MenuLoadingScreen
{
    public static Entity Build(Scene scene, Transform canvas, GUIController gui)
    {
        var texts = Texts.Of(scene.Core);
        var loading = Widgets.Panel(scene, canvas, "LoadingScreen", Theme.MenuLoading, 0f);
        loading.Stretch();
        var l = loading.Entity.Transform;
        // Offsets run from the screen's middle with y downwards: the title covers -130 to -50, the
        // word -45 to 5 and the track 23 to 37, so none overlap.
        Widgets.Label(scene, l, "LoadingTitle", texts.Get("menu.title"), 56f, Theme.Cream, TextAlign.MiddleCenter).Center(new Vector2(600f, 80f), new Vector2(0f, -90f));
        Widgets.Label(scene, l, "LoadingText", texts.Get("menu.loading"), 30f, Theme.SubText, TextAlign.MiddleCenter).Center(new Vector2(600f, 50f), new Vector2(0f, -20f));
        var track = Widgets.Image(scene, l, "LoadingTrack", Theme.Track, 7f);
        track.Center(new Vector2(420f, 14f), new Vector2(0f, 30f));
        var fill = Widgets.Image(scene, track.Entity.Transform, "LoadingFill", Theme.Gold, 7f);
        // Both anchors have x at 0, so the bar starts empty at the track's full height; a right
        // anchor of 0.5 would cover 210 of its 420 units.
        fill.Span(Vector2.Zero, new Vector2(0f, 1f));
        loading.Entity.AddComponent<LoadingBar>(b => { b.gui = gui; b.fill = fill; });
        loading.Entity.SetActive(false);
        return loading.Entity;
    }
}
