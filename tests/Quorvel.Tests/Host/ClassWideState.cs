namespace Quorvel.Tests.Host;

/// <summary>Tests that touch class-wide game state (publisher switches, current instances) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClassWideState
{
    public const string Name = "Class-wide state";
}
