namespace Quorvel.Desktop;

/// <summary>
/// One command-line option: its name, the placeholder of its value (null for a switch), its
/// help line and how it is stored. <paramref name="Apply"/> throws <see cref="OptionException"/>
/// for a value it cannot take.
/// </summary>
public sealed record OptionDefinition(string Name, string? ValueName, string Help, Action<LaunchOptions, string> Apply)
{
    public bool TakesValue => ValueName != null;
}

/// <summary>A command line the program cannot run with; the message says why.</summary>
public sealed class OptionException(string message) : Exception(message);
