/*
 * Runs the storage classes against a database in a temporary folder, with data written through
 * WriteAsync and checked through Read. xUnit creates a new instance of the class for each test, so
 * each test works in its own _dir, and Dispose removes that folder afterwards. Within one test,
 * calling Open again builds a second LudoDatabase over the same folder, which is how a server
 * restart is imitated.
 */
using Ludo.Server.Storage;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;

namespace Ludo.Server.Tests;

/// <summary>The database file: versioned schema, persistence across restarts, balances from the ledger.</summary>
public sealed class StorageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ludo-storage-tests", Guid.NewGuid().ToString("N"));

    private LudoDatabase Open()
    {
        var db = new LudoDatabase(_dir, NullLogger<LudoDatabase>.Instance);
        db.Initialize();
        return db;
    }

    [Fact]
    public async Task The_schema_is_created_once_and_data_survives_a_restart()
    {
        var db = Open();
        var users = new UserRepository();
        await db.WriteAsync((c, tx) =>
        {
            users.Insert(c, tx, new UserRecord("u1", "9000000001", "First User", "AAAA1111", null, "avatars/1.png", true, false, 1));
            return 0;
        });

        // Initialize now runs over an existing schema. The single schema_version row checked below
        // shows that the second run added no version row.
        var reopened = Open();

        Assert.Equal(SchemaMigrations.LatestVersion, reopened.Read(SchemaMigrations.CurrentVersion));
        Assert.Equal(1L, reopened.Read(c => (long)c.Scalar(null, "SELECT COUNT(*) FROM schema_version;")!));
        Assert.Equal("First User", reopened.Read(c => users.FindByMobile(c, null, "9000000001"))!.DisplayName);
    }

    [Fact]
    public void A_database_from_a_newer_server_is_not_touched()
    {
        // The next Open finds version 99 in the same folder and must throw rather than migrate.
        Open().Read(c => c.Execute(null, "UPDATE schema_version SET version = 99;"));

        var ex = Assert.Throws<InvalidOperationException>(() => Open());
        Assert.Contains("newer", ex.Message);
    }

    [Fact]
    public async Task A_failed_write_leaves_nothing_behind()
    {
        var db = Open();
        var users = new UserRepository();

        await Assert.ThrowsAsync<SqliteException>(() => db.WriteAsync((c, tx) =>
        {
            users.Insert(c, tx, new UserRecord("u1", "9000000001", "First User", "AAAA1111", null, "p", false, false, 1));
            // The mobile number repeats under another id, so this insert throws. A count of 0
            // afterwards shows that the first insert was rolled back with it.
            users.Insert(c, tx, new UserRecord("u2", "9000000001", "Same Number", "BBBB2222", null, "p", false, false, 1));
            return 0;
        }));

        Assert.Equal(0L, db.Read(users.Count));
    }

    [Fact]
    public async Task A_write_cancelled_while_it_waits_for_the_writer_never_runs()
    {
        var db = Open();
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var first = db.WriteAsync((c, tx) =>
        {
            started.Set();
            release.Wait();
            return 0;
        });
        // The first callback now occupies the writer, so the two writes below have to queue behind
        // it.
        started.Wait();
        using var cancel = new CancellationTokenSource();
        bool ran = false;
        var cancelled = db.WriteAsync((c, tx) => ran = true, cancel.Token);
        var after = db.WriteAsync((c, tx) => 2);

        // Cancelling has to come before the release; otherwise the queued write could start before
        // its token is cancelled.
        await cancel.CancelAsync();
        release.Set();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => cancelled);
        Assert.Equal(2, await after);
        await first;
        Assert.False(ran);
    }

    [Fact]
    public async Task A_balance_is_the_sum_of_the_ledger_per_bucket()
    {
        var db = Open();
        var wallet = new WalletRepository();
        await db.WriteAsync((c, tx) =>
        {
            new UserRepository().Insert(c, tx, new UserRecord("u1", "9000000001", "First User", "AAAA1111", null, "p", true, false, 1));
            wallet.Append(c, tx, "u1", WalletBucket.Bonus, 10_000, "welcome", null, 1);
            wallet.Append(c, tx, "u1", WalletBucket.Deposit, 5_050, "deposit", "pay-1", 2);
            wallet.Append(c, tx, "u1", WalletBucket.Deposit, -2_000, "entry fee", "table-1", 3);
            wallet.Append(c, tx, "u1", WalletBucket.Winning, 3_600, "win", "table-1", 4);
            return 0;
        });

        var balance = db.Read(c => wallet.Balance(c, null, "u1"));

        // Bonus and deposit entries add up to chips in hundredths: 10,000 + 5,050 - 2,000 =
        // 13,050, or 130.50. The winning entry of 3,600 stays apart as 36.
        Assert.Equal(130.50m, balance.Chips);
        Assert.Equal(36m, balance.Winnings);
        Assert.Equal(default, db.Read(c => wallet.Balance(c, null, "nobody")));
    }

    public void Dispose()
    {
        // Pooled connections keep the database file open, which can block the deletion.
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
