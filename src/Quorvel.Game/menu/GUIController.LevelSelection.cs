using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.UI;
using Quorvel.Game.Host;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Progress;

namespace Quorvel.Game.Menu;

/// <summary>
/// The interface controller's level selection: the level pages, the greying of locked levels,
/// the level buttons with their pending-level flags, the unlock requests of the special levels
/// and the host's answers, and the start of the pending level. Every level it knows comes from
/// the run's catalogue (<see cref="LevelTable"/>); the design's fixed names of the buttons, the
/// flags, the greyable pictures and the callbacks are thin forwards to the catalogue's rows.
/// </summary>
public sealed partial class GUIController
{
    /// <summary>Tint of a locked level's button.</summary>
    public static readonly Color LockedTint = new(0.44f, 0.44f, 0.44f, 1f);

    // The design's names of the first two level pages; every page is a row of the panel table.
    public Entity? Panel_ChooseLevel1 { get => PanelObject(nameof(Panel_ChooseLevel1)); set => SetPanelObject(nameof(Panel_ChooseLevel1), value); }
    public Entity? Panel_ChooseLevel2 { get => PanelObject(nameof(Panel_ChooseLevel2)); set => SetPanelObject(nameof(Panel_ChooseLevel2), value); }

    /// <summary>The tiles' greyable pictures, by level id.</summary>
    public readonly Dictionary<int, UiImage> LevelFaces = new();

    // The pending-level flags, by level id: set by the level buttons and the unlock answers, never cleared while the scene lives.
    private readonly HashSet<int> _pending = new();

    private LevelTable Levels => LevelTable.Of(Core);

    public UiImage? button_level_2s01 { get => Face(nameof(button_level_2s01)); set => SetFace(nameof(button_level_2s01), value); }
    public UiImage? button_level_3s01 { get => Face(nameof(button_level_3s01)); set => SetFace(nameof(button_level_3s01), value); }
    public UiImage? button_level_4s01 { get => Face(nameof(button_level_4s01)); set => SetFace(nameof(button_level_4s01), value); }
    public UiImage? button_level_5s01 { get => Face(nameof(button_level_5s01)); set => SetFace(nameof(button_level_5s01), value); }
    public UiImage? button_level_2s02 { get => Face(nameof(button_level_2s02)); set => SetFace(nameof(button_level_2s02), value); }
    public UiImage? button_level_3s02 { get => Face(nameof(button_level_3s02)); set => SetFace(nameof(button_level_3s02), value); }
    public UiImage? button_level_4s02 { get => Face(nameof(button_level_4s02)); set => SetFace(nameof(button_level_4s02), value); }
    public UiImage? button_level_5s02 { get => Face(nameof(button_level_5s02)); set => SetFace(nameof(button_level_5s02), value); }

    public bool level1 { get => Pending(nameof(level1)); set => SetPending(nameof(level1), value); }
    public bool level2 { get => Pending(nameof(level2)); set => SetPending(nameof(level2), value); }
    public bool level3 { get => Pending(nameof(level3)); set => SetPending(nameof(level3), value); }
    public bool level4 { get => Pending(nameof(level4)); set => SetPending(nameof(level4), value); }
    public bool level5 { get => Pending(nameof(level5)); set => SetPending(nameof(level5), value); }
    public bool levelmazecraft { get => Pending(nameof(levelmazecraft)); set => SetPending(nameof(levelmazecraft), value); }
    public bool levelbirthday { get => Pending(nameof(levelbirthday)); set => SetPending(nameof(levelbirthday), value); }
    public bool levelrandom { get => Pending(nameof(levelrandom)); set => SetPending(nameof(levelrandom), value); }
    public bool level1_2 { get => Pending(nameof(level1_2)); set => SetPending(nameof(level1_2), value); }
    public bool level2_2 { get => Pending(nameof(level2_2)); set => SetPending(nameof(level2_2), value); }
    public bool level3_2 { get => Pending(nameof(level3_2)); set => SetPending(nameof(level3_2), value); }
    public bool level4_2 { get => Pending(nameof(level4_2)); set => SetPending(nameof(level4_2), value); }
    public bool level5_2 { get => Pending(nameof(level5_2)); set => SetPending(nameof(level5_2), value); }

    /// <summary>Whether level <paramref name="levelId"/> waits to start (its pending flag).</summary>
    public bool IsPending(int levelId) => _pending.Contains(levelId);

    private UiImage? Face(string field) => Levels.All.FirstOrDefault(l => l.GreyField == field) is { } l && LevelFaces.TryGetValue(l.Id, out var f) ? f : null;

    private void SetFace(string field, UiImage? face)
    {
        if (Levels.All.FirstOrDefault(l => l.GreyField == field) is not { } l) return;
        if (face == null) LevelFaces.Remove(l.Id);
        else LevelFaces[l.Id] = face;
    }

    private bool Pending(string flag) => Levels.ByPending(flag) is { } l && _pending.Contains(l.Id);

    private void SetPending(string flag, bool on)
    {
        if (Levels.ByPending(flag) is not { } l) return;
        if (on) _pending.Add(l.Id);
        else _pending.Remove(l.Id);
    }

    /// <summary>The first level page, from the start panel: the locked levels are greyed, and it stands in front.</summary>
    public void Open_ChooseLevel1()
    {
        LevelUnlockLogic();
        ShowPage(1);
        if (PageRow(1) is { } page) ReportPanel(page);
        Arm(LevelPopup);
    }

    /// <summary>To the second level page.</summary>
    public void Arrow_Right() => PageRight(2);

    /// <summary>Back to the first level page; it is not greyed again.</summary>
    public void Arrow_Left() => PageLeft(1);

    /// <summary>A page's arrow to the next page, <paramref name="page"/> (counted from 1): the locked levels are greyed again.</summary>
    public void PageRight(int page)
    {
        LevelUnlockLogic();
        ShowPage(page);
        Arm(RightArrowPopup);
    }

    /// <summary>A page's arrow to the page before, <paramref name="page"/> (counted from 1); it is not greyed again.</summary>
    public void PageLeft(int page)
    {
        ShowPage(page);
        Arm(LeftArrowPopup);
    }

    /// <summary>From any level page back to the start panel.</summary>
    public void Exit_ChooseLevels()
    {
        Panel_Start?.SetActive(true);
        var pages = Panels.Pages;
        for (int i = 0; i < pages.Count; i++) PanelObject(pages[i].Name)?.SetActive(false);
        if (Panels.At(MenuLocation.MainMenu) is { } start) ReportPanel(start);
        Arm(LeavePopup);
    }

    /// <summary>The level page <paramref name="number"/> (counted from 1) of the panel table; null when there are fewer.</summary>
    private MenuPanel? PageRow(int number) => number >= 1 && number <= Panels.Pages.Count ? Panels.Pages[number - 1] : null;

    /// <summary>
    /// Hides the start panel and shows page <paramref name="number"/> alone of the level pages. The
    /// pages all count as level selection for the back key; a page turned while one is in front
    /// takes its place there.
    /// </summary>
    private void ShowPage(int number)
    {
        Panel_Start?.SetActive(false);
        var pages = Panels.Pages;
        for (int i = 0; i < pages.Count; i++) PanelObject(pages[i].Name)?.SetActive(i + 1 == number);
        if (PageRow(number) is { } page) returnButton.Instance?.Turn(page);
    }

    /// <summary>Greys, in catalogue order, the pictures of levels whose unlock key is missing; a colour is never restored.</summary>
    public void LevelUnlockLogic()
    {
        var prefs = Prefs;
        foreach (var level in Levels.All)
            if (level.UnlockKey != null && LevelFaces.TryGetValue(level.Id, out var face) && !level.IsUnlocked(prefs)) face.Tint = LockedTint;
    }

    public void Level1_button() => PressButton(nameof(Level1_button));
    public void Level2_button() => PressButton(nameof(Level2_button));
    public void Level3_button() => PressButton(nameof(Level3_button));
    public void Level4_button() => PressButton(nameof(Level4_button));
    public void Level5_button() => PressButton(nameof(Level5_button));
    public void Level6_button() => PressButton(nameof(Level6_button));
    public void Level7_button() => PressButton(nameof(Level7_button));
    public void Level1_2_button() => PressButton(nameof(Level1_2_button));
    public void Level2_2_button() => PressButton(nameof(Level2_2_button));
    public void Level3_2_button() => PressButton(nameof(Level3_2_button));
    public void Level4_2_button() => PressButton(nameof(Level4_2_button));
    public void Level5_2_button() => PressButton(nameof(Level5_2_button));

    private void PressButton(string operation)
    {
        if (Levels.ByButton(operation) is { } level) PressLevel(level);
    }

    /// <summary>
    /// A level tile's press. The first level is always played with the joystick (the choice stays
    /// for later levels). A locked level does nothing; otherwise its flag is set, and under the
    /// direct-start condition it starts at once, else it waits for the host's video answer.
    /// A level under the unlock markers (Mazecraft) starts at once when neither marker is stored.
    /// </summary>
    public void PressLevel(LevelInfo level)
    {
        if (level.Has(LevelTrait.FirstLevel)) Controls_Joystick();
        if (level.Access == LevelAccess.Markers && !PrefKeys.AdFinished.IsSet(Prefs) && !PrefKeys.AdmobCraft.IsSet(Prefs))
        {
            Load_ID_Level(level.Id);
            return;
        }
        if (!level.IsUnlocked(Prefs)) return;
        _pending.Add(level.Id);
        if (DirectStart) Load_ID_Level(level.Id);
    }

    /// <summary>The random maze is the host's to grant.</summary>
    public void Level_random_button() => Host.Call(HostMethods.GiftRandom_JieSuo_OnClick);

    /// <summary>The birthday panel's unlock request.</summary>
    public void Open_FB_URL() => Host.Call(HostMethods.GiftBirth_JieSuo_OnClick);

    /// <summary>The Mazecraft panel's unlock request.</summary>
    public void Open_Mazecraft_VideoAd() => Host.Call(HostMethods.GiftMazecraft_JieSuo_OnClick);

    [HostCallback]
    public void JieSuo_Birth_CallBack(string name) => Granted(nameof(JieSuo_Birth_CallBack), name);

    [HostCallback]
    public void JieSuo_Mazecraft_CallBack(string name) => Granted(nameof(JieSuo_Mazecraft_CallBack), name);

    /// <summary>The random maze is requested whatever the answer; only "0" leaves it pending.</summary>
    [HostCallback]
    public void JieSuo_Random_CallBack(string name)
    {
        if (Levels.ByGrant(nameof(JieSuo_Random_CallBack)) is not { } level) return;
        Load_ID_Level(level.Id);
        if (name == HostAnswers.Plain) _pending.Add(level.Id);
    }

    /// <summary>The host's answer "0" grants the level its callback names: it waits and starts.</summary>
    private void Granted(string callback, string answer)
    {
        if (answer != HostAnswers.Plain || Levels.ByGrant(callback) is not { } level) return;
        _pending.Add(level.Id);
        Load_ID_Level(level.Id);
    }

    /// <summary>
    /// Starts the first pending level in the catalogue's start order (Mazecraft before the birthday
    /// level); a level under the unlock markers starts through the video-ad loader.
    /// </summary>
    public void Choose_Level()
    {
        foreach (var level in Levels.StartOrder)
        {
            if (!_pending.Contains(level.Id)) continue;
            if (level.Access == LevelAccess.Markers) Load_Level_After_VideoAd(level.Id);
            else Load_ID_Level(level.Id);
            return;
        }
    }
}
