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
        return db.WriteAsync((c, tx) =>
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
        }, ct);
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
        if (winnerId is null)
            winPaise = 0;
        ArgumentOutOfRangeException.ThrowIfNegative(winPaise);
        return db.WriteAsync((c, tx) =>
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
        }, ct);
    }
}
