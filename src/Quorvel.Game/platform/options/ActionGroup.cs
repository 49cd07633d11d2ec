namespace Quorvel.Game.Platform.Options;

/// <summary>When an action is read: in joystick mode, in swipe mode, or always. Two actions clash only if their groups meet.</summary>
public enum ActionGroup
{
    Always,
    Joystick,
    Swipe,
}
