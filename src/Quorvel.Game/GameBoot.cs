using Quorvel.Engine;
using Quorvel.Game.Host;
using Quorvel.Game.Level;
using Quorvel.Game.Platform;

namespace Quorvel.Game;

/// <summary>Installs the game's own services into a core whose engine services are already set.</summary>
public static class GameBoot
{
    /// <summary>
    /// Installs the host link and the texts (the base language unless a <see cref="Texts"/> is
    /// already set). Every text key the game asks for must have a text: a missing one is a
    /// <see cref="TextsException"/> that names it.
    /// </summary>
    public static void Install(EngineCore core)
    {
        var texts = core.Services.Get<Texts>() ?? Texts.Default;
        texts.RequireUsedKeys();
        texts.Require(LevelCatalog.HandBuilt.Select(l => l.HighScoreLabelKey!));
        core.Services.Set(texts);
        // The desktop provides its stand-in host; without one, a silent recording host answers nothing.
        var bridge = core.Services.Get<IHostBridge>() ?? new RecordingHost(core);
        core.Services.Set(new HostLink(core, bridge));
        // No banner plug-in exists off the phone: the stand-in records its commands in the trace.
        if (core.Services.Get<IAdPluginRuntime>() == null) core.Services.Set<IAdPluginRuntime>(new RecordingAdPlugin(core));
        Scenes.TrialScene.Install(core);
    }
}
