using System.Globalization;
using System.Text;
using Quorvel.Engine.Core;

namespace Quorvel.Desktop;

/// <summary>
/// Writes the log to logs/quorvel.log in the data folder. Each start moves the previous logs
/// one place down (quorvel.1.log is the last run's) and keeps the last few; a log that grows
/// past its size limit during a run is rotated the same way.
/// <para>
/// A running copy's log is never moved: each copy holds its log open, and a copy that finds
/// quorvel.log held by another writes quorvel-PID.log instead. The moves happen under
/// rotate.lock, so copies started together do not move the same files.
/// </para>
/// A log that cannot be written (a full disk, a file gone away) stops and says so once through
/// <paramref name="onFailure"/>; it never stops the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "quorvel.log";
    public const string RotateLockName = "rotate.lock";
    private const string OwnLogPrefix = "quorvel-";

    private static readonly TimeSpan RotateLockWait = TimeSpan.FromSeconds(2);

    private readonly object _gate = new();
    private readonly string _folder;
    private readonly int _keep;
    private readonly long _maxBytes;
    private readonly Func<string, Stream> _open;
    private readonly Action<string>? _onFailure;
    private StreamWriter? _writer;
    private long _written;
    private bool _failed;

    /// <param name="open">Opens a log file for writing; tests pass one that fails.</param>
    /// <param name="onFailure">Told once, with a line for the player, when the log cannot be written any more.</param>
    public FileLogSink(string logFolder, int keep = 4, long maxBytes = 8 * 1024 * 1024,
        Func<string, Stream>? open = null, Action<string>? onFailure = null)
    {
        _folder = logFolder;
        _keep = keep;
        _maxBytes = maxBytes;
        _open = open ?? OpenShared;
        _onFailure = onFailure;
        Directory.CreateDirectory(logFolder);
        CurrentPath = PathOf(_folder, 0);
        using (var rotating = TakeRotateLock())
        {
            try
            {
                if (rotating == null || InUse(CurrentPath)) CurrentPath = OwnPath();
                else Rotate();
                Open();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Windows refuses to move a file another copy has open: use a log of our own.
                CurrentPath = OwnPath();
                Open();
            }
            if (rotating != null) DropOldOwnLogs();
        }
    }

    public string CurrentPath { get; private set; }

    /// <summary>The log file of <paramref name="age"/> runs ago (0 is the current one).</summary>
    public static string PathOf(string logFolder, int age) =>
        Path.Combine(logFolder, age == 0 ? FileName : $"quorvel.{age}.log");

    public void Write(LogLevel level, string line)
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {Label(level)} {line}");
        string? failure = null;
        lock (_gate)
        {
            if (_writer == null) return;
            try
            {
                _writer.WriteLine(text);
                _written += Encoding.UTF8.GetByteCount(text) + 1;
                if (_written > _maxBytes) MoveOn();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                failure = Fail(ex);
            }
        }
        if (failure != null) _onFailure?.Invoke(failure);
    }

    // Under _gate: the log outgrew its limit.
    private void MoveOn()
    {
        _writer!.Dispose();
        _writer = null;
        using var rotating = TakeRotateLock();
        if (CurrentPath == PathOf(_folder, 0) && rotating != null) Rotate();
        Open();
    }

    // Under _gate: closes the broken file; the line for the player, once.
    private string? Fail(Exception ex)
    {
        try { _writer?.Dispose(); }
        catch (Exception) { /* the file is broken already */ }
        _writer = null;
        if (_failed) return null;
        _failed = true;
        return $"the log file {CurrentPath} cannot be written ({ex.Message}); the log goes on on the console only";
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

    private string OwnPath()
    {
        var path = Path.Combine(_folder, $"{OwnLogPrefix}{Environment.ProcessId}.log");
        // The same number can come back after a restart, or one program may hold two logs.
        for (int n = 2; InUse(path); n++) path = Path.Combine(_folder, $"{OwnLogPrefix}{Environment.ProcessId}-{n}.log");
        return path;
    }

    // The logs of earlier copies that ran beside another: the newest few stay, those still written stay.
    private void DropOldOwnLogs()
    {
        try
        {
            var own = new DirectoryInfo(_folder).GetFiles(OwnLogPrefix + "*.log")
                .Where(f => f.FullName != Path.GetFullPath(CurrentPath))
                .OrderByDescending(f => f.LastWriteTimeUtc)
                .Skip(_keep);
            foreach (var f in own)
                if (!InUse(f.FullName)) f.Delete();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    // Whether another copy holds the file open for its log.
    private static bool InUse(string path)
    {
        if (!File.Exists(path)) return false;
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    // Null when the moves cannot be made safely now; the copy then writes a log of its own.
    private FileStream? TakeRotateLock()
    {
        var path = Path.Combine(_folder, RotateLockName);
        var until = DateTime.UtcNow + RotateLockWait;
        while (true)
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (DateTime.UtcNow >= until || Directory.Exists(path)) return null;
                Thread.Sleep(20);
            }
        }
    }

    private static Stream OpenShared(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);

    private void Open()
    {
        _writer = new StreamWriter(_open(CurrentPath), new UTF8Encoding(false)) { AutoFlush = true };
        _written = 0;
    }

    public void Dispose()
    {
        string? failure = null;
        lock (_gate)
        {
            try { _writer?.Dispose(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { failure = Fail(ex); }
            _writer = null;
        }
        if (failure != null) _onFailure?.Invoke(failure);
    }
}
