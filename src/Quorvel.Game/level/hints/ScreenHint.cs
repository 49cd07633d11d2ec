using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Progress;

namespace Quorvel.Game.Level.Hints;

/// <summary>
/// A first-time swipe hint shown as soon as the level runs, for players with swipe controls who
/// have not made the gesture yet. The first directional swipe stores the hint's key and removes
/// the picture and the hint for good. The three kinds differ only in their key.
/// </summary>
public abstract class ScreenHint : Component
{
    public bool setPrefs;
    public bool firstTimeInfo;
    public Entity? slide_infographics;

    /// <summary>The key that records the hint as learnt.</summary>
    protected abstract PrefFlag SavedKey { get; }

    protected override void OnSceneStart()
    {
        var prefs = Core.Services.Get<PrefStore>();
        if (prefs == null || SavedKey.IsSet(prefs) || !ControlMode.IsSwipeChosen(prefs)) return;
        setPrefs = true;
        firstTimeInfo = true;
    }

    protected override void OnFrame()
    {
        if (!firstTimeInfo) return;
        slide_infographics?.SetActive(true);
        if (!HintSwipes.Directional) return;
        if (setPrefs)
        {
            var prefs = Core.Services.Get<PrefStore>();
            if (prefs != null) SavedKey.Set(prefs);
            setPrefs = false;
        }
        if (slide_infographics != null) Scene.Destroy(slide_infographics);
        Scene.Destroy(Entity);
    }
}
