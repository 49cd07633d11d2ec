using System.Numerics;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Scenes;
using Quorvel.Game.Menu;

namespace Quorvel.Tests.Player;

public class ControlsSetupTests
{
    // Expected after the scene starts: joystick shown, swipe input on, joystick controller on,
    // joystick jump shown, swipe jump shown, bumper camera on, joystick follower on, main camera.
    [Theory]
    [InlineData("level1", false, false, true, false, false, true, true, false, "Swipe Camera")]
    [InlineData("level1", true, true, false, true, true, false, false, true, "Main Camera")]
    [InlineData("level1", null, false, true, false, false, true, true, false, "Swipe Camera")]
    [InlineData("level_random", true, true, false, true, false, false, false, true, "Main Camera")]
    // The random maze in swipe mode keeps the cameras as the rig made them.
    [InlineData("level_random", false, false, true, false, false, false, true, false, "Swipe Camera")]
    // Nothing is set up in the menu.
    [InlineData("menu", true, true, true, true, true, true, true, false, "Swipe Camera")]
    public void A_level_starts_set_up_for_the_stored_mode(string scene, bool? joystickMode,
        bool joystickShown, bool swipeOn, bool ultimateOn, bool jumpJoy, bool jumpSwipe, bool bumperOn, bool pellithOn, string mainCamera)
    {
        PlayerRig? rig = null;
        var world = new PlayerWorld(scene, s =>
        {
            s.CreateEntity("GUI").AddComponent<GUIController>();
            rig = PlayerRig.Build(s, Vector3.Zero, 0f);
        }, joystickMode);
        world.Step();
        Assert.Equal(joystickShown, rig!.OnScreenJoystickObj.ActiveSelf);
        Assert.Equal(swipeOn, rig.SwipeInput.Enabled);
        Assert.Equal(ultimateOn, rig.Ultimate.Enabled);
        Assert.Equal(jumpJoy, rig.JumpJoy.ActiveSelf);
        Assert.Equal(jumpSwipe, rig.JumpSwipe.ActiveSelf);
        Assert.Equal(bumperOn, rig.SwipeFollower.Enabled);
        Assert.Equal(pellithOn, rig.JoystickFollower.Enabled);
        Assert.Equal(mainCamera, ViewCamera.Main(world.Scene)?.Entity.Name);
    }

    [Fact]
    public void The_joystick_controller_takes_the_joystick_camera_whatever_the_start_order()
    {
        // The interface controller made after the rig: its set-up runs after the controller's start.
        PlayerRig? rig = null;
        var world = new PlayerWorld("level1", s =>
        {
            rig = PlayerRig.Build(s, Vector3.Zero, 0f);
            s.CreateEntity("GUI").AddComponent<GUIController>();
        }, joystick: true);
        world.Step();
        Assert.Same(rig!.JoystickCamera, rig.Ultimate.mainCamera);
    }
}
