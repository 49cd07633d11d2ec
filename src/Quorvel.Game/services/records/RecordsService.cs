/*
 * Keeps the player's account, upload queue and downloaded replays, and talks to the records server
 * through RecordsHttp. Upload stores a replay, queues an entry and wakes the worker; Run picks the
 * entry due first and Step sends it or asks for its check, until Finish settles it or Failed sets
 * the next try. Boards, replays and shared levels go through Answer, which works on the pool and
 * posts the outcome to the main thread. _gate guards the queue and _saving the file writes of
 * SaveFile, while _tickets has no lock and stays with the main thread.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Quorvel.Engine.Core;
using Quorvel.Engine.Replay;
using Quorvel.Engine.Storage;
using Quorvel.Game.Platform.Services;

namespace Quorvel.Game.Services.Records;

/// <summary>
/// The game's side of the records server (see <see cref="IRecordsService"/>). Its files live in
/// <c>records/</c> of the data folder: the account (with the token; the folder is the user's alone),
/// the upload queue and its replays, and a capped cache of downloaded replays. One worker thread
/// sends the queue, oldest first, and tries again after a failure with a growing pause; the other
/// calls run on the thread pool. The main thread only hands work over and receives the answers
/// through <see cref="EngineCore.Post"/>.
/// </summary>
public sealed class RecordsService : IRecordsService, IDisposable
{
    public const string Folder = "records";
    public const string CacheFolder = "replays";
    /// <summary>The largest replay the game sends or takes: ten minutes of play are far smaller.</summary>
    public const int MaxReplayBytes = 4 * 1024 * 1024;
    /// <summary>The largest level file the game publishes or takes.</summary>
    public const int MaxLevelBytes = 1024 * 1024;
    /// <summary>The largest JSON answer the game reads.</summary>
    public const int MaxAnswerBytes = 256 * 1024;
    /// <summary>Downloaded replays kept; the oldest go first.</summary>
    public const int CacheKept = 32;
    /// <summary>Tries at another name when the player's is taken.</summary>
    private const int NameTries = 4;

    private readonly EngineCore _core;
    private readonly RecordsHttp _http;
    private readonly string _folder;
    /// <summary>
    /// Called by SignIn on its caller's thread, and by EnsureAccount on the worker or a pool thread
    /// when no name was handed in, so it must work from any of them.
    /// </summary>
    private readonly Func<string?> _playerName;
    /// <summary>
    /// Guards _queue and the changing fields of its entries. It is held for short work in memory,
    /// not over a request or a disk write, since PendingUploads takes it on the caller's thread.
    /// </summary>
    private readonly object _gate = new();
    private readonly List<UploadEntry> _queue;
    /// <summary>
    /// No lock: the constructor fills it before the worker starts, and later reads and writes come
    /// from the main thread, directly or through the action Tell posts. Calling Upload or TicketFor
    /// from another thread would break that.
    /// </summary>
    private readonly Dictionary<string, UploadTicket> _tickets = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by request path with its query, so each offset, limit and 'around me' view has its own
    /// page and ETag. Pool threads share it; the dictionary is its own lock.
    /// </summary>
    private readonly Dictionary<string, (string ETag, BoardPage Page)> _boards = new(StringComparer.Ordinal);
    private readonly SemaphoreSlim _wake = new(0);
    /// <summary>
    /// One registration at a time: without it, two calls that find no account would each register a
    /// player.
    /// </summary>
    private readonly SemaphoreSlim _signingIn = new(1, 1);
    private readonly CancellationTokenSource _closing = new();
    private readonly Thread _worker;
    /// <summary>
    /// Null while not signed in. The record is immutable and is swapped whole, so a reader on
    /// another thread sees the old account or the new one, not a mix.
    /// </summary>
    private RecordsAccount? _account;

    /// <param name="server">Scheme, host and port of the server (the <c>recordsServer</c> setting).</param>
    /// <param name="dataFolder">The data folder; the service keeps its files in its <c>records/</c>.</param>
    /// <param name="playerName">The name to register with: the games service's player, when it has one.</param>
    public RecordsService(EngineCore core, string server, string dataFolder, Func<string?>? playerName = null, TimeSpan? timeout = null)
    {
        _core = core;
        _http = new RecordsHttp(server, timeout);
        _folder = Path.Combine(dataFolder, Folder);
        _playerName = playerName ?? (() => null);
        var account = KeptFile.Load(Path.Combine(_folder, RecordsAccount.FileName), RecordsAccount.Read, core.Log, "records account");
        // An account of another server is no account here.
        _account = account != null && account.Server == _http.Server ? account : null;
        _queue = KeptFile.Load(Path.Combine(_folder, UploadQueueFile.FileName), UploadQueueFile.Read, core.Log, "records uploads") ?? new List<UploadEntry>();
        // These tickets make Upload return the known one for a run kept from an earlier session,
        // in place of queueing it twice.
        foreach (var e in _queue) _tickets[Key(e.Level, e.Milliseconds)] = TicketOf(e);
        _worker = new Thread(Run) { IsBackground = true, Name = "records uploads" };
        _worker.Start();
        core.Log.Info($"records: server {_http.Server}, {(_account != null ? "signed in as " + _account.Name : "not signed in yet")}, {PendingUploads} run(s) waiting");
    }

    /// <summary>The first pause after a failed try; each failure in a row doubles it, up to <see cref="RetryMax"/>.</summary>
    public TimeSpan RetryBase { get; set; } = TimeSpan.FromSeconds(2);
    public TimeSpan RetryMax { get; set; } = TimeSpan.FromMinutes(5);
    /// <summary>How often a sent run's state is asked for while the server checks it.</summary>
    public TimeSpan PollEvery { get; set; } = TimeSpan.FromSeconds(1);

    public string? PlayerName => Volatile.Read(ref _account)?.Name;
    public bool SignedIn => Volatile.Read(ref _account) != null;

    public int PendingUploads
    {
        get { lock (_gate) return _queue.Count(e => !e.Done); }
    }

    // ---- sign-in

    public void SignIn(Action<string?> answer)
    {
        string? name = _playerName();
        _ = Task.Run(async () =>
        {
            string? error = null;
            try { await EnsureAccount(name).ConfigureAwait(false); }
            catch (RecordsException ex) { error = ex.Message; }
            _core.Post(() => answer(error));
        });
    }

    /// <summary>
    /// Gives the known account or registers the player. The field is looked at twice: first without
    /// waiting, then again inside the semaphore, because another call may have registered while
    /// this one waited.
    /// </summary>
    private async Task<RecordsAccount> EnsureAccount(string? name = null)
    {
        if (Volatile.Read(ref _account) is { } known) return known;
        await _signingIn.WaitAsync(_closing.Token).ConfigureAwait(false);
        try
        {
            if (Volatile.Read(ref _account) is { } again) return again;
            // Only a name the player chose goes to the server: never the login name unasked.
            string wanted = Platform.Services.PlayerName.Clean(name ?? _playerName())
                ?? throw new RecordsException("no player name yet: sign in from the leaderboards first", noName: true);
            // The first try sends the name as it is, the next three with a fresh random suffix
            // each; only 409, a taken name, leads to another try. With NameTries at 4 the final
            // message says 'and 3 others'.
            for (int attempt = 0; attempt < NameTries; attempt++)
            {
                string tried = attempt == 0 ? wanted : WithSuffix(wanted);
                var body = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["name"] = tried });
                var reply = await Call(HttpMethod.Post, "players", body, "application/json", MaxAnswerBytes, authorised: false).ConfigureAwait(false);
                if (reply.Status == 409) continue;
                if (reply.Status != 201 && reply.Status != 200)
                    throw new RecordsException("the server refused the name: " + RecordsAnswers.Refusal(reply.Body, reply.Status));
                var (id, shownName, token) = RecordsAnswers.Player(reply.Body);
                var account = new RecordsAccount(_http.Server, id, shownName, token);
                // Saved before other threads can see it. SaveFile logs a disk error and does not
                // pass it on, so the account then still holds for this session.
                SaveFile(RecordsAccount.FileName, account.Write());
                Volatile.Write(ref _account, account);
                _core.Log.Info($"records: signed in as '{account.Name}'");
                return account;
            }
            throw new RecordsException($"the name '{wanted}' and {NameTries - 1} others like it are taken");
        }
        finally { _signingIn.Release(); }
    }

    // "Name" becomes "Name 4821", cut so that the whole stays within the name's length.
    private static string WithSuffix(string name)
    {
        // A space and four digits, 1000 to 9999, as the upper bound is exclusive: five characters
        // in all.
        string suffix = " " + RandomNumberGenerator.GetInt32(1000, 10000).ToString(CultureInfo.InvariantCulture);
        var info = new StringInfo(name);
        // Counts text elements, so the cut does not split an accented letter or an emoji built
        // from several chars. If MaxLength were 20, at most 15 elements would stay; TrimEnd then
        // avoids a double space when the cut falls after one.
        int keep = Math.Min(info.LengthInTextElements, Platform.Services.PlayerName.MaxLength - suffix.Length);
        return info.SubstringByTextElements(0, keep).TrimEnd() + suffix;
    }

    private void Forget(RecordsAccount account)
    {
        // Only the caller that swaps the account out goes on. If two requests get a 401 for the
        // same account, the second finds null here and returns; an account registered in the
        // meantime is left alone.
        if (Interlocked.CompareExchange(ref _account, null, account) != account) return;
        _core.Log.Warning("records: the server no longer knows this player's token; the player signs in again");
        try { File.Delete(Path.Combine(_folder, RecordsAccount.FileName)); File.Delete(Path.Combine(_folder, RecordsAccount.FileName + KeptFile.BackupSuffix)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { _core.Log.Warning($"records: cannot remove the old account: {ex.Message}"); }
    }

    // ---- uploads

    public UploadTicket Upload(string level, int milliseconds, byte[] replay)
    {
        string key = Key(level, milliseconds);
        // One ticket for each pair of level and time: a second call with 'harbor' and 61500 gets
        // the first ticket back and queues nothing.
        if (_tickets.TryGetValue(key, out var known)) return known;
        var ticket = new UploadTicket(level, milliseconds);
        _tickets[key] = ticket;
        // Refused at once: the ticket stays in _tickets but no entry is queued, so nothing is sent
        // or written to disk.
        if (replay.Length > MaxReplayBytes || !RecordsAnswers.IsLevel(level))
        {
            ticket.State = UploadState.Refused;
            ticket.Reason = replay.Length > MaxReplayBytes ? $"the replay is larger than {MaxReplayBytes} bytes" : "the level has no world board";
            return ticket;
        }
        var entry = new UploadEntry { Level = level, Milliseconds = milliseconds, File = UploadQueueFile.ReplayName(level, milliseconds) };
        // The replay is written before the entry joins the queue, because Step takes an unreadable
        // replay for a final refusal. The wake comes last, when the worker can find the entry.
        _ = Task.Run(() =>
        {
            try
            {
                Directory.CreateDirectory(Path.Combine(_folder, UploadQueueFile.ReplayFolder));
                AtomicFile.Write(Path.Combine(_folder, UploadQueueFile.ReplayFolder, entry.File), replay);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _core.Log.Error($"records: cannot keep the run of {level} for its upload: {ex.Message}");
                return;
            }
            lock (_gate)
            {
                _queue.RemoveAll(e => e.Level == level && e.Milliseconds == milliseconds);
                _queue.Add(entry);
            }
            SaveQueue();
            _wake.Release();
        });
        _core.Trace.Emit("records", ("call", "queue run"), ("level", level), ("timeMs", milliseconds));
        return ticket;
    }

    public UploadTicket? TicketFor(string level, int milliseconds) => _tickets.GetValueOrDefault(Key(level, milliseconds));

    private static string Key(string level, int ms) => level + "/" + ms.ToString(CultureInfo.InvariantCulture);

    private static UploadTicket TicketOf(UploadEntry e) => new(e.Level, e.Milliseconds) { State = e.State, Rank = e.Rank, Reason = e.Reason, RunId = e.RunId };

    /// <summary>
    /// The worker's loop: choose an entry under the lock, then sleep or take one step without it.
    /// After a sleep it chooses anew, as a wake may have brought a run that is due earlier.
    /// </summary>
    private void Run()
    {
        while (!_closing.IsCancellationRequested)
        {
            UploadEntry? next;
            TimeSpan wait;
            lock (_gate)
            {
                var now = DateTime.UtcNow;
                // A run not yet tried has the default NextTryUtc, the smallest DateTime, so it
                // comes before runs that wait for a retry or a poll; equal times keep the queue's
                // order, as OrderBy is stable.
                next = _queue.Where(e => !e.Done).OrderBy(e => e.NextTryUtc).FirstOrDefault();
                wait = next == null ? Timeout.InfiniteTimeSpan : next.NextTryUtc - now;
            }
            if (next == null || wait > TimeSpan.Zero)
            {
                try { _wake.Wait(next == null ? Timeout.InfiniteTimeSpan : wait, _closing.Token); }
                catch (OperationCanceledException) { return; }
                continue;
            }
            // GetResult rethrows the exception itself, not an AggregateException, which the catch
            // clauses below count on. Once the service is closing, their filters pass over the
            // retry and end the thread.
            try { Step(next).GetAwaiter().GetResult(); }
            catch (RecordsException ex) when (!_closing.IsCancellationRequested) { Failed(next, ex.Message, ex.NoName); }
            catch (Exception) when (_closing.IsCancellationRequested) { return; }
            catch (Exception ex)
            {
                _core.Log.Error($"records: the upload of {next.Level} stopped: {ex.GetType().Name}: {ex.Message}");
                Failed(next, ex.Message);
            }
        }
    }

    // One step of one run: send it, or ask how its check goes.
    private async Task Step(UploadEntry entry)
    {
        var account = await EnsureAccount().ConfigureAwait(false);
        if (entry.RunId == null)
        {
            byte[] replay;
            try { replay = InputFile.Read(Path.Combine(_folder, UploadQueueFile.ReplayFolder, entry.File), ReplayFile.MaxBytes); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Finish(entry, UploadState.Refused, null, "the run's replay is gone from the data folder: " + ex.Message);
                return;
            }
            var sent = await Call(HttpMethod.Post, "runs", replay, "application/octet-stream", MaxAnswerBytes, account).ConfigureAwait(false);
            // A token the server rejects is dropped first; the exception then leads to Failed, and
            // the next try registers anew through EnsureAccount.
            if (sent.Status == 401) { Forget(account); throw new RecordsException("signed out"); }
            // These statuses are a final no to this replay, so the run ends here. Another
            // unexpected one, such as 503, throws below and is tried again later.
            if (sent.Status is 400 or 413 or 422) { Finish(entry, UploadState.Refused, null, RecordsAnswers.Refusal(sent.Body, sent.Status)); return; }
            if (sent.Status is not (202 or 200 or 201)) throw new RecordsException("HTTP " + sent.Status.ToString(CultureInfo.InvariantCulture));
            string id = RecordsAnswers.Queued(sent.Body);
            // A server that took the run clears the failure count, so the next outage starts again
            // from RetryBase. The id is saved right after, so that a restart asks about the run in
            // place of sending it twice.
            lock (_gate)
            {
                entry.RunId = id;
                entry.State = UploadState.Sent;
                entry.Failures = 0;
                entry.NextTryUtc = DateTime.UtcNow + PollEvery;
            }
            SaveQueue();
            Tell(entry, offline: false);
            return;
        }
        var asked = await Call(HttpMethod.Get, "runs/" + entry.RunId, null, null, MaxAnswerBytes, account).ConfigureAwait(false);
        // NextTryUtc has already passed, so the run is due again at once and goes the way of a new
        // one; its replay is still there to send, as the file is deleted only in Finish.
        if (asked.Status == 404)
        {
            // The server forgot it: send it again.
            lock (_gate) { entry.RunId = null; entry.State = UploadState.Queued; }
            SaveQueue();
            return;
        }
        if (asked.Status != 200) throw new RecordsException("HTTP " + asked.Status.ToString(CultureInfo.InvariantCulture));
        var (status, reason, rank, _) = RecordsAnswers.Run(asked.Body);
        if (status == "accepted") Finish(entry, UploadState.Accepted, rank, null);
        else if (status == "refused") Finish(entry, UploadState.Refused, null, reason ?? "refused");
        else
        {
            // Any other status counts as still being checked: the worker asks again after
            // PollEvery, one second by default.
            lock (_gate)
            {
                entry.Failures = 0;
                entry.NextTryUtc = DateTime.UtcNow + PollEvery;
            }
            Tell(entry, offline: false);
        }
    }

    private void Failed(UploadEntry entry, string why, bool noName = false)
    {
        TimeSpan pause;
        lock (_gate)
        {
            // The count drives the pause. With the defaults, failures in a row wait 2, 4, 8, 16
            // seconds and so on: the eighth gives 2 × 2^7 = 256, the ninth would give 512 and is
            // cut to 300. The inner Min stops the power at 2^20 however long the outage lasts.
            entry.Failures++;
            // Waiting for a name asks nothing of the network: it looks again soon, without growing pauses.
            double seconds = noName ? RetryBase.TotalSeconds : Math.Min(RetryMax.TotalSeconds, RetryBase.TotalSeconds * Math.Pow(2, Math.Min(20, entry.Failures - 1)));
            pause = TimeSpan.FromSeconds(seconds);
            entry.NextTryUtc = DateTime.UtcNow + pause;
        }
        // One line an outage: the first failure in a row is logged, the retries are not.
        if (entry.Failures == 1) _core.Log.Warning($"records: the run of {entry.Level} waits {(noName ? "for the player's name" : "for the server")} ({why}); tried again in {pause.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture)} s and later");
        Tell(entry, offline: true, noName);
    }

    private void Finish(UploadEntry entry, UploadState state, int? rank, string? reason)
    {
        lock (_gate)
        {
            entry.State = state;
            entry.Rank = rank;
            entry.Reason = reason;
            // Done runs keep the queue's order, so those in front go first: with 53 of them and
            // DoneKept at 50, three are removed. ToList makes a copy, as the queue cannot change
            // while it is enumerated.
            var done = _queue.Where(e => e.Done).ToList();
            foreach (var old in done.Take(Math.Max(0, done.Count - UploadQueueFile.DoneKept))) _queue.Remove(old);
        }
        try { File.Delete(Path.Combine(_folder, UploadQueueFile.ReplayFolder, entry.File)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        SaveQueue();
        _core.Log.Info(state == UploadState.Accepted
            ? $"records: the run of {entry.Level} ({entry.Milliseconds} ms) is on the world board at rank {rank}"
            : $"records: the server refused the run of {entry.Level} ({entry.Milliseconds} ms): {reason}");
        Tell(entry, offline: false);
    }

    // The ticket hears of it on the main thread.
    private void Tell(UploadEntry entry, bool offline, bool noName = false)
    {
        // The changing values are copied under the lock and the posted action uses the copies, so
        // the main thread does not read an entry while the worker alters it.
        UploadState state;
        int? rank;
        string? reason, runId;
        lock (_gate)
        {
            (state, rank, reason, runId) = (entry.State, entry.Rank, entry.Reason, entry.RunId);
            // Only a change reaches the main thread: retries and polls that change nothing cost it nothing.
            if (entry.Told == (state, offline, noName)) return;
            // Set under the same lock as the check above. Told is null after a start, which equals
            // no report, so the first one gets through; ten polls in a row with the same outcome
            // then post once.
            entry.Told = (state, offline, noName);
        }
        string key = Key(entry.Level, entry.Milliseconds);
        _core.Post(() =>
        {
            if (!_tickets.TryGetValue(key, out var ticket)) _tickets[key] = ticket = new UploadTicket(entry.Level, entry.Milliseconds);
            ticket.State = state;
            ticket.Rank = rank;
            ticket.Reason = reason;
            ticket.RunId = runId;
            ticket.Offline = offline;
            ticket.NeedsName = noName;
            ticket.Raise();
        });
    }

    private void SaveQueue()
    {
        byte[] bytes;
        // Only the copy to bytes is made under _gate; the slow disk write comes after, so callers
        // of PendingUploads do not wait for it.
        lock (_gate) bytes = UploadQueueFile.Write(_queue);
        SaveFile(UploadQueueFile.FileName, bytes);
    }

    private readonly object _saving = new();

    private void SaveFile(string name, byte[] bytes)
    {
        lock (_saving)
        {
            try
            {
                MakeFolder();
                KeptFile.Save(Path.Combine(_folder, name), bytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _core.Log.Error($"records: cannot save {name}: {ex.Message}");
            }
        }
    }

    // The folder holds the token: on Unix only the user may read it.
    private void MakeFolder()
    {
        // The mode is given only when the folder is created here; one that exists keeps the rights
        // it has.
        if (Directory.Exists(_folder)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(_folder);
        else Directory.CreateDirectory(_folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    // ---- boards and replays

    public void Board(string level, int offset, int limit, bool aroundMe, Action<BoardPage?, string?> answer)
    {
        if (!RecordsAnswers.IsLevel(level)) { _core.Post(() => answer(null, "no such board")); return; }
        // Both are brought into range before the path is built, as the path is also the key of the
        // page cache: a limit of 0 asks for 1 row and an offset of -5 starts at 0.
        limit = Math.Clamp(limit, 1, RecordsAnswers.MaxRows);
        offset = Math.Max(0, offset);
        string path = aroundMe
            ? $"boards/{level}?around=me&limit={limit.ToString(CultureInfo.InvariantCulture)}"
            : $"boards/{level}?offset={offset.ToString(CultureInfo.InvariantCulture)}&limit={limit.ToString(CultureInfo.InvariantCulture)}";
        Answer(answer, async () =>
        {
            var account = aroundMe ? await EnsureAccount().ConfigureAwait(false) : Volatile.Read(ref _account);
            (string ETag, BoardPage Page) cached;
            bool have;
            lock (_boards) have = _boards.TryGetValue(path, out cached);
            var reply = await Call(HttpMethod.Get, path, null, null, MaxAnswerBytes, account, have ? cached.ETag : null).ConfigureAwait(false);
            // The server says the page did not change, so the parsed one is used again. A 304
            // carries no body, so it is of use only when a page was kept.
            if (reply.Status == 304 && have) return cached.Page;
            if (reply.Status == 401 && account != null) { Forget(account); throw new RecordsException("signed out; try again"); }
            if (reply.Status != 200) throw new RecordsException(RecordsAnswers.Refusal(reply.Body, reply.Status));
            var page = RecordsAnswers.Board(reply.Body, level, offset);
            // Kept only with an ETag of 1 to 199 characters: without one, a later request could
            // not ask whether the page has changed.
            if (reply.ETag is { Length: > 0 and < 200 } etag) lock (_boards) _boards[path] = (etag, page);
            return page;
        });
    }

    public void Replay(string runId, string level, Action<ReplayRun?, string?> answer)
    {
        // The id becomes a file name and a part of the request path, so it is checked before
        // either is built.
        if (!RecordsAnswers.IsId(runId)) { _core.Post(() => answer(null, "not a run of the server")); return; }
        string cache = Path.Combine(_folder, CacheFolder, runId + ReplayFile.Extension);
        Answer(answer, async () =>
        {
            if (File.Exists(cache))
            {
                // A kept replay is checked as fully as a new one, since the file may be damaged or
                // the level asked for may differ; a failure falls through to the download.
                try { return Checked(InputFile.Read(cache, ReplayFile.MaxBytes), level); }
                catch (Exception ex) when (ex is ReplayFormatException or IOException or UnauthorizedAccessException)
                {
                    _core.Log.Warning($"records: the kept replay {runId} is not used ({ex.Message}); it is downloaded again");
                }
            }
            var reply = await Call(HttpMethod.Get, $"runs/{runId}/replay", null, null, MaxReplayBytes, Volatile.Read(ref _account)).ConfigureAwait(false);
            if (reply.Status != 200) throw new RecordsException(RecordsAnswers.Refusal(reply.Body, reply.Status));
            ReplayRun run;
            // Checked before it is kept, so a replay that fails does not reach the cache. The
            // messages of Checked start with a verb to fit this prefix: 'the record's replay does
            // not reach the finish'.
            try { run = Checked(reply.Body, level); }
            catch (ReplayFormatException ex) { throw new RecordsException("the record's replay " + ex.Message); }
            KeepInCache(cache, reply.Body);
            return run;
        });
    }

    /// <summary>A replay as the game takes a local one, that finishes, of <paramref name="level"/> (a scene's name; a user level's replay names its own scene).</summary>
    public static ReplayRun Checked(byte[] bytes, string level)
    {
        if (bytes.Length > MaxReplayBytes) throw new ReplayFormatException($"is larger than {MaxReplayBytes} bytes");
        var run = ReplayFile.Decode(bytes);
        if (!RecordsAnswers.IsHash(level) && run.Header.SceneName != level) throw new ReplayFormatException($"is a run of '{RecordsAnswers.Shown(run.Header.SceneName, 40)}', not of {level}");
        // A run of a player's level names the level's hash in its header: it must be this one.
        if (RecordsAnswers.IsHash(level) && run.Header.LevelHash is { } hash && hash != level) throw new ReplayFormatException("is a run of another level");
        if (!run.Finished) throw new ReplayFormatException("does not reach the finish");
        return run;
    }

    private void KeepInCache(string file, byte[] bytes)
    {
        try
        {
            MakeFolder();
            var folder = Path.GetDirectoryName(file)!;
            Directory.CreateDirectory(folder);
            AtomicFile.Write(file, bytes);
            // Runs after the write, so the new file counts among the 32: a 33rd replay pushes out
            // the one with the oldest write time. Reading a kept replay does not renew it.
            KeepNewest(folder, "*" + ReplayFile.Extension, CacheKept);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _core.Log.Warning($"records: cannot keep the downloaded replay: {ex.Message}");
        }
    }

    /// <summary>Removes all but the <paramref name="count"/> newest files of <paramref name="pattern"/> in <paramref name="folder"/>.</summary>
    public static void KeepNewest(string folder, string pattern, int count)
    {
        var files = new DirectoryInfo(folder).GetFiles(pattern).OrderByDescending(f => f.LastWriteTimeUtc).ToList();
        foreach (var old in files.Skip(count)) old.Delete();
    }

    // ---- shared levels

    public void PublishLevel(string levelText, byte[] authorReplay, Action<string?, string?> answer)
    {
        Answer(answer, async () =>
        {
            var bytes = Encoding.UTF8.GetBytes(levelText);
            if (bytes.Length > MaxLevelBytes) throw new RecordsException($"the level file is larger than {MaxLevelBytes} bytes");
            // Decoded only to see that it is a readable replay; the result is dropped. This comes
            // before EnsureAccount, so a bad replay neither registers a player nor sends anything.
            try { ReplayFile.Decode(authorReplay); }
            catch (ReplayFormatException ex) { throw new RecordsException("the author's replay " + ex.Message); }
            var account = await EnsureAccount().ConfigureAwait(false);
            var body = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["level"] = levelText, ["replay"] = Convert.ToBase64String(authorReplay) });
            var reply = await Call(HttpMethod.Post, "levels", body, "application/json", MaxAnswerBytes, account).ConfigureAwait(false);
            if (reply.Status == 401) { Forget(account); throw new RecordsException("signed out; try again"); }
            if (reply.Status is not (202 or 200 or 201)) throw new RecordsException(RecordsAnswers.Refusal(reply.Body, reply.Status));
            string hash = RecordsAnswers.Queued(reply.Body, "hash");
            // Both sides must hash the same bytes, as DownloadLevel refuses content that does not
            // match the hash it was asked for.
            if (hash != HashOf(bytes)) throw new RecordsException("the server named the level by another hash");
            return hash;
        });
    }

    public void SharedLevels(bool mostPlayed, int offset, int limit, Action<SharedLevelsPage?, string?> answer)
    {
        // Out-of-range numbers are pulled in, not refused: most played with offset -5 and limit 0
        // gives 'levels?sort=played&offset=0&limit=1'.
        string path = $"levels?sort={(mostPlayed ? "played" : "newest")}&offset={Math.Max(0, offset).ToString(CultureInfo.InvariantCulture)}&limit={Math.Clamp(limit, 1, RecordsAnswers.MaxRows).ToString(CultureInfo.InvariantCulture)}";
        Answer(answer, async () =>
        {
            var reply = await Call(HttpMethod.Get, path, null, null, MaxAnswerBytes, Volatile.Read(ref _account)).ConfigureAwait(false);
            if (reply.Status != 200) throw new RecordsException(RecordsAnswers.Refusal(reply.Body, reply.Status));
            return RecordsAnswers.Levels(reply.Body);
        });
    }

    public void DownloadLevel(string hash, Action<SharedLevelFiles?, string?> answer)
    {
        if (!RecordsAnswers.IsHash(hash)) { _core.Post(() => answer(null, "not a level's hash")); return; }
        Answer(answer, async () =>
        {
            var level = await Call(HttpMethod.Get, "levels/" + hash, null, null, MaxLevelBytes, null).ConfigureAwait(false);
            if (level.Status != 200) throw new RecordsException(RecordsAnswers.Refusal(level.Body, level.Status));
            // The hash is the level's name, so content that hashes otherwise is not the level
            // asked for. It is taken over the raw bytes, before they are decoded.
            if (HashOf(level.Body) != hash) throw new RecordsException("the level's content does not match its hash");
            string text;
            // The strict decoder throws on bad bytes; the default one would put replacement
            // characters in the text, which would then no longer match the hash.
            try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(level.Body); }
            catch (DecoderFallbackException) { throw new RecordsException("the level file is not UTF-8 text"); }
            var replay = await Call(HttpMethod.Get, $"levels/{hash}/replay", null, null, MaxReplayBytes, null).ConfigureAwait(false);
            if (replay.Status != 200) throw new RecordsException(RecordsAnswers.Refusal(replay.Body, replay.Status));
            try { Checked(replay.Body, hash); }
            catch (ReplayFormatException ex) { throw new RecordsException("the author's replay " + ex.Message); }
            return new SharedLevelFiles(hash, text, replay.Body);
        });
    }

    /// <summary>A level's content hash: the SHA-256 of its file's bytes, 64 lowercase hex digits.</summary>
    public static string HashOf(byte[] levelFile) => Convert.ToHexStringLower(SHA256.HashData(levelFile));

    // ---- plumbing

    private void Answer<T>(Action<T?, string?> answer, Func<Task<T>> work) where T : class
    {
        // Runs the work on the pool and hands its outcome to the main thread through Post. A
        // caught exception becomes the error text with a null value, which is why T is a class;
        // after a success the error is null.
        _ = Task.Run(async () =>
        {
            T? value = null;
            string? error = null;
            try { value = await work().ConfigureAwait(false); }
            catch (RecordsException ex) { error = ex.Message; }
            catch (OperationCanceledException) { error = "the game is closing"; }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { error = ex.Message; }
            _core.Post(() => answer(value, error));
        });
    }

    // Every call goes to the trace with its outcome; the token never does.
    private async Task<RecordsReply> Call(HttpMethod method, string path, byte[]? body, string? type, int maxBytes, RecordsAccount? account,
        string? etag = null, bool authorised = true)
    {
        // The query is cut off, so 'boards/harbor?offset=0&limit=10' is traced as 'GET
        // /boards/harbor'.
        string what = method.Method + " /" + (path.IndexOf('?') is int q and >= 0 ? path[..q] : path);
        try
        {
            var reply = await _http.SendAsync(method, path, authorised ? account?.Token : null, body, type, maxBytes, etag).ConfigureAwait(false);
            _core.Trace.Emit("records", ("call", what), ("outcome", reply.Status));
            return reply;
        }
        catch (RecordsException ex)
        {
            _core.Trace.Emit("records", ("call", what), ("outcome", ex.Message));
            throw;
        }
    }

    private Task<RecordsReply> Call(HttpMethod method, string path, byte[]? body, string? type, int maxBytes, bool authorised) =>
        Call(method, path, body, type, maxBytes, null, null, authorised);

    public void Dispose()
    {
        if (_closing.IsCancellationRequested) return;
        _closing.Cancel();
        // The wait is bounded, as a request in flight does not listen to _closing: it ends by its
        // answer, its own timeout or the Dispose below. The client goes last so that the worker
        // has a chance to finish its step with it.
        _worker.Join(TimeSpan.FromSeconds(2));
        _http.Dispose();
    }
}
