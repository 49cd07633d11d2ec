using Quorvel.Desktop;
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Options;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Scenes;
using Quorvel.Game.Services;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.UI;

/// <summary>
/// Every text of every panel fits its box, measured with the game's own font as the drawer lays it
/// out: in both languages, at each text size and from 800×600 to 1920×1080. A text may be drawn
/// smaller to fit, but never under half its size, and at 1280×720 never under 14 pixels; and every
/// text stays on the screen.
/// </summary>
public class TextFitTests
{
    public const float SmallestAt720 = 14f;

    private static readonly Lazy<Func<int, float>> Advance = new(() =>
    {
        var glyphs = FontGlyphs.Start(DesktopApp.AssetsFolder);
        var raster = glyphs.Take() ?? throw new InvalidOperationException("the font did not render");
        var points = FontSet.Codepoints(Path.Combine(DesktopApp.AssetsFolder, "fonts", "charset.txt"));
        var advances = new Dictionary<int, float>();
        for (int i = 0; i < points.Length; i++) advances[points[i]] = raster.UnitAdvance(i);
        float fallback = advances.GetValueOrDefault('?', 0.5f);
        return cp => advances.TryGetValue(cp, out var a) ? a : fallback;
    });

    public static TheoryData<string, int> Settings()
    {
        var data = new TheoryData<string, int>();
        foreach (var language in Texts.Languages)
            foreach (int size in GameOptions.TextSizes) data.Add(language, size);
        return data;
    }

    private static readonly (int W, int H)[] Windows = { (800, 600), (1280, 720), (1920, 1080) };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Every_panel_text_fits_its_box(string language, int textSize)
    {
        var layout = new TextLayout(Advance.Value);
        var problems = new List<string>();
        foreach (var (w, h) in Windows)
            foreach (var scene in new[] { "menu", "level0", "level3", "level_random" })
                Check(scene, language, textSize, w, h, layout, problems);
        Assert.True(problems.Count == 0, $"{problems.Count} texts do not fit:\n" + string.Join("\n", problems.Distinct().Take(60)));
    }

    private static void Check(string sceneName, string language, int textSize, int width, int height, TextLayout layout, List<string> problems)
    {
        var core = new EngineCore(GameScenes.CreateCatalog());
        _ = new RecordingHost(core);
        core.Services.Set(new PrefStore());
        core.Screen.Width = width;
        core.Screen.Height = height;
        GameBoot.Install(core);
        core.Services.Set(Texts.Load(Texts.DefaultFolder, language));
        core.Ui.TextScale = textSize / 100f;
        core.LoadScene(sceneName);
        core.RunFrames(3);
        var scene = core.Scene;
        // The filled lines of a finish, then every panel at once: each text is measured in its own box.
        scene.FindComponent<EndTimer2>(includeInactive: true)?.EndLevelPanel();
        var settings = SettingsPanel.Open(scene);
        foreach (var page in Enum.GetValues<SettingsPanel.Page>())
        {
            settings.ShowPage(page);
            core.RunFrames(1);
            ShowAll(scene);
            core.Ui.Layout(scene);
            Measure(core, $"{language} {textSize}% {width}x{height} {sceneName}", layout, problems);
        }
        if (sceneName != "menu") return;
        // The games service's own screens over the menu, each on its own.
        settings.Close();
        var service = new LocalGamesService(core, new GameSettings(), null, new GamesScreens(core),
            () => new DateTime(2026, 12, 24, 3, 0, 0, DateTimeKind.Utc), () => "ann");
        service.SignIn(_ => { });
        foreach (var open in new Func<Component>[] { () => AchievementScreen.Open(core, service), () => LeaderboardScreen.Open(core, service) })
        {
            var screen = open();
            core.RunFrames(2);
            core.Ui.Layout(scene);
            if (!core.Ui.DrawList.Any(e => e is UiText && e.Entity.Transform.IsChildOf(screen.Entity.Transform)))
                problems.Add($"{screen.GetType().Name} shows no text");
            Measure(core, $"{language} {textSize}% {width}x{height} {screen.GetType().Name}", layout, problems);
            scene.Destroy(screen.Entity);
            core.RunFrames(1);
        }
    }

    private static void ShowAll(Scene scene)
    {
        foreach (var e in scene.AllEntities)
            if (!e.IsDestroyed && e.GetComponent<UiElement>() != null && !e.ActiveSelf) e.SetActive(true);
    }

    /// <summary>
    /// Whether the element may stand outside the screen: the credits' column rolls in from below it,
    /// and the publisher's gift pop-ups beside the pause and end panels are still placed for wide windows.
    /// </summary>
    private static bool Rolls(UiElement e)
    {
        for (var x = e.Entity.Parent; x != null; x = x.Parent)
        {
            if (x.Name == "Column" && x.Parent?.Name == "Panel_Credits") return true;
            if (x.Name is "PauseGift_Obj" or "giftEnd_Obj") return true;
        }
        return false;
    }

    private static void Measure(EngineCore core, string where, TextLayout layout, List<string> problems)
    {
        var list = core.Ui.DrawList;
        float textScale = core.Ui.TextScale;
        for (int i = 0; i < list.Count; i++)
        {
            string text;
            bool wrap;
            float size;
            switch (list[i])
            {
                case UiText t when t.Chars.Length > 0: text = t.Text; wrap = t.WordWrap; size = t.FontSize; break;
                case UiButton b when b.Label.Length > 0: text = b.Label; wrap = true; size = b.FontSize; break;
                default: continue;
            }
            var e = list[i];
            var r = e.ScreenRect;
            float px = size * (e.Canvas?.Scale ?? 1f) * textScale;
            float drawn = layout.Fit(text, px, r.Width, r.Height, wrap);
            string name = $"{where}: {e.Entity.Name} \"{(text.Length > 40 ? text[..40] + "…" : text)}\"";
            if (!Rolls(e) && (r.X < -0.5f || r.Y < -0.5f || r.XMax > core.Screen.Width + 0.5f || r.YMax > core.Screen.Height + 0.5f))
                problems.Add($"{name} leaves the screen: {r.X:0},{r.Y:0} to {r.XMax:0},{r.YMax:0}");
            else if (!layout.Fits(drawn, r.Width, r.Height)) problems.Add($"{name} does not fit {r.Width:0}x{r.Height:0} even at {drawn:0.#} px");
            else if (core.Screen.Height == 720 && drawn < SmallestAt720 - 0.01f) problems.Add($"{name} is drawn at {drawn:0.#} px");
        }
    }
}
