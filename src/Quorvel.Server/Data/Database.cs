using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Quorvel.Server.Data;

/// <summary>
/// Where the records live: SQLite in the data folder by default, PostgreSQL when a connection
/// string is set. Hands out open connections; everything the server knows is in the database,
/// so that several processes can share one PostgreSQL database.
/// </summary>
public sealed class Database : IDisposable
{
    private readonly string _connectionString;
    private readonly NpgsqlDataSource? _postgres;

    private Database(bool postgres, string connectionString)
    {
        IsPostgres = postgres;
        _connectionString = connectionString;
        if (postgres) _postgres = NpgsqlDataSource.Create(connectionString);
    }

    public bool IsPostgres { get; }

    /// <summary>"PostgreSQL" or "SQLite", for the log.</summary>
    public string Kind => IsPostgres ? "PostgreSQL" : "SQLite";

    public static Database Postgres(string connectionString) => new(true, connectionString);

    /// <summary>The SQLite file <c>records.db</c> in <paramref name="dataDir"/>.</summary>
    public static Database Sqlite(string dataDir)
    {
        var file = Path.Combine(dataDir, "records.db");
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            // Also how long a writer waits for another one to finish.
            DefaultTimeout = 30,
            ForeignKeys = true,
        };
        return new Database(false, builder.ToString());
    }

    public async Task<DbConnection> OpenAsync(CancellationToken cancel = default)
    {
        if (_postgres != null) return await _postgres.OpenConnectionAsync(cancel);
        // SQLite's own default, synchronous=FULL, puts each commit on the disk; the log mode is kept in the file (see Migrations).
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancel);
        return connection;
    }

    /// <summary>A write transaction: on SQLite it takes the write lock at once, so that two writers never deadlock on an upgrade.</summary>
    public static async Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancel = default) =>
        connection is SqliteConnection sqlite ? sqlite.BeginTransaction(deferred: false) : await connection.BeginTransactionAsync(cancel);

    public void Dispose() => _postgres?.Dispose();
}
