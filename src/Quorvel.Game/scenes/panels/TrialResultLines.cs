using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>The time trial's two lines on an end panel, above its buttons: the medal, then the ghost or today's maze.</summary>
public static class TrialResultLines
{
    public const float Top = 248f;

    public static TrialResult AddTo(Scene scene, Entity panel, MedalTimes? medals, int ghostMilliseconds)
    {
        float top = Top + EndLevelPanel.ShiftOf(scene);
        var medal = Widgets.Label(scene, panel.Transform, "trial_medal_UI", "", 26f, Theme.Medal);
        medal.Place(new Vector2(0.5f, 0f), new Vector2(-280f, top), new Vector2(560f, 30f));
        var extra = Widgets.Label(scene, panel.Transform, "trial_extra_UI", "", 22f, Theme.Ghost);
        extra.Place(new Vector2(0.5f, 0f), new Vector2(-280f, top + 30f), new Vector2(560f, 30f));
        var result = scene.CreateEntity("Trial Result").AddComponent<TrialResult>(r =>
        {
            r.medalLine = medal;
            r.extraLine = extra;
            r.medals = medals;
            r.ghostMilliseconds = ghostMilliseconds;
        });
        // A small button in the panel's top left corner keeps the run as a replay; once kept, it says so.
        var texts = Platform.Language.Texts.Of(scene.Core);
        UiButton? save = null;
        save = Widgets.Button(scene, panel.Transform, "SaveReplay_Btn", texts.Get("trial.saveReplay"), Theme.MenuButton, () =>
        {
            if (save is { Interactable: true } && result.SaveReplay())
            {
                save.Label = texts.Get("trial.replaySaved");
                save.Interactable = false;
            }
        }, fontSize: 20f, radius: 18f);
        result.saveButton = save;
        result.saveLabel = save.Label;
        save.Place(Vector2.Zero, new Vector2(18f, 16f), new Vector2(150f, 40f));
        return result;
    }
}
