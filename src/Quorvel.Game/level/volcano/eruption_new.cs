using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Course;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Player;

#pragma warning disable CS8981 // the component keeps the game's own lower-case name
namespace Quorvel.Game.Level.Volcano;

/// <summary>
/// The volcano level's sequencer. It opens on a view of the island with fine terrain detail,
/// hands over to the play camera when play begins, and starts the eruption when the countdown
/// reaches zero or the rescue when the player reaches the boat. Each ending runs once, however
/// often it is asked for.
/// </summary>
public sealed partial class eruption_new : Component, IRestartable
{
    public const float FineDetail = 5f;
    public const float CoarseDetail = 50f;

    public timer? timerScript;
    public EndTimer2? EndTimer2Script;
    public TriggerHappyEnd? TriggerHappyEndScript;
    public musicSwitcher? musicSwitcherScript;
    public Entity? lawa;
    public Entity? eruptionCamera;
    public Entity? startCamera;
    public Entity? normalCamera;
    public Entity? HappyEndCamera;
    public Entity? TheEndCamera;
    public Entity? BoatWithMaze;
    public Entity? BoatEmpty;
    public Entity? TheEndText;
    public Entity? WaterFar;
    public Entity? MazeCharacterOff;
    public SunLight? DirLight;
    public Entity? LeftJoyEnd;
    public bool stopHappyEnd;
    public Entity? audioSourceSteps;

    /// <summary>The scene's look and the props the endings play with, wired by the level's volcano.</summary>
    public VolcanoStage Stage = new();

    private bool _blown;
    private bool _playing;
    private float _openingStart;

    public bool Playing => _playing;
    public bool Erupted => _blown;

    protected override void OnCreate()
    {
        timerScript ??= Scene.FindComponent<timer>(includeInactive: true);
        EndTimer2Script ??= Scene.FindComponent<EndTimer2>(includeInactive: true);
        TriggerHappyEndScript ??= Scene.FindComponent<TriggerHappyEnd>(includeInactive: true);
        musicSwitcherScript ??= Scene.FindComponent<musicSwitcher>(includeInactive: true);
        DirLight ??= Scene.FindComponent<SunLight>(includeInactive: true);
        normalCamera ??= GroupPlayCameras();
        var player = Scene.Find(PlayerObject, includeInactive: true);
        if (player != null)
        {
            MazeCharacterOff ??= player.Transform.Find(ModelObject)?.Entity;
            audioSourceSteps ??= player.Transform.Find(FootstepsObject)?.Entity;
        }
        LeftJoyEnd ??= Scene.Find(JoystickObject, includeInactive: true);
    }

    protected override void OnSceneStart()
    {
        StartLevel();
        lawa?.SetActive(false);
        TheEndText?.SetActive(false);
        BoatWithMaze?.SetActive(false);
        _openingStart = Clock.Time;
        Stage.Begin(Scene);
        _smokeRate = Stage.Smoke?.EmissionRate ?? -1f;
    }

    /// <summary>Fine terrain detail for the opening view.</summary>
    /// <summary>
    /// Another try: the eruption or the rescue undone (the lava, the light, the fire, the closing
    /// panel), straight into play without the opening flight. Where things stand and what shows
    /// the level's restart has put back already.
    /// </summary>
    public void Restart()
    {
        StopAllSequences();
        _blown = false;
        stopHappyEnd = false;
        EruptionShown = false;
        EruptionDone = false;
        _shortening = 0;
        Stage.Darken(Scene, DirLight, 0f);
        Stage.FadeEnd(0f);
        Stage.Fire?.Stop();
        Stage.Ash?.Stop();
        Stage.Wake?.Stop();
        if (Stage.Smoke != null && _smokeRate >= 0f) Stage.Smoke.EmissionRate = _smokeRate;
        _playing = false;
        PlayLevel();
    }

    private float _smokeRate = -1f;

    public void StartLevel() => Scene.Render.TerrainPixelError = FineDetail;

    /// <summary>Ends the opening view: the play camera takes over, with coarse terrain detail, and the joystick may move.</summary>
    public void PlayLevel()
    {
        if (_playing) return;
        _playing = true;
        startCamera?.SetActive(false);
        normalCamera?.SetActive(true);
        Stage.OpeningCaption?.Entity.SetActive(false);
        if (ControlMode.IsJoystick(Core)) LeftJoyEnd?.SetActive(true);
        Scene.Render.TerrainPixelError = CoarseDetail;
        UltimateController.Instance?.StartLvl3();
    }

    private int _shortening;

    /// <summary>With a <see cref="ShortCountdown"/>: through "0:07:55" at once, then on to the wanted seconds before zero.</summary>
    private void Shorten()
    {
        var clock = timerScript;
        if (_shortening > 1 || clock == null || !clock.timerStart || Core.Services.Get<ShortCountdown>() is not { } shortcut) return;
        if (_shortening == 0)
        {
            // A second before the arming text.
            clock.startTime = MathF.Min(clock.startTime, Clock.Time - 124f);
            _shortening = 1;
        }
        else if (clock.timerIsOngoing)
        {
            clock.startTime = Clock.Time - (599.5f - shortcut.Seconds);
            _shortening = 2;
        }
    }

    protected override void OnFrame()
    {
        Shorten();
        if (!_playing) Opening();
        if (timerScript != null && timerScript.eruption)
        {
            eruptionCamera?.SetActive(true);
            normalCamera?.SetActive(false);
            Blow();
        }
        else eruptionCamera?.SetActive(false);
        if (TriggerHappyEndScript != null && TriggerHappyEndScript.HappyEndingStart) HappyEnd();
    }

    /// <summary>The opening view: the island from the air until any input or the end of its flight.</summary>
    private void Opening()
    {
        // The play cameras stay hidden behind the opening; the controllers found them when the scene started.
        normalCamera?.SetActive(false);
        // The joystick comes with play: it does nothing before.
        LeftJoyEnd?.SetActive(false);
        float t = Clock.Time - _openingStart;
        Stage.FlyOpening(startCamera, t);
        Stage.PulseCaption(t);
        // The first frame's input may be left over from the menu: it does not count.
        if (t >= Stage.OpeningSeconds || (t > 0.2f && Core.Input.AnyPressed)) PlayLevel();
    }

    /// <summary>The eruption sequence; it runs once.</summary>
    public void Blow()
    {
        if (_blown) return;
        _blown = true;
        StartSequence(BlowSequence());
    }

    /// <summary>The rescue sequence; it runs once.</summary>
    public void HappyEnd()
    {
        if (stopHappyEnd) return;
        stopHappyEnd = true;
        StartSequence(HappyEndSequence());
    }

    /// <summary>The names in the player rig that the endings switch off.</summary>
    public const string PlayerObject = "Player";
    public const string ModelObject = "mazeChar";
    public const string FootstepsObject = "footsteps";
    public const string JoystickObject = "OnScreenJoystick";

    /// <summary>Both cameras of the player rig under one object, so that the play camera is one thing to hide and show.</summary>
    private Entity? GroupPlayCameras()
    {
        var cams = new List<Entity>();
        foreach (var e in Scene.FindAllWithTag(ViewCamera.MainTag))
            if (e.GetComponent<ViewCamera>() != null) cams.Add(e);
        if (cams.Count == 0) return null;
        var group = Scene.CreateEntity("normalCamera", cams[0].Transform.Parent);
        foreach (var c in cams) c.Transform.SetParent(group.Transform);
        return group;
    }

    /// <summary>Holds the player where they stand: no more walking, in either control mode.</summary>
    private void HoldPlayer()
    {
        if (ControlMode.IsJoystick(Core))
        {
            var ultimate = UltimateController.Instance;
            if (ultimate != null) ultimate.stopMovingPopup = true;
        }
        else Scene.FindComponent<CameraRelativeControl>()?.StopCharacterOnFinish();
    }
}
