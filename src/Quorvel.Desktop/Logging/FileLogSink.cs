using System.Globalization;
using System.Text;
using Quorvel.Engine;

namespace Quorvel.Desktop;

/// <summary>
/// Writes the log to logs/quorvel.log in the data folder. Each start moves the previous logs
/// one place down (quorvel.1.log is the last run's) and keeps the last few; a log that grows
/// past its size limit during a run is rotated the same way.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "quorvel.log";

    private readonly object _gate = new();
    private readonly string _folder;
    private readonly int _keep;
    private readonly long _maxBytes;
    private StreamWriter? _writer;
    private long _written;

    public FileLogSink(string logFolder, int keep = 4, long maxBytes = 8 * 1024 * 1024)
    {
        _folder = logFolder;
        _keep = keep;
        _maxBytes = maxBytes;
        Directory.CreateDirectory(logFolder);
        CurrentPath = Path.Combine(_folder, FileName);
        try
        {
            Rotate();
            Open();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Another copy of the game holds the log (Windows locks open files): use a log of our own.
            CurrentPath = Path.Combine(_folder, $"quorvel-{Environment.ProcessId}.log");
            Open();
        }
    }

    public string CurrentPath { get; private set; }

    /// <summary>The log file of <paramref name="age"/> runs ago (0 is the current one).</summary>
    public static string PathOf(string logFolder, int age) =>
        Path.Combine(logFolder, age == 0 ? FileName : $"quorvel.{age}.log");

    public void Write(LogLevel level, string line)
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {Label(level)} {line}");
        lock (_gate)
        {
            if (_writer == null) return;
            _writer.WriteLine(text);
            _written += Encoding.UTF8.GetByteCount(text) + 1;
            if (_written > _maxBytes)
            {
                _writer.Dispose();
                _writer = null;
                try
                {
                    if (CurrentPath == PathOf(_folder, 0)) Rotate();
                    Open();
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // The log stops rather than the game.
                    _writer = null;
                }
            }
        }
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };

    private void Rotate()
    {
        var oldest = PathOf(_folder, _keep);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (int age = _keep - 1; age >= 0; age--)
        {
            var from = PathOf(_folder, age);
            if (File.Exists(from)) File.Move(from, PathOf(_folder, age + 1), overwrite: true);
        }
    }

    private void Open()
    {
        _writer = new StreamWriter(new FileStream(CurrentPath, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
        _written = 0;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
