using System.Numerics;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>The strip at the top of every scene that says progress is not being saved, while that is so.</summary>
public static class SaveNoticeStrip
{
    public const string Name = "SaveNotice";

    public static void AddTo(SceneKit kit)
    {
        var scene = kit.Scene;
        var canvas = scene.CreateEntity(Name);
        // Above the scene's own panels: it speaks of the whole game.
        canvas.AddComponent<UiCanvas>(c => c.SortOrder = 90);
        var strip = Widgets.Panel(scene, canvas.Transform, "Strip", Theme.Notice, Theme.NoticeRadius, blocksClicks: false);
        // High in the middle, under a level's clock and beside the menu's title.
        strip.Place(new Vector2(0.5f, 0f), new Vector2(-300, 74), new Vector2(600, 36));
        Widgets.Label(scene, strip.Entity.Transform, "Text", Texts.Of(scene.Core).Get("notice.notSaving"), 17f, Theme.Cream, wrap: false)
            .Stretch(6f);
        canvas.AddComponent<SaveNotice>(n => n.notice = strip.Entity);
    }
}
