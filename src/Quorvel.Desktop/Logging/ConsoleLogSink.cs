using Quorvel.Engine.Core;

namespace Quorvel.Desktop;

/// <summary>
/// Shows warnings and errors on the console; ordinary lines go to the log file only, unless the
/// log file cannot be written, when <see cref="Everything"/> brings them here too.
/// </summary>
public sealed class ConsoleLogSink(TextWriter output) : ILogSink
{
    private volatile bool _everything;

    /// <summary>Shows ordinary lines as well: the console stands in for the log file.</summary>
    public bool Everything
    {
        get => _everything;
        set => _everything = value;
    }

    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Info && !_everything) return;
        lock (output)
        {
            output.WriteLine(level switch
            {
                LogLevel.Error => $"error: {line}",
                LogLevel.Warning => $"warning: {line}",
                _ => line,
            });
        }
    }

    /// <summary>A line about the game's own files, shown once, whatever the level filter.</summary>
    public void Notice(string line)
    {
        lock (output) output.WriteLine($"Quorvel: {line}");
    }
}
