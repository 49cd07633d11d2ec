using Quorvel.Engine.Maths;

namespace Quorvel.Game.Platform.UI;

/// <summary>
/// The one look of every interface: colours, corner radii and text sizes. The menu wears deep
/// garden green with warm gold for what matters most; a level's panels the darker green of the
/// hedges, the random maze's the blue of dusk; the on-screen controls are glass-like.
/// </summary>
public static class Theme
{
    // ---- texts ----
    public static readonly Color Text = Color.White;
    public static readonly Color Cream = new(1f, 0.96f, 0.86f);
    public static readonly Color Gold = new(0.98f, 0.76f, 0.3f);
    public static readonly Color Heading = new(0.7f, 0.83f, 0.75f);
    public static readonly Color SubText = new(0.8f, 0.88f, 0.83f);
    public static readonly Color KeyHint = new(1f, 1f, 1f, 0.86f);
    /// <summary>Dark text on a golden button.</summary>
    public static readonly Color OnGold = new(0.22f, 0.13f, 0.03f);
    public static readonly Color OnGoldSub = new(0.36f, 0.24f, 0.08f);
    public static readonly Color OnGoldKeyHint = new(0.36f, 0.24f, 0.08f, 0.8f);
    /// <summary>The glyph on a round light picture.</summary>
    public static readonly Color Glyph = new(0.05f, 0.11f, 0.09f);
    /// <summary>The label of a button whose level is locked.</summary>
    public static readonly Color LockedText = new(0.75f, 0.75f, 0.75f);

    // ---- the menu ----
    public static readonly Color MenuPanel = new(0.05f, 0.11f, 0.09f, 0.82f);
    public static readonly Color MenuCard = new(0.05f, 0.11f, 0.09f, 0.96f);
    public static readonly Color MenuButton = new(0.17f, 0.31f, 0.25f);
    public static readonly Color QuitButton = new(0.34f, 0.16f, 0.15f);
    public static readonly Color BackButton = new(0.22f, 0.27f, 0.25f);
    public static readonly Color Focus = new(1f, 0.88f, 0.45f, 0.95f);
    /// <summary>The focus ring round a panel's button, apart from it by a gap, so that it shows on any button.</summary>
    public static readonly Color FocusRing = new(1f, 0.88f, 0.45f, 1f);
    public const float FocusRingWidth = 4f;
    public const float FocusRingGap = 3f;
    public static readonly Color Icon = new(0.82f, 0.86f, 0.88f);
    public static readonly Color[] Difficulty = { new(0.2f, 0.45f, 0.3f), new(0.55f, 0.42f, 0.14f), new(0.58f, 0.22f, 0.2f) };
    /// <summary>The veil over the menu behind a card that asks something.</summary>
    public static readonly Color Veil = new(0f, 0.02f, 0.01f, 0.6f);
    public static readonly Color MenuLoading = new(0.03f, 0.07f, 0.05f, 1f);
    public static readonly Color Track = new(1f, 1f, 1f, 0.16f);

    // ---- a level ----
    public static readonly Color Clock = new(1f, 0.98f, 0.9f);
    // Nearly opaque: the level behind (the character's hat, a bright sky) does not show through the texts.
    public static readonly Color LevelPanel = new(0.06f, 0.13f, 0.07f, 0.97f);
    public static readonly Color PausePanel = new(0.06f, 0.13f, 0.07f, 0.97f);
    // Deep enough that its white label reads (contrast 4.5 or more), hovered too.
    public static readonly Color LevelButton = new(0.17f, 0.4f, 0.18f);
    public static readonly Color LevelSubText = new(0.82f, 0.9f, 0.8f);
    public static readonly Color Record = new(0.98f, 0.78f, 0.2f);
    public static readonly Color OnRecord = new(0.25f, 0.14f, 0.02f);
    public static readonly Color Resume = new(0.98f, 0.74f, 0.22f);
    public static readonly Color OnResume = new(0.2f, 0.12f, 0.02f);
    /// <summary>The settings panel: a warning line, and the inputs that two actions share.</summary>
    public static readonly Color Warning = new(1f, 0.62f, 0.52f);
    public static readonly Color Clash = new(0.62f, 0.2f, 0.18f);
    /// <summary>The time trial's lines: the medal in warm gold, the ghost's line in its own pale blue.</summary>
    public static readonly Color Medal = new(1f, 0.86f, 0.45f);
    public static readonly Color Ghost = new(0.8f, 0.9f, 1f);
    public static readonly Color LevelLoading = new(0.03f, 0.06f, 0.04f, 0.92f);

    /// <summary>The share button on the end and pause panels.</summary>
    public static readonly Color ShareButton = new(0.2f, 0.36f, 0.5f);

    // ---- the games service's screens and the notices ----
    /// <summary>The card of a dialog over the menu: opaque, so that the menu behind does not show through its texts.</summary>
    public static readonly Color DialogCard = new(0.05f, 0.11f, 0.09f, 1f);
    public static readonly Color Toast = new(0.05f, 0.1f, 0.08f, 0.93f);

    // ---- the random maze ----
    public static readonly Color RandomPanel = new(0.07f, 0.09f, 0.16f, 0.88f);
    public static readonly Color RandomButton = new(0.2f, 0.36f, 0.68f);

    // ---- on-screen controls: glass over the game ----
    public static readonly Color Glass = new(1f, 1f, 1f, 0.35f);
    /// <summary>Behind the clock and the pause button: dark enough that they read on snow, sand or sky.</summary>
    public static readonly Color HudPlate = new(0.02f, 0.05f, 0.04f, 0.62f);

    // ---- the test scene ----
    public static readonly Color SandboxPanel = new(0.08f, 0.10f, 0.16f, 0.55f);
    public static readonly Color SandboxButton = new(0.96f, 0.62f, 0.20f);

    // ---- shapes ----
    public const float PanelRadius = 22f;
    public const float MenuPanelRadius = 26f;
    public const float CardRadius = 30f;
    public const float ButtonRadius = 14f;
    public const float ButtonFont = 26f;

    // ---- notices and errors over any scene ----
    /// <summary>The strip that says progress is not being saved.</summary>
    public static readonly Color Notice = new(0.45f, 0.16f, 0.1f, 0.92f);
    public const float NoticeRadius = 10f;
    /// <summary>The error panel of a scene that could not be built, over whatever it left.</summary>
    public static readonly Color ErrorVeil = new(0.02f, 0.04f, 0.03f, 1f);
    public static readonly Color ErrorCard = new(0.1f, 0.13f, 0.12f, 0.98f);

    // ---- the publisher's splash and the stand-in video ----
    /// <summary>The splash's garden from the top down: evening sky, hedge, lawn.</summary>
    public static readonly Color SplashSky = new(0.36f, 0.55f, 0.5f);
    public static readonly Color SplashHedge = new(0.14f, 0.33f, 0.2f);
    public static readonly Color SplashLawn = new(0.05f, 0.13f, 0.08f);
    /// <summary>The stand-in video: the veil over the game, the card, the picture's two colours, the bar.</summary>
    public static readonly Color VideoVeil = new(0f, 0.01f, 0.01f, 0.78f);
    public static readonly Color VideoCard = new(0.06f, 0.08f, 0.1f, 0.98f);
    public static readonly Color VideoSky = new(0.98f, 0.62f, 0.3f);
    public static readonly Color VideoDeep = new(0.16f, 0.12f, 0.34f);
    public static readonly Color VideoBadge = new(0f, 0f, 0f, 0.55f);
    public static readonly Color VideoClose = new(0.16f, 0.18f, 0.2f, 0.92f);
    public static readonly Color Reward = new(0.45f, 0.3f, 0.75f);
}
