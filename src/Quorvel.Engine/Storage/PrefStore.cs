using System.Globalization;

namespace Quorvel.Engine;

/// <summary>
/// The persistent key-value preference store. Reads of absent keys give the defaults (0 and the
/// empty string). Values are typed: a float, an int or a text; an int reads back through
/// <see cref="GetFloat"/>, but a text never reads as a number nor a number as a text.
/// <para>
/// Values live in memory and reads never touch the disk. A store made with <see cref="Open"/> saves
/// every change on a writer thread of its own: changes that come close together are gathered into
/// one write within 100 ms, and <see cref="Flush()"/>, <see cref="Dispose"/> and the end of the
/// process wait for the last one. Each write replaces the file atomically (see AtomicFile) and
/// first refreshes the last good copy beside it, so a kill at any moment leaves a readable file.
/// </para>
/// <para>
/// Only one running copy of the game writes a folder: it holds prefs.lock. A copy that cannot take
/// the lock keeps its changes in memory and tries the lock again every few seconds and before each
/// save; once it has it, it reads what the other copy left on the disk, lays its own changes of this
/// run over it and saves. <see cref="CannotSave"/> tells the game to say so on screen meanwhile.
/// </para>
/// Changes are made on the main thread; the writer copies the values under the store's lock.
/// </summary>
public sealed class PrefStore : IDisposable
{
    public const string FileName = "prefs.json";
    public const string BackupFileName = "prefs.json.bak";
    /// <summary>Held open while a store uses the folder, so that two running copies cannot overwrite each other.</summary>
    public const string LockFileName = "prefs.lock";
    /// <summary>An unreadable file is kept under its name plus this marker and a local time stamp.</summary>
    public const string CorruptMarker = ".corrupt-";

    // How long the writer gathers changes before it writes them; the disk then has the rest of 100 ms.
    internal static readonly TimeSpan GatherTime = TimeSpan.FromMilliseconds(25);
    private static readonly TimeSpan RetryAfterFailure = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan ExitFlushLimit = TimeSpan.FromSeconds(5);
    // How often a copy without the lock tries to take it, changes or not.
    internal static TimeSpan LockRetry = TimeSpan.FromSeconds(2);

    private Dictionary<string, PrefValue> _values;
    private readonly object _gate = new();
    private readonly EventTrace? _trace;
    private readonly EngineLog? _log;

    // Persistence: unset for a store in memory.
    private readonly string? _mainPath;
    private readonly string? _backupPath;
    private FileStream? _lockFile;
    private volatile bool _locked;
    // An unreadable file that could not be moved aside: this run never writes over it.
    private readonly bool _filesKept;
    // While the lock is not had: what this run changed (null for a delete), laid over the disk's state once it is.
    private Dictionary<string, PrefValue?>? _ownChanges;
    private DateTime _lockRetryAt;
    private bool _lockFailureLogged;
    private readonly Thread? _writer;
    private readonly EventHandler? _onExit;
    private readonly List<KeyValuePair<string, PrefValue>> _snapshot = new();
    // What the main file and the backup hold now (writer thread only); null when unknown or absent.
    private byte[]? _mainBytes;
    private byte[]? _backupBytes;

    // Change counters, under _gate: every change bumps _changes; _written is the last count on the disk.
    private long _changes;
    private long _attempted;
    private long _written;
    private long _attempts;
    private bool _flushWanted;
    private bool _lastFailed;
    private DateTime _retryAt;
    private bool _writerWaiting;
    private bool _stopping;
    private bool _disposed;

    /// <summary>A store that lives in memory only.</summary>
    public PrefStore() : this((EventTrace?)null) { }

    /// <summary>A store that lives in memory only and reports its changes to <paramref name="trace"/>.</summary>
    public PrefStore(EventTrace? trace)
    {
        _values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        _trace = trace;
    }

    private PrefStore(string folder, Dictionary<string, PrefValue> values, byte[]? mainBytes, bool restoreMain,
        FileStream? lockFile, bool filesKept, EngineLog? log, EventTrace? trace)
    {
        _values = values;
        _log = log;
        _trace = trace;
        Folder = folder;
        _mainPath = Path.Combine(folder, FileName);
        _backupPath = Path.Combine(folder, BackupFileName);
        _filesKept = filesKept;
        _lockFile = lockFile;
        _locked = lockFile != null;
        if (_locked)
        {
            _mainBytes = mainBytes;
            // After a recovery the main file is written again from what was loaded.
            if (restoreMain) _changes = 1;
        }
        else
        {
            _ownChanges = new Dictionary<string, PrefValue?>(StringComparer.Ordinal);
            _lockFailureLogged = true;
            _lockRetryAt = DateTime.UtcNow + LockRetry;
        }
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "preference writer" };
        _writer.Start();
        _onExit = (_, _) => Flush(ExitFlushLimit);
        AppDomain.CurrentDomain.ProcessExit += _onExit;
    }

    /// <summary>The data folder of a store made with <see cref="Open"/>; null for a store in memory.</summary>
    public string? Folder { get; }

    /// <summary>True when changes reach the disk (false in memory, or while another copy of the game holds the folder).</summary>
    public bool IsPersistent => _locked && !_filesKept;

    /// <summary>
    /// True for a store on the disk whose changes cannot be saved now: another running copy holds the
    /// folder, the lock file cannot be made, or an unreadable file could not be moved aside. The game
    /// tells the player while it holds.
    /// </summary>
    public bool CannotSave => Folder != null && !IsPersistent;

    /// <summary>
    /// Opens the store kept in <paramref name="folder"/> (created when missing). A main file that cannot be
    /// read is kept aside under a time-stamped name and the last good copy is loaded; only when there is no
    /// readable copy does the store start empty. Every such step is logged.
    /// </summary>
    public static PrefStore Open(string folder, EngineLog? log = null, EventTrace? trace = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Directory.CreateDirectory(folder);
        var lockFile = TryLock(folder, out var lockProblem);
        if (lockFile == null) log?.Error($"preferences: {lockProblem}; changes are kept in memory and saved once the folder is free");
        var values = Load(folder, lockFile != null, log, out var mainBytes, out bool restoreMain, out bool keepFiles);
        if (keepFiles && lockFile != null)
        {
            log?.Error($"preferences: changes will not be saved this run, so that the files in {folder} stay as they are");
            lockFile.Dispose();
            lockFile = null;
        }
        return new PrefStore(folder, values, mainBytes, restoreMain, lockFile, keepFiles, log, trace);
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var v)) return defaultValue;
            return v.Kind switch { PrefKind.Float => v.Float, PrefKind.Int => v.Int, _ => defaultValue };
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.Text! : defaultValue;
    }

    public void SetFloat(string key, float value)
    {
        Put(key, PrefValue.Of(value));
        if (_trace is { Enabled: true }) _trace.PrefWritten(key, value);
    }

    public void SetInt(string key, int value)
    {
        Put(key, PrefValue.Of(value));
        if (_trace is { Enabled: true }) _trace.PrefWritten(key, value);
    }

    public void SetString(string key, string value)
    {
        Put(key, PrefValue.Of(value));
        if (_trace is { Enabled: true }) _trace.PrefWritten(key, value);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            CheckOpen();
            if (_values.Remove(key))
            {
                if (_ownChanges != null) _ownChanges[key] = null;
                Changed();
            }
        }
        if (_trace is { Enabled: true }) _trace.PrefDeleted(key);
    }

    /// <summary>A copy of every key with its value, in no particular order.</summary>
    public Dictionary<string, PrefValue> Snapshot()
    {
        lock (_gate) return new Dictionary<string, PrefValue>(_values, StringComparer.Ordinal);
    }

    /// <summary>A copy of the keys, in no particular order.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get { lock (_gate) return _values.Keys.ToArray(); }
    }

    private void Put(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // A name or a text that is not valid Unicode could never be written, and would stop every later save.
        if (!IsValidText(key)) throw new ArgumentException("a preference key must be valid Unicode (no lone surrogate)", nameof(key));
        if (value.Text != null && !IsValidText(value.Text)) throw new ArgumentException($"the text for '{key}' must be valid Unicode (no lone surrogate)", nameof(value));
        lock (_gate)
        {
            CheckOpen();
            // Writing the value a key already holds changes nothing on the disk.
            if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            _values[key] = value;
            if (_ownChanges != null) _ownChanges[key] = value;
            Changed();
        }
    }

    private static bool IsValidText(string s)
    {
        // Almost every text holds no surrogate at all; only then is each pair looked at.
        int first = s.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF');
        if (first < 0) return true;
        for (int i = first; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c)) return false;
        }
        return true;
    }

    private void CheckOpen()
    {
        if (_disposed && _writer != null) throw new ObjectDisposedException(nameof(PrefStore), "the preference store is closed; this change would be lost");
    }

    // Under _gate.
    private void Changed()
    {
        _changes++;
        if (_writerWaiting) Monitor.Pulse(_gate);
    }

    /// <summary>Blocks until every change made so far is on the disk; false when the write failed (it is logged).</summary>
    public bool Flush() => Flush(Timeout.InfiniteTimeSpan);

    /// <summary>As <see cref="Flush()"/>, giving up after <paramref name="timeout"/>.</summary>
    public bool Flush(TimeSpan timeout)
    {
        // In memory there is nothing to write; files kept as they are are never written.
        if (_writer == null) return true;
        if (_filesKept) return false;
        var deadline = timeout == Timeout.InfiniteTimeSpan ? DateTime.MaxValue : DateTime.UtcNow + timeout;
        lock (_gate)
        {
            long target = _changes;
            long attemptsBefore = _attempts;
            if (_written < target)
            {
                _flushWanted = true;
                Monitor.PulseAll(_gate);
            }
            while (_written < target)
            {
                // One attempt made after this call that covered every change has failed.
                if (_attempts > attemptsBefore && _attempted >= target) return false;
                if (!_writer.IsAlive) return false;
                if (deadline == DateTime.MaxValue) Monitor.Wait(_gate);
                else
                {
                    var left = deadline - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero) return false;
                    Monitor.Wait(_gate, left);
                }
            }
            return true;
        }
    }

    /// <summary>Writes what is left and closes the store. A closed persistent store refuses changes.</summary>
    public void Dispose()
    {
        if (_writer == null) return;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
        }
        if (!Flush(_locked ? Timeout.InfiniteTimeSpan : ExitFlushLimit)) _log?.Error($"preferences: the last changes could not be saved to {_mainPath}");
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _writer.Join();
        AppDomain.CurrentDomain.ProcessExit -= _onExit;
        _lockFile?.Dispose();
    }

    private void WriterLoop()
    {
        while (true)
        {
            long generation;
            bool takeOver;
            lock (_gate)
            {
                if (!WaitForWork()) return;
                takeOver = !_locked;
                generation = 0;
                if (!takeOver)
                {
                    // Gather the changes that follow closely into the same write, unless someone waits for it.
                    var deadline = DateTime.UtcNow + GatherTime;
                    while (!_stopping && !_flushWanted)
                    {
                        var left = deadline - DateTime.UtcNow;
                        if (left <= TimeSpan.Zero) break;
                        Monitor.Wait(_gate, left);
                    }
                    _flushWanted = false;
                    generation = _changes;
                    _snapshot.Clear();
                    foreach (var entry in _values) _snapshot.Add(entry);
                }
            }

            // Without the lock nothing is written: try to take it first (the other copy may have quit).
            // Once it is had, the next round writes what this run changed.
            if (takeOver)
            {
                if (TakeOver()) continue;
                lock (_gate)
                {
                    _attempts++;
                    _attempted = _changes;
                    _flushWanted = false;
                    _lockRetryAt = DateTime.UtcNow + LockRetry;
                    Monitor.PulseAll(_gate);
                }
                continue;
            }

            string? error = null;
            try { Persist(PrefFileFormat.Write(_snapshot)); }
            catch (Exception ex) { error = $"{ex.GetType().Name}: {ex.Message}"; }

            // Logged before a waiting Flush hears of it, and outside the lock: a log sink may write to the
            // disk, and a frame never waits for that. Only this thread changes _lastFailed.
            if (error != null && !_lastFailed) _log?.Error($"preferences: cannot save {_mainPath}: {error}");
            else if (error == null && _lastFailed) _log?.Info($"preferences: saved to {_mainPath} again");

            lock (_gate)
            {
                _attempts++;
                _attempted = generation;
                if (error == null)
                {
                    _written = Math.Max(_written, generation);
                    _lastFailed = false;
                }
                else
                {
                    // One line per run of failures; the writer keeps retrying.
                    _lastFailed = true;
                    _retryAt = DateTime.UtcNow + RetryAfterFailure;
                }
                Monitor.PulseAll(_gate);
            }
        }
    }

    // Under _gate: waits until there is something to do; false when the writer should end.
    private bool WaitForWork()
    {
        while (true)
        {
            bool lockDue = !_locked && !_filesKept && DateTime.UtcNow >= _lockRetryAt;
            if (_filesKept)
            {
                // Nothing is ever written; a flush hears of that at once.
                if (_stopping) return false;
            }
            else if (_changes > _written || lockDue)
            {
                if (_flushWanted) return true;
                if (!_locked)
                {
                    if (lockDue) return true;
                    if (_stopping) return false;
                }
                else
                {
                    if (!_lastFailed) return true;
                    // Closing has made its last attempt already.
                    if (_stopping) return false;
                    if (DateTime.UtcNow >= _retryAt) return true;
                }
            }
            else if (_stopping) return false;

            var until = _filesKept ? DateTime.MaxValue : !_locked ? _lockRetryAt : _changes > _written ? _retryAt : DateTime.MaxValue;
            _writerWaiting = true;
            if (until == DateTime.MaxValue) Monitor.Wait(_gate);
            else
            {
                var left = until - DateTime.UtcNow;
                if (left > TimeSpan.Zero) Monitor.Wait(_gate, left);
            }
            _writerWaiting = false;
        }
    }

    // Writer thread: takes the lock that another copy held, reads what that copy left and lays this
    // run's changes over it. False while the lock cannot be had.
    private bool TakeOver()
    {
        var lockFile = TryLock(Folder!, out var problem);
        if (lockFile == null)
        {
            if (!_lockFailureLogged) _log?.Error($"preferences: {problem}; changes are kept in memory and saved once the folder is free");
            _lockFailureLogged = true;
            return false;
        }
        var disk = Load(Folder!, true, _log, out var mainBytes, out bool restoreMain, out bool keepFiles);
        if (keepFiles)
        {
            // An unreadable file stayed where it is: leave the folder alone and try again later.
            lockFile.Dispose();
            return false;
        }
        int own;
        lock (_gate)
        {
            own = _ownChanges!.Count;
            foreach (var (key, value) in _ownChanges)
            {
                if (value is PrefValue v) disk[key] = v;
                else disk.Remove(key);
            }
            _values = disk;
            _ownChanges = null;
            _mainBytes = mainBytes;
            _backupBytes = null;
            _lockFile = lockFile;
            _locked = true;
            _lastFailed = false;
            // Written at once when this run changed something or the main file has to be restored.
            if (own > 0 || restoreMain) _changes++;
            Monitor.PulseAll(_gate);
        }
        _log?.Info($"preferences: {Folder} is free again; {disk.Count} keys, {own} changed this run, are saved from now on");
        return true;
    }

    // Writer thread: refreshes the backup from the current main file, then replaces the main file.
    private void Persist(byte[] bytes)
    {
        if (_mainBytes != null && bytes.AsSpan().SequenceEqual(_mainBytes)) return;
        if (_mainBytes != null && !ReferenceEquals(_mainBytes, _backupBytes))
        {
            AtomicFile.Write(_backupPath!, _mainBytes);
            _backupBytes = _mainBytes;
        }
        AtomicFile.Write(_mainPath!, bytes);
        _mainBytes = bytes;
    }

    private static FileStream? TryLock(string folder, out string problem)
    {
        var path = Path.Combine(folder, LockFileName);
        problem = "";
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = Directory.Exists(path)
                ? $"{path} is a folder, not a lock file"
                : $"{path} is held by another running copy of the game or cannot be opened ({ex.Message})";
            return null;
        }
    }

    private static Dictionary<string, PrefValue> Load(string folder, bool mayMove, EngineLog? log,
        out byte[]? mainBytes, out bool restoreMain, out bool keepFiles)
    {
        var main = Path.Combine(folder, FileName);
        var backup = Path.Combine(folder, BackupFileName);
        mainBytes = null;
        restoreMain = false;
        keepFiles = false;
        bool lost = false;

        if (File.Exists(main))
        {
            if (TryRead(main, out var values, out var bytes, out var reason))
            {
                mainBytes = bytes;
                log?.Info($"preferences: loaded {values.Count} keys from {main}");
                return values;
            }
            log?.Error($"preferences: {main} cannot be read: {reason}");
            lost = true;
            keepFiles |= !SetAside(main, mayMove, log);
        }
        else if (File.Exists(backup))
        {
            log?.Warning($"preferences: {main} is missing");
        }

        if (File.Exists(backup))
        {
            if (TryRead(backup, out var values, out _, out var reason))
            {
                log?.Warning($"preferences: loaded the last good copy {backup} ({values.Count} keys)");
                restoreMain = !keepFiles;
                return values;
            }
            log?.Error($"preferences: the last good copy {backup} cannot be read either: {reason}");
            lost = true;
            keepFiles |= !SetAside(backup, mayMove, log);
        }

        if (lost) log?.Error("preferences: no readable copy is left; starting with empty preferences");
        else log?.Info($"preferences: none saved yet in {folder}; starting empty");
        return new Dictionary<string, PrefValue>(StringComparer.Ordinal);
    }

    private static bool TryRead(string path, out Dictionary<string, PrefValue> values, out byte[] bytes, out string reason)
    {
        values = null!;
        bytes = Array.Empty<byte>();
        try
        {
            var length = new FileInfo(path).Length;
            if (length > PrefFileFormat.MaxBytes) { reason = $"it is {length} bytes long, too large for a preference file"; return false; }
            bytes = File.ReadAllBytes(path);
            values = PrefFileFormat.Read(bytes);
            reason = "";
            return true;
        }
        catch (PrefFormatException ex) { reason = ex.Message; }
        // Whatever else goes wrong in reading one file, the start goes on with the other copy.
        catch (Exception ex) when (ex is not OutOfMemoryException) { reason = $"{ex.GetType().Name}: {ex.Message}"; }
        return false;
    }

    // Keeps an unreadable file under a new name; false when it had to stay where it is.
    private static bool SetAside(string path, bool mayMove, EngineLog? log)
    {
        if (!mayMove) return true;
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = path + CorruptMarker + stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}{CorruptMarker}{stamp}-{n}";
        try
        {
            AtomicFile.MoveAside(path, aside);
            log?.Error($"preferences: kept the unreadable file as {aside}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Error($"preferences: cannot move {path} aside: {ex.Message}");
            return false;
        }
    }
}
