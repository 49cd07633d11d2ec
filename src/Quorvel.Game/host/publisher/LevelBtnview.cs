using System.Globalization;
using Quorvel.Engine.Core;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Menu;

namespace Quorvel.Game.Host.Publisher;

/// <summary>
/// The level videos: bound to the level buttons beside the interface controller's own handlers.
/// Unless the publisher switch YunYingShang is "1", a press asks the host to show a video for
/// that level; the host's answer (to zhujianMain_Gift) loads it.
/// </summary>
public sealed class LevelBtnview : Component
{
    public void OnLevelClick1()
    {
        Core.Log.Info("1111111111111s");
        if (GUIController.YunYingShang == "1") return;
        Core.Log.Info("1111111111111s333");
        HostLink.Of(Core).Call(HostMethods.Show_VideoAD2_OnClink, "1");
    }

    public void OnLevelClick2() => AskForVideo(2);
    public void OnLevelClick3() => AskForVideo(3);
    public void OnLevelClick4() => AskForVideo(4);
    public void OnLevelClick5() => AskForVideo(5);
    public void OnLevelClick6() => AskForVideo(6);
    public void OnLevelClick7() => AskForVideo(7);
    public void OnLevelClick8() => AskForVideo(8);
    public void OnLevelClick9() => AskForVideo(9);
    public void OnLevelClick10() => AskForVideo(10);
    public void OnLevelClick11() => AskForVideo(11);
    public void OnLevelClick12() => AskForVideo(12);
    public void OnLevelClick13() => AskForVideo(13);

    /// <summary>The handler of the catalogue's level <paramref name="id"/>, for binding by id.</summary>
    public Action HandlerOf(int id) => HandlerOf(LevelTable.Of(Core).ById(id)
        ?? throw new ArgumentOutOfRangeException(nameof(id), id, "no level of the catalogue has this id"));

    /// <summary>The video request of <paramref name="level"/>'s tile: the first level's leaves its two log lines, every other asks by the level's id.</summary>
    public Action HandlerOf(LevelInfo level)
    {
        if (level.Has(LevelTrait.FirstLevel)) return OnLevelClick1;
        int id = level.Id;
        return () => AskForVideo(id);
    }

    private void AskForVideo(int id)
    {
        if (GUIController.YunYingShang == "1") return;
        HostLink.Of(Core).Call(HostMethods.Show_VideoAD2_OnClink, id.ToString(CultureInfo.InvariantCulture));
    }
}
