using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Level.Volcano;
using Quorvel.Game.Player;
using Quorvel.Game.RandomMaze;
using Quorvel.Game.Run;

namespace Quorvel.Game;

/// <summary>
/// What a launch asks of the game before its first scene: the control mode to store, the built-in
/// player, the volcano's short countdown and the random maze's difficulty. The program that starts
/// the game fills it from its own options and hands it over with <see cref="ApplyTo"/>; the game
/// alone knows where each goes.
/// </summary>
public sealed class LaunchSettings
{
    /// <summary>The control mode to store, as the controls choice does (true: joystick); null leaves the stored one.</summary>
    public bool? Joystick { get; init; }
    /// <summary>The built-in player finishes the level; <see cref="QuitWhenFinished"/> ends the run then.</summary>
    public bool Autoplay { get; init; }
    public bool QuitWhenFinished { get; init; }
    /// <summary>The volcano erupts about this many seconds after its countdown starts; null for the full ten minutes.</summary>
    public float? CountdownSeconds { get; init; }
    /// <summary>The random maze's difficulty ("easy", "medium", "hard"), as its button chooses it; null for none.</summary>
    public string? Difficulty { get; init; }

    public void ApplyTo(EngineCore core)
    {
        if (Joystick is bool joystick) ControlMode.Store(core.Services.Require<PrefStore>(), joystick);
        if (Autoplay) core.Services.Set(new AutoplayRequest { QuitWhenFinished = QuitWhenFinished });
        if (CountdownSeconds is float seconds) core.Services.Set(new ShortCountdown { Seconds = seconds });
        if (Difficulty != null) setRandomMazeButton.Choose(RunState.Of(core), Difficulty);
    }
}
