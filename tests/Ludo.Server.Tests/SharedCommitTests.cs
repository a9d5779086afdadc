/*
 * Fires 300 writes at a LudoDatabase in a fresh directory, lets every tenth throw after its
 * insert, and compares the callers' outcomes with the rows that remain. Dispose releases the
 * SQLite files and deletes the directory.
 */
using Ludo.Server.Storage;
using Microsoft.Extensions.Logging.Abstractions;

namespace Ludo.Server.Tests;

/// <summary>Writes made at the same moment share commits, yet each stands or falls on its own.</summary>
public sealed class SharedCommitTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test instance keeps runs from seeing each other's database.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ludo-commit-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task Of_many_simultaneous_writes_the_ones_that_throw_leave_nothing_and_the_others_are_all_kept()
    {
        var db = new LudoDatabase(_dir, NullLogger<LudoDatabase>.Instance);
        db.Initialize();
        var users = new UserRepository();

        var writes = Enumerable.Range(0, 300).Select(i => Task.Run(() => db.WriteAsync((c, tx) =>
        {
            // The insert comes before the throw, so a failing write has a row to take back.
            users.Insert(c, tx, new UserRecord($"u{i}", $"9{i:D9}", $"User {i}", $"R{i:D7}", null, "p", true, false, i));
            if (i % 10 == 7)
                throw new InvalidOperationException($"write {i} gives up");
            return i;
        }))).ToArray();
        // Turns each failure into a value, because awaiting WhenAll on the writes themselves would
        // throw and hide the other outcomes.
        var outcomes = await Task.WhenAll(writes.Select(async w =>
        {
            try
            {
                return (Value: await w, Error: (string?)null);
            }
            catch (InvalidOperationException ex)
            {
                return (Value: -1, Error: ex.Message);
            }
        }));

        // The numbers ending in 7 fail: 7, 17 and so on up to 297, 30 of 300.
        Assert.Equal(30, outcomes.Count(o => o.Error is not null));
        // Each failed caller gets an exception from a failing write, not a general commit error.
        Assert.All(outcomes.Where(o => o.Error is not null), o => Assert.Matches(@"^write \d*7 gives up$", o.Error));
        Assert.Equal(270L, db.Read(users.Count));
        // Neighbours with opposite fates: u17 threw and is gone, u18 is kept.
        Assert.Null(db.Read(c => users.FindById(c, null, "u17")));
        Assert.NotNull(db.Read(c => users.FindById(c, null, "u18")));
    }

    public void Dispose()
    {
        // Pooled connections keep the database file open, which can block the delete on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
