using System.Globalization;
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;
using Quorvel.Game.RandomMaze;
using Quorvel.Game.Services;

namespace Quorvel.Game.Scenes;

/// <summary>
/// A panel reached from a level page's picture cards: the special levels (birthday, Mazecraft,
/// the random maze) and the promoted games (the third maze game, the moto and the car racing
/// game). Its picture large on the left, its name and a few words on the right, its actions
/// under them, and back.
/// </summary>
public sealed class FeaturePanel
{
    private const float Width = MenuLayout.AreaWidth, Height = 400f;

    /// <summary>An action of the panel: its label and small line, its key and what it does.</summary>
    public readonly record struct Action(string Name, string Label, string Hint, Key Key, System.Action Run, Color Color);

    public Entity Panel { get; private init; } = null!;
    public IReadOnlyList<MenuButton> Buttons { get; private init; } = null!;
    /// <summary>The line that stands in the actions' place while there is no network; null when the panel has none.</summary>
    public Entity? OfflineNote { get; private init; }

    public static FeaturePanel Build(Scene scene, Transform canvas, string name, string title, string text, Texture picture,
        IReadOnlyList<Action> actions, System.Action back, string? offlineText = null)
    {
        var texts = Texts.Of(scene.Core);
        const float pad = MenuLayout.Pad;
        var card = MenuLayout.Card(scene, canvas, name, Width, Height);
        var c = card.Entity.Transform;
        const float artWidth = 336f, artHeight = 210f;
        Widgets.Image(scene, c, "Picture", Color.White, 16f, picture).Place(Vector2.Zero, new Vector2(pad, pad), new Vector2(artWidth, artHeight));
        float x = pad + artWidth + 22f, w = Width - x - pad;
        Widgets.Label(scene, c, "Title", title, 32f, Theme.Cream, TextAlign.MiddleLeft, wrap: false).Place(Vector2.Zero, new Vector2(x, pad), new Vector2(w, 46f));
        Widgets.Label(scene, c, "Text", text, 19f, Theme.SubText, TextAlign.UpperLeft).Place(Vector2.Zero, new Vector2(x, pad + 54f), new Vector2(w, 150f));

        var buttons = new List<MenuButton>();
        float rowY = pad + artHeight + 20f;
        float aw = actions.Count == 0 ? 0f : (Width - 2f * pad - (actions.Count - 1) * MenuLayout.Gap) / actions.Count;
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            var b = Widgets.CardButton(scene, c, a.Name, new Vector2(pad + i * (aw + MenuLayout.Gap), rowY), new Vector2(aw, 64f), a.Color,
                a.Label, a.Hint, a.Key == Key.None ? "" : a.Key.ToString(), a.Key, a.Run, mainSize: 24f);
            buttons.Add(b);
        }
        buttons.Add(MenuLayout.Back(scene, c, name + "_Back_Btn", new Vector2(pad, Height - pad - 48f), back, texts.Get("menu.escKey")));
        Entity? offline = null;
        if (offlineText != null)
        {
            var note = Widgets.Label(scene, c, "Offline_Note", offlineText, 22f, Theme.SubText);
            note.Place(Vector2.Zero, new Vector2(pad, rowY), new Vector2(Width - 2f * pad, 64f));
            offline = note.Entity;
            offline.SetActive(false);
        }
        card.Entity.SetActive(false);
        return new FeaturePanel { Panel = card.Entity, Buttons = buttons, OfflineNote = offline };
    }

    // ---- the panels of the level pages' picture cards, one builder each for its row ----

    /// <summary>The birthday level: play asks the host to unlock it.</summary>
    public static Entity Birthday(PanelBuild b)
    {
        var texts = Texts.Of(b.Scene.Core);
        return Add(b, "menu.card.birthday", "menu.birthday.text", PromoArt.Birthday(),
            new[] { new Action("Play_Birthday_Btn", texts.Get("menu.feature.play"), "", Key.Enter, b.Gui.Open_FB_URL, Theme.LevelButton) });
    }

    /// <summary>Mazecraft: play asks the host to unlock it, or a rewarded video opens it.</summary>
    public static Entity Mazecraft(PanelBuild b)
    {
        var texts = Texts.Of(b.Scene.Core);
        return Add(b, "menu.card.mazecraft", "menu.mazecraft.text", PromoArt.Mazecraft(), new[]
        {
            new Action("Play_Mazecraft_Btn", texts.Get("menu.feature.play"), "", Key.Enter, b.Gui.Open_Mazecraft_VideoAd, Theme.LevelButton),
            // The rewarded video: watched to its end, it opens the level for good.
            new Action("Video_Mazecraft_Btn", texts.Get("publisher.rewarded.watch"), texts.Get("publisher.rewarded.hint"), Key.V,
                () => Host.Publisher.RewardedAds_Start.Instance?.ShowRewardedAd_Mazecraft(), Theme.Reward),
        });
    }

    /// <summary>The maker's third maze game.</summary>
    public static Entity Pellith(PanelBuild b) => Promoted(b, "Pellith", "menu.card.pellith", "menu.pellith.text", PromoArt.Pellith(), b.Gui.Open_Pellith_URL);

    /// <summary>The moto racing game.</summary>
    public static Entity Drennic(PanelBuild b) => Promoted(b, "Drennic", "menu.card.drennic", "menu.drennic.text", PromoArt.Drennic(), b.Gui.Open_Drennic_URL);

    /// <summary>The car racing game.</summary>
    public static Entity Sollark(PanelBuild b) => Promoted(b, "Sollark", "menu.card.sollark", "menu.sollark.text", PromoArt.Sollark(), b.Gui.Open_Sollark_URL);

    /// <summary>The random maze: a difficulty (or today's maze), then the host's grant starts it.</summary>
    public static Entity Random(PanelBuild b)
    {
        var scene = b.Scene;
        var gui = b.Gui;
        var texts = Texts.Of(scene.Core);
        var random = scene.CreateEntity("RandomDifficulty").AddComponent<setRandomMazeButton>();
        System.Action Difficulty(System.Action set) => () =>
        {
            // A difficulty button gives a new maze again, whatever today's maze had set.
            DailyMaze.Leave(scene.Core);
            set();
            gui.Level_random_button();
        };
        // Today's maze: one seed for everybody on this day (UTC), at the medium size; its seed and the day's best shown.
        var today = DailyMaze.Today;
        var daily = TrialTexts.DailyLine(scene.Core, today);
        var sizes = new[] { mazeSpawnerGenMazes.EasySize, mazeSpawnerGenMazes.MediumSize, mazeSpawnerGenMazes.HardSize };
        string size = texts.Get("menu.mazeSize");
        return Add(b, "menu.card.random", "menu.random.text", PromoArt.Random(), new[]
        {
            new Action("Easy_Btn", texts.Get("menu.easy"), string.Format(CultureInfo.InvariantCulture, size, sizes[0]), Key.E, Difficulty(random.SetEasyMaze_Button), Theme.Difficulty[0]),
            new Action("Medium_Btn", texts.Get("menu.medium"), string.Format(CultureInfo.InvariantCulture, size, sizes[1]), Key.M, Difficulty(random.SetMediumMaze_Button), Theme.Difficulty[1]),
            new Action("Hard_Btn", texts.Get("menu.hard"), string.Format(CultureInfo.InvariantCulture, size, sizes[2]), Key.H, Difficulty(random.SetHardMaze_Button), Theme.Difficulty[2]),
            new Action("Today_Btn", texts.Get("menu.today"), daily, Key.T, () =>
            {
                DailyMaze.Choose(scene.Core, today);
                gui.Level_random_button();
            }, Theme.RandomButton),
        });
    }

    /// <summary>The row's panel with these texts, picture and actions; its back button closes it.</summary>
    private static Entity Add(PanelBuild b, string titleKey, string textKey, Texture art, Action[] actions)
    {
        var texts = Texts.Of(b.Scene.Core);
        var p = Build(b.Scene, b.Canvas, b.Row.Name, texts.Get(titleKey), texts.Get(textKey), art, actions, b.Close);
        b.AddButtons(p.Buttons, MenuLayout.PanelLayer);
        return p.Panel;
    }

    /// <summary>A promoted game's panel: its store button needs the network, so it shows only while the maker's host answers, and a line says why it is missing.</summary>
    private static Entity Promoted(PanelBuild b, string game, string titleKey, string textKey, Texture art, System.Action openStore)
    {
        var texts = Texts.Of(b.Scene.Core);
        var store = new Action(game + "_Store_Btn", texts.Get("menu.feature.store"), texts.Get("menu.feature.storeHint"), Key.S, openStore, Theme.Gold);
        string name = b.Row.Name;
        var p = Build(b.Scene, b.Canvas, name, texts.Get(titleKey), texts.Get(textKey), art, new[] { store }, b.Close, texts.Get("menu.offline"));
        b.AddButtons(p.Buttons, MenuLayout.PanelLayer);
        var button = p.Buttons[0].Slot;
        b.Scene.CreateEntity(name + " InternetChecker").AddComponent<Services.InternetChecker>(c =>
        {
            c.offline_shop_gold = button;
            c.offline_shop_text = p.OfflineNote;
        });
        return p.Panel;
    }
}
