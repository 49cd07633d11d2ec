using System.Numerics;
using Quorvel.Engine;
using Quorvel.Game.Level;

namespace Quorvel.Game.Scenes;

/// <summary>The time trial's two lines on an end panel, above its buttons: the medal, then the ghost or today's maze.</summary>
public static class TrialResultLines
{
    public const float Top = 248f;

    public static TrialResult AddTo(Scene scene, Entity panel, MedalTimes? medals, int ghostMilliseconds)
    {
        var medal = Widgets.Label(scene, panel.Transform, "trial_medal_UI", "", 26f, Theme.Medal);
        medal.Place(new Vector2(0.5f, 0f), new Vector2(-280f, Top), new Vector2(560f, 30f));
        var extra = Widgets.Label(scene, panel.Transform, "trial_extra_UI", "", 22f, Theme.Ghost);
        extra.Place(new Vector2(0.5f, 0f), new Vector2(-280f, Top + 30f), new Vector2(560f, 30f));
        return scene.CreateEntity("Trial Result").AddComponent<TrialResult>(r =>
        {
            r.medalLine = medal;
            r.extraLine = extra;
            r.medals = medals;
            r.ghostMilliseconds = ghostMilliseconds;
        });
    }
}
