/*
 * Covers the game's texts from three sides: the keys the compiled code uses, the rules for reading
 * a language file, and the characters the font can draw. TextUsage collects the keys from the
 * assembly, and RequireUsedKeys holds a loaded Texts against them. Small JSON strings stand for
 * files in the parsing tests, while the others load the real language files from the default
 * folder.
 */
using System.Diagnostics;
using System.Text;
using Quorvel.Engine.Core;
using Quorvel.Game;
using Quorvel.Game.Platform.Language;

namespace Quorvel.Tests.Lang;

public class TextsTests
{
    [Fact]
    public void The_code_s_keys_are_found_in_the_compiled_game_and_all_have_a_text()
    {
        var used = TextUsage.KeysUsed;
        // Keys from interface builders, a component's scene start and a lambda.
        Assert.Contains("level.replay", used);
        Assert.Contains("end.bestTime", used);
        Assert.Contains("menu.mazeSize", used);
        Assert.Contains("sandbox.caption", used);
        // A key handed to Format with its arguments.
        Assert.Contains("games.player", used);
        // A file name has a dot in it just as a key does, so the scan has to tell the two apart.
        Assert.DoesNotContain(used, k => k.EndsWith(".json", StringComparison.Ordinal));
        // Nothing is asserted here: a missing text fails the test by throwing.
        foreach (var language in Texts.Languages)
            Texts.Load(Texts.DefaultFolder, language).RequireUsedKeys();
    }

    [Fact]
    public void A_text_the_game_asks_for_and_the_file_lacks_stops_the_start_naming_the_key()
    {
        var core = new EngineCore(new SceneCatalog());
        // Set before Install, so the start works with this one text instead of the files. The
        // error still names zh.json, the base language.
        core.Services.Set(Texts.FromJson("""{ "level.replay": "Replay" }"""));
        var ex = Assert.Throws<TextsException>(() => GameBoot.Install(core));
        Assert.Contains("zh.json", ex.Message);
        Assert.Contains("'menu.title'", ex.Message);
        Assert.DoesNotContain("'level.replay'", ex.Message);
    }

    [Theory]
    [InlineData("{ \"a\": \"x\",\n  \"a\": \"y\" }", null, "zh.json line 2: the key 'a' appears twice")]
    [InlineData("{\n \"a\": 3 }", null, "zh.json line 2: the value of 'a' must be a text")]
    [InlineData("""{ "a": { "b": "c" } }""", null, "the value of 'a' must be a text")]
    [InlineData("""[ "a" ]""", null, "zh.json: the file must hold one JSON object")]
    [InlineData("""{ "a": "x" """, null, "zh.json line 1: not valid JSON")]
    [InlineData("""{ "a b": "x" }""", null, "the key 'a b' must be a word")]
    [InlineData("""{ "a": "x" }""", "{\n\n \"b\": \"y\" }", "en.json line 3: the key 'b' is not in zh.json")]
    public void A_broken_language_file_is_refused_naming_file_line_and_key(string zh, string? en, string message)
    {
        var ex = Assert.Throws<TextsException>(() => Texts.FromJson(zh, en, "en"));
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void A_language_shows_its_own_texts_and_the_base_language_s_where_it_has_none()
    {
        // The comment after the closing brace must be accepted. "a" is in both languages, "b"
        // falls back to the base, and "c" is in neither and throws.
        var texts = Texts.FromJson("""{ "a": "甲", "b": "乙" } // comment""", """{ "a": "A" }""", "en");
        Assert.Equal("A", texts.Get("a"));
        Assert.Equal("乙", texts.Get("b"));
        var ex = Assert.Throws<TextsException>(() => texts.Get("c"));
        Assert.Contains("'c'", ex.Message);
    }

    [Fact]
    public void The_chinese_texts_call_the_enter_key_by_its_chinese_name_as_the_menu_does()
    {
        var zh = Texts.Load(Texts.DefaultFolder, "zh");
        var named = zh.Keys.Where(k => System.Text.RegularExpressions.Regex.IsMatch(zh.Get(k), @"\bEnter\b")).ToList();
        Assert.True(named.Count == 0, "zh.json says Enter in: " + string.Join(", ", named));
        Assert.Equal("回车", zh.Get("key.Enter"));
    }

    [Fact]
    public void Every_character_of_every_language_file_is_in_the_game_s_font()
    {
        var charset = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "charset.txt"), Encoding.UTF8);
        // Runes, not chars: a character outside the basic plane is one code point here and would
        // otherwise be split into two surrogates.
        var inFont = new HashSet<int>(charset.EnumerateRunes().Select(r => r.Value));
        // Printable ASCII, 32 to 126, counts as present without being listed in charset.txt.
        for (int c = 32; c < 127; c++) inFont.Add(c);
        foreach (var language in Texts.Languages)
        {
            var texts = Texts.Load(Texts.DefaultFolder, language);
            foreach (var key in texts.Keys)
            {
                var missing = texts.Get(key).EnumerateRunes().Where(r => !inFont.Contains(r.Value)).Select(r => r.ToString()).ToList();
                Assert.True(missing.Count == 0, $"{language}.json '{key}': not in assets/fonts/charset.txt: {string.Join(" ", missing)}");
            }
        }
    }

    [Fact]
    public void Finding_the_keys_in_the_code_costs_little_at_start_up()
    {
        var watch = Stopwatch.StartNew();
        // Scan is called directly so that the time covers a real pass over the assembly.
        var keys = TextUsage.Scan(typeof(GameBoot).Assembly);
        Assert.NotEmpty(keys);
        // Generous: the scan itself takes a few milliseconds.
        Assert.True(watch.ElapsedMilliseconds < 2000, $"{watch.ElapsedMilliseconds} ms");
    }
}
