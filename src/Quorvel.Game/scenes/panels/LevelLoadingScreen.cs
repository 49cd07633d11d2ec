using Quorvel.Engine.Core;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>A level's loading screen: it covers the level, over everything, while the next scene loads.</summary>
public static class LevelLoadingScreen
{
    public static Entity Build(Scene scene, Transform canvas)
    {
        var loading = Widgets.Panel(scene, canvas, "LoadingScreen", Theme.LevelLoading, 0f);
        loading.Stretch();
        Widgets.Label(scene, loading.Entity.Transform, "LoadingText", Texts.Of(scene.Core).Get("level.loading"), 28).Stretch();
        loading.Entity.SetActive(false);
        return loading.Entity;
    }
}
