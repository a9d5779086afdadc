using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Ludo.Server.Storage;

/// <summary>
/// The SQLite database in the data folder. Reads open their own connection; writes go through one writer
/// and each is atomic (its own transaction, or its own savepoint of a shared commit), so a failure leaves
/// nothing half-written.
/// </summary>
public sealed class LudoDatabase
{
    public const string FileName = "ludo.db";

    private readonly string _connectionString;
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
    /// Runs <paramref name="work"/> in one transaction; commits when it returns, rolls back when it throws.
    /// Writes that arrive while another is being written are committed together (each inside a savepoint of its
    /// own, so one that throws leaves nothing behind and the others stand), and each caller hears only after
    /// the commit: many tables writing at once share one commit instead of waiting for one each.
    /// </summary>
    public Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work, CancellationToken ct = default)
    {
        ct.ThrowIfCancellationRequested();
        var write = new PendingWrite<T>(work, ct);
        _pending.Enqueue(write);
        if (Interlocked.CompareExchange(ref _writing, 1, 0) == 0)
            _ = Task.Run(WriteAllPending);
        return write.Done;
    }

    private const int MostWritesPerCommit = 512;
    private readonly System.Collections.Concurrent.ConcurrentQueue<PendingWrite> _pending = new();
    private int _writing;

    private void WriteAllPending()
    {
        while (true)
        {
            while (!_pending.IsEmpty)
                WriteBatch();
            Volatile.Write(ref _writing, 0);
            // A write queued after the last look but before the flag was lowered is taken up here.
            if (_pending.IsEmpty || Interlocked.CompareExchange(ref _writing, 1, 0) != 0)
                return;
        }
    }

    private void WriteBatch()
    {
        var batch = new List<PendingWrite>();
        while (batch.Count < MostWritesPerCommit && _pending.TryDequeue(out var write))
        {
            if (write.Cancelled)
                write.Fail(new OperationCanceledException(write.CancellationToken));
            else
                batch.Add(write);
        }
        if (batch.Count == 0)
            return;
        var written = new List<PendingWrite>(batch.Count);
        try
        {
            using var connection = Open();
            using var tx = connection.BeginTransaction();
            foreach (var write in batch)
            {
                connection.Execute(tx, "SAVEPOINT one_write;");
                try
                {
                    write.Run(connection, tx);
                    connection.Execute(tx, "RELEASE one_write;");
                    written.Add(write);
                }
                catch (Exception ex)
                {
                    // Only this write is undone; if the transaction itself is lost, everything fails below.
                    write.Fail(ex);
                    connection.Execute(tx, "ROLLBACK TO one_write; RELEASE one_write;");
                }
            }
            tx.Commit();
        }
        catch (Exception ex)
        {
            foreach (var write in batch)
                write.Fail(ex);
            return;
        }
        foreach (var write in written)
            write.Succeed();
    }

    private abstract class PendingWrite(CancellationToken ct)
    {
        public CancellationToken CancellationToken { get; } = ct;

        public bool Cancelled => CancellationToken.IsCancellationRequested;

        public abstract void Run(SqliteConnection connection, SqliteTransaction tx);

        public abstract void Succeed();

        public abstract void Fail(Exception ex);
    }

    private sealed class PendingWrite<T>(Func<SqliteConnection, SqliteTransaction, T> work, CancellationToken ct) : PendingWrite(ct)
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T _result = default!;

        public Task<T> Done => _done.Task;

        public override void Run(SqliteConnection connection, SqliteTransaction tx) => _result = work(connection, tx);

        public override void Succeed() => _done.TrySetResult(_result);

        public override void Fail(Exception ex)
        {
            if (ex is OperationCanceledException oce && CancellationToken.IsCancellationRequested)
                _done.TrySetCanceled(oce.CancellationToken);
            else
                _done.TrySetException(ex);
        }
    }
}
