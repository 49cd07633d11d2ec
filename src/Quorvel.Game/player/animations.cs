using Quorvel.Engine.Animation;
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Progress;

#pragma warning disable CS8981 // the component keeps the game's own lower-case name
namespace Quorvel.Game.Player;

/// <summary>
/// Animates the character in swipe mode by watching the swipe controller every frame; in the
/// menu it keeps the character idle. In joystick mode it does nothing at all.
/// </summary>
public sealed class animations : Component
{
    public CameraRelativeControl? JoyRightScript;
    public string LevelName = "";
    public bool isJoystickControl;

    private ClipPlayer? _clips;
    private bool _menu;

    protected override void OnSceneStart()
    {
        LevelName = Scene.Name;
        _menu = LevelTable.Of(Core).ByScene(LevelName)?.IsMenu == true;
        var prefs = Core.Services.Get<PrefStore>();
        isJoystickControl = ControlMode.IsJoystick(prefs);
        _clips = GetComponent<ClipPlayer>();
    }

    protected override void OnFrame()
    {
        if (isJoystickControl || _clips == null) return;
        if (_menu)
        {
            _clips.Play("idle");
            return;
        }
        var control = JoyRightScript;
        bool grounded = control?.character?.IsGrounded ?? true;
        if (control != null && control.moveForward && grounded) _clips.Play("run");
        else _clips.Play(grounded ? "idle" : "jump");
    }
}
