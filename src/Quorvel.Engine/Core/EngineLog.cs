namespace Quorvel.Engine.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>Receives every log line; the desktop adds the console and the log file.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>The core's log. Thread-safe: the preference writer and web workers log too.</summary>
public sealed class EngineLog
{
    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();
    private readonly EventTrace _trace;

    internal EngineLog(EventTrace trace) => _trace = trace;

    public void AddSink(ILogSink sink) { lock (_gate) _sinks.Add(sink); }

    public void Info(string line) => Write(LogLevel.Info, line);
    public void Warning(string line) => Write(LogLevel.Warning, line);
    public void Error(string line) => Write(LogLevel.Error, line);

    public void Write(LogLevel level, string line)
    {
        lock (_gate)
        {
            for (int i = 0; i < _sinks.Count; i++)
            {
                try { _sinks[i].Write(level, line); }
                catch { /* a broken sink must not take the game down */ }
            }
        }
        _trace.Log(level, line);
    }

    /// <summary>Logs a handler that threw: which component, which step, the message and the stack.</summary>
    public void Exception(Component? component, string step, Exception ex)
    {
        var where = component == null ? "engine" : $"{component.GetType().Name} on '{component.Entity?.Name}'";
        Error($"{where} failed in {step}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }
}

/// <summary>Collects log lines in memory; tests read them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Line)> _lines = new();
    public IReadOnlyList<(LogLevel Level, string Line)> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public void Write(LogLevel level, string line) { lock (_lines) _lines.Add((level, line)); }
    public bool Contains(string fragment) => Lines.Any(l => l.Line.Contains(fragment, StringComparison.Ordinal));
}
