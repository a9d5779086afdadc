using Microsoft.Data.Sqlite;

namespace Ludo.Server.Storage;

/// <summary>
/// The database schema, one script per version. A new feature appends a script; a script that has
/// shipped is never edited. The version reached is kept in the table schema_version.
/// </summary>
internal static class SchemaMigrations
{
    private static readonly string[] Scripts =
    [
        // 1: accounts, one-time codes, sessions, the wallet ledger and document uploads.
        """
        CREATE TABLE users (
            id             TEXT PRIMARY KEY,
            mobile         TEXT NOT NULL UNIQUE,
            display_name   TEXT NOT NULL,
            referral_code  TEXT NOT NULL UNIQUE,
            referred_by    TEXT NULL REFERENCES users(id),
            profile_url    TEXT NOT NULL,
            verified       INTEGER NOT NULL DEFAULT 0,
            blocked        INTEGER NOT NULL DEFAULT 0,
            created_at     INTEGER NOT NULL,
            last_launch_at INTEGER NULL,
            device_id      TEXT NULL,
            app_version    REAL NULL
        );

        CREATE TABLE otp_codes (
            mobile       TEXT PRIMARY KEY,
            code_hash    TEXT NULL,
            code_salt    TEXT NULL,
            sent_at      INTEGER NOT NULL,
            expires_at   INTEGER NOT NULL,
            wrong_tries  INTEGER NOT NULL DEFAULT 0,
            locked_until INTEGER NULL
        );

        CREATE TABLE sessions (
            id           TEXT PRIMARY KEY,
            token_hash   TEXT NOT NULL UNIQUE,
            user_id      TEXT NOT NULL REFERENCES users(id),
            created_at   INTEGER NOT NULL,
            expires_at   INTEGER NOT NULL,
            last_used_at INTEGER NOT NULL,
            revoked_at   INTEGER NULL
        );
        CREATE INDEX sessions_by_user ON sessions(user_id);

        CREATE TABLE wallet_ledger (
            id           INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id      TEXT NOT NULL REFERENCES users(id),
            bucket       TEXT NOT NULL CHECK (bucket IN ('deposit', 'bonus', 'winning')),
            amount_paise INTEGER NOT NULL,
            kind         TEXT NOT NULL,
            reference    TEXT NULL,
            created_at   INTEGER NOT NULL
        );
        CREATE INDEX wallet_ledger_by_user ON wallet_ledger(user_id);

        CREATE TABLE uploads (
            id           TEXT PRIMARY KEY,
            user_id      TEXT NOT NULL REFERENCES users(id),
            endpoint     TEXT NOT NULL,
            doc_type     TEXT NOT NULL,
            content_type TEXT NOT NULL,
            size_bytes   INTEGER NOT NULL,
            file_name    TEXT NOT NULL UNIQUE,
            created_at   INTEGER NOT NULL
        );
        CREATE INDEX uploads_by_user ON uploads(user_id);
        """,

        // 2: locks of a number lengthen with each lock in a row; unverified accounts are found by age.
        """
        ALTER TABLE otp_codes ADD COLUMN lock_count INTEGER NOT NULL DEFAULT 0;
        CREATE INDEX users_unverified_by_age ON users(created_at) WHERE verified = 0;
        """,

        // 3: the money of games. Every entry of a game names it and is written at most once per game, user and
        // kind; the house account (its own ledger, no player) takes what a pot leaves after the winner is paid.
        """
        ALTER TABLE wallet_ledger ADD COLUMN game_id TEXT NULL;
        CREATE UNIQUE INDEX wallet_ledger_game_once ON wallet_ledger(game_id, user_id, kind) WHERE game_id IS NOT NULL;
        CREATE TABLE house_ledger (
            id           INTEGER PRIMARY KEY AUTOINCREMENT,
            game_id      TEXT NOT NULL,
            kind         TEXT NOT NULL,
            amount_paise INTEGER NOT NULL,
            created_at   INTEGER NOT NULL,
            UNIQUE (game_id, kind)
        );
        """,

        // 4: the log of every table, one row per event in order, and its games with their dice seeds. A table's
        // state is the fold of its log; a game is running until its end (or its void) is written.
        """
        CREATE TABLE game_tables (
            table_id   TEXT PRIMARY KEY,
            setup      TEXT NOT NULL,
            host       TEXT NOT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE TABLE table_log (
            table_id TEXT NOT NULL REFERENCES game_tables(table_id),
            seq      INTEGER NOT NULL,
            game_id  TEXT NULL,
            kind     TEXT NOT NULL,
            event    TEXT NOT NULL,
            PRIMARY KEY (table_id, seq)
        ) WITHOUT ROWID;
        CREATE INDEX table_log_by_game ON table_log(game_id) WHERE game_id IS NOT NULL;
        CREATE TABLE games (
            game_id     TEXT PRIMARY KEY,
            table_id    TEXT NOT NULL REFERENCES game_tables(table_id),
            dice_seed   BLOB NOT NULL,
            dice_commit TEXT NOT NULL,
            status      TEXT NOT NULL CHECK (status IN ('running', 'ended', 'cancelled', 'voided')),
            created_at  INTEGER NOT NULL,
            ended_at    INTEGER NULL
        );
        CREATE INDEX games_running ON games(table_id) WHERE status = 'running';
        """,
        // 5: the log is no longer indexed by game. Every logged event touched a page of that index far from the
        // last one (game ids are random), which made each commit write several times what it added; a game's
        // rows are found through its table's key instead.
        """
        DROP INDEX IF EXISTS table_log_by_game;
        """,
    ];

    public static int LatestVersion => Scripts.Length;

    public static int CurrentVersion(SqliteConnection connection)
    {
        connection.Execute(null, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);");
        var value = connection.Scalar(null, "SELECT MAX(version) FROM schema_version;");
        return value is null ? 0 : Convert.ToInt32(value);
    }

    /// <summary>Applies every missing script, each in its own transaction. Returns the version reached.</summary>
    public static int Apply(SqliteConnection connection)
    {
        int version = CurrentVersion(connection);
        if (version > LatestVersion)
            throw new InvalidOperationException(
                $"The database was written by a newer server (schema {version}, this server knows {LatestVersion}).");
        for (int v = version + 1; v <= LatestVersion; v++)
        {
            using var tx = connection.BeginTransaction();
            connection.Execute(tx, Scripts[v - 1]);
            connection.Execute(tx, "DELETE FROM schema_version;");
            connection.Execute(tx, "INSERT INTO schema_version (version) VALUES ($v);", ("$v", v));
            tx.Commit();
        }
        return LatestVersion;
    }
}
