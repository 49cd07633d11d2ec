namespace Quorvel.Game.Level;

/// <summary>A run the player chose to race, with the level it belongs to.</summary>
public sealed record RaceGhost(string SceneName, GhostPath Path);
