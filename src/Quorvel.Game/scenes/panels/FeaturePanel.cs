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

    /// <summary>The six panels of the level pages, their fields on <paramref name="gui"/> set.</summary>
    public static List<MenuButton> BuildAll(Scene scene, Transform canvas, GUIController gui)
    {
        var texts = Texts.Of(scene.Core);
        var all = new List<MenuButton>();
        string play = texts.Get("menu.feature.play"), store = texts.Get("menu.feature.store"), storeHint = texts.Get("menu.feature.storeHint");

        Action Store(string game, System.Action open) => new(game + "_Store_Btn", store, storeHint, Key.S, open, Theme.Gold);
        FeaturePanel Add(string name, string titleKey, string textKey, Texture art, Action[] actions, System.Action back)
        {
            var p = Build(scene, canvas, name, texts.Get(titleKey), texts.Get(textKey), art, actions, back);
            all.AddRange(p.Buttons);
            return p;
        }
        // A promoted game's store button needs the network: it shows only while the maker's host answers, and a line says why it is missing.
        FeaturePanel Promoted(string name, string titleKey, string textKey, Texture art, Action store, System.Action back)
        {
            var p = Build(scene, canvas, name, texts.Get(titleKey), texts.Get(textKey), art, new[] { store }, back, texts.Get("menu.offline"));
            all.AddRange(p.Buttons);
            var button = p.Buttons[0].Slot;
            scene.CreateEntity(name + " InternetChecker").AddComponent<Services.InternetChecker>(c =>
            {
                c.offline_shop_gold = button;
                c.offline_shop_text = p.OfflineNote;
            });
            return p;
        }

        gui.Panel_Birthday = Add("Panel_Birthday", "menu.card.birthday", "menu.birthday.text", PromoArt.Birthday(),
            new[] { new Action("Play_Birthday_Btn", play, "", Key.Enter, gui.Open_FB_URL, Theme.LevelButton) }, gui.Exit_Birthday).Panel;
        gui.Panel_Mazecraft = Add("Panel_Mazecraft", "menu.card.mazecraft", "menu.mazecraft.text", PromoArt.Mazecraft(),
            new[]
            {
                new Action("Play_Mazecraft_Btn", play, "", Key.Enter, gui.Open_Mazecraft_VideoAd, Theme.LevelButton),
                // The rewarded video: watched to its end, it opens the level for good.
                new Action("Video_Mazecraft_Btn", texts.Get("publisher.rewarded.watch"), texts.Get("publisher.rewarded.hint"), Key.V,
                    () => Host.Publisher.RewardedAds_Start.Instance?.ShowRewardedAd_Mazecraft(), Theme.Reward),
            }, gui.Exit_Mazecraft).Panel;
        gui.Panel_Pellith = Promoted("Panel_Pellith", "menu.card.pellith", "menu.pellith.text", PromoArt.Pellith(), Store("Pellith", gui.Open_Pellith_URL), gui.Exit_Pellith).Panel;
        gui.Panel_Drennic = Promoted("Panel_Drennic", "menu.card.drennic", "menu.drennic.text", PromoArt.Drennic(), Store("Drennic", gui.Open_Drennic_URL), gui.Exit_Drennic).Panel;
        gui.Panel_Sollark = Promoted("Panel_Sollark", "menu.card.sollark", "menu.sollark.text", PromoArt.Sollark(), Store("Sollark", gui.Open_Sollark_URL), gui.Exit_Sollark).Panel;

        // The random maze: a difficulty, then the host's grant starts it.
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
        gui.Panel_Random = Add("Panel_Random", "menu.card.random", "menu.random.text", PromoArt.Random(), new[]
        {
            new Action("Easy_Btn", texts.Get("menu.easy"), string.Format(CultureInfo.InvariantCulture, size, sizes[0]), Key.E, Difficulty(random.SetEasyMaze_Button), Theme.Difficulty[0]),
            new Action("Medium_Btn", texts.Get("menu.medium"), string.Format(CultureInfo.InvariantCulture, size, sizes[1]), Key.M, Difficulty(random.SetMediumMaze_Button), Theme.Difficulty[1]),
            new Action("Hard_Btn", texts.Get("menu.hard"), string.Format(CultureInfo.InvariantCulture, size, sizes[2]), Key.H, Difficulty(random.SetHardMaze_Button), Theme.Difficulty[2]),
            new Action("Today_Btn", texts.Get("menu.today"), daily, Key.T, () =>
            {
                DailyMaze.Choose(scene.Core, today);
                gui.Level_random_button();
            }, Theme.RandomButton),
        }, gui.Exit_Random).Panel;
        return all;
    }
}
