/*
 * Kills and restarts a server process on one data directory and port while six players keep
 * playing in a task of their own. After the last restart a stop file tells the players to finish,
 * and their result is checked for errors and reconnects. Once the process is gone, AssertMoney
 * opens the same database and rebuilds the expected balances from the game logs. That order
 * matters: the money is audited only when nobody is playing any more.
 */
using Ludo.Server.Games;
using Ludo.Server.Storage;
using Ludo.Server.Tables;
using Ludo.Server.Tests.Support;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Xunit.Abstractions;

namespace Ludo.Server.Tests.Games;

/// <summary>
/// The server, as its own process, killed with SIGKILL at 20 random moments while genuine socket.io-client players
/// play 2-seat rupee games, and started again on the same data: every time the players reconnect, rejoin and play on,
/// and in the end every balance is right to the paisa, each fee taken once and each win paid once.
/// </summary>
/// <remarks>About a minute: 20 restarts of a server process, then the games in progress played out.</remarks>
[Collection(SocketGamesCollection.Name)]
public sealed class CrashRecoveryTests(ITestOutputHelper output)
{
    /// <summary>
    /// Must agree with the WelcomeBalance setting below: 1000 rupees are 100,000 paise.
    /// </summary>
    private const long WelcomePaise = 100_000;

    [Fact]
    public async Task Games_survive_twenty_kills_of_the_server_with_every_balance_right_to_the_paisa()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "ludo-crash", Guid.NewGuid().ToString("N"));
        string stopFile = Path.Combine(dataDir, "stop");
        // Chosen once and used for every restart, because the players keep reconnecting to the
        // address they were first given.
        int port = ServerProcess.FreePort();
        string[] settings = ["--Ludo:WelcomeBalance", "1000", "--Ludo:PaceScale", "0.05", "--Ludo:MatchWaitSeconds", "5",
            "--Logging:LogLevel:Default", "Information"];
        var server = await ServerProcess.StartAtAsync(dataDir, port, settings);
        var bets = new[] { "classic-10", "quick-10", "classic-25" };
        // Integer division pairs the players by bet: 0 and 1 get classic-10, 2 and 3 quick-10, 4
        // and 5 classic-25, so each has an opponent for a 2-seat game.
        var players = Enumerable.Range(0, 6).Select(i => new RejoinPlayer($"92000000{i:D2}", bets[i / 2])).ToArray();
        // Not awaited here: the players must run alongside the kills.
        var play = RejoinPlayers.PlayAsync(server.BaseAddress, players, games: 0, TimeSpan.FromMinutes(4), stopFile);
        try
        {
            var random = new Random();
            for (int kill = 1; kill <= 20; kill++)
            {
                await Task.Delay(TimeSpan.FromMilliseconds(random.Next(700, 2500)));
                // Had the players already stopped, the remaining kills would hit an idle server
                // and prove nothing.
                Assert.False(play.IsCompleted, "the players stopped before the kills were done");
                await server.KillAsync();
                await server.DisposeAsync();
                server = await ServerProcess.StartAtAsync(dataDir, port, settings);
            }
            // Written only after the last restart, so the players finish against a server that
            // stays up.
            await File.WriteAllTextAsync(stopFile, "");
            var result = await play;

            foreach (var p in result["players"]!.AsArray())
            {
                Assert.True(p!["errors"]!.AsArray().Count == 0, p["errors"]!.ToJsonString());
                Assert.True(p["reconnects"]!.GetValue<int>() > 1, "the player reconnected");
            }
            // Halved because both players of a 2-seat game report it as finished.
            output.WriteLine($"rejoins: {result["players"]!.AsArray().Sum(p => p!["rejoins"]!.AsArray().Count)}, " +
                $"games finished by the players: {result["players"]!.AsArray().Sum(p => p!["finished"]!.AsArray().Count) / 2}");
        }
        finally
        {
            // Runs on failure too, so no server process is left behind, and it ends the process
            // before the database is opened below.
            await server.KillAsync();
            await server.DisposeAsync();
        }

        AssertMoney(dataDir, players.Length);
        // Pooled connections keep the database files open, which can block the deletion. A failed
        // money check throws before this point and leaves the data in place for inspection.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Every balance is what the logged games make it: the welcome bonus, less each fee, plus each win.</summary>
    private void AssertMoney(string dataDir, int playerCount)
    {
        var db = new LudoDatabase(dataDir, NullLogger<LudoDatabase>.Instance);
        var wallet = new WalletRepository();
        var ledger = new GameLedger(db, wallet, TimeProvider.System);
        var store = new GameLogStore(db, new GameLogRepository(), ledger, TimeProvider.System, NullLogger<GameLogStore>.Instance);
        var games = db.Read(c =>
        {
            var list = new List<(string Id, string Status)>();
            using var cmd = c.Command(null, "SELECT game_id, status FROM games ORDER BY created_at;");
            using var r = cmd.ExecuteReader();
            while (r.Read())
                list.Add((r.GetString(0), r.GetString(1)));
            return list;
        });
        output.WriteLine($"games in the log: {games.Count} ({string.Join(", ", games.GroupBy(g => g.Status).Select(g => $"{g.Count()} {g.Key}"))})");
        Assert.DoesNotContain(games, g => g.Status is GameRow.Running or GameRow.Voided);
        Assert.True(games.Count(g => g.Status == GameRow.Ended) >= 3, "games were played to their end");

        // Keyed by user id. A player enters with the welcome bonus at the first logged game, even
        // a cancelled one, and each ended game then adjusts the figure.
        var expected = new Dictionary<string, long>();
        long house = 0;
        foreach (var (gameId, status) in games)
        {
            var log = store.Export(gameId)!;
            var entries = store.MoneyOf(gameId);
            long fee = (long)(log.Setup.Fee * 100), win = (long)(log.Setup.WinAmount * 100);
            foreach (var p in log.Players)
                expected[p.UserId] = expected.GetValueOrDefault(p.UserId, WelcomePaise);
            // A cancelled game must have no money entries at all, not a fee followed by a refund.
            if (status == GameRow.Cancelled)
            {
                Assert.Empty(entries);
                continue;
            }
            var verdict = GameAudit.Verify(log);
            Assert.True(verdict.Passed, string.Join("\n", verdict.Problems));
            // The winner comes from the closing event, read only after the audit has passed; the
            // cast fails if the log ends with anything else.
            var winner = log.Players.Single(p => p.SeatIndex == ((GameEnded)log.Events[^1]).Winner).UserId;
            foreach (var p in log.Players)
            {
                // One fee can be split over several wallet buckets, so entries are matched by the
                // start of their kind and summed.
                Assert.Equal(-fee, entries.Where(e => e.UserId == p.UserId && e.Kind.StartsWith(GameLedger.FeeKind)).Sum(e => e.Paise));
                expected[p.UserId] += -fee + (p.UserId == winner ? win : 0);
            }
            var paid = Assert.Single(entries, e => e.Kind == GameLedger.WinKind);
            Assert.Equal((winner, win), (paid.UserId, paid.Paise));
            // The house keeps what the two fees leave after the win: with fees of 1,000 and a win
            // of 1,800 that is 200 paise.
            Assert.Equal(2 * fee - win, Assert.Single(entries, e => e.UserId == LedgerEntry.HouseUserId).Paise);
            house += 2 * fee - win;
        }
        // The balance loop covers only users found in the logs, so a player who never got into a
        // game would otherwise go unnoticed.
        Assert.Equal(playerCount, expected.Count);
        foreach (var (userId, paise) in expected)
            Assert.Equal(paise, ledger.Balance(userId).TotalPaise);
        Assert.Equal(house, db.Read(c => wallet.HouseBalance(c, null)));
    }
}
