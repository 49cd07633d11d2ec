using Quorvel.Engine;
using Quorvel.Game.Platform;

namespace Quorvel.Game.Services;

/// <summary>
/// Captures the screen as a PNG in the data folder and hands it to the system's share chooser.
/// <see cref="ShareScreenshot"/> is bound to the share buttons; F12 does the same in every scene.
/// The capture waits for the end of the frame, so the picture holds everything drawn in it,
/// the on-screen controls and the share button among them. A failure (a full disk, a folder that
/// cannot be written) is logged and shown as a notice, and the game goes on.
/// </summary>
public sealed class takeScreenshot : Component
{
    public const string Subject = "Quorvel";
    public const string TextStart = "Check out Quorvel game! ";
    public const string ChooserTitle = "Share Via";
    public const string MimeType = "image/png";

    /// <summary>The surviving instance that GameBoot makes; the scenes' share buttons call it.</summary>
    public static takeScreenshot? Instance;

    /// <summary>The action that shares from anywhere (F12 unless rebound); null for none.</summary>
    public InputAction? hotkey;
    /// <summary>The local time of a capture; tests pass their own clock.</summary>
    public Func<DateTime> now = () => DateTime.Now;

    private byte[] _pixels = Array.Empty<byte>();

    /// <summary>The file of the last capture that was written, or null.</summary>
    public string? LastFile { get; private set; }

    protected override void OnCreate()
    {
        Instance = this;
        hotkey ??= Platform.GameActions.Of(Core).Screenshot;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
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
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Core.Log.Error($"screenshot: {ex.Message}");
            Core.Services.Get<IToaster>()?.Show(Texts.Of(Core).Get("share.failed"), ex.Message);
        }
    }

    // The read-back, the PNG, the file and the share request, in one go after the frame was drawn.
    private void Capture()
    {
        int w = Core.Screen.Width, h = Core.Screen.Height;
        var screen = Core.Services.Get<IScreenReadback>() ?? throw new InvalidOperationException("there is no screen to read back (the game runs without a window)");
        var platform = Core.Services.Get<IPlatform>() ?? throw new InvalidOperationException("there is no data folder to save into");
        if (w <= 0 || h <= 0) throw new InvalidOperationException($"the screen is {w}x{h} pixels");
        int length = w * h * 4;
        if (_pixels.Length != length) _pixels = new byte[length];
        if (!screen.ReadScreen(w, h, _pixels)) throw new InvalidOperationException($"the screen could not be read back at {w}x{h}");
        var png = PngCodec.Encode(w, h, _pixels, keepAlpha: false);

        Directory.CreateDirectory(platform.DataFolder);
        var path = ScreenshotFile.PathFor(platform.DataFolder, now());
        ScreenshotFile.Write(path, png);
        LastFile = path;
        Core.Log.Info($"screenshot: {w}x{h} written to '{path}'");

        var settings = Core.Services.Get<GameSettings>() ?? new GameSettings();
        var request = new ShareRequest(path, MimeType, Subject, TextStart + settings.StorePageAddress, ChooserTitle);
        var sheet = Core.Services.Get<IShareSheet>() ?? throw new InvalidOperationException("there is no share chooser on this system");
        sheet.Share(request);
    }
}
