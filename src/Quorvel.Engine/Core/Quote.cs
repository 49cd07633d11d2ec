namespace Quorvel.Engine.Core;

/// <summary>
/// How a message quotes a value it was given: at most a few dozen characters, cut on a whole
/// character, with line breaks and other control characters shown as escapes, so that a huge or
/// many-lined value still makes a short message of one line.
/// </summary>
public static class Quote
{
    public const int DefaultLength = 48;

    public static string Cut(string? value, int max = DefaultLength)
    {
        if (value == null) return "";
        int take = value.Length <= max ? value.Length : max;
        if (take < value.Length && take > 0 && char.IsHighSurrogate(value[take - 1])) take--;
        bool plain = true;
        for (int i = 0; i < take && plain; i++) plain = !char.IsControl(value[i]);
        if (plain && take == value.Length) return value;
        var sb = new System.Text.StringBuilder(take + 16);
        for (int i = 0; i < take; i++)
        {
            char c = value[i];
            if (!char.IsControl(c)) sb.Append(c);
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
        }
        if (take < value.Length) sb.Append($"… ({value.Length} characters)");
        return sb.ToString();
    }

    /// <summary>A message with every value it quotes between single quotes cut as <see cref="Cut"/> does, and at most a few hundred characters in all.</summary>
    public static string CutQuoted(string message, int max = DefaultLength, int maxMessage = 600)
    {
        if (message.Length <= max && !message.Contains('\n')) return message;
        var sb = new System.Text.StringBuilder(Math.Min(message.Length, maxMessage + 64));
        int i = 0;
        while (i < message.Length && sb.Length < maxMessage)
        {
            int open = message.IndexOf('\'', i);
            if (open < 0) { sb.Append(Cut(message[i..], maxMessage)); break; }
            int close = message.IndexOf('\'', open + 1);
            if (close < 0) { sb.Append(Cut(message[i..], maxMessage)); break; }
            sb.Append(message, i, open + 1 - i).Append(Cut(message[(open + 1)..close], max)).Append('\'');
            i = close + 1;
        }
        return sb.Length <= maxMessage ? sb.ToString() : Cut(sb.ToString(), maxMessage);
    }
}
