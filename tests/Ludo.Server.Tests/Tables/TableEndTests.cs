/*
 * Follows a table from the end of a game to what comes next: the ranking and payout, then a paid
 * rematch, a declined one, or none because a player lacks the chips. Each test plays a game out
 * through the harness and then moves the manual clock, because the rematch offer and its countdown
 * are timed steps of the engine. The ledger shows whether a further game was paid for: one
 * collection batch belongs to the first game, a second one to a rematch.
 */
using Ludo.Rules;
using Ludo.Server.Tables;
using static Ludo.Server.Tests.Tables.TableHarness;

namespace Ludo.Server.Tests.Tables;

public class TableEndTests
{
    [Fact]
    public void Four_seats_announce_the_first_and_second_finishers_and_rank_everyone()
    {
        // With no scripted values the dice come from a fixed random seed, so this game runs the
        // same way each time. A rematch time of 0 lets the table end with no wake-up left.
        var h = new TableHarness(Rupee(seats: 4, pace: 0, rules: RuleSet.Quick, rematch: 0), new ScriptedDice()).SeatedAndStarted("a", "b", "c", "d");
        h.PlayOut();
        var first = Assert.Single(h.Named(TableMessages.FirstFinisher));
        var second = Assert.Single(h.Named(TableMessages.SecondFinisher));
        var ranking = h.Engine.Game!.Ranking;
        // Ranking holds seat indexes in finishing order, so entry 0 must be the seat in the first
        // announcement and entry 1 the seat in the second.
        Assert.Equal(ranking[0], first.Data["pi"]![0]!["ui"]!["si"]!.GetValue<int>());
        Assert.Equal(ranking[1], second.Data["pi"]![0]!["ui"]!["si"]!.GetValue<int>());
        Assert.True(h.Messages.IndexOf(first) < h.Messages.IndexOf(second));

        var rows = h.Last(TableMessages.WinnerView).Data["player_info"]!.AsArray();
        Assert.Equal(ranking, rows.Select(r => r!["seat_index"]!.GetValue<int>()));
        // Only the first rank wins: the second finisher is announced too, but still gets a loss.
        Assert.Equal(["Win", "Loss", "Loss", "Loss"], rows.Select(r => r!["winner_status"]!.GetValue<string>()));
        Assert.Equal("30", rows[0]!["winning_amount"]!.GetValue<string>());     // three fees at four seats
        Assert.Equal(TablePhase.Finished, h.Engine.Phase);
        Assert.Null(h.Engine.NextWakeUp);
    }

    [Fact]
    public void A_rematch_is_offered_to_everyone_still_there_and_collects_again()
    {
        var h = new TableHarness(Rupee(rules: RuleSet.Quick)).SeatedAndStarted("a", "b");
        h.PlayOut();
        h.Wait(2);
        var offer = h.Last(TableMessages.Rematch);
        Assert.Equal(["a", "b"], offer.Recipients);
        Assert.Equal(10, offer.Data.Int("timer"));
        // Stops 10 ms short of the countdown's end to show that nothing is collected early; the
        // next 0.01 s reaches it.
        h.Wait(10 - 0.01);
        Assert.Single(h.Ledger, b => b.Kind == LedgerBatchKind.Collection);
        h.Wait(0.01);
        var again = h.Ledger.Last();
        // The new game id is the table id with the next number, and both players are charged
        // again.
        Assert.Equal((LedgerBatchKind.Collection, "t1-2", 2), (again.Kind, again.GameId, again.Entries.Count));
        // The harness has already answered the collection, so two timed steps are left before play
        // begins.
        h.WaitForNext();
        h.WaitForNext();
        Assert.Equal("t1-2", h.Last(TableMessages.MatchDone).Data.Str("game_id"));
        Assert.Equal(TablePhase.Playing, h.Engine.Phase);
        Assert.All(Enumerable.Range(0, 2), s => Assert.Equal([Board.Yard, Board.Yard, Board.Yard, Board.Yard], h.Engine.Game!.Positions(s)));
    }

    [Fact]
    public void A_declined_rematch_sends_the_others_back_when_the_countdown_ends()
    {
        var h = new TableHarness(Rupee(rules: RuleSet.Quick)).SeatedAndStarted("a", "b");
        h.PlayOut();
        h.Wait(2);
        h.Do(t => h.Engine.DeclineRematch("b", t));
        Assert.Empty(h.Do(t => h.Engine.Leave("b", t)).Messages);              // the client leaves right after declining
        h.Wait(10);
        var back = h.Last(TableMessages.TableLeave);
        Assert.Equal(["a"], back.Recipients);
        Assert.Equal(0, back.Data.Int("seat_index"));                           // their own seat: back to the lobby
        Assert.Equal(TableMessages.Texts.RematchCancelled, back.Msg);
        Assert.Equal(TablePhase.Closed, h.Engine.Phase);
        // The one collection is that of the game just played: the declined rematch charged nobody.
        Assert.Single(h.Ledger, b => b.Kind == LedgerBatchKind.Collection);
    }

    [Fact]
    public void No_rematch_is_offered_when_a_player_cannot_pay_again()
    {
        var h = new TableHarness(Rupee(rules: RuleSet.Quick)).SeatedAndStarted("a", "b");
        h.PlayOut();
        // Winner is a seat index, so it is turned into a user id first; with two seats the other
        // user is the loser.
        var loser = h.Engine.Seats.First(s => s!.Player.UserId != h.Engine.Seats[h.Engine.Game!.Winner!.Value]!.Player.UserId)!.Player.UserId;
        // 5 chips are less than the fee of 10. They must be set before the clock moves, because
        // the offer is due within 2 seconds of the end.
        h.Engine.UpdateChips(loser, 5);
        h.Wait(30);
        Assert.Empty(h.Named(TableMessages.Rematch));
        Assert.Equal(TablePhase.Finished, h.Engine.Phase);
        Assert.Equal(2, h.Engine.SeatedCount);                                   // they leave when they like
        h.Do(t => h.Engine.Leave("a", t));
        h.Do(t => h.Engine.Leave("b", t));
        Assert.Equal(TablePhase.Closed, h.Engine.Phase);
    }
}

