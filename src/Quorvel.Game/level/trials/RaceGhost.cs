namespace Quorvel.Game.Level.Trials;

/// <summary>A run the player chose to race, with the level it belongs to; a world record's carries its holder's name and time as its label.</summary>
public sealed record RaceGhost(string SceneName, GhostPath Path, string? Label = null);
