using Quorvel.Engine.Core;

namespace Quorvel.Engine.Platform;

/// <summary>A settings file that cannot be used; the message names the file and, where there is one, the field.</summary>
public sealed class SettingsException(string message, Exception? inner = null) : Exception(Quote.CutQuoted(message), inner);
