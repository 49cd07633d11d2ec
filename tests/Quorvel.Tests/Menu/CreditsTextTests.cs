/*
 * Checks how CreditsText.Load turns the credits file into headings and paragraphs. In that file
 * "##" opens a heading, "@" pulls in a licence file and "$" stands for a text looked up by key in
 * the given Texts. Two tests read the shipped credits, while the third writes small broken files
 * to a temporary folder and checks the error.
 */
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.Language;
using Quorvel.Tests.Storage;

namespace Quorvel.Tests.Menu;

public class CreditsTextTests
{
    [Fact]
    public void The_shipped_credits_carry_every_licence_in_full_as_paragraphs()
    {
        var lines = CreditsText.Load(CreditsText.DefaultPath, Texts.Load(Texts.DefaultFolder, "en"));
        var headings = lines.Where(l => l.Kind == CreditsText.Kind.Heading).Select(l => l.Text).ToList();
        Assert.Contains("Noto Sans CJK SC", headings);
        Assert.Contains("raylib", headings);
        Assert.Contains("Raylib-cs", headings);
        // Joined so that a phrase is found whichever paragraph holds it.
        var text = string.Join("\n", lines.Select(l => l.Text));
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", text);
        Assert.Contains("This notice may not be removed or altered from any source distribution.", text);
        // Comments stay out; a licence's wrapped lines become one paragraph.
        Assert.DoesNotContain(lines, l => l.Text.StartsWith('#'));
        Assert.Contains(lines, l => l.Text.StartsWith("Permission is hereby granted, free of charge,", StringComparison.Ordinal) && l.Text.Contains("subject to the following conditions:"));
    }

    [Theory]
    [InlineData("## Title\n@ licenses/missing.txt\n", "credits.txt line 2: missing.txt cannot be read")]
    [InlineData("## Title\n\n@ ../../outside.txt\n", "credits.txt line 3: '../../outside.txt' is outside the assets folder")]
    [InlineData("## $credits.game\n$credits.nothing\n", "credits.txt line 2: zh.json has no text for the key 'credits.nothing'")]
    public void A_bad_include_names_the_file_and_the_line(string credits, string message)
    {
        using var dir = new TempFolder();
        var folder = Directory.CreateDirectory(Path.Combine(dir.Path, "assets", "credits"));
        // The licenses folder exists, so in the first row only the file itself is missing.
        Directory.CreateDirectory(Path.Combine(dir.Path, "assets", "licenses"));
        var file = Path.Combine(folder.FullName, "credits.txt");
        File.WriteAllText(file, credits);
        var ex = Assert.Throws<InvalidDataException>(() => CreditsText.Load(file, Texts.Default));
        // Only the start is compared, which leaves the message free to go on with more detail.
        Assert.StartsWith(message, ex.Message);
    }

    [Theory]
    [InlineData("zh", "游戏", "感谢你的游玩")]
    [InlineData("en", "Game", "Thank you for playing")]
    public void The_games_own_lines_read_in_the_players_language_and_the_licences_in_their_own(string language, string heading, string last)
    {
        var lines = CreditsText.Load(CreditsText.DefaultPath, Texts.Load(Texts.DefaultFolder, language));
        var headings = lines.Where(l => l.Kind == CreditsText.Kind.Heading).Select(l => l.Text).ToList();
        Assert.Contains(heading, headings);
        // The closing heading is one of the translated lines, so headings added to the shipped
        // file must go before it.
        Assert.Equal(last, headings[^1]);
        Assert.DoesNotContain(lines, l => l.Text.StartsWith('$'));
        // Holds for the "zh" row too: the licence text stays in English whatever the language.
        Assert.Contains(lines, l => l.Text.Contains("SIL OPEN FONT LICENSE Version 1.1", StringComparison.Ordinal));
    }
}
