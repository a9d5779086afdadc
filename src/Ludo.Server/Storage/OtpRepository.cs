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
    long? LockedUntil);

public sealed class OtpRepository
{
    public OtpRecord? Find(SqliteConnection c, SqliteTransaction? tx, string mobile) =>
        c.QuerySingle(tx,
            "SELECT mobile, code_hash, code_salt, sent_at, expires_at, wrong_tries, locked_until FROM otp_codes WHERE mobile = $m;",
            r => new OtpRecord(r.GetString(0), r.GetNullableString(1), r.GetNullableString(2), r.GetInt64(3),
                r.GetInt64(4), r.GetInt32(5), r.GetNullableInt64(6)),
            ("$m", mobile));

    public void Save(SqliteConnection c, SqliteTransaction tx, OtpRecord o) =>
        c.Execute(tx,
            """
            INSERT INTO otp_codes (mobile, code_hash, code_salt, sent_at, expires_at, wrong_tries, locked_until)
            VALUES ($m, $hash, $salt, $sent, $exp, $tries, $lock)
            ON CONFLICT(mobile) DO UPDATE SET
                code_hash = excluded.code_hash, code_salt = excluded.code_salt, sent_at = excluded.sent_at,
                expires_at = excluded.expires_at, wrong_tries = excluded.wrong_tries, locked_until = excluded.locked_until;
            """,
            ("$m", o.Mobile), ("$hash", o.CodeHash), ("$salt", o.CodeSalt), ("$sent", o.SentAt),
            ("$exp", o.ExpiresAt), ("$tries", o.WrongTries), ("$lock", o.LockedUntil));

    public void Delete(SqliteConnection c, SqliteTransaction tx, string mobile) =>
        c.Execute(tx, "DELETE FROM otp_codes WHERE mobile = $m;", ("$m", mobile));
}
