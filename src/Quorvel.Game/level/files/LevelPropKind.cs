namespace Quorvel.Game.Level.Files;

/// <summary>
/// A kind of prop that level files may place, by grid symbol or in the markers list.
/// <paramref name="Blocks"/>: the prop stands in the way, so the route planner walks around its cell.
/// </summary>
public sealed record LevelPropKind(string Name, bool Blocks, Action<LevelBuildContext, LevelMarker> Build)
{
    /// <summary>
    /// Checks a marker of this kind when the file is read, throwing a <see cref="MarkerValueException"/>
    /// for a bad option; null for kinds that take what they can and default the rest.
    /// </summary>
    public Action<LevelPlan, LevelMarker>? Check { get; init; }
}
