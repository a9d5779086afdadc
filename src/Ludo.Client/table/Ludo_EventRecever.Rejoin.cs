/*
 * Rebuilds an open table from a single server record after the player comes back. RJT_DATA_SET
 * first turns the reply into local values and a list of RejoinSeat records, then writes them to
 * the session, the table and the seats in turn. The helpers ReadCells and ReadMovable answer null
 * for a list they refuse, so that one bad list costs a seat its token cells or the table its
 * highlight and not the whole rejoin. The board is seated before the players are filled in,
 * because seats are looked up by the position that shows them. The rejoin marks are cleared last,
 * once the table stands.
 */
using System.Text.Json.Nodes;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// "LUDO_REJOIN_GAME": the table comes back after a drop, a minimised window or a restart, rebuilt from the
/// server's record: settings, players, every token's cell, the running turn with its time left, the dice, and
/// the highlight of the own movable tokens when the own roll is spent. A seat no position shows, a token list of
/// the wrong length or a cell outside −1…56 is logged and that part skipped.
/// </summary>
public partial class Ludo_EventRecever
{
    public const string MsgWaitNewRound = "Please wait for new round";

    /// <summary>
    /// One player's entry, read in full before the table is touched. Cells is null when the token
    /// list was refused, Score is empty outside a tournament, and Dice, Misses and PlayStatus fall
    /// back to 0, 0 and an empty text when the reply omits them.
    /// </summary>
    private sealed record RejoinSeat(int Seat, string Id, string Name, double Chips, string Picture, int[]? Cells, string Score,
        int Dice, int Misses, string PlayStatus);

    public void RJT_DATA_SET(JsonObject data)
    {
        TableExit.StopEffects();
        PreeLoader.Inst?.Stop_Loader();
        var gs = Session;
        string state = data.ReadText("game_state");
        bool tournament = data.ReadBool("tournament");
        gs.Turnament = tournament;
        // An empty state means "nothing to rejoin" only outside a tournament. A tournament table
        // with an empty state goes on and is rebuilt, but no turn is started for it, since that
        // needs "RoundStart".
        if (state.Length == 0 && !tournament)
        {
            Log.Info("RJT: the table has no game to rejoin; back to the lobby.");
            TableNet.Send(e => e.LUDO_TABLE_LEAVE());
            TableExit.ClearRejoin();
            Scenes.LoadScene(SceneNames.DashboardBuild);
            return;
        }

        // Every field is read before the table changes, so a malformed reply leaves it behind the gate as it was.
        int tourTime = data.ReadInt("tournament_remaing_time");
        string tableId = data.ReadText("_id");
        int ownSeat = data.ReadInt("user_seat_index");
        string subType = data.ReadText("sub_type");
        string colour = data.ReadText("user_color");
        int maxSeat = data.ReadInt("max_seat");
        int bet = data.ReadInt("bet");
        int turnSeat = data.ReadInt("turn_seat_index");
        float remaining = data.ReadFloat("remaing_time");
        int turnTime = data.ReadInt("total_turn_timer");
        // Null here switches off both the prize read below and the label update further down, so a
        // reply without a game id leaves the id and prize labels untouched.
        string? gameId = data.HasField("game_id") ? data.ReadText("game_id") : null;
        int prize = 0;
        if (gameId != null)
        {
            var pool = data.ReadArray("tournament_pool_price");
            if (pool.Count == 0) throw new ReplyFieldException("tournament_pool_price", "Reply field 'tournament_pool_price' is empty.");
            prize = pool[0].ReadInt("amount");
        }
        // Null has two causes that are treated alike later: the roll carried no list, or
        // ReadMovable refused the list.
        bool[]? movable = null;
        bool mustChoose = false;
        bool hasRoll = data.HasField("rcResponse");
        if (hasRoll)
        {
            var rc = data.ReadObject("rcResponse");
            mustChoose = rc.ReadBool("move_kukari_flag");
            if (rc.HasField("move_kukari_values")) movable = ReadMovable(rc.ReadArray("move_kukari_values"));
        }
        var seats = new List<RejoinSeat>();
        foreach (var el in data.ReadArray("player_info"))
        {
            // An entry without "user_info" yields no record, so the filling loop below does not
            // touch its position.
            if (!el.HasField("user_info")) continue;
            var ui = el.ReadObject("user_info");
            seats.Add(new RejoinSeat(
                el.ReadInt("seat_index"), ui.ReadText("_id"), ui.ReadText("user_name"), ui.ReadDouble("chips"), ui.ReadText("profile_url"),
                ReadCells(el), tournament ? el.ReadText("score") : "",
                el.HasField("dice_value") ? el.ReadInt("dice_value") : 0,
                el.HasField("turn_miss") ? el.ReadInt("turn_miss") : 0,
                el.HasField("play_status") ? el.ReadText("play_status") : ""));
        }

        var gm = Table;
        // The table is checked after the last read and before the user and seat values are
        // written, so a reply for a closed table is dropped with the rejoin marks still set.
        if (gm == null) { Log.Warning("Reply \"LUDO_REJOIN_GAME\" dropped: the table is not open."); return; }
        var user = gs.userinfo;
        gs.TurnamentTIMER = tourTime;
        user.Current_Table_ID = tableId;
        user.Player_Seat = ownSeat;
        gs.Game_type = subType;
        gs.My_COLOR = colour;
        gs.Total_player = maxSeat;
        gs.Boot_Value = bet;
        gs.GameOnline = true;

        gm.Color_SETUP();
        UIManager.Inst?.START_TURNA_TIMER();
        gs.TurnTIME = turnTime;
        if (gameId != null)
        {
            string label = gs.Game_type + "/" + gameId + "/" + gs.Total_player;
            if (UIManager.Inst?.Txt_GameID is { } id) id.Value = label;
            TableHooks.SetResultGameId?.Invoke(label);
            if (UIManager.Inst?.Txt_Boot_Amount is { } amount) amount.Value = "₹." + prize;
        }
        EventSetup.HIDE_ALL_DICES();
        EventSetup.Stop_All_Turn_Timer();
        gm.HIDE_ALL_DICE();
        // Needs Total_player and Player_Seat, both written above, and has to come before the loop,
        // which asks the table which position shows each seat.
        SeatTheBoard(gm, gs);

        bool running = state == "RoundStart";
        foreach (var s in seats)
        {
            if (!gm.ShowsSeat(s.Seat)) { Log.Warning($"RJT: no position shows seat {s.Seat}; that player is left off the board."); continue; }
            var p = gm.GetPlayer_UingSetIndex(s.Seat);
            p.PState = Player_State.Avalible;
            p.Playerid = s.Id;
            p.SeatIndex = s.Seat;
            if (p.IMG_LEFT != null) p.IMG_LEFT.LocalScale = System.Numerics.Vector3.Zero;
            if (p.Txt_nm != null) p.Txt_nm.Value = s.Name;
            if (p.Txt_Chips != null) p.Txt_Chips.Value = gs.format(s.Chips);
            p.Pic?.LoadIMG(s.Picture, false);
            p.SET_MY_MOVER_TEXT(p.SeatIndex);
            // The order is reset, then the tournament's first step, then the recorded cell, so
            // that the server's cell is the last placing. Moving REJOIN_POSITION ahead of either
            // would let the later step override it.
            if (s.Cells != null)
                for (int i = 0; i < s.Cells.Length && i < p.Token_List.Count; i++) p.Token_List[i].Reset_Token();
            if (tournament)
            {
                p.MOVE_TOKEN_FIRST();
                if (p.Txt_Score != null) p.Txt_Score.Value = s.Score;
            }
            else if (p.Txt_Score != null) p.Txt_Score.Value = "";
            if (s.Cells != null)
                for (int i = 0; i < s.Cells.Length && i < p.Token_List.Count; i++) p.Token_List[i].REJOIN_POSITION(s.Cells[i]);

            // The seat in turn always gets its dice value and Turner_ID, which RC_DATA_SET later
            // compares with the own id. The ring and the dice need at least one second left: with
            // 7.5 the ring resumes at 7.5, with 0.6 neither is shown.
            if (s.Seat == turnSeat && running)
            {
                gm.dicenumber = s.Dice;
                gm.Turner_ID = s.Id;
                if (remaining >= 1)
                {
                    p.Turn_Timer?.REJOIN_Start_Timer(remaining);
                    EventSetup.SHOW_DICES(s.Seat);
                    if (turnSeat == ownSeat && p.My_Dice != null) p.My_Dice.Dice_Access = true;
                }
            }
            p.MyMiss_Count = s.Misses;
            Log.Info("<Color=red><<< RJT DICE STATUSE >>></Color>" + s.PlayStatus);
            // "RD" marks a roll already made, so the access to the dice that the block above may
            // just have given is taken back. This must stay after that block: an own turn with 8
            // seconds left sets Dice_Access to true there and to false here.
            if (s.PlayStatus == "RD")
            {
                p.My_Dice?.SEtFinalDicecount();
                if (p.My_Dice != null) p.My_Dice.Dice_Access = false;
                if (hasRoll)
                {
                    Log.Info("<Color=red><<< RJT DICE MKF >>></Color>");
                    // The turn must be the own one and the loop must be at the own seat, so that p
                    // is the local player. The tokens are lit at once, without the delay of
                    // Hight_Light_Token, as no dice tumbles here.
                    if (turnSeat == ownSeat && s.Seat == ownSeat && mustChoose)
                    {
                        if (movable == null) Log.Warning("RJT: \"rcResponse\" offers a choice without one flag per token (4); nothing to highlight.");
                        else for (int i = 0; i < movable.Length; i++) if (movable[i]) p.Show_Movaible_Token(i);
                    }
                }
            }
        }
        EventSetup.RESET_ALL_DICES();
        if (state is "WinnerDeclared" or "GameFinish") RTS_SCR.Inst?.RTS_MESSGAE_OPEN();

        if (SocketHendler.Inst is { } socket) socket.pingMissCounter = 0;
        // Cleared only after the rebuild has run through; an exception on the way leaves the marks
        // as they were.
        user.Rejoin = false;
        user.Rejoin_Table_ID = "";
        gs.isCanRejoin = false;
        Log.Info("<Color=red><<< RJT SETUP DONE >>></Color>");
        Internet_Error_Pop.Inst?.Close_Internet_PoP();
    }

    /// <summary>The cells of a seat's tokens, or null (logged) when "dice_slot" is missing, of the wrong length or off the path.</summary>
    private static int[]? ReadCells(JsonNode? el)
    {
        if (!el.HasField("dice_slot")) { Log.Warning("RJT: a player has no \"dice_slot\"; their tokens stay where they are."); return null; }
        var slots = el.ReadArray("dice_slot");
        // The list is taken whole or not at all, so a seat never ends up with some tokens placed
        // and others not.
        if (slots.Count != 4)
        {
            Log.Warning($"RJT: \"dice_slot\" has {slots.Count} entries, not one per token (4); those tokens stay where they are.");
            return null;
        }
        var cells = new int[4];
        for (int i = 0; i < 4; i++)
        {
            // The parse runs first and the range is tested only on a parsed number. Both ends are
            // allowed: −1, 0, 12, 56 is accepted, while −1, 0, 12, 57 fails at entry 3 and returns
            // null for all four.
            if (!int.TryParse(slots[i].AsText(), out cells[i]) || cells[i] is < -1 or > BoardGeometry.FinishIndex)
            {
                Log.Warning($"RJT: \"dice_slot\" entry {i} ({slots[i].AsText()}) is not a cell −1…56; those tokens stay where they are.");
                return null;
            }
        }
        return cells;
    }
}
