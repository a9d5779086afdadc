/*
 * Keeps player accounts in the users table, from an unverified sign-up to a verified account.
 * Insert creates the row, UpdateUnverifiedDetails may change it until MarkVerified is called, and
 * DeleteUnverifiedBefore clears out old sign-ups that were never verified. Lookups of a whole
 * account share one column list and one mapper. Methods that write need the caller's transaction.
 */
using Microsoft.Data.Sqlite;

namespace Ludo.Server.Storage;

public sealed record UserRecord(
    string Id,
    string Mobile,
    string DisplayName,
    string ReferralCode,
    string? ReferredBy,
    string ProfileUrl,
    bool Verified,
    bool Blocked,
    long CreatedAt);

/// <summary>Player accounts.</summary>
public sealed class UserRepository
{
    /// <summary>
    /// Map reads these by position, so a change of order or number here must be made there too.
    /// </summary>
    private const string Columns =
        "id, mobile, display_name, referral_code, referred_by, profile_url, verified, blocked, created_at";

    /// <summary>
    /// SQLite has no boolean type: verified and blocked are integers, and anything but 0 reads as
    /// true.
    /// </summary>
    private static UserRecord Map(SqliteDataReader r) => new(
        r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetNullableString(4),
        r.GetString(5), r.GetInt64(6) != 0, r.GetInt64(7) != 0, r.GetInt64(8));

    public UserRecord? FindByMobile(SqliteConnection c, SqliteTransaction? tx, string mobile) =>
        c.QuerySingle(tx, $"SELECT {Columns} FROM users WHERE mobile = $m;", Map, ("$m", mobile));

    public UserRecord? FindById(SqliteConnection c, SqliteTransaction? tx, string id) =>
        c.QuerySingle(tx, $"SELECT {Columns} FROM users WHERE id = $id;", Map, ("$id", id));

    /// <summary>
    /// Only a verified account can act as referrer; an unverified owner's code gives null, just
    /// like an unknown one.
    /// </summary>
    public string? FindIdByReferralCode(SqliteConnection c, SqliteTransaction? tx, string code) =>
        c.Scalar(tx, "SELECT id FROM users WHERE referral_code = $code COLLATE NOCASE AND verified = 1;", ("$code", code)) as string;

    /// <summary>
    /// Unverified owners count here, unlike in FindIdByReferralCode. The column's UNIQUE rule tells
    /// case apart, so this check is what finds "ab12" taken when "AB12" exists.
    /// </summary>
    public bool ReferralCodeTaken(SqliteConnection c, SqliteTransaction? tx, string code) =>
        c.Scalar(tx, "SELECT 1 FROM users WHERE referral_code = $code COLLATE NOCASE;", ("$code", code)) is not null;

    /// <summary>
    /// Throws when the id, mobile or referral code is already there, or when ReferredBy names no
    /// existing user. The launch columns stay NULL until RecordLaunch.
    /// </summary>
    public void Insert(SqliteConnection c, SqliteTransaction tx, UserRecord u) =>
        c.Execute(tx,
            """
            INSERT INTO users (id, mobile, display_name, referral_code, referred_by, profile_url, verified, blocked, created_at)
            VALUES ($id, $mobile, $name, $ref, $by, $pic, $verified, $blocked, $created);
            """,
            ("$id", u.Id), ("$mobile", u.Mobile), ("$name", u.DisplayName), ("$ref", u.ReferralCode),
            ("$by", u.ReferredBy), ("$pic", u.ProfileUrl), ("$verified", u.Verified ? 1 : 0),
            ("$blocked", u.Blocked ? 1 : 0), ("$created", u.CreatedAt));

    /// <summary>Updates what a sign-up may still change before the number was ever verified.</summary>
    public void UpdateUnverifiedDetails(SqliteConnection c, SqliteTransaction tx, string id, string displayName, string? referredBy) =>
        c.Execute(tx,
            "UPDATE users SET display_name = $name, referred_by = $by WHERE id = $id AND verified = 0;",
            ("$id", id), ("$name", displayName), ("$by", referredBy));

    /// <summary>
    /// From here on UpdateUnverifiedDetails and DeleteUnverifiedBefore no longer match the account,
    /// and its referral code can be used.
    /// </summary>
    public void MarkVerified(SqliteConnection c, SqliteTransaction tx, string id) =>
        c.Execute(tx, "UPDATE users SET verified = 1 WHERE id = $id;", ("$id", id));

    /// <summary>
    /// A null device or version overwrites the one stored before.
    /// </summary>
    public void RecordLaunch(SqliteConnection c, SqliteTransaction tx, string id, long at, string? deviceId, double? appVersion) =>
        c.Execute(tx,
            "UPDATE users SET last_launch_at = $at, device_id = $device, app_version = $ver WHERE id = $id;",
            ("$id", id), ("$at", at), ("$device", deviceId), ("$ver", appVersion));

    /// <summary>
    /// Sets the flag only; open sessions are not revoked here.
    /// </summary>
    public void SetBlocked(SqliteConnection c, SqliteTransaction tx, string id, bool blocked) =>
        c.Execute(tx, "UPDATE users SET blocked = $b WHERE id = $id;", ("$id", id), ("$b", blocked ? 1 : 0));

    public long Count(SqliteConnection c) => (long)(c.Scalar(null, "SELECT COUNT(*) FROM users;") ?? 0L);

    /// <summary>
    /// Removes accounts never verified and created before <paramref name="createdBefore"/>, with their
    /// code state. Accounts that anything on the ledger, a session or an upload refers to are kept, and
    /// so is a number locked at <paramref name="now"/> (its locks keep lengthening).
    /// </summary>
    public int DeleteUnverifiedBefore(SqliteConnection c, SqliteTransaction tx, long createdBefore, long now)
    {
        // Run afresh by each of the three statements below, which must therefore pick the same
        // accounts. They do: the first removes only codes that are not locked, and the second
        // changes only referred_by, which is not tested here. With $now = 5000, a lock until 5001
        // keeps the account, while one until 5000 or NULL does not.
        const string Stale =
            """
            SELECT id FROM users u
            WHERE verified = 0 AND created_at < $before
              AND NOT EXISTS (SELECT 1 FROM wallet_ledger w WHERE w.user_id = u.id)
              AND NOT EXISTS (SELECT 1 FROM sessions s WHERE s.user_id = u.id)
              AND NOT EXISTS (SELECT 1 FROM uploads p WHERE p.user_id = u.id)
              AND NOT EXISTS (SELECT 1 FROM otp_codes o WHERE o.mobile = u.mobile AND o.locked_until > $now)
            """;
        // Must come before the accounts go, since the mobiles are looked up through them.
        c.Execute(tx, $"DELETE FROM otp_codes WHERE mobile IN (SELECT mobile FROM users WHERE id IN ({Stale}));", ("$before", createdBefore), ("$now", now));
        // referred_by is a foreign key to users, so a remaining account that names a stale one
        // would make the delete below fail. Verified accounts lose that link as well.
        c.Execute(tx, $"UPDATE users SET referred_by = NULL WHERE referred_by IN ({Stale});", ("$before", createdBefore), ("$now", now));
        // The count returned covers accounts, not the codes or links cleared above.
        int removed = c.Execute(tx, $"DELETE FROM users WHERE id IN ({Stale});", ("$before", createdBefore), ("$now", now));
        return removed;
    }
}
