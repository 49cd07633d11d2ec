namespace Quorvel.Engine.Core;

/// <summary>
/// Marks a class-wide table that holds only facts about types (the fields a component type
/// has, the phases it overrides, the callbacks it offers): the same for every run in the
/// process, found once per type and safe to read and fill from any thread. Any other class-wide
/// table that fills as the game runs belongs to the run's state.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TypeFactsAttribute : Attribute
{
}
