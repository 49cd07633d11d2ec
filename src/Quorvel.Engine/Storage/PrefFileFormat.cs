using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quorvel.Engine.Storage;

/// <summary>A preference file that cannot be read back; the message says where it went wrong.</summary>
public sealed class PrefFormatException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The preference file: UTF-8 JSON, {"format":1,"values":{"key":{"float":1.5}|{"int":3}|{"string":"x"}},"check":"crc32"},
/// keys sorted, indented so that a person can read it. "check" is the CRC-32 of the bytes of "values"
/// as they stand in the file (8 hexadecimal digits); a file without it (an older one) still reads. Floats that JSON cannot hold (NaN, infinities)
/// are written as the texts "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class PrefFileFormat
{
    /// <summary>
    /// ReadRoot accepts exactly this number, so raising it alone makes existing files unreadable.
    /// </summary>
    public const int Version = 1;

    // A preference file is a few kilobytes; anything far larger is not ours.
    public const long MaxBytes = 64L * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Write(List<KeyValuePair<string, PrefValue>> entries)
    {
        entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        // The values first, on their own, so that the check covers exactly their bytes.
        using var valuesStream = new MemoryStream(256 + entries.Count * 48);
        using (var j = new Utf8JsonWriter(valuesStream, WriterOptions))
        {
            j.WriteStartObject();
            foreach (var (key, value) in entries)
            {
                j.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PrefKind.Float:
                        if (float.IsFinite(value.Float)) j.WriteNumber("float", value.Float);
                        else j.WriteString("float", float.IsNaN(value.Float) ? "NaN" : value.Float > 0 ? "Infinity" : "-Infinity");
                        break;
                    case PrefKind.Int:
                        j.WriteNumber("int", value.Int);
                        break;
                    default:
                        j.WriteString("string", value.Text);
                        break;
                }
                j.WriteEndObject();
            }
            j.WriteEndObject();
        }
        var values = valuesStream.GetBuffer().AsSpan(0, (int)valuesStream.Length);
        using var ms = new MemoryStream(values.Length + 64);
        using (var j = new Utf8JsonWriter(ms, WriterOptions))
        {
            j.WriteStartObject();
            j.WriteNumber("format", Version);
            j.WritePropertyName("values");
            j.WriteRawValue(values, skipInputValidation: true);
            j.WriteString("check", CheckOf(values));
            j.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    // The CRC-32 of the values' bytes as they stand in the file, in hexadecimal.
    private static string CheckOf(ReadOnlySpan<byte> values) =>
        Crc32.Compute(values).ToString("x8", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Reads a whole file's bytes; throws <see cref="PrefFormatException"/> on anything but a well-formed file.</summary>
    public static Dictionary<string, PrefValue> Read(byte[] bytes)
    {
        if (bytes.Length == 0) throw new PrefFormatException("the file is empty");
        JsonDocument doc;
        try
        {
            // The format nests three objects deep; nesting beyond 8 ends in the JsonException
            // handled below.
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException ex)
        {
            throw new PrefFormatException($"not valid JSON ({ex.Message})", ex);
        }
        // Elements read from the document's memory, so it stays open until ReadRoot has copied
        // everything into the dictionary.
        using (doc)
        {
            try { return ReadRoot(doc.RootElement); }
            // Text that is valid JSON but not valid Unicode (bad UTF-8 inside a name or a value, a lone
            // surrogate escape such as \ud800) only fails when it is decoded: that is a damaged file too.
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or FormatException or DecoderFallbackException)
            {
                throw new PrefFormatException($"a name or a text is not valid Unicode ({ex.Message})", ex);
            }
        }
    }

    private static Dictionary<string, PrefValue> ReadRoot(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new PrefFormatException("the top level is not an object");
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number)
            throw new PrefFormatException("'format' is missing");
        if (!format.TryGetInt32(out int version) || version != Version)
            throw new PrefFormatException($"'format' is {format.GetRawText()}, only {Version} is known");
        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            throw new PrefFormatException("'values' is missing or not an object");
        // Files written before the check was kept have none, and still read.
        if (root.TryGetProperty("check", out var check)
            && (check.ValueKind != JsonValueKind.String || check.GetString() != CheckOf(System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(values))))
            throw new PrefFormatException("the values do not match their check: the file was changed or damaged");

        var result = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        foreach (var entry in values.EnumerateObject())
        {
            if (!result.TryAdd(entry.Name, ReadValue(entry.Name, entry.Value)))
                throw new PrefFormatException($"'{entry.Name}' appears twice");
        }
        return result;
    }

    private static PrefValue ReadValue(string key, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new PrefFormatException($"'{key}' is not an object");
        PrefValue? found = null;
        foreach (var p in e.EnumerateObject())
        {
            // {"float":1,"int":2} fails at its second property, whatever that one holds.
            if (found != null) throw new PrefFormatException($"'{key}' holds more than one value");
            found = p.Name switch
            {
                "float" => PrefValue.Of(ReadFloat(key, p.Value)),
                "int" => p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i)
                    ? PrefValue.Of(i)
                    : throw new PrefFormatException($"'{key}' is not a 32-bit integer"),
                "string" => p.Value.ValueKind == JsonValueKind.String
                    ? PrefValue.Of(p.Value.GetString()!)
                    : throw new PrefFormatException($"'{key}' is not a string"),
                _ => throw new PrefFormatException($"'{key}' has the unknown type '{p.Name}'"),
            };
        }
        // An empty object {} never enters the loop and ends here.
        return found ?? throw new PrefFormatException($"'{key}' holds no value");
    }

    private static float ReadFloat(string key, JsonElement v)
    {
        // 1e39 is too large for a float and can parse as infinity, so IsFinite rejects it;
        // infinities are accepted only as texts.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        if (v.ValueKind == JsonValueKind.String)
        {
            // Matching is exact: "nan" or a quoted "1.5" falls through to the throw.
            switch (v.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        }
        throw new PrefFormatException($"'{key}' is not a float");
    }
}
