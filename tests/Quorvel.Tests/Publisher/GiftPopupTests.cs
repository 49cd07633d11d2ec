/*
 * Checks the gift pop-ups of the menu and of a level against a recording host. The values 2 and 1
 * given to PublisherWorld are the switches under which the pop-ups appear, and they are read once
 * as a scene starts. Tests find the buttons by the pop-up's name plus a suffix, click them or send
 * a host message, and then compare visibility with the calls in w.Host. ActiveSelf tells whether a
 * pop-up is switched on, Shown whether it can be seen.
 */
using Quorvel.Engine.Input;
using Quorvel.Game.Host;
using Quorvel.Game.Menu;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Publisher;

/// <summary>The publisher's three scene pop-ups: shown by the switches at scene start, their buttons, the host's answer.</summary>
public class GiftPopupTests
{
    /// <summary>The pop-ups: scene, pop-up object (its buttons are named after it), host method, log line, receiver and its callback.</summary>
    public static TheoryData<string, string, string, string, string, string> Popups => new()
    {
        { "menu", "giftZhu_Obj", "Gift_Zhu_OnClick", "11111111", "zhujianMain_Gift", "GiftZhu_CallBack" },
        { "level0", "PlayGame_Obj", "PlayGame_OnClink", "PlayGame--------", "PlayGame_Gift", "PlayGame_CallBack" },
        { "level0", "giftEnd_Obj", "Gift_End_OnClick", "11111111", "End_Gift", "GiftEnd_CallBack" },
    };

    /// <summary>Every pop-up with each of a few answers of the host.</summary>
    public static TheoryData<string, string, string, string, string> Answers()
    {
        // Crosses the three pop-ups with four answers into 12 rows. Columns 0, 1, 4 and 5 of
        // Popups are the scene, pop-up, receiver and callback; the host method and log line are
        // left out because no button is clicked.
        var data = new TheoryData<string, string, string, string, string>();
        foreach (var row in Popups)
            foreach (var argument in new[] { "0", "1", "", "任何" })
                data.Add((string)row[0], (string)row[1], (string)row[4], (string)row[5], argument);
        return data;
    }

    /// <summary>
    /// The end pop-up sits in EndLevel_Panel, which is inactive at the start, so the panel has to
    /// be opened first or the pop-up would stay hidden. The check inside makes sure each test
    /// starts from a visible pop-up.
    /// </summary>
    private static PublisherWorld Showing(string scene, string popup)
    {
        var w = new PublisherWorld("2", "1").Load(scene);
        if (popup == "giftEnd_Obj") w.Scene.Find("EndLevel_Panel", includeInactive: true)!.SetActive(true);
        w.Game.Step();
        Assert.True(w.Shown(popup));
        return w;
    }

    /// <summary>
    /// Both switches must match: hei is 2 and yunYingShang is 1. The rows (2, 2) and (1, 1) each
    /// get one of them right and still show nothing.
    /// </summary>
    [Theory]
    [InlineData("0", "2", false)]
    [InlineData("2", "1", true)]
    [InlineData("2", "2", false)]
    [InlineData("1", "1", false)]
    public void Each_pop_up_shows_exactly_under_the_gift_condition(string hei, string yunYingShang, bool shown)
    {
        var menu = new PublisherWorld(hei, yunYingShang).Load("menu");
        Assert.Equal(shown, menu.Scene.Find("giftZhu_Obj", includeInactive: true)!.ActiveSelf);

        var level = new PublisherWorld(hei, yunYingShang).Load("level0");
        Assert.Equal(shown, level.Scene.Find("PlayGame_Obj", includeInactive: true)!.ActiveSelf);
        // The end panel's pop-up is decided at the start too, and shows with its panel.
        Assert.Equal(shown, level.Scene.Find("giftEnd_Obj", includeInactive: true)!.ActiveSelf);
        // It is already switched on, but its closed panel hides it.
        Assert.False(level.Shown("giftEnd_Obj"));
        level.Scene.Find("EndLevel_Panel", includeInactive: true)!.SetActive(true);
        level.Game.Step();
        Assert.Equal(shown, level.Shown("giftEnd_Obj"));
    }

    [Theory]
    [MemberData(nameof(Popups))]
    public void The_gift_button_calls_the_host_each_click_and_the_host_s_answer_hides_the_pop_up(string scene, string popup,
        string method, string logLine, string receiver, string callback)
    {
        var w = Showing(scene, popup);
        w.Button(popup + "_Gift_Btn").Click();
        w.Button(popup + "_Gift_Btn").Click();
        // The button does not lock after the first click, and the clicks alone leave the pop-up
        // standing. Only the answer takes it away.
        Assert.Equal(new[] { method, method }, w.Host.Methods);
        Assert.Equal(2, w.Game.Log.Lines.Count(l => l.Line == logLine));
        Assert.True(w.Shown(popup));

        // Clearing the record first means the empty check below covers just the answer, which must
        // not call the host again.
        w.Host.Clear();
        w.Message(receiver, callback, "1");
        Assert.False(w.Shown(popup));
        Assert.Empty(w.Host.Calls);
    }

    [Theory]
    [MemberData(nameof(Popups))]
    public void The_close_button_hides_the_pop_up_before_a_failing_host_call(string scene, string popup,
        string method, string logLine, string receiver, string callback)
    {
        var w = Showing(scene, popup);
        w.Host.FailOn = HostMethods.ShowAD_OnClink;
        w.Button(popup + "_Close_Btn").Click();
        Assert.False(w.Shown(popup));
        // The call fails in the middle, yet the activity and then the bridge are still released
        // after it.
        Assert.Equal(new[] { "open", "activity", "call ShowAD_OnClink", "release activity", "release bridge" }, w.Host.Journal);
        Assert.Contains(w.Game.Log.Lines, l => l.Line.Contains("the host failed in ShowAD_OnClink"));
        // Closing must not run the gift path, so neither its host method nor its log line may
        // appear.
        Assert.DoesNotContain(w.Host.Methods, m => m == method);
        Assert.DoesNotContain(w.Game.Log.Lines, l => l.Line == logLine);
        // Looks up the callback by name among the public methods of the receiver's components, so
        // a renamed callback or a receiver without it fails here.
        Assert.NotNull(w.Scene.Find(receiver)!.Components.FirstOrDefault(c => c.GetType().GetMethod(callback) != null));
    }

    [Theory]
    [MemberData(nameof(Answers))]
    public void Any_answer_of_the_host_hides_the_pop_up(string scene, string popup, string receiver, string callback, string argument)
    {
        var w = new PublisherWorld("2", "1").Load(scene);
        // ActiveSelf is used because the end pop-up's panel stays closed in this test. The answer
        // must switch the pop-up off even while it cannot be seen.
        Assert.True(w.Scene.Find(popup, includeInactive: true)!.ActiveSelf);
        w.Message(receiver, callback, argument);
        Assert.False(w.Scene.Find(popup, includeInactive: true)!.ActiveSelf);
        Assert.Empty(w.Host.Calls);
    }

    [Theory]
    [InlineData("PlayGame_Obj")]
    [InlineData("giftEnd_Obj")]
    public void In_a_level_the_keys_and_the_gamepad_reach_the_pop_up(string popup)
    {
        var w = Showing("level0", popup);
        w.Game.Press(Key.G);
        // One press of G makes exactly one host call, the gift request.
        Assert.Single(w.Host.Calls);
        // The button is held for one frame and released in the next, and it acts as the close
        // button: the pop-up goes and the last host call is the advert.
        w.Game.Input.ButtonDown(GamepadButton.East);
        w.Game.Step();
        w.Game.Input.ButtonUp(GamepadButton.East);
        w.Game.Step();
        Assert.False(w.Shown(popup));
        Assert.Equal(HostMethods.ShowAD_OnClink, w.Host.Methods.Last());
    }

    [Fact]
    public void Switches_changed_after_the_start_change_no_pop_up_until_the_next_scene()
    {
        var w = new PublisherWorld("0", "2").Load("menu");
        w.Message(HostCallbacks.GUIControllerObject, HostCallbacks.Hei_CallBack, "2");
        w.Message(HostCallbacks.GUIControllerObject, HostCallbacks.YunYS_CallBack, "1");
        w.Game.Step(10);
        Assert.False(w.Shown("giftZhu_Obj"));

        // The switches live in static fields, so the values received earlier outlast the load and
        // the new scene start reads 2 and 1.
        w.Load("menu");
        Assert.True(w.Shown("giftZhu_Obj"));
        // The same rule the other way round: a switch that no longer matches does not hide a
        // pop-up already shown.
        GUIController.Hei = "0";
        w.Game.Step(10);
        Assert.True(w.Shown("giftZhu_Obj"));
    }

    [Fact]
    public void Every_pop_up_of_a_scene_shares_its_class_s_one_gift_listener_across_scenes()
    {
        var w = new PublisherWorld("2", "1").Load("menu");
        var first = w.Button("giftZhu_Obj_Gift_Btn").OnClick.Single();
        w.Load("menu");
        var second = w.Button("giftZhu_Obj_Gift_Btn").OnClick.Single();
        // Single proves that the button has one listener, and the same delegate must come back
        // after a reload. Calling it must reach the host once, so listeners do not pile up from
        // scene to scene.
        Assert.Same(first, second);
        second();
        Assert.Equal(new[] { HostMethods.Gift_Zhu_OnClick }, w.Host.Methods);
    }
}
