namespace Quorvel.Tests.Desktop;

/// <summary>Tests that open the real program's window run one at a time, so that no window covers another's.</summary>
[CollectionDefinition(Name)]
public sealed class RealWindow
{
    public const string Name = "real window";
}
