using Quorvel.Engine.Core;

namespace Quorvel.Engine.Storage;

/// <summary>
/// A <see cref="KeptFile"/> saved off the main thread: every save replaces the file atomically and
/// then its last good copy, so a kill at any moment leaves a readable file. Saves go to a writer
/// thread of its own; the newest content wins, and <see cref="Flush"/>, <see cref="Dispose"/> and
/// the end of the process wait for it. A failed write is logged once and tried again.
/// </summary>
public sealed class DurableFile : IDisposable
{
    public const string BackupSuffix = KeptFile.BackupSuffix;
    public const string CorruptMarker = KeptFile.CorruptMarker;
    private static readonly TimeSpan RetryAfterFailure = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan ExitFlushLimit = TimeSpan.FromSeconds(5);

    private readonly string _what;
    private readonly EngineLog? _log;
    private readonly object _gate = new();
    private readonly Thread _writer;
    private readonly EventHandler _onExit;
    private byte[]? _pending;
    private byte[]? _onDisk;
    private long _saves, _written, _attempts;
    private bool _failing, _stopping, _disposed;
    private DateTime _retryAt;

    /// <param name="what">How the log names the file's content ("games service").</param>
    public DurableFile(string path, string what, EngineLog? log)
    {
        Path = System.IO.Path.GetFullPath(path);
        BackupPath = Path + BackupSuffix;
        _what = what;
        _log = log;
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = what + " writer" };
        _writer.Start();
        _onExit = (_, _) => Flush(ExitFlushLimit);
        AppDomain.CurrentDomain.ProcessExit += _onExit;
    }

    public string Path { get; }
    public string BackupPath { get; }

    /// <summary>
    /// Reads the file, or its last good copy when the file is missing or <paramref name="parse"/> throws
    /// <see cref="InvalidDataException"/> for it (see <see cref="KeptFile.Load"/>); null when there is no
    /// readable copy. After a recovery from the copy the file is written again.
    /// </summary>
    public T? Load<T>(Func<byte[], T> parse) where T : class
    {
        var value = KeptFile.Load(Path, parse, _log, _what);
        if (value != null && !File.Exists(Path) && File.Exists(BackupPath)) Save(InputFile.Read(BackupPath, KeptFile.DefaultMaxBytes));
        return value;
    }

    /// <summary>Hands new content to the writer; it replaces any content not written yet. Returns at once.</summary>
    public void Save(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        lock (_gate)
        {
            if (_disposed) throw new ObjectDisposedException(nameof(DurableFile), $"the {_what} file is closed; this change would be lost");
            _pending = bytes;
            _saves++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until everything saved so far is on the disk; false when a write failed (it is logged) or the time ran out.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = timeout == Timeout.InfiniteTimeSpan ? DateTime.MaxValue : DateTime.UtcNow + timeout;
        lock (_gate)
        {
            long target = _saves, attemptsBefore = _attempts;
            if (_written < target) _retryAt = DateTime.MinValue;
            Monitor.PulseAll(_gate);
            while (_written < target)
            {
                if (_attempts > attemptsBefore && _failing) return false;
                if (!_writer.IsAlive) return false;
                var left = deadline == DateTime.MaxValue ? Timeout.InfiniteTimeSpan : deadline - DateTime.UtcNow;
                if (left != Timeout.InfiniteTimeSpan && left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    public bool Flush() => Flush(Timeout.InfiniteTimeSpan);

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
        }
        if (!Flush()) _log?.Error($"{_what}: the last changes could not be saved to {Path}");
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _writer.Join();
        AppDomain.CurrentDomain.ProcessExit -= _onExit;
    }

    private void WriterLoop()
    {
        while (true)
        {
            byte[] bytes;
            long generation;
            lock (_gate)
            {
                while (true)
                {
                    if (_pending != null && (!_failing || DateTime.UtcNow >= _retryAt)) break;
                    if (_stopping) return;
                    if (_pending != null) Monitor.Wait(_gate, _retryAt - DateTime.UtcNow is var left && left > TimeSpan.Zero ? left : TimeSpan.Zero);
                    else Monitor.Wait(_gate);
                }
                bytes = _pending;
                generation = _saves;
            }

            string? error = null;
            try { Persist(bytes); }
            catch (Exception ex) { error = $"{ex.GetType().Name}: {ex.Message}"; }
            if (error != null && !_failing) _log?.Error($"{_what}: cannot save {Path}: {error}");
            else if (error == null && _failing) _log?.Info($"{_what}: saved to {Path} again");

            lock (_gate)
            {
                _attempts++;
                if (error == null)
                {
                    _written = Math.Max(_written, generation);
                    if (ReferenceEquals(_pending, bytes)) _pending = null;
                    _failing = false;
                }
                else
                {
                    _failing = true;
                    _retryAt = DateTime.UtcNow + RetryAfterFailure;
                    // Closing gives up after its one last attempt.
                    if (_stopping) { Monitor.PulseAll(_gate); return; }
                }
                Monitor.PulseAll(_gate);
            }
        }
    }

    // Writer thread: the file, then its last good copy.
    private void Persist(byte[] bytes)
    {
        byte[]? written;
        lock (_gate) written = _onDisk;
        if (written != null && bytes.AsSpan().SequenceEqual(written)) return;
        KeptFile.Save(Path, bytes);
        lock (_gate) _onDisk = bytes;
    }
}
