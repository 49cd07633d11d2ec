namespace Quorvel.Game.Platform.Language;

/// <summary>A language file that cannot be used, or a text the game needs that it lacks; the message names the file, the line or the key.</summary>
public sealed class TextsException(string message, Exception? inner = null) : Exception(message, inner);
