namespace Quorvel.Engine.Storage;

public enum PrefKind : byte { Float, Int, String }

/// <summary>One stored preference: a float, an int or a text, kept apart as the store's typed values.</summary>
public readonly struct PrefValue : IEquatable<PrefValue>
{
    private PrefValue(PrefKind kind, float f, int i, string? s)
    {
        Kind = kind;
        Float = f;
        Int = i;
        Text = s;
    }

    public PrefKind Kind { get; }
    public float Float { get; }
    public int Int { get; }
    public string? Text { get; }

    public static PrefValue Of(float value) => new(PrefKind.Float, value, 0, null);
    public static PrefValue Of(int value) => new(PrefKind.Int, 0f, value, null);
    public static PrefValue Of(string value) => new(PrefKind.String, 0f, 0, value ?? throw new ArgumentNullException(nameof(value)));

    // Floats compare by their bits, so NaN equals NaN and a rewrite of the same value is seen as such.
    public bool Equals(PrefValue other) => Kind == other.Kind && Kind switch
    {
        PrefKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        PrefKind.Int => Int == other.Int,
        _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
    };

    public override bool Equals(object? obj) => obj is PrefValue v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(Kind, Float, Int, Text);

    public override string ToString() => Kind switch
    {
        PrefKind.Float => Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        PrefKind.Int => Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => Text ?? "",
    };
}
