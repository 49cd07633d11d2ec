using Raylib_cs;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.Desktop;

/// <summary>
/// The game's window with everything that lives in it: the renderer and its font, the input
/// source, the sound device and screen read-back. <see cref="Frame"/> runs one frame: window
/// keys, the screen's size, then the core's step between the window's begin and end of drawing.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private readonly EngineCore _core;
    private readonly DesktopPlatform? _platform;
    private readonly FontSet _fonts;
    private RaylibAudioSink? _audio;
    // The sound device opens after the first frame that shows a scene: the player sees the game sooner.
    private bool _soundWanted;
    private readonly string? _raylibShots;
    private readonly WindowOptions _options;
    private readonly FramePacer _pacer = new();
    private readonly MemorySettler _settler = new();
    private readonly Action _pollEvents;
    private bool _closed;
    private bool _sceneShown;

    private GameWindow(EngineCore core, DesktopPlatform? platform, bool sound, FontGlyphs glyphs, StaticBatcher batcher, Task? meanwhile)
    {
        _core = core;
        _platform = platform;
        _options = new WindowOptions(core);
        _pollEvents = () =>
        {
            Raylib.PollInputEvents();
            Input.Sample();
        };
        // The frame rate is held by the pacer, which reads input while it waits; raylib does not wait.
        Raylib.SetTargetFPS(0);
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        _raylibShots = RaylibShotFolder.Redirect(core.Log);
        _fonts = FontSet.Load(glyphs, core.Log);
        Batcher = batcher;
        Renderer = new RaylibRenderer(Batcher, _fonts, platform == null ? static () => false : () => platform.ActivityIndicatorVisible);
        // What went on beside the opening (the game's services, its first scene) is done before the window joins the core.
        meanwhile?.GetAwaiter().GetResult();
        core.Renderer = Renderer;
        if (platform != null) platform.ScreenCapture = ScreenCapture.Save;
        core.Services.Set<IScreenReadback>(ScreenCapture.Window);
        if (core.Services.Get<Game.Platform.Services.IShareSheet>() is Standins.DesktopShareSheet share) share.Clipboard = Raylib.SetClipboardText;
        core.Services.Set(new Game.Editor.SystemClipboard(Raylib.SetClipboardText));
        core.Input.AddSource(Input);
        MouseButtonHook.Install(core.Log);
        _soundWanted = sound;
        UpdateScreen();
    }

    /// <summary>
    /// Called once, right after the first presented frame that drew a scene of the game (the menu,
    /// the splash, a level), not the empty ones while its files are still being read.
    /// </summary>
    public Action<Scene>? FirstSceneShown { get; set; }

    public StaticBatcher Batcher { get; }
    public RaylibRenderer Renderer { get; }
    public RaylibInput Input { get; } = new();
    public bool CloseRequested => Raylib.WindowShouldClose();
    /// <summary>Whether Escape went down since the last frame, whatever the game's input is doing (a replay playing).</summary>
    public bool EscapePressed => Raylib.IsKeyPressed(KeyboardKey.Escape);

    /// <summary>The window's configuration flags; the benchmarks open their bare window with the same.</summary>
    public const ConfigFlags Flags = ConfigFlags.ResizableWindow;

    /// <summary>Opens the window; logs and returns null when there is no display to open it on.</summary>
    /// <param name="fitScreen">Shrinks a window larger than the screen to fit it (a replay's recorded size).</param>
    /// <param name="meanwhile">
    /// Work on the core that needs no window (installing the game's services, building the first
    /// scene), run on a worker thread while the window, its font and its shaders are made; the core
    /// is left to it until it ends, and the window joins the core after it. What it throws comes out
    /// of this call, the window closed; without a display it still runs to its end.
    /// </param>
    public static GameWindow? Open(EngineCore core, int width, int height, DesktopPlatform? platform, bool sound, bool fitScreen = false, Action? meanwhile = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeHeap.Configure();
        // The font's glyphs are rendered while the window opens.
        // Rendered once, they are kept in the data folder for the next start.
        var glyphs = FontGlyphs.Start(Directory.Exists(DesktopApp.AssetsFolder) ? DesktopApp.AssetsFolder : null, platform?.DataFolder);
        // Made before the work beside the opening starts, so that it hears of the scene that work builds.
        var batcher = new StaticBatcher(core, RaylibRenderer.TileSize, RaylibRenderer.MinBatchVertices);
        var work = meanwhile == null ? null : Task.Run(meanwhile);
        bool display = X11Display.Named();
        if (display)
        {
            Raylib.SetConfigFlags(Flags);
            // A size from a file opens small and grows to what the screen allows, never beyond it.
            if (fitScreen) Raylib.InitWindow(Math.Min(width, LaunchOptions.DefaultWidth), Math.Min(height, LaunchOptions.DefaultHeight), "Quorvel");
            else Raylib.InitWindow(width, height, "Quorvel");
        }
        if (!display || !Raylib.IsWindowReady())
        {
            glyphs.Discard();
            // A batcher of a window that never opened would take the scene's geometry from the next one's.
            core.SceneActivated -= batcher.Rebuild;
            work?.GetAwaiter().GetResult();
            core.Log.Error("could not open a window (is there a display? DISPLAY is " + (Environment.GetEnvironmentVariable("DISPLAY") ?? "unset") + ")");
            return null;
        }
        try
        {
            if (fitScreen) FitScreen(width, height, core.Log);
            SetIcon(core.Log);
            return new GameWindow(core, platform, sound, glyphs, batcher, work);
        }
        catch
        {
            // The work beside the opening has ended before the window goes.
            try { work?.Wait(); }
            catch (AggregateException) { /* the first error is the one that comes out */ }
            core.SceneActivated -= batcher.Rebuild;
            Raylib.CloseWindow();
            throw;
        }
    }

    // A window asked for by a file (a replay's recorded screen) gets that size as far as the screen it opened on allows.
    private static void FitScreen(int width, int height, EngineLog log)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
        int fitW = w > 0 ? Math.Min(width, w) : Math.Min(width, LaunchOptions.DefaultWidth);
        int fitH = h > 0 ? Math.Min(height, h) : Math.Min(height, LaunchOptions.DefaultHeight);
        if (fitW != Raylib.GetScreenWidth() || fitH != Raylib.GetScreenHeight()) Raylib.SetWindowSize(fitW, fitH);
        if (fitW != width || fitH != height) log.Warning($"the window of {width}x{height} is larger than the screen ({w}x{h}); it opens at {fitW}x{fitH}");
    }

    // The game's icon for the title bar and the task switcher (macOS takes the bundle's instead).
    private static void SetIcon(EngineLog log)
    {
        var path = Path.Combine(DesktopApp.AssetsFolder, "icon", "quorvel.png");
        if (!File.Exists(path))
        {
            log.Warning($"no window icon: '{path}' is missing");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (image.Width == 0) return;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// One frame of <paramref name="delta"/> seconds; with a path, the frame is also written to that
    /// PNG file. An overlay is drawn over the game's picture; with <paramref name="step"/> false the
    /// game does not run and its state is drawn as it stands (a replay paused or run by its theatre).
    /// </summary>
    public void Frame(double delta, string? screenshot = null, Action? overlay = null, bool step = true)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Renderer.Profile.BeginFrame();
        _options.BeforeFrame(Input.TakeFullScreenRequest());
        UpdateScreen();
        Raylib.BeginDrawing();
        if (step) _core.Step(delta);
        else Renderer.Draw(_core);
        overlay?.Invoke();
        if (screenshot != null) SaveScreenshot(screenshot);
        _audio?.Pump();
        Renderer.Profile.BeginPresent();
        Raylib.EndDrawing();
        Renderer.Profile.EndPresent();
        Renderer.FrameDone(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds, _options.FrameRateTarget, _options.VSync);
        if (!_sceneShown && Renderer.DrawnScene is { Id: >= 0 } shown)
        {
            // Said as soon as it is on the screen: the sound device and the memory's return come after.
            _sceneShown = true;
            FirstSceneShown?.Invoke(shown);
            if (_soundWanted) OpenSound();
        }
        // The old scene's memory goes back once the new one has been drawn (its GPU copies are freed
        // by then), and the driver's working memory once the view has settled (a trim: the level is being played).
        switch (_settler.Frame(Renderer.DrawnScene, Renderer.MainView, System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency))
        {
            case MemorySettler.Release.Scene: NativeHeap.Release(); break;
            case MemorySettler.Release.Settled: NativeHeap.Trim(); break;
        }
        // raylib read the window's events as the frame was shown; the wait for the next frame reads them on.
        Input.Sample();
        _pacer.Wait(_options.FrameRateTarget, _pollEvents);
    }

    private void OpenSound()
    {
        _soundWanted = false;
        _audio = RaylibAudioSink.Open(_core.Log);
        if (_audio != null) _core.Sound.AddSink(_audio);
    }

    /// <summary>The first file dropped onto the window since the last call, or null.</summary>
    public unsafe string? TakeDroppedFile()
    {
        if (!Raylib.IsFileDropped()) return null;
        var list = Raylib.LoadDroppedFiles();
        try { return list.Count > 0 ? System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)list.Paths[0]) : null; }
        finally { Raylib.UnloadDroppedFiles(list); }
    }

    /// <summary>Draws the current state again without running a frame, and writes it to a PNG file.</summary>
    public void RedrawInto(string screenshot)
    {
        Raylib.BeginDrawing();
        Renderer.Draw(_core);
        SaveScreenshot(screenshot);
        Raylib.EndDrawing();
    }

    private void SaveScreenshot(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        ScreenCapture.Save(path);
        _core.Log.Info($"screenshot written to '{path}'");
    }

    private void UpdateScreen()
    {
        var screen = _core.Screen;
        screen.Width = Raylib.GetRenderWidth();
        screen.Height = Raylib.GetRenderHeight();
        screen.Dpi = 96f * Raylib.GetWindowScaleDPI().X;
        screen.Focused = Raylib.IsWindowFocused();
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        if (_audio != null)
        {
            _core.Sound.RemoveSink(_audio);
            _audio.Dispose();
        }
        _core.Input.RemoveSource(Input);
        MouseButtonHook.Remove();
        _core.Renderer = null;
        if (_platform != null) _platform.ScreenCapture = null;
        _core.Services.Remove<IScreenReadback>();
        if (_core.Services.Get<Game.Platform.Services.IShareSheet>() is Standins.DesktopShareSheet share) share.Clipboard = null;
        _core.Services.Remove<Game.Editor.SystemClipboard>();
        Renderer.Dispose();
        _fonts.Dispose();
        Raylib.CloseWindow();
        RaylibShotFolder.Remove(_raylibShots);
    }
}
