/*
 * Follows a table from its first seat to the start of a game, or back to waiting or closing.
 * Requests go to the engine through the harness, which keeps the messages and ledger batches they
 * cause, and Wait moves the time on so that delayed steps fall due. Money is taken in one batch
 * when the last seat fills, so the tests look at the ledger both before and after that moment.
 * Computer tables take the same path without a ledger batch.
 */
using Ludo.Server.Tables;
using static Ludo.Server.Tests.Tables.TableHarness;

namespace Ludo.Server.Tests.Tables;

public class TableSeatingTests
{
    [Fact]
    public void Filling_a_table_collects_every_fee_then_starts_after_the_collection_screens()
    {
        var h = new TableHarness(Rupee());
        h.Do(t => h.Engine.Sit(Person("a"), t));
        var info = h.Last(TableMessages.TableInfo);
        Assert.Equal(["a"], info.Recipients);
        Assert.Equal("t1", info.Data.Str("_id"));
        Assert.Equal(0, info.Data.Int("seat_index"));
        Assert.Equal(10, info.Data.Int("bet"));
        Assert.Equal("classic", info.Data.Str("sub_type"));
        Assert.Equal(2, info.Data.Int("max_seat"));
        var rows = info.Data["player_info"]!.AsArray();
        Assert.Equal("name-a", rows[0]!["user_info"]!["user_name"]!.GetValue<string>());
        // A free seat keeps its row in player_info but has no user_info, so row positions still
        // match seat numbers.
        Assert.Null(rows[1]!["user_info"]);
        Assert.Empty(h.Ledger);

        h.Do(t => h.Engine.Sit(Person("b"), t));
        // The newcomer gets the whole table, while the player already seated gets only the news of
        // the new seat.
        Assert.Equal(["a"], h.Last(TableMessages.JoinTable).Recipients);
        Assert.Equal(1, h.Last(TableMessages.JoinTable).Data.Int("seat_index"));
        Assert.Equal(["b"], h.Last(TableMessages.TableInfo).Recipients);
        // Both fees travel in a single batch, so the collection succeeds or is refused as a whole.
        var collection = Assert.Single(h.Ledger);
        Assert.Equal(LedgerBatchKind.Collection, collection.Kind);
        Assert.Equal([("a", 10m), ("b", 10m)], collection.Entries.Select(e => (e.UserId, e.Amount)));
        Assert.All(collection.Entries, e => Assert.Equal(("t1-1", LedgerKind.Fee), (e.GameId, e.Kind)));
        Assert.Equal(["a", "b"], h.Last(TableMessages.BetCollect).Recipients);
        Assert.True(h.Engine.IsRunning);

        // The start message is due 3 s after the table fills: nothing at 2.9 s, then the last 0.1
        // s brings it. The first turn follows 1 s later.
        h.Wait(2.9);
        Assert.Empty(h.Named(TableMessages.MatchDone));
        h.Wait(0.1);
        var start = h.Last(TableMessages.MatchDone).Data;
        Assert.Equal("t1-1", start.Str("game_id"));
        Assert.False(start.Bool("tournament"));
        // Two fees of 10 make 20, of which the winner gets 18; the settlement books the other 2 to
        // the house.
        Assert.Equal(18, start["tournament_pool_price"]![0]!["amount"]!.GetValue<int>());
        var players = start["player_info"]!.AsArray();
        Assert.Equal(["a", "b"], players.Select(p => p!["user_info"]!["_id"]!.GetValue<string>()));
        Assert.Equal(90m, players[0]!["user_info"]!["chips"]!.GetValue<decimal>());   // the fee is gone

        h.Wait(1);
        var turn = h.Last(TableMessages.TurnStart);
        Assert.Equal((0, 15), (turn.Data.Int("nt"), turn.Data.Int("timer")));
    }

    [Fact]
    public void Requests_while_seating_repeat_refuse_or_free_the_seat_without_taking_anything()
    {
        // Four seats keep the table in its seating phase, since no more than two are taken at once
        // here and no collection can begin.
        var h = new TableHarness(Rupee(seats: 4));
        h.Do(t => h.Engine.Sit(Person("a"), t));
        var again = h.Do(t => h.Engine.Sit(Person("a"), t));
        // Sitting down twice changes nothing, so there are no events, but the player is still told
        // seat 0 again.
        Assert.Empty(again.Events);
        Assert.Equal(0, again.Messages.Single().Data.Int("seat_index"));

        h.Do(t => h.Engine.Sit(Person("b"), t));
        var left = h.Do(t => h.Engine.Leave("a", t));
        Assert.Equal(["a"], left.Messages.Single().Recipients);
        Assert.Equal(0, left.Messages.Single().Data.Int("seat_index"));
        Assert.Equal(-1, h.Engine.SeatOf("a"));
        var c = h.Do(t => h.Engine.Sit(Person("c"), t));
        Assert.Equal(0, h.Engine.SeatOf("c"));                                  // the freed seat is taken first
        Assert.Empty(h.Ledger);
        Assert.Empty(h.Do(t => h.Engine.Leave("stranger", t)).Messages);

        // A bot may not sit at a table played for money; the engine throws here instead of sending
        // a refusal.
        Assert.Throws<InvalidOperationException>(() => h.Engine.Sit(Bot("cmp-1"), h.Now));
    }

    [Fact]
    public void Nobody_found_within_the_match_wait_sends_the_player_back()
    {
        var h = new TableHarness(Rupee() with { MatchWaitSeconds = 60 });
        h.Do(t => h.Engine.Sit(Person("a"), t));
        // Half of a's 60 seconds pass before b arrives. Filling the table moves it to Starting, so
        // a's wait no longer matters.
        h.Wait(30);
        h.Do(t => h.Engine.Sit(Person("b"), t));
        Assert.Equal(TablePhase.Starting, h.Engine.Phase);                       // full before anyone's wait ran out

        var lonely = new TableHarness(Rupee() with { MatchWaitSeconds = 60 });
        lonely.Do(t => lonely.Engine.Sit(Person("a"), t));
        // The limit is reached at exactly 60 s: 59.9 s sends nothing and the next 0.1 s sends the
        // player away and closes the table.
        lonely.Wait(59.9);
        Assert.Empty(lonely.Named(TableMessages.TableLeave));
        lonely.Wait(0.1);
        var back = lonely.Last(TableMessages.TableLeave);
        Assert.Equal(("a", 0, TableMessages.Texts.NoOpponent), (string.Join(",", back.Recipients), back.Data.Int("seat_index"), back.Msg));
        Assert.Equal(TablePhase.Closed, lonely.Engine.Phase);
        Assert.Empty(lonely.Ledger);
    }

    [Fact]
    public void A_refused_collection_frees_the_seat_of_who_cannot_pay_and_the_table_waits_again()
    {
        var h = new TableHarness(Rupee());
        // The harness refuses a collection that includes a user listed here, which stands for a
        // balance that is too low.
        h.CannotPay.Add("b");
        h.Do(t => h.Engine.Sit(Person("a"), t));
        h.Do(t => h.Engine.Sit(Person("b"), t));
        var sent = h.Last(TableMessages.TableLeave);
        Assert.Equal(("b", 1, TableMessages.Texts.InsufficientBalance), (string.Join(",", sent.Recipients), sent.Data.Int("seat_index"), sent.Msg));
        // BetCollect must not go out after a refusal, because no fee was taken from either player;
        // a keeps seat 0 and the phase returns to Seating.
        Assert.Empty(h.Named(TableMessages.BetCollect));
        Assert.Equal(TablePhase.Seating, h.Engine.Phase);
        Assert.Equal(0, h.Engine.SeatOf("a"));

        h.CannotPay.Clear();
        h.Do(t => h.Engine.Sit(Person("c"), t));
        // The failed attempt used up t1-1, so the next collection is written under t1-2. Ids
        // therefore never repeat within this test, even when a start fails.
        Assert.Equal("t1-2", h.Ledger.Last().GameId);                           // a fresh id: nothing of the failed one was written
        Assert.Equal(TablePhase.Starting, h.Engine.Phase);
    }

    [Fact]
    public void A_computer_game_starts_with_the_short_reply_and_no_money()
    {
        var setup = new TableSetup { TableId = "c1", SeatCount = 4, Rules = Ludo.Rules.RuleSet.Quick, Kind = TableKind.Computer, SubType = "comp", RematchSeconds = 0 };
        var h = new TableHarness(setup);
        h.Do(t => h.Engine.Sit(Person("me"), t));
        // The third bot takes the last of the four seats, which is what sets the start going.
        foreach (var bot in new[] { "cmp-1", "cmp-2", "cmp-3" }) h.Do(t => h.Engine.Sit(Bot(bot), t));
        Assert.Empty(h.Messages);                                                // the client has loaded the table at once
        // Moves time to the engine's next wake-up, so the test does not depend on the length of
        // the delay.
        h.WaitForNext();
        var dmm = h.Last(TableMessages.ShortStart);
        // Only the human is addressed, although all four seats are taken.
        Assert.Equal(["me"], dmm.Recipients);
        Assert.Equal(4, dmm.Data.Int("ms"));
        Assert.Equal("c1-1", dmm.Data.Str("gameId"));
        var ui = dmm.Data["pi"]![1]!["ui"]!.AsObject();
        Assert.Equal((1, "cmp-1", "bot-cmp-1"), (ui.Int("si"), ui.Str("_id"), ui.Str("un")));
        Assert.NotNull(ui["pp"]); Assert.NotNull(ui["Coins"]); Assert.NotNull(ui["Chips"]);
        Assert.Empty(h.Ledger);
        // The constructor rejects a fee on a computer table, so such a setup fails before anyone
        // can sit down.
        Assert.Throws<ArgumentException>(() => new TableEngine(setup with { Fee = 5 }, new ScriptedDice(), new Random()));
    }
}
