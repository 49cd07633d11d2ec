using System.Text.Json;
using Quorvel.Tests.Desktop;

namespace Quorvel.Tests.Publisher;

/// <summary>
/// The real program with a publisher's host profile, played with the real keyboard (xdotool): the
/// splash is skipped, the first level's tile asks the host for its video, the stand-in video plays
/// in the window, and its end starts the level. The trace says what the host was asked and answered.
/// </summary>
[Collection(RealWindow.Name)]
public sealed class VideoWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-video-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public async Task A_level_waits_for_its_video_and_starts_when_it_ends()
    {
        GameProcess.RequireDisplay();
        XdoTool.Require();
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "settings.json"), """{ "hostHei": "2", "hostYunYingShang": "2", "hostShowsVideos": true }""");
        string trace = Path.Combine(_dir, "trace.jsonl");
        using var game = GameProcess.StartBuilt("--frames", "1200", "--size", "1280x720", "--data-dir", _dir, "--controls", "joystick", "--trace", trace);
        string window = await XdoTool.FindWindow(game.Process);
        await Task.Delay(1200);

        XdoTool.Run("windowfocus", window);
        Assert.Equal(0, XdoTool.Run("mousemove", "--window", window, "640", "700").Exit);
        async Task Key(string key, int after = 600)
        {
            Assert.Equal(0, XdoTool.Run("key", key).Exit);
            await Task.Delay(after);
        }
        // Any key leaves the splash; then the first page, and its first level's key.
        await Key("space", 1500);
        await Key("p");
        await Key("1");

        var (exit, said) = await game.WaitAsync(TimeSpan.FromSeconds(90));
        Assert.True(exit == 0, $"exit code {exit}\n{said}");
        var events = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        string Describe(JsonElement e) => e.GetProperty("event").GetString() switch
        {
            "scene" => "scene " + e.GetProperty("name").GetString(),
            "host_call" when e.GetProperty("method").GetString() == "Show_VideoAD2_OnClink" => "asked " + e.GetProperty("args")[0].GetString(),
            "host_video" => "video " + e.GetProperty("state").GetString(),
            "host_message" when e.GetProperty("method").GetString() == "ShowVideoAD2_CallBack" => "answered " + e.GetProperty("argument").GetString(),
            _ => "",
        };
        var story = events.Select(Describe).Where(s => s.Length > 0).ToList();
        Assert.Equal(new[] { "scene splash", "scene menu", "asked 1", "video shown", "video watched", "answered 1", "scene level0" }, story);
    }
}
