using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Platform;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Options;

namespace Quorvel.Game.Scenes;

/// <summary>
/// Puts the player's settings to work in a core, at start and after every change: the volumes
/// (the "Mute" key still silences everything), the key bindings, the text size, the ghost; what the
/// picture and the window need (shadows, render scale, full screen, vertical sync, frame-rate cap)
/// goes into the engine's <see cref="EngineCore.Picture"/>, which the desktop reads and applies.
/// </summary>
public static class OptionsSetup
{
    public static void Install(EngineCore core)
    {
        var options = GameOptions.Of(core);
        options.ApplyBindings(GameActions.Of(core));
        Apply(core, options);
        // The window's full-screen key is the player's choice too: it is kept with the others.
        core.Picture.FullscreenToggled += picture =>
        {
            if (options.Fullscreen == picture.Fullscreen) return;
            options.Fullscreen = picture.Fullscreen;
            options.Save(core.Log);
        };
        // The language of this run was chosen at start (the command line may have named one): only a change switches it.
        string language = options.Language;
        options.Changed += o =>
        {
            Apply(core, o);
            if (o.Language != language)
            {
                language = o.Language;
                SwitchLanguage(core, language);
            }
        };
    }

    /// <summary>Reads the other language's file; the scenes built from now on show it. A file that cannot be read leaves the texts as they are.</summary>
    public static void SwitchLanguage(EngineCore core, string language)
    {
        var current = Texts.Of(core);
        if (current.Language == language || current.Folder == null) return;
        try
        {
            var texts = Texts.Load(current.Folder, language);
            texts.RequireUsedKeys();
            core.Services.Set(texts);
            core.Log.Info($"texts: the language is now {language}");
        }
        catch (TextsException ex)
        {
            core.Log.Error($"texts: cannot switch to {language}: {ex.Message}");
        }
    }

    public static void Apply(EngineCore core, GameOptions options)
    {
        var sound = core.Sound;
        sound.SetChannelVolume(SoundChannels.Effects, options.EffectsVolume / 100f);
        sound.SetChannelVolume(SoundChannels.Music, options.MusicVolume / 100f);
        sound.MasterVolume = MasterLevel(core, options);
        core.Ui.TextScale = options.TextSize / 100f;
        core.Picture.Shadows = options.Shadows;
        core.Picture.Silhouette = options.Silhouette;
        core.Picture.RenderScale = options.RenderScale;
        core.Picture.Fullscreen = options.Fullscreen;
        core.Picture.VSync = options.VSync;
        core.Picture.FrameRateCap = options.FrameRateCap;
        TrialSession.Of(core).GhostsShown = options.Ghost;
        TrialSession.Of(core).LastRunGhostShown = options.GhostLastRun;
    }

    /// <summary>The master volume as it should stand: silent while the "Mute" key is stored, else the slider's level.</summary>
    public static float MasterLevel(EngineCore core, GameOptions options)
    {
        var prefs = core.Services.Get<PrefStore>();
        if (prefs != null && PrefKeys.Mute.IsSet(prefs)) return 0f;
        return options.MasterVolume / 100f;
    }
}
