/*
 * Turns the server's table replies into session values and filled seat slots on the lobby's
 * waiting screen. GTI_DATA_SET sets up the whole table, and JT_DATA_SET then adds one opponent at
 * a time, relying on the seat placement made by the first. Both fill slots through FillSlot, which
 * finds the slot by the server's seat number.
 */
using System.Text.Json.Nodes;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>The lobby's table replies: the table's details open the waiting screen, joiners fill it, the collection flies the coins.</summary>
public partial class Ludo_EventRecever
{
    public const string WaitingScreen = "Match_Making";

    private MatchMaking? WaitingScreenHere() => Game.Find(WaitingScreen)?.GetComponent<MatchMaking>();

    /// <summary>"LUDO_TABLE_INFO": stores the table's figures (in every scene) and opens the waiting screen with the seated players.</summary>
    public void GTI_DATA_SET(JsonObject data)
    {
        string id = data.ReadText("_id");
        int seat = data.ReadInt("seat_index");
        int bet = data.ReadInt("bet");
        string subType = data.ReadText("sub_type");
        int maxSeat = data.ReadInt("max_seat");
        var gs = Session;
        gs.userinfo.Current_Table_ID = id;
        gs.userinfo.Rejoin_Table_ID = id;
        gs.userinfo.Player_Seat = seat;
        gs.Boot_Value = bet;
        gs.Game_type = subType;
        gs.Total_player = maxSeat;

        var screen = WaitingScreenHere();
        // The session is already updated at this point, so a scene without the waiting screen
        // still gets the table's figures.
        if (screen == null) return;
        // Seats must be placed before FillSlot looks them up. With own seat 2 at a four-seat
        // table, the slots show seats 2, 3, 0 and 1, so the player is always in the first.
        if (gs.Total_player == 2) screen.SetPlayerMM_2_SeatIndex(gs.userinfo.Player_Seat);
        else screen.Set_MM_PlayerSeatIndex(gs.userinfo.Player_Seat);
        screen.SET_BOOT();
        foreach (var el in data.ReadArray("player_info"))
        {
            // An entry without "user_info" is skipped, leaving its slot as it was.
            if (!el.HasField("user_info")) continue;
            FillSlot(screen, el.ReadInt("seat_index"), el.ReadObject("user_info"), gs);
        }
        // Opened after the slots are filled, because Open_SCR also works out the finding text from
        // which visible slots have a player.
        screen.Open_SCR(gs.Total_player);
        PreeLoader.Inst?.Stop_Loader();
    }

    /// <summary>"LUDO_JOIN_TABLE": an opponent has joined; their slot fills.</summary>
    public void JT_DATA_SET(JsonObject data)
    {
        int seat = data.ReadInt("seat_index");
        var ui = data.ReadObject("user_info");
        var screen = WaitingScreenHere();
        if (screen == null) { Log.Warning("LUDO_JOIN_TABLE: no waiting screen here."); return; }
        FillSlot(screen, seat, ui, Session);
        screen.UpdateFinding();
    }

    private static void FillSlot(MatchMaking screen, int seat, JsonObject ui, Ludo_GS gs)
    {
        double chips = ui.ReadDouble("chips");
        string name = ui.ReadText("user_name");
        string url = ui.ReadText("profile_url");
        var slot = screen.GetPlayer_UingSetIndex(seat);
        // An unknown seat is logged and its details go to the placeholder, so no real slot is
        // overwritten.
        if (slot == screen.Placeholder) Log.Warning($"Waiting screen: no slot shows seat {seat}.");
        slot.SetPlayer(name, gs.format(chips), url);
    }
}
