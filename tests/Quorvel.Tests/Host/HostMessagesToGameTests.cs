/*
 * Sends messages to the real interface controller in level0 and checks the game's state
 * afterwards. Names that are public operations but not callbacks must leave the scene, stored
 * keys, time scale and controller as they were, while a true callback must still change its static
 * field.
 */
using Quorvel.Engine.Storage;
using Quorvel.Game.Host;
using Quorvel.Game.Menu;
using Quorvel.Game.Scenes;
using Quorvel.Tests.RandomMaze;

namespace Quorvel.Tests.Host;

/// <summary>The host's messages to the game's own interface controller, in a real level.</summary>
public class HostMessagesToGameTests
{
    [Theory]
    [InlineData("Load_ID_Level", "3")]
    [InlineData("LoadALevel", "13")]
    [InlineData("Controls_Swipe", "")]
    [InlineData("Mute_Sound", "")]
    [InlineData("Pause_Button", "")]
    [InlineData("QieGe", "a|b")]
    [InlineData("Open_Rate_URL", "")]
    [InlineData("set_Enabled", "False")]
    [InlineData("OnFrame", "")]
    public void Operations_the_host_is_not_meant_to_call_do_nothing(string method, string argument)
    {
        var prefs = new PrefStore();
        // With a key already stored, a removal would show in the comparison below as well as an
        // addition.
        prefs.SetString("Controls_Joystick", "cojo");
        var core = GameCore.Start(GameScenes.CreateCatalog(), prefs);
        core.LoadScene("level0");
        core.RunFrames(2);
        var gui = core.Scene.FindComponent<GUIController>()!;
        // Taken after the level has started, so keys written while loading are not blamed on the
        // message.
        var keys = prefs.Keys.Order().ToArray();

        HostMessages.Send(core, HostCallbacks.GUIControllerObject, method, argument);
        // Sixty frames give a delayed effect, such as a scene change, time to show.
        core.RunFrames(60);

        Assert.Equal("level0", core.ActiveSceneName);
        Assert.Equal(keys, prefs.Keys.Order().ToArray());
        Assert.Equal(1f, core.Clock.TimeScale);
        Assert.True(gui.Enabled);
        Assert.Empty(gui.aa);
    }

    [Fact]
    public void A_callback_of_the_interface_controller_still_arrives()
    {
        var core = GameCore.Start(GameScenes.CreateCatalog(), new PrefStore());
        core.LoadScene("level0");
        core.RunFrames(2);
        var before = GUIController.YunYingShang;
        try
        {
            HostMessages.Send(core, HostCallbacks.GUIControllerObject, HostCallbacks.YunYS_CallBack, "1");
            core.RunFrames(1);
            Assert.Equal("1", GUIController.YunYingShang);
        }
        finally { GUIController.YunYingShang = before; }
    }
}
