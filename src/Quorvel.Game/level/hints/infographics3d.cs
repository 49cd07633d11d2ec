using Quorvel.Engine.Core;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Player;

#pragma warning disable CS8981 // the component keeps the game's own lower-case name
namespace Quorvel.Game.Level.Hints;

/// <summary>
/// A path hint on the course: when the player walks into its volume it shows the swipe to make
/// there, until any directional swipe. The object's name gives its role: a stop hint (tap to stop,
/// then swipe up to go on) or a left, right or up hint. Only the left hint records the path hints
/// as seen, so the others return in later runs until it has been reached once.
/// </summary>
public sealed class infographics3d : Component
{
    public const string Stop = "infographics_STOP";
    public const string Left = "infographics_LEFT";
    public const string Right = "infographics_RIGHT";
    public const string Up = "infographics_UP";

    public Entity? slide_up;
    public Entity? slide_infographics;
    public bool Triggered;
    public bool firstTimeInfo;
    public bool setPrefs;
    public Entity? infoToDestroy;
    public SwipeManager? SwipeManagerScript;

    protected override void OnCreate() => SwipeManagerScript ??= Scene.FindComponent<SwipeManager>(includeInactive: true);

    protected override void OnSceneStart()
    {
        var prefs = Core.Services.Get<PrefStore>();
        if (prefs == null || PrefKeys.FirstTimeInfo2.IsSet(prefs) || !ControlMode.IsSwipeChosen(prefs)) return;
        firstTimeInfo = true;
        setPrefs = true;
    }

    protected override void OnVolumeEnter(Shape other) => Triggered = true;

    protected override void OnVolumeLeave(Shape other)
    {
        if (!Triggered || Entity.Name != Stop) return;
        slide_up?.SetActive(false);
        slide_infographics?.SetActive(false);
        Scene.Destroy(Entity);
    }

    protected override void OnFrame()
    {
        if (!firstTimeInfo || !Triggered) return;
        bool swiped = HintSwipes.Directional;
        switch (Entity.Name)
        {
            case Stop:
                slide_infographics?.SetActive(true);
                if (SwipeManagerScript != null && SwipeManagerScript.StopCharacter)
                {
                    slide_up?.SetActive(true);
                    slide_infographics?.SetActive(false);
                }
                if (swiped)
                {
                    DestroyIfAny(slide_up);
                    DestroyIfAny(slide_infographics);
                    Scene.Destroy(Entity);
                }
                break;
            case Left:
                slide_infographics?.SetActive(true);
                if (setPrefs)
                {
                    var prefs = Core.Services.Get<PrefStore>();
                    if (prefs != null) PrefKeys.FirstTimeInfo2.Set(prefs);
                    setPrefs = false;
                }
                if (swiped)
                {
                    Scene.Destroy(Entity);
                    DestroyIfAny(infoToDestroy);
                }
                break;
            case Right:
                slide_infographics?.SetActive(true);
                if (swiped)
                {
                    slide_infographics?.SetActive(false);
                    Scene.Destroy(Entity);
                    DestroyIfAny(infoToDestroy);
                }
                break;
            case Up:
                slide_infographics?.SetActive(true);
                if (swiped)
                {
                    Scene.Destroy(Entity);
                    slide_infographics?.SetActive(false);
                }
                break;
        }
    }

    // The pictures stand on the screen, apart from the hint's own object: they go with it.
    protected override void OnDestroy()
    {
        if (slide_infographics is { IsDestroyed: false } picture) picture.SetActive(false);
        if (slide_up is { IsDestroyed: false } up) up.SetActive(false);
    }

    private void DestroyIfAny(Entity? e)
    {
        if (e is { IsDestroyed: false }) Scene.Destroy(e);
    }
}
