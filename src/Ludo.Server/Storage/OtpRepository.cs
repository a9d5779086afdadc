/*
 * Reads, writes and removes the one-time code state in otp_codes, which holds at most one row per
 * mobile. Nothing here judges expiry, tries or locks: a caller finds the record, works out the
 * next state and saves it whole. Find and Save belong in the same transaction, so that no other
 * write lands between them.
 */
using Microsoft.Data.Sqlite;

namespace Ludo.Server.Storage;

/// <summary>The one-time code state of a mobile number. The code itself is kept only as a salted hash.</summary>
public sealed record OtpRecord(
    string Mobile,
    string? CodeHash,
    string? CodeSalt,
    long SentAt,
    long ExpiresAt,
    int WrongTries,
    long? LockedUntil,
    int LockCount = 0);

public sealed class OtpRepository
{
    public OtpRecord? Find(SqliteConnection c, SqliteTransaction? tx, string mobile) =>
        c.QuerySingle(tx,
            "SELECT mobile, code_hash, code_salt, sent_at, expires_at, wrong_tries, locked_until, lock_count FROM otp_codes WHERE mobile = $m;",
            r => new OtpRecord(r.GetString(0), r.GetNullableString(1), r.GetNullableString(2), r.GetInt64(3),
                r.GetInt64(4), r.GetInt32(5), r.GetNullableInt64(6), r.GetInt32(7)),
            ("$m", mobile));

    /// <summary>
    /// A mobile that already has a row gets all its other columns overwritten, so a null clears the
    /// old value. A record built without LockCount saves 0; copy the found record to carry the
    /// count on.
    /// </summary>
    public void Save(SqliteConnection c, SqliteTransaction tx, OtpRecord o) =>
        c.Execute(tx,
            """
            INSERT INTO otp_codes (mobile, code_hash, code_salt, sent_at, expires_at, wrong_tries, locked_until, lock_count)
            VALUES ($m, $hash, $salt, $sent, $exp, $tries, $lock, $locks)
            ON CONFLICT(mobile) DO UPDATE SET
                code_hash = excluded.code_hash, code_salt = excluded.code_salt, sent_at = excluded.sent_at,
                expires_at = excluded.expires_at, wrong_tries = excluded.wrong_tries, locked_until = excluded.locked_until,
                lock_count = excluded.lock_count;
            """,
            ("$m", o.Mobile), ("$hash", o.CodeHash), ("$salt", o.CodeSalt), ("$sent", o.SentAt),
            ("$exp", o.ExpiresAt), ("$tries", o.WrongTries), ("$lock", o.LockedUntil), ("$locks", o.LockCount));

    /// <summary>
    /// The lock and its count go with the code.
    /// </summary>
    public void Delete(SqliteConnection c, SqliteTransaction tx, string mobile) =>
        c.Execute(tx, "DELETE FROM otp_codes WHERE mobile = $m;", ("$m", mobile));
}
