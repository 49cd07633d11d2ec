using System.Text.RegularExpressions;

namespace Quorvel.Tests.Desktop;

/// <summary>
/// The replay theatre in the real window, driven with the keys through the X server: pause, a jump
/// ahead, a frame back, a faster speed, the free camera, then the player takes over.
/// </summary>
[Collection(RealWindow.Name)]
public sealed class TheatreWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-theatre-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public async Task The_theatres_keys_pause_seek_step_speed_up_change_camera_and_hand_over()
    {
        GameProcess.RequireDisplay();
        XdoTool.Require();
        Directory.CreateDirectory(_dir);
        string replay = Path.Combine(_dir, "level0.qvreplay");
        using (var record = GameProcess.StartBuilt("--scene", "level0", "--autoplay", "--headless", "--controls", "joystick", "--record", replay, "--data-dir", Path.Combine(_dir, "record")))
        {
            var (code, said) = await record.WaitAsync(TimeSpan.FromSeconds(120));
            Assert.True(code == 0 && File.Exists(replay), $"exit code {code}\n{said}");
        }

        string data = Path.Combine(_dir, "watch");
        using var game = GameProcess.StartBuilt("--replay", replay, "--frames", "6000", "--size", "1280x720", "--data-dir", data, "--language", "en");
        string window = await XdoTool.FindWindow(game.Process);
        // The keys go to the window once it draws (a replay's window grows to its recorded size first).
        await game.WaitForLogAsync(data, "first frame shown", TimeSpan.FromSeconds(60));
        await Task.Delay(1500);
        Assert.Equal(0, XdoTool.Run("mousemove", "--window", window, "640", "300").Exit);
        foreach (var key in new[] { "space", "Right", "z", "Up", "c", "t" })
        {
            XdoTool.Run("windowfocus", window);
            var sent = XdoTool.Run("key", key);
            Assert.True(sent.Exit == 0, sent.Said);
            await Task.Delay(600);
        }
        await game.WaitForLogAsync(data, "replay theatre: take over;", TimeSpan.FromSeconds(60));
        Assert.False(game.Process.HasExited, "the program ended before the keys were all seen");
        string log;
        using (var reader = new StreamReader(new FileStream(Path.Combine(data, "logs", "quorvel.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete)))
            log = await reader.ReadToEndAsync();
        game.Process.Kill(entireProcessTree: true);
        var steps = Regex.Matches(log, @"replay theatre: ([a-z0-9 ]+); frame (\d+) of (\d+), (paused|playing) at x([0-9.]+), (\w+) camera")
            .Select(m => (What: m.Groups[1].Value, Frame: int.Parse(m.Groups[2].Value), Paused: m.Groups[4].Value == "paused", Speed: m.Groups[5].Value, Camera: m.Groups[6].Value))
            .ToList();
        Assert.Equal(new[] { "play", "forward 5 s", "frame back", "faster", "camera", "take over" }, steps.Select(s => s.What));
        var (_, pausedAt, paused, _, _) = steps[0];
        Assert.True(paused && pausedAt > 0, log);
        // Five seconds of frames at 60 a second, then one back; nothing ran while paused.
        Assert.InRange(steps[1].Frame - pausedAt, 295, 305);
        Assert.Equal(steps[1].Frame - 1, steps[2].Frame);
        Assert.Equal("2", steps[3].Speed);
        Assert.Equal("free", steps[4].Camera);
        Assert.Equal(steps[2].Frame, steps[4].Frame);
        Assert.Matches(@"replay: taken over at frame \d+", log);
    }
}
