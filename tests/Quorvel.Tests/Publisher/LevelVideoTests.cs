/*
 * Exercises the level tiles, the first level's video button and the host messages that answer a
 * video. The tests build a PublisherWorld with two switch values, load a scene, act through a
 * button, a handler or a host message, and compare the recorded host calls with the scene loads
 * read from the trace. Loading through the world clears the recorded calls, so only what happens
 * afterwards is compared. The switches are static fields on GUIController that the world's
 * constructor sets before its scene opens.
 */
using Quorvel.Game.Host;
using Quorvel.Game.Host.Publisher;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Publisher;

/// <summary>The level and video buttons, and the answers that load a level after a video.</summary>
public class LevelVideoTests
{
    [Theory]
    // The default switches: the level starts at once, and the host is asked for the video all the same.
    [InlineData("0", "2", true, "Show_VideoAD2_OnClink(8)")]
    // The gift condition: no video, the level starts at once.
    [InlineData("2", "1", true, "")]
    // Neither condition: the level waits for the host's answer.
    [InlineData("2", "2", false, "Show_VideoAD2_OnClink(8)")]
    public void A_level_tile_starts_its_level_or_asks_the_host_for_a_video(string hei, string yunYingShang, bool direct, string calls)
    {
        var w = new PublisherWorld(hei, yunYingShang).Load("menu");
        w.Gui.Arrow_Right();
        w.Game.Step();
        w.Button("Level_8_Btn").Click();
        // Only calls whose names begin with Show_Video are compared, so anything else sent to the
        // host on the way does not matter. With no such call the join gives an empty string, which
        // is what the "2", "1" row expects.
        Assert.Equal(calls, string.Join(" ", w.Host.Calls.Where(c => c.Method.StartsWith("Show_Video")).Select(c => $"{c.Method}({string.Join(",", c.Args)})")));
        Assert.True(w.Gui.level1_2);
        if (direct) Assert.Equal("level0_v2", w.RunUntilScene("level0_v2"));
        else
        {
            // This host was not told to answer, so after 90 steps the only load in the trace must
            // still be the menu's own.
            w.Game.Step(90);
            Assert.Equal(new[] { "menu" }, w.Loaded());
        }
    }

    [Theory]
    [InlineData("0", "2", "Show_VideoAD2_OnClink(1)")]
    [InlineData("2", "1", "")]
    [InlineData("2", "2", "Show_VideoAD2_OnClink(1)")]
    public void The_first_level_s_handler_writes_its_two_lines_around_the_test(string hei, string yunYingShang, string calls)
    {
        var w = new PublisherWorld(hei, yunYingShang).Load("menu");
        // The handler is called directly, without a tile click, so the host calls and log lines
        // below come from it alone.
        w.Get<LevelBtnview>().OnLevelClick1();
        Assert.Equal(calls, string.Join(" ", w.Host.Calls.Select(c => $"{c.Method}({string.Join(",", c.Args)})")));
        // The prefix matches both the plain line and the one ending in 333, and the list keeps
        // their order in the log.
        var lines = w.Game.Log.Lines.Select(l => l.Line).Where(l => l.StartsWith("1111111111111s")).ToList();
        // An empty calls value stands for the row that asks for no video: there the handler stops
        // short of its second line.
        Assert.Equal(calls.Length == 0 ? new[] { "1111111111111s" } : new[] { "1111111111111s", "1111111111111s333" }, lines);
    }

    [Fact]
    public void The_thirteen_handlers_send_their_own_ids()
    {
        var w = new PublisherWorld("2", "2").Load("menu");
        var view = w.Get<LevelBtnview>();
        for (int id = 1; id <= 13; id++) view.HandlerOf(id)();
        // Single throws unless a call carries exactly one argument, so this checks the argument
        // count as well as the ids 1 to 13 in order.
        Assert.Equal(Enumerable.Range(1, 13).Select(i => i.ToString()), w.Host.Calls.Select(c => c.Args.Single()));
        Assert.All(w.Host.Calls, c => Assert.Equal(HostMethods.Show_VideoAD2_OnClink, c.Method));
    }

    [Theory]
    [InlineData("0", "2", "Show_VideoAD_OnClink", false)]
    [InlineData("2", "1", "", true)]
    [InlineData("2", "2", "Show_VideoAD_OnClink", false)]
    public void The_video_button_asks_for_a_video_unless_the_publisher_says_1_and_shows_only_then(string hei, string yunYingShang, string calls, bool shown)
    {
        var w = new PublisherWorld(hei, yunYingShang).Load("level0");
        Assert.Equal(shown, w.Shown("Video_Btn"));
        // The lookup includes inactive entities, so the click also reaches a hidden button: in the
        // "0", "2" row nothing is shown, yet the click asks for the video.
        w.Button("Video_Btn").Click();
        Assert.Equal(calls, string.Join(" ", w.Host.Methods));
    }

    [Theory]
    [InlineData("13", "level_random")]
    [InlineData("0", "menu")]
    [InlineData("1", "level0")]
    [InlineData("8", "level0_v2")]
    public void A_video_answer_loads_the_scene_with_that_id(string answer, string scene)
    {
        var w = new PublisherWorld("2", "2").Load("menu");
        w.Message(HostCallbacks.MainGiftObject, HostCallbacks.ShowVideoAD2_CallBack, answer);
        // Waits for a second load and not for a scene name, because answer 0 loads the menu again
        // and the active name would already match.
        w.Game.RunUntil(() => w.Loaded().Count >= 2, 600);
        Assert.Equal(new[] { "menu", scene }, w.Loaded());
    }

    /// <summary>
    /// 14 is one past 13, the highest id accepted in the test above. The padded, signed, exponent
    /// and Arabic-Indic forms are ones a lenient number parser could accept, and the twenty-digit
    /// value is too large for a 64-bit integer.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("99")]
    [InlineData("14")]
    [InlineData("-1")]
    [InlineData("")]
    [InlineData(" 3")]
    [InlineData("+3")]
    [InlineData("1e1")]
    [InlineData("٣")]
    [InlineData("99999999999999999999")]
    // Level 3 is locked until level 2 has a best time: a video answer does not open it.
    [InlineData("3")]
    public void A_video_answer_that_names_no_open_level_loads_nothing(string answer)
    {
        var w = new PublisherWorld("2", "2").Load("menu");
        w.Message(HostCallbacks.MainGiftObject, HostCallbacks.ShowVideoAD2_CallBack, answer);
        // There is no event to wait for when nothing should happen, so a fixed 60 steps give a
        // wrong load time to show in the trace.
        w.Game.Step(60);
        Assert.Equal(new[] { "menu" }, w.Loaded());
        Assert.Equal("menu", w.Core.ActiveSceneName);
    }

    [Fact]
    public void Closing_the_video_loads_the_menu()
    {
        var w = new PublisherWorld("2", "2").Load("menu");
        w.Message(HostCallbacks.MainGiftObject, HostCallbacks.ShowVideoClose);
        w.Game.Step(30);
        // The first entry is the world's own load and the second comes from the message; the
        // active scene's name alone could not tell them apart.
        Assert.Equal(new[] { "menu", "menu" }, w.Loaded());
    }

    [Fact]
    public void With_the_default_switches_an_instant_host_answer_does_not_load_the_level_a_second_time()
    {
        var w = new PublisherWorld("0", "2").Load("menu");
        w.Host.AnswerEverything();
        w.Gui.Open_ChooseLevel1();
        w.Game.Step();
        w.Button($"Level_{LevelCatalog.BirthdayId}_Btn").Click();
        Assert.Equal("level_birthday", w.RunUntilScene("level_birthday"));
        // The level is already open here. The extra steps leave room for a late second load, which
        // the count below would catch.
        w.Game.Step(60);
        Assert.Single(w.Loaded(), "level_birthday");
    }

    [Fact]
    public void Without_a_control_mode_an_answer_loads_the_level_past_the_choice_only_when_the_level_waited_for_it()
    {
        // Neither condition: the tile only sets its flag, and the host's answer starts the level.
        var w = new PublisherWorld("2", "2", joystick: null).Load("menu");
        // The answers repeat the two switch values this world was built with, so the level still
        // has to wait for its video.
        w.Host.AnswerEverything("2", "2");
        w.Gui.Open_ChooseLevel1();
        w.Game.Step();
        w.Button($"Level_{LevelCatalog.BirthdayId}_Btn").Click();
        Assert.Equal("level_birthday", w.RunUntilScene("level_birthday"));

        // The direct start opened the controls choice: the answer does not jump over it.
        var d = new PublisherWorld("0", "2", joystick: null).Load("menu");
        d.Host.AnswerEverything();
        d.Gui.Open_ChooseLevel1();
        d.Game.Step();
        d.Button($"Level_{LevelCatalog.BirthdayId}_Btn").Click();
        d.Game.Step(60);
        // The answer has had 60 steps to act, and the menu must still be active with the controls
        // panel open.
        Assert.Equal("menu", d.Core.ActiveSceneName);
        Assert.True(d.Shown("Panel_Controls"));
    }
}
