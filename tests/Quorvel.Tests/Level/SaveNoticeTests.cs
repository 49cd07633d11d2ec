/*
 * Runs game scenes on a preference store whose disk can be made to fail, and checks the on-screen
 * notice about unsaved progress. The store is handed to GameCore.Start, so the SaveNotice found in
 * the scene follows the outcome of Flush. The tests run a frame after a flush before they look,
 * since the notice is updated by the running scene.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Scenes;
using Quorvel.Tests.Host;
using Quorvel.Tests.RandomMaze;
using Quorvel.Tests.Storage;

namespace Quorvel.Tests.Level;

public class SaveNoticeTests
{
    private static SaveNotice NoticeOf(EngineCore core) =>
        core.Scene.Find(SaveNoticeStrip.Name)!.GetComponent<SaveNotice>()!;

    [Theory]
    [InlineData("menu")]
    [InlineData("level0")]
    [InlineData("level_random")]
    public void A_save_that_fails_on_a_full_disk_is_said_on_screen_until_a_save_succeeds(string scene)
    {
        using var dir = new TempFolder();
        bool full = true;
        // The write callback plays the disk: while full is true it throws, and afterwards it
        // writes through AtomicFile, so one open store goes from failure to success.
        using var prefs = PrefStore.Open(dir.Path, null, null, (path, bytes) =>
        {
            if (full) throw new IOException("No space left on device");
            AtomicFile.Write(path, bytes);
        });
        var core = GameCore.Start(GameScenes.CreateCatalog(), prefs);
        core.LoadScene(scene);
        core.RunFrames(2);
        var notice = NoticeOf(core);
        prefs.SetFloat("0HScoreHedge", 12.5f);
        Assert.False(prefs.Flush());
        core.RunFrames(1);
        Assert.True(notice.Shown);
        Assert.True(notice.notice!.ActiveInHierarchy);
        Assert.Contains("进度暂未保存", notice.notice.Transform.Children.Select(c => c.Entity.GetComponent<UiText>()?.Text).Single());

        full = false;
        Assert.True(prefs.Flush());
        core.RunFrames(1);
        Assert.False(notice.Shown);
        Assert.False(notice.notice.ActiveInHierarchy);
        // A second store opened on the folder has to take the value from disk, which proves that
        // the later flush wrote what the failed one could not.
        Assert.Equal(12.5f, PrefStore.Open(dir.Path).GetFloat("0HScoreHedge"));
    }

    [Fact]
    public void A_copy_that_saves_shows_no_notice()
    {
        using var dir = new TempFolder();
        using var prefs = PrefStore.Open(dir.Path);
        var core = GameCore.Start(GameScenes.CreateCatalog(), prefs);
        core.LoadScene("level0");
        core.RunFrames(2);
        Assert.False(NoticeOf(core).notice!.ActiveInHierarchy);
    }
}
