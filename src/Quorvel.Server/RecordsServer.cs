using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.Options;
using Quorvel.Game.Platform;
using Quorvel.Server.Api;
using Quorvel.Server.Data;
using Quorvel.Server.Verify;

namespace Quorvel.Server;

/// <summary>
/// The records server: players, runs checked by playing them again, boards and user levels, over
/// JSON. Everything it knows lives in its database, so several processes can serve one
/// PostgreSQL database behind a load balancer.
/// </summary>
public static class RecordsServer
{
    public sealed record HealthAnswer(string Status, string Version);

    /// <summary>The server for <paramref name="args"/> (ASP.NET Core's, plus <c>--data-dir</c>); <paramref name="configure"/> may change the settings (tests).</summary>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = ToConfiguration(args), ContentRootPath = AppContext.BaseDirectory });
        // One line per event; with --Records:JsonLogs=true one JSON object per line, its fields apart, for a log collector.
        if (builder.Configuration.GetValue<bool>("Records:JsonLogs"))
            builder.Logging.AddJsonConsole(o => { o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ"; o.UseUtcTimestamp = true; });
        else
            builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "yyyy-MM-dd HH:mm:ss.fff "; });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        configure?.Invoke(builder);

        var options = new RecordsOptions();
        builder.Configuration.GetSection("Records").Bind(options);
        options.Postgres = FirstSet(options.Postgres, builder.Configuration["QUORVEL_RECORDS_PG"], builder.Configuration.GetConnectionString("Records")) ?? "";
        options.DataDir = Path.GetFullPath(FirstSet(options.DataDir, builder.Configuration["data-dir"]) ?? DefaultDataDir());
        Directory.CreateDirectory(options.DataDir);
        builder.Services.AddSingleton(Options.Create(options));

        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = options.MaxLevelBytes + options.MaxReplayBytes / 3 * 4 + 64 * 1024;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(15);
            k.AddServerHeader = false;
        });
        builder.Services.Configure<JsonOptions>(j => j.SerializerOptions.DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull);
        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = TimeSpan.FromSeconds(20));
        builder.Services.AddProblemDetails();
        builder.Services.AddOpenApi();
        RateLimits.Add(builder.Services, options);

        // SQLite's calls hold their thread while they run: enough threads from the start that a burst of readers does not wait for the pool to grow.
        ThreadPool.GetMinThreads(out int workerThreads, out int ioThreads);
        ThreadPool.SetMinThreads(Math.Max(workerThreads, 256), ioThreads);

        var db = options.Postgres.Length > 0 ? Database.Postgres(options.Postgres) : Database.Sqlite(options.DataDir);
        builder.Services.AddSingleton(db);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(services => new BoardCache(TimeProvider.System, TimeSpan.FromMilliseconds(Math.Max(0, options.BoardFreshMilliseconds))));
        builder.Services.AddSingleton<RecordsStore>();
        builder.Services.AddSingleton<ChildVerifier>();
        if (options.Workers > 0) builder.Services.AddHostedService<VerifyWorkers>();

        var app = builder.Build();
        app.UseExceptionHandler();
        app.UseStatusCodePages();
        app.UseRateLimiter();

        app.MapGet("/health", () => Results.Json(new HealthAnswer("ok", GameVersion.Text)))
           .WithName("Health").WithSummary("Whether the server answers, and the game version whose replays it checks.").DisableRateLimiting();
        PlayerEndpoints.Map(app);
        RunEndpoints.Map(app);
        BoardEndpoints.Map(app);
        LevelEndpoints.Map(app);
        app.MapOpenApi();

        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Quorvel.Server");
        Migrations.ApplyAsync(db, log).GetAwaiter().GetResult();
        log.LogInformation("Quorvel records server {Version}: {Database} database, data folder {DataDir}", GameVersion.Text, db.Kind, options.DataDir);
        return app;
    }

    /// <summary>The per-user data folder of the game's kind, with a folder of the server's own.</summary>
    private static string DefaultDataDir()
    {
        string root = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } xdg ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create));
        return Path.Combine(root, "quorvel-server");
    }

    /// <summary><c>--data-dir DIR</c> and <c>--data-dir=DIR</c> as the game takes them; the rest as ASP.NET Core takes it.</summary>
    private static string[] ToConfiguration(string[] args)
    {
        var list = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data-dir" && i + 1 < args.Length) list.Add("--data-dir=" + args[++i]);
            else list.Add(args[i]);
        }
        return list.ToArray();
    }

    private static string? FirstSet(params string?[] values) => values.FirstOrDefault(v => !string.IsNullOrWhiteSpace(v));
}
