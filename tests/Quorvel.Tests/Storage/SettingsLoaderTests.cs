/*
 * Checks how SettingsLoader builds a GameSettings: Load reads the defaults from an assets folder,
 * then lays the settings file of a data folder over them, and a null data folder leaves the
 * defaults alone. Most tests take the defaults from the repository's own assets folder and write
 * the overriding file into a temporary one, so an edit to the shipped file can fail tests here.
 * Others call Apply with JSON text to see what one document does to an existing object. Errors
 * arrive as SettingsException, and the tests fix their wording, so a reworded message has to be
 * changed here too.
 */
using System.Text.Json;
using Quorvel.Engine.Platform;
using Quorvel.Game.Platform.Settings;

namespace Quorvel.Tests.Storage;

public class SettingsLoaderTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries to the nearest one that holds the solution file,
    /// so the depth of the build output does not matter. Parent is null at the root of the drive,
    /// which ends the loop and leads to the exception.
    /// </summary>
    private static string AssetsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx"))) return Path.Combine(dir.FullName, "assets");
        throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Ties three things together: the shipped file, the loader's field names and the properties of
    /// GameSettings. A writable property added without a matching field fails here.
    /// </summary>
    [Fact]
    public void The_shipped_defaults_list_a_field_for_every_setting()
    {
        var settings = SettingsLoader.Load(AssetsFolder(), dataFolder: null);
        Assert.Equal(GameSettings.LeaderboardCount, settings.LeaderboardIds.Count);
        Assert.Equal(GameSettings.AchievementCount, settings.AchievementIds.Count);

        // Properties without a setter are left out, as no file could fill them. Names are turned
        // to camel case, so AppId is compared as "appId", and both sides are sorted because their
        // order carries no meaning.
        var properties = typeof(GameSettings).GetProperties().Where(p => p.CanWrite)
            .Select(p => JsonNamingPolicy.CamelCase.ConvertName(p.Name)).Order();
        Assert.Equal(properties, SettingsLoader.FieldNames.Order());
    }

    /// <summary>
    /// Empty is accepted for these three fields only by exception: the bad-override cases below
    /// expect an empty storePageAddress or pellithAppId to be refused.
    /// </summary>
    [Fact]
    public void The_hosts_and_the_remote_address_may_be_left_empty()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File(SettingsLoader.FileName), """{ "analyticsHost": "", "webHost": "", "remoteConfigAddress": "" }""");

        var settings = SettingsLoader.Load(AssetsFolder(), data.Path);
        Assert.Equal("", settings.AnalyticsHost);
        Assert.Equal("", settings.WebHost);
        Assert.Equal("", settings.RemoteConfigAddress);
        // As shipped, no analytics hit leaves the machine.
        Assert.Equal("", SettingsLoader.Load(AssetsFolder(), dataFolder: null).AnalyticsHost);
    }

    [Fact]
    public void The_data_folder_file_overrides_only_the_fields_it_lists()
    {
        using var data = new TempFolder();
        // Loaded before the override file is written, so it gives the shipped values to compare
        // with and also shows that a data folder without the file is no error.
        var defaults = SettingsLoader.Load(AssetsFolder(), data.Path);
        // The text has a comment and a trailing comma, which strict JSON forbids, so it also
        // checks that the loader accepts both in a file edited by hand.
        File.WriteAllText(data.File(SettingsLoader.FileName), """
            {
              // A tester's own analytics property.
              "analyticsTrackingId": "UA-12345678-9",
              "webHost": "https://maker.example.org",
              "leaderboardIds": ["b1","b2","b3","b4","b5","b6","b7","b8","b9","b10","b11","b12"],
            }
            """);

        var settings = SettingsLoader.Load(AssetsFolder(), data.Path);
        Assert.Equal("UA-12345678-9", settings.AnalyticsTrackingId);
        Assert.Equal("https://maker.example.org", settings.WebHost);
        Assert.Equal("b12", settings.LeaderboardIds[11]);
        Assert.Equal(defaults.AppId, settings.AppId);
        Assert.Equal(defaults.AnalyticsHost, settings.AnalyticsHost);
        Assert.Equal(defaults.AchievementIds, settings.AchievementIds);
    }

    /// <summary>
    /// Each row pairs a bad document with a fragment its message must contain. A near miss such as
    /// 'analyticHost' gets a suggestion while 'colour' gets none, a host is refused for a mere
    /// trailing slash, and the pieces of a list split by bars are counted from 1, so the file
    /// address is piece 2.
    /// </summary>
    [Theory]
    [InlineData("""{"analyticsHost": 5}""", "field 'analyticsHost' must be a string")]
    [InlineData("""{"hostHei": null}""", "field 'hostHei' must be a string")]
    [InlineData("""{"analyticHost": "http://a.example.com"}""", "unknown field 'analyticHost' (did you mean 'analyticsHost'?)")]
    [InlineData("""{"colour": "red"}""", "unknown field 'colour'")]
    [InlineData("""{"webHost": "ftp://www.example.com"}""", "field 'webHost' must be an http or https scheme and host")]
    [InlineData("""{"webHost": "https://www.example.com/privacy-policy"}""", "field 'webHost' must be an http or https scheme and host")]
    [InlineData("""{"webHost": "https://www.example.com/"}""", "field 'webHost' must be an http or https scheme and host")]
    [InlineData("""{"storePageAddress": "javascript:alert(1)"}""", "field 'storePageAddress' must be an http or https address")]
    [InlineData("""{"storePageAddress": ""}""", "field 'storePageAddress' must be an http or https address")]
    [InlineData("""{"remoteConfigAddress": "file:///etc/passwd"}""", "field 'remoteConfigAddress' must be an http or https address")]
    [InlineData("""{"analyticsHost": "http://collect.example.com/collect"}""", "field 'analyticsHost' must be an http or https scheme and host")]
    [InlineData("""{"appId": "com.quorvel.maze&x=1"}""", "field 'appId' must be an application id")]
    [InlineData("""{"pellithAppId": ""}""", "field 'pellithAppId' must be an application id")]
    [InlineData("""{"analyticsTrackingId": "UA-1&tid=2"}""", "field 'analyticsTrackingId' must be an id")]
    [InlineData("""{"leaderboardIds": ["only one"]}""", "field 'leaderboardIds' must be a list of 12 ids")]
    [InlineData("""{"hostPromoPictures": "https://a.example.com/1.png|file:///etc/passwd|"}""", "field 'hostPromoPictures' piece 2 must be an http or https address")]
    [InlineData("""{"achievementIds": "a"}""", "field 'achievementIds' must be a list of 14 ids")]
    [InlineData("""{"appId": "com.a.b", "appId": "com.c.d"}""", "field 'appId' appears twice")]
    [InlineData("""["appId"]""", "the top level must be a JSON object")]
    [InlineData("""{"appId": """, "not valid JSON")]
    public void A_bad_override_names_its_file_and_field_and_changes_nothing(string json, string message)
    {
        using var data = new TempFolder();
        var file = data.File(SettingsLoader.FileName);
        File.WriteAllText(file, json);

        var ex = Assert.Throws<SettingsException>(() => SettingsLoader.Load(AssetsFolder(), data.Path));
        // The path is escaped because its dots and backslashes mean something in a pattern. The
        // line part is optional, as not each message needs to have one, and it can only be 1
        // because the rows are single-line texts.
        Assert.Matches("^" + System.Text.RegularExpressions.Regex.Escape(file) + "( line 1)?: ", ex.Message);
        Assert.Contains(message, ex.Message);

        // A good field before the bad one is not applied either.
        var settings = new GameSettings();
        // Puts a valid appName in front of the row's own content: {"colour": "red"} becomes
        // {"appName": "Changed", "colour": "red"}. The name must keep its initial value, so Apply
        // has to check the whole document before it sets anything.
        Assert.Throws<SettingsException>(() => SettingsLoader.Apply(settings, "{\"appName\": \"Changed\", " + json.TrimStart().TrimStart('{', '['), file, complete: false));
        Assert.Equal("Quorvel", settings.AppName);
    }

    [Theory]
    [InlineData("{\n  \"appName\": \"Fine\",\n  \"webHost\": \"ftp://x\"\n}", 3, "field 'webHost'")]
    [InlineData("{\n\n  \"colour\": \"red\" }", 3, "unknown field 'colour'")]
    public void A_bad_field_is_named_with_its_line(string json, int line, string message)
    {
        var ex = Assert.Throws<SettingsException>(() => SettingsLoader.Apply(new GameSettings(), json, "settings.json", complete: false));
        Assert.StartsWith($"settings.json line {line}: {message}", ex.Message);
    }

    /// <summary>
    /// Unlike an override, the defaults may be neither absent nor partial, since nothing lies
    /// beneath them to supply a value. With only appId listed, the message names hostHei as
    /// missing.
    /// </summary>
    [Fact]
    public void The_defaults_file_must_exist_and_list_every_field()
    {
        using var assets = new TempFolder();
        var file = assets.File(SettingsLoader.FileName);
        var ex = Assert.Throws<SettingsException>(() => SettingsLoader.Load(assets.Path, null));
        Assert.Equal(file + ": the file is missing", ex.Message);

        File.WriteAllText(file, """{"appId": "com.quorvel.maze"}""");
        ex = Assert.Throws<SettingsException>(() => SettingsLoader.Load(assets.Path, null));
        Assert.Equal(file + ": field 'hostHei' is missing", ex.Message);
    }

    /// <summary>
    /// One row has a huge unknown name, the other a huge value with a space in it. A message that
    /// quoted either in full would pass 200,000 characters, so the loader has to cut what it
    /// quotes.
    /// </summary>
    [Fact]
    public void A_huge_field_name_or_value_makes_a_short_message()
    {
        foreach (var json in new[]
        {
            "{\"" + new string('k', 200_000) + "\": 1}",
            "{\"appId\": \"" + new string('x', 200_000) + " y\"}",
        })
        {
            var ex = Assert.Throws<SettingsException>(() => SettingsLoader.Apply(new GameSettings(), json, "settings.json", complete: false));
            // Reports the length on failure, not the message, which could itself be huge.
            Assert.True(ex.Message.Length < 700, ex.Message.Length.ToString());
            Assert.StartsWith("settings.json", ex.Message);
        }
    }
}
