using Quorvel.Engine;

namespace Quorvel.Desktop;

/// <summary>Shows warnings and errors on the console; ordinary lines go to the log file only.</summary>
public sealed class ConsoleLogSink(TextWriter output) : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Info) return;
        output.WriteLine(level == LogLevel.Error ? $"error: {line}" : $"warning: {line}");
    }
}
