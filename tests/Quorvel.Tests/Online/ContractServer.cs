/*
 * Plays a small HTTP server for the tests, wholly in memory. The constructor finds a port and
 * starts a listener; a background loop accepts requests and gives each one a task of its own. A
 * request first meets the current mood, which can replace the reply altogether, and only in the
 * normal mood is it routed by method and path. Routes share the token and run tables and one
 * counter, under a single lock, and reply through one pair of send helpers. Disposing stops the
 * listener and then drops the requests left hanging.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Quorvel.Engine.Replay;
using Quorvel.Game.Platform;
using Quorvel.Game.Platform.Services;

namespace Quorvel.Tests.Online;

/// <summary>
/// A stand-in for the records server that can be made to misbehave, which a real one cannot: on
/// the loopback address, in memory, it answers as the records server's API does for players, runs
/// (read as replay files and accepted on the next look) and boards, until it is told to answer
/// garbage, far too much, or nothing at all.
/// </summary>
public sealed class ContractServer : IDisposable
{
    public enum Mood { Normal, Garbage, Huge, Hang }

    private int _port;
    /// <summary>
    /// Guards the token table, the run table and the counter, since requests are answered on
    /// several tasks at once.
    /// </summary>
    private readonly object _gate = new();
    private readonly Dictionary<string, (string Id, string Name)> _tokens = new();
    private readonly Dictionary<string, Run> _runs = new();
    private readonly List<HttpListenerContext> _held = new();
    private HttpListener? _listener;
    private Task? _loop;
    /// <summary>
    /// Players and runs draw on the same counter, so the first player is p1 and a run sent next is
    /// r2.
    /// </summary>
    private int _next;

    private sealed record Run(string Id, string PlayerId, string Level, int TimeMs, byte[] Replay, DateTime Date)
    {
        public string Status { get; set; } = "queued";
        public string? Reason { get; set; }
    }

    public ContractServer()
    {
        // A free port is asked of the system and let go before the listener takes it, so another
        // test may take it in between: then another port is tried.
        for (int attempt = 1; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            _port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            try
            {
                // Up builds its prefix from the port, so the port must be set before this call.
                // Failures of attempts 1 to 19 are retried; the twentieth one's exception leaves
                // the constructor.
                Up();
                return;
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                // taken meanwhile: ask for another
            }
        }
    }

    public string Address => "http://127.0.0.1:" + _port;

    /// <summary>How it answers now.</summary>
    public Mood Behaviour { get; set; }

    private void Up()
    {
        if (_listener != null) return;
        var listener = new HttpListener();
        listener.Prefixes.Add(Address + "/");
        try { listener.Start(); }
        catch (HttpListenerException)
        {
            listener.Close();
            throw;
        }
        // Set only once Start has succeeded, so a failed attempt leaves the field null and the
        // next call of Up tries again.
        _listener = listener;
        _loop = Task.Run(() => Serve(listener));
    }

    /// <summary>
    /// Clears the field first, so a second call does nothing. Stopping the listener makes the
    /// pending accept throw, which ends the loop; the wait for that is at most two seconds.
    /// </summary>
    private void Down()
    {
        var l = _listener;
        _listener = null;
        if (l == null) return;
        try { l.Stop(); l.Close(); } catch (ObjectDisposedException) { }
        try { _loop?.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }

    private async Task Serve(HttpListener listener)
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() =>
            {
                // A request that fails unexpectedly has its connection aborted, so the client sees
                // an error instead of waiting for a reply.
                try { Answer(context); }
                catch (Exception) { try { context.Response.Abort(); } catch (Exception) { } }
            });
        }
    }

    private void Answer(HttpListenerContext c)
    {
        var req = c.Request;
        string path = req.Url!.AbsolutePath.TrimEnd('/');
        switch (Behaviour)
        {
            case Mood.Hang:
                // Kept without a reply, even after the mood changes back; the client waits until
                // it gives up or Dispose aborts the connection.
                lock (_held) _held.Add(c);
                return;
            case Mood.Garbage:
                Send(c, 200, RandomNumberGenerator.GetBytes(300), "application/json");
                return;
            case Mood.Huge:
                c.Response.StatusCode = 200;
                // Chunked, so no length is announced up front: 200 chunks of 64 KiB make 12.5 MiB
                // of opening brackets. A client that hangs up early makes the write throw, which
                // just ends the sending.
                c.Response.SendChunked = true;
                var chunk = new byte[64 * 1024];
                Array.Fill(chunk, (byte)'[');
                try { for (int i = 0; i < 200; i++) c.Response.OutputStream.Write(chunk); } catch (Exception) { }
                try { c.Response.Close(); } catch (Exception) { }
                return;
        }
        byte[] body;
        // Read before the lock is taken, so a slow upload does not hold up other requests.
        using (var ms = new MemoryStream()) { req.InputStream.CopyTo(ms); body = ms.ToArray(); }
        var me = Me(req);
        string[] parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        lock (_gate)
        {
            switch (req.HttpMethod, parts)
            {
                case ("GET", ["health"]):
                    Json(c, 200, new { status = "ok", version = GameVersion.Text });
                    return;
                case ("POST", ["players"]):
                    string? name = null;
                    try { name = JsonDocument.Parse(body).RootElement.GetProperty("name").GetString(); } catch (Exception) { }
                    var clean = PlayerName.Clean(name);
                    if (clean == null) { Json(c, 400, new { error = "a name has 1 to 20 characters" }); return; }
                    // Compared after cleaning, and under the same lock as the insert below, so two
                    // requests for one name cannot both get it.
                    if (_tokens.Values.Any(t => t.Name == clean)) { Json(c, 409, new { error = "the name is taken" }); return; }
                    string pid = "p" + (++_next);
                    string token = Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
                    _tokens[token] = (pid, clean);
                    Json(c, 201, new { id = pid, name = clean, token });
                    return;
                case ("POST", ["runs"]):
                    if (me == null) { Json(c, 401, new { error = "sign in first" }); return; }
                    ReplayRun run;
                    try { run = ReplayFile.Decode(body); }
                    catch (ReplayFormatException ex) { Json(c, 400, new { status = "refused", reason = ex.Message }); return; }
                    string rid = "r" + (++_next);
                    // Level and time are taken from the replay's own data and the player from the
                    // token; nothing is played back here.
                    _runs[rid] = new Run(rid, me.Value.Id, run.Header.SceneName, run.FinishMilliseconds, body, DateTime.UtcNow);
                    Json(c, 202, new { id = rid, status = "queued" });
                    return;
                case ("GET", ["runs", var id]) when _runs.TryGetValue(id, out var r):
                    // The check takes one look: queued the first time, accepted the next.
                    if (r.Status == "queued") { Json(c, 200, new { id, status = "verifying", level = r.Level }); r.Status = "accepted"; return; }
                    Json(c, 200, new { id, status = r.Status, level = r.Level, timeMs = r.TimeMs, rank = Rank(r) });
                    return;
                // A run not yet accepted fails the guard and ends in the 404 below, as an unknown
                // id does.
                case ("GET", ["runs", var id, "replay"]) when _runs.TryGetValue(id, out var r) && r.Status == "accepted":
                    Send(c, 200, r.Replay, "application/octet-stream");
                    return;
                case ("GET", ["boards", var level]):
                    Board(c, level, me?.Id);
                    return;
            }
        }
        Json(c, 404, new { error = "not found" });
    }

    // The best accepted run of each player, fastest first.
    private List<Run> Standing(string level) =>
        _runs.Values.Where(r => r.Level == level && r.Status == "accepted")
            .GroupBy(r => r.PlayerId).Select(g => g.OrderBy(r => r.TimeMs).First())
            .OrderBy(r => r.TimeMs).ThenBy(r => r.Date).ToList();

    /// <summary>
    /// Ranks the player, not the run: with Ada at 800 and 900 ms and Bob at 850, both of Ada's runs
    /// give 1 and Bob's gives 2.
    /// </summary>
    private int Rank(Run r) => Standing(r.Level).FindIndex(x => x.PlayerId == r.PlayerId) + 1;

    private void Board(HttpListenerContext c, string level, string? me)
    {
        var q = c.Request.QueryString;
        // A missing or unreadable limit becomes 20, 0 becomes 1 and 500 becomes 100.
        int limit = Math.Clamp(int.TryParse(q["limit"], out int l) ? l : 20, 1, 100);
        int offset = Math.Max(0, int.TryParse(q["offset"], out int o) ? o : 0);
        var standing = Standing(level);
        if (q["around"] == "me")
        {
            if (me == null) { Json(c, 401, new { error = "sign in first" }); return; }
            int at = standing.FindIndex(r => r.PlayerId == me);
            // Puts the player near the middle: index 30 with limit 20 starts at 20, showing ranks
            // 21 to 40. A player without an accepted run has index -1, and the page starts at the
            // top.
            offset = Math.Max(0, at - limit / 2);
        }
        var rows = standing.Skip(offset).Take(limit).Select((r, i) => new
        {
            rank = offset + i + 1,
            player = _tokens.Values.First(t => t.Id == r.PlayerId).Name,
            playerId = r.PlayerId,
            timeMs = r.TimeMs,
            runId = r.Id,
            date = r.Date.ToString("yyyy-MM-dd"),
            me = r.PlayerId == me,
        }).ToArray();
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new { level, total = standing.Count, rows });
        // Derived from the body alone, so an unchanged page keeps its tag and gets a 304 when the
        // client sends it back. The rows mark the asking player, so that mark changes the tag too.
        string etag = "\"" + Convert.ToHexString(SHA256.HashData(bytes))[..16] + "\"";
        c.Response.Headers["ETag"] = etag;
        if (c.Request.Headers["If-None-Match"] == etag) { Send(c, 304, Array.Empty<byte>(), "application/json"); return; }
        Send(c, 200, bytes, "application/json");
    }

    private (string Id, string Name)? Me(HttpListenerRequest req)
    {
        var auth = req.Headers["Authorization"];
        if (auth == null || !auth.StartsWith("Bearer ", StringComparison.Ordinal)) return null;
        lock (_gate) return _tokens.TryGetValue(auth[7..], out var p) ? p : null;
    }

    private static void Json(HttpListenerContext c, int status, object value) => Send(c, status, JsonSerializer.SerializeToUtf8Bytes(value), "application/json");

    /// <summary>
    /// Status and headers are set before the first body byte, as they cannot change once sent. A
    /// 304 carries no body, so no length is set for it.
    /// </summary>
    private static void Send(HttpListenerContext c, int status, byte[] body, string type)
    {
        c.Response.StatusCode = status;
        c.Response.ContentType = type;
        if (status != 304) c.Response.ContentLength64 = body.Length;
        if (body.Length > 0) c.Response.OutputStream.Write(body);
        c.Response.Close();
    }

    public void Dispose()
    {
        Down();
        lock (_held) foreach (var c in _held) try { c.Response.Abort(); } catch (Exception) { }
    }
}
