using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Scenes;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.Player;

namespace Quorvel.Tests.Player;

/// <summary>The built-in player finishes every hand-built level the game has a file for, in both control modes.</summary>
public class AutoplayTests
{
    public static TheoryData<string, bool> Levels()
    {
        var rows = new TheoryData<string, bool>();
        foreach (var level in LevelCatalog.HandBuilt)
        {
            if (!LevelScene.CanBuild(level.SceneName)) continue;
            rows.Add(level.SceneName, true);
            rows.Add(level.SceneName, false);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_built_in_player_finishes_the_level_and_its_time_is_stored(string scene, bool joystick)
    {
        var core = new EngineCore(GameScenes.CreateCatalog());
        var prefs = new PrefStore();
        var run = new AutoplayRequest();
        core.Services.Set(prefs);
        core.Services.Set<IHostBridge>(new RecordingHost(core));
        core.Services.Set(run);
        GameBoot.Install(core);
        ControlMode.Store(prefs, joystick);
        core.LoadScene(scene);

        // Frames of 1/60 s as the headless desktop runs them, for at most ten minutes of play.
        Assert.True(core.RunUntil(() => run.Finished, 60 * 600), $"{scene} not finished; {run.Replans} re-plans");
        Assert.Equal(scene, run.FinishedScene);

        // Through the real inputs: the gamepad's stick, or gestures the swipe input classified.
        var rig = core.Scene.FindComponent<UltimateController>(includeInactive: true)!;
        Assert.Equal(joystick, rig.IsActiveAndEnabled);
        var level = LevelCatalog.ByScene(scene)!;
        var best = prefs.GetFloat(level.BestTimeKey!);
        Assert.True(best > 0f && best <= run.SecondsToFinish, $"best time {best} for a run of {run.SecondsToFinish} s");
        Assert.True(prefs.HasKey(level.BestTimeTextKey!));

        // The end panel, once shown, holds joystick movement; swipe movement stops by itself.
        core.Step(1.0 / 60);
        Assert.Equal(joystick, rig.stopMovingPopup);
        var swipes = core.Scene.FindComponent<CameraRelativeControl>(includeInactive: true)!;
        Assert.Equal(joystick, swipes.isMovementEnabled);
    }
}
