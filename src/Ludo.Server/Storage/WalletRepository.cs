using Microsoft.Data.Sqlite;

namespace Ludo.Server.Storage;

/// <summary>Where money in a wallet sits: deposits, bonuses (not withdrawable) and game winnings.</summary>
public enum WalletBucket
{
    Deposit,
    Bonus,
    Winning,
}

/// <summary>Sums of a wallet's ledger, in paise.</summary>
public readonly record struct WalletBalance(long DepositPaise, long BonusPaise, long WinningPaise)
{
    /// <summary>Money to play with that is not winnings ("chips" of the launch reply), in rupees.</summary>
    public decimal Chips => (DepositPaise + BonusPaise) / 100m;

    public decimal Winnings => WinningPaise / 100m;
}

/// <summary>
/// The wallet ledger. Entries are only ever appended; a balance is always the sum of its entries.
/// </summary>
public sealed class WalletRepository
{
    public static string BucketName(WalletBucket bucket) => bucket switch
    {
        WalletBucket.Deposit => "deposit",
        WalletBucket.Bonus => "bonus",
        WalletBucket.Winning => "winning",
        _ => throw new ArgumentOutOfRangeException(nameof(bucket)),
    };

    public void Append(SqliteConnection c, SqliteTransaction tx, string userId, WalletBucket bucket, long amountPaise,
        string kind, string? reference, long now) =>
        c.Execute(tx,
            """
            INSERT INTO wallet_ledger (user_id, bucket, amount_paise, kind, reference, created_at)
            VALUES ($user, $bucket, $amount, $kind, $ref, $now);
            """,
            ("$user", userId), ("$bucket", BucketName(bucket)), ("$amount", amountPaise), ("$kind", kind),
            ("$ref", reference), ("$now", now));

    public WalletBalance Balance(SqliteConnection c, SqliteTransaction? tx, string userId)
    {
        using var cmd = c.Command(tx,
            """
            SELECT
                COALESCE(SUM(CASE WHEN bucket = 'deposit' THEN amount_paise END), 0),
                COALESCE(SUM(CASE WHEN bucket = 'bonus'   THEN amount_paise END), 0),
                COALESCE(SUM(CASE WHEN bucket = 'winning' THEN amount_paise END), 0)
            FROM wallet_ledger WHERE user_id = $user;
            """,
            ("$user", userId));
        using var r = cmd.ExecuteReader();
        r.Read();
        return new WalletBalance(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2));
    }

    public long EntryCount(SqliteConnection c, string userId) =>
        (long)(c.Scalar(null, "SELECT COUNT(*) FROM wallet_ledger WHERE user_id = $user;", ("$user", userId)) ?? 0L);

    public bool HasEntryOfKind(SqliteConnection c, SqliteTransaction? tx, string userId, string kind) =>
        c.Scalar(tx, "SELECT 1 FROM wallet_ledger WHERE user_id = $user AND kind = $kind LIMIT 1;",
            ("$user", userId), ("$kind", kind)) is not null;
}
