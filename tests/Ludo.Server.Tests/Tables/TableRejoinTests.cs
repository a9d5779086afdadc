/*
 * Checks the state a returning player gets from the table engine. Each test seats "a" and "b"
 * through TableHarness, plays rolls or lets harness time pass where the case needs it, then hands
 * RejoinData a user id and the current time and reads the JSON it returns. The reply reports
 * elapsed seconds, so the waits made before the call decide the expected numbers.
 */
using System.Text.Json.Nodes;
using Ludo.Server.Tables;
using static Ludo.Server.Tests.Tables.TableHarness;

namespace Ludo.Server.Tests.Tables;

/// <summary>The "LUDO_REJOIN_GAME" reply built from the table's state.</summary>
public class TableRejoinTests
{
    /// <summary>
    /// Single throws when the seat is absent or listed twice, so each lookup also checks that a
    /// seat has exactly one row.
    /// </summary>
    private static JsonObject Row(JsonObject data, int seat) =>
        data["player_info"]!.AsArray().Select(r => r!.AsObject()).Single(r => r.Int("seat_index") == seat);

    private static int[] Slots(JsonObject row) => row["dice_slot"]!.AsArray().Select(v => v!.GetValue<int>()).ToArray();

    [Fact]
    public void Before_the_roll_the_reply_has_the_table_the_turn_and_the_seconds_already_used()
    {
        var h = new TableHarness(Rupee()).SeatedAndStarted("a", "b");
        // These 10 seconds come back as remaing_time 10, so the field counts time used of the
        // 15-second turn, not time left.
        h.Wait(10);

        var data = h.Engine.RejoinData("b", h.Now);

        Assert.Equal("RoundStart", data.Str("game_state"));
        Assert.False(data.Bool("tournament"));
        Assert.Equal(("t1", 1, "classic", "blue", 2, 10), (data.Str("_id"), data.Int("user_seat_index"), data.Str("sub_type"),
            data.Str("user_color"), data.Int("max_seat"), data.Int("bet")));
        Assert.Equal((0, 10f, 15), (data.Int("turn_seat_index"), data["remaing_time"]!.GetValue<float>(), data.Int("total_turn_timer")));
        Assert.Equal(h.Engine.GameId, data.Str("game_id"));
        Assert.Equal((int)h.Engine.Setup.WinAmount, data["tournament_pool_price"]![0]!["amount"]!.GetValue<int>());
        Assert.Null(data["rcResponse"]);
        foreach (var seat in new[] { 0, 1 })
        {
            var row = Row(data, seat);
            Assert.Equal(seat == 0 ? "name-a" : "name-b", row["user_info"]!["user_name"]!.GetValue<string>());
            Assert.Equal(90m, row["user_info"]!["chips"]!.GetValue<decimal>());
            Assert.Equal([-1, -1, -1, -1], Slots(row));
            Assert.Equal((0, ""), (row.Int("turn_miss"), row.Str("play_status")));
        }
    }

    [Fact]
    public void After_a_roll_that_needs_a_choice_the_reply_marks_the_roll_spent_and_carries_the_choice()
    {
        // a: 6 enters token 0, bonus 3 walks it to 3; b: 1, no move; a: 6 — token 0 or a new one.
        var h = new TableHarness(Rupee(), new ScriptedDice(6, 3, 1, 6)).SeatedAndStarted("a", "b");
        // Each pause outlasts the animations of its roll, so the next turn has begun before the
        // next Roll. The longest takes 0.8 s plus three steps of 0.15 s, 1.25 s in all, against a
        // pause of 2 s.
        foreach (var (user, pause) in new[] { ("a", 2.0), ("a", 2.0), ("b", 1.0), ("a", 3.0) })
        {
            Assert.False(h.Do(t => h.Engine.Roll(user, t)).Refused);
            h.Wait(pause);
        }

        var data = h.Engine.RejoinData("a", h.Now);

        var me = Row(data, 0);
        Assert.Equal(("RD", 6), (me.Str("play_status"), me.Int("dice_value")));
        Assert.Equal([3, -1, -1, -1], Slots(me));
        Assert.Equal("", Row(data, 1).Str("play_status"));
        var choice = data["rcResponse"]!.AsObject();
        Assert.True(choice.Bool("move_kukari_flag"));
        // Token 0 can walk on from 3 and the other three can leave the yard on a 6, so all four
        // flags are true.
        Assert.Equal([true, true, true, true], choice["move_kukari_values"]!.AsArray().Select(v => v!.GetValue<bool>()));
        // The turn began 0.8 s after b's roll, so 0.2 s of b's pause and the last 3 s give about
        // 3.2 s. The roll does not restart the count.
        Assert.InRange(data["remaing_time"]!.GetValue<float>(), 3f, 3.5f);
    }

    [Theory]
    [InlineData(10, "WinnerDeclared")]
    [InlineData(0, "GameFinish")]
    public void After_the_winner_view_the_reply_says_a_new_round_is_awaited(int rematch, string state)
    {
        var h = new TableHarness(Rupee(rematch: rematch), seed: 5).SeatedAndStarted("a", "b");
        h.PlayOut();
        h.Wait(1);

        var data = h.Engine.RejoinData("a", h.Now);

        Assert.Equal(state, data.Str("game_state"));
        Assert.Equal(-1, data.Int("turn_seat_index"));
        // One slot at 56 is enough here; the cast before it throws if the played-out game has no
        // winner.
        Assert.Contains(Slots(Row(data, (int)h.Engine.Game!.Winner!)), s => s == 56);
        // Only a table that will play another round stays the player's table to come back to at launch.
        Assert.Equal(rematch > 0, h.Engine.CanRejoin("a"));
    }

    [Fact]
    public void Someone_not_seated_here_gets_an_empty_game_state()
    {
        var h = new TableHarness(Rupee()).SeatedAndStarted("a", "b");
        var data = h.Engine.RejoinData("z", h.Now);
        // A user without a seat gets a reply with a blank state rather than an exception or null.
        Assert.Equal("", data.Str("game_state"));
        Assert.False(h.Engine.CanRejoin("z"));
        Assert.True(h.Engine.CanRejoin("a"));
    }
}
