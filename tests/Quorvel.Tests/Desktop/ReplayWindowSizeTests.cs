using Quorvel.Tests.Trials;

namespace Quorvel.Tests.Desktop;

/// <summary>
/// A replay's recorded screen in the real window: it opens at that size as far as the screen allows,
/// never larger. These open a window, so they run with the other window tests, one at a time.
/// </summary>
[Collection(RealWindow.Name)]
public sealed class ReplayWindowSizeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-replay-size-" + Guid.NewGuid().ToString("N"));

    public ReplayWindowSizeTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData(16384, 16384, "1280x720")]
    [InlineData(800, 600, null)]
    public async Task A_replay_opens_its_window_at_the_recorded_size_as_far_as_the_screen_allows(int width, int height, string? fitted)
    {
        GameProcess.RequireDisplay();
        var file = CraftedReplay.Write(_dir, CraftedReplay.Run(CraftedReplay.Header(width: width, height: height), frames: 20));
        var data = Path.Combine(_dir, "data");
        using var game = GameProcess.StartBuilt("--replay", file, "--frames", "10", "--data-dir", data);
        var (code, said) = await game.WaitAsync(TimeSpan.FromSeconds(90));
        Assert.True(code == 0, said);
        var log = File.ReadAllText(Path.Combine(data, "logs", "quorvel.log"));
        if (fitted != null) Assert.Contains($"larger than the screen (1280x720); it opens at {fitted}", log);
        else Assert.DoesNotContain("larger than the screen", log);
    }
}
