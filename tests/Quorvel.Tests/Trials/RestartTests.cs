using Quorvel.Engine;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.Scenes;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Trials;

/// <summary>R or the gamepad's Back/Select starts the level again through the end panel's replay operation.</summary>
public class RestartTests
{
    public static TheoryData<string, Key?, GamepadButton?, bool> Presses() => new()
    {
        { "level0", Key.R, null, false },
        { "level0", null, GamepadButton.Select, false },
        { "level0", Key.R, null, true },
        { "level_random", Key.R, null, false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void One_press_starts_the_same_level_again_from_its_spawn(string scene, Key? key, GamepadButton? button, bool paused)
    {
        var core = new EngineCore(GameScenes.CreateCatalog());
        var host = new RecordingHost(core);
        var input = new ScriptedInput();
        core.Services.Set(new PrefStore());
        core.Services.Set<IHostBridge>(host);
        GameBoot.Install(core);
        core.Input.AddSource(input);
        core.LoadScene(scene);
        core.RunFrames(30);
        var first = core.Scene;
        if (paused)
        {
            input.TapKey(Key.P);
            core.RunFrames(3);
            Assert.Equal(0f, core.Clock.TimeScale);
        }

        if (key is Key k) input.TapKey(k);
        if (button is GamepadButton b) input.ButtonDown(b);
        core.Step(1.0 / 60);
        input.ReleaseAll();
        // The level loads in the background; the frame that applies it waits for its files.
        core.RunUntil(() => core.Scene != first, 600);
        Assert.True(core.Scene != first, "the level did not start again");
        Assert.Equal(scene, core.Scene.Name);
        Assert.Equal(1f, core.Clock.TimeScale);
        // The replay button's operation: it tells the host as the end panel's button does.
        Assert.Equal(1, host.CountOf(HostMethods.ShowAD_OnClink));
        // Held or pressed again while the load runs, nothing more is asked.
        var second = core.Scene;
        core.RunFrames(30);
        Assert.Same(second, core.Scene);
    }
}
