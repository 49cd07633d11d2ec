using System.Diagnostics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Platform;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Services;

namespace Quorvel.Desktop;

/// <summary>
/// The game's view of the desktop: the data folder, opening addresses with the system's
/// handler (as one argument, never through a shell), quitting, the busy spinner and reading the
/// screen back. Headless runs have no screen to read.
/// </summary>
public sealed class DesktopPlatform : IPlatform
{
    private readonly EngineCore _core;
    private readonly Action<ProcessStartInfo> _launch;

    /// <param name="launch">Starts the opener; tests pass a recorder instead of starting anything.</param>
    public DesktopPlatform(EngineCore core, string dataFolder, Action<ProcessStartInfo>? launch = null)
    {
        _core = core;
        DataFolder = dataFolder;
        _launch = launch ?? Launch;
    }

    public string DataFolder { get; }
    public bool ActivityIndicatorVisible { get; private set; }
    /// <summary>Writes the current frame to a PNG file; null when there is no window.</summary>
    public Action<string>? ScreenCapture { get; set; }

    /// <summary>
    /// Opens a web page with the system's opener. When it cannot (the address is refused, there is
    /// no opener, or the opener says it found no browser), a notice on screen says so, with the address.
    /// </summary>
    public void OpenUrl(string address)
    {
        var checkedAddress = UrlPolicy.Check(address, out var reason);
        if (checkedAddress == null)
        {
            _core.Log.Warning($"not opening '{Shorten(address)}': {reason}");
            NoBrowser(address);
            return;
        }
        if (!Open(checkedAddress, $"'{checkedAddress}'")) NoBrowser(checkedAddress);
    }

    /// <summary>Says on screen that no browser could open <paramref name="address"/>; from any thread.</summary>
    private void NoBrowser(string address) => _core.Post(() =>
        _core.Services.Get<IToaster>()?.Show(Texts.Of(_core).Get("web.noBrowser"), Shorten(address)));

    /// <summary>Opens a folder in the system's file manager (the folder goes as one argument, never through a shell).</summary>
    public void OpenFolder(string folder)
    {
        var full = Path.GetFullPath(folder);
        if (!Directory.Exists(full))
        {
            _core.Log.Warning($"not opening the folder '{full}': it does not exist");
            return;
        }
        Open(full, $"the folder '{full}'");
    }

    // The system's opener with one argument, no shell in between. False when it could not be started.
    private bool Open(string argument, string what)
    {
        var start = new ProcessStartInfo { FileName = Opener(), UseShellExecute = false };
        start.ArgumentList.Add(argument);
        try
        {
            _launch(start);
            _core.Log.Info($"opened {what}");
            return true;
        }
        catch (Exception ex)
        {
            _core.Log.Warning($"could not open {what} with {start.FileName}: {ex.Message}");
            return false;
        }
    }

    private static string Shorten(string? s) => s == null ? "" : s.Length <= 120 ? s : s[..120] + "…";

    /// <summary>The system's opener of addresses.</summary>
    public static string Opener() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    private void Launch(ProcessStartInfo start)
    {
        var process = Process.Start(start);
        if (process == null) return;
        // xdg-open and open end with a failure code when no program takes the address (explorer's
        // code says nothing). The notice then comes on the main thread.
        if (OperatingSystem.IsWindows() || start.ArgumentList.Count == 0)
        {
            process.Dispose();
            return;
        }
        string argument = start.ArgumentList[0];
        bool page = argument.StartsWith("http", StringComparison.OrdinalIgnoreCase);
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            int code;
            try { code = process.ExitCode; }
            catch (InvalidOperationException) { code = 0; }
            process.Dispose();
            if (code == 0) return;
            _core.Post(() => _core.Log.Warning($"{start.FileName} could not open '{Shorten(argument)}' (exit code {code})"));
            if (page) NoBrowser(argument);
        };
    }

    public void Quit() => _core.RequestQuit();

    public void SetActivityIndicator(bool visible) => ActivityIndicatorVisible = visible;

    public void CaptureScreen(string pngPath)
    {
        if (ScreenCapture == null)
        {
            _core.Log.Warning($"no screen to read back into '{pngPath}': the game runs without a window");
            return;
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(pngPath));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        ScreenCapture(pngPath);
    }
}
