/*
 * Starts the built game as separate processes to test what happens to a run's check when a process
 * ends abruptly. The first test lets the built-in player finish level0, kills the game while the
 * run's files still carry the unchecked suffix, and expects the next start to check them and put
 * them in place. The second starts a checking copy directly and shows that its life hangs on its
 * standard input: a signal leaves it running, the closing of that pipe ends it.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Quorvel.Desktop;
using Quorvel.Game.Level.Trials;
using Quorvel.Tests.Trials;

namespace Quorvel.Tests.Desktop;

/// <summary>The check that makes a best run a ghost survives a quick quit, and its copy never outlives the game.</summary>
public sealed class GhostCheckTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-check-" + Guid.NewGuid().ToString("N"));

    public GhostCheckTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Process.Kill cannot send a chosen signal, so the C library is called directly; it returns 0
    /// when the signal was sent.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [Fact]
    public async Task A_best_run_whose_game_is_killed_before_its_check_becomes_the_ghost_at_the_next_start()
    {
        var data = Path.Combine(_dir, "data");
        var ghost = Path.Combine(data, TrialSession.GhostFolder, "level0" + GhostFile.Extension);
        var best = Path.Combine(data, TrialSession.ReplayFolder, "level0-best" + Quorvel.Engine.Replay.ReplayFile.Extension);
        var kept = new Dictionary<string, byte[]>();
        using (var game = GameProcess.StartBuilt("--headless", "--scene", "level0", "--autoplay", "--controls", "joystick", "--data-dir", data))
        {
            // The unchecked files are there only until the check ends, hence the poll each 5 ms.
            // The loop also stops when the game exits or after 180 s, and the assert below then
            // tells which case it was.
            var until = DateTime.UtcNow.AddSeconds(180);
            while (!(File.Exists(ghost + TrialSaver.UncheckedSuffix) && File.Exists(best + TrialSaver.UncheckedSuffix)) && !game.Process.HasExited && DateTime.UtcNow < until) await Task.Delay(5);
            Assert.True(File.Exists(best + TrialSaver.UncheckedSuffix), "the best run was not kept before its check");
            // Held in memory, because the check may still rename or remove the files before the
            // kill takes effect.
            foreach (var f in new[] { ghost, best }) kept[f + TrialSaver.UncheckedSuffix] = File.ReadAllBytes(f + TrialSaver.UncheckedSuffix);
            // As sudden as an end can be: no quit, no last save.
            game.Process.Kill(entireProcessTree: true);
            await game.Process.WaitForExitAsync();
        }
        // On a busy machine the check may have ended first: the folder is put as a kill in time leaves it.
        foreach (var f in new[] { ghost, best, ghost + Quorvel.Engine.Storage.KeptFile.BackupSuffix, best + Quorvel.Engine.Storage.KeptFile.BackupSuffix })
            if (File.Exists(f)) File.Delete(f);
        // The folder now holds the unchecked pair without a checked file or backup of either, so a
        // ghost found later can only come from the next start.
        foreach (var (f, bytes) in kept) File.WriteAllBytes(f, bytes);

        // Opens the menu for five frames and plays no level. The asserts follow right after its
        // exit, so the check has to be complete by then.
        using (var next = GameProcess.StartBuilt("--headless", "--scene", "menu", "--frames", "5", "--data-dir", data))
        {
            var (code, said) = await next.WaitAsync(TimeSpan.FromSeconds(120));
            Assert.True(code == 0, said);
        }
        Assert.True(File.Exists(ghost), "the next start did not check the kept run");
        // Existing is not enough: the ghost must also read back as one for level0.
        Assert.NotNull(GhostFile.TryRead(ghost, "level0", new Quorvel.Engine.Core.EngineLog(new Quorvel.Engine.Core.EventTrace())));
        Assert.False(File.Exists(ghost + TrialSaver.UncheckedSuffix));
        Assert.True(File.Exists(Path.Combine(data, TrialSession.ReplayFolder, "level0-best" + Quorvel.Engine.Replay.ReplayFile.Extension)));
    }

    [Fact]
    public async Task The_checking_copy_ignores_a_quit_signal_and_ends_once_its_game_is_gone()
    {
        // A replay that takes far longer than the test to play.
        var file = CraftedReplay.Write(_dir, CraftedReplay.Run(CraftedReplay.Header(), frames: 300_000));
        // Built by hand because GameProcess does not redirect standard input, and this test needs
        // to hold that pipe and close it.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Quorvel.dll"), "--replay", file, "--headless", "--data-dir", Path.Combine(_dir, "data") }) start.ArgumentList.Add(a);
        // Marks the process as a checking copy; the arguments alone are those of a plain headless
        // replay.
        start.Environment[ProcessRunVerifier.CheckingCopyVariable] = "1";
        using var copy = Process.Start(start)!;
        // Both outputs are drained, since a full pipe would block the copy and look like a hang.
        _ = copy.StandardOutput.ReadToEndAsync();
        _ = copy.StandardError.ReadToEndAsync();
        try
        {
            // Once it plays: a signal is sent while the check runs, not while the program loads.
            var log = Path.Combine(_dir, "data", "logs", "quorvel.log");
            var until = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < until && !copy.HasExited && !(File.Exists(log) && File.ReadAllText(log).Contains("replay: playing"))) await Task.Delay(50);
            Assert.Equal(0, kill(copy.Id, 15));
            // Gives the signal time to act; looking at once could pass before the process had a
            // chance to end.
            await Task.Delay(1500);
            Assert.False(copy.HasExited, "a signal to the whole group ended the check");

            // The game that started it is gone: its end of the pipe closes.
            copy.StandardInput.Close();
            // Past 20 s the wait throws and fails the test, far sooner than the replay would end
            // by itself.
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            await copy.WaitForExitAsync(limit.Token);
            // This exit code tells that the check was broken off, so the end is not taken for a
            // verdict on the run.
            Assert.Equal(ProcessRunVerifier.NotCheckedExitCode, copy.ExitCode);
        }
        finally
        {
            // Reached with a live copy when an assert fails; without the kill it would go on
            // playing the long replay.
            if (!copy.HasExited) copy.Kill(entireProcessTree: true);
        }
    }
}
