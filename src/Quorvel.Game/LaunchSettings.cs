using System.Text;
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game.Editor;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Level.Volcano;
using Quorvel.Game.Level;
using Quorvel.Game.Platform;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Options;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Player;
using Quorvel.Game.RandomMaze;
using Quorvel.Game.Run;
using Quorvel.Game.Scenes;

namespace Quorvel.Game;

/// <summary>
/// What a launch asks of the game before its first scene: the language, the control mode to
/// store, the built-in player, the volcano's short countdown, the random maze's difficulty and
/// seed, the replay to record, a player's own level to play or edit. The program that starts the
/// game fills it from its own options and hands it over (<see cref="OpenPlayerSettings"/>, then
/// <see cref="ApplyTo"/>); the game alone knows where each goes.
/// </summary>
public sealed class LaunchSettings
{
    /// <summary>The languages a launch may ask for.</summary>
    public static IReadOnlyList<string> Languages => Texts.Languages;
    /// <summary>The random maze's difficulties a launch may ask for.</summary>
    public static IReadOnlyList<string> Difficulties => setRandomMazeButton.DifficultyNames;

    /// <summary>The language of this run's texts; null for the player's choice (at the first start, the system's).</summary>
    public string? Language { get; init; }
    /// <summary>The system's locale name ("zh_CN.UTF-8"...), for the first start's language; null for none.</summary>
    public string? SystemLocale { get; init; }
    /// <summary>The control mode to store, as the controls choice does (true: joystick); null leaves the stored one.</summary>
    public bool? Joystick { get; init; }
    /// <summary>The built-in player finishes the level; <see cref="QuitWhenFinished"/> ends the run then.</summary>
    public bool Autoplay { get; init; }
    public bool QuitWhenFinished { get; init; }
    /// <summary>The volcano erupts about this many seconds after its countdown starts; null for the full ten minutes.</summary>
    public float? CountdownSeconds { get; init; }
    /// <summary>The random maze's difficulty ("easy", "medium", "hard"), as its button chooses it; null for none.</summary>
    public string? Difficulty { get; init; }
    /// <summary>The random maze's seed; null for a new one each time.</summary>
    public int? Seed { get; init; }
    /// <summary>The data folder: the time trials' records and the checks of best runs live there.</summary>
    public string? DataFolder { get; init; }
    /// <summary>Where the run of the level played is saved as a replay; null for nowhere.</summary>
    public string? RecordPath { get; init; }
    /// <summary>The launch watches or re-runs a replay: no best run is checked and no record is kept.</summary>
    public bool Replaying { get; init; }
    /// <summary>A player's level file to play; null for none.</summary>
    public string? PlayFile { get; init; }
    /// <summary>A player's level file to open in the editor; null for none.</summary>
    public string? EditFile { get; init; }

    /// <summary>
    /// Opens the player's own settings file of the data folder and the texts of the run's language
    /// from <paramref name="textsFolder"/>. A text file that does not read is a <see cref="TextsException"/>.
    /// </summary>
    public void OpenPlayerSettings(EngineCore core, string? dataFolder, string textsFolder)
    {
        var options = GameOptions.Open(dataFolder, core.Log);
        // On the first start the game speaks the system's language when it has it (the settings change it at once).
        if (options.FirstStart && Language == null && GameOptions.LanguageOf(SystemLocale) is { } system)
        {
            options.Language = system;
            core.Log.Info($"texts: first start, the system's language {system}");
        }
        core.Services.Set(options);
        core.Services.Set(Texts.Load(textsFolder, Language ?? options.Language));
    }

    public void ApplyTo(EngineCore core)
    {
        ConfigureTrials(core);
        if (Joystick is bool joystick) ControlMode.Store(core.Services.Require<PrefStore>(), joystick);
        if (Autoplay) core.Services.Set(new AutoplayRequest { QuitWhenFinished = QuitWhenFinished });
        if (CountdownSeconds is float seconds) core.Services.Set(new ShortCountdown { Seconds = seconds });
        if (Difficulty != null) setRandomMazeButton.Choose(RunState.Of(core), Difficulty);
    }

    private void ConfigureTrials(EngineCore core)
    {
        var session = TrialSession.Of(core);
        session.DataFolder = DataFolder;
        session.RecordPath = RecordPath;
        session.GameVersion = GameVersion.Replay;
        if (!Replaying && DataFolder != null)
        {
            var check = new InProcessRunVerifier(core);
            session.Verifier = check;
            session.GhostMaker = check;
            session.Records = TrialRecords.Open(DataFolder, core.Log);
            // A best run the last launch kept but could not check before it ended.
            TrialSaver.CheckUnchecked(core, session);
        }
        if (Seed is int seed) RunSeed.Of(core).Forced = seed;
    }

    /// <summary>
    /// The scene of <see cref="PlayFile"/> or <see cref="EditFile"/>, set up on its file; null when
    /// neither is given. A file that cannot be used is a <see cref="LevelFileException"/> that says why.
    /// </summary>
    public string? OwnLevelScene(EngineCore core)
    {
        if (PlayFile is { } play)
        {
            var bytes = UserLevels.ReadCapped(play, UserLevelLimits.MaxBytes);
            UserLevels.Parse(bytes, Path.GetFileName(play));
            core.Services.Set(new UserLevelStage(Encoding.UTF8.GetString(bytes), Path.GetFileName(play)));
            return UserLevelStage.SceneName;
        }
        if (EditFile is { } edit)
        {
            EditorSession.Open(core, DataFolder ?? throw new InvalidOperationException("the editor needs a data folder"), edit);
            return EditorScene.Name;
        }
        return null;
    }

    /// <summary>
    /// With <see cref="Autoplay"/>: the scene whose level the built-in player has started to play
    /// (empty until it has); null when the launch did not ask for the built-in player.
    /// </summary>
    public static string? AutoplayScene(EngineCore core) => core.Services.Get<AutoplayRequest>()?.PlayingScene;
}
