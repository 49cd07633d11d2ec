using System.Globalization;
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Menu;
using Quorvel.Game.Run;

namespace Quorvel.Game.Host.Publisher;

/// <summary>
/// The main screen's gift pop-up, and the receiver of the host's answers to a level video: the
/// level to load once the video was watched, or the menu when it was closed.
/// </summary>
public sealed class zhujianMain_Gift : PublisherGift
{
    public const string LogLine = "11111111";

    public Entity? giftZhu_Obj;
    public UiButton? Gift_btn;
    public UiButton? Gift_Close;

    // The gift button's one listener and the pop-up whose scene it calls the host from live in the run.
    private GiftShare Share => RunState.Of(Core).Part<GiftShares>().Of(typeof(zhujianMain_Gift));

    /// <summary>The kinds of answer this one has refused and said so: each is said once.</summary>
    private readonly HashSet<string> _refusalsSaid = new();

    protected override Entity? Popup => giftZhu_Obj;
    protected override UiButton? GiftButton => Gift_btn;
    protected override UiButton? CloseButton => Gift_Close;

    protected override void OnCreate() => Share.Current = this;

    protected override Action SharedGiftListener()
    {
        var share = Share;
        return share.Listener ??= () => PressGift(share.Current?.Core, LogLine, HostMethods.Gift_Zhu_OnClick);
    }

    [HostCallback]
    public void GiftZhu_CallBack(string s) => HideOnAnswer();

    /// <summary>
    /// The host's answer after a level video: load the scene with that id. A text that is no decimal
    /// integer, an id outside the game's scene list, or a level still locked loads nothing; nor does
    /// an answer that comes while a load is already on its way (the level button started it itself)
    /// or while the controls choice is open (it starts the level once a mode is chosen).
    /// </summary>
    [HostCallback]
    public void ShowVideoAD2_CallBack(string s)
    {
        if (!TryLevelId(s, LevelTable.Of(Core), out int id))
        {
            Refuse("names no level", $"level video answer '{Shown(s)}' names no level: nothing loads");
            return;
        }
        var level = LevelTable.Of(Core).ById(id)!;
        if (!level.IsUnlocked(Core.Services.Require<PrefStore>()))
        {
            Refuse("locked", $"level video answer '{s}': level {id} is still locked, nothing loads");
            return;
        }
        Load(id);
    }

    /// <summary>The video was closed before its end: back to the menu.</summary>
    [HostCallback]
    public void ShowVideoClose() => Load(LevelTable.Of(Core).Menu.Id);

    private void Load(int id)
    {
        var gui = GUIController.Instance;
        if (gui != null && gui.Scene != Scene) gui = null;
        if (Core.LoadingInBackground || gui?.LoadUnderWay == true)
        {
            Refuse("loading", $"level video answer for scene {id}: a load is on its way already", warn: false);
            return;
        }
        // The level button found no control mode and asked for one: the choice starts the level.
        if (gui?.Panel_Controls?.ActiveInHierarchy == true)
        {
            Refuse("choosing", $"level video answer for scene {id}: the controls choice is open and starts the level", warn: false);
            return;
        }
        Core.LoadSceneAsync(id);
        gui?.LoadingScreen?.SetActive(true);
    }

    /// <summary>Says why an answer loads nothing, the first time for each kind of reason (a host that repeats itself fills no log).</summary>
    private void Refuse(string kind, string line, bool warn = true)
    {
        if (!_refusalsSaid.Add(kind)) return;
        if (warn) Core.Log.Warning(line + " (said once)");
        else Core.Log.Info(line + " (said once)");
    }

    /// <summary>A decimal integer ("7", "-1", "007"; no spaces, no "+") that is an id of the game's scene list.</summary>
    public static bool TryLevelId(string s, LevelTable levels, out int id)
    {
        id = -1;
        if (s.Length == 0 || s.Length > 10) return false;
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) || s[0] == '+') return false;
        if (levels.ById(value) == null) return false;
        id = value;
        return true;
    }

    private static string Shown(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
