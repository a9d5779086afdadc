using CsCheck;
using Ludo.Rules;
using Ludo.Server.Tables;
using static Ludo.Server.Tests.Tables.TableHarness;

namespace Ludo.Server.Tests.Tables;

/// <summary>Whole tables over thousands of random games: players who roll late, wander off, or never come back.</summary>
public class TablePropertyTests
{
    private static readonly Gen<(int Seed, int Seats, bool Quick, int LeavePerMille, int IdlePercent)> Tables =
        Gen.Select(Gen.Int, Gen.Int[0, 1].Select(i => 2 + 2 * i), Gen.Bool, Gen.Int[0, 9].Select(i => i < 5 ? 0 : i - 4), Gen.Int[0, 9].Select(i => i < 5 ? 0 : 2 * i));

    [Fact]
    public void Every_game_ends_and_conserves_its_money_and_its_log_rebuilds_the_table()
    {
        Tables.Sample(g =>
        {
            var random = new Random(g.Seed);
            var setup = Rupee(g.Seats, pace: random.Next(2), rules: g.Quick ? RuleSet.Quick : RuleSet.Classic, rematch: 0);
            var h = new TableHarness(setup, new ScriptedDice(), g.Seed);
            var users = Enumerable.Range(0, g.Seats).Select(i => "u" + i).ToArray();
            foreach (var u in users) h.Do(t => h.Engine.Sit(Person(u), t));

            for (var inputs = 0; h.Engine.Phase is not (TablePhase.Finished or TablePhase.Closed); inputs++)
            {
                Assert.True(inputs < 50_000, "the game did not end");
                if (random.Next(1000) < g.LeavePerMille)
                {
                    var present = h.Engine.UserIds;
                    h.Do(t => h.Engine.Leave(present[random.Next(present.Count)], t));
                    continue;
                }
                if (h.Engine.Phase != TablePhase.Playing || random.Next(100) < g.IdlePercent) { h.WaitForNext(); continue; }
                var game = h.Engine.Game!;
                var user = h.Engine.Seats[game.Turn]!.Player.UserId;
                var output = game.PendingRoll == 0
                    ? h.Do(t => h.Engine.Roll(user, t))
                    : h.Do(t => h.Engine.Move(user, random.Next(-1, 5), t));
                if (output.Refused) h.WaitForNext();
            }

            // Money: what the collection took is exactly what the settlement pays out and keeps.
            var entries = h.Ledger.SelectMany(b => b.Entries).ToArray();
            Assert.Equal(entries.Length, entries.Select(e => (e.GameId, e.UserId, e.Kind)).Distinct().Count());
            var fees = entries.Where(e => e.Kind == LedgerKind.Fee).Sum(e => e.Amount);
            Assert.Equal(g.Seats * setup.Fee, fees);
            Assert.Equal(fees, entries.Where(e => e.Kind != LedgerKind.Fee).Sum(e => e.Amount));
            var payout = Assert.Single(entries, e => e.Kind == LedgerKind.Payout);
            Assert.Equal(setup.WinAmount, payout.Amount);
            Assert.Equal(users[h.Engine.Game!.Winner!.Value], payout.UserId);
            Assert.Single(h.Named(TableMessages.WinnerView));

            // The log rebuilds the same table.
            var replayed = TableEngine.Replay(setup, new ScriptedDice(), new Random(0), h.Log);
            Assert.Equal(h.Engine.Phase, replayed.Phase);
            Assert.Equal(h.Engine.GameId, replayed.GameId);
            Assert.Equal(h.Engine.Game.Ranking, replayed.Game!.Ranking);
            for (var s = 0; s < g.Seats; s++) Assert.Equal(h.Engine.Game.Positions(s), replayed.Game.Positions(s));
            Assert.Equal(h.Engine.Seats.Select(v => v?.Player.UserId), replayed.Seats.Select(v => v?.Player.UserId));
        }, iter: 2000);
    }

    [Fact]
    public void Replaying_a_log_midway_continues_exactly_as_the_live_table()
    {
        var live = new TableHarness(Rupee(), new ScriptedDice(), seed: 4).SeatedAndStarted("a", "b");
        for (var i = 0; i < 40; i++) live.PlayOut(limit: 1);
        var rebuilt = TableEngine.Replay(live.Engine.Setup, new ScriptedDice(), new Random(0), live.Log);
        Assert.Equal(live.Engine.NextWakeUp, rebuilt.NextWakeUp);
        Assert.Equal(live.Engine.Game!.Turn, rebuilt.Game!.Turn);
        Assert.Equal(live.Engine.Game.PendingRoll, rebuilt.Game.PendingRoll);
        // Both answer the same request the same way.
        var user = live.Engine.Seats[live.Engine.Game.Turn]!.Player.UserId;
        var a = live.Engine.Game.PendingRoll == 0 ? live.Engine.Roll("nobody", live.Now) : live.Engine.Move(user, 9, live.Now);
        var b = rebuilt.Game.PendingRoll == 0 ? rebuilt.Roll("nobody", live.Now) : rebuilt.Move(user, 9, live.Now);
        Assert.Equal(a.Messages.Single().Msg, b.Messages.Single().Msg);
    }
}
