using System.Numerics;

namespace Quorvel.Game.Platform.Joysticks;

/// <summary>
/// A named on-screen joystick, listed in the <see cref="JoystickRegistry"/> while active. On the
/// desktop the keyboard (WASD, arrows) and a gamepad's left stick move it too, whenever no finger
/// or mouse holds it; those readings come with the input's own dead zone.
/// </summary>
public sealed class OnScreenJoystick : TouchStick
{
    public const string Movement = "Movement";

    public string JoystickName = Movement;
    public bool FollowKeyboardAndGamepad = true;

    protected override void OnEnable() => JoystickRegistry.Of(Core).Register(this);

    protected override void OnDisable()
    {
        base.OnDisable();
        JoystickRegistry.Of(Core).Unregister(this);
    }

    protected override Vector2 Untouched()
    {
        if (!FollowKeyboardAndGamepad) return Vector2.Zero;
        var input = Core.Input;
        return new Vector2(input.GetAxis("Horizontal"), input.GetAxis("Vertical"));
    }
}
