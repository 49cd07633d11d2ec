/*
 * Checks how a remote switch unlocks levels by writing scores into the preferences, and how the
 * configuration store copes with absent, broken and fetched values. Most tests go through
 * MenuStarts, which writes an optional configuration file, opens the store on it and runs the two
 * start-up calls of the component. The results are then read from the shared preference store and
 * log. The last test opens the store directly against a local server to cover fetching and
 * caching.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Services;
using Quorvel.Tests.Storage;

namespace Quorvel.Tests.Services;

public sealed class RemoteUnlockTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly EngineCore _core = new(new SceneCatalog().Add("menu", _ => { }));
    private readonly MemoryLogSink _log = new();
    private readonly PrefStore _prefs = new();

    /// <summary>
    /// The preferences are registered before the scene loads, so whatever the scene creates can
    /// find them.
    /// </summary>
    public RemoteUnlockTests()
    {
        _core.Log.AddSink(_log);
        _core.Services.Set(_prefs);
        _core.LoadScene(0);
    }

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// The keys the unlock writes, four for each set of levels. The comparisons below sort both
    /// sides, so the order here does not matter.
    /// </summary>
    private static readonly string[] EightKeys =
        { "0HScoreHedge", "0HScore", "0HScoreRainy", "0HScoreCircle", "0HScore0V2", "0HScore1V2", "0HScore2V2", "0HScore3V2" };

    /// <summary>The menu's binding: the defaults registered, then the unlock, with the values of <paramref name="fileText"/>.</summary>
    private firebase_init_bfr MenuStarts(string? fileText)
    {
        // Null leaves the folder without a file. The file has to be written before Open, which
        // reads it.
        if (fileText != null) File.WriteAllText(_data.File(RemoteConfigStore.FileName), fileText);
        _core.Services.Set<IRemoteConfig>(RemoteConfigStore.Open(_core.Log, _data.Path, address: null));
        var rc = _core.Scene.CreateEntity("firebase").AddComponent<firebase_init_bfr>();
        // Initialising comes first because it registers the defaults that the second call falls
        // back on when the file lacks the switch.
        rc.InitializeFirebase();
        rc.Set_Remote_Config_Settings();
        return rc;
    }

    [Theory]
    [InlineData(null)]
    [InlineData("""{ "rconf_qvl1_unlockall": false }""")]
    [InlineData("""{ "some_other_switch": true }""")]
    public void With_the_switch_off_or_unset_nothing_is_written(string? file)
    {
        var rc = MenuStarts(file);

        // Not even the RC_CONF marker may appear: once written it would block a later unlock, as
        // the test of earlier choices shows.
        Assert.Empty(_prefs.Keys);
        Assert.True(rc.isFirebaseInitialized);
        Assert.True(firebase_init_bfr.isFirebaseInit);
    }

    /// <summary>
    /// The switch counts as on both as a JSON true and as the text "true".
    /// </summary>
    [Theory]
    [InlineData("""{ "rconf_qvl1_unlockall": true }""")]
    [InlineData("""{ "rconf_qvl1_unlockall": "true" }""")]
    public void On_a_fresh_installation_the_switch_unlocks_the_first_levels_of_both_sets(string file)
    {
        MenuStarts(file);

        // Exactly nine keys: the eight scores and the marker, and nothing else.
        Assert.Equal(EightKeys.Append("RC_CONF").Order(), _prefs.Keys.Order());
        foreach (var key in EightKeys)
        {
            Assert.Equal(100000f, _prefs.GetFloat(key));
            // The unlock writes the plain score but no companion entry with the GP suffix.
            Assert.False(_prefs.HasKey(key + "GP"));
        }
        Assert.Equal("rconfig", _prefs.GetString("RC_CONF"));
        // Levels 2 to 5 of the first set and 2 to 5 of the second now open.
        foreach (var id in new[] { 2, 3, 4, 5, 9, 10, 11, 12 }) Assert.True(LevelCatalog.ById(id)!.IsUnlocked(_prefs));
    }

    /// <summary>
    /// A stored value under one of these keys marks an installation already in use, whose scores
    /// must not be overwritten.
    /// </summary>
    [Theory]
    [InlineData("Controls_Joystick", "cojo")]
    [InlineData("Controls_Swipe", "cosw")]
    [InlineData("RC_CONF", "rconfig")]
    public void After_a_control_choice_or_an_earlier_unlock_only_the_marker_is_written(string key, string value)
    {
        _prefs.SetString(key, value);
        // A score a player could have earned; were the unlock to run, it would become 100000.
        _prefs.SetFloat("0HScoreHedge", 61.5f);

        MenuStarts("""{ "rconf_qvl1_unlockall": true }""");

        // In the third case the key is RC_CONF itself, so Distinct brings the expected three names
        // down to two.
        Assert.Equal(new[] { "0HScoreHedge", "RC_CONF", key }.Distinct().Order(), _prefs.Keys.Order());
        Assert.Equal(61.5f, _prefs.GetFloat("0HScoreHedge"));
        Assert.Equal("rconfig", _prefs.GetString("RC_CONF"));
    }

    [Theory]
    [InlineData("{ \"rconf_qvl1_unlockall\": tru }", "line 1: not valid JSON")]
    [InlineData("[true]", "the top level must be a JSON object")]
    [InlineData("{\n  \"rconf_other\": 1,\n  \"rconf_qvl1_unlockall\": [true] }", "line 3: key 'rconf_qvl1_unlockall' must be true, false, a number or a text")]
    public void A_broken_file_is_a_logged_error_and_the_default_applies(string file, string message)
    {
        MenuStarts(file);

        // The default is off, so a broken file ends like an unset switch, with one error that
        // names the file.
        Assert.Empty(_prefs.Keys);
        var error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith(_data.File(RemoteConfigStore.FileName), error.Line);
        Assert.Contains(message, error.Line);
    }

    [Fact]
    public void DisplayData_writes_the_switch_as_the_log_shows_it()
    {
        // The number 1 reads as true, and the log shows it as "True".
        var rc = MenuStarts("""{ "rconf_qvl1_unlockall": 1 }""");
        rc.DisplayData();

        Assert.True(_log.Contains("Current Data:"));
        Assert.True(_log.Contains("config_test_bool: True"));
    }

    [Fact]
    public async Task A_fetched_answer_is_cached_for_the_next_start_and_a_bad_one_changes_nothing()
    {
        using var server = new ConfigServer("""{ "rconf_qvl1_unlockall": true }""");
        var store = RemoteConfigStore.Open(_core.Log, _data.Path, server.Address);
        // The fetch runs apart from Open, so it is awaited, with a limit that keeps a stuck
        // request from hanging the test run.
        await store.Fetch.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(store.GetValue(firebase_init_bfr.UnlockAllKey).BooleanValue);
        // Opened without an address, the store can have this value only from the file that the
        // fetch left behind.
        Assert.True(RemoteConfigStore.Open(_core.Log, _data.Path, null).GetValue(firebase_init_bfr.UnlockAllKey).BooleanValue);

        // The same server now answers with text that is not JSON. The store must log it, keep the
        // cached value and leave the file as it was.
        server.Answer = "<html>maintenance</html>";
        var again = RemoteConfigStore.Open(_core.Log, _data.Path, server.Address);
        await again.Fetch.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(again.GetValue(firebase_init_bfr.UnlockAllKey).BooleanValue);
        Assert.True(_log.Contains("remote configuration not used"));
        Assert.Contains("true", File.ReadAllText(_data.File(RemoteConfigStore.FileName)));
    }

    /// <summary>Answers every GET on the loopback address with the current text.</summary>
    private sealed class ConfigServer : IDisposable
    {
        private readonly System.Net.HttpListener _listener = new();
        /// <summary>
        /// Volatile because the test replaces it between requests while the server task reads it on
        /// another thread.
        /// </summary>
        public volatile string Answer;

        public ConfigServer(string answer)
        {
            Answer = answer;
            // Port 0 gets a free port from the system; it is released before the HTTP listener
            // claims it.
            var port = System.Net.Sockets.TcpListener.Create(0);
            port.Start();
            int n = ((System.Net.IPEndPoint)port.LocalEndpoint).Port;
            port.Stop();
            Address = $"http://127.0.0.1:{n}/remote.json";
            _listener.Prefixes.Add($"http://127.0.0.1:{n}/");
            _listener.Start();
            _ = Task.Run(async () =>
            {
                while (_listener.IsListening)
                {
                    System.Net.HttpListenerContext context;
                    // Close makes this wait throw, which ends the task.
                    try { context = await _listener.GetContextAsync(); }
                    catch (Exception) { return; }
                    var bytes = System.Text.Encoding.UTF8.GetBytes(Answer);
                    // The length is counted in bytes after encoding, not in characters, and must
                    // be set before the first write sends the headers.
                    context.Response.ContentLength64 = bytes.Length;
                    await context.Response.OutputStream.WriteAsync(bytes);
                    context.Response.Close();
                }
            });
        }

        public string Address { get; }

        public void Dispose() => _listener.Close();
    }
}
