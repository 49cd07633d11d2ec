using Quorvel.Engine;
using Quorvel.Game.Host;
using Quorvel.Game.Platform;

namespace Quorvel.Game;

/// <summary>Installs the game's own services into a core whose engine services are already set.</summary>
public static class GameBoot
{
    public static void Install(EngineCore core)
    {
        // The desktop provides its stand-in host; without one, a silent recording host answers nothing.
        var bridge = core.Services.Get<IHostBridge>() ?? new RecordingHost(core);
        core.Services.Set(new HostLink(core, bridge));
        // No banner plug-in exists off the phone: the stand-in records its commands in the trace.
        if (core.Services.Get<IAdPluginRuntime>() == null) core.Services.Set<IAdPluginRuntime>(new RecordingAdPlugin(core));
        Scenes.TrialScene.Install(core);
    }
}
