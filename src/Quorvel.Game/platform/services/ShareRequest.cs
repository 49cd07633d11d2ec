namespace Quorvel.Game.Platform.Services;

/// <summary>What a share hands to the system: the file, its type, a subject and a text, and the title of the chooser.</summary>
public sealed record ShareRequest(string FilePath, string MimeType, string Subject, string Text, string ChooserTitle);
