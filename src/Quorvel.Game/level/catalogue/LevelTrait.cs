namespace Quorvel.Game.Level.Catalogue;

/// <summary>What sets a scene of the catalogue apart; code asks the catalogue for these, never for a scene's name.</summary>
[Flags]
public enum LevelTrait
{
    None = 0,
    /// <summary>The main menu: no play, the character idles.</summary>
    Menu = 1,
    /// <summary>The generated maze: its clock starts by itself, it keeps a running total instead of a best time.</summary>
    RandomMaze = 2,
    /// <summary>The clock counts down and its end arms the eruption; the finish stores the time without the end panel.</summary>
    Countdown = 4,
    /// <summary>The maze has diagonals: the two upward diagonal swipes are accepted.</summary>
    SixDirections = 8,
    /// <summary>The joystick camera also serves the eruption's camera.</summary>
    EruptionCamera = 16,
    /// <summary>The level flies an opening view of its own (the volcano's island): the shared fly-around stays away.</summary>
    OwnOpening = 32,
    /// <summary>The game's first level: always played with the joystick, and its video request leaves two log lines.</summary>
    FirstLevel = 64,
    /// <summary>The level's ad connector stores the Mazecraft unlock marker when the scene starts.</summary>
    CraftInterstitial = 128,
}
