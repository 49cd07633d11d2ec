using System.Diagnostics;
using System.Runtime.InteropServices;
using Quorvel.Desktop;
using Quorvel.Engine.Storage;

namespace Quorvel.Tests.Desktop;

/// <summary>The real program, started on its own and stopped by a signal, quits as it would from its menu.</summary>
public sealed class QuitSignalTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-signal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [Theory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT", 2)]
    [InlineData("SIGHUP", 1)]
    public async Task A_signal_saves_the_last_change_and_ends_the_program_normally(string name, int number)
    {
        if (OperatingSystem.IsWindows()) return;
        var program = Path.Combine(AppContext.BaseDirectory, "Quorvel.dll");
        Assert.True(File.Exists(program), $"the game was not built beside the tests: {program}");
        var info = new ProcessStartInfo(DotnetHost.Path()) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { program, "--headless", "--scene", "sandbox", "--controls", "joystick", "--data-dir", _dir }) info.ArgumentList.Add(a);
        using var game = Process.Start(info)!;
        var errors = game.StandardError.ReadToEndAsync();
        var log = Path.Combine(_dir, "logs", FileLogSink.FileName);
        try
        {
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!(File.Exists(log) && ReadShared(log).Contains("scene 14 'sandbox' loaded")))
            {
                if (game.HasExited) Assert.Fail($"the game ended before the signal: {await errors}");
                Assert.True(DateTime.UtcNow < until, "the game did not load its scene");
                await Task.Delay(20);
            }
            // The choice stored at the start, again in the last moment: the newest change the game made.
            Assert.Equal(0, kill(game.Id, number));
            if (IgnoredHere(number))
            {
                // Started from a shell that ignores the signal (a job in the background), the program ignores it
                // too, as such programs do; the quit then comes by SIGTERM, which the same handler serves.
                await Task.Delay(1000);
                Assert.False(game.HasExited, $"{name} was ignored where the program started, yet it ended the program");
                (name, number) = ("SIGTERM", 15);
                Assert.Equal(0, kill(game.Id, number));
            }
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await game.WaitForExitAsync(limit.Token);
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }

        if (game.ExitCode != 0) Assert.Fail($"exit code {game.ExitCode} after {name}: {await errors}");
        var text = File.ReadAllText(log);
        Assert.Contains($"quit on {name}", text);
        Assert.EndsWith("Quorvel ended", text.TrimEnd());
        using var prefs = PrefStore.Open(_dir);
        Assert.Equal("cojo", prefs.GetString("Controls_Joystick"));
    }

    /// <summary>Whether this process ignores the signal, which a program it starts then inherits (Linux: /proc/self/status).</summary>
    private static bool IgnoredHere(int number)
    {
        if (!File.Exists("/proc/self/status")) return false;
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << (number - 1))) != 0;
        return false;
    }

    private static string ReadShared(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(fs).ReadToEnd();
    }
}
