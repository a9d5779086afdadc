/*
 * Records the details of uploaded documents and answers lookups and usage questions about them;
 * the picture bytes are not in this table. FindByFileName and CountForUser pass no transaction, so
 * they belong on a connection without an open one. UsageSince accepts one, so a caller can measure
 * usage and insert in the same transaction.
 */
using Microsoft.Data.Sqlite;

namespace Ludo.Server.Storage;

public sealed record UploadRecord(
    string Id,
    string UserId,
    string Endpoint,
    string DocType,
    string ContentType,
    long SizeBytes,
    string FileName,
    long CreatedAt);

/// <summary>Document pictures stored for users.</summary>
public sealed class UploadRepository
{
    public void Insert(SqliteConnection c, SqliteTransaction tx, UploadRecord u) =>
        c.Execute(tx,
            """
            INSERT INTO uploads (id, user_id, endpoint, doc_type, content_type, size_bytes, file_name, created_at)
            VALUES ($id, $user, $endpoint, $type, $ct, $size, $file, $now);
            """,
            ("$id", u.Id), ("$user", u.UserId), ("$endpoint", u.Endpoint), ("$type", u.DocType),
            ("$ct", u.ContentType), ("$size", u.SizeBytes), ("$file", u.FileName), ("$now", u.CreatedAt));

    /// <summary>
    /// file_name is UNIQUE, so at most one row matches; null means the name is unknown.
    /// </summary>
    public UploadRecord? FindByFileName(SqliteConnection c, string fileName) =>
        c.QuerySingle(null,
            "SELECT id, user_id, endpoint, doc_type, content_type, size_bytes, file_name, created_at FROM uploads WHERE file_name = $f;",
            r => new UploadRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4),
                r.GetInt64(5), r.GetString(6), r.GetInt64(7)),
            ("$f", fileName));

    public long CountForUser(SqliteConnection c, string userId) =>
        (long)(c.Scalar(null, "SELECT COUNT(*) FROM uploads WHERE user_id = $u;", ("$u", userId)) ?? 0L);

    /// <summary>How many pictures and bytes the user stored from <paramref name="since"/> on.</summary>
    public (long Count, long Bytes) UsageSince(SqliteConnection c, SqliteTransaction? tx, string userId, long since)
    {
        // The start time is inclusive. SUM over no rows is NULL, which GetInt64 could not read, so
        // COALESCE turns it into 0.
        using var cmd = c.Command(tx, "SELECT COUNT(*), COALESCE(SUM(size_bytes), 0) FROM uploads WHERE user_id = $u AND created_at >= $since;",
            ("$u", userId), ("$since", since));
        using var r = cmd.ExecuteReader();
        // An aggregate without GROUP BY yields exactly one row, even for a user without uploads,
        // so the result of Read needs no check.
        r.Read();
        return (r.GetInt64(0), r.GetInt64(1));
    }
}
