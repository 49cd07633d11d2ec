/*
 * Drives the desktop's share sheet and its notice in a core without a window. The constructor
 * wires them to recorders: processes to start and clipboard texts land in lists, and pointer
 * presses come from a scripted source. Tests call Share or Show, run frames by hand so that time
 * and input advance, and then read the lists, the notice and the files in a temporary folder.
 */
using System.Diagnostics;
using System.Numerics;
using Quorvel.Desktop;
using Quorvel.Desktop.Standins;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Services;
using Quorvel.Tests.Storage;

namespace Quorvel.Tests.Desktop;

/// <summary>The desktop's share: the notice with its folder button, the clipboard and the texts beside the picture.</summary>
public sealed class ShareStandinTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly EngineCore _core = new(new SceneCatalog().Add("a", _ => { }).Add("b", _ => { }));
    /// <summary>
    /// Filled by the callback that the platform gets for starting a process, so no file manager
    /// opens during the tests.
    /// </summary>
    private readonly List<ProcessStartInfo> _started = new();
    private readonly ScriptedInput _input = new();
    private readonly DesktopToaster _toaster;
    private readonly DesktopShareSheet _sheet;
    private readonly List<string> _clipboard = new();

    public ShareStandinTests()
    {
        // The share test reads the trace back from Trace.Lines, so the lines must be held in
        // memory from the start.
        _core.Trace.KeepInMemory();
        _core.Screen.Width = 1280;
        _core.Screen.Height = 720;
        _core.Input.AddSource(_input);
        var platform = new DesktopPlatform(_core, _dir.Path, _started.Add);
        _toaster = new DesktopToaster(_core);
        // The sheet is given no toaster of its own; it reaches this one through the core's
        // services.
        _core.Services.Set<IToaster>(_toaster);
        _sheet = new DesktopShareSheet(_core, platform) { Clipboard = _clipboard.Add };
        _core.LoadScene(0);
    }

    public void Dispose() => _dir.Dispose();

    private void Frames(int n, double dt = 0.02) => _core.RunFrames(n, dt);

    [Fact]
    public void A_share_shows_the_notice_puts_the_path_on_the_clipboard_and_keeps_the_texts()
    {
        var png = _dir.File("2026-12-24-031015.png");
        File.WriteAllBytes(png, new byte[] { 1 });
        _sheet.Share(new ShareRequest(png, "image/png", "Quorvel", "Check out Quorvel game! https://example.com/q", "Share Via"));

        Assert.Equal(new[] { png }, _clipboard);
        Assert.Equal(Texts.Default.Get("share.saved"), _toaster.Showing);
        // The texts lie beside the picture under the same name, with txt in place of png.
        var texts = File.ReadAllText(_dir.File("2026-12-24-031015.txt"));
        Assert.Contains("subject: Quorvel\n", texts);
        Assert.Contains("text: Check out Quorvel game! https://example.com/q\n", texts);
        Assert.Contains("chooser: Share Via\n", texts);
        Assert.Contains(_core.Trace.Lines, l => l.Contains("\"event\":\"share\"") && l.Contains("Share Via") && l.Contains("image/png"));

        // The notice's button opens the folder, as one argument to the system's opener, and closes the notice.
        Frames(2);
        var button = _toaster.Button!;
        var c = button.ScreenRect.Center;
        // The button's rectangle and the pointer count y from opposite edges of the 720 high
        // screen, so a centre at 100 is pressed at 620. A frame runs after the press and another
        // after the release, so each is seen separately.
        _input.PointerDown(0, new Vector2(c.X, 720 - c.Y));
        Frames(1);
        _input.PointerUp(0);
        Frames(1);
        var start = Assert.Single(_started);
        Assert.Equal(DesktopPlatform.Opener(), start.FileName);
        Assert.Equal(new[] { _dir.Path }, start.ArgumentList);
        Assert.False(start.UseShellExecute);
        Assert.Null(_toaster.Showing);
    }

    [Fact]
    public void The_notice_goes_after_five_seconds_of_real_time_even_in_a_pause_and_outlives_a_scene_load()
    {
        // A time scale of 0 stops game time, so only real time can end the notice.
        _core.Clock.TimeScale = 0f;
        _toaster.Show("one", null);
        Frames(2);
        _core.LoadScene(1);
        // With the two frames before, 202 frames of 0.02 s make 4.04 s, still under five. The 60
        // frames further down bring it to 5.24 s.
        Frames(200, 0.02);
        Assert.Equal("one", _toaster.Showing);
        // Without a second text there is no folder to open, so the button is hidden.
        Assert.False(_toaster.Button!.Entity.ActiveSelf);
        Frames(60, 0.02);
        Assert.Null(_toaster.Showing);
        // A new notice replaces the old one and starts its time again.
        _toaster.Show("two", "detail");
        Frames(10);
        _toaster.Show("three", null);
        // Read with no frame in between: Show replaces the notice at once.
        Assert.Equal("three", _toaster.Showing);
    }

    [Fact]
    public void A_folder_that_is_gone_is_not_opened()
    {
        // The path lies in an existing folder but was never created, so the empty list shows that
        // OpenFolder checks before it starts anything.
        var platform = new DesktopPlatform(_core, _dir.Path, _started.Add);
        platform.OpenFolder(_dir.File("gone"));
        Assert.Empty(_started);
    }
}
