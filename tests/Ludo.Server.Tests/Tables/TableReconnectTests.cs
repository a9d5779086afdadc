/*
 * Covers players whose connection drops and tables that are rebuilt from their log. The drop tests
 * disconnect seat 0 during its own turn and let the clock run while only the other player acts,
 * then read the logged turns, rolls and misses. The restart tests replay the log into a new engine
 * and then call Resume with a later time; the replay restores the state, and Resume returns what
 * has to happen now.
 */
using Ludo.Server.Tables;
using static Ludo.Server.Tests.Tables.TableHarness;

namespace Ludo.Server.Tests.Tables;

/// <summary>Players who drop: the reconnect grace, handing control back, and tables going on after a restart.</summary>
public class TableReconnectTests
{
    /// <summary>Runs the clock for <paramref name="seconds"/>; the listed users roll and move at once, the others never act.</summary>
    private static void Run(TableHarness h, double seconds, params string[] prompt)
    {
        // Sends inputs for the prompt users without moving the clock; time passes only when nobody
        // listed can act.
        var until = h.Now + TimeSpan.FromSeconds(seconds);
        while (h.Now < until && h.Engine.IsRunning)
        {
            var game = h.Engine.Game!;
            var user = h.Engine.Seats[game.Turn]?.Player.UserId;
            if (h.Engine.Phase == TablePhase.Playing && user is not null && prompt.Contains(user))
            {
                var output = game.PendingRoll == 0
                    ? h.Do(t => h.Engine.Roll(user, t))
                    : h.Do(t => h.Engine.Move(user, Enumerable.Range(0, 4).First(game.CanPlay), t));
                // A refused input must fall through to the clock, or the same request would be
                // repeated forever at the same moment.
                if (!output.Refused) continue;
            }
            // When the next step lies beyond the end, the clock moves only up to the end, so a run
            // does not overshoot the time asked for.
            if (h.Engine.NextWakeUp is not { } next || next > until) { h.Wait((until - h.Now).TotalSeconds); break; }
            h.WaitForNext();
        }
    }

    private static TableSetup WithGrace(int grace) => Rupee(rematch: 0) with { ReconnectGraceSeconds = grace };

    [Fact]
    public void A_dropped_players_turns_are_played_for_them_without_misses_until_the_grace_ends_then_the_misses_count()
    {
        var h = new TableHarness(WithGrace(60), seed: 7).SeatedAndStarted("a", "b");
        var dropped = h.Now;
        h.Do(t => h.Engine.Disconnected("a", t));           // during a's own turn: taken over at once

        // Stops one second before the grace of 60 ends, so no miss may have been counted yet.
        Run(h, 59, "b");
        Assert.Contains(h.Log, e => e is DiceRolled { Seat: 0 } r && r.At <= dropped.AddSeconds(2));
        // Leaves out the turn that was running at the drop, since it began under the player's own
        // control; the check above covers its roll.
        var auto = h.Log.OfType<TurnStarted>().Where(t => t.Seat == 0 && t.At > dropped && t.At < dropped.AddSeconds(60)).ToArray();
        Assert.NotEmpty(auto);
        Assert.All(auto, t => Assert.True(t.Auto));
        Assert.Empty(h.Named(TableMessages.TurnMiss));
        Assert.Equal(0, h.Engine.Seats[0]!.Misses);
        // Each of those turns was played at the computer's pace, not at the end of the turn time.
        foreach (var turn in auto)
            Assert.Contains(h.Log, e => e is DiceRolled { Seat: 0 } r && r.At > turn.At && r.At <= turn.At.AddSeconds(2));

        // Now well past the grace: the absent player's turns run out and count as misses.
        Run(h, 120, "b");
        Assert.Contains(h.Named(TableMessages.TurnMiss), m => m.Data.Int("seat_index") == 0);
        // The game may end before the miss limit is reached, so either outcome is accepted.
        Assert.True(h.Engine.Game!.IsOver || h.Log.OfType<PlayerLeft>().Any(l => l is { Seat: 0, Reason: LeaveReason.MissLimit }),
            "past the grace the miss limit applies");
    }

    [Fact]
    public void Coming_back_during_a_turn_played_for_the_player_hands_control_back_from_the_next_turn()
    {
        var h = new TableHarness(WithGrace(60), new ScriptedDice(2, 3, 4, 5), seed: 2).SeatedAndStarted("a", "b");
        h.Do(t => h.Engine.Disconnected("a", t));
        h.Do(t => h.Engine.Reconnected("a", t));             // back before the table acted: this turn is still played for them
        // Being back does not return the running turn: it still belongs to the table, so the
        // player's own roll is refused.
        Assert.True(h.Engine.Roll("a", h.Now).Refused);
        h.WaitForNext();
        Assert.Contains(h.Log, e => e is DiceRolled { Seat: 0 });

        // Time enough for b to play and a's next turn to begin. As a is not listed, that turn is
        // left waiting, and 5 seconds are too few for it to time out.
        Run(h, 5, "b");
        var next = h.Log.OfType<TurnStarted>().Last(t => t.Seat == 0);
        Assert.False(next.Auto);
        Assert.False(h.Do(t => h.Engine.Roll("a", t)).Refused);
        Assert.False(h.Engine.IsAway("a"));
    }

    [Fact]
    public void Without_a_grace_a_dropped_players_turn_times_out_and_counts()
    {
        var h = new TableHarness(WithGrace(0), seed: 4).SeatedAndStarted("a", "b");
        h.Do(t => h.Engine.Disconnected("a", t));
        // 15 seconds is the full turn time; without a grace the turn is not taken over and simply
        // runs out.
        h.Wait(15);
        Assert.Equal(1, h.Last(TableMessages.TurnMiss).Data.Int("turn_miss"));
    }

    [Theory]
    [InlineData(60)]
    [InlineData(0)]
    public void A_table_rebuilt_after_a_restart_restarts_the_running_turn_with_a_fresh_timer(int grace)
    {
        var live = new TableHarness(WithGrace(grace), seed: 9).SeatedAndStarted("a", "b");
        live.Wait(10);                                          // 10 s of a's 15 used, then the server dies
        var rebuilt = TableEngine.Replay(live.Engine.Setup, new ScriptedDice(), new Random(1), live.Log);
        // Far later than the old turn's end, so a table that went by the old timer would count a
        // miss here.
        var restart = live.Now.AddMinutes(5);

        var resumed = rebuilt.Resume(restart);

        Assert.DoesNotContain(resumed.Events, e => e is TurnMissed or PlayerLeft);
        // Nobody is connected after a restart, so both players count as away, with or without a
        // grace.
        Assert.All(new[] { "a", "b" }, u => Assert.True(rebuilt.IsAway(u)));
        // Without a grace the turn gets its full 15 seconds again, not the 5 that were left. The
        // "remaing_time" field counts the seconds used, so it is 0 at the restart and 4 four
        // seconds later. With a grace the table plays the turn itself within 2 seconds.
        if (grace == 0)
        {
            Assert.Equal(restart.AddSeconds(15), rebuilt.NextWakeUp);
            Assert.Equal(0f, rebuilt.RejoinData("a", restart)["remaing_time"]!.GetValue<float>());
            Assert.Equal(4f, rebuilt.RejoinData("a", restart.AddSeconds(4))["remaing_time"]!.GetValue<float>());
        }
        else
            Assert.InRange(rebuilt.NextWakeUp!.Value, restart, restart.AddSeconds(2));   // played for the away player
    }

    [Fact]
    public void A_table_rebuilt_while_collecting_asks_for_its_collection_again()
    {
        // The collection is left unanswered, which holds the table in its collecting phase until
        // the log is replayed.
        var live = new TableHarness(Rupee()) { AnswerCollections = false };
        live.Do(t => live.Engine.Sit(Person("a"), t));
        live.Do(t => live.Engine.Sit(Person("b"), t));
        var rebuilt = TableEngine.Replay(live.Engine.Setup, new ScriptedDice(), new Random(1), live.Log);

        // Resume has to hand out the batch again, because the rebuilt table cannot go on without
        // an answer to it.
        var batch = Assert.Single(rebuilt.Resume(live.Now.AddSeconds(30)).Ledger);

        Assert.Equal(LedgerBatchKind.Collection, batch.Kind);
        Assert.Equal(["a", "b"], batch.Entries.Select(e => e.UserId));
        Assert.Equal(TablePhase.Collecting, rebuilt.Phase);
    }
}
