using Quorvel.Engine.UI;

namespace Quorvel.Tests.UI;

public class UiTextTests
{
    [Fact]
    public void Text_fed_as_characters_reads_back_and_a_string_set_later_wins()
    {
        var text = new UiText { Text = "start" };
        Span<char> buffer = stackalloc char[32];
        "0:00:01".AsSpan().CopyTo(buffer);
        text.SetText(buffer[..7]);
        // The element keeps its own copy: the caller's buffer may change.
        "9:99:99".AsSpan().CopyTo(buffer);
        Assert.Equal("0:00:01", text.Chars.ToString());
        Assert.Equal("0:00:01", text.Text);
        // A longer text than the first grows the buffer.
        text.SetText("1:62:05 and more than sixteen characters");
        Assert.Equal("1:62:05 and more than sixteen characters", text.Text);
        text.Text = "end";
        Assert.Equal("end", text.Chars.ToString());
        text.SetText("");
        Assert.Equal("", text.Text);
    }
}
