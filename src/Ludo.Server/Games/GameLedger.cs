using Ludo.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Ludo.Server.Games;

/// <summary>What a collection did: who paid (with their new balances), or who could not pay (then nobody did).</summary>
public sealed record CollectionResult(bool Collected, IReadOnlyList<string> ShortOfMoney, IReadOnlyDictionary<string, WalletBalance> Balances);

/// <summary>What a payout did, with the new balances of the players it credited.</summary>
public sealed record PayoutResult(bool Paid, IReadOnlyDictionary<string, WalletBalance> Balances);

/// <summary>
/// The money of a game on the wallet ledger. The entry fee is taken from every seat in one transaction
/// (bonus first, then deposit, then winnings), the winner is credited the win into winnings and the rest of
/// the pot goes to the house, also in one transaction. Every entry carries the game id and is written at most
/// once per game, user and kind, so a repeated step pays or takes nothing twice.
/// </summary>
public sealed class GameLedger(LudoDatabase db, WalletRepository wallet, TimeProvider clock)
{
    public const string FeeKind = "game_fee";
    public const string WinKind = "game_win";
    public const string HouseKind = "game_house";

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public WalletBalance Balance(string userId) => db.Read(c => wallet.Balance(c, null, userId));

    public bool CanPay(string userId, long feePaise) => Balance(userId).TotalPaise >= feePaise;

    /// <summary>
    /// Takes <paramref name="feePaise"/> from each of <paramref name="userIds"/> for <paramref name="gameId"/>.
    /// All or nothing: when one player cannot pay, nobody pays and the result names who was short.
    /// A game already collected is not collected again (the result then reports it collected).
    /// </summary>
    public Task<CollectionResult> CollectAsync(string gameId, long feePaise, IReadOnlyList<string> userIds, CancellationToken ct = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(feePaise);
        return db.WriteAsync((c, tx) => Collect(c, tx, gameId, feePaise, userIds), ct);
    }

    /// <summary><see cref="CollectAsync"/> inside a transaction of the caller's (which also writes the game's log).</summary>
    public CollectionResult Collect(SqliteConnection c, SqliteTransaction tx, string gameId, long feePaise, IReadOnlyList<string> userIds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(feePaise);
        {
            var balances = new Dictionary<string, WalletBalance>();
            if (wallet.HasGameEntries(c, tx, gameId, FeeKind))
            {
                foreach (var user in userIds)
                    balances[user] = wallet.Balance(c, tx, user);
                return new CollectionResult(true, [], balances);
            }
            var shortOfMoney = new List<string>();
            foreach (var user in userIds)
            {
                var balance = wallet.Balance(c, tx, user);
                balances[user] = balance;
                if (balance.TotalPaise < feePaise)
                    shortOfMoney.Add(user);
            }
            if (shortOfMoney.Count > 0)
                return new CollectionResult(false, shortOfMoney, balances);

            long now = Now;
            foreach (var user in userIds)
            {
                var b = balances[user];
                long left = feePaise;
                left = Take(c, tx, gameId, user, WalletBucket.Bonus, b.BonusPaise, left, now);
                left = Take(c, tx, gameId, user, WalletBucket.Deposit, b.DepositPaise, left, now);
                Take(c, tx, gameId, user, WalletBucket.Winning, b.WinningPaise, left, now);
                balances[user] = wallet.Balance(c, tx, user);
            }
            return new CollectionResult(true, [], balances);
        }
    }

    private long Take(SqliteConnection c, SqliteTransaction tx, string gameId, string user, WalletBucket bucket,
        long available, long left, long now)
    {
        long part = Math.Min(Math.Max(available, 0), left);
        if (part > 0)
            wallet.AppendGameEntry(c, tx, gameId, user, bucket, -part, FeeKind + ":" + WalletRepository.BucketName(bucket), now);
        return left - part;
    }

    /// <summary>
    /// Pays out the pot collected for <paramref name="gameId"/>: <paramref name="winPaise"/> into the winner's
    /// winnings (no winner: nothing), the rest to the house. Paid once per game; a repeat, or a game that was
    /// never collected, changes nothing.
    /// </summary>
    public Task<PayoutResult> PayOutAsync(string gameId, string? winnerId, long winPaise, CancellationToken ct = default)
    {
        return db.WriteAsync((c, tx) => PayOut(c, tx, gameId, winnerId, winPaise), ct);
    }

    /// <summary><see cref="PayOutAsync"/> inside a transaction of the caller's (which also writes the game's log).</summary>
    public PayoutResult PayOut(SqliteConnection c, SqliteTransaction tx, string gameId, string? winnerId, long winPaise)
    {
        if (winnerId is null)
            winPaise = 0;
        ArgumentOutOfRangeException.ThrowIfNegative(winPaise);
        {
            var balances = new Dictionary<string, WalletBalance>();
            long pot = -(long)(c.Scalar(tx,
                "SELECT COALESCE(SUM(amount_paise), 0) FROM wallet_ledger WHERE game_id = $game AND kind LIKE $kind;",
                ("$game", gameId), ("$kind", FeeKind + "%")) ?? 0L);
            if (pot <= 0)
                return new PayoutResult(false, balances);
            if (winPaise > pot)
                throw new InvalidOperationException($"Game {gameId}: a win of {winPaise} paise exceeds its pot of {pot}.");
            long now = Now;
            if (!wallet.AppendHouseEntry(c, tx, gameId, pot - winPaise, HouseKind, now))
                return new PayoutResult(false, balances);
            if (winnerId is not null && winPaise > 0)
            {
                wallet.AppendGameEntry(c, tx, gameId, winnerId, WalletBucket.Winning, winPaise, WinKind, now);
                balances[winnerId] = wallet.Balance(c, tx, winnerId);
            }
            return new PayoutResult(true, balances);
        }
    }

    public const string RefundKind = "game_refund";

    /// <summary>
    /// Gives back every fee taken for <paramref name="gameId"/>, into the buckets it came from. Each refund entry is
    /// unique per game, user and bucket, so however often this runs every fee is refunded exactly once. A game that
    /// was already paid out is not refunded. Returns the players refunded with their new balances.
    /// </summary>
    public IReadOnlyDictionary<string, WalletBalance> Refund(SqliteConnection c, SqliteTransaction tx, string gameId)
    {
        var balances = new Dictionary<string, WalletBalance>();
        if (wallet.HasGameEntries(c, tx, gameId, WinKind) ||
            c.Scalar(tx, "SELECT 1 FROM house_ledger WHERE game_id = $game;", ("$game", gameId)) is not null)
            return balances;
        var taken = new List<(string User, string Bucket, long Paise)>();
        using (var cmd = c.Command(tx,
                   "SELECT user_id, bucket, -SUM(amount_paise) FROM wallet_ledger WHERE game_id = $game AND kind LIKE $kind GROUP BY user_id, bucket;",
                   ("$game", gameId), ("$kind", FeeKind + "%")))
        using (var r = cmd.ExecuteReader())
            while (r.Read())
                taken.Add((r.GetString(0), r.GetString(1), r.GetInt64(2)));
        long now = Now;
        foreach (var (user, bucketName, paise) in taken)
        {
            if (paise <= 0)
                continue;
            var bucket = Enum.GetValues<WalletBucket>().First(b => WalletRepository.BucketName(b) == bucketName);
            wallet.AppendGameEntry(c, tx, gameId, user, bucket, paise, RefundKind + ":" + bucketName, now);
            balances[user] = wallet.Balance(c, tx, user);
        }
        return balances;
    }
}
