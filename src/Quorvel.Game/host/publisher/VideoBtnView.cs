using Quorvel.Engine.Core;
using Quorvel.Game.Menu;

namespace Quorvel.Game.Host.Publisher;

/// <summary>
/// A level's video button: unless the publisher switch YunYingShang is "1" it asks the host for a
/// video, whose answer "0" (to the interface controller's ShowVideoAD_CallBack) starts the next level.
/// </summary>
public sealed class VideoBtnView : Component
{
    public void VideoBtnClick()
    {
        if (GUIController.YunYingShang == "1") return;
        HostLink.Of(Core).Call(HostMethods.Show_VideoAD_OnClink);
    }
}
