namespace Quorvel.Tests.Player;

/// <summary>
/// The swipe direction and the controller's Instance are class-wide, as the game has them: the
/// tests that read them run alone, after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlayerStatics
{
    public const string Name = "player statics";
}
