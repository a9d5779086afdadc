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

    /// <summary>Everything in the wallet, in paise: what a table fee may be taken from.</summary>
    public long TotalPaise => DepositPaise + BonusPaise + WinningPaise;

    /// <summary>Everything in the wallet in rupees ("chips" of "UPDATED_WALLET", the client's total balance).</summary>
    public decimal Total => TotalPaise / 100m;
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

    /// <summary>
    /// Appends an entry of a game. Entries are unique per game, user and kind: false when that entry is already
    /// there (nothing is written twice, however often a step is retried).
    /// </summary>
    public bool AppendGameEntry(SqliteConnection c, SqliteTransaction tx, string gameId, string userId, WalletBucket bucket,
        long amountPaise, string kind, long now) =>
        c.Execute(tx,
            """
            INSERT INTO wallet_ledger (user_id, bucket, amount_paise, kind, reference, created_at, game_id)
            VALUES ($user, $bucket, $amount, $kind, $game, $now, $game)
            ON CONFLICT (game_id, user_id, kind) WHERE game_id IS NOT NULL DO NOTHING;
            """,
            ("$user", userId), ("$bucket", BucketName(bucket)), ("$amount", amountPaise), ("$kind", kind),
            ("$game", gameId), ("$now", now)) == 1;

    /// <summary>Whether any entry of the game with a kind starting with <paramref name="kindPrefix"/> exists.</summary>
    public bool HasGameEntries(SqliteConnection c, SqliteTransaction? tx, string gameId, string kindPrefix) =>
        c.Scalar(tx, "SELECT 1 FROM wallet_ledger WHERE game_id = $game AND kind LIKE $kind LIMIT 1;",
            ("$game", gameId), ("$kind", kindPrefix + "%")) is not null;

    /// <summary>Credits the house with a game's share; false when the game's entry of that kind is already there.</summary>
    public bool AppendHouseEntry(SqliteConnection c, SqliteTransaction tx, string gameId, long amountPaise, string kind, long now) =>
        c.Execute(tx,
            """
            INSERT INTO house_ledger (game_id, kind, amount_paise, created_at) VALUES ($game, $kind, $amount, $now)
            ON CONFLICT (game_id, kind) DO NOTHING;
            """,
            ("$game", gameId), ("$kind", kind), ("$amount", amountPaise), ("$now", now)) == 1;

    /// <summary>The house account's balance in paise.</summary>
    public long HouseBalance(SqliteConnection c, SqliteTransaction? tx) =>
        (long)(c.Scalar(tx, "SELECT COALESCE(SUM(amount_paise), 0) FROM house_ledger;") ?? 0L);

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
