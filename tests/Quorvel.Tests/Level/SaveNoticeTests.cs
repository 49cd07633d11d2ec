using Quorvel.Engine;
using Quorvel.Game.Level;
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
    public void A_second_copy_says_on_screen_that_progress_is_not_saved_until_it_can_save_again(string scene)
    {
        using var dir = new TempFolder();
        var first = PrefStore.Open(dir.Path);
        using var prefs = PrefStore.Open(dir.Path);
        var core = GameCore.Start(GameScenes.CreateCatalog(), prefs);
        core.LoadScene(scene);
        core.RunFrames(2);
        var notice = NoticeOf(core);
        Assert.True(notice.Shown);
        Assert.True(notice.notice!.ActiveInHierarchy);
        Assert.Contains("进度暂未保存", notice.notice.Transform.Children.Select(c => c.Entity.GetComponent<UiText>()?.Text).Single());

        first.Dispose();
        prefs.SetString("Controls_Joystick", "cojo");
        Assert.True(prefs.Flush());
        core.RunFrames(1);
        Assert.False(notice.Shown);
        Assert.False(notice.notice.ActiveInHierarchy);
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
