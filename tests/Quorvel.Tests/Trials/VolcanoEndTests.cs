using Quorvel.Engine.Core;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Scenes;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Trials;

/// <summary>The volcano's end panel keeps its eruption time and adds what a timed level's has: the time taken, the best, the medal, Save replay.</summary>
public class VolcanoEndTests
{
    [Fact]
    public void The_rescue_shows_the_time_taken_its_best_and_medal_beside_the_eruption_time()
    {
        var core = new EngineCore(GameScenes.CreateCatalog());
        _ = new RecordingHost(core);
        var prefs = new PrefStore();
        core.Services.Set(prefs);
        GameBoot.Install(core);
        core.LoadScene("level3");
        core.RunFrames(2, 0.02);
        var scene = core.Scene;
        var clock = scene.FindComponent<timer>(includeInactive: true)!;
        var end = scene.FindComponent<EndTimer2>(includeInactive: true)!;
        var body = scene.CreateEntity("Probe").AddComponent<BoxShape>();
        Assert.Equal(LevelCatalog.Volcano.SceneName, scene.Name);
        Assert.NotNull(scene.Find("ClockCaption"));

        ((Component)clock).OnVolumeEnter(body);
        core.RunFrames(2500, 0.02);
        ((Component)end).OnVolumeEnter(body);
        core.RunFrames(2, 0.02);
        // The finish keeps the time taken; the run is a time trial's run like any other.
        var run = TrialSession.Of(core).LastFinish!;
        Assert.Equal("level3", run.SceneName);
        Assert.Equal(prefs.GetInt("0HScoreVolcanoGP"), run.Milliseconds);
        Assert.StartsWith("0:09:", prefs.GetString("0HScoreStringVolcano"));

        end.EndLevelPanel();
        string Of(string name) => scene.Find(name, includeInactive: true)!.GetComponent<UiText>()!.Text;
        // The design's line, as it was: the time that was left.
        Assert.Equal("火山爆发时间: " + prefs.GetString("0HScoreStringVolcano"), Of("your_time_UI"));
        Assert.Equal("逃生用时: " + ClockText.Hundredths(run.Milliseconds), Of("rescue_time_UI"));
        Assert.Equal("最短时间: " + ClockText.Hundredths(run.Milliseconds), Of("best_time_UI"));
        Assert.True(scene.Find("record_time_UI", includeInactive: true)!.ActiveSelf);
        Assert.NotEqual("", Of("trial_medal_UI"));
        Assert.NotNull(scene.Find("SaveReplay_Btn", includeInactive: true));
    }
}
