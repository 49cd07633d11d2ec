namespace Quorvel.Tests.Desktop;

/// <summary>Tests that open a window (the real program's, or one of raylib in the test process) run one at a time, so that no window covers another's and raylib has one window at a time.</summary>
[CollectionDefinition(Name)]
public sealed class RealWindow
{
    public const string Name = "real window";
}
