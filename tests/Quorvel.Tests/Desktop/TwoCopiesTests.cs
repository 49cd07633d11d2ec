using System.Runtime.InteropServices;
using Quorvel.Engine.Storage;

namespace Quorvel.Tests.Desktop;

/// <summary>Two real copies of the game on one data folder: what each saved is there after both have quit.</summary>
public sealed class TwoCopiesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-two-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [Fact]
    public async Task A_second_copy_that_finishes_a_level_and_quits_first_keeps_its_best_time()
    {
        Directory.CreateDirectory(_dir);
        // The first copy sits in the menu for as long as the test wants.
        using var first = GameProcess.StartBuilt("--headless", "--scene", "menu", "--data-dir", _dir, "--controls", "joystick");
        var log = Path.Combine(_dir, "logs", "quorvel.log");
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until && !(File.Exists(log) && ReadShared(log).Contains("'menu' loaded"))) await Task.Delay(50);
        Assert.False(first.Process.HasExited, "the first copy ended early");

        using (var second = GameProcess.StartBuilt("--headless", "--scene", "level0", "--autoplay", "--controls", "joystick", "--data-dir", _dir))
        {
            var (code, said) = await second.WaitAsync(TimeSpan.FromSeconds(240));
            Assert.True(code == 0, said);
            Assert.DoesNotContain("could not be saved", said);
        }
        Assert.Equal(0, kill(first.Process.Id, 15));
        var (firstCode, firstSaid) = await first.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(firstCode == 0, firstSaid);

        using var store = PrefStore.Open(_dir);
        Assert.True(store.HasKey("0HScoreHedge"), "the second copy's best time was lost");
        Assert.True(store.GetFloat("0HScoreHedge") > 0);
        Assert.Equal("cojo", store.GetString("Controls_Joystick"));
    }

    private static string ReadShared(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(fs).ReadToEnd();
    }
}
