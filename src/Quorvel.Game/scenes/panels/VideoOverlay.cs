using System.Globalization;
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The desktop's stand-in for a video the publisher or the video service shows: a card over the
/// game with a moving picture of our own, a bar that fills over <see cref="Seconds"/> of real time
/// (a paused game does not hold it) and a close button (Escape, the gamepad's East button). It ends
/// once: watched to the end, or closed early; then it goes, and whoever showed it gets the outcome.
/// It lives across scene loads, so a load under it cannot cut it short.
/// </summary>
public sealed class VideoOverlay : Component
{
    public const string EntityName = "VideoOverlay";
    public const string CloseButtonName = "Video_Close_Btn";
    /// <summary>How long a stand-in video runs, in seconds of real time.</summary>
    public const float Seconds = 5f;
    /// <summary>Over the game's panels and dialogs, under the notices.</summary>
    public const int SortOrder = 900;

    private const float CardW = 760f, CardH = 500f, PicW = 720f, PicH = 360f, Pad = 20f;

    public UiElement? fill;
    public UiText? remaining;
    public UiElement? runner;
    public UiText? title;

    private Action<bool>? _ended;
    private float _elapsed;
    private bool _done;
    private int _shownSecond = -1;
    private string _remainingFormat = "{0}";

    /// <summary>Seconds shown so far.</summary>
    public float Elapsed => _elapsed;
    public bool IsOver => _done;

    /// <summary>Shows a video in the current scene; <paramref name="ended"/> hears true when it was watched to the end, false when it was closed.</summary>
    /// <param name="rewarded">A rewarded video says that the reward needs the whole of it.</param>
    public static VideoOverlay Show(EngineCore core, bool rewarded, Action<bool> ended)
    {
        var scene = core.Scene;
        var texts = Texts.Of(core);
        var root = scene.CreateEntity(EntityName);
        core.KeepAcrossLoads(root);
        root.AddComponent<UiCanvas>(c => c.SortOrder = SortOrder);
        var veil = Widgets.Panel(scene, root.Transform, "Video_Veil", Theme.VideoVeil, 0f);
        veil.Modal = true;
        veil.Stretch();
        var card = Widgets.Panel(scene, veil.Entity.Transform, "Video_Card", Theme.VideoCard, Theme.PanelRadius);
        card.Center(new Vector2(CardW, CardH));
        var c = card.Entity.Transform;

        var picture = Widgets.Image(scene, c, "Video_Picture", Color.White, 16f, Artwork());
        picture.Place(Vector2.Zero, new Vector2(Pad, Pad), new Vector2(PicW, PicH));
        var p = picture.Entity.Transform;
        var runner = Widgets.Image(scene, p, "Video_Runner", Theme.Gold, 11f);
        runner.Place(Vector2.Zero, new Vector2(0f, PicH - 92f), new Vector2(22f, 22f));
        var badge = Widgets.Panel(scene, p, "Video_Badge", Theme.VideoBadge, 10f, blocksClicks: false);
        badge.Place(Vector2.Zero, new Vector2(16f, 16f), new Vector2(72f, 34f));
        Widgets.Label(scene, badge.Entity.Transform, "Video_BadgeText", texts.Get("video.badge"), 18f, Theme.Cream, wrap: false, shadow: false).Stretch();
        var title = Widgets.Label(scene, p, "Video_Title", texts.Get("video.title"), 46f, Theme.Cream, TextAlign.MiddleCenter, wrap: false);
        title.Place(new Vector2(0.5f, 0f), new Vector2(-340f, 70f), new Vector2(680f, 70f));
        Widgets.Label(scene, p, "Video_Line", texts.Get("video.line"), 24f, Theme.Gold, TextAlign.MiddleCenter, wrap: false)
            .Place(new Vector2(0.5f, 0f), new Vector2(-340f, 140f), new Vector2(680f, 40f));

        var track = Widgets.Image(scene, c, "Video_Track", Theme.Track, 5f);
        track.Place(Vector2.Zero, new Vector2(Pad, Pad + PicH + 16f), new Vector2(PicW, 10f));
        var fill = Widgets.Image(scene, track.Entity.Transform, "Video_Fill", Theme.Gold, 5f);
        fill.Span(Vector2.Zero, new Vector2(0f, 1f));
        var remaining = Widgets.Label(scene, c, "Video_Remaining", "", 22f, Theme.SubText, TextAlign.MiddleLeft, wrap: false, shadow: false);
        remaining.Place(Vector2.Zero, new Vector2(Pad, Pad + PicH + 40f), new Vector2(200f, 52f));
        if (rewarded)
            Widgets.Label(scene, c, "Video_RewardNote", texts.Get("video.rewardNote"), 18f, Theme.Heading, TextAlign.MiddleLeft, wrap: false, shadow: false)
                .Place(Vector2.Zero, new Vector2(Pad + 190f, Pad + PicH + 40f), new Vector2(330f, 52f));

        VideoOverlay? overlay = null;
        var close = Widgets.Button(scene, c, CloseButtonName, texts.Get("video.close"), Theme.VideoClose, () => overlay?.Close(),
            fontSize: 22f, shortcut: Key.Escape, pad: GamepadButton.East);
        close.Place(Vector2.Zero, new Vector2(CardW - Pad - 170f, Pad + PicH + 36f), new Vector2(170f, 56f));

        overlay = root.AddComponent<VideoOverlay>(v =>
        {
            v.fill = fill;
            v.remaining = remaining;
            v.runner = runner;
            v.title = title;
            v._ended = ended;
            v._remainingFormat = texts.Get("video.remaining");
        });
        overlay.Show(0f);
        return overlay;
    }

    protected override void OnFrame()
    {
        if (_done) return;
        _elapsed += Clock.RealDeltaTime;
        if (_elapsed >= Seconds) End(watched: true);
        else Show(_elapsed);
    }

    /// <summary>The player closed it before its end.</summary>
    public void Close() => End(watched: false);

    private void End(bool watched)
    {
        if (_done) return;
        _done = true;
        Scene.Destroy(Entity);
        _ended?.Invoke(watched);
    }

    // Gone without an end of its own (the game closing): it counts as closed.
    protected override void OnDestroy()
    {
        if (_done) return;
        _done = true;
        _ended?.Invoke(false);
    }

    private void Show(float t)
    {
        float f = Math.Clamp(t / Seconds, 0f, 1f);
        if (fill != null) fill.AnchorMax = new Vector2(f, 1f);
        int left = (int)MathF.Ceiling(Seconds - t);
        if (left != _shownSecond && remaining != null)
        {
            _shownSecond = left;
            remaining.Text = string.Format(CultureInfo.InvariantCulture, _remainingFormat, left);
        }
        // The runner hops along the hedges' tops from left to right; the title drifts in.
        if (runner != null)
        {
            float x = 24f + f * (PicW - 70f);
            float hop = MathF.Abs(MathF.Sin(t * 5.5f)) * 26f;
            runner.Place(Vector2.Zero, new Vector2(x, PicH - 92f - hop), new Vector2(22f, 22f));
        }
        if (title != null) title.Color = Theme.Cream.WithAlpha(Math.Clamp(t * 1.6f, 0f, 1f));
    }

    /// <summary>The picture: a sunset over a garden maze, its hedges in dark rows, a sun low on the left.</summary>
    private static Texture Artwork()
    {
        const int w = 240, h = 120;
        var px = new byte[w * h * 4];
        var sky = Theme.VideoSky;
        var deep = Theme.VideoDeep;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float t = y / (float)(h - 1);
                var col = Color.Lerp(deep, sky, MathF.Pow(t, 0.8f));
                // The sun.
                float dx = x - 62f, dy = y - 74f;
                float sun = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy) / 22f, 0f, 1f);
                col = Color.Lerp(col, new Color(1f, 0.93f, 0.7f), MathF.Min(1f, sun * 3f));
                // Rows of hedges with gaps: the maze seen from its side.
                int row = y >= 84 ? (y >= 100 ? 2 : 1) : 0;
                if (row > 0)
                {
                    int cell = (x + row * 17) / (row == 1 ? 22 : 30);
                    bool gap = (cell * 7 + row * 3) % 5 == 0;
                    float shade = row == 1 ? 0.2f : 0.1f;
                    // Leaves: a little grain, and the sunset's light on the hedges' tops.
                    float grain = 0.035f * MathF.Sin(x * 1.7f + y * 2.3f) * MathF.Sin(x * 0.61f - y * 1.3f);
                    float lit = row == 1 && y < 87 ? 0.12f : 0f;
                    if (!gap || row == 2) col = new Color(0.04f + shade * 0.2f + grain + lit * 1.4f, 0.1f + shade + grain + lit, 0.07f + shade * 0.3f + grain);
                }
                int i = (y * w + x) * 4;
                px[i] = (byte)(255 * Math.Clamp(col.R, 0f, 1f));
                px[i + 1] = (byte)(255 * Math.Clamp(col.G, 0f, 1f));
                px[i + 2] = (byte)(255 * Math.Clamp(col.B, 0f, 1f));
                px[i + 3] = 255;
            }
        return new Texture("video_artwork", w, h, px) { Repeat = false };
    }
}
