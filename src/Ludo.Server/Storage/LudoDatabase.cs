using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Ludo.Server.Storage;

/// <summary>
/// The SQLite database in the data folder. Reads open their own connection; writes are serialised
/// through one gate and each runs inside a transaction, so a failure leaves nothing half-written.
/// </summary>
public sealed class LudoDatabase
{
    public const string FileName = "ludo.db";

    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private readonly ILogger<LudoDatabase> _log;

    public LudoDatabase(string dataDir, ILogger<LudoDatabase> log)
    {
        _log = log;
        FilePath = Path.Combine(dataDir, FileName);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string FilePath { get; }

    /// <summary>Creates the file if needed and brings the schema to the current version.</summary>
    public void Initialize()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        using var connection = Open();
        using (var wal = connection.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode=WAL;";
            wal.ExecuteNonQuery();
        }
        int from = SchemaMigrations.CurrentVersion(connection);
        int to = SchemaMigrations.Apply(connection);
        if (to != from)
            _log.LogInformation("Database schema upgraded from version {From} to {To}", from, to);
    }

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA foreign_keys=ON;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    public T Read<T>(Func<SqliteConnection, T> work)
    {
        using var connection = Open();
        return work(connection);
    }

    /// <summary>Runs <paramref name="work"/> in one transaction; commits when it returns, rolls back when it throws.</summary>
    public async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work, CancellationToken ct = default)
    {
        await _writeGate.WaitAsync(ct);
        try
        {
            using var connection = Open();
            using var tx = connection.BeginTransaction();
            var result = work(connection, tx);
            tx.Commit();
            return result;
        }
        finally
        {
            _writeGate.Release();
        }
    }
}
