using System.Globalization;
using Quorvel.Engine.Core;

namespace Quorvel.Engine.Storage;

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
/// Several running copies of the game may share a folder. Each save takes prefs.lock for as long as
/// it lasts: it reads what is on the disk, and when another copy has saved since, lays the changes
/// of this run that are not on the disk yet over that state, writes, and lets the lock go. So
/// nothing either copy changed is lost, whichever quits first. Where both changed the same key, the
/// later save wins, unless the game gave the key a rule (<see cref="PrefMergeRules"/>): then the better
/// time, the higher count or the sum of both copies' additions is kept, with the keys that follow it.
/// <see cref="CannotSave"/> tells the game to say so on screen while saves fail.
/// </para>
/// Changes are made on the main thread; the writer copies the values under the store's lock.
/// </summary>
public sealed class PrefStore : IDisposable
{
    public const string FileName = "prefs.json";
    public const string BackupFileName = "prefs.json.bak";
    /// <summary>Held while a store reads or saves the folder's files, so that two running copies never write at once.</summary>
    public const string LockFileName = "prefs.lock";
    /// <summary>An unreadable file is kept under its name plus this marker and a local time stamp.</summary>
    public const string CorruptMarker = ".corrupt-";

    // How long the writer gathers changes before it writes them; the disk then has the rest of 100 ms.
    internal static readonly TimeSpan GatherTime = TimeSpan.FromMilliseconds(25);
    private static readonly TimeSpan RetryAfterFailure = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan ExitFlushLimit = TimeSpan.FromSeconds(5);

    private Dictionary<string, PrefValue> _values;
    private readonly object _gate = new();
    private readonly EventTrace? _trace;
    private readonly EngineLog? _log;
    // How a key both copies changed is settled; null: the later save wins for every key.
    private readonly PrefMergeRules? _rules;

    // Persistence: unset for a store in memory.
    private readonly string? _mainPath;
    private readonly string? _backupPath;
    // Replaces a file atomically (AtomicFile.Write; a test hands in a disk that fills up).
    private readonly Action<string, byte[]> _write = AtomicFile.Write;
    // An unreadable file that could not be moved aside: this run never writes over it.
    private readonly bool _filesKept;
    // The state this store last read from the disk or wrote to it (writer thread only): what differs
    // from it is this run's own change, laid over what another copy saved meanwhile.
    private Dictionary<string, PrefValue> _baseline;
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
    private volatile bool _lastFailed;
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
        _baseline = _values;
        _trace = trace;
    }

    private PrefStore(string folder, Dictionary<string, PrefValue> values, byte[]? mainBytes, bool restoreMain,
        bool lockProblem, bool filesKept, EngineLog? log, EventTrace? trace, Action<string, byte[]>? write, PrefMergeRules? rules)
    {
        _rules = rules;
        _values = values;
        _baseline = new Dictionary<string, PrefValue>(values, StringComparer.Ordinal);
        if (write != null) _write = write;
        _log = log;
        _trace = trace;
        Folder = folder;
        _mainPath = Path.Combine(folder, FileName);
        _backupPath = Path.Combine(folder, BackupFileName);
        _filesKept = filesKept;
        _mainBytes = mainBytes;
        // After a recovery the main file is written again from what was loaded; after a start without
        // the lock, the first save tries it again at once (and says nothing more while it still fails).
        if (restoreMain || lockProblem) _changes = 1;
        _lastFailed = lockProblem;
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "preference writer" };
        _writer.Start();
        _onExit = (_, _) => Flush(ExitFlushLimit);
        AppDomain.CurrentDomain.ProcessExit += _onExit;
    }

    /// <summary>The data folder of a store made with <see cref="Open"/>; null for a store in memory.</summary>
    public string? Folder { get; }

    /// <summary>True when changes are saved to the disk (false in memory, or when an unreadable file had to stay as it is).</summary>
    public bool IsPersistent => Folder != null && !_filesKept;

    /// <summary>
    /// True for a store on the disk whose changes are not being saved now: the last save failed (the
    /// disk is full, the folder is read-only, the lock file cannot be made or stays held), or an
    /// unreadable file could not be moved aside. The game tells the player while it holds.
    /// </summary>
    public bool CannotSave => Folder != null && (_filesKept || _lastFailed);

    /// <summary>
    /// Opens the store kept in <paramref name="folder"/> (created when missing). A main file that cannot be
    /// read is kept aside under a time-stamped name and the last good copy is loaded; only when there is no
    /// readable copy does the store start empty. Every such step is logged. <paramref name="rules"/> settle the
    /// keys that another running copy changed too (they are kept as they are from then on).
    /// </summary>
    public static PrefStore Open(string folder, EngineLog? log = null, EventTrace? trace = null, PrefMergeRules? rules = null) =>
        Open(folder, log, trace, null, rules);

    /// <summary>As <see cref="Open(string, EngineLog?, EventTrace?, PrefMergeRules?)"/>, with the saves written by <paramref name="write"/>.</summary>
    internal static PrefStore Open(string folder, EngineLog? log, EventTrace? trace, Action<string, byte[]>? write, PrefMergeRules? rules = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        rules?.Seal();
        Directory.CreateDirectory(folder);
        Dictionary<string, PrefValue> values;
        byte[]? mainBytes;
        bool restoreMain, keepFiles, lockProblem;
        // Files are read, and moved aside, only under the lock: another copy may be saving right now.
        using (var lockFile = TakeLock(folder, out var problem))
        {
            lockProblem = lockFile == null;
            if (lockProblem) log?.Error($"preferences: {problem}; changes are kept in memory and saved as soon as it can be had");
            values = Load(folder, !lockProblem, log, out mainBytes, out restoreMain, out keepFiles);
        }
        if (keepFiles) log?.Error($"preferences: changes will not be saved this run, so that the files in {folder} stay as they are");
        return new PrefStore(folder, values, mainBytes, restoreMain, lockProblem, keepFiles, log, trace, write, rules);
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
        // Every attempt ends: the lock is waited for a bounded time, so a failed one returns here.
        if (!Flush()) _log?.Error($"preferences: the last changes could not be saved to {_mainPath}");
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
            long generation;
            lock (_gate)
            {
                if (!WaitForWork()) return;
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

            string? error = null;
            Dictionary<string, PrefValue>? merged = null;
            try { merged = Persist(); }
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
                    if (merged != null)
                    {
                        // Another copy saved meanwhile: the store now holds the disk's state, with the
                        // changes made since this write began on top, by the same rules (a worse time set
                        // meanwhile gives way to the better one just merged).
                        var written = new Dictionary<string, PrefValue>(_snapshot, StringComparer.Ordinal);
                        LayOver(merged, Changes(_values, written), _values, written);
                        _values = merged;
                    }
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
            bool due = !_filesKept && _changes > _written;
            if (due)
            {
                if (_flushWanted || !_lastFailed) return true;
                // Closing has made its last attempt already.
                if (_stopping) return false;
                if (DateTime.UtcNow >= _retryAt) return true;
            }
            else if (_stopping) return false;

            _writerWaiting = true;
            if (!due) Monitor.Wait(_gate);
            else
            {
                var left = _retryAt - DateTime.UtcNow;
                if (left > TimeSpan.Zero) Monitor.Wait(_gate, left);
            }
            _writerWaiting = false;
        }
    }

    // Writer thread, for each save: takes the lock, reads what is on the disk, and when another copy
    // has saved since, lays this run's changes over its state; writes the backup, then the main file;
    // lets the lock go. Returns the merged state when it differs from this store's.
    private Dictionary<string, PrefValue>? Persist()
    {
        using var lockFile = TakeLock(Folder!, out var problem) ?? throw new IOException(problem);
        Dictionary<string, PrefValue>? merged = null;
        byte[] bytes;
        Dictionary<string, PrefValue> state;
        if (DiskHolds(_mainBytes))
        {
            bytes = PrefFileFormat.Write(_snapshot);
            state = new Dictionary<string, PrefValue>(_snapshot, StringComparer.Ordinal);
        }
        else
        {
            var disk = Load(Folder!, true, _log, out var mainBytes, out _, out bool keepFiles, quiet: true);
            if (keepFiles) throw new IOException($"{_mainPath} cannot be read nor moved aside");
            var own = Changes(_snapshot, _baseline);
            int theirs = LayOver(disk, own, new Dictionary<string, PrefValue>(_snapshot, StringComparer.Ordinal), _baseline);
            _log?.Info(theirs == 0
                ? $"preferences: another copy of the game saved to {Folder}; its keys are kept, with the {own.Count} changed here on top"
                : $"preferences: another copy of the game saved to {Folder}; its keys are kept, with the {own.Count} changed here on top, but for {theirs} where its value is the better one");
            merged = disk;
            _mainBytes = mainBytes;
            _backupBytes = null;
            bytes = PrefFileFormat.Write(new List<KeyValuePair<string, PrefValue>>(disk));
            state = new Dictionary<string, PrefValue>(disk, StringComparer.Ordinal);
        }
        if (_mainBytes == null || !bytes.AsSpan().SequenceEqual(_mainBytes))
        {
            if (_mainBytes != null && !ReferenceEquals(_mainBytes, _backupBytes))
            {
                _write(_backupPath!, _mainBytes);
                _backupBytes = _mainBytes;
            }
            _write(_mainPath!, bytes);
            _mainBytes = bytes;
        }
        _baseline = state;
        return merged;
    }

    // Writer thread: lays this run's changes (<paramref name="own"/>: what makes <paramref name="mine"/>
    // of <paramref name="baseline"/>) over the disk's state, each key by its rule. Returns how many of
    // them gave way to the other copy's better value.
    private int LayOver(Dictionary<string, PrefValue> disk, List<KeyValuePair<string, PrefValue?>> own,
        Dictionary<string, PrefValue> mine, Dictionary<string, PrefValue> baseline)
    {
        int theirs = 0;
        HashSet<string>? settled = null;
        foreach (var (key, value) in own)
        {
            if (_rules?.GroupOf(key) is not { } group)
            {
                Apply(disk, key, value);
                continue;
            }
            settled ??= new HashSet<string>(StringComparer.Ordinal);
            if (!settled.Add(group.Leader)) continue;
            bool hasMine = mine.TryGetValue(group.Leader, out var m);
            bool hasDisk = disk.TryGetValue(group.Leader, out var d);
            if (group.Merge == PrefMerge.Sum)
            {
                bool hasBaseline = baseline.TryGetValue(group.Leader, out var b);
                if (Total(hasMine ? m : null, hasBaseline ? b : null, hasDisk ? d : null) is PrefValue sum) disk[group.Leader] = sum;
                else Apply(disk, key, value);
                continue;
            }
            int order = Compare(group.Merge, hasMine ? m : null, hasDisk ? d : null);
            if (order < 0)
            {
                theirs++;
                continue;
            }
            // The better value brings its own followers; a tie keeps this run's changes to them.
            foreach (var member in group.Members)
            {
                if (order > 0) Apply(disk, member, mine.TryGetValue(member, out var v) ? v : null);
                else if (own.FindIndex(c => c.Key == member) is int at and >= 0) Apply(disk, member, own[at].Value);
            }
        }
        return theirs;
    }

    private static void Apply(Dictionary<string, PrefValue> state, string key, PrefValue? value)
    {
        if (value is PrefValue v) state[key] = v;
        else state.Remove(key);
    }

    // Which of two values a rule keeps: above zero this run's, below zero the disk's, zero when
    // neither is better (both count the same, or neither counts): then this run's changes stand.
    private static int Compare(PrefMerge merge, PrefValue? mine, PrefValue? disk)
    {
        double? a = Counted(merge, mine), b = Counted(merge, disk);
        if (a is not double x) return b is null ? 0 : -1;
        if (b is not double y) return 1;
        if (x == y) return 0;
        return (merge == PrefMerge.Lower ? x < y : x > y) ? 1 : -1;
    }

    private static double? Counted(PrefMerge merge, PrefValue? value)
    {
        double? n = value switch
        {
            { Kind: PrefKind.Float } v => v.Float,
            { Kind: PrefKind.Int } v => v.Int,
            _ => null,
        };
        if (n is not double x || !double.IsFinite(x)) return null;
        return merge == PrefMerge.Lower && x <= 0 ? null : x;
    }

    // A running total: the disk's value plus what this run added to the value it last read. Null when
    // one of them is not a number (a text, or this run deleted the key): then the later save wins.
    private static PrefValue? Total(PrefValue? mine, PrefValue? baseline, PrefValue? disk)
    {
        if (mine is not { Kind: not PrefKind.String } m) return null;
        if (baseline is { Kind: PrefKind.String } || disk is { Kind: PrefKind.String }) return null;
        bool ints = m.Kind == PrefKind.Int && (baseline is null or { Kind: PrefKind.Int }) && (disk is null or { Kind: PrefKind.Int });
        if (ints) return PrefValue.Of((int)Math.Clamp((long)(disk?.Int ?? 0) + m.Int - (baseline?.Int ?? 0), int.MinValue, int.MaxValue));
        static float F(PrefValue? v) => v is { Kind: PrefKind.Int } i ? i.Int : v?.Float ?? 0f;
        return PrefValue.Of(F(disk) + (F(m) - F(baseline)));
    }

    // What makes <paramref name="from"/> of <paramref name="now"/>: each key set anew, or null where it went.
    private static List<KeyValuePair<string, PrefValue?>> Changes(IEnumerable<KeyValuePair<string, PrefValue>> now, Dictionary<string, PrefValue> from)
    {
        var changes = new List<KeyValuePair<string, PrefValue?>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, value) in now)
        {
            seen.Add(key);
            if (!from.TryGetValue(key, out var old) || !old.Equals(value)) changes.Add(new(key, value));
        }
        foreach (var key in from.Keys)
            if (!seen.Contains(key)) changes.Add(new(key, null));
        return changes;
    }

    // Whether the main file holds exactly what this store last wrote or read (null: no file).
    private bool DiskHolds(byte[]? known)
    {
        switch (InputFile.KindOf(_mainPath!))
        {
            case FileKind.Missing: return known == null;
            case FileKind.Regular:
                if (known == null) return false;
                try
                {
                    if (new FileInfo(_mainPath!).Length != known.Length) return false;
                    return InputFile.Read(_mainPath!, PrefFileFormat.MaxBytes).AsSpan().SequenceEqual(known);
                }
                catch (IOException) { return false; }
            default: return false;
        }
    }

    // How long a save waits for another copy's save to end before it counts as failed.
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    // The lock held for one save or one read of the files: null, with the reason, when it cannot be had.
    private static FileStream? TakeLock(string folder, out string problem)
    {
        var path = Path.Combine(folder, LockFileName);
        var deadline = DateTime.UtcNow + LockWait;
        problem = "";
        while (true)
        {
            var kind = InputFile.KindOf(path);
            if (kind == FileKind.Folder) { problem = $"{path} is a folder, not a lock file"; return null; }
            if (kind == FileKind.Device) { problem = $"{path} is not a regular file"; return null; }
            try
            {
                // A link planted here is removed, never followed: opening it could make a file elsewhere.
                if (kind == FileKind.Link) File.Delete(path);
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (UnauthorizedAccessException ex)
            {
                problem = $"{path} cannot be made ({ex.Message})";
                return null;
            }
            catch (IOException ex) when (DateTime.UtcNow < deadline && !Directory.Exists(path))
            {
                // Another copy is saving: its save takes milliseconds.
                problem = ex.Message;
                Thread.Sleep(5);
            }
            catch (Exception ex) when (ex is IOException or NotSupportedException)
            {
                problem = Directory.Exists(path)
                    ? $"{path} is a folder, not a lock file"
                    : $"{path} is held by another running copy of the game or cannot be opened ({ex.Message})";
                return null;
            }
        }
    }

    private static Dictionary<string, PrefValue> Load(string folder, bool mayMove, EngineLog? log,
        out byte[]? mainBytes, out bool restoreMain, out bool keepFiles, bool quiet = false)
    {
        var main = Path.Combine(folder, FileName);
        var backup = Path.Combine(folder, BackupFileName);
        mainBytes = null;
        restoreMain = false;
        keepFiles = false;
        bool lost = false;

        if (InputFile.KindOf(main) != FileKind.Missing)
        {
            if (TryRead(main, out var values, out var bytes, out var reason))
            {
                mainBytes = bytes;
                if (!quiet) log?.Info($"preferences: loaded {values.Count} keys from {main}");
                return values;
            }
            log?.Error($"preferences: {main} cannot be read: {reason}");
            lost = true;
            keepFiles |= !SetAside(main, mayMove, log);
        }
        else if (InputFile.KindOf(backup) != FileKind.Missing)
        {
            log?.Warning($"preferences: {main} is missing");
        }

        if (InputFile.KindOf(backup) != FileKind.Missing)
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
        else if (!quiet) log?.Info($"preferences: none saved yet in {folder}; starting empty");
        return new Dictionary<string, PrefValue>(StringComparer.Ordinal);
    }

    private static bool TryRead(string path, out Dictionary<string, PrefValue> values, out byte[] bytes, out string reason)
    {
        values = null!;
        bytes = Array.Empty<byte>();
        try
        {
            // A folder, a link or a device in the file's place is no preference file either.
            bytes = InputFile.Read(path, PrefFileFormat.MaxBytes);
            values = PrefFileFormat.Read(bytes);
            reason = "";
            return true;
        }
        catch (PrefFormatException ex) { reason = ex.Message; }
        catch (InputFileException ex) { reason = ex.Message; }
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
        for (int n = 2; InputFile.KindOf(aside) != FileKind.Missing; n++) aside = $"{path}{CorruptMarker}{stamp}-{n}";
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
