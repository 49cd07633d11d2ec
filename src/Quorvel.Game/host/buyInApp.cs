using Quorvel.Engine.Core;

namespace Quorvel.Game.Host;

/// <summary>
/// A test hook of the crash reports: it shows its crash-test object; it sells nothing.
/// No scene carries it yet.
/// </summary>
public sealed class buyInApp : Component
{
    public Entity? crashTestObject;

    public void TestCrashl() => crashTestObject?.SetActive(true);
}
