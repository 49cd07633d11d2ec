namespace Quorvel.Game.Level.Files;

/// <summary>A marker option that cannot be used; the level file reports it with the marker's line.</summary>
public sealed class MarkerValueException(string problem) : Exception(problem);
