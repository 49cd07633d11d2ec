using Quorvel.Engine;
using Quorvel.Game.Host;
using Quorvel.Game.Level;

namespace Quorvel.Game.Menu;

/// <summary>
/// The interface controller's level selection: the two pages of level buttons, the greying of
/// locked levels, the level buttons with their pending-level flags, the unlock requests of the
/// three special levels and the host's answers, and the start of the pending level.
/// </summary>
public sealed partial class GUIController
{
    /// <summary>Tint of a locked level's button.</summary>
    public static readonly Color LockedTint = new(0.44f, 0.44f, 0.44f, 1f);

    public Entity? Panel_ChooseLevel1;
    public Entity? Panel_ChooseLevel2;
    public UiImage? button_level_2s01, button_level_3s01, button_level_4s01, button_level_5s01;
    public UiImage? button_level_2s02, button_level_3s02, button_level_4s02, button_level_5s02;

    // The pending-level flags: set by the level buttons and the unlock answers, never cleared while the scene lives.
    public bool level1, level2, level3, level4, level5, levelmazecraft, levelbirthday, levelrandom;
    public bool level1_2, level2_2, level3_2, level4_2, level5_2;

    public void Open_ChooseLevel1()
    {
        LevelUnlockLogic();
        Panel_Start?.SetActive(false);
        Panel_ChooseLevel1?.SetActive(true);
        Panel_ChooseLevel2?.SetActive(false);
        ReportLocation(MenuLocation.ChooseLevel);
        Arm(LevelPopup);
    }

    public void Arrow_Right()
    {
        LevelUnlockLogic();
        Panel_Start?.SetActive(false);
        Panel_ChooseLevel1?.SetActive(false);
        Panel_ChooseLevel2?.SetActive(true);
        Arm(RightArrowPopup);
    }

    /// <summary>Back to the first page; it is not greyed again.</summary>
    public void Arrow_Left()
    {
        Panel_Start?.SetActive(false);
        Panel_ChooseLevel1?.SetActive(true);
        Panel_ChooseLevel2?.SetActive(false);
        Arm(LeftArrowPopup);
    }

    public void Exit_ChooseLevels()
    {
        Panel_Start?.SetActive(true);
        Panel_ChooseLevel1?.SetActive(false);
        Panel_ChooseLevel2?.SetActive(false);
        ReportLocation(MenuLocation.MainMenu);
        Arm(LeavePopup);
    }

    /// <summary>Greys the buttons of levels whose unlock key is missing; a colour is never restored.</summary>
    public void LevelUnlockLogic()
    {
        var prefs = Prefs;
        GreyIfLocked(button_level_2s01, 2, prefs);
        GreyIfLocked(button_level_3s01, 3, prefs);
        GreyIfLocked(button_level_4s01, 4, prefs);
        GreyIfLocked(button_level_5s01, 5, prefs);
        GreyIfLocked(button_level_2s02, 9, prefs);
        GreyIfLocked(button_level_3s02, 10, prefs);
        GreyIfLocked(button_level_4s02, 11, prefs);
        GreyIfLocked(button_level_5s02, 12, prefs);
    }

    private static void GreyIfLocked(UiImage? image, int levelId, PrefStore prefs)
    {
        if (image != null && !LevelCatalog.ById(levelId)!.IsUnlocked(prefs)) image.Tint = LockedTint;
    }

    public void Level1_button()
    {
        // The first level is always played with the joystick, and the choice stays for later levels.
        Controls_Joystick();
        PressLevel(LevelCatalog.FirstLevelId, ref level1);
    }

    public void Level2_button() => PressLevel(2, ref level2);
    public void Level3_button() => PressLevel(3, ref level3);
    public void Level4_button() => PressLevel(4, ref level4);
    public void Level5_button() => PressLevel(5, ref level5);
    public void Level6_button() => PressLevel(LevelCatalog.BirthdayId, ref levelbirthday);
    public void Level1_2_button() => PressLevel(8, ref level1_2);
    public void Level2_2_button() => PressLevel(9, ref level2_2);
    public void Level3_2_button() => PressLevel(10, ref level3_2);
    public void Level4_2_button() => PressLevel(11, ref level4_2);
    public void Level5_2_button() => PressLevel(12, ref level5_2);

    /// <summary>
    /// A locked level does nothing; otherwise its flag is set, and under the direct-start condition
    /// it starts at once. Else it waits for the host's video answer.
    /// </summary>
    private void PressLevel(int id, ref bool flag)
    {
        if (!LevelCatalog.ById(id)!.IsUnlocked(Prefs)) return;
        flag = true;
        if (DirectStart) Load_ID_Level(id);
    }

    /// <summary>Mazecraft: without either marker it starts at once; with one it goes the publisher's way.</summary>
    public void Level7_button()
    {
        if (!PrefKeys.AdFinished.IsSet(Prefs) && !PrefKeys.AdmobCraft.IsSet(Prefs))
        {
            Load_ID_Level(LevelCatalog.MazecraftId);
            return;
        }
        levelmazecraft = true;
        if (DirectStart) Load_ID_Level(LevelCatalog.MazecraftId);
    }

    /// <summary>The random maze is the host's to grant.</summary>
    public void Level_random_button() => Host.Call(HostMethods.GiftRandom_JieSuo_OnClick);

    /// <summary>The birthday panel's unlock request.</summary>
    public void Open_FB_URL() => Host.Call(HostMethods.GiftBirth_JieSuo_OnClick);

    /// <summary>The Mazecraft panel's unlock request.</summary>
    public void Open_Mazecraft_VideoAd() => Host.Call(HostMethods.GiftMazecraft_JieSuo_OnClick);

    [HostCallback]

    public void JieSuo_Birth_CallBack(string name)
    {
        if (name != HostAnswers.Plain) return;
        levelbirthday = true;
        Load_ID_Level(LevelCatalog.BirthdayId);
    }

    [HostCallback]

    public void JieSuo_Mazecraft_CallBack(string name)
    {
        if (name != HostAnswers.Plain) return;
        levelmazecraft = true;
        Load_ID_Level(LevelCatalog.MazecraftId);
    }

    /// <summary>The random maze is requested whatever the answer; only "0" leaves it pending.</summary>
    [HostCallback]
    public void JieSuo_Random_CallBack(string name)
    {
        Load_ID_Level(LevelCatalog.RandomId);
        if (name == HostAnswers.Plain) levelrandom = true;
    }

    /// <summary>Starts the first pending level in a fixed order: Mazecraft before the birthday level, through the video-ad loader.</summary>
    public void Choose_Level()
    {
        if (level1) Load_ID_Level(1);
        else if (level2) Load_ID_Level(2);
        else if (level3) Load_ID_Level(3);
        else if (level4) Load_ID_Level(4);
        else if (level5) Load_ID_Level(5);
        else if (levelmazecraft) Load_Level_After_VideoAd(LevelCatalog.MazecraftId);
        else if (levelbirthday) Load_ID_Level(LevelCatalog.BirthdayId);
        else if (level1_2) Load_ID_Level(8);
        else if (level2_2) Load_ID_Level(9);
        else if (level3_2) Load_ID_Level(10);
        else if (level4_2) Load_ID_Level(11);
        else if (level5_2) Load_ID_Level(12);
        else if (levelrandom) Load_ID_Level(LevelCatalog.RandomId);
    }
}
