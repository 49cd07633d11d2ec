/*
 * Picks a scene's sounds by polling other components each frame and keeps flags so that a lasting
 * condition does not sound again. OnCreate finds the sound sources, and OnSceneStart reads the
 * level's entry and the control mode, then starts any menu or volcano music. From then on OnFrame
 * watches the two timers for the start, success and eruption cues and, in swipe mode, starts or
 * pauses the footsteps. The remaining public methods play or stop sounds on demand, and Restart
 * re-arms the cues.
 */
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Run;

#pragma warning disable CS8981 // the component keeps the game's own lower-case name
namespace Quorvel.Game.Player;

/// <summary>
/// One per scene: the menu and volcano music, the start, success and volcano-blast cues of a
/// level, the swipe-mode footsteps and jump sound, and a water sound on request. Music and cues
/// play on the sound source of its own entity; each cue plays at most once per scene.
/// </summary>
public sealed class musicSwitcher : Component, IRestartable
{
    public SoundClip? menuMusic;
    public SoundClip? volcanoMusic;
    public SoundClip? footsteps;
    public SoundClip? footstepsSideWalk;
    public SoundClip? footstepsGrass;
    public SoundClip? success;
    public SoundClip? start;
    public SoundClip? jump;
    public SoundClip? volcanoBlow;
    public SoundClip? winner;
    public SoundSource? water;
    public SoundSource? mainAudioSource;
    public SoundSource? FootstepsAudioSource;
    public List<SoundSource> allAudioSources = new();
    public int LevelIndex;
    /// <summary>
    /// True in these three flags means the cue is still to come. OnFrame plays it and clears the
    /// flag, so a timer condition that stays true for many frames sounds once until Restart.
    /// </summary>
    public bool successStop = true;
    public bool startStop = true;
    public bool volcanoStop = true;
    public CameraRelativeControl? PlayerRelativeControlScript;
    public EndTimer2? EndTimer2Script;
    public timer? timerScript;
    public SwipeManager? SwipeManagerScript;
    public bool isJoystickControl;

    /// <summary>The current scene's music switcher.</summary>
    public static musicSwitcher? Instance { get => RunState.Current.Sole<musicSwitcher>(); set => RunState.Current.SetSole(value); }

    private SoundSource? _own;
    private bool _menu;
    private bool _countdown;

    /// <summary>Fills every clip from a sound bank; the scene wires the sources.</summary>
    public void UseClips(SoundBank bank)
    {
        menuMusic = bank.MenuMusic;
        volcanoMusic = bank.VolcanoMusic;
        footstepsSideWalk = bank.FootstepsSideWalk;
        footstepsGrass = bank.FootstepsGrass;
        // A default for the pause branch of OnFrame, which can assign this clip before
        // PlayFootsteps has chosen a surface.
        footsteps = bank.FootstepsGrass;
        success = bank.Success;
        start = bank.Start;
        jump = bank.Jump;
        volcanoBlow = bank.VolcanoBlow;
        winner = bank.Winner;
    }

    protected override void OnCreate()
    {
        Instance = this;
        // Only the sources that exist now: ones made later are not stopped by StopAllAudio.
        allAudioSources = Scene.FindAllComponents<SoundSource>(includeInactive: true);
        _own = GetComponent<SoundSource>();
    }

    protected override void OnSceneStart()
    {
        successStop = true;
        startStop = true;
        volcanoStop = true;
        LevelIndex = Scene.Id;
        var prefs = Core.Services.Get<PrefStore>();
        isJoystickControl = ControlMode.IsJoystick(prefs);
        var level = LevelTable.Of(Core).ById(LevelIndex);
        // A scene id without a table entry gives false here and for the countdown: no music
        // starts, but OnFrame still handles cues and footsteps.
        _menu = level?.IsMenu == true;
        _countdown = level?.HasCountdown == true;
        if (level?.Music == LevelMusic.Menu) PlayMusic(menuMusic);
        if (level?.Music == LevelMusic.Volcano) PlayMusic(volcanoMusic);
    }

    /// <summary>The start and finish sounds may play again; the volcano's music comes back after an eruption stopped it.</summary>
    public void Restart()
    {
        successStop = true;
        startStop = true;
        // False means OnFrame's eruption cue has silenced the listed sources. While it is still
        // true the music was not cut by that cue, so it is left to play on.
        if (!volcanoStop)
        {
            volcanoStop = true;
            PlayMusic(volcanoMusic);
        }
        if (water != null) water.Enabled = false;
    }

    private void PlayMusic(SoundClip? music)
    {
        if (_own == null) return;
        _own.Clip = music;
        _own.Play();
        _own.Loop = true;
    }

    protected override void OnFrame()
    {
        if (_menu) return;
        var end = EndTimer2Script;
        var clock = timerScript;

        // On a countdown level EndOfLevel alone gives no success sound, but EndOfLevelRandom below
        // still does. Both share successStop, so if both are set in one frame only the first
        // plays.
        if (end != null && end.EndOfLevel && !_countdown && successStop)
        {
            _own?.PlayOneShot(success);
            successStop = false;
        }
        if (end != null && end.EndOfLevelRandom && successStop)
        {
            _own?.PlayOneShot(success);
            successStop = false;
        }
        if (clock != null && clock.timerStart && startStop)
        {
            _own?.PlayOneShot(start);
            startStop = false;
        }
        if (clock != null && clock.eruption && volcanoStop)
        {
            // Must come before the blast: the list can include this entity's own source, which a
            // later stop would hit just after the blast began.
            StopAllAudio();
            _own?.PlayOneShot(volcanoBlow);
            volcanoStop = false;
        }

        // Joystick-mode footsteps belong to the joystick controller.
        if (isJoystickControl) return;

        var control = PlayerRelativeControlScript;
        bool grounded = control?.character?.IsGrounded ?? false;
        var direction = SwipeManager.swipeDirection;
        bool straight = direction is Swipe.Up or Swipe.Down or Swipe.Left or Swipe.Right;
        var feet = FootstepsAudioSource;
        // Steps start only on a straight swipe, on the ground, while the source is silent. With
        // steps already playing, control falls to the second test, which pauses them on a tap, in
        // the air or when forward movement ends; otherwise they carry on after the direction
        // returns to None.
        if (straight && feet != null && !feet.IsPlaying && grounded)
        {
            PlayFootsteps();
        }
        else if ((SwipeManagerScript != null && SwipeManagerScript.itsTap) || !grounded || control == null || !control.moveForward)
        {
            if (feet != null)
            {
                feet.Clip = footsteps;
                feet.Pause();
            }
        }
    }

    public void PlayFootsteps()
    {
        // The surface is read only on this call, and OnFrame makes it only while the source is
        // silent, so crossing onto a sidewalk in mid-run keeps the old clip until the steps start
        // again.
        footsteps = PlayerRelativeControlScript != null && PlayerRelativeControlScript.sidewalkSound ? footstepsSideWalk : footstepsGrass;
        var feet = FootstepsAudioSource;
        if (feet == null) return;
        feet.Clip = footsteps;
        feet.Play();
    }

    public void StopAllAudio()
    {
        for (int i = 0; i < allAudioSources.Count; i++) allAudioSources[i].Stop();
    }

    public void JumpSound()
    {
        // In joystick mode UltimateController.MoveJump plays its own jump sound.
        if (!isJoystickControl) mainAudioSource?.PlayOneShot(jump);
    }

    public void WaterSound()
    {
        if (water != null) water.Enabled = true;
        // Posing as a tap lets OnFrame pause the footsteps in swipe mode; the flag holds until
        // SwipeManager sees a new touch begin or is restarted.
        if (SwipeManagerScript != null) SwipeManagerScript.itsTap = true;
    }

    public void WinnerSound()
    {
        _own?.PlayOneShot(winner);
        if (water != null) water.Enabled = false;
    }

    /// <summary>
    /// Leaves volcanoStop and the other sources alone, so the eruption cue in OnFrame can still
    /// follow.
    /// </summary>
    public void EruptionSound() => _own?.PlayOneShot(volcanoBlow);
}
