/*
 * Holds three readers, for the menu, the settings and the texts, to the same behaviour on bad
 * syntax, relaxed JSON and oversized files. Kinds supplies the reader and its file name to each
 * theory; Read passes a text to the matching parser and Refused returns the error it raised. The
 * size test goes through the Load methods instead, because the limit is on the file.
 */
using System.Text;
using Quorvel.Engine.Platform;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.Data;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Settings;
using Quorvel.Tests.Storage;

namespace Quorvel.Tests.Levels;

/// <summary>Every kind of designer file (a typed one, the settings, the texts) is read and refused the same way.</summary>
public class DesignerFileTests
{
    // Each kind reads a text as its own file name, and throws its own kind of error.
    public static TheoryData<string, string> Kinds => new()
    {
        { "menu", "menu.json" },
        { "settings", "settings.json" },
        { "texts", "zh.json" },
    };

    private static void Read(string kind, string json)
    {
        switch (kind)
        {
            case "menu": MenuData.Parse(json); break;
            case "settings": SettingsLoader.Apply(new GameSettings(), json, "settings.json", complete: false); break;
            default: Texts.FromJson(json); break;
        }
    }

    /// <summary>
    /// The readers throw different types, so one of three is accepted; no exception at all fails
    /// with "the file was read".
    /// </summary>
    private static Exception Refused(string kind, string json)
    {
        var ex = Record.Exception(() => Read(kind, json));
        Assert.True(ex is InvalidDataException or SettingsException or TextsException, ex?.ToString() ?? "the file was read");
        return ex!;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Text_that_is_not_json_is_refused_naming_the_file_and_the_line(string kind, string file)
    {
        var ex = Refused(kind, "{\n\n  \"a\": tru }");
        Assert.StartsWith($"{file} line 3: not valid JSON", ex.Message);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Comments_trailing_commas_and_a_byte_order_mark_are_read(string kind, string file)
    {
        _ = file;
        string entry = kind switch
        {
            "menu" => "\"camera\": { \"distance\": 7, },",
            "settings" => "\"appName\": \"Quorvel\",",
            _ => "\"a\": \"x\",",
        };
        // The byte order mark is put in as a character, since the parsers get a string here and
        // not the bytes of a file.
        Read(kind, "\uFEFF{ // the designer's note\n  " + entry + "\n}");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_file_larger_than_any_designer_file_is_not_read(string kind, string file)
    {
        using var folder = new TempFolder();
        var path = folder.File(file);
        // With one byte per letter and no byte order mark written, the file is 11 bytes over the
        // limit.
        File.WriteAllText(path, "{ \"a\": \"" + new string('x', DesignerFile.MaxFileBytes) + "\" }", new UTF8Encoding(false));
        var ex = Record.Exception(() =>
        {
            switch (kind)
            {
                case "menu": MenuData.Load(path); break;
                // Settings and texts are given the folder and find the file by name, so it must be
                // saved under the name from Kinds.
                case "settings": SettingsLoader.Load(folder.Path, null); break;
                default: Texts.Load(folder.Path, Texts.BaseLanguage); break;
            }
        });
        Assert.NotNull(ex);
        Assert.Contains(file, ex.Message);
        Assert.Contains(DesignerFile.MaxFileBytes.ToString(System.Globalization.CultureInfo.InvariantCulture), ex.Message);
    }
}
