using System.Globalization;
using Quorvel.Engine;
using Quorvel.Game.Menu;

namespace Quorvel.Game.Host;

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

    /// <summary>The handler of level <paramref name="id"/> (1 to 13), for binding by id.</summary>
    public Action HandlerOf(int id) => id switch
    {
        1 => OnLevelClick1, 2 => OnLevelClick2, 3 => OnLevelClick3, 4 => OnLevelClick4, 5 => OnLevelClick5,
        6 => OnLevelClick6, 7 => OnLevelClick7, 8 => OnLevelClick8, 9 => OnLevelClick9, 10 => OnLevelClick10,
        11 => OnLevelClick11, 12 => OnLevelClick12, 13 => OnLevelClick13,
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, "the level handlers are 1 to 13"),
    };

    private void AskForVideo(int id)
    {
        if (GUIController.YunYingShang == "1") return;
        HostLink.Of(Core).Call(HostMethods.Show_VideoAD2_OnClink, id.ToString(CultureInfo.InvariantCulture));
    }
}
