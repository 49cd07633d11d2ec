/*
 * Checks the controller's dealings with the host and the engine: gift pop-ups, mute, promotion
 * pictures, store links and the intro picture's place. Requests to the host are recorded by
 * FlowWorld, and its answers are played by calling the controller's callback methods directly. The
 * static switches Hei and YunYingShang decide whether a pop-up shows, and they are read when an
 * operation arms it. Tests clear the recorded calls before a step whose exact calls matter,
 * because a scene start makes calls of its own.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Platform;
using Quorvel.Engine.Storage;
using Quorvel.Engine.Web;
using Quorvel.Game.Host;
using Quorvel.Game.Menu;
using Quorvel.Tests.Host;
using Quorvel.Tests.Web;

namespace Quorvel.Tests.Menu;

public class MenuControllerTests
{
    // Operation, the pop-up it arms, the gift button's host method.
    [Theory]
    [InlineData("Open_ChooseLevel1", "LevelGift_Obj", "Level_giftBtn", HostMethods.Gift_Level_OnClick)]
    [InlineData("Exit_ChooseLevels", "Exit_ChooseObj", "Exit_Btn", HostMethods.ExitChooseLevels_OnClick)]
    [InlineData("Arrow_Right", "Arrow_RightObj", "Arrow_Right_Btn", HostMethods.Arrow_Right_OnClick)]
    [InlineData("Arrow_Left", "Arrow_LeftObj", "Arrow_Left_Btn", HostMethods.Arrow_Left_OnClick)]
    [InlineData("Open_HS", "HS_Obj", "HS_Btn", HostMethods.HS_OnClink)]
    public void A_gift_pop_up_shows_only_under_the_gift_condition_and_its_buttons_act_once_however_often_it_is_armed(
        string operation, string popup, string giftButton, string method)
    {
        var world = new FlowWorld(joystick: true);
        world.Run(operation);
        Assert.False(world.Shown(popup));

        // The switches change: the next arming shows the pop-up.
        world.Gui.Hei_CallBack("2");
        // The gift condition needs both switches, Hei at "2" and YunYingShang at "1". They arrive
        // through the host's callbacks here, while other tests set the static fields.
        world.Gui.YunYS_CallBack("1");
        world.Run(operation);
        // Armed twice on purpose: if each arming added another click handler, the single click
        // below would call the host twice.
        world.Run(operation);
        Assert.True(world.Shown(popup));
        world.Host.Clear();
        world.PopupButton(giftButton).Click();
        Assert.Equal(new[] { method }, world.HostMethods);

        // The close button hides it and asks for an ad; the host's answer hides it whatever it says.
        var close = FlowWorld.Popups.Single(p => p.Obj == popup).Close;
        world.Host.Clear();
        world.PopupButton(close).Click();
        Assert.False(world.Shown(popup));
        Assert.Equal(new[] { HostMethods.ShowAD_OnClink }, world.HostMethods);
    }

    [Theory]
    [InlineData("GiftPause_CallBack", "PauseGift_Obj")]
    [InlineData("GiftLevel_CallBack", "LevelGift_Obj")]
    [InlineData("ExitChooseLevels_CallBack", "Exit_ChooseObj")]
    [InlineData("Arrow_Right_CallBack", "Arrow_RightObj")]
    [InlineData("Arrow_Left_CallBack", "Arrow_LeftObj")]
    [InlineData("HS_CallBack", "HS_Obj")]
    [InlineData("Open_Controls_CallBack", "Open_ControlsObj")]
    public void A_gift_callback_hides_its_pop_up_whatever_the_answer(string callback, string popup)
    {
        var world = new FlowWorld(joystick: true);
        // Each answer gets the pop-up shown afresh, so that every call has something to hide.
        foreach (var answer in new[] { "0", "1", "" })
        {
            world.Object(popup).SetActive(true);
            typeof(GUIController).GetMethod(callback)!.Invoke(world.Gui, new object[] { answer });
            Assert.False(world.Shown(popup));
        }
    }

    [Fact]
    public void The_pause_pop_up_writes_its_line_and_with_Hei_2_the_pause_asks_for_no_pause_ad()
    {
        var world = new FlowWorld("level1", joystick: true);
        var log = new MemoryLogSink();
        world.Core.Log.AddSink(log);
        GUIController.Hei = "2";
        GUIController.YunYingShang = "1";
        world.Host.Clear();
        world.Run("Pause_Button");
        Assert.True(world.Shown("PauseGift_Obj"));
        Assert.DoesNotContain(HostMethods.ShowAD_PauseBai_OnClink, world.HostMethods);
        world.PopupButton("pause_giftBtn").Click();
        Assert.True(log.Contains("pause Game"));
        // Only the last call is compared, because the pause itself may have called the host since
        // the list was cleared.
        Assert.Equal(HostMethods.Gift_Pause_OnClick, world.HostMethods.Last());
    }

    /// <summary>
    /// The volume follows the stored key in each scene, but the buttons are set on the menu only: a
    /// muted level has volume 0 and still shows Button_UnMute.
    /// </summary>
    [Theory]
    [InlineData("menu", true, 0f, true)]
    [InlineData("menu", false, 1f, false)]
    [InlineData("level1", true, 0f, false)]
    public void The_stored_mute_applies_at_each_scene_start_and_shows_on_the_menu_s_buttons_only(string scene, bool muted, float volume, bool muteButtonShown)
    {
        // The key is written while the services are set up, before the scene starts, since the
        // start is what applies it.
        var world = new FlowWorld(scene, joystick: true, services: core => { if (muted) core.Services.Require<PrefStore>().SetString("Mute", "Muting"); });
        Assert.Equal(volume, world.Core.Sound.MasterVolume);
        Assert.Equal(muteButtonShown, world.Shown("Button_Mute"));
        // In a level the buttons stay as the scene has them.
        Assert.Equal(!muteButtonShown, world.Shown("Button_UnMute"));
    }

    [Fact]
    public void Mute_and_unmute_switch_the_volume_the_key_and_the_two_buttons()
    {
        var world = new FlowWorld(joystick: true);
        world.Run("Mute_Sound");
        // Button_Mute is the one that shows while the sound is off, and Button_UnMute while it is
        // on.
        Assert.Equal((0f, "Muting", true, false), (world.Core.Sound.MasterVolume, world.Prefs.GetString("Mute"), world.Shown("Button_Mute"), world.Shown("Button_UnMute")));
        world.Run("UnMute_Sound");
        // A second unmute finds the key already gone and must change nothing.
        world.Run("UnMute_Sound");
        Assert.Equal((1f, false, false, true), (world.Core.Sound.MasterVolume, world.Prefs.HasKey("Mute"), world.Shown("Button_Mute"), world.Shown("Button_UnMute")));
    }

    [Fact]
    public void A_scene_start_asks_the_host_for_its_switches_and_promotion_pictures_and_a_level_hides_the_video_button()
    {
        var world = new FlowWorld("level1", joystick: true);
        // Only the first two calls and their order are fixed: the switches, then the promotion
        // pictures.
        Assert.Equal(new[] { HostMethods.Hei_OnClick, HostMethods.NeiTui_OnClick }, world.HostMethods.Take(2));
        Assert.False(world.Shown("Video_Btn"));
        Assert.Equal(60, world.Core.Clock.TargetFrameRate);

        // The static switch outlives the scene, so loading the level again shows the button that
        // was hidden a moment ago.
        GUIController.YunYingShang = "1";
        world.Core.LoadScene("level1");
        world.Step();
        Assert.True(world.Shown("Video_Btn"));

        world.Core.LoadScene("menu");
        world.Step();
        Assert.False(world.Shown("Neitui_obj"));
    }

    [Fact]
    public void Three_deliveries_of_two_addresses_and_a_final_bar_show_the_first_the_second_and_the_first_again()
    {
        // The pictures differ in shape, 2 by 1 and 1 by 2, so the size alone tells which one
        // arrived.
        using var server = new LoopbackServer()
            .Serve("/a.png", "image/png", PngCodec.Encode(2, 1, new byte[] { 255, 0, 0, 255, 255, 0, 0, 255 }))
            .Serve("/b.png", "image/png", PngCodec.Encode(1, 2, new byte[] { 0, 0, 255, 255, 0, 0, 255, 255 }));
        var world = new FlowWorld("level1", joystick: true, services: core => core.Services.Set(new WebAccess(core)));
        // The closing bar leaves an empty last piece, which must not count as a third address: the
        // index goes 0, 1 and back to 0.
        string delivery = server.Url("/a.png") + "|" + server.Url("/b.png") + "|";
        var shown = new List<(int, int)>();
        for (int k = 0; k < 3; k++)
        {
            world.Gui.NeiTui_CallBack(delivery);
            var picture = world.Gui.a!;
            // Kept to notice the change: the wait ends when the picture holds another texture
            // object, even one of the same size.
            var before = picture.Texture;
            // The download runs on a worker: frames go on until its picture arrives, by real time, as a busy machine may be slow.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (picture.Texture == before && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                world.Step();
                Thread.Sleep(2);
            }
            Assert.True(picture.Texture != before, $"delivery {k + 1}: no picture arrived");
            shown.Add((picture.Texture!.Width, picture.Texture.Height));
        }
        Assert.Equal(new[] { (2, 1), (1, 2), (2, 1) }, shown);
        Assert.Equal(new[] { "0", "1", "0" }, world.Host.Calls.Where(c => c.Method == HostMethods.NeiTexture_OnClick).Select(c => c.Args[0]));
        // The first address is fetched again on the third delivery, not taken from an earlier
        // download.
        Assert.Equal(new[] { "/a.png", "/b.png", "/a.png" }, server.Requests);
        Assert.True(world.Shown("Neitui_obj"));
    }

    [Fact]
    public void A_delivery_of_one_piece_asks_nothing_of_the_web_the_second_time()
    {
        var world = new FlowWorld("level1", joystick: true);
        world.Gui.NeiTui_CallBack("only");
        world.Gui.NeiTui_CallBack("only");
        // With a single piece the counter doesn't return to 0: two deliveries leave it at 2, and
        // the host is told "0" and then "1".
        Assert.Equal(2, GUIController.i);
        Assert.Equal(new[] { "0", "1" }, world.Host.Calls.Where(c => c.Method == HostMethods.NeiTexture_OnClick).Select(c => c.Args[0]));
    }

    [Fact]
    public void Touching_the_promotion_picture_tells_the_host()
    {
        var world = new FlowWorld("level1", joystick: true);
        world.Host.Clear();
        world.Run("RawImage_OnClick");
        Assert.Equal(new[] { HostMethods.NeiDian_OnClick }, world.HostMethods);
    }

    [Fact]
    public void The_intro_picture_on_a_1280_by_720_screen()
    {
        var r = introtexture.RectFor(1280, 720);
        // The picture starts left of the screen and ends near x = 618 (-149.88 + 767.85), and runs
        // from y = 150 to 342. The last argument is the number of decimals compared.
        Assert.Equal(-149.88f, r.X, 2);
        Assert.Equal(150f, r.Y, 3);
        Assert.Equal(767.85f, r.Width, 2);
        Assert.Equal(192f, r.Height, 3);
    }

    [Theory]
    [InlineData("Open_Rate_URL", "market://details?id=com.quorvel.maze", "User rated Maze")]
    [InlineData("Open_Drennic_URL", "market://details?id=com.quorvel.drennic", "Drennic URL Maze")]
    [InlineData("Open_Sollark_URL", "market://details?id=com.quorvel.sollark", "Sollark URL Maze")]
    [InlineData("Open_Pellith_URL", "market://details?id=com.quorvel.pellith", "Pellith GP store Maze")]
    public void A_store_link_opens_the_game_s_store_page_then_logs_its_screen(string operation, string address, string screen)
    {
        // Registered as the platform service, so that the address the controller opens can be read
        // back from Opened.
        var platform = new MenuWorld.QuitRecorder();
        var world = new FlowWorld(joystick: true, services: core => core.Services.Set<IPlatform>(platform));
        world.Run(operation);
        Assert.Equal(new[] { address }, platform.Opened);
        Assert.Equal(new[] { screen }, world.Screens);
    }
}
