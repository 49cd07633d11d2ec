using System.Text.Json;
using Quorvel.Desktop.Standins;
using Quorvel.Engine.Core;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.Settings;

namespace Quorvel.Tests.Host;

public class DesktopHostTests
{
    private static (EngineCore Core, HostLink Link) Open(GameSettings settings, Action<Scene>? build = null)
    {
        // Without a scene of its own, the scene has the two receivers of the publisher switches, by name.
        build ??= s =>
        {
            s.CreateEntity(HostCallbacks.GUIControllerObject);
            s.CreateEntity(HostCallbacks.AnquanObject);
        };
        // The lambda calls build when the scene loads; by then it has its default if the caller
        // gave none.
        var core = new EngineCore(new SceneCatalog().Add("menu", s => build(s)).Add("level0", _ => { }));
        // Must come before the load, as Delivered reads the messages from these lines.
        core.Trace.KeepInMemory();
        core.Services.Set(settings);
        core.Services.Set<IHostBridge>(new DesktopHost(core, settings));
        GameBoot.Install(core);
        core.LoadScene(0);
        return (core, HostLink.Of(core));
    }

    /// <summary>
    /// Parses the trace lines as JSON and turns the host messages into text such as
    /// GUIController.ShowVideoAD_CallBack(0), in the order they were traced. Other events are
    /// dropped.
    /// </summary>
    private static List<string> Delivered(EngineCore core) => core.Trace.Lines
        .Select(l => JsonDocument.Parse(l).RootElement)
        .Where(e => e.GetProperty("event").GetString() == "host_message")
        .Select(e => $"{e.GetProperty("object").GetString()}.{e.GetProperty("method").GetString()}({e.GetProperty("argument").GetString()})")
        .ToList();

    /// <summary>
    /// The expected answers are separated by a bar, and an empty text means that no message may
    /// come. The first row carries the two settings, 2 and 1, and the row with 13 gets its argument
    /// back. Receivers such as End_Gift are not in the scene, so the trace shows what was sent, not
    /// what an object handled.
    /// </summary>
    [Theory]
    [InlineData("Hei_OnClick", "", "GUIController.Hei_CallBack(2)|Anquan.Hei_CallBack(2)|GUIController.YunYS_CallBack(1)")]
    [InlineData("Show_VideoAD_OnClink", "", "GUIController.ShowVideoAD_CallBack(0)")]
    [InlineData("Show_VideoAD2_OnClink", "13", "zhujianMain_Gift.ShowVideoAD2_CallBack(13)")]
    [InlineData("NeiTui_OnClick", "", "")]
    [InlineData("Gift_Pause_OnClick", "", "GUIController.GiftPause_CallBack(0)")]
    [InlineData("Gift_End_OnClick", "", "End_Gift.GiftEnd_CallBack(0)")]
    [InlineData("PlayGame_OnClink", "", "PlayGame_Gift.PlayGame_CallBack(0)")]
    [InlineData("Gift_Zhu_OnClick", "", "zhujianMain_Gift.GiftZhu_CallBack(0)")]
    [InlineData("GiftRandom_JieSuo_OnClick", "", "GUIController.JieSuo_Random_CallBack(0)")]
    [InlineData("End", "", "")]
    [InlineData("ShowAD_OnClink", "", "")]
    [InlineData("NeiTexture_OnClick", "3", "")]
    public void Answers_each_request_at_once(string method, string argument, string expected)
    {
        var (core, link) = Open(new GameSettings { HostHei = "2", HostYunYingShang = "1" });
        // An empty argument in the table stands for a call with no arguments at all, not for one
        // empty text.
        link.Call(method, argument.Length == 0 ? Array.Empty<string>() : new[] { argument });
        core.Step(0.01);
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : expected.Split('|'), Delivered(core));
    }

    [Fact]
    public void The_promotion_request_is_answered_with_the_settings_pictures_and_not_at_all_without_them()
    {
        // The whole setting, closing bar included, must arrive as one argument, so it is compared
        // unsplit. The case without pictures is the NeiTui_OnClick row of the table above.
        const string pictures = "https://cdn.example.com/a.png|https://cdn.example.com/b.png|";
        var (core, link) = Open(new GameSettings { HostPromoPictures = pictures });
        link.Call("NeiTui_OnClick");
        core.Step(0.01);
        Assert.Equal(new[] { $"GUIController.NeiTui_CallBack({pictures})" }, Delivered(core));
    }

    [Theory]
    [InlineData("0", "2")]
    [InlineData("2", "1")]
    public void The_publisher_switches_of_the_settings_reach_the_controller(string hei, string yunYingShang)
    {
        // The test sends no request itself: with a real GUIController in the scene, the switches
        // have to arrive through the load and one step.
        var (core, _) = Open(new GameSettings { HostHei = hei, HostYunYingShang = yunYingShang },
            s => s.CreateEntity(HostCallbacks.GUIControllerObject).AddComponent<GUIController>());
        core.Step(0.01);
        // These are static fields, so their values outlive the core. The two rows use different
        // pairs, so a value left by one cannot satisfy the other.
        Assert.Equal((hei, yunYingShang), (GUIController.Hei, GUIController.YunYingShang));
        Assert.Equal(0, GUIController.Instance!.currentLevelID);
    }
}
