namespace Quorvel.Game.Level.Files;

/// <summary>A prop placed by the markers list: its kind, its grid cell, its facing and its own options.</summary>
public sealed record LevelMarker(string Kind, int Column, int Row, float Facing, IReadOnlyDictionary<string, string> Options, int Line);
