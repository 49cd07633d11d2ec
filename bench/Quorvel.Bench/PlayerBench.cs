using System.Diagnostics;
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Scenes;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.Player;

namespace Quorvel.Bench;

/// <summary>The joystick controller's physics step in level0, and the built-in player's run through it.</summary>
public sealed class PlayerBench : IBench
{
    private const string Level = "level0";

    public void Run(Action<string, double, string> report)
    {
        report("controller physics step", ControllerStep(), "µs");
        report("autoplay level0 joystick", Autoplay(joystick: true), "s");
        report("autoplay level0 swipe", Autoplay(joystick: false), "s");
    }

    private static EngineCore Boot(bool joystick, AutoplayRequest? autoplay = null)
    {
        var core = new EngineCore(GameScenes.CreateCatalog());
        var prefs = new PrefStore();
        core.Services.Set(prefs);
        core.Services.Set<IHostBridge>(new RecordingHost(core));
        if (autoplay != null) core.Services.Set(autoplay);
        GameBoot.Install(core);
        ControlMode.Store(prefs, joystick);
        return core;
    }

    /// <summary>The stick swings round once a second, so that the character walks, slides along hedges and turns.</summary>
    private static double ControllerStep()
    {
        var core = Boot(joystick: true);
        var hands = new AutoplayInput(core.Input);
        core.Input.AddSource(hands);
        core.LoadScene(Level);
        core.RunFrames(60, 0.02);
        var controller = UltimateController.Instance ?? throw new InvalidOperationException("level0 has no joystick controller");
        const int steps = 20000;
        double total = 0;
        for (int i = 0; i < steps; i += 50)
        {
            float a = i * 0.02f * MathF.Tau;
            hands.Stick = new Vector2(MathF.Sin(a), MathF.Cos(a));
            // A frame reads the stick; the timed steps then run with that reading.
            core.Step(0.02);
            var sw = Stopwatch.StartNew();
            for (int j = 0; j < 50; j++) controller.PhysicsStep();
            sw.Stop();
            total += sw.Elapsed.TotalMilliseconds;
        }
        return total * 1000.0 / steps;
    }

    /// <summary>Simulated seconds from the scene start to the finish.</summary>
    private static double Autoplay(bool joystick)
    {
        var run = new AutoplayRequest();
        var core = Boot(joystick, run);
        core.LoadScene(Level);
        // Frames of 1/60 s, as the headless desktop runs them, for at most ten minutes.
        if (!core.RunUntil(() => run.Finished, 60 * 600))
            throw new InvalidOperationException($"the built-in player did not finish {Level} ({(joystick ? "joystick" : "swipe")} mode)");
        return run.SecondsToFinish;
    }
}
