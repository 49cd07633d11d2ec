using Quorvel.Desktop;

namespace Quorvel.Tests.Desktop;

public class TextLayoutTests
{
    // Every Latin character is half a size wide, every Chinese one a whole size.
    private static readonly TextLayout Layout = new(cp => TextLayout.IsWide(cp) ? 1f : 0.5f);

    private static string[] Lines(string text, float maxWidth, bool wrap = true)
    {
        var layout = new TextLayout(cp => TextLayout.IsWide(cp) ? 1f : 0.5f);
        layout.Layout(text, 24f, maxWidth, wrap);
        return layout.Lines.Select(l => text[l.Start..l.End]).ToArray();
    }

    [Theory]
    // At 24 px a Latin character takes 12 px and each gap 1 px: "hello" is 64 px wide.
    [InlineData("hello world", 200f, new[] { "hello world" })]
    [InlineData("hello world", 100f, new[] { "hello", "world" })]
    [InlineData("hello   world", 70f, new[] { "hello", "world" })]
    [InlineData("one two three four", 120f, new[] { "one two", "three", "four" })]
    [InlineData("abcdefghijkl", 64f, new[] { "abcde", "fghij", "kl" })]
    [InlineData("first\nsecond", 500f, new[] { "first", "second" })]
    [InlineData("你好，迷宫！", 76f, new[] { "你好，", "迷宫！" })]
    [InlineData("你好maze迷宫", 80f, new[] { "你好", "maze迷", "宫" })]
    [InlineData("", 100f, new[] { "" })]
    public void Lines_break_at_spaces_between_wide_characters_and_where_they_must(string text, float maxWidth, string[] expected)
    {
        Assert.Equal(expected, Lines(text, maxWidth));
    }

    [Fact]
    public void Without_wrapping_only_newlines_break_and_widths_add_up()
    {
        Assert.Equal(new[] { "a long line of text", "b" }, Lines("a long line of text\nb", 10f, wrap: false));
        Layout.Layout("abc", 24f, 1000f, wrap: false);
        // Three characters of 12 px and two gaps of 1 px.
        Assert.Equal(38f, Layout.Lines[0].Width, 3);
    }

    [Fact]
    public void Characters_beyond_the_basic_plane_stay_whole()
    {
        var lines = Lines("a😀b", 1000f);
        Assert.Equal(new[] { "a😀b" }, lines);
        Assert.Equal(0x1F600, TextLayout.CodepointAt("a😀b", 1, out int len));
        Assert.Equal(2, len);
    }

    [Theory]
    // text, size, box, wrap, the size drawn (at most), whether it fits then
    [InlineData("hello", 24f, 200f, 40f, false, 24f, true)]
    [InlineData("hello world", 24f, 80f, 40f, false, 13.6f, true)]
    [InlineData("hello world", 24f, 70f, 60f, true, 24f, true)]
    [InlineData("one two three four five six", 24f, 100f, 40f, true, 18f, true)]
    // Never under half its size: a box far too small is overflowed rather than made unreadable.
    [InlineData("a long line of text", 24f, 20f, 40f, false, 12f, false)]
    public void A_text_too_big_for_its_box_is_drawn_smaller_to_fit_but_not_under_half_its_size(string text, float size, float width, float height, bool wrap, float atMost, bool fits)
    {
        var layout = new TextLayout(cp => TextLayout.IsWide(cp) ? 1f : 0.5f);
        float drawn = layout.Fit(text, size, width, height, wrap);
        Assert.InRange(drawn, Math.Max(TextLayout.SmallestSize, size / 2f) - 0.01f, atMost + 0.01f);
        Assert.Equal(fits, layout.Fits(drawn, width, height));
        // The lines are left laid out at the size drawn.
        layout.Layout(text, drawn, width, wrap);
        Assert.Equal(fits, layout.Fits(drawn, width, height));
    }
}
