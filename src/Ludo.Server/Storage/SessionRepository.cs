/*
 * Stores sign-in sessions and looks them up by token hash. A session is inserted once, touched as
 * it is used and closed by setting revoked_at; the row itself stays. Whether a session still
 * counts is left to the caller, who gets the expiry and revocation times with the record.
 */
using Microsoft.Data.Sqlite;

namespace Ludo.Server.Storage;

/// <param name="Sequence">Order of issue: a later sign-in's session always has a larger one.</param>
public sealed record SessionRecord(string Id, string UserId, long CreatedAt, long ExpiresAt, long? RevokedAt, long Sequence);

/// <summary>Sign-in sessions. Only the SHA-256 of a token is stored.</summary>
public sealed class SessionRepository
{
    /// <summary>
    /// last_used_at starts equal to created_at, and revoked_at is left NULL, meaning open. A token
    /// hash already stored breaks the UNIQUE rule and throws.
    /// </summary>
    public void Insert(SqliteConnection c, SqliteTransaction tx, string id, string tokenHash, string userId, long now, long expiresAt) =>
        c.Execute(tx,
            """
            INSERT INTO sessions (id, token_hash, user_id, created_at, expires_at, last_used_at)
            VALUES ($id, $hash, $user, $now, $exp, $now);
            """,
            ("$id", id), ("$hash", tokenHash), ("$user", userId), ("$now", now), ("$exp", expiresAt));

    /// <summary>
    /// Revoked and expired sessions are returned too. Sequence is the table's implicit rowid, read
    /// as the sixth column.
    /// </summary>
    public SessionRecord? FindByTokenHash(SqliteConnection c, SqliteTransaction? tx, string tokenHash) =>
        c.QuerySingle(tx,
            "SELECT id, user_id, created_at, expires_at, revoked_at, rowid FROM sessions WHERE token_hash = $hash;",
            r => new SessionRecord(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetNullableInt64(4), r.GetInt64(5)),
            ("$hash", tokenHash));

    /// <summary>
    /// Leaves expires_at alone, so use does not prolong a session.
    /// </summary>
    public void Touch(SqliteConnection c, SqliteTransaction tx, string id, long now) =>
        c.Execute(tx, "UPDATE sessions SET last_used_at = $now WHERE id = $id;", ("$id", id), ("$now", now));

    /// <summary>
    /// The NULL test keeps the first revocation time: revoked at 100 and again at 200, it stays
    /// 100.
    /// </summary>
    public void Revoke(SqliteConnection c, SqliteTransaction tx, string id, long now) =>
        c.Execute(tx, "UPDATE sessions SET revoked_at = $now WHERE id = $id AND revoked_at IS NULL;", ("$id", id), ("$now", now));

    /// <summary>Ends every session of the user still open; returns how many.</summary>
    public int RevokeAllOfUser(SqliteConnection c, SqliteTransaction tx, string userId, long now) =>
        c.Execute(tx, "UPDATE sessions SET revoked_at = $now WHERE user_id = $user AND revoked_at IS NULL;",
            ("$user", userId), ("$now", now));
}
