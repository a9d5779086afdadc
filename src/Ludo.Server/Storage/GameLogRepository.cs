using Microsoft.Data.Sqlite;

namespace Ludo.Server.Storage;

/// <summary>A table known to the log: its setup and what its host needs to take it up again (both JSON).</summary>
public sealed record LoggedTable(string TableId, string SetupJson, string HostJson, long CreatedAt);

/// <summary>One event of a table's log.</summary>
public sealed record LogRow(long Seq, string? GameId, string Kind, string EventJson);

/// <summary>A game of the log: its table, its dice seed and commitment, and whether it is still running.</summary>
public sealed record GameRow(string GameId, string TableId, byte[] Seed, string Commit, string Status, long CreatedAt, long? EndedAt)
{
    public const string Running = "running";
    public const string Ended = "ended";
    public const string Cancelled = "cancelled";
    public const string Voided = "voided";
}

/// <summary>The table log: tables, their events in order, and their games. Rows are only ever appended, except a game's status.</summary>
public sealed class GameLogRepository
{
    public void EnsureTable(SqliteConnection c, SqliteTransaction tx, string tableId, string setupJson, string hostJson, long now) =>
        c.Execute(tx,
            "INSERT INTO game_tables (table_id, setup, host, created_at) VALUES ($t, $s, $h, $now) ON CONFLICT (table_id) DO NOTHING;",
            ("$t", tableId), ("$s", setupJson), ("$h", hostJson), ("$now", now));

    public void Append(SqliteConnection c, SqliteTransaction tx, string tableId, long seq, string? gameId, string kind, string eventJson) =>
        c.Execute(tx,
            "INSERT INTO table_log (table_id, seq, game_id, kind, event) VALUES ($t, $seq, $g, $k, $e);",
            ("$t", tableId), ("$seq", seq), ("$g", gameId), ("$k", kind), ("$e", eventJson));

    public void InsertGame(SqliteConnection c, SqliteTransaction tx, string gameId, string tableId, byte[] seed, string commit, long now) =>
        c.Execute(tx,
            """
            INSERT INTO games (game_id, table_id, dice_seed, dice_commit, status, created_at)
            VALUES ($g, $t, $seed, $commit, 'running', $now);
            """,
            ("$g", gameId), ("$t", tableId), ("$seed", seed), ("$commit", commit), ("$now", now));

    /// <summary>Moves a running game to <paramref name="status"/>; false when it was not running.</summary>
    public bool Finish(SqliteConnection c, SqliteTransaction tx, string gameId, string status, long now) =>
        c.Execute(tx, "UPDATE games SET status = $s, ended_at = $now WHERE game_id = $g AND status = 'running';",
            ("$g", gameId), ("$s", status), ("$now", now)) == 1;

    public LoggedTable? Table(SqliteConnection c, SqliteTransaction? tx, string tableId) =>
        c.QuerySingle(tx, "SELECT table_id, setup, host, created_at FROM game_tables WHERE table_id = $t;",
            r => new LoggedTable(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3)), ("$t", tableId));

    /// <summary>The table's events in order, up to <paramref name="untilSeq"/> if given.</summary>
    public List<LogRow> Events(SqliteConnection c, SqliteTransaction? tx, string tableId, long untilSeq = long.MaxValue)
    {
        using var cmd = c.Command(tx,
            "SELECT seq, game_id, kind, event FROM table_log WHERE table_id = $t AND seq <= $until ORDER BY seq;",
            ("$t", tableId), ("$until", untilSeq));
        using var r = cmd.ExecuteReader();
        var rows = new List<LogRow>();
        while (r.Read())
            rows.Add(new LogRow(r.GetInt64(0), r.GetNullableString(1), r.GetString(2), r.GetString(3)));
        return rows;
    }

    /// <summary>The last event of a game's log, or null (found among its table's rows).</summary>
    public long? LastSeqOf(SqliteConnection c, SqliteTransaction? tx, string gameId) =>
        c.Scalar(tx, """
            SELECT MAX(l.seq) FROM games g JOIN table_log l ON l.table_id = g.table_id
            WHERE g.game_id = $g AND l.game_id = $g;
            """, ("$g", gameId)) as long?;

    public GameRow? Game(SqliteConnection c, SqliteTransaction? tx, string gameId) =>
        c.QuerySingle(tx,
            "SELECT game_id, table_id, dice_seed, dice_commit, status, created_at, ended_at FROM games WHERE game_id = $g;",
            MapGame, ("$g", gameId));

    /// <summary>The games of a table still running (normally one at most).</summary>
    public List<GameRow> RunningGames(SqliteConnection c, SqliteTransaction? tx, string tableId) =>
        Games(c, tx, "SELECT game_id, table_id, dice_seed, dice_commit, status, created_at, ended_at FROM games WHERE table_id = $t AND status = 'running';",
            ("$t", tableId));

    /// <summary>Tables with a game that has no end in the log.</summary>
    public List<string> TablesWithRunningGames(SqliteConnection c)
    {
        using var cmd = c.Command(null, "SELECT DISTINCT table_id FROM games WHERE status = 'running' ORDER BY table_id;");
        using var r = cmd.ExecuteReader();
        var ids = new List<string>();
        while (r.Read())
            ids.Add(r.GetString(0));
        return ids;
    }

    private static List<GameRow> Games(SqliteConnection c, SqliteTransaction? tx, string sql, params (string, object?)[] parameters)
    {
        using var cmd = c.Command(tx, sql, parameters);
        using var r = cmd.ExecuteReader();
        var rows = new List<GameRow>();
        while (r.Read())
            rows.Add(MapGame(r));
        return rows;
    }

    private static GameRow MapGame(SqliteDataReader r) => new(r.GetString(0), r.GetString(1), (byte[])r.GetValue(2),
        r.GetString(3), r.GetString(4), r.GetInt64(5), r.GetNullableInt64(6));
}
