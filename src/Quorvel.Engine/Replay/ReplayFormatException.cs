namespace Quorvel.Engine.Replay;

/// <summary>A replay file that cannot be read: not a replay, another format version, cut short or damaged.</summary>
public sealed class ReplayFormatException : FormatException
{
    public ReplayFormatException(string message) : base(message) { }
}
