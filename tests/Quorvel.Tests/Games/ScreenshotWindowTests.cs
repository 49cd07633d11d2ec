/*
 * Checks screenshots end to end: a real window draws a plain background and a share button, a
 * scripted pointer taps the button, and the written PNG is decoded and sampled. WindowRun builds
 * the core, scene and window and is ready once its constructor returns; Press then performs a
 * whole capture, from tap to shared file. The tests compare pixels with wide limits instead of
 * exact colours. The clock is fixed, so file names are known and two captures share one name.
 */
using System.Numerics;
using Quorvel.Desktop;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Platform;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Services;
using Quorvel.Tests.Host;
using Quorvel.Tests.Storage;

namespace Quorvel.Tests.Games;

/// <summary>
/// Screenshots read back from a real window under the current display (CI gives it Xvfb): a green
/// screen with a magenta share button at the bottom right, pressed with the pointer as a player would.
/// </summary>
[Collection(Quorvel.Tests.Desktop.RealWindow.Name)]
public sealed class ScreenshotWindowTests : IDisposable
{
    private static readonly DateTime At = new(2026, 12, 24, 4, 0, 7);
    /// <summary>
    /// About (26, 153, 51) in bytes, while Blue is about (26, 51, 179). The limits in the tests lie
    /// between these values, so neither colour can pass for the other.
    /// </summary>
    private static readonly Color Green = new(0.1f, 0.6f, 0.2f);
    private static readonly Color Blue = new(0.1f, 0.2f, 0.7f);

    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1080, 1920)]
    public void The_share_button_captures_the_whole_window_with_the_button_in_the_picture(int width, int height)
    {
        using var run = Open(width, height);
        run.Press();
        var file = Assert.Single(Directory.GetFiles(_dir.Path, "*.png"));
        Assert.Equal("2026-12-24-040007.png", Path.GetFileName(file));
        var (w, h, rgba) = PngCodec.Decode(File.ReadAllBytes(file));
        Assert.Equal((width, height), (w, h));
        // Used directly as picture coordinates, so the window, the layout and the PNG must agree
        // in size and all count rows from the top.
        var button = run.Button.ScreenRect;
        // The share button itself, away from its label, and the screen around it.
        var inButton = Pixel(rgba, w, (int)(button.X + 6), (int)(button.Y + button.Height / 2));
        // The tint is full magenta; the limits leave room for a button that is shaded when pressed
        // or pointed at.
        Assert.True(inButton.R > 180 && inButton.G < 90 && inButton.B > 180, $"the button's pixel is {inButton}");
        // A quarter in from the top left lies on bare background, far from the button in the
        // opposite corner.
        var beside = Pixel(rgba, w, w / 4, h / 4);
        Assert.True(beside.G > 120 && beside.R < 60 && beside.B < 90, $"the screen's pixel is {beside}");
        // The desktop's share: the texts beside the picture.
        Assert.Contains("Check out Quorvel game! ", File.ReadAllText(Path.ChangeExtension(file, ".txt")));
    }

    [Fact]
    public void A_second_capture_in_the_same_second_replaces_the_first()
    {
        using var run = Open(640, 360);
        run.Press();
        // Changed between the captures, so the single file shows by its colour which of the two it
        // holds.
        run.Background.Color = Blue;
        run.Core.Step(1.0 / 60.0);
        run.Press();
        var file = Assert.Single(Directory.GetFiles(_dir.Path, "*.png"));
        var (w, h, rgba) = PngCodec.Decode(File.ReadAllBytes(file));
        var p = Pixel(rgba, w, w / 4, h / 4);
        Assert.True(p.B > 120 && p.G < 90, $"the picture is not the second one: {p}");
    }

    private static (byte R, byte G, byte B) Pixel(byte[] rgba, int width, int x, int y)
    {
        // Four bytes per pixel, rows one after the other from the top: in a picture 640 wide,
        // pixel (160, 90) starts at byte 231040.
        int i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    private WindowRun Open(int width, int height)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        // Fails instead of skipping, so a run without a display cannot look like a pass. Only
        // Linux is checked, because other systems do not use this variable.
        Assert.False(string.IsNullOrEmpty(display) && OperatingSystem.IsLinux(),
            "the screenshot window tests need a display: run the tests under xvfb-run as .ci/run does");
        return new WindowRun(_dir.Path, width, height);
    }

    private sealed class WindowRun : IDisposable
    {
        private readonly GameWindow _window;
        private readonly ScriptedInput _input = new();

        public WindowRun(string folder, int width, int height)
        {
            UiPanel? background = null;
            UiButton? button = null;
            // The builder runs only when the scene is loaded, so background and button stay null
            // until then.
            var catalog = new SceneCatalog().Add("shots", scene =>
            {
                var canvas = scene.CreateEntity("Canvas");
                canvas.AddComponent<UiCanvas>();
                background = scene.CreateEntity("Background", canvas.Transform).AddComponent<UiPanel>(p =>
                {
                    p.Color = Green;
                    p.CornerRadius = 0;
                    p.Stretch();
                });
                button = scene.CreateEntity("Share_Btn", canvas.Transform).AddComponent<UiButton>(b =>
                {
                    b.Tint = new Color(1f, 0f, 1f);
                    b.Label = "Share";
                    b.Place(new Vector2(1f, 1f), new Vector2(-220, -110), new Vector2(180, 70));
                });
                // Looked up at the time of the click, because neither the core nor the component
                // exists yet when the catalog is built.
                button.OnClick.Add(() => takeScreenshot.Of(scene.Core)!.ShareScreenshot());
            });
            Core = new EngineCore(catalog);
            var platform = new DesktopPlatform(Core, folder, _ => { });
            // The services are registered before GameBoot.Install, and the window is opened before
            // the scene loads.
            Core.Services.Set<IPlatform>(platform);
            Core.Services.Set(new GameSettings());
            Core.Services.Set<IHostBridge>(new RecordingHost(Core));
            Core.Services.Set<IShareSheet>(new Quorvel.Desktop.Standins.DesktopShareSheet(Core, platform));
            Core.Input.AddSource(_input);
            GameBoot.Install(Core);
            _window = Quorvel.Tests.Desktop.RealWindow.Open(Core, width, height, platform) ?? throw new InvalidOperationException("the window did not open");
            Core.LoadScene(0);
            // Only possible now that the game is installed; it has to precede the first capture,
            // or the file would carry the real time.
            takeScreenshot.Of(Core)!.now = () => At;
            Background = background!;
            Button = button!;
            // A few frames pass before the window size is checked and a test reads the button's
            // ScreenRect.
            for (int i = 0; i < 3; i++) Frame();
            Assert.Equal((width, height), (Core.Screen.Width, Core.Screen.Height));
        }

        public EngineCore Core { get; }
        public UiPanel Background { get; }
        public UiButton Button { get; }

        /// <summary>
        /// Goes through the window and not Core.Step, so that the frame is really drawn and can be
        /// read back.
        /// </summary>
        public void Frame() => _window.Frame(1.0 / 60.0);

        /// <summary>A tap on the share button, then a frame for the capture at its end.</summary>
        public void Press()
        {
            var c = Button.ScreenRect.Center;
            // ScreenRect counts from the top and the pointer from the bottom, so y is flipped: in
            // a window 720 high, a centre at 645 is sent as 75.
            var at = new Vector2(c.X, Core.Screen.Height - c.Y);
            _input.PointerDown(0, at);
            Frame();
            // Released one frame after the press, so the game sees both halves of the tap, and the
            // click comes with the release.
            _input.PointerUp(0);
            Frame();
            Assert.True(takeScreenshot.Of(Core)!.WaitForWrites(TimeSpan.FromSeconds(30)), "the screenshot was not written in time");
            // The share happens in the frame after the write; without this one the text file
            // beside the picture would not be there yet.
            Frame();
        }

        public void Dispose() => _window.Dispose();
    }
}
