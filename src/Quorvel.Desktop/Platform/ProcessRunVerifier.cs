using System.Diagnostics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Replay;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Scenes;

namespace Quorvel.Desktop;

/// <summary>
/// Checks a run by playing its replay again in a copy of this program started headless with a
/// data folder of its own, so that nothing of the running game is touched. The copy runs off the
/// main thread; its verdict arrives as posted work.
/// </summary>
internal sealed class ProcessRunVerifier : IRunVerifier
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    /// <summary>Set for the checking copy: it ignores quit signals and ends when its input closes.</summary>
    public const string CheckingCopyVariable = "QUORVEL_CHECKING_COPY";

    /// <summary>
    /// In the checking copy, from its first moment: quit signals are caught and do nothing (one sent
    /// to the whole group, as Ctrl+C in a terminal, is for the game, which waits for this check), and
    /// the process ends as soon as the game that started it is gone (its input closes). Dispose lets
    /// the signals go.
    /// </summary>
    public static IDisposable EndWithTheGame()
    {
        var ignored = new List<System.Runtime.InteropServices.PosixSignalRegistration>();
        foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGHUP })
        {
            try { ignored.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, c => c.Cancel = true)); }
            catch (Exception ex) when (ex is PlatformNotSupportedException or IOException) { }
        }
        var watch = new Thread(() =>
        {
            try
            {
                var input = Console.OpenStandardInput();
                var buffer = new byte[64];
                while (input.Read(buffer, 0, buffer.Length) > 0) { }
            }
            catch (IOException) { }
            Environment.Exit(NotCheckedExitCode);
        }) { IsBackground = true, Name = "game watch" };
        watch.Start();
        return new Registrations(ignored);
    }

    private sealed class Registrations(List<System.Runtime.InteropServices.PosixSignalRegistration> all) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in all) r.Dispose();
        }
    }

    /// <summary>The checking copy's exit code when the game ended before the check did.</summary>
    public const int NotCheckedExitCode = 5;
    private readonly EngineCore _core;

    public ProcessRunVerifier(EngineCore core) => _core = core;

    public void Verify(ReplayRun run, Action<RunCheck> answer)
    {
        byte[] bytes = ReplayFile.Encode(run);
        Task.Run(() =>
        {
            var check = CheckInCopy(bytes);
            _core.Post(() => answer(check));
        });
    }

    private static RunCheck CheckInCopy(byte[] replay)
    {
        string folder = Path.Combine(Path.GetTempPath(), "quorvel-verify-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            string file = Path.Combine(folder, "run" + ReplayFile.Extension);
            File.WriteAllBytes(file, replay);
            var start = SelfStart();
            foreach (var a in new[] { "--replay", file, "--headless", "--data-dir", Path.Combine(folder, "data") }) start.ArgumentList.Add(a);
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
            // The copy ends when this pipe closes: when the game ends, however it ends.
            start.RedirectStandardInput = true;
            start.Environment[CheckingCopyVariable] = "1";
            start.UseShellExecute = false;
            using var process = Process.Start(start) ?? throw new InvalidOperationException("the copy did not start");
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Limit))
            {
                try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return new RunCheck(null, false, "took too long to play again");
            }
            string last = output.Result.TrimEnd().Split('\n')[^1].Trim();
            return ReplayRunner.ParseResultLine(last) ?? new RunCheck(null, false, $"could not be played again ({last})");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return new RunCheck(null, false, $"could not be played again: {ex.Message}");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>This program as it was started: its own executable, or the host with its assembly.</summary>
    private static ProcessStartInfo SelfStart()
    {
        string exe = Environment.ProcessPath ?? throw new InvalidOperationException("the program's path is unknown");
        var start = new ProcessStartInfo(exe);
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(ProcessRunVerifier).Assembly.Location);
        return start;
    }
}
