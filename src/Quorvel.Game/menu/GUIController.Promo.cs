using System.Globalization;
using Quorvel.Engine.Core;
using Quorvel.Engine.Sequences;
using Quorvel.Engine.UI;
using Quorvel.Engine.Web;
using Quorvel.Game.Host;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Run;

namespace Quorvel.Game.Menu;

/// <summary>
/// The interface controller's promotion picture: the host sends a list of picture addresses,
/// and each delivery shows the next one. The index is advanced before the download ends and
/// tested after it, so the list's last piece is never shown: a list ending in "|" cycles
/// through the addresses before it.
/// </summary>
public sealed partial class GUIController
{
    /// <summary>Index of the next promotion picture; kept across scene loads.</summary>
    public static int i { get => RunState.Current.PromoIndex; set => RunState.Current.PromoIndex = value; }

    /// <summary>Shows the promotion picture.</summary>
    public UiPicture? a;
    /// <summary>The addresses of the host's last delivery.</summary>
    public List<string> aa = new();
    /// <summary>The container of the picture; it shows once a picture has arrived (never in the menu).</summary>
    public Entity? Neitui_obj;

    [HostCallback]

    public void NeiTui_CallBack(string str)
    {
        QieGe(str);
        StartSequence(TuPian());
        i++;
    }

    /// <summary>Splits the delivery at every "|", empty pieces included.</summary>
    public void QieGe(string str) => aa = new List<string>((str ?? "").Split('|'));

    public IEnumerator<Wait?> TuPian()
    {
        Host.Call(HostMethods.NeiTexture_OnClick, i.ToString(CultureInfo.InvariantCulture));
        if (i >= aa.Count) yield break;
        var web = Core.Services.Get<WebAccess>();
        if (web == null) yield break;
        var download = web.DownloadPicture(aa[i]);
        yield return Wait.For(download);
        // A failed download is not told apart: whatever it gave becomes the picture.
        if (a != null)
        {
            a.Texture = download.Texture;
            if (Neitui_obj != null && !LevelCatalog.Has(Scene, LevelTrait.Menu))
                Neitui_obj.SetActive(download.Texture != null);
        }
        if (i == aa.Count - 1) i = 0;
    }

    /// <summary>The player touched the promotion picture.</summary>
    public void RawImage_OnClick()
    {
        Core.Log.Info("1111");
        Host.Call(HostMethods.NeiDian_OnClick);
    }
}
