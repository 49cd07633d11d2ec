namespace Quorvel.Game.Level.Files;

/// <summary>
/// Marks a class whose public static <c>All</c> lists prop kinds that level files may name.
/// <see cref="LevelProps"/> gathers the kinds of every marked class of the game, so the reader of
/// level files knows none of the folders that build props.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class LevelPropSetAttribute : Attribute;
