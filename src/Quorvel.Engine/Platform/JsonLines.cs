using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quorvel.Engine.Platform;

/// <summary>
/// Where each entry of a JSON text stands: the 1-based line of every entry by its path ("maze",
/// "maze.width", "garden.hedges[0]"), so that a check made after reading can name the line.
/// Comments and trailing commas are allowed; on malformed text the lines found so far are kept.
/// </summary>
public static class JsonLines
{
    public static Dictionary<string, int> Of(byte[] utf8)
    {
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // The path so far; each open container remembers where its own part of the path begins.
        var path = new StringBuilder();
        var stack = new Stack<(bool Array, int Index, int Length)>();
        int line = 1;
        long counted = 0;
        try
        {
            while (reader.Read())
            {
                for (long i = counted; i < reader.TokenStartIndex; i++) if (utf8[i] == (byte)'\n') line++;
                counted = reader.TokenStartIndex;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        if (stack.Count > 0) path.Length = stack.Peek().Length;
                        if (path.Length > 0) path.Append('.');
                        path.Append(reader.GetString());
                        lines.TryAdd(path.ToString(), line);
                        break;
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        ElementOfArray(stack, path, lines, line);
                        stack.Push((reader.TokenType == JsonTokenType.StartArray, -1, path.Length));
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        stack.Pop();
                        break;
                    default:
                        ElementOfArray(stack, path, lines, line);
                        break;
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // The reader proper reports the fault; the lines found so far still serve.
        }
        return lines;
    }

    // A value inside an array gets its index as a part of the path.
    private static void ElementOfArray(Stack<(bool Array, int Index, int Length)> stack, StringBuilder path, Dictionary<string, int> lines, int line)
    {
        if (stack.Count == 0 || !stack.Peek().Array) return;
        var top = stack.Pop();
        top.Index++;
        stack.Push(top);
        path.Length = top.Length;
        path.Append('[').Append(top.Index.ToString(CultureInfo.InvariantCulture)).Append(']');
        lines.TryAdd(path.ToString(), line);
    }
}
