using System.Collections.Frozen;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Engine.Core;
using Quorvel.Engine.Platform;
using Quorvel.Engine.Storage;
using Quorvel.Game.Platform.Services;

namespace Quorvel.Game.Services;

/// <summary>
/// The desktop's remote configuration: the values of remote-config.json in the data folder, a flat
/// JSON object of key to bool, number or text. When the settings give an address, the game fetches
/// the same kind of object from it once at start (off the main thread, with a timeout) and, if it
/// is valid, keeps it as the new remote-config.json and uses it from then on. A broken file or
/// answer is logged and changes nothing: the defaults apply.
/// </summary>
public sealed class RemoteConfigStore : IRemoteConfig
{
    public const string FileName = "remote-config.json";
    public static readonly TimeSpan FetchTimeout = TimeSpan.FromSeconds(5);
    public const int MaxAnswerBytes = 64 * 1024;

    private readonly EngineLog _log;
    private readonly string? _file;
    private volatile IReadOnlyDictionary<string, object> _values = FrozenDictionary<string, object>.Empty;
    private volatile IReadOnlyDictionary<string, object> _defaults = FrozenDictionary<string, object>.Empty;

    /// <summary>A store with no values of its own: only the defaults.</summary>
    public RemoteConfigStore(EngineLog log) => _log = log;

    private RemoteConfigStore(EngineLog log, string file) : this(log) => _file = file;

    /// <summary>Reads remote-config.json from <paramref name="dataFolder"/> and starts the fetch from <paramref name="address"/>, if one is given.</summary>
    public static RemoteConfigStore Open(EngineLog log, string dataFolder, string? address)
    {
        var store = new RemoteConfigStore(log, Path.Combine(dataFolder, FileName));
        store.ReadFile();
        if (!string.IsNullOrEmpty(address)) store.Fetch = store.FetchAsync(address);
        return store;
    }

    /// <summary>The fetch at start, when there is one; it never throws.</summary>
    public Task Fetch { get; private set; } = Task.CompletedTask;

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults) => _defaults = defaults.ToFrozenDictionary(StringComparer.Ordinal);

    public RemoteConfigValue GetValue(string key)
    {
        if (_values.TryGetValue(key, out var v)) return new RemoteConfigValue(v, RemoteValueSource.Remote);
        if (_defaults.TryGetValue(key, out var d)) return new RemoteConfigValue(d, RemoteValueSource.Default);
        return new RemoteConfigValue(null, RemoteValueSource.None);
    }

    private void ReadFile()
    {
        if (_file == null || !File.Exists(_file)) return;
        try
        {
            _values = Parse(System.Text.Encoding.UTF8.GetString(InputFile.Read(_file, 1024 * 1024)), _file);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            _log.Error($"{ex.Message}; the remote switches keep their defaults");
        }
    }

    private async Task FetchAsync(string address)
    {
        try
        {
            using var client = new HttpClient { Timeout = FetchTimeout };
            using var response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) throw new IOException($"HTTP {(int)response.StatusCode}");
            if (response.Content.Headers.ContentLength > MaxAnswerBytes) throw new IOException($"the answer is larger than {MaxAnswerBytes} bytes");
            var bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            if (bytes.Length > MaxAnswerBytes) throw new IOException($"the answer is larger than {MaxAnswerBytes} bytes");
            var text = Encoding.UTF8.GetString(bytes);
            var values = Parse(text, address);
            if (_file != null) AtomicFile.Write(_file, Encoding.UTF8.GetBytes(text));
            _values = values;
            _log.Info($"remote configuration: {values.Count} value(s) fetched");
        }
        catch (InvalidDataException ex)
        {
            _log.Warning($"remote configuration not used: {ex.Message}");
        }
        catch (Exception ex)
        {
            _log.Warning($"remote configuration not fetched from {Shorten(address)}: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private static string Shorten(string address)
    {
        int q = address.IndexOf('?');
        return q < 0 ? address : address[..q];
    }

    /// <summary>A flat JSON object of key to bool, number or text; anything else is an error that names the file, the line and the key.</summary>
    public static IReadOnlyDictionary<string, object> Parse(string json, string source)
    {
        PlayerJson file;
        try { file = PlayerJson.Parse(Encoding.UTF8.GetBytes(json), source, null); }
        catch (InvalidDataException ex) when (ex.InnerException is JsonException inner) { throw new InvalidDataException($"{ex.Message}: {inner.Message}", ex); }
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (name, node) in file.Root)
        {
            object value = node is JsonValue v ? v.GetValueKind() switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Number => v.GetValue<double>(),
                JsonValueKind.String => v.GetValue<string>(),
                _ => null!,
            } : null!;
            if (value == null) throw file.Refuse(name, $"key '{name}' must be true, false, a number or a text");
            values[name] = value;
        }
        return values.ToFrozenDictionary(StringComparer.Ordinal);
    }
}
