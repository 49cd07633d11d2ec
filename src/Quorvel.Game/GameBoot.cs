using Quorvel.Engine.Core;
using Quorvel.Engine.Platform;
using Quorvel.Engine.Storage;
using Quorvel.Engine.Web;
using Quorvel.Game.Host;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Platform;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Services;
using Quorvel.Game.Services.Records;

namespace Quorvel.Game;

/// <summary>Installs the game's own services into a core whose engine services are already set.</summary>
public static class GameBoot
{
    /// <summary>Starts making, on worker threads, what every run of the process shares (the sounds, the host callbacks of the first scenes), so that the first scene finds it made.</summary>
    public static void WarmUp()
    {
        Player.SoundBank.WarmUp();
        // The host's first answers go to the splash's component and the menu's interface controller.
        HostCallbackTable.WarmUp(typeof(Anquan), typeof(Menu.GUIController));
    }

    /// <summary>How the preference store settles a key that another running copy changed too, for the designer's levels (<see cref="PrefMerging"/>).</summary>
    public static PrefMergeRules PrefRules() => PrefMerging.Rules(LevelCatalog.All);

    /// <summary>
    /// Starts reading, on a worker thread, the text keys the game's code asks for, which
    /// <see cref="Install"/> checks against the language file: a program calls this first thing.
    /// </summary>
    public static void WarmUpTexts() => Platform.Language.TextUsage.WarmUp();

    /// <summary>
    /// Installs the host link and the texts (the base language unless a <see cref="Texts"/> is
    /// already set). Every text key the game asks for must have a text: a missing one is a
    /// <see cref="TextsException"/> that names it.
    /// </summary>
    public static void Install(EngineCore core)
    {
        var texts = core.Services.Get<Texts>() ?? Texts.Default;
        texts.RequireUsedKeys();
        // The run's level catalogue: the designer's rows, and any the game adds while it runs.
        var levels = LevelTable.Install(core);
        texts.Require(levels.HandBuilt.Select(l => l.HighScoreLabelKey!));
        texts.Require(Scenes.AchievementScreen.TextKeys(GameSettings.AchievementCount));
        texts.Require(Scenes.SettingsPanel.TextKeys);
        core.Services.Set(texts);
        if (core.Services.Get<SceneHistory>() == null) SceneHistory.Install(core);
        // The desktop provides its stand-in host; without one, a silent recording host answers nothing.
        var bridge = core.Services.Get<IHostBridge>() ?? new RecordingHost(core);
        core.Services.Set(new HostLink(core, bridge));
        // The host's answers reach the main thread through one queue.
        HostMessageQueue.Install(core);
        // No banner plug-in exists off the phone: the stand-in records its commands in the trace.
        if (core.Services.Get<IAdPluginRuntime>() == null) core.Services.Set<IAdPluginRuntime>(new RecordingAdPlugin(core));
        // The remote switches: remote-config.json in the data folder, refreshed from the settings' address when there is one.
        if (core.Services.Get<IRemoteConfig>() == null && core.Services.Get<IPlatform>() is { } platform)
            core.Services.Set<IRemoteConfig>(Services.RemoteConfigStore.Open(core.Log, platform.DataFolder, core.Services.Get<GameSettings>()?.RemoteConfigAddress));
        // Reachability: a real connection to the maker's web host, checked in the background.
        if (core.Services.Get<IReachability>() == null && core.Services.Get<WebAccess>() is { } web)
            core.Services.Set<IReachability>(new Services.HostReachability(core.Services.Get<GameSettings>()?.WebHost ?? "", () => web.Reachability));
        Scenes.TrialScene.Install(core);
        // With a records server set, proven best runs go up to the world boards.
        RecordsUploads.Install(core);
        // The player's settings: volumes, bindings, text size, the ghost.
        Scenes.OptionsSetup.Install(core);
        // Screenshots: F12 in every scene, and the share buttons of the scenes call this one.
        var shots = core.Scene.CreateEntity(nameof(takeScreenshot));
        core.KeepAcrossLoads(shots);
        shots.AddComponent<takeScreenshot>();
    }
}
