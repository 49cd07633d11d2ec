using Quorvel.Tests.Host;

namespace Quorvel.Tests.Player;

/// <summary>
/// The swipe direction and the controller's Instance are class-wide, as the game has them: the
/// tests that read them run with the other tests of class-wide state, alone, after the parallel ones.
/// </summary>
public static class PlayerStatics
{
    public const string Name = ClassWideState.Name;
}
