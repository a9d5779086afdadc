using System.Text.Json;
using Ludo.Server.Storage;
using Ludo.Server.Tables;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Ludo.Server.Games;

/// <summary>A table read back from its log: its setup, its host's data, its events and the games still running.</summary>
public sealed record RestoredTable(
    string TableId,
    TableSetup Setup,
    string HostJson,
    IReadOnlyList<TableEvent> Events,
    IReadOnlyList<GameRow> RunningGames,
    long NextSeq,
    string? CurrentGame);

/// <summary>
/// The games' log in the database: tables append their events here, in order and in the same transaction as
/// the money those events move; a table is read back to be rebuilt after a restart; a game whose log cannot be
/// read is voided with every fee refunded; a game is exported for anyone to check.
/// </summary>
public sealed class GameLogStore(LudoDatabase db, GameLogRepository log, GameLedger ledger, TimeProvider clock, ILogger<GameLogStore> logger)
{
    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Writes <paramref name="batch"/> and runs <paramref name="money"/> in one transaction, then moves the writer
    /// on. Either everything is written or nothing is.
    /// </summary>
    public async Task<T> WriteAsync<T>(TableLogWriter writer, LogBatch batch, Func<SqliteConnection, SqliteTransaction, T> money)
    {
        var result = await db.WriteAsync((c, tx) =>
        {
            Append(c, tx, writer, batch);
            return money(c, tx);
        });
        writer.Committed(batch);
        return result;
    }

    private void Append(SqliteConnection c, SqliteTransaction tx, TableLogWriter writer, LogBatch batch)
    {
        long now = Now;
        if (writer.NeedsRegistration)
            log.EnsureTable(c, tx, writer.TableId, writer.SetupJson, writer.HostJson, now);
        foreach (var (gameId, seed, commit) in batch.NewGames)
            log.InsertGame(c, tx, gameId, writer.TableId, seed, commit, now);
        foreach (var (seq, gameId, kind, json) in batch.Rows)
            log.Append(c, tx, writer.TableId, seq, gameId, kind, json);
        foreach (var (gameId, status) in batch.FinishedGames)
            log.Finish(c, tx, gameId, status, now);
    }

    /// <summary>Tables with a game that has no end in the log: those to rebuild when the server starts.</summary>
    public IReadOnlyList<string> TablesToRecover() => db.Read(log.TablesWithRunningGames);

    /// <summary>Whether the log knows the table at all.</summary>
    public bool IsKnown(string tableId) => db.Read(c => log.Table(c, null, tableId)) is not null;

    /// <summary>The next sequence number of a table's log (1 when it has none).</summary>
    public long NextSeq(string tableId) =>
        db.Read(c => c.Scalar(null, "SELECT COALESCE(MAX(seq), 0) + 1 FROM table_log WHERE table_id = $t;", ("$t", tableId)) as long? ?? 1);

    /// <summary>
    /// Reads a table back. Null when the log has no such table.
    /// <exception cref="JsonException">An event or the setup cannot be read.</exception>
    /// </summary>
    public RestoredTable? Load(string tableId)
    {
        return db.Read(c =>
        {
            var table = log.Table(c, null, tableId);
            if (table is null)
                return null;
            var setup = TableEventJson.ReadSetup(table.SetupJson);
            var rows = log.Events(c, null, tableId);
            var events = new List<TableEvent>(rows.Count);
            long expected = 1;
            foreach (var row in rows)
            {
                if (row.Seq != expected++)
                    throw new JsonException($"The log of table {tableId} has a gap before entry {row.Seq}.");
                events.Add(TableEventJson.Read(row.EventJson));
            }
            var running = log.RunningGames(c, null, tableId);
            var current = rows.Count > 0 && running.Any(g => g.GameId == rows[^1].GameId) ? rows[^1].GameId : null;
            return new RestoredTable(tableId, setup, table.HostJson, events, running, expected, current);
        });
    }

    /// <summary>
    /// Voids every running game of a table that cannot be rebuilt: each fee is refunded exactly once and the game
    /// is marked voided, in one transaction per game; a notice goes to the server log. Returns the new balances.
    /// </summary>
    public async Task<IReadOnlyDictionary<string, WalletBalance>> VoidAsync(string tableId, string reason)
    {
        var balances = new Dictionary<string, WalletBalance>(StringComparer.Ordinal);
        var games = db.Read(c => log.RunningGames(c, null, tableId));
        foreach (var game in games)
        {
            var refunded = await db.WriteAsync((c, tx) =>
            {
                var refunds = ledger.Refund(c, tx, game.GameId);
                log.Finish(c, tx, game.GameId, GameRow.Voided, Now);
                return refunds;
            });
            foreach (var (user, balance) in refunded)
                balances[user] = balance;
            logger.LogWarning("Game {GameId} of table {TableId} could not be rebuilt and was voided ({Reason}); " +
                "fees refunded to {Count} player(s)", game.GameId, tableId, reason, refunded.Count);
        }
        return balances;
    }

    /// <summary>The game's log as it is exported (null when there is no such game); the seed only once the game is over.</summary>
    /// <exception cref="JsonException">The log cannot be read.</exception>
    public GameLogFile? Export(string gameId)
    {
        return db.Read(c =>
        {
            var game = log.Game(c, null, gameId);
            if (game is null)
                return null;
            var table = log.Table(c, null, game.TableId)!;
            long last = log.LastSeqOf(c, null, gameId) ?? 0;
            var seats = new PlayerInfo?[TableEventJson.ReadSetup(table.SetupJson).SeatCount];
            PlayerInfo?[]? atStart = null;
            var events = new List<TableEvent>();
            foreach (var row in log.Events(c, null, game.TableId, last))
            {
                var e = TableEventJson.Read(row.EventJson);
                switch (e)
                {
                    case PlayerSeated s: seats[s.Seat] = s.Player; break;
                    case PlayerUnseated u: seats[u.Seat] = null; break;
                    case TableClosed: Array.Clear(seats); break;
                    case GameCreated g when g.GameId == gameId: atStart = (PlayerInfo?[])seats.Clone(); break;
                }
                if (row.GameId == gameId)
                    events.Add(e);
            }
            var players = new List<GamePlayer>();
            for (var s = 0; s < (atStart ?? []).Length; s++)
                if (atStart![s] is { } p)
                    players.Add(new GamePlayer(s, p.UserId, p.UserName, p.IsComputer));
            bool over = game.Status == GameRow.Ended;
            return new GameLogFile(GameLogFile.CurrentFormat, gameId, game.TableId, game.Status,
                TableEventJson.ReadSetup(table.SetupJson), game.Commit, over ? Convert.ToHexStringLower(game.Seed) : null,
                players, events);
        });
    }

    /// <summary>The wallet entries of a game (fees, payout, refunds) and the house's share, for the operators' replay.</summary>
    public IReadOnlyList<(string UserId, string Kind, long Paise)> MoneyOf(string gameId) => db.Read(c =>
    {
        var list = new List<(string, string, long)>();
        using (var cmd = c.Command(null,
                   "SELECT user_id, kind, SUM(amount_paise) FROM wallet_ledger WHERE game_id = $g GROUP BY user_id, kind ORDER BY MIN(id);",
                   ("$g", gameId)))
        using (var r = cmd.ExecuteReader())
            while (r.Read())
                list.Add((r.GetString(0), r.GetString(1), r.GetInt64(2)));
        using (var cmd = c.Command(null, "SELECT kind, amount_paise FROM house_ledger WHERE game_id = $g ORDER BY id;", ("$g", gameId)))
        using (var r = cmd.ExecuteReader())
            while (r.Read())
                list.Add((LedgerEntry.HouseUserId, r.GetString(0), r.GetInt64(1)));
        return (IReadOnlyList<(string, string, long)>)list;
    });
}
