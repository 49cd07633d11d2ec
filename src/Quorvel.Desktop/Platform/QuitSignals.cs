using System.Runtime.InteropServices;
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;

namespace Quorvel.Desktop;

/// <summary>
/// Turns SIGTERM, SIGINT (Ctrl+C) and SIGHUP into a normal quit: the frame loop ends after its
/// frame, the preferences are written and the program exits with 0. Should the loop not end
/// within <see cref="Grace"/> (or a second signal come), the preferences are written from here
/// and the process ends at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(5);
    public const int StuckExitCode = 1;

    private readonly EngineCore _core;
    private readonly List<PosixSignalRegistration> _registrations = new();
    private Timer? _watchdog;
    private int _received;
    private readonly bool _ignore;

    /// <param name="ignore">The signals are caught and do nothing (the copy that checks a run, which ends with its game).</param>
    public QuitSignals(EngineCore core, bool ignore = false)
    {
        _core = core;
        _ignore = ignore;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (Exception ex) when (ex is PlatformNotSupportedException or IOException)
            {
                core.Log.Warning($"{signal} cannot be caught here ({ex.Message}); it would end the game without saving");
            }
        }
    }

    /// <summary>The name of the first signal that asked to quit; null when none came.</summary>
    public string? Received { get; private set; }

    private void OnSignal(PosixSignalContext context)
    {
        // The runtime's own handling would end the process before the last save.
        context.Cancel = true;
        if (_ignore) return;
        var name = context.Signal.ToString();
        if (Interlocked.Increment(ref _received) == 1)
        {
            Received = name;
            _core.Log.Info($"{name} received: quitting");
            _core.RequestQuit();
            _watchdog = new Timer(_ => EndNow($"the game did not stop within {Grace.TotalSeconds:0} s of {name}"), null, Grace, Timeout.InfiniteTimeSpan);
        }
        else EndNow($"{name} received again");
    }

    private void EndNow(string why)
    {
        var saved = _core.Services.Get<PrefStore>()?.Flush(TimeSpan.FromSeconds(2)) ?? true;
        _core.Log.Error($"{why}: ending now{(saved ? "; the preferences are saved" : "; the last preference changes could not be saved")}");
        _core.Trace.Flush();
        Environment.Exit(StuckExitCode);
    }

    public void Dispose()
    {
        _watchdog?.Dispose();
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
