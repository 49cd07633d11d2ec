using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Reflection;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Quorvel.Server;
using Quorvel.Server.Data;

namespace Quorvel.Tests.Records;

/// <summary>The database a records server of the tests runs on.</summary>
public enum Store { Sqlite, Postgres }

/// <summary>
/// A real records server for a test: Kestrel on 127.0.0.1 with a free port, a data folder of its
/// own and a new database (SQLite in the folder, or a fresh PostgreSQL database), in this process;
/// the verifiers are child processes as in production.
/// </summary>
public sealed class RecordsHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    private readonly bool _keep;

    private RecordsHost(WebApplication app, string dataDir, string? postgres, Uri address, bool keep)
    {
        _app = app;
        _keep = keep;
        DataDir = dataDir;
        Postgres = postgres;
        Client = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(60) };
    }

    public HttpClient Client { get; }
    public string DataDir { get; }
    public string? Postgres { get; }
    public Database Database => _app.Services.GetRequiredService<Database>();
    /// <summary>The server's own store: what a test changes through it, the server knows at once.</summary>
    public RecordsStore Records => _app.Services.GetRequiredService<RecordsStore>();

    /// <summary>The server program as its own build leaves it.</summary>
    public static string ServerPath => typeof(RecordsHost).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "ServerPath").Value!;

    /// <summary>Starts a server; <paramref name="settings"/> are "Records" settings by name; <paramref name="postgres"/> and <paramref name="dataDir"/> reuse a database; <paramref name="keep"/> leaves the data folder when it stops; <paramref name="port"/> listens there instead of on a free port.</summary>
    public static async Task<RecordsHost> StartAsync(Store store, Dictionary<string, string>? settings = null, string? postgres = null, string? dataDir = null, bool keep = false, int port = 0)
    {
        dataDir ??= Path.Combine(Path.GetTempPath(), "quorvel-records-" + Guid.NewGuid().ToString("N")[..10]);
        if (store == Store.Postgres) postgres ??= await PostgresCluster.NewDatabaseAsync();
        var config = new Dictionary<string, string?>
        {
            ["Records:VerifierPath"] = ServerPath,
            ["Records:Workers"] = "2",
            ["Records:PollMilliseconds"] = "50",
            ["Records:AddressRequestsPerWindow"] = "100000",
            ["Records:TokenRequestsPerWindow"] = "100000",
            ["Records:SubmitsPerWindow"] = "1000",
            ["Records:Postgres"] = postgres ?? "",
        };
        foreach (var (k, v) in settings ?? []) config["Records:" + k] = v;
        var app = RecordsServer.Build(["--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir], b => b.Configuration.AddInMemoryCollection(config));
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RecordsHost(app, dataDir, postgres, new Uri(address), keep);
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        if (_keep) return;
        try { Directory.Delete(DataDir, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>A client's side of the API, as a test uses it.</summary>
public static class Api
{
    public sealed record Account(string Id, string Name, string Token);

    public static async Task<Account> RegisterAsync(HttpClient client, string name)
    {
        var response = await client.PostAsJsonAsync("/players", new { name });
        Assert.Equal(System.Net.HttpStatusCode.Created, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<Account>())!;
    }

    public static HttpRequestMessage As(Account? player, HttpMethod method, string path, HttpContent? content = null)
    {
        var request = new HttpRequestMessage(method, path) { Content = content };
        if (player != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
        return request;
    }

    public static async Task<(int Status, JsonElement Body)> SendAsync(HttpClient client, HttpRequestMessage request)
    {
        using var response = await client.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        var body = text.Length > 0 && response.Content.Headers.ContentType?.MediaType?.Contains("json") == true
            ? JsonDocument.Parse(text).RootElement.Clone() : default;
        return ((int)response.StatusCode, body);
    }

    public static Task<(int Status, JsonElement Body)> SubmitAsync(HttpClient client, Account player, byte[] replay)
    {
        var content = new ByteArrayContent(replay);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return SendAsync(client, As(player, HttpMethod.Post, "/runs", content));
    }

    public static async Task<(int Status, JsonElement Body)> GetAsync(HttpClient client, string path, Account? player = null) =>
        await SendAsync(client, As(player, HttpMethod.Get, path));

    /// <summary>Polls the run until its check is over; a generous limit, since the machine may be busy.</summary>
    public static async Task<JsonElement> OutcomeAsync(HttpClient client, string runId)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var (status, body) = await GetAsync(client, "/runs/" + runId);
            Assert.Equal(200, status);
            string state = body.GetProperty("status").GetString()!;
            if (state is "accepted" or "refused") return body;
            if (clock.Elapsed > TimeSpan.FromMinutes(3)) throw new TimeoutException($"run {runId} is still {state}");
            await Task.Delay(100);
        }
    }
}
