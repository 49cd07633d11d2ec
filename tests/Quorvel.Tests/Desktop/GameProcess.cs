using System.Diagnostics;

namespace Quorvel.Tests.Desktop;

/// <summary>
/// The real program in a process of its own: the build the tests sit beside (run with the same
/// dotnet host), or any program file such as an unpacked release. Collects what it prints and
/// ends it if it overstays.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Task<string> _output;
    private readonly Task<string> _errors;

    private GameProcess(ProcessStartInfo start)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        Process = Process.Start(start)!;
        _output = Process.StandardOutput.ReadToEndAsync();
        _errors = Process.StandardError.ReadToEndAsync();
    }

    public Process Process { get; }

    /// <summary>The program built beside the tests, run by the dotnet host that runs them.</summary>
    public static GameProcess StartBuilt(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quorvel.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        return new GameProcess(start);
    }

    /// <summary>A program file; <paramref name="environment"/> entries with a null value are removed.</summary>
    public static GameProcess Start(string program, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var start = new ProcessStartInfo(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        return new GameProcess(start);
    }

    /// <summary>Waits for the exit; fails the test, after ending the process, when it takes longer than the limit.</summary>
    public async Task<(int ExitCode, string Said)> WaitAsync(TimeSpan limit)
    {
        using (var timeout = new CancellationTokenSource(limit))
        {
            try { await Process.WaitForExitAsync(timeout.Token); }
            catch (OperationCanceledException)
            {
                Process.Kill(entireProcessTree: true);
                Assert.Fail($"the program did not finish within {limit.TotalSeconds:0} s\n{await _output}\n{await _errors}");
            }
        }
        return (Process.ExitCode, await _output + "\n" + await _errors);
    }

    /// <summary>
    /// Waits until the program's log in <paramref name="dataDir"/> holds <paramref name="line"/>, so that a
    /// test drives the window only once it shows (a busy machine can take seconds to draw the first frame).
    /// </summary>
    public async Task WaitForLogAsync(string dataDir, string line, TimeSpan limit)
    {
        string log = Path.Combine(dataDir, "logs", "quorvel.log");
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until && !Process.HasExited)
        {
            try
            {
                using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
                if ((await reader.ReadToEndAsync()).Contains(line, StringComparison.Ordinal)) return;
            }
            catch (IOException) { }
            await Task.Delay(100);
        }
        Assert.Fail($"the program's log never said '{line}' within {limit.TotalSeconds:0} s");
    }

    /// <summary>Fails with a clear message when a Linux test runs without a display.</summary>
    public static void RequireDisplay()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        Assert.False(string.IsNullOrEmpty(display) && OperatingSystem.IsLinux(),
            "the window test needs a display: run the tests under xvfb-run as .ci/run does, or start 'Xvfb :99 -screen 0 1280x720x24 &' and export DISPLAY=:99");
    }

    public void Dispose()
    {
        if (!Process.HasExited) Process.Kill(entireProcessTree: true);
        Process.Dispose();
    }
}
