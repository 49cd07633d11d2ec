namespace Quorvel.Game.Level;

/// <summary>
/// A kind of prop that level files may place, by grid symbol or in the markers list.
/// <paramref name="Blocks"/>: the prop stands in the way, so the route planner walks around its cell.
/// </summary>
public sealed record LevelPropKind(string Name, bool Blocks, Action<LevelBuildContext, LevelMarker> Build);
