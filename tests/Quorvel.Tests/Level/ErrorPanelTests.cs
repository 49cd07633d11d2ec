/*
 * Breaks scenes in different ways and checks that the player gets a readable reason and a way out.
 * A level can fail through its file, its preparation or its builder, and each path must end in the
 * same error panel inside the scene that was asked for. Start sets up a catalogue with the real
 * menu and one level, and ReasonOf reads the panel's text. Two tests check instead which levels
 * the menu may offer.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Game.Scenes;
using Quorvel.Tests.Host;
using Quorvel.Tests.RandomMaze;

namespace Quorvel.Tests.Level;

/// <summary>Scenes that cannot be built: the error panel, never a black screen or an endless loading screen.</summary>
public sealed class ErrorPanelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder, and Dispose
    /// removes it with the files Broken wrote.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("quorvel-broken-");

    public void Dispose() => _dir.Delete(recursive: true);

    private string Broken(string name, string text)
    {
        var path = Path.Combine(_dir.FullName, name);
        File.WriteAllText(path, text);
        return path;
    }

    // The menu, then a level built from the given entry; the real menu to go back to.
    private (EngineCore Core, MemoryLogSink Log) Start(SceneEntry level)
    {
        // The order gives the indexes used below: the menu is scene 0 and the level is scene 1.
        var catalog = new SceneCatalog().Add(MenuScene.Entry("menu")).Add(level);
        var core = GameCore.Start(catalog, new PrefStore());
        var log = new MemoryLogSink();
        core.Log.AddSink(log);
        core.LoadScene(0);
        core.RunFrames(2);
        return (core, log);
    }

    /// <summary>
    /// A missing panel gives a text of its own, so a failed assertion says so instead of ending in
    /// a null reference.
    /// </summary>
    private static string ReasonOf(EngineCore core) => core.Scene.Find(ErrorPanel.ReasonName)?.GetComponent<UiText>()?.Text ?? "(no error panel)";

    /// <summary>
    /// Lines and columns count from 1: in the first row "#S=?#" is the fifth line of the file and
    /// '?' its fourth character.
    /// </summary>
    public static TheoryData<string, string, string> BrokenLevels => new()
    {
        { "a symbol not in the legend", "[level]\ncell = 3\n[grid]\n#####\n#S=?#\n#####\n", "line 5: column 4: '?' is not in the legend" },
        { "a cell size that is not a number", "[level]\ncell = NaN\n[grid]\n#####\n#S=F#\n#####\n", "line 2: cell: 'NaN' is not a number" },
        { "an empty file", "", "there is no [grid] section" },
        { "a bad value of hundreds of characters", "[level]\ncell = " + new string((char)0x77, 901) + "\n[grid]\n#####\n#S=F#\n#####\n", "line 2: cell: 'wwww" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void A_level_that_cannot_be_built_shows_why_and_leads_back_to_the_menu(string what, string text, string reason)
    {
        _ = what;
        var (core, _) = Start(LevelScene.Entry("level0", Broken("level0.level", text)));
        var load = core.LoadSceneAsync(1);
        // The limit turns a load that never ends into a failed test instead of a hang.
        Assert.True(core.RunUntil(() => load.IsDone, 3000), "the load never finished");
        core.RunFrames(2);

        Assert.Equal("level0", core.ActiveSceneName);
        Assert.Contains(reason, ReasonOf(core));
        // The reason opens with the bare file name, although the entry was given a full path in
        // the temporary folder.
        Assert.StartsWith("level0.level", ReasonOf(core));
        // Matters for the row with a value of 901 characters, which must be cut short in the
        // message.
        Assert.True(ReasonOf(core).Length < 200, "the reason should fit the panel: " + ReasonOf(core).Length);
        Assert.NotNull(core.Scene.Find(ErrorPanel.QuitButtonName));

        // Escape is the way back.
        var keys = new ScriptedInput();
        core.Input.AddSource(keys);
        keys.TapKey(Key.Escape);
        // A few frames let the key press be read and the change to the menu take place.
        core.RunFrames(3);
        Assert.Equal("menu", core.ActiveSceneName);
    }

    [Fact]
    public void A_missing_level_file_gives_the_panel()
    {
        // The file is never written, so reading it fails before there is any content to parse.
        var (core, _) = Start(LevelScene.Entry("level3", Path.Combine(_dir.FullName, "level3.level")));
        core.LoadScene(1);
        core.RunFrames(1);
        Assert.StartsWith("level3.level", ReasonOf(core));
        Assert.Contains("cannot be read", ReasonOf(core));
    }

    [Fact]
    public void The_volcano_is_offered_as_soon_as_its_file_exists()
    {
        Assert.True(LevelScene.CanBuild("level3"));
        Assert.Contains(MenuInterface.OfferedLevels(), l => l.SceneName == "level3");
    }

    [Fact]
    public void A_level_file_that_does_not_read_is_not_offered()
    {
        Assert.True(LevelScene.CanBuild("level0"));
        // These two are scenes of the game as well, so false speaks only of building them from a
        // level file.
        Assert.False(LevelScene.CanBuild("level_random"));
        Assert.False(LevelScene.CanBuild("menu"));
    }

    [Fact]
    public void A_preparation_that_throws_still_loads_the_scene_with_the_panel()
    {
        // The builder does nothing, so the panel can only come from the preparation that throws.
        var entry = SceneSetup.Entry("level0", static (_, _) => { }, static () => throw new InvalidDataException("level_random.json line 2: maze must not be null"));
        var (core, log) = Start(entry);
        var load = core.LoadSceneAsync(1);
        Assert.True(core.RunUntil(() => load.IsDone, 3000), "the loading screen would stay up for good");
        Assert.Contains("level_random.json line 2: maze must not be null", ReasonOf(core));
        // The failure goes to the log too, under the scene's name.
        Assert.True(log.Contains("loading scene 'level0'"));
    }

    [Fact]
    public void A_builder_that_throws_gives_the_panel_instead_of_a_half_scene()
    {
        var entry = SceneSetup.Entry("level0", static (kit, _) => throw new NullReferenceException("a section was missing"));
        var (core, _) = Start(entry);
        core.LoadScene(1);
        core.RunFrames(1);
        // An unexpected exception has no file or line to point at, so the reason gives its type
        // before the message.
        Assert.Contains("NullReferenceException: a section was missing", ReasonOf(core));
    }

    [Fact]
    public void When_the_menu_itself_cannot_be_built_the_only_way_out_is_to_quit()
    {
        var catalog = new SceneCatalog().Add(SceneSetup.Entry("menu", static (kit, _) => kit.Fail("menu.json line 3: garden must not be null")));
        var core = GameCore.Start(catalog, new PrefStore());
        core.LoadScene(0);
        core.RunFrames(1);
        Assert.Contains("menu.json line 3", ReasonOf(core));
        // A button to the menu would lead straight back into the scene that failed.
        Assert.Null(core.Scene.Find(ErrorPanel.MenuButtonName));
        Assert.NotNull(core.Scene.Find(ErrorPanel.QuitButtonName));

        var keys = new ScriptedInput();
        core.Input.AddSource(keys);
        // With no menu to return to, Enter has to request quitting.
        keys.TapKey(Key.Enter);
        core.RunFrames(3);
        Assert.True(core.QuitRequested);
    }
}
