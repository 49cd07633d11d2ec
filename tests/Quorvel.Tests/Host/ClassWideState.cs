namespace Quorvel.Tests.Host;

/// <summary>
/// Tests that touch class-wide game state (publisher switches, current instances, the last swipe,
/// difficulty flags) run one at a time, after the parallel ones; the shared test core
/// (<see cref="TestGame"/>) puts that state back to its start values before each of them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClassWideState
{
    public const string Name = "Class-wide state";
}
