/*
 * Starts a server process, plays one computer game per bot against it and reports throughput,
 * latency, memory and database size. The test prints its measurements before it asserts, so a
 * failing run still shows them. DatabaseSize opens the SQLite file itself, which is why the server
 * is killed first.
 */
using Ludo.Server.Storage;
using Ludo.Server.Tests.Support;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Ludo.Server.Tests.Games;

/// <summary>
/// Many simultaneous computer games on one server process over loopback, one socket each, at pace 0.
/// Bounded in count and time; skipped by the normal test command (Category!=Load). LUDO_LOAD_GAMES
/// (at most 2000) changes the default of 1,000 games.
/// </summary>
[Trait("Category", "Load")]
public sealed class GameLoadTests(ITestOutputHelper output)
{
    [Fact]
    public async Task A_thousand_simultaneous_computer_games_all_finish_without_an_error()
    {
        // A missing, unreadable, zero or negative setting gives 1000, and 5000 is cut to 2000.
        int games = int.TryParse(Environment.GetEnvironmentVariable("LUDO_LOAD_GAMES"), out int n) && n > 0 ? Math.Min(n, 2000) : 1000;
        // The bots share one loopback address, so the per-address limits are set far above the
        // 2000 players a run can have.
        await using var server = await ServerProcess.StartAsync(
            "--Ludo:PaceScale", "0", "--Ludo:TurnSeconds", "120",
            "--Ludo:CodeSendsPerAddress", "100000", "--Ludo:CodeChecksPerAddress", "100000", "--Ludo:MaxSocketsPerAddress", "5000");

        // Player i gets the ten-digit mobile 7000000000 + i, so no two bots share a number.
        var bots = Enumerable.Range(0, games).Select(i => BotPlayer.Computer((7_000_000_000L + i).ToString())).ToArray();
        var result = await LudoPlayers.PlayAsync(server.BaseAddress, bots, TimeSpan.FromMinutes(5), quiet: true);

        int finished = result["finished"]!.GetValue<int>();
        int errors = result["errorCount"]!.GetValue<int>();
        double gamesSeconds = result["gamesMs"]!.GetValue<double>() / 1000;
        // Read while the process is still running; the kill comes after.
        long peakKb = server.PeakMemoryKb();
        output.WriteLine($"games: {finished} of {games} finished, {errors} errors; sign-in {result["signInMs"]} ms");
        output.WriteLine($"games phase: {gamesSeconds:F1} s, {finished / gamesSeconds:F1} games/s, {result["rolls"]} rolls");
        output.WriteLine($"roll request to answer: p50 {result["rollP50Ms"]!.GetValue<double>():F1} ms, " +
            $"p99 {result["rollP99Ms"]!.GetValue<double>():F1} ms, max {result["rollMaxMs"]!.GetValue<double>():F1} ms");
        output.WriteLine($"server memory: peak {peakKb / 1024.0:F0} MiB (VmHWM)");
        await server.KillAsync();
        output.WriteLine(DatabaseSize(server.DataDir));
        Assert.True(errors == 0, result["errors"]!.ToJsonString());
        Assert.Equal(games, finished);
    }

    /// <summary>The database after the run, its write-ahead log folded in, per logged game.</summary>
    private static string DatabaseSize(string dataDir)
    {
        string file = Path.Combine(dataDir, LudoDatabase.FileName);
        using (var connection = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            connection.Open();
            using var checkpoint = connection.CreateCommand();
            // Recent writes can still sit in the -wal file, which the length of the main file
            // would miss.
            checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
            checkpoint.ExecuteNonQuery();
            using var count = connection.CreateCommand();
            // SUM over no rows is NULL, which GetInt64 cannot read, so COALESCE turns it into 0.
            count.CommandText = "SELECT (SELECT COUNT(*) FROM games), (SELECT COUNT(*) FROM table_log), (SELECT COALESCE(SUM(LENGTH(event)), 0) FROM table_log);";
            using var r = count.ExecuteReader();
            r.Read();
            long games = r.GetInt64(0), rows = r.GetInt64(1), json = r.GetInt64(2);
            long bytes = new FileInfo(file).Length;
            // Math.Max keeps an empty games table from dividing by zero; the entries per game are
            // a whole-number division, so 7 rows over 2 games show 3.
            return $"database: {bytes / 1048576.0:F1} MiB for {games} logged games, {bytes / 1024.0 / Math.Max(games, 1):F1} KiB per game " +
                $"({rows / Math.Max(games, 1)} log entries, {json / 1024.0 / Math.Max(games, 1):F1} KiB of event text per game)";
        }
    }
}
