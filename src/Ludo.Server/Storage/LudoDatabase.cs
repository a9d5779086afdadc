using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Ludo.Server.Storage;

/// <summary>
/// The SQLite database in the data folder. Reads open their own connection. Writes are serialised through
/// one gate; each runs as a unit of its own (a savepoint) and a write is acknowledged only once its transaction
/// is committed to disk, so a failure leaves nothing half-written and nothing acknowledged is lost. Writes that
/// queue up while another commits share the next transaction (group commit): one flush to disk for all of them.
/// </summary>
public sealed class LudoDatabase
{
    public const string FileName = "ludo.db";

    /// <summary>Most writes committed together, so that one transaction stays short.</summary>
    private const int MaxWritesPerCommit = 256;

    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private readonly ConcurrentQueue<PendingWrite> _queued = new();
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

    /// <summary>
    /// Runs <paramref name="work"/> as one unit: everything it wrote is committed when it returns, nothing when it
    /// throws (its exception is thrown here). <paramref name="work"/> may run on the thread of another writer and
    /// must touch nothing but the database and its own state. Cancelled only while it waits for its turn.
    /// </summary>
    public async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work, CancellationToken ct = default)
    {
        var write = new PendingWrite<T>(work);
        _queued.Enqueue(write);
        try
        {
            await _writeGate.WaitAsync(ct);
        }
        catch (OperationCanceledException) when (write.TryCancel())
        {
            throw;
        }
        catch (OperationCanceledException)
        {
            // Another writer has taken it up already: it is written or failed like any other.
            return await write.Result;
        }
        try
        {
            if (!write.Result.IsCompleted)
                CommitQueued();
        }
        finally
        {
            _writeGate.Release();
        }
        return await write.Result;
    }

    /// <summary>Writes what is queued in one transaction, each write in a savepoint of its own.</summary>
    private void CommitQueued()
    {
        var batch = new List<PendingWrite>();
        while (batch.Count < MaxWritesPerCommit && _queued.TryDequeue(out var queued))
            if (queued.TryTake())
                batch.Add(queued);
        if (batch.Count == 0)
            return;
        try
        {
            using var connection = Open();
            using var tx = connection.BeginTransaction();
            foreach (var write in batch)
            {
                tx.Save("w");
                try
                {
                    write.Run(connection, tx);
                    tx.Release("w");
                }
                catch (Exception ex)
                {
                    write.Fail(ex);
                    tx.Rollback("w");
                    tx.Release("w");
                }
            }
            tx.Commit();
        }
        catch (Exception ex)
        {
            // Nothing of the transaction is in the file: every write that had run fails with it.
            foreach (var write in batch)
                write.Fail(ex);
            return;
        }
        foreach (var write in batch)
            write.Complete();
    }

    private abstract class PendingWrite
    {
        private const int Queued = 0, Taken = 1, Cancelled = 2;
        private int _state;

        public bool TryTake() => Interlocked.CompareExchange(ref _state, Taken, Queued) == Queued;

        public bool TryCancel() => Interlocked.CompareExchange(ref _state, Cancelled, Queued) == Queued;

        public abstract void Run(SqliteConnection connection, SqliteTransaction tx);

        /// <summary>The write fails with <paramref name="error"/> (ignored when it has failed already).</summary>
        public abstract void Fail(Exception error);

        /// <summary>The transaction is committed: a write that ran without failing gets its result.</summary>
        public abstract void Complete();
    }

    private sealed class PendingWrite<T>(Func<SqliteConnection, SqliteTransaction, T> work) : PendingWrite
    {
        private readonly TaskCompletionSource<T> _result = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T _value = default!;
        private Exception? _error;

        public Task<T> Result => _result.Task;

        public override void Run(SqliteConnection connection, SqliteTransaction tx) => _value = work(connection, tx);

        public override void Fail(Exception error)
        {
            if (_error is not null)
                return;
            _error = error;
            _result.TrySetException(error);
        }

        public override void Complete()
        {
            if (_error is null)
                _result.TrySetResult(_value);
        }
    }
}
