/*
 * Covers play once a game runs: rolls, moves, timeouts, leaving, captures and the final payout.
 * The harness scripts the dice and moves the clock, and the engine acts when a request arrives or
 * when a delay has run out. Tests therefore wait until just before a deadline, check that nothing
 * happened, and then step over it. Those that end a game share AssertWinner, which compares the
 * winner view with the settlement in the ledger.
 */
using Ludo.Rules;
using Ludo.Server.Tables;
using static Ludo.Server.Tests.Tables.TableHarness;

namespace Ludo.Server.Tests.Tables;

public class TableTurnTests
{
    /// <summary>
    /// The pace multiplies each animation time: the 0.8 s before a move becomes 1.6 s at pace 2,
    /// and the 0.4 s walk out of the yard becomes 0.8 s.
    /// </summary>
    [Theory]
    [InlineData(1.0)]
    [InlineData(2.0)]
    public void Each_event_leaves_the_clients_their_animation_time_times_the_pace(double pace)
    {
        var h = new TableHarness(Rupee(pace: pace), new ScriptedDice(6, 2)).SeatedAndStarted("a", "b");
        // Drops the messages from seating and starting, so the TurnStart counts below begin at
        // zero.
        h.Clear();

        h.Do(t => h.Engine.Roll("a", t));
        var roll = h.Last(TableMessages.RotateDice);
        Assert.Equal(["a", "b"], roll.Recipients);
        // With all four tokens in the yard a 6 offers four equal moves, so auto_move is set and
        // the engine plays token 0 without waiting for a choice.
        Assert.Equal((0, 6, true, true), (roll.Data.Int("seat_index"), roll.Data.Int("dice_value"), roll.Data.Bool("move_kukari_flag"), roll.Data.Bool("auto_move")));
        Assert.All(roll.Data["move_kukari_values"]!.AsArray(), v => Assert.True(v!.GetValue<bool>()));

        h.Wait(0.8 * pace - 0.01);                                       // roll 0.3 s + highlight delay 0.5 s
        Assert.Empty(h.Named(TableMessages.MoveToken));
        h.Wait(0.01);
        var move = h.Last(TableMessages.MoveToken).Data;
        // Leaving the yard puts the token on position 0; the 6 is spent on entering and adds no
        // steps.
        Assert.Equal((0, 0, 0, false, 6), (move.Int("seat_index"), move.Int("move_kukari_index"), move.Int("move_kukari_final_posi"), move.Bool("kill"), move.Int("dice_value")));
        Assert.Null(move["killData"]);

        h.Wait(0.4 * pace - 0.01);                                       // the walk out of the yard
        Assert.Empty(h.Named(TableMessages.TurnStart));
        h.Wait(0.01);
        Assert.Equal(0, h.Last(TableMessages.TurnStart).Data.Int("nt"));  // a 6 rolls again

        h.Do(t => h.Engine.Roll("a", t));                                 // a 2: only the token on the board moves
        h.Wait(0.8 * pace);
        Assert.Equal(2, h.Last(TableMessages.MoveToken).Data.Int("move_kukari_final_posi"));
        // A walk costs 0.15 s per step, so moving from 0 to 2 takes 0.3 s at pace 1. Until then
        // the only TurnStart is the one for the extra roll.
        h.Wait(2 * 0.15 * pace - 0.01);
        Assert.Single(h.Named(TableMessages.TurnStart));
        h.Wait(0.01);
        Assert.Equal(1, h.Last(TableMessages.TurnStart).Data.Int("nt"));
    }

    /// <summary>
    /// In the "six" stage tokens 4 and -1 lie outside the valid indexes 0 to 3. In the "three"
    /// stage token 0 could move, but token 1 needs a 6 to leave the yard.
    /// </summary>
    public static TheoryData<string, string, string, int, string> Refusals() => new()
    {
        // stage, user, request, token, expected msg
        { "turn", "b", "roll", 0, TableMessages.Texts.NotYourTurn },
        { "turn", "a", "move", 0, TableMessages.Texts.NotRolled },
        { "turn", "x", "roll", 0, TableMessages.Texts.NotAtTable },
        { "six", "a", "roll", 0, TableMessages.Texts.AlreadyRolled },
        { "six", "b", "move", 0, TableMessages.Texts.NotYourTurn },
        { "six", "a", "move", 4, TableMessages.Texts.TokenCannotMove },
        { "six", "a", "move", -1, TableMessages.Texts.TokenCannotMove },
        { "three", "a", "move", 1, TableMessages.Texts.TokenCannotMove },   // in the yard with a 3
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Out_of_turn_and_illegal_requests_are_refused_and_change_nothing(string stage, string user, string request, int token, string msg)
    {
        // "six" / "three": token 0 has entered on a first 6 and the bonus roll (6 or 3) is pending.
        var h = new TableHarness(Rupee(), new ScriptedDice(6, stage == "three" ? 3 : 6)).SeatedAndStarted("a", "b");
        // The harness has already logged the first TurnStart, so the second one marks a's bonus
        // turn. No time passes after the second roll, which keeps it pending for the request under
        // test.
        if (stage != "turn")
        {
            h.Do(t => h.Engine.Roll("a", t));
            while (h.Named(TableMessages.TurnStart).Length < 2) h.WaitForNext();
            h.Do(t => h.Engine.Roll("a", t));
        }
        // The wake-up time is part of the snapshot, so a refused request may neither alter the
        // game nor buy the player more time.
        var before = (h.Engine.Game!.PendingRoll, h.Engine.Game.Turn, h.Engine.NextWakeUp);
        var output = h.Do(t => request == "roll" ? h.Engine.Roll(user, t) : h.Engine.Move(user, token, t));
        Assert.True(output.Refused);
        Assert.Empty(output.Events);
        var reply = Assert.Single(output.Messages);
        Assert.Equal([user], reply.Recipients);
        // A refusal comes back under the same message name as the request, with the error flag
        // set, and goes only to the sender.
        Assert.Equal(request == "roll" ? TableMessages.RotateDice : TableMessages.MoveToken, reply.En);
        Assert.True(reply.Err);
        Assert.Equal(msg, reply.Msg);
        Assert.Equal(before, (h.Engine.Game!.PendingRoll, h.Engine.Game.Turn, h.Engine.NextWakeUp));
    }

    [Fact]
    public void A_turn_without_a_roll_is_a_miss_and_the_miss_limit_puts_the_player_out()
    {
        var h = new TableHarness(Rupee(), new ScriptedDice(1, 1, 1, 1, 1)).SeatedAndStarted("a", "b");
        // Player a never rolls while b answers each turn. The count survives b's turns, growing 1,
        // 2, 3, and the third miss removes a from the table.
        for (var miss = 1; miss <= 3; miss++)
        {
            h.Wait(15 - 0.01);
            Assert.Equal(miss - 1, h.Named(TableMessages.TurnMiss).Length);
            h.Wait(0.01);
            var m = h.Last(TableMessages.TurnMiss).Data;
            Assert.Equal((0, miss), (m.Int("seat_index"), m.Int("turn_miss")));
            // The third miss ends the game, so there is no further turn to wait for.
            if (miss == 3) break;
            // A missed turn is shown for 1.5 s before the next player's turn starts.
            h.Wait(1.5);
            Assert.Equal(1, h.Last(TableMessages.TurnStart).Data.Int("nt"));
            h.Do(t => h.Engine.Roll("b", t));                               // a 1 with every token in the yard: no move
            // No token walks, so the 0.8 s of roll and highlight is the whole delay.
            h.Wait(0.8);
            Assert.Equal(0, h.Last(TableMessages.TurnStart).Data.Int("nt"));
        }
        var left = h.Last(TableMessages.TableLeave);
        Assert.Equal((0, 2), (left.Data.Int("seat_index"), left.Recipients.Count));   // the leaver too
        AssertWinner(h, winner: "b", loser: "a", loserStatus: "left");
    }

    [Fact]
    public void A_roll_without_a_choice_in_time_is_played_by_the_computer_and_counts_as_a_miss()
    {
        // The first 6 brings token 0 out by itself; the second leaves a real choice between
        // walking it on and bringing out another, so auto_move is false.
        var h = new TableHarness(Rupee(), new ScriptedDice(6, 6)).SeatedAndStarted("a", "b");
        h.Do(t => h.Engine.Roll("a", t));
        while (h.Named(TableMessages.TurnStart).Length < 2) h.WaitForNext();
        var turnAt = h.Now;
        h.Do(t => h.Engine.Roll("a", t));
        Assert.False(h.Last(TableMessages.RotateDice).Data.Bool("auto_move"));
        // The 15 seconds run from the start of the turn, not from the roll, so time already used
        // is subtracted before stopping 0.01 s short.
        h.Wait(15 - (h.Now - turnAt).TotalSeconds - 0.01);
        // The one move so far is the automatic entry from the first 6; the second appears only
        // when the time is up.
        Assert.Single(h.Named(TableMessages.MoveToken));
        h.Wait(0.01);
        Assert.Equal(1, h.Last(TableMessages.TurnMiss).Data.Int("turn_miss"));
        Assert.Equal(2, h.Named(TableMessages.MoveToken).Length);
        Assert.Equal(MoveChoice.Computer, h.Log.OfType<TokenMoved>().Last().Choice);
    }

    [Fact]
    public void Leaving_mid_game_loses_the_fee_and_the_lone_remaining_player_wins()
    {
        var h = new TableHarness(Rupee()).SeatedAndStarted("a", "b");
        // With two players, one leaving decides the game at once, so no waiting is needed before
        // the result is checked.
        h.Do(t => h.Engine.Leave("a", t));
        var left = h.Named(TableMessages.TableLeave).Single();
        Assert.Equal(["a", "b"], left.Recipients);
        Assert.Equal(0, left.Data.Int("seat_index"));
        AssertWinner(h, winner: "b", loser: "a", loserStatus: "left");
        Assert.Empty(h.Do(t => h.Engine.Roll("a", t)).Events);
    }

    [Fact]
    public void A_capture_carries_the_captured_token()
    {
        var h = new TableHarness(Rupee(), new ScriptedDice()).SeatedAndStarted("a", "b");
        GameState? before = null;
        var inputs = 0;
        // Plays one input at a time until a capture shows up, with a cap so that a game without
        // one cannot loop forever. The variable before keeps the state from just ahead of the
        // latest input.
        while (h.Engine.IsRunning && inputs++ < 20_000 && !h.Named(TableMessages.MoveToken).Any(m => m.Data.Bool("kill")))
        {
            before = h.Engine.Game;
            h.PlayOut(limit: 1);
        }
        // First throws if the loop ended without a capture, so the test cannot pass without having
        // seen one.
        var kill = h.Named(TableMessages.MoveToken).First(m => m.Data.Bool("kill")).Data;
        var victim = (kill["killData"]!["kill_oppo_seat_index"]!.GetValue<int>(), kill["killData"]!["kill_oppo_kukari_index"]!.GetValue<int>());
        Assert.NotEqual(kill.Int("seat_index"), victim.Item1);
        // The victim must have been on the board before the input and in the yard after it. This
        // relies on the engine replacing its Game object rather than changing the one held in
        // before.
        Assert.NotEqual(Board.Yard, before!.Position(victim.Item1, victim.Item2));
        Assert.Equal(Board.Yard, h.Engine.Game!.Position(victim.Item1, victim.Item2));
    }

    /// <summary>
    /// Shared check for a two-player game with a fee of 10 that has ended. The pot of 20 must split
    /// into 18 for the winner and 2 for the house, in exactly one settlement batch. The loser still
    /// has a row, with the given status and a winning amount of "0".
    /// </summary>
    internal static void AssertWinner(TableHarness h, string winner, string loser, string loserStatus)
    {
        var view = h.Last(TableMessages.WinnerView);
        // The winner is the only one left at the table, so the view goes to nobody else.
        Assert.Equal([winner], view.Recipients);
        var rows = view.Data["player_info"]!.AsArray().Select(r => (r!["user_id"]!.GetValue<string>(), r["winner_status"]!.GetValue<string>(), r["winning_amount"]!.GetValue<string>())).ToArray();
        Assert.Equal([(winner, "Win", "18"), (loser, loserStatus, "0")], rows);
        var settlement = h.Ledger.Single(b => b.Kind == LedgerBatchKind.Settlement);
        Assert.Equal([(winner, LedgerKind.Payout, 18m), (LedgerEntry.HouseUserId, LedgerKind.House, 2m)], settlement.Entries.Select(e => (e.UserId, e.Kind, e.Amount)));
        Assert.False(h.Engine.IsRunning);
    }
}

