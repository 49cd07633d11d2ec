using Quorvel.Engine;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.Level;
using Quorvel.Game.Scenes;

namespace Quorvel.Bench;

/// <summary>A headless core of the game's own scenes, booted as the game boots: preferences in memory and a silent recording host.</summary>
internal static class BenchGame
{
    /// <param name="joystick">A control mode stored first (null: none).</param>
    /// <param name="services">Further services, set before the game boots.</param>
    public static EngineCore Boot(bool? joystick = null, PrefStore? prefs = null, Action<EngineCore>? services = null)
    {
        var core = new EngineCore(GameScenes.CreateCatalog());
        prefs ??= new PrefStore();
        if (joystick is bool j) ControlMode.Store(prefs, j);
        core.Services.Set(prefs);
        core.Services.Set<IHostBridge>(new RecordingHost(core));
        services?.Invoke(core);
        GameBoot.Install(core);
        return core;
    }
}
