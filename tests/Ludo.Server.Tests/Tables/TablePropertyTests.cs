/*
 * Plays randomly generated tables and checks rules that must hold whatever the players do. One
 * property plays each game to its end and checks the ledger and a replay of the log; the other
 * compares the live table with a rebuilt one after each input. A fixed example between them
 * replays a log from the middle of a game. The harness collects the event log that the rebuilding
 * starts from, so inputs have to go through it to be part of the comparison.
 */
using CsCheck;
using Ludo.Rules;
using Ludo.Server.Tables;
using static Ludo.Server.Tests.Tables.TableHarness;

namespace Ludo.Server.Tests.Tables;

/// <summary>Whole tables over thousands of random games: players who roll late, wander off, or never come back.</summary>
public class TablePropertyTests
{
    /// <summary>
    /// Seats become 2 or 4. Half of the tables have no leavers and the rest a chance of 1 to 5 in
    /// 1000 per step; half have no idling and the rest 10 to 18 percent. For example, i = 7 gives 3
    /// per mille for leaving or 14 percent for idling.
    /// </summary>
    private static readonly Gen<(int Seed, int Seats, bool Quick, int LeavePerMille, int IdlePercent)> Tables =
        Gen.Select(Gen.Int, Gen.Int[0, 1].Select(i => 2 + 2 * i), Gen.Bool, Gen.Int[0, 9].Select(i => i < 5 ? 0 : i - 4), Gen.Int[0, 9].Select(i => i < 5 ? 0 : 2 * i));

    [Fact]
    public void Every_game_ends_and_conserves_its_money_and_its_log_rebuilds_the_table()
    {
        Tables.Sample(g =>
        {
            // Each choice below comes from the generated seed and the dice use a fixed one, so a
            // failing case can be repeated from its generated values.
            var random = new Random(g.Seed);
            var setup = Rupee(g.Seats, pace: random.Next(2), rules: g.Quick ? RuleSet.Quick : RuleSet.Classic, rematch: 0);
            var h = new TableHarness(setup, new ScriptedDice(), g.Seed);
            var users = Enumerable.Range(0, g.Seats).Select(i => "u" + i).ToArray();
            foreach (var u in users) h.Do(t => h.Engine.Sit(Person(u), t));

            for (var inputs = 0; h.Engine.Phase is not (TablePhase.Finished or TablePhase.Closed); inputs++)
            {
                // Turns a game that never ends into a failure instead of a hanging test.
                Assert.True(inputs < 50_000, "the game did not end");
                if (random.Next(1000) < g.LeavePerMille)
                {
                    var present = h.Engine.UserIds;
                    h.Do(t => h.Engine.Leave(present[random.Next(present.Count)], t));
                    continue;
                }
                // An idle player is played by sending nothing and moving the clock to the next
                // wake-up, where the engine acts by itself.
                if (h.Engine.Phase != TablePhase.Playing || random.Next(100) < g.IdlePercent) { h.WaitForNext(); continue; }
                var game = h.Engine.Game!;
                var user = h.Engine.Seats[game.Turn]!.Player.UserId;
                // The token is drawn from -1 to 4 while real tokens are 0 to 3, so impossible
                // moves are tried as well.
                var output = game.PendingRoll == 0
                    ? h.Do(t => h.Engine.Roll(user, t))
                    : h.Do(t => h.Engine.Move(user, random.Next(-1, 5), t));
                // A refused input leaves the player still to act, so the clock is moved on to keep
                // the game going.
                if (output.Refused) h.WaitForNext();
            }

            // Money: what the collection took is exactly what the settlement pays out and keeps.
            var entries = h.Ledger.SelectMany(b => b.Entries).ToArray();
            // No user may be charged or paid twice for the same game under the same kind of entry.
            Assert.Equal(entries.Length, entries.Select(e => (e.GameId, e.UserId, e.Kind)).Distinct().Count());
            var fees = entries.Where(e => e.Kind == LedgerKind.Fee).Sum(e => e.Amount);
            // Fees stay collected even from players who left. At four seats that is 40: the winner
            // gets 30, so the other entries must add up to 10.
            Assert.Equal(g.Seats * setup.Fee, fees);
            Assert.Equal(fees, entries.Where(e => e.Kind != LedgerKind.Fee).Sum(e => e.Amount));
            var payout = Assert.Single(entries, e => e.Kind == LedgerKind.Payout);
            Assert.Equal(setup.WinAmount, payout.Amount);
            // The users sat down in list order, so a seat index is also an index into users.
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
        // A limit of 1 makes each call send one input or take one timed step, so the log is cut in
        // the middle of play.
        for (var i = 0; i < 40; i++) live.PlayOut(limit: 1);
        var rebuilt = TableEngine.Replay(live.Engine.Setup, new ScriptedDice(), new Random(0), live.Log);
        Assert.Equal(live.Engine.NextWakeUp, rebuilt.NextWakeUp);
        Assert.Equal(live.Engine.Game!.Turn, rebuilt.Game!.Turn);
        Assert.Equal(live.Engine.Game.PendingRoll, rebuilt.Game.PendingRoll);
        // Both answer the same request the same way.
        var user = live.Engine.Seats[live.Engine.Game.Turn]!.Player.UserId;
        // Both requests are impossible, as "nobody" has no seat and token 9 does not exist. They
        // go straight to the engines, which leaves the harness's log as it was.
        var a = live.Engine.Game.PendingRoll == 0 ? live.Engine.Roll("nobody", live.Now) : live.Engine.Move(user, 9, live.Now);
        var b = rebuilt.Game.PendingRoll == 0 ? rebuilt.Roll("nobody", live.Now) : rebuilt.Move(user, 9, live.Now);
        Assert.Equal(a.Messages.Single().Msg, b.Messages.Single().Msg);
    }

    /// <summary>Everything a player or the host can see of a table, as one text.</summary>
    private static string Fingerprint(TableEngine t, DateTimeOffset now, IEnumerable<string> users)
    {
        var game = t.Game;
        // The wake-up time is written in round-trip format, so even a difference of one tick
        // shows. Before a game exists a dash takes its place.
        var parts = new List<string>
        {
            $"{t.Phase} {t.GameId} {t.NextWakeUp:O} {t.IsRunning}",
            game is null ? "-" : $"{game.Turn} {game.PendingRoll} {game.BonusStreak} {game.IsOver} [{string.Join(",", game.Ranking)}] " +
                string.Join("|", Enumerable.Range(0, game.SeatCount).Select(s => string.Join(",", game.Positions(s)))),
        };
        parts.AddRange(t.Seats.Select(v => v is null ? "empty" : $"{v.Player} {v.Misses} {v.InGame}"));
        // Goes over the users given, not the seats, so those who have already left are compared
        // too.
        foreach (var u in users) parts.Add($"{u} {t.SeatOf(u)} {t.IsAway(u)} {t.RejoinData(u, now).ToJsonString()}");
        return string.Join("\n", parts);
    }

    [Fact]
    public void After_every_input_the_table_rebuilt_from_its_stored_log_is_the_live_table()
    {
        Tables.Sample(g =>
        {
            var random = new Random(g.Seed);
            // Rematch time is 0 or 10 seconds and the reconnect grace 0, 20 or 40, so tables with
            // and without each are covered.
            var setup = Rupee(g.Seats, pace: random.Next(2), rules: g.Quick ? RuleSet.Quick : RuleSet.Classic, rematch: random.Next(2) * 10)
                with { ReconnectGraceSeconds = random.Next(3) * 20 };
            var h = new TableHarness(setup, new ScriptedDice(), g.Seed);
            var users = Enumerable.Range(0, g.Seats).Select(i => "u" + i).ToArray();
            // The rebuilt table follows the log through its stored form, one event at a time, as a restart would read it.
            var rebuilt = new TableEngine(setup, new ScriptedDice(), new Random(0));
            var applied = 0;
            void Compare()
            {
                // The counter lives outside the function, so each event is applied once and in
                // order. Writing and reading it first makes a value lost in the stored form show
                // up as a difference.
                for (; applied < h.Log.Count; applied++)
                    rebuilt.ApplyLogged(TableEventJson.Read(TableEventJson.Write(h.Log[applied])));
                Assert.Equal(Fingerprint(h.Engine, h.Now, users), Fingerprint(rebuilt, h.Now, users));
            }

            foreach (var u in users) { h.Do(t => h.Engine.Sit(Person(u), t)); Compare(); }
            for (var inputs = 0; h.Engine.Phase is not (TablePhase.Finished or TablePhase.Closed) && inputs < 3000; inputs++)
            {
                // One draw picks the input. With a leave chance of 3, values 0 to 2 leave, 3 to 39
                // disconnect, 40 to 79 reconnect, and the rest wait or play.
                var dice = random.Next(1000);
                var present = h.Engine.UserIds;
                // With nobody left there is no one to pick, and indexing the empty list below
                // would throw.
                if (present.Count == 0) break;
                var someone = present[random.Next(present.Count)];
                if (dice < g.LeavePerMille) h.Do(t => h.Engine.Leave(someone, t));
                else if (dice < 40) h.Do(t => h.Engine.Disconnected(someone, t));
                else if (dice < 80) h.Do(t => h.Engine.Reconnected(someone, t));
                else if (h.Engine.Phase != TablePhase.Playing || random.Next(100) < g.IdlePercent) h.WaitForNext();
                else
                {
                    var game = h.Engine.Game!;
                    var user = h.Engine.Seats[game.Turn]!.Player.UserId;
                    var output = game.PendingRoll == 0
                        ? h.Do(t => h.Engine.Roll(user, t))
                        : h.Do(t => h.Engine.Move(user, random.Next(-1, 5), t));
                    if (output.Refused) h.WaitForNext();
                }
                // Comparing after each step ties a difference to the input that caused it.
                Compare();
            }
            // Replaying the whole log at once must lead to the same table as applying it event by
            // event.
            var fresh = TableEngine.Replay(setup, new ScriptedDice(), new Random(0), h.Log.Select(e => TableEventJson.Read(TableEventJson.Write(e))));
            Assert.Equal(Fingerprint(h.Engine, h.Now, users), Fingerprint(fresh, h.Now, users));
        }, iter: 2000);
    }
}
