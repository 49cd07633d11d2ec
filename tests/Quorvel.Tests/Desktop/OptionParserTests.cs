/*
 * Pins down the command line at two levels. OptionParser.Parse turns arguments into values or
 * throws an OptionException that carries the reason; DesktopApp.Run turns the outcome into an exit
 * code and text on the two writers it is given. Since Run returns its code and writes to those
 * writers, these cases run inside the test process.
 */
using Quorvel.Desktop;

namespace Quorvel.Tests.Desktop;

public class OptionParserTests
{
    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var o = OptionParser.Parse(Array.Empty<string>());
        // Null means the option was not given, which keeps it apart from any value a player could
        // type; the size has a real default instead.
        Assert.Null(o.Scene);
        Assert.Null(o.DataDir);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Null(o.Frames);
        Assert.Null(o.Screenshot);
        Assert.False(o.Headless);
        Assert.Null(o.Trace);
        Assert.False(o.Help);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Mixes "--name value" with "--name=value" in one line. The upper-case .PNG shows that the
        // extension check ignores case and that the path is kept as typed.
        var o = OptionParser.Parse(new[] { "--scene", "sandbox", "--data-dir=/tmp/q", "--size", "800x600", "--frames=30", "--screenshot", "out/shot.PNG", "--trace", "t.jsonl" });
        Assert.Equal("sandbox", o.Scene);
        Assert.Equal("/tmp/q", o.DataDir);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal(30, o.Frames);
        Assert.Equal("out/shot.PNG", o.Screenshot);
        Assert.Equal("t.jsonl", o.Trace);
        // Parsed separately, because --headless is refused together with --screenshot.
        var h = OptionParser.Parse(new[] { "--headless", "--frames", "5", "--scene", "13" });
        Assert.True(h.Headless);
        // The scene stays text even when it is a number, so names and numbers share one option.
        Assert.Equal("13", h.Scene);
        Assert.True(OptionParser.Parse(new[] { "--help" }).Help);
        Assert.Equal(60, OptionParser.Parse(new[] { "--render-scale=60" }).RenderScale);
    }

    /// <summary>
    /// The first string is a part of the expected message, the rest are the arguments. A following
    /// "--headless" is not swallowed as the value of --scene, whereas "-5x100" is taken as a value
    /// and fails on its form. 99999999999 is beyond a 32-bit integer and gets the same reason as a
    /// word would.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unexpected argument 'sandbox'", "sandbox")]
    [InlineData("unexpected argument '-h'", "-h")]
    [InlineData("needs a value", "--scene")]
    [InlineData("needs a value", "--scene", "--headless")]
    [InlineData("needs a value", "--trace=")]
    [InlineData("takes no value", "--headless=yes")]
    [InlineData("given twice", "--frames", "1", "--frames", "2")]
    [InlineData("not of the form WIDTHxHEIGHT", "--size", "1280")]
    [InlineData("not of the form WIDTHxHEIGHT", "--size", "12x80x3")]
    [InlineData("not of the form WIDTHxHEIGHT", "--size", "-5x100")]
    [InlineData("out of range", "--size", "10x10")]
    [InlineData("out of range", "--size", "100000x720")]
    [InlineData("not a whole number of 1 or more", "--frames", "0")]
    [InlineData("not a whole number of 1 or more", "--frames", "ten")]
    [InlineData("not a whole number of 1 or more", "--frames", "99999999999")]
    [InlineData("must name a .png file", "--screenshot", "shot.jpg")]
    [InlineData("not a whole percentage from 50 to 100", "--render-scale", "40")]
    [InlineData("not a whole percentage from 50 to 100", "--render-scale", "75.5")]
    [InlineData("must name a .wav file", "--audio-out", "sound.mp3")]
    [InlineData("cannot be used with --headless", "--headless", "--screenshot", "a.png")]
    public void Bad_command_lines_are_refused_with_a_reason(string reason, params string[] args)
    {
        // Throws accepts exactly OptionException, so a stray FormatException or OverflowException
        // from number parsing would fail the row.
        var ex = Assert.Throws<OptionException>(() => OptionParser.Parse(args));
        Assert.Contains(reason, ex.Message);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--size", "wide")]
    [InlineData("--scene", "no_such_scene")]
    [InlineData("--scene", "99")]
    public void The_program_exits_with_code_2_and_says_why(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = DesktopApp.Run(args, output, errors);
        Assert.Equal(2, code);
        Assert.Contains("Quorvel: ", errors.ToString());
        Assert.Contains("--help", errors.ToString());
        // Complaints go only to the error writer, so redirected normal output stays empty.
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void Help_lists_every_option_and_exits_with_0()
    {
        var output = new StringWriter();
        Assert.Equal(0, DesktopApp.Run(new[] { "--help" }, output, TextWriter.Null));
        // Walks the parser's own definitions, so an option added there but left out of the help
        // text fails here.
        foreach (var d in OptionParser.Definitions) Assert.Contains(d.Name, output.ToString());
    }
}
