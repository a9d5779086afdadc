/*
 * Plays a client that starts with a rejoin due against the in-memory server, and checks what the
 * table scene rebuilds from the reply. Each test calls Rejoining, which sets the rejoin flags,
 * loads the scene and seats the server's table. It then sends a reply built by RejoinData, or
 * none, and lets frames run before reading the board. AssertGateOpen covers the ways out of the
 * pending state: a restored table, a finished game, and a return to the lobby. Cell figures in a
 * reply are keyed by server seat, while P1 to P4 are screen positions counted from the own seat.
 */
using System.Text.Json.Nodes;
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Table;

public class RejoinTests
{
    /// <summary>The launch said a rejoin is due: the table scene opens behind the gate and asks for its state.</summary>
    private static (TableRig Rig, ServerTable Table) Rejoining(int seat = 0, int maxSeat = 4)
    {
        // The flags and table id must be in place before Host.Load, since the request goes out
        // with the scene: the first test counts one request as soon as this helper returns. Every
        // seat but the own one gets a player named after its seat number.
        var t = new TableRig();
        t.Gs.userinfo.Rejoin = true;
        t.Gs.userinfo.Rejoin_Table_ID = "table-1";
        t.Gs.isCanRejoin = true;
        t.Gs.userinfo.Player_Seat = 3; // left over from an earlier table: the reply decides
        t.Host.Load(SceneNames.MultiPlayBuild);
        var table = t.Server.Table(TableRig.Me(seat), maxSeat);
        for (int s = 0; s < maxSeat; s++) if (s != seat) table.With(TableRig.Other(s));
        return (t, table);
    }

    /// <summary>
    /// The three fields must be cleared together, whichever way the rejoin ended. This says nothing
    /// about the board, as it also holds after giving up for the lobby.
    /// </summary>
    private static void AssertGateOpen(TableRig t)
    {
        Assert.False(t.Gs.isCanRejoin);
        Assert.False(t.Gs.userinfo.Rejoin);
        Assert.Equal("", t.Gs.userinfo.Rejoin_Table_ID);
    }

    [Fact]
    public void Before_the_own_roll_the_dice_can_be_rolled_and_the_ring_restarts_at_total_minus_the_reported_figure()
    {
        var (t, table) = Rejoining();
        // Variables from a deconstruction cannot be declared with using, so this extra one
        // disposes the rig when the test ends.
        using var _ = t;
        Assert.Equal(1, t.Server.Count("LUDO_REJOIN_GAME"));
        Assert.Equal("table-1", t.Server.LastRequest("LUDO_REJOIN_GAME")!["data"]!["table_id"]!.GetValue<string>());
        // Each array gives four tokens' path indices, with -1 for the yard. Seat 2 has tokens on
        // 12 and 30, and with own seat 0 it is shown at P3.
        table.Rejoin(table.RejoinData(turnSeat: 0, elapsed: 10, turnSeconds: 25, dice: 4,
            cells: new Dictionary<int, int[]> { [0] = [5, -1, -1, -1], [2] = [12, 30, -1, -1] }, gameId: "G-77"));
        t.Frames(2);
        AssertGateOpen(t);
        Assert.Equal("Asha", t.Host.Read("P1/Txt_nm"));
        Assert.Equal("Player 2", t.Host.Read("P3/Txt_nm"));
        Assert.Equal("table-1", t.Gs.userinfo.Current_Table_ID);
        Assert.Equal(0, t.Gs.userinfo.Player_Seat);
        Assert.Equal("ffd/G-77/4", t.Host.Read("Txt_GameID"));
        Assert.Equal(25, t.Gs.TurnTIME);
        var ring = t.P(1).Turn_Timer!;
        // 25 s in total minus 10 s elapsed leaves 15 s; the two frames since then take about 0.03
        // s, giving roughly 14.97. A ring restarted at 25 or set to 10 would miss the range.
        Assert.InRange(ring.Current_Ammount, 14.9f, 15.01f);
        Assert.True(ring.GameObject.IsShown);
        Assert.Equal(TableRig.At(t.Cell(1, 5)), TableRig.At(t.Token(1, 0)));
        Assert.Equal(TableRig.At(t.Cell(3, 30)), TableRig.At(t.Token(3, 1)));
        t.Step(0.4);
        Assert.True(t.Host.Shows("P1/LudoDice"));
        Assert.False(t.Host.Shows("P3/LudoDice"));
        t.Tap("P1/LudoDice");
        t.Frames(1);
        Assert.Equal(1, t.Server.Count("LUDO_ROTATE_DICE"));
    }

    [Fact]
    public void After_the_own_roll_the_movable_tokens_pulse_at_once_and_the_dice_is_spent()
    {
        var (t, table) = Rejoining();
        using var _ = t;
        // The movable token numbers are zero-based, so [0, 2] becomes the flags true, false, true,
        // false.
        table.Rejoin(table.RejoinData(turnSeat: 0, elapsed: 5, dice: 6, rolled: true, movableTokens: [0, 2],
            cells: new Dictionary<int, int[]> { [0] = [3, -1, 9, -1] }));
        // One frame is enough here, whereas a live roll holds its pulse back for about half a
        // second. The dice likewise shows 6 without a tumble.
        t.Frames(1);
        Assert.Equal(new[] { true, false, true, false }, t.P(1).Token_List.Select(k => k.Move));
        Assert.False(t.P(1).My_Dice!.Dice_Access);
        Assert.Equal(6, t.P(1).My_Dice!.ShownFace);
        t.Step(0.4);
        Assert.True(t.P(1).Token_List[2].Move, "still pulsing after 0.4 s");
        // The dice is shown but already used: a tap must neither send a second roll nor end the
        // choice of token.
        t.Tap("P1/LudoDice");
        t.Frames(1);
        Assert.Equal(0, t.Server.Count("LUDO_ROTATE_DICE"));
        Assert.True(t.P(1).Token_List[2].Move, "still pulsing after the tap on the dice");
        t.Tap("Token_P1_2/btn");
        Assert.Equal(2, t.Server.LastRequest("LUDO_MOVE_KUKARI")!["data"]!["move_kukari_index"]!.GetValue<int>());
    }

    [Fact]
    public void An_opponents_running_turn_shows_their_dice_and_a_figure_under_a_second_restores_no_ring()
    {
        var (t, table) = Rejoining();
        using var _ = t;
        // 25 minus 24.5 leaves 0.5 s, so after the 0.4 s step about 0.1 s remains and the ring is
        // still visible.
        table.Rejoin(table.RejoinData(turnSeat: 1, elapsed: 24.5f, turnSeconds: 25, dice: 3));
        t.Step(0.4);
        Assert.True(t.Host.Shows("P2/LudoDice"));
        Assert.InRange(t.P(2).Turn_Timer!.Current_Ammount, 0.05f, 0.15f); // 0.5 s left, 0.4 s ago

        var (t2, table2) = Rejoining();
        using var __ = t2;
        var late = table2.RejoinData(turnSeat: 1, elapsed: 0.5f);
        // Sets the reported figure directly to 0.5. Below one second it restores no turn at all:
        // subtraction would give a nearly full ring, yet both the ring and all four dice must stay
        // hidden.
        late["remaing_time"] = 0.5f;
        table2.Rejoin(late);
        t2.Step(0.4);
        AssertGateOpen(t2);
        Assert.False(t2.P(2).Turn_Timer!.GameObject.IsShown);
        Assert.DoesNotContain(t2.Gm.player_list, p => p.My_Dice!.GameObject.IsShown);
    }

    [Fact]
    public void A_finished_game_is_rebuilt_with_the_finish_cell_and_the_yard_and_asks_to_wait_for_a_new_round()
    {
        var (t, table) = Rejoining();
        using var _ = t;
        // Index 56 is the last path cell. Tokens 0 and 3 share it, token 1 is in the yard and
        // token 2 is on the track.
        table.Rejoin(table.RejoinData("GameFinish", cells: new Dictionary<int, int[]> { [0] = [56, -1, 20, 56] }));
        t.Step(0.4);
        AssertGateOpen(t);
        Assert.True(t.Host.Shows("RTS_SCR"));
        Assert.Equal(Ludo_EventRecever.MsgWaitNewRound, t.Host.Read("Txt_MSG"));
        var finished = t.Token(1, 0);
        // Two tokens on one cell are drawn apart, so an exact position match would fail; less than
        // one cell's distance is the test.
        Assert.True(System.Numerics.Vector2.Distance(TableRig.At(t.Cell(1, 56)), TableRig.At(finished)) < BoardGeometry.CellSize,
            "the token stands on the finish cell (beside the other one there)");
        // Asking a finished token to become movable must have no effect, which shows that its
        // state was restored as well as its picture.
        finished.Active_Movailbe(true);
        Assert.False(finished.Move);
        var yard = t.Token(1, 1);
        Assert.Equal(Token_State.On_Home, yard.My_Token_State);
        var home = yard.Home_Position!.LocalPosition;
        Assert.Equal(new System.Numerics.Vector2(home.X, home.Y), TableRig.At(yard));
        Assert.DoesNotContain(t.Gm.player_list, p => p.My_Dice!.GameObject.IsShown);

        t.Tap("Btn_Home"); // the way out stays open while waiting
        Assert.True(t.Host.Shows("ExitPopup"));
        t.Tap("Btn_NO");
        // The next turn start is what takes the waiting message down; no further rejoin reply is
        // needed.
        table.StartTurn(0);
        t.Step(0.4);
        Assert.False(t.Host.Shows("RTS_SCR"));
    }

    [Fact]
    public void A_two_seat_table_rebuilds_only_P1_and_P3()
    {
        var (t, table) = Rejoining(seat: 1, maxSeat: 2);
        using var _ = t;
        // The keys are seats, not positions: seat 0's token on 7 must appear at P3, and seat 1's
        // token on 14 at P1, because the own seat is 1.
        table.Rejoin(table.RejoinData(turnSeat: 0, elapsed: 2, cells: new Dictionary<int, int[]> { [0] = [7, -1, -1, -1], [1] = [-1, 14, -1, -1] }));
        t.Step(0.4);
        Assert.Equal(1, t.P(1).SeatIndex);
        Assert.Equal(0, t.P(3).SeatIndex);
        Assert.False(t.Host.Shows("P2") || t.Host.Shows("P4"));
        Assert.Equal("Asha", t.Host.Read("P1/Txt_nm"));
        Assert.Equal("Player 0", t.Host.Read("P3/Txt_nm"));
        Assert.Equal(TableRig.At(t.Cell(3, 7)), TableRig.At(t.Token(3, 0)));
        Assert.Equal(TableRig.At(t.Cell(1, 14)), TableRig.At(t.Token(1, 1)));
        Assert.True(t.Host.Shows("P3/LudoDice"));
    }

    [Fact]
    public void An_empty_game_state_leaves_the_table_for_the_lobby()
    {
        var (t, table) = Rejoining();
        using var _ = t;
        // An empty state means there is no game to return to. The client sends one leave request
        // and goes to the lobby, unlike the silent case below, which sends none.
        table.Rejoin(new JsonObject { ["game_state"] = "", ["tournament"] = false });
        t.Frames(3);
        Assert.Equal(1, t.Server.Count("LUDO_TABLE_LEAVE"));
        Assert.Equal(SceneNames.Dashboard, t.Host.Scene);
        AssertGateOpen(t);
    }

    [Fact]
    public void Bad_parts_of_a_reply_are_logged_and_skipped_and_the_rest_is_restored()
    {
        var (t, table) = Rejoining(seat: 0, maxSeat: 2);
        using var _ = t;
        // Paths have indices 0 to 56, so 57 is out of range. One bad figure drops the seat's whole
        // set: the valid 2 beside it is not applied either, and all four tokens stay in the yard.
        var data = table.RejoinData(turnSeat: 0, elapsed: 3, cells: new Dictionary<int, int[]> { [0] = [57, 2, -1, -1] });
        var players = data["player_info"]!.AsArray();
        // Three entries instead of four leave seat 1's tokens at home, but its name is still
        // restored at P3.
        players[1]!["dice_slot"] = new JsonArray(1, 2, 3);
        // Seat 3 does not exist at a two-seat table, so this player must be logged and placed
        // nowhere.
        players.Add(new JsonObject
        {
            ["seat_index"] = 3, ["dice_slot"] = new JsonArray(1, 1, 1, 1),
            ["user_info"] = new JsonObject { ["_id"] = "ghost", ["user_name"] = "Ghost", ["chips"] = 1, ["profile_url"] = "" },
        });
        table.Rejoin(data);
        t.Step(0.4);
        AssertGateOpen(t);
        Assert.Equal("Player 1", t.Host.Read("P3/Txt_nm"));
        Assert.DoesNotContain(t.Gm.player_list, p => p.Playerid == "ghost");
        Assert.All(t.P(1).Token_List.Concat(t.P(3).Token_List), k => Assert.Equal(Token_State.On_Home, k.My_Token_State));
        Assert.Contains(t.Host.Problems, l => l.Contains("57"));
        Assert.Contains(t.Host.Problems, l => l.Contains("has 3 entries"));
        Assert.Contains(t.Host.Problems, l => l.Contains("seat 3"));
        // The turn is still restored after three rejected parts, so one bad part does not stop
        // those that follow.
        Assert.True(t.Host.Shows("P1/LudoDice"));
    }

    [Fact]
    public void A_silent_rejoin_asks_once_more_after_10_s_then_gives_up_for_the_lobby_without_leaving_the_game()
    {
        var (t, _) = Rejoining();
        using var __ = t;
        // The steps straddle both deadlines: 9.9 s and 10.1 s around the second request, then 19.8
        // s and 20.2 s around giving up.
        t.Step(9.9);
        Assert.Equal(1, t.Server.Count("LUDO_REJOIN_GAME"));
        t.Step(0.2);
        Assert.Equal(2, t.Server.Count("LUDO_REJOIN_GAME"));
        Assert.Equal(SceneNames.MultiPlay, t.Host.Scene);
        // A state without the rest of the table's data does not count as an answer, so the watch
        // keeps running.
        t.Server.Push("LUDO_REJOIN_GAME", new JsonObject { ["game_state"] = "RoundStart" }); // unreadable: still waiting
        t.Step(9.7);
        Assert.Equal(SceneNames.MultiPlay, t.Host.Scene);
        t.Step(0.4);
        Assert.Equal(SceneNames.Dashboard, t.Host.Scene);
        Assert.Equal(RejoinWatch.MsgGiveUp, t.Rig.Toast);
        Assert.Equal(0, t.Server.Count("LUDO_TABLE_LEAVE"));
        Assert.Equal(2, t.Server.Count("LUDO_REJOIN_GAME"));
        AssertGateOpen(t);
    }

    [Fact]
    public void A_reply_within_the_wait_stops_the_watch()
    {
        var (t, table) = Rejoining();
        using var _ = t;
        t.Step(5);
        table.Rejoin(table.RejoinData(turnSeat: 1, elapsed: 1));
        // 30 s in all passes both the 10 s and the 20 s deadline, so a watch still running would
        // have asked again and left the table.
        t.Step(25);
        Assert.Equal(1, t.Server.Count("LUDO_REJOIN_GAME"));
        Assert.Equal(SceneNames.MultiPlay, t.Host.Scene);
    }
}
