using Quorvel.Engine.Maths;

namespace Quorvel.Engine.UI;

/// <summary>
/// A text element, drawn in its rectangle. Text that changes often (a clock) can be fed as
/// characters with <see cref="SetText"/>: no string is made unless someone reads <see cref="Text"/>.
/// </summary>
public sealed class UiText : UiElement
{
    private string? _text = "";
    private char[] _chars = Array.Empty<char>();
    private int _length;

    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            _text = value ?? "";
            _length = 0;
        }
    }

    /// <summary>The characters to draw.</summary>
    public ReadOnlySpan<char> Chars => _text != null ? _text.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>Sets the text from characters, kept in a buffer of the element's own.</summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(chars.Length, 16)];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _text = null;
    }

    /// <summary>In canvas pixels: scaled with the offsets by the canvas scale.</summary>
    public float FontSize { get; set; } = 28f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    /// <summary>Draw a soft dark shadow under the text.</summary>
    public bool Shadow { get; set; } = true;
    /// <summary>Break lines at spaces (and between Chinese characters) to stay inside the rectangle; off, a line runs on.</summary>
    public bool WordWrap { get; set; } = true;
}
