/*
 * Drives the records server through its HTTP API and compares status codes and JSON bodies with
 * what a player's client should receive. Tests start a host on the Store that the derived class
 * names, so the two sealed classes at the end repeat the cases once per database. A submitted run
 * is first answered 202 with an id and settled later, so tests post with SubmitAsync and wait
 * through OutcomeAsync before they read boards or records. Where a run must stay in the queue, or
 * the test itself must claim it, the host is started with Workers set to 0.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Quorvel.Engine.Input;
using Quorvel.Engine.Replay;
using Quorvel.Game.Level.Files;
using Quorvel.Server.Data;
using static Quorvel.Tests.Records.Api;

namespace Quorvel.Tests.Records;

/// <summary>
/// The records server over HTTP on loopback, against a real database: players, runs checked by
/// playing them again, boards and user levels. The same cases run on SQLite and on PostgreSQL.
/// </summary>
public abstract class RecordsSuite
{
    /// <summary>
    /// The one thing a derived class supplies. It is also read directly by the restart tests, which
    /// call RecordsHost.StartAsync themselves.
    /// </summary>
    protected abstract Store Store { get; }

    /// <summary>
    /// Enough for tests that need one host. Tests that open the same data twice bypass it, because
    /// they must also pass dataDir, keep and postgres.
    /// </summary>
    private Task<RecordsHost> Start(Dictionary<string, string>? settings = null) => RecordsHost.StartAsync(Store, settings);

    [Fact]
    public async Task Players_register_with_the_games_service_name_rules_rename_and_need_their_token()
    {
        await using var host = await Start();
        var c = host.Client;
        var (status, health) = await GetAsync(c, "/health");
        Assert.Equal(200, status);
        Assert.Equal("ok", health.GetProperty("status").GetString());
        Assert.Equal(Quorvel.Game.Platform.GameVersion.Text, health.GetProperty("version").GetString());
        var openApi = await c.GetFromJsonAsync<JsonElement>("/openapi/v1.json");
        // Only the presence of these paths is required, so a new route does not break this check,
        // while renaming or dropping one does.
        Assert.All(new[] { "/health", "/players", "/players/me", "/runs", "/runs/{id}", "/runs/{id}/replay", "/boards/{level}", "/players/me/records", "/levels", "/levels/{hash}", "/levels/{hash}/replay" },
            path => Assert.True(openApi.GetProperty("paths").TryGetProperty(path, out _), $"the description lacks {path}"));

        // The blanks around the name must be gone in the answer, which the next assertion compares
        // with the bare "Ann".
        var ann = await RegisterAsync(c, "  Ann  ");
        Assert.Equal("Ann", ann.Name);
        Assert.StartsWith("qv1_", ann.Token);
        await RegisterAsync(c, "小明");
        // "ANN" conflicts with "Ann" although the case differs, hence 409 rather than 400. The
        // others break the rules by themselves: empty, blank only, 21 letters, a bell character
        // and a line break. This loop must run before the rename below, since "ANN" conflicts only
        // while the player is still called Ann.
        foreach (var (name, expected) in new (string, int)[] { ("ANN", 409), ("", 400), ("   ", 400), (new string('x', 21), 400), ("a\u0007b", 400), ("a\nb", 400) })
        {
            var response = await c.PostAsJsonAsync("/players", new { name });
            Assert.True((int)response.StatusCode == expected, $"'{name}': {(int)response.StatusCode}");
            var body = await response.Content.ReadFromJsonAsync<JsonElement>();
            Assert.False(string.IsNullOrEmpty(body.GetProperty("error").GetString()));
        }
        // Neither body gets as far as an ordinary name check: the first is not JSON, the second is
        // far too long. Both must come back as the client's error, 400, and not as a server
        // failure.
        Assert.Equal(400, (int)(await c.PostAsync("/players", new StringContent("{not json", Encoding.UTF8, "application/json"))).StatusCode);
        Assert.Equal(400, (int)(await c.PostAsync("/players", new StringContent("{\"name\":\"" + new string('x', 10_000) + "\"}", Encoding.UTF8, "application/json"))).StatusCode);

        var rename = JsonContent.Create(new { name = "Annie" });
        Assert.Equal(200, (await SendAsync(c, As(ann, HttpMethod.Patch, "/players/me", rename))).Status);
        // The second registered player holds this name, so a rename meets the same uniqueness rule
        // as a registration.
        Assert.Equal(409, (await SendAsync(c, As(ann, HttpMethod.Patch, "/players/me", JsonContent.Create(new { name = "小明" })))).Status);
        Assert.Equal(401, (await SendAsync(c, As(null, HttpMethod.Patch, "/players/me", JsonContent.Create(new { name = "Zed" })))).Status);
        // The token carries the qv1_ prefix but was never issued, so a server that looked at the
        // prefix alone would fail the two 401 checks that follow.
        var stranger = new Account("x", "x", "qv1_not-a-token");
        Assert.Equal(401, (await SendAsync(c, As(stranger, HttpMethod.Delete, "/players/me"))).Status);
        Assert.Equal(401, (await GetAsync(c, "/players/me/records", stranger)).Status);
        // The token is kept only as its hash.
        await using var db = await host.Database.OpenAsync();
        await using var read = db.CreateCommand();
        // Reads the column directly from the database, for all players, because no HTTP answer
        // shows what is stored. The loop then looks for Ann's token anywhere inside each value,
        // not only for an equal value.
        read.CommandText = "SELECT token_hash FROM players";
        await using var rows = await read.ExecuteReaderAsync();
        while (await rows.ReadAsync()) Assert.DoesNotContain(ann.Token, rows.GetString(0));
    }

    [Fact]
    public async Task An_honest_run_is_accepted_ranked_kept_as_the_best_and_goes_with_its_deleted_player()
    {
        await using var host = await Start();
        var c = host.Client;
        var ann = await RegisterAsync(c, "Ann");
        var bob = await RegisterAsync(c, "Bob");
        var slow = ReplayFile.Decode(HonestReplay.Level0Swiped);
        var fast = ReplayFile.Decode(HonestReplay.Level0);
        // The slower replay has to go first, or the second run would be no improvement and the
        // history would hold one time. The order comes from the recorded times: if the swiped run
        // took 30000 ms and the other 28000 ms, the swiped one is first. The test therefore holds
        // whichever recording is faster.
        var (first, second) = slow.FinishMilliseconds > fast.FinishMilliseconds ? (HonestReplay.Level0Swiped, HonestReplay.Level0) : (HonestReplay.Level0, HonestReplay.Level0Swiped);

        var (status, queued) = await SubmitAsync(c, ann, first);
        Assert.Equal(202, status);
        Assert.Equal("queued", queued.GetProperty("status").GetString());
        string firstId = queued.GetProperty("id").GetString()!;
        // The first run must be settled before the second is sent, so that it is ranked as the
        // best and then beaten. This makes the order of the improvements below certain.
        var outcome = await OutcomeAsync(c, firstId);
        Assert.Equal("accepted", outcome.GetProperty("status").GetString());
        Assert.Equal(ReplayFile.Decode(first).FinishMilliseconds, outcome.GetProperty("timeMs").GetInt32());
        Assert.Equal(1, outcome.GetProperty("rank").GetInt32());
        Assert.True(outcome.GetProperty("best").GetBoolean());
        Assert.Equal("level0", outcome.GetProperty("level").GetString());

        // The better run becomes the best; both times stay in the history, with their dates.
        var second202 = await SubmitAsync(c, ann, second);
        var better = await OutcomeAsync(c, second202.Body.GetProperty("id").GetString()!);
        Assert.Equal("accepted", better.GetProperty("status").GetString());
        Assert.True(better.GetProperty("best").GetBoolean());
        var (_, history) = await GetAsync(c, "/players/me/records/level0", ann);
        // Improvements are expected oldest first, so the slower time precedes the faster one.
        Assert.Equal([ReplayFile.Decode(first).FinishMilliseconds, ReplayFile.Decode(second).FinishMilliseconds],
            history.GetProperty("improvements").EnumerateArray().Select(i => i.GetProperty("timeMs").GetInt32()));

        // A replay counts once: Bob cannot send Ann's run as his.
        var (dup, dupBody) = await SubmitAsync(c, bob, first);
        Assert.Equal(409, dup);
        Assert.Equal("refused", dupBody.GetProperty("status").GetString());

        var (_, board) = await GetAsync(c, "/boards/level0", ann);
        // Ann has two accepted runs by now, yet the board counts one row for each player, and that
        // row carries the faster time.
        Assert.Equal(1, board.GetProperty("total").GetInt32());
        var row = Assert.Single(board.GetProperty("rows").EnumerateArray());
        Assert.Equal("Ann", row.GetProperty("player").GetString());
        Assert.True(row.GetProperty("me").GetBoolean());
        Assert.Equal(ReplayFile.Decode(second).FinishMilliseconds, row.GetProperty("timeMs").GetInt32());
        string bestRun = row.GetProperty("runId").GetString()!;
        // The stored replay must come back byte for byte, and this also shows that the row's runId
        // points to the second run.
        Assert.Equal(second, await c.GetByteArrayAsync($"/runs/{bestRun}/replay"));
        var (_, records) = await GetAsync(c, "/players/me/records", ann);
        Assert.Equal(bestRun, Assert.Single(records.GetProperty("records").EnumerateArray()).GetProperty("runId").GetString());

        // Deleting the player has to remove both the beaten run and the best one, empty the board
        // and end the token. The checks below use firstId and bestRun because they are different
        // runs.
        Assert.Equal(204, (await SendAsync(c, As(ann, HttpMethod.Delete, "/players/me"))).Status);
        var (_, empty) = await GetAsync(c, "/boards/level0");
        Assert.Equal(0, empty.GetProperty("total").GetInt32());
        Assert.Empty(empty.GetProperty("rows").EnumerateArray());
        Assert.Equal(404, (await GetAsync(c, "/runs/" + firstId)).Status);
        Assert.Equal(404, (await GetAsync(c, $"/runs/{bestRun}/replay")).Status);
        Assert.Equal(401, (await GetAsync(c, "/players/me/records", ann)).Status);
        // The name is free again.
        await RegisterAsync(c, "Ann");
    }

    [Fact]
    public async Task A_replay_whose_recorded_time_was_edited_is_refused_by_its_re_run()
    {
        await using var host = await Start();
        var ann = await RegisterAsync(host.Client, "Ann");
        var run = HonestReplay.Run;
        // Only the claimed finish is lowered by 5000 ms; header and frames stay as they were.
        // Encoding the file anew lets it pass the checks made on arrival, hence the 202, so the
        // false time shows only when the run is played again.
        int edited = run.FinishMilliseconds - 5000;
        var forged = ReplayFile.Encode(new ReplayRun(run.Header, run.Frames, run.FrameBytes, run.FrameCount, edited));
        var (status, queued) = await SubmitAsync(host.Client, ann, forged);
        Assert.Equal(202, status);
        var outcome = await OutcomeAsync(host.Client, queued.GetProperty("id").GetString()!);
        Assert.Equal("refused", outcome.GetProperty("status").GetString());
        Assert.Equal($"played again, the run finished in {run.FinishMilliseconds} ms, not in the {edited} ms its replay claims", outcome.GetProperty("reason").GetString());
        // A refused run must not expose a time, reach the board or offer its replay for download,
        // which this and the next two assertions cover.
        Assert.False(outcome.TryGetProperty("timeMs", out _));
        Assert.Equal(0, (await GetAsync(host.Client, "/boards/level0")).Body.GetProperty("total").GetInt32());
        Assert.Equal(404, (await GetAsync(host.Client, $"/runs/{queued.GetProperty("id").GetString()}/replay")).Status);
    }

    /// <summary>Files refused at once, before any check: the status and words the answer gives.</summary>
    public static TheoryData<string, int, string> RefusedFiles() => new()
    {
        { "damaged", 400, "the replay is damaged (its check does not match)" },
        { "cut short", 400, "the replay is cut short" },
        { "not a replay", 400, "this is not a replay file" },
        { "other version", 422, "this replay was made by version 0.9.0.0 of the game; this server checks replays of version " + Quorvel.Game.Platform.GameVersion.Replay + " only" },
        { "no finish", 422, "the replay does not reach the finish" },
        { "menu", 422, "the level 'menu' has no board" },
        { "unknown user level", 422, "no level with this content hash was uploaded to this server" },
        { "user level not matching its hash", 422, "the level the replay carries does not match its content hash" },
        { "too big", 413, "the replay is larger than 50000 bytes, the most this server takes" },
    };

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public async Task A_bad_file_is_refused_at_once_with_the_reason_in_words(string kind, int expected, string reason)
    {
        // The limit lies below the size of the full Level0 replay, which serves as the "too big"
        // case. The other files are kept small enough to reach the check they are meant for.
        await using var host = await Start(new() { ["MaxReplayBytes"] = "50000" });
        var ann = await RegisterAsync(host.Client, "Ann");
        var run = HonestReplay.Run;
        // Builds a valid short replay with one thing altered. The change is made on the header of
        // the run itself, which is then encoded with the leading frames only. A finish of 0 means
        // "keep the recorded time", so a caller that wants another finish must pass a value other
        // than 0, as the "no finish" case does.
        byte[] Changed(Action<ReplayHeader> change, int finish = 0)
        {
            change(run.Header);
            // A short run, under the size limit.
            var (bytes, frames) = FirstFrames(run, 1000);
            return ReplayFile.Encode(new ReplayRun(run.Header, run.Frames, bytes, frames, finish == 0 ? run.FinishMilliseconds : finish));
        }
        // Each arm fails at one particular check. The first user level carries the true hash of
        // its text, so only the lookup on the server can refuse it; the second carries 64 times
        // 'a', which does not match the text. The default arm is the "too big" case, and a
        // misspelt kind would land there too.
        byte[] file = kind switch
        {
            "damaged" => Flip(Changed(_ => { })),
            "cut short" => Changed(_ => { })[..^40],
            "not a replay" => Encoding.UTF8.GetBytes("hello, this is text"),
            "other version" => Changed(h => h.GameVersion = "0.9.0.0"),
            "no finish" => Changed(_ => { }, ReplayRun.NoFinish),
            "menu" => Changed(h => h.SceneName = "menu"),
            "unknown user level" => Changed(h => (h.SceneName, h.LevelText, h.LevelHash) = ("user_level", "[level]", Quorvel.Game.Editor.UserLevels.Hash("[level]"u8.ToArray()))),
            "user level not matching its hash" => Changed(h => (h.SceneName, h.LevelText, h.LevelHash) = ("user_level", "[level]", new string('a', 64))),
            _ => HonestReplay.Level0,
        };
        var (status, body) = await SubmitAsync(host.Client, ann, file);
        Assert.Equal(expected, status);
        Assert.Equal("refused", body.GetProperty("status").GetString());
        Assert.Equal(reason, body.GetProperty("reason").GetString());
    }

    /// <summary>
    /// Changes one bit of the middle byte, in the array it was given, after the file was encoded,
    /// so the stored check no longer matches. In a file of 100 bytes this is the byte at index 50,
    /// where 0x01 would become 0x41. The array must not be empty.
    /// </summary>
    private static byte[] Flip(byte[] file)
    {
        file[file.Length / 2] ^= 0x40;
        return file;
    }

    /// <summary>The whole frames that fit in the first <paramref name="most"/> bytes of the run's frames: their bytes and their count.</summary>
    private static (int Bytes, int Frames) FirstFrames(ReplayRun run, int most)
    {
        // One frame object serves all the reads. Its contents are not used here; only the number
        // of bytes each read consumed matters.
        var frame = new InputFrame();
        int offset = 0, count = 0;
        while (count < run.FrameCount)
        {
            int n = ReplayFrameCodec.Read(run.Frames.AsSpan(offset, run.FrameBytes - offset), frame, out _);
            // Tested before the frame is counted, so no frame is cut in the middle, and one ending
            // exactly at the limit is kept. With frames of 400 bytes and a limit of 1000, the loop
            // stops at offset 800 with a count of 2. If the first frame alone is too long, the
            // result is 0 bytes and 0 frames.
            if (offset + n > most) break;
            offset += n;
            count++;
        }
        return (offset, count);
    }

    [Theory]
    [InlineData("submit")]
    [InlineData("token")]
    [InlineData("address")]
    public async Task A_flood_past_a_rate_limit_is_answered_429(string limit)
    {
        // Each case lowers a single limit and leaves the other settings alone, so the 429 answers
        // can be tied to the limit under test.
        var settings = limit switch
        {
            "submit" => new Dictionary<string, string> { ["SubmitsPerWindow"] = "3" },
            "token" => new() { ["TokenRequestsPerWindow"] = "5" },
            _ => new() { ["AddressRequestsPerWindow"] = "8" },
        };
        await using var host = await Start(settings);
        var ann = await RegisterAsync(host.Client, "Ann");
        var statuses = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            // The three bytes are no replay, so this also requires refused files to count towards
            // the submission limit. The board is read with Ann's token in the token case and
            // without one in the address case.
            var (status, _) = limit == "submit"
                ? await SubmitAsync(host.Client, ann, [1, 2, 3])
                : await GetAsync(host.Client, "/boards/level0", limit == "token" ? ann : null);
            statuses.Add(status);
        }
        // For "token", requests 1 to 5 must pass and 6 to 12 must get 429; for "address", 1 to 7
        // pass and 8 to 12 do not. The exact split relies on the twelve requests falling within
        // one window.
        int allowed = limit switch { "submit" => 3, "token" => 5, _ => 8 - 1 }; // the registration took one of the address's requests
        Assert.All(statuses.Take(allowed), s => Assert.NotEqual(429, s));
        Assert.All(statuses.Skip(allowed), s => Assert.Equal(429, s));
        // Health answers whatever the limits.
        Assert.Equal(200, (await GetAsync(host.Client, "/health")).Status);
    }

    [Fact]
    public async Task A_check_that_passes_its_time_limit_is_stopped_and_the_run_refused()
    {
        // The limit is given as text and appears again in the refusal as "1.5 s". The test depends
        // on the idle replay taking longer than this to check.
        await using var host = await Start(new() { ["VerifyTimeoutSeconds"] = "1.5" });
        var ann = await RegisterAsync(host.Client, "Ann");
        var (_, queued) = await SubmitAsync(host.Client, ann, HonestReplay.Idle());
        string id = queued.GetProperty("id").GetString()!;
        var outcome = await OutcomeAsync(host.Client, id);
        Assert.Equal("refused", outcome.GetProperty("status").GetString());
        Assert.Equal("checking the run took longer than the 1.5 s allowed", outcome.GetProperty("reason").GetString());
        // A check that was stopped must also leave no working directory for its run behind.
        Assert.False(Directory.Exists(Path.Combine(host.DataDir, "verify", id)));
    }

    [Fact]
    public async Task A_server_that_stops_during_a_check_puts_the_run_back_in_the_queue()
    {
        // The test picks the directory itself so that both hosts can be given the same one.
        // Together with the postgres value and keep, this lets the second host find what the first
        // one left.
        string dataDir = Path.Combine(Path.GetTempPath(), "quorvel-records-" + Guid.NewGuid().ToString("N")[..10]);
        string id;
        string? postgres;
        await using (var busy = await RecordsHost.StartAsync(Store, new() { ["Workers"] = "1" }, dataDir: dataDir, keep: true))
        {
            postgres = busy.Postgres;
            var ann = await RegisterAsync(busy.Client, "Ann");
            id = (await SubmitAsync(busy.Client, ann, HonestReplay.Idle())).Body.GetProperty("id").GetString()!;
            // The loop has no end condition of its own: it asks every 20 ms until the run is being
            // verified, and fails after two minutes with the last state seen. Leaving the block
            // right after the break disposes the host while the check is under way, which is the
            // stop being tested.
            for (var clock = System.Diagnostics.Stopwatch.StartNew(); ; await Task.Delay(20))
            {
                var state = (await GetAsync(busy.Client, "/runs/" + id)).Body.GetProperty("status").GetString();
                if (state == "verifying") break;
                Assert.True(clock.Elapsed < TimeSpan.FromMinutes(2), $"the run is still {state}");
            }
        }
        // With no workers, nothing can claim the run again, so "queued" is a stable answer. With a
        // worker, the status could already have moved on when it is read.
        await using var idle = await RecordsHost.StartAsync(Store, new() { ["Workers"] = "0" }, postgres: postgres, dataDir: dataDir);
        Assert.Equal("queued", (await GetAsync(idle.Client, "/runs/" + id)).Body.GetProperty("status").GetString());
        Assert.False(Directory.Exists(Path.Combine(dataDir, "verify", id)));
    }

    [Fact]
    public async Task A_queued_run_survives_a_restart_of_the_server()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "quorvel-records-" + Guid.NewGuid().ToString("N")[..10]);
        string id;
        Account ann;
        string? postgres;
        // Without workers the run cannot be checked before the host stops, so it is certain to be
        // still waiting at the restart.
        await using (var idle = await RecordsHost.StartAsync(Store, new() { ["Workers"] = "0" }, dataDir: dataDir, keep: true))
        {
            postgres = idle.Postgres;
            ann = await RegisterAsync(idle.Client, "Ann");
            var (_, queued) = await SubmitAsync(idle.Client, ann, HonestReplay.Level0);
            id = queued.GetProperty("id").GetString()!;
        }
        // This host gets no settings that switch its workers off, so it takes up the waiting run
        // by itself. Ann's account from the first host is used again below, which requires her
        // token to survive as well.
        await using var again = await RecordsHost.StartAsync(Store, postgres: postgres, dataDir: dataDir);
        var outcome = await OutcomeAsync(again.Client, id);
        Assert.Equal("accepted", outcome.GetProperty("status").GetString());
        Assert.Equal(1, (await GetAsync(again.Client, "/boards/level0", ann)).Body.GetProperty("rows")[0].GetProperty("rank").GetInt32());
    }

    [Fact]
    public async Task A_long_board_ranks_pages_and_answers_around_a_player_with_etags()
    {
        // Here the test plays the part of the worker. A real one could claim a run between
        // AddRunAsync and ClaimAsync inside Accept.
        await using var host = await Start(new() { ["Workers"] = "0" });
        var c = host.Client;
        await BulkSeed.SeedAsync(host.Database, "level1", 250);
        var me = await RegisterAsync(c, "Me");
        var store = host.Records;
        // Puts an accepted time on the board without playing a replay: it adds the run, claims it
        // and accepts it with the given milliseconds. The bytes of the fresh id serve as the
        // replay, so each run has content of its own. The claim must return that same run, which
        // requires that no other run is waiting in the queue.
        async Task Accept(Account who, int ms)
        {
            string id = Quorvel.Server.Api.Tokens.NewId();
            await store.AddRunAsync(id, who.Id, "level1", RunKind.Board, Encoding.UTF8.GetBytes(id));
            var claimed = await store.ClaimAsync("test", CancellationToken.None);
            Assert.Equal(id, claimed!.Id);
            await store.AcceptAsync(claimed, ms);
        }
        await Accept(me, 80_000);

        var all = new List<JsonElement>();
        string? firstTag = null;
        // Three pages at offsets 0, 100 and 200 give 100, 100 and 51 rows: the 250 seeded players
        // and Me. Only the first page's tag is kept, because the conditional requests further down
        // ask for exactly that page.
        for (int offset = 0; offset < 300; offset += 100)
        {
            using var response = await c.GetAsync($"/boards/level1?offset={offset}&limit=100");
            firstTag ??= response.Headers.ETag!.Tag;
            var page = await response.Content.ReadFromJsonAsync<JsonElement>();
            Assert.Equal(251, page.GetProperty("total").GetInt32());
            all.AddRange(page.GetProperty("rows").EnumerateArray());
        }
        Assert.Equal(251, all.Count);
        // Ranks must run from 1 to 251 without gaps, so equal times still get separate ranks. The
        // distinct player ids on the next line show that no row is repeated or lost where pages
        // meet.
        Assert.Equal(Enumerable.Range(1, 251), all.Select(r => r.GetProperty("rank").GetInt32()));
        Assert.Equal(251, all.Select(r => r.GetProperty("playerId").GetString()).Distinct().Count());
        for (int i = 1; i < all.Count; i++)
        {
            var (a, b) = (all[i - 1], all[i]);
            int ta = a.GetProperty("timeMs").GetInt32(), tb = b.GetProperty("timeMs").GetInt32();
            // Between equal times the earlier date comes first. The dates are compared as text,
            // and equal dates are allowed in either order.
            Assert.True(ta < tb || (ta == tb && string.CompareOrdinal(a.GetProperty("date").GetString(), b.GetProperty("date").GetString()) <= 0), $"rows {i} and {i + 1} out of order");
        }
        int myRank = all.Single(r => r.GetProperty("player").GetString() == "Me").GetProperty("rank").GetInt32();

        // Nine rows around a player means four above, the player and four below, so at rank 100
        // the page runs from 96 to 104. This holds only with at least four players on each side,
        // so 80,000 ms must not fall at either end of the seeded times.
        var (_, around) = await GetAsync(c, "/boards/level1?around=me&limit=9", me);
        var rows = around.GetProperty("rows").EnumerateArray().ToList();
        Assert.Equal(9, rows.Count);
        Assert.Equal(myRank, rows.Single(r => r.GetProperty("me").GetBoolean()).GetProperty("rank").GetInt32());
        Assert.Equal(myRank - 4, rows[0].GetProperty("rank").GetInt32());
        Assert.Equal(myRank, Assert.Single((await GetAsync(c, "/players/me/records", me)).Body.GetProperty("records").EnumerateArray()).GetProperty("rank").GetInt32());
        // "Me" has no meaning without a token, hence 401. A limit of 100 was accepted above, and
        // 101 is refused rather than silently reduced.
        Assert.Equal(401, (await GetAsync(c, "/boards/level1?around=me")).Status);
        Assert.Equal(400, (await GetAsync(c, "/boards/level1?limit=101")).Status);
        Assert.Equal(404, (await GetAsync(c, "/boards/no-such-level")).Status);

        // Unchanged, the board answers 304; a new best changes its ETag.
        var ask = new HttpRequestMessage(HttpMethod.Get, "/boards/level1?offset=0&limit=100");
        // Sends the tag as the text that was received, without HttpClient parsing it first.
        ask.Headers.TryAddWithoutValidation("If-None-Match", firstTag);
        Assert.Equal(304, (int)(await c.SendAsync(ask)).StatusCode);
        // This time has to beat all the seeded ones, as Me is expected in the first row. The
        // better run replaces the player's old row, so the total stays at 251.
        await Accept(me, 1_000);
        var again = new HttpRequestMessage(HttpMethod.Get, "/boards/level1?offset=0&limit=100");
        again.Headers.TryAddWithoutValidation("If-None-Match", firstTag);
        using var changed = await c.SendAsync(again);
        Assert.Equal(200, (int)changed.StatusCode);
        var top = (await changed.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("rows")[0];
        Assert.Equal("Me", top.GetProperty("player").GetString());
        Assert.Equal(251, (await GetAsync(c, "/boards/level1")).Body.GetProperty("total").GetInt32());
        // A new name shows on the pages at once.
        Assert.Equal(200, (await SendAsync(c, As(me, HttpMethod.Patch, "/players/me", JsonContent.Create(new { name = "Speedy" })))).Status);
        // The same page was read a moment ago under the old name, so a page kept from before the
        // rename would fail here.
        Assert.Equal("Speedy", (await GetAsync(c, "/boards/level1?offset=0&limit=100")).Body.GetProperty("rows")[0].GetProperty("player").GetString());
    }

    [Fact]
    public async Task A_user_level_is_listed_once_its_author_run_is_accepted_and_raced_on_its_own_board()
    {
        await using var host = await Start();
        var c = host.Client;
        var ann = await RegisterAsync(c, "Ann");
        var bob = await RegisterAsync(c, "Bob");
        // Two valid level texts are needed: the one the author's replay was played on, and level1,
        // which can be read but does not belong to that replay.
        string own = HonestReplay.OwnLevel;
        string level1 = await File.ReadAllTextAsync(LevelFiles.PathFor("level1")!);
        byte[] authorRun = HonestReplay.OwnLevelRun(joystick: true);
        string replay = Convert.ToBase64String(authorRun);
        // Uploads as Ann throughout, and hands back status and body together so that each case
        // below can check either.
        async Task<(int, JsonElement)> Upload(object body) => await SendAsync(c, As(ann, HttpMethod.Post, "/levels", JsonContent.Create(body)));

        var (broken, brokenBody) = await Upload(new { level = "[level]\ntitle = x\nnonsense", replay });
        Assert.Equal(400, broken);
        Assert.Contains("uploaded level", brokenBody.GetProperty("reason").GetString());
        // The mismatch is tried from both sides: here another level with the right replay, and on
        // the next line the right level with a replay of level0.
        Assert.Equal("the author's replay is not a run of this level", (await Upload(new { level = level1, replay })).Item2.GetProperty("reason").GetString());
        Assert.Equal(422, (await Upload(new { level = own, replay = Convert.ToBase64String(HonestReplay.Level0) })).Item1);
        // Before the level is on the server, no run of it is taken.
        Assert.Equal(422, (await SubmitAsync(c, bob, HonestReplay.OwnLevelRun(joystick: false))).Status);

        var (status, queued) = await Upload(new { level = own, replay });
        Assert.Equal(202, status);
        string hash = queued.GetProperty("hash").GetString()!;
        Assert.Equal(Quorvel.Game.Editor.UserLevels.Hash(Encoding.UTF8.GetBytes(own)), hash);
        // The text is taken once its upload has been accepted for checking; this second upload
        // does not wait for the level to be listed.
        Assert.Equal(409, (await Upload(new { level = own, replay })).Item1);
        JsonElement listed = default;
        // The level appears in the list only after the author's run has been checked, so the list
        // is asked every 100 ms. If three minutes pass, the loop simply ends and the Single below
        // fails on the empty list.
        for (var clock = System.Diagnostics.Stopwatch.StartNew(); clock.Elapsed < TimeSpan.FromMinutes(3); await Task.Delay(100))
        {
            listed = (await GetAsync(c, "/levels?sort=newest")).Body;
            if (listed.GetProperty("total").GetInt32() > 0) break;
        }
        var item = Assert.Single(listed.GetProperty("levels").EnumerateArray());
        Assert.Equal(hash, item.GetProperty("hash").GetString());
        Assert.Equal("Ann's Maze", item.GetProperty("title").GetString());
        Assert.Equal("Ann", item.GetProperty("author").GetString());
        Assert.Equal(ReplayFile.Decode(authorRun).FinishMilliseconds, item.GetProperty("authorTimeMs").GetInt32());
        // The author's own run does not count as a play, although it does appear on the level's
        // board below.
        Assert.Equal(0, item.GetProperty("plays").GetInt32());
        Assert.Equal(own, await c.GetStringAsync($"/levels/{hash}"));
        Assert.Equal(authorRun, await c.GetByteArrayAsync($"/levels/{hash}/replay"));
        Assert.Equal(404, (await GetAsync(c, "/levels/" + new string('b', 64))).Status);

        // Another player races it: their run goes on the level's own board, keyed by its hash, and counts as a play.
        var (raced, race) = await SubmitAsync(c, bob, HonestReplay.OwnLevelRun(joystick: false));
        Assert.Equal(202, raced);
        Assert.Equal("accepted", (await OutcomeAsync(c, race.GetProperty("id").GetString()!)).GetProperty("status").GetString());
        var board = (await GetAsync(c, "/boards/" + hash)).Body;
        Assert.Equal(2, board.GetProperty("total").GetInt32());
        // Sorted by name because either player may be the faster; the test only requires that both
        // are there.
        Assert.Equal(["Ann", "Bob"], board.GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("player").GetString()!).OrderBy(n => n));
        // One play against two board rows: only Bob's run is counted.
        Assert.Equal(1, (await GetAsync(c, "/levels?sort=played")).Body.GetProperty("levels")[0].GetProperty("plays").GetInt32());
        // A run of a user level must not leak onto the board of a built-in level.
        Assert.Equal(0, (await GetAsync(c, "/boards/level0")).Body.GetProperty("total").GetInt32());
    }
}

/// <summary>
/// The base class is abstract, so its tests run only through concrete classes such as this one. A
/// test added there is run here as well.
/// </summary>
public sealed class SqliteRecordsTests : RecordsSuite
{
    protected override Store Store => Store.Sqlite;
}

/// <summary>
/// Needs a reachable PostgreSQL, which the shared host code has to provide when it is given this
/// Store.
/// </summary>
public sealed class PostgresRecordsTests : RecordsSuite
{
    protected override Store Store => Store.Postgres;
}
