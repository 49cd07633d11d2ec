namespace Quorvel.Game.Level.Trials;

/// <summary>
/// A run the player chose to race, with the level it belongs to (as its runs are kept: a hand-built
/// level's scene, a player's level's content hash); a world record's carries its holder's name and
/// time as its label.
/// </summary>
public sealed record RaceGhost(string Level, GhostPath Path, string? Label = null);
