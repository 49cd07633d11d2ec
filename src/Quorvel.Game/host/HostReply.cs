namespace Quorvel.Game.Host;

/// <summary>A host message: the object it addresses by name, the operation and its one text.</summary>
public readonly record struct HostReply(string ObjectName, string Method, string Argument);
