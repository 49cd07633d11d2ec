using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Platform;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Services.Analytics;

#pragma warning disable CS8981 // the game's own lower-case name
namespace Quorvel.Game.Services;

/// <summary>
/// Makes the promotion billboard of a level tappable: a touch (or a click) that ends on the object
/// named "KorrabAd" logs the screen "Korrab AD Maze" and opens the promoted maze game's store page.
/// Where the touch began does not matter; two touches ending on it in one frame open it twice. A
/// touch that ends on the interface (a panel or button over the billboard) is the interface's.
/// </summary>
public sealed class korrabAdTouch : Component
{
    public const string BillboardName = "KorrabAd";

    /// <summary>"market://details?id=" and the promoted game's application id.</summary>
    public string storeAddress = "";

    protected override void OnFrame()
    {
        var input = Core.Input;
        for (int t = 0; t < input.TouchCount; t++)
        {
            var touch = input.GetTouch(t);
            // Only a touch that ends can open anything: the ray is cast for those alone.
            if (touch.Phase != TouchPhase.Ended) continue;
            // A button or panel drawn over the billboard takes the touch: pressing "next level" there opens no store.
            if (Core.Ui.IsOverInterface(touch.Position)) continue;
            var camera = ViewCamera.Main(Scene);
            if (camera == null) return;
            var ray = camera.ScreenPointToRay(touch.Position);
            if (!Core.Physics.CastRay(ray.Origin, ray.Direction, float.PositiveInfinity, out var hit)) continue;
            if (hit.Entity.Name != BillboardName) continue;
            GoogleAnalytics.LogIfLive(Core, "Korrab AD Maze");
            Core.Services.Get<IPlatform>()?.OpenUrl(storeAddress);
        }
    }
}
