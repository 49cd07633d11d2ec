using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Platform;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Sequences;
using Quorvel.Engine.Storage;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Run;

namespace Quorvel.Game.Services;

/// <summary>
/// Captures the screen as a PNG in the data folder and hands it to the system's share chooser.
/// <see cref="ShareScreenshot"/> is bound to the share buttons; F12 does the same in every scene.
/// The capture waits for the end of the frame, so the picture holds everything drawn in it,
/// the on-screen controls and the share button among them. Only the read-back holds up the frame:
/// the PNG is encoded and written on a worker, and the share follows when the file is there. A
/// failure (a full disk, a folder that cannot be written) is logged and shown as a notice, and the
/// game goes on.
/// </summary>
public sealed class takeScreenshot : Component
{
    public const string Subject = "Quorvel";
    public const string TextStart = "Check out Quorvel game! ";
    public const string ChooserTitle = "Share Via";
    public const string MimeType = "image/png";

    /// <summary>The surviving instance that GameBoot makes; the scenes' share buttons call it.</summary>
    public static takeScreenshot? Instance { get => RunState.Current.Sole<takeScreenshot>(); set => RunState.Current.SetSole(value); }

    /// <summary>The action that shares from anywhere (F12 unless rebound); null for none.</summary>
    public InputAction? hotkey;
    /// <summary>The local time of a capture; tests pass their own clock.</summary>
    public Func<DateTime> now = () => DateTime.Now;

    private readonly object _gate = new();
    private Task _writes = Task.CompletedTask;

    /// <summary>The file of the last capture that was written, or null.</summary>
    public string? LastFile { get; private set; }

    /// <summary>The instance of <paramref name="core"/>'s game (safe with several cores, as in tests).</summary>
    public static takeScreenshot? Of(EngineCore core) => core.Services.Get<takeScreenshot>();

    protected override void OnCreate()
    {
        Instance = this;
        Core.Services.Set(this);
        hotkey ??= Platform.Options.GameActions.Of(Core).Screenshot;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (Of(Core) == this) Core.Services.Remove<takeScreenshot>();
    }

    protected override void OnFrame()
    {
        if (hotkey != null && Core.Input.WasPressed(hotkey)) ShareScreenshot();
    }

    /// <summary>Starts the capture at the end of this frame and returns at once.</summary>
    public void ShareScreenshot() => StartSequence(ShareScreenshotIenumerator());

    public IEnumerator<Wait?> ShareScreenshotIenumerator()
    {
        yield return Wait.EndOfFrame;
        try { Capture(); }
        catch (Exception ex) when (IsCaptureFailure(ex)) { Failed(ex); }
    }

    private static bool IsCaptureFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException;

    private void Failed(Exception ex)
    {
        Core.Log.Error($"screenshot: {ex.Message}");
        Core.Services.Get<IToaster>()?.Show(Texts.Of(Core).Get("share.failed"), ex.Message);
    }

    /// <summary>
    /// Waits until the captures taken so far are encoded and written (the share of each follows on the
    /// next frame); false when <paramref name="timeout"/> ran out first.
    /// </summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        Task writes;
        lock (_gate) writes = _writes;
        return writes.Wait(timeout);
    }

    // The read-back, after the frame was drawn, on the main thread; the PNG and the file on a worker,
    // one capture after the other, so that a second capture of the same second still replaces the first;
    // then the share request back on the main thread.
    private void Capture()
    {
        int w = Core.Screen.Width, h = Core.Screen.Height;
        var screen = Core.Services.Get<IScreenReadback>() ?? throw new InvalidOperationException("there is no screen to read back (the game runs without a window)");
        var platform = Core.Services.Get<IPlatform>() ?? throw new InvalidOperationException("there is no data folder to save into");
        if (w <= 0 || h <= 0) throw new InvalidOperationException($"the screen is {w}x{h} pixels");
        // Each capture has pixels of its own: the worker may still be encoding the last one.
        var pixels = new byte[w * h * 4];
        if (!screen.ReadScreen(w, h, pixels)) throw new InvalidOperationException($"the screen could not be read back at {w}x{h}");
        var folder = platform.DataFolder;
        var path = ScreenshotFile.PathFor(folder, now());
        var settings = Core.Services.Get<GameSettings>() ?? new GameSettings();
        var request = new ShareRequest(path, MimeType, Subject, TextStart + settings.StorePageAddress, ChooserTitle);
        var core = Core;
        lock (_gate)
        {
            _writes = _writes.ContinueWith(_ =>
            {
                try
                {
                    var png = PngCodec.Encode(w, h, pixels, keepAlpha: false);
                    Directory.CreateDirectory(folder);
                    ScreenshotFile.Write(path, png);
                    core.Post(() => Written(request, w, h));
                }
                catch (Exception ex) when (IsCaptureFailure(ex)) { core.Post(() => Failed(ex)); }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    // Main thread: the file is there; hand it to the share chooser.
    private void Written(ShareRequest request, int w, int h)
    {
        LastFile = request.FilePath;
        Core.Log.Info($"screenshot: {w}x{h} written to '{request.FilePath}'");
        try
        {
            var sheet = Core.Services.Get<IShareSheet>() ?? throw new InvalidOperationException("there is no share chooser on this system");
            sheet.Share(request);
        }
        catch (Exception ex) when (IsCaptureFailure(ex)) { Failed(ex); }
    }
}
