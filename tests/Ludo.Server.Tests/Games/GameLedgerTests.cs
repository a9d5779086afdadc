/*
 * Exercises GameLedger against a real SQLite database, with all amounts in paise. xUnit creates a
 * new instance for each test case, so the constructor gives every case an empty database in its
 * own directory and Dispose removes it. User fills a wallet bucket by bucket; the tests then
 * collect fees and pay out under a game id and compare the wallets and the house balance. The game
 * id ties the two steps together: a payout needs an earlier collection under the same id.
 */
using CsCheck;
using Ludo.Server.Games;
using Ludo.Server.Storage;
using Microsoft.Extensions.Logging.Abstractions;

namespace Ludo.Server.Tests.Games;

/// <summary>The money of a game: the fee from every seat, the payout, the house, once each, and nothing lost.</summary>
public sealed class GameLedgerTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ludo-ledger-tests", Guid.NewGuid().ToString("N"));
    private readonly LudoDatabase _db;
    private readonly WalletRepository _wallet = new();
    private readonly GameLedger _ledger;

    public GameLedgerTests()
    {
        _db = new LudoDatabase(_dir, NullLogger<LudoDatabase>.Instance);
        _db.Initialize();
        _ledger = new GameLedger(_db, _wallet, TimeProvider.System);
    }

    /// <summary>A user whose wallet holds the given paise per bucket.</summary>
    private string User(string id, long deposit = 0, long bonus = 0, long winning = 0)
    {
        // The user and the opening entries are written in one call, and the helper blocks on it so
        // that tests can use the returned id at once.
        _db.WriteAsync((c, tx) =>
        {
            // Builds a ten-digit number from the id. The remainder is taken before Abs, so Abs
            // cannot overflow on the smallest int. String hashes change from run to run, so no
            // test should rely on the number.
            new UserRepository().Insert(c, tx, new UserRecord(id, "9" + Math.Abs(id.GetHashCode() % 1_000_000_000).ToString("D9"),
                "Player " + id, "R" + id, null, "avatars/1.png", true, false, 1));
            // An empty bucket gets no entry, so the wallet starts with just the rows its amounts
            // need.
            if (deposit != 0)
                _wallet.Append(c, tx, id, WalletBucket.Deposit, deposit, "deposit", null, 1);
            if (bonus != 0)
                _wallet.Append(c, tx, id, WalletBucket.Bonus, bonus, "welcome", null, 1);
            if (winning != 0)
                _wallet.Append(c, tx, id, WalletBucket.Winning, winning, "win", null, 1);
            return 0;
        }).GetAwaiter().GetResult();
        return id;
    }

    private WalletBalance Balance(string id) => _ledger.Balance(id);

    [Theory]
    // deposit, bonus, winning, fee → deposit, bonus, winning after
    [InlineData(5000, 3000, 2000, 2500, 5000, 500, 2000)]    // all from bonus
    [InlineData(5000, 1000, 2000, 2500, 3500, 0, 2000)]      // bonus, then deposit
    [InlineData(500, 1000, 2000, 2500, 0, 0, 1000)]          // bonus, deposit, then winnings
    [InlineData(0, 0, 2500, 2500, 0, 0, 0)]                  // winnings only, to the paisa
    public async Task The_fee_is_taken_from_bonus_first_then_deposit_then_winnings(
        long deposit, long bonus, long winning, long fee, long depositAfter, long bonusAfter, long winningAfter)
    {
        string a = User("a", deposit, bonus, winning);
        // Has plenty of bonus, so only the first player's wallet decides the outcome.
        string b = User("b", bonus: 100_000);

        // In the third case the fee of 2,500 takes 1,000 of bonus, 500 of deposit and 1,000 of
        // winnings, leaving 1,000 of winnings.
        var result = await _ledger.CollectAsync("g1", fee, [a, b]);

        Assert.True(result.Collected);
        Assert.Equal(new WalletBalance(depositAfter, bonusAfter, winningAfter), Balance(a));
        Assert.Equal(new WalletBalance(depositAfter, bonusAfter, winningAfter), result.Balances[a]);
        Assert.Equal(100_000 - fee, Balance(b).TotalPaise);
    }

    [Fact]
    public async Task A_collection_takes_from_everyone_or_from_nobody()
    {
        string rich = User("rich", deposit: 10_000);
        // One paisa short of the fee, the narrowest possible miss.
        string poor = User("poor", bonus: 999);

        var result = await _ledger.CollectAsync("g1", 1_000, [rich, poor]);

        Assert.False(result.Collected);
        // Only the player who cannot pay is named, and the one who could keeps the full balance.
        Assert.Equal([poor], result.ShortOfMoney);
        Assert.Equal(10_000, Balance(rich).TotalPaise);
        Assert.Equal(999, Balance(poor).TotalPaise);
        // Nothing was collected, so there is nothing to pay out.
        Assert.False((await _ledger.PayOutAsync("g1", rich, 1_800)).Paid);
        Assert.Equal(0, _db.Read(c => _wallet.HouseBalance(c, null)));
    }

    [Fact]
    public async Task Collection_and_payout_happen_once_per_game_however_often_they_are_asked()
    {
        string a = User("a", bonus: 10_000);
        string b = User("b", deposit: 10_000);

        await _ledger.CollectAsync("g1", 1_000, [a, b]);
        // A repeat reports the game as collected without taking the fee again, whereas a repeated
        // payout below reports that it did not pay.
        var again = await _ledger.CollectAsync("g1", 1_000, [a, b]);
        var paid = await _ledger.PayOutAsync("g1", a, 1_800);
        var paidAgain = await _ledger.PayOutAsync("g1", a, 1_800);
        // Naming another winner does not help: the payout is once per game, not once per player.
        var otherWinner = await _ledger.PayOutAsync("g1", b, 1_800);

        Assert.True(again.Collected);
        Assert.True(paid.Paid);
        Assert.False(paidAgain.Paid);
        Assert.False(otherWinner.Paid);
        // The fee came out of the bonus, 10,000 − 1,000, and the win went into the winnings
        // bucket.
        Assert.Equal(new WalletBalance(0, 9_000, 1_800), Balance(a));
        Assert.Equal(new WalletBalance(9_000, 0, 0), Balance(b));
        // Two fees of 1,000 less the win of 1,800.
        Assert.Equal(200, _db.Read(c => _wallet.HouseBalance(c, null)));
        Assert.Equal(1, _db.Read(c => (long)c.Scalar(null,
            "SELECT COUNT(*) FROM wallet_ledger WHERE game_id = 'g1' AND user_id = 'a' AND kind = 'game_win';")!));
    }

    [Fact]
    public async Task A_game_without_a_winner_leaves_the_whole_pot_to_the_house_and_a_win_above_the_pot_is_refused()
    {
        string a = User("a", bonus: 10_000);
        string b = User("b", bonus: 10_000);
        await _ledger.CollectAsync("g1", 2_500, [a, b]);
        await _ledger.CollectAsync("g2", 2_500, [a, b]);

        // Each pot is 2 × 2,500 = 5,000, so this asks for one paisa too much.
        await Assert.ThrowsAsync<InvalidOperationException>(() => _ledger.PayOutAsync("g2", a, 5_001));
        // A null winner with a zero win still settles the game and counts as paid.
        Assert.True((await _ledger.PayOutAsync("g1", null, 0)).Paid);

        // Only g1 has reached the house. The pot of g2 was collected but not paid out, so for now
        // it is in neither the wallets nor the house balance.
        Assert.Equal(5_000, _db.Read(c => _wallet.HouseBalance(c, null)));
        Assert.Equal(5_000, Balance(a).TotalPaise);
    }

    [Fact]
    public void Money_is_conserved_over_random_games()
    {
        // Wallets and the house always add up to what was credited as deposits and bonuses.
        var game = Gen.Select(Gen.Int[0, 3], Gen.Int[1, 30], Gen.Bool, Gen.Int[0, 3]);
        int round = 0;
        // The opening wallets add up to 15,000 + 10,000 + 2,000 + 3,000, the 30,000 credited
        // below.
        string[] players = [User("p0", 5_000, 10_000), User("p1", 0, 10_000), User("p2", 2_000), User("p3", 0, 0, 3_000)];
        long credited = 30_000;
        // The samples share the wallets and the round counter, so they run on one thread and each
        // starts from the balances the last one left. The house keeps its cut, so wallets run down
        // and later collections may be refused, which is also covered.
        game.Sample(g =>
        {
            var (first, bet, fourSeats, winnerIndex) = g;
            int seats = fourSeats ? 4 : 2;
            var entry = new BetEntry("classic-" + bet, GameMode.Classic, bet, 10);
            // Seats are filled from a rotating start: first = 3 with two seats gives p3 and p0.
            // There are at most four seats, so nobody sits twice.
            var table = Enumerable.Range(0, seats).Select(i => players[(first + i) % players.Length]).ToArray();
            // Must be new each time, as a repeated id would count as already collected.
            string gameId = "g" + round++;
            var collected = _ledger.CollectAsync(gameId, entry.FeePaise, table).GetAwaiter().GetResult();
            // Paying out at once matters for the sum below, since an unpaid pot would be missing
            // from it. The remainder keeps the winner at the table: index 3 with two seats becomes
            // seat 1.
            if (collected.Collected)
                _ledger.PayOutAsync(gameId, table[winnerIndex % seats], entry.WinPaise(seats)).GetAwaiter().GetResult();
            long total = players.Sum(p => Balance(p).TotalPaise) + _db.Read(c => _wallet.HouseBalance(c, null));
            return total == credited && players.All(p => Balance(p).TotalPaise >= 0);
        }, iter: 300, threads: 1);
    }

    public void Dispose()
    {
        // Closes the pooled connections first, as they keep the database file open and can block
        // the deletion.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A directory that cannot be deleted is left behind and does not fail the test.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
