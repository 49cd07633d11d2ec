/*
 * Tests the panel that lists a player's own levels, first on its own in the sandbox scene and then
 * through the menu tile that opens it. The panel reads the folder under TrialSession's DataFolder,
 * so tests save levels there with UserLevels before calling Open. Results are checked both on the
 * panel or its tiles and on the files on disk.
 */
using Quorvel.Engine.Input;
using Quorvel.Engine.Replay;
using Quorvel.Engine.UI;
using Quorvel.Game.Editor;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Scenes;
using Quorvel.Tests.Player;

namespace Quorvel.Tests.Editor;

/// <summary>The "My levels" panel: a tile per file of the levels folder, locked while unproven, with the best time kept by content; delete asks twice.</summary>
public sealed class MyLevelsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-mylevels-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    private (TestGame Game, MyLevelsPanel Panel) Open()
    {
        var game = new TestGame();
        // Has to be set before the panel is built and opened, as it decides which folder the tiles
        // come from.
        TrialSession.Of(game.Core).DataFolder = _dir;
        game.Load("sandbox");
        var canvas = game.Scene.CreateEntity("TestCanvas").AddComponent<UiCanvas>();
        var panel = MyLevelsPanel.Build(game.Scene, canvas.Entity.Transform);
        panel.Open();
        game.Step();
        return (game, panel);
    }

    [Fact]
    public void Tiles_show_each_level_locked_until_proven_with_its_best_time_and_medal_and_a_broken_file_says_why()
    {
        var levels = new UserLevels(_dir);
        var proven = LevelDraft.New(9, 7, "Proven");
        proven.SetMedals(ProvenMedals.From(20_000));
        // The run's 20,000 ms agree with the medals set above and its stamp with the draft's text,
        // which makes level "a" a proven one.
        var run = UserLevels.Stamp(new ReplayRun(new ReplayHeader { SceneName = UserLevelStage.SceneName }, Array.Empty<byte>(), 0, 0, 20_000), proven.Text(), "a.level");
        var a = levels.Save("a", proven.Text(), run);
        // Saved without a run, so this level stays locked.
        levels.Save("b", LevelDraft.New(9, 7, "Open").Text(), null);
        // Written straight to disk, past Save, as a grid without spawn, start or finish. The
        // folder exists by now because of the two saves.
        File.WriteAllText(Path.Combine(levels.Folder, "c.level"), "[grid]\n###\n");
        var (game, panel) = Open();
        // The record is stored under the content hash after the panel has drawn its tiles, so
        // Refresh is needed to show it. With medals 33, 27, 23, 20 a time of 22.5 s is within
        // gold's 23 but misses the author's 20.
        UserLevelRecords.Record(game.Prefs, a.Hash, 22_500);
        panel.Refresh();

        Assert.Equal(new[] { "a.level", "b.level", "c.level" }, panel.Levels.Select(l => l.FileName));
        // Hidden tiles are included because the fourth one is checked too: three files leave it
        // inactive. Sorting by name puts tiles in the same order as the levels.
        var tiles = game.Scene.FindAllComponents<UiButton>(includeInactive: true).Where(b => b.Entity.Name.StartsWith("MyLevels_Tile")).OrderBy(b => b.Entity.Name).ToList();
        var lines = tiles.Select(t => t.Entity.GetComponentInChildren<UiText>(includeInactive: true)!.Text).ToList();
        Assert.Equal("Proven", tiles[0].Label);
        Assert.Contains(ClockText.Hundredths(22_500), lines[0]);
        var texts = Quorvel.Game.Platform.Language.Texts.Of(game.Core);
        Assert.Contains(texts.Get("trial.name.gold"), lines[0]);
        Assert.Equal(texts.Get("mine.locked"), lines[1]);
        Assert.Contains("c.level", lines[2]);
        Assert.False(tiles[3].Entity.ActiveSelf);
    }

    [Fact]
    public void Delete_asks_twice_duplicate_makes_a_copy_and_only_a_proven_level_plays()
    {
        var levels = new UserLevels(_dir);
        levels.Save("b", LevelDraft.New(9, 7, "Open").Text(), null);
        var (game, panel) = Open();
        // Acts on the selected level, here the only one. The copy is unproven like its source, so
        // whichever is selected, Play must not leave the sandbox.
        panel.Duplicate();
        Assert.Equal(2, panel.Levels.Count);
        panel.Play();
        // Gives a wrongly requested scene change a frame to happen before the scene name is
        // checked.
        game.Step();
        Assert.Equal("sandbox", game.Scene.Name);
        // The first call only asks: both files must still be there. The second one deletes a
        // single level.
        panel.Delete();
        Assert.Equal(2, Directory.GetFiles(levels.Folder, "*.level").Length);
        panel.Delete();
        Assert.Single(Directory.GetFiles(levels.Folder, "*.level"));
        Assert.Single(panel.Levels);
    }
}

/// <summary>The way into "My levels" from the menu: a tile after the second page's levels.</summary>
public sealed class MyLevelsMenuTests
{
    [Fact]
    public void The_second_page_s_tile_opens_the_panel_and_the_back_key_closes_it_to_the_page()
    {
        var menu = new Quorvel.Tests.Menu.MenuWorld(joystick: true);
        // The tile is on the second page, so the menu has to turn to it before the click.
        menu.Gui.Arrow_Right();
        menu.Step();
        menu.Click("MyLevels_Btn");
        var panel = menu.Scene.FindComponent<MyLevelsPanel>(includeInactive: true)!;
        Assert.True(panel.IsOpen);
        Assert.True(menu.Core.Ui.ModalOpen);
        menu.Key(Key.Escape);
        Assert.False(panel.IsOpen);
        // Escape must close the panel alone; the page it was opened from stays active.
        Assert.True(menu.Scene.Find("Panel_ChooseLevel2", includeInactive: true)!.ActiveSelf);
    }
}
