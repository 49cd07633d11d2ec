/*
 * Tests the screenshot feature from key press or call to file, share request and toast, with
 * doubles for the screen, platform folder, share sheet and toaster. A capture takes three stages:
 * a frame reads the screen after drawing, a worker writes the PNG, and a later frame shares the
 * file or reports the failure. The tests therefore step the core, wait for the writes and step
 * again. FrameScreen ties the picture's colour to the number of draws, which is how a decoded file
 * reveals the frame it came from.
 */
using System.Buffers.Binary;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Platform;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Storage;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Services;
using Quorvel.Tests.Host;
using Quorvel.Tests.Storage;

namespace Quorvel.Tests.Games;

/// <summary>
/// The capture without a window: a stand-in screen paints each frame in one colour that changes
/// with every draw, so a picture tells which frame it was read from.
/// </summary>
public sealed class ScreenshotTests : IDisposable
{
    /// <summary>
    /// The file name has only whole seconds: this time gives 2026-12-24-031015, and the 250
    /// milliseconds do not appear in it.
    /// </summary>
    private static readonly DateTime At = new(2026, 12, 24, 3, 10, 15, 250);

    private readonly TempFolder _dir = new();
    private readonly EngineCore _core = new(new SceneCatalog().Add("menu", _ => { }));
    private readonly MemoryLogSink _log = new();
    private readonly ScriptedInput _input = new();
    private readonly FrameScreen _screen = new();
    private readonly Recorder _recorder = new();
    private readonly Folder _platform;

    public ScreenshotTests()
    {
        _platform = new Folder(_dir.Path);
        _core.Log.AddSink(_log);
        _core.Screen.Width = 64;
        _core.Screen.Height = 36;
        // The same object draws and reads back, so what ReadScreen returns depends on the draws
        // the core has made.
        _core.Renderer = _screen;
        _core.Services.Set<IScreenReadback>(_screen);
        _core.Services.Set<IPlatform>(_platform);
        _core.Services.Set<IShareSheet>(_recorder);
        _core.Services.Set<IToaster>(_recorder);
        _core.Services.Set(new GameSettings());
        _core.Services.Set<IHostBridge>(new RecordingHost(_core));
        _core.Input.AddSource(_input);
        GameBoot.Install(_core);
        _core.LoadScene(0);
        // The clock can be replaced only once the component exists, so this comes after the
        // install and the scene load. It stands still from here on, so all captures of a test fall
        // into the same second.
        Shots.now = () => At;
        _core.Step(0.02);
    }

    public void Dispose()
    {
        _dir.Dispose();
    }

    private takeScreenshot Shots => takeScreenshot.Of(_core)!;

    private void Frame() => _core.Step(0.02);

    // The frame of the capture, then the worker's PNG and file, then the frame that shares it.
    private void Captured()
    {
        Frame();
        // True here means only that the worker has finished in time, not that a file exists; the
        // failure test goes through this line as well.
        Assert.True(Shots.WaitForWrites(TimeSpan.FromSeconds(20)));
        Frame();
    }

    [Fact]
    public void F12_captures_the_frame_it_was_pressed_in_after_drawing_and_shares_it_with_the_fixed_texts()
    {
        _input.TapKey(Key.F12);
        Frame();
        // Read before the next frame, which draws again and would raise the count past the
        // captured picture.
        int drawn = _screen.Draws;
        Assert.True(Shots.WaitForWrites(TimeSpan.FromSeconds(20)));
        Frame();
        var path = Path.Combine(_dir.Path, "2026-12-24-031015.png");
        Assert.Equal(path, Shots.LastFile);
        var (w, h, rgba) = PngCodec.Decode(File.ReadAllBytes(path));
        Assert.Equal((64, 36), (w, h));
        // The picture is the one drawn in the frame of the key, not the frame before.
        Assert.Equal(FrameScreen.ColourOf(drawn), (rgba[0], rgba[1], rgba[2]));
        // Colour type 2 is RGB without alpha, so the alpha bytes of the readback must not end up
        // in the file.
        Assert.Equal(2, ColourType(path));
        var share = Assert.Single(_recorder.Shares);
        Assert.Equal(new ShareRequest(path, "image/png", "Quorvel", "Check out Quorvel game! " + GameSettings.OwnStorePage, "Share Via"), share);
    }

    [Fact]
    public void Two_captures_in_one_second_write_one_file_the_second_replacing_the_first()
    {
        Shots.ShareScreenshot();
        Frame();
        // Started without waiting for the first write, so two captures can be under way for one
        // file name. The later picture has to win whatever the worker has done by then.
        Shots.ShareScreenshot();
        Frame();
        int second = _screen.Draws;
        Assert.True(Shots.WaitForWrites(TimeSpan.FromSeconds(20)));
        Frame();
        var files = Directory.GetFiles(_dir.Path, "*.png");
        Assert.Equal(new[] { "2026-12-24-031015.png" }, files.Select(Path.GetFileName));
        var (_, _, rgba) = PngCodec.Decode(File.ReadAllBytes(files[0]));
        Assert.Equal(FrameScreen.ColourOf(second), (rgba[0], rgba[1], rgba[2]));
        // Both captures are shared although they end in one file, and no temporary file may stay
        // behind.
        Assert.Equal(2, _recorder.Shares.Count);
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));
    }

    [Theory]
    [InlineData("folder is a file")]
    [InlineData("no window")]
    public void A_failed_capture_is_logged_and_shown_and_the_game_goes_on(string failure)
    {
        // Without the readback service there is nothing to read the picture from. The other case
        // puts the data folder below a regular file, so the folder cannot be created and the write
        // fails.
        if (failure == "no window") _core.Services.Remove<IScreenReadback>();
        else
        {
            var blocked = Path.Combine(_dir.Path, "blocked");
            File.WriteAllText(blocked, "");
            _platform.DataFolder = Path.Combine(blocked, "shots");
        }
        Shots.ShareScreenshot();
        Captured();
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Line.StartsWith("screenshot: "));
        var toast = Assert.Single(_recorder.Toasts);
        Assert.Equal(Texts.Default.Get("share.failed"), toast);
        Assert.Empty(_recorder.Shares);
        // The next capture works again once the cause is gone.
        _platform.DataFolder = _dir.Path;
        // Both causes are undone whichever one was set up; setting the service or folder again
        // does no harm in the other case.
        _core.Services.Set<IScreenReadback>(_screen);
        _input.TapKey(Key.F12);
        Captured();
        Assert.Single(_recorder.Shares);
    }

    private static int ColourType(string png)
    {
        var bytes = File.ReadAllBytes(png);
        // A PNG starts with an 8-byte signature, followed by the header chunk: 4 bytes of length,
        // always 13, and 4 bytes of type.
        Assert.Equal(13u, BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(8)));
        // Skips the signature, then the chunk's length and type, then width (4), height (4) and
        // bit depth (1), which makes byte 25 the colour type.
        return bytes[8 + 8 + 9];
    }

    private sealed class FrameScreen : IRenderer, IScreenReadback
    {
        public int Draws { get; private set; }

        /// <summary>
        /// Draw 2 gives (14, 253, 40). The first value wraps at 256, so draw 37 gives 3, but
        /// together with the second one the colours stay distinct for 256 draws in a row.
        /// </summary>
        public static (byte, byte, byte) ColourOf(int draw) => ((byte)(draw * 7), (byte)(255 - draw), 40);

        public void Draw(EngineCore core) => Draws++;

        public bool ReadScreen(int width, int height, Span<byte> rgba)
        {
            // One colour fills the whole picture, so these tests say nothing about the order of
            // rows; that needs a real window.
            var (r, g, b) = ColourOf(Draws);
            for (int i = 0; i < width * height * 4; i += 4)
            {
                rgba[i] = r;
                rgba[i + 1] = g;
                rgba[i + 2] = b;
                rgba[i + 3] = 255;
            }
            return true;
        }
    }

    private sealed class Recorder : IShareSheet, IToaster
    {
        public List<ShareRequest> Shares { get; } = new();
        public List<string> Toasts { get; } = new();
        public void Share(ShareRequest request) => Shares.Add(request);
        public void Show(string title, string? detail, (string Label, Action Press)? button = null) => Toasts.Add(title);
    }

    private sealed class Folder(string path) : IPlatform
    {
        /// <summary>
        /// Can be set, so a test can move the target folder between captures.
        /// </summary>
        public string DataFolder { get; set; } = path;
        public void OpenUrl(string address) { }
        public void Quit() { }
        public void SetActivityIndicator(bool visible) { }
        public bool ActivityIndicatorVisible => false;
        public void CaptureScreen(string pngPath) { }
    }
}
