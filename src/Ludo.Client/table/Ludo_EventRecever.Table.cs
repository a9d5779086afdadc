/*
 * Applies the server's replies to the open table, from seating the players to turns, rolls,
 * time-outs and moves. The turn, roll and move handlers read their fields into locals, let
 * TableAccepts and the Valid helpers refuse the reply, and only then change the table.
 * MATCH_MAKING and DMM_DATA_SET settle the own seat and seat the board before they fill in
 * players, because later seat checks depend on that layout. State passes between replies through
 * the table object: UTS_DATA_SET stores whose turn it is, and RC_DATA_SET reads it to decide on a
 * highlight. The pending highlight is kept in one field, which a new choice, a time-out and a move
 * cancel.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The table's replies: the start of a game ("LUDO_DONE_MATCH_MECKING", "DMM"), turn starts, rolls, time-outs
/// and moves. A reply naming a seat no position shows, a token index outside 0–3, a dice value outside 1–6, a
/// final position outside −1…56 or a movable-token list of the wrong length is logged and changes nothing.
/// </summary>
public partial class Ludo_EventRecever
{
    public const float HighlightDelaySeconds = 0.5f;

    /// <summary>The running highlight of the movable tokens, kept so that it can be stopped.</summary>
    public Coroutine? _HightLight_Ienumeretor;

    /// <summary>
    /// A manager that exists but is no longer alive counts as no table, so callers need a single
    /// null test. They take the value into a local once and work with that.
    /// </summary>
    private static Gamemanager? Table => Gamemanager.Inst is { IsAlive: true } g ? g : null;

    /// <summary>
    /// A missing session raises the same exception type as a bad reply field, so handlers use the
    /// result without a null test.
    /// </summary>
    private static Ludo_GS Session => Ludo_GS.Inst ?? throw new ReplyFieldException("session", "No session object.");

    /// <summary>Logs and refuses a table reply that cannot be shown; true when it is fine.</summary>
    private static bool TableAccepts(string en, Gamemanager? gm, int seat, out Player player)
    {
        // Only a placeholder to satisfy the out parameter: player may be used only when the result
        // is true. A true result also proves that gm is not null, which is why callers write gm!
        // afterwards.
        player = null!;
        if (gm == null) { Log.Warning($"Reply \"{en}\" dropped: the table is not open."); return false; }
        if (!gm.ShowsSeat(seat)) { Log.Warning($"Reply \"{en}\" dropped: no position shows seat {seat}."); return false; }
        player = gm.GetPlayer_UingSetIndex(seat);
        return true;
    }

    private static bool ValidDice(string en, int dice)
    {
        if (dice is >= 1 and <= 6) return true;
        Log.Warning($"Reply \"{en}\" dropped: dice value {dice} is not 1–6.");
        return false;
    }

    /// <summary>
    /// Checks the index range alone; whether the seat really has that token is a separate question,
    /// which MUK_DATA_SET asks of Token_List.
    /// </summary>
    private static bool ValidToken(string en, int index)
    {
        if (index is >= 0 and <= 3) return true;
        Log.Warning($"Reply \"{en}\" dropped: token index {index} is not 0–3.");
        return false;
    }

    // ---- turns and dice ----

    /// <summary>"LUDO_USER_TURN_START": only the seat in turn shows its dice, and its ring starts.</summary>
    public void UTS_DATA_SET(JsonObject data)
    {
        int seat = data.ReadInt("nt");
        int timer = data.ReadInt("timer");
        var gm = Table;
        if (!TableAccepts("LUDO_USER_TURN_START", gm, seat, out var player)) return;
        var gs = Session;
        if (RTS_SCR.Inst is { IsAlive: true, IsOpen: true } roundStart) roundStart.Close_SCR();
        gs.TurnTIME = timer;
        // The round-start screen closes the collection screen when it opens; a game without one closes it here.
        if (CoinCollectionSCR.Inst is { IsAlive: true, IsOpen: true } collection) collection.Close_Collection_Screen();
        // Everything is cleared for all seats first and the seat in turn is set up afterwards. The
        // other way round, these calls would hide the dice and stop the ring that were just
        // started.
        gm!.HIDE_ALL_DICE();
        EventSetup.RESET_ALL_DICES();
        EventSetup.HIDE_ALL_DICES();
        EventSetup.Stop_All_Turn_Timer();
        // Kept for the roll that follows: RC_DATA_SET compares it with the own id to tell whether
        // the local player is the one choosing.
        gm.Turner_ID = player.Playerid;
        // Roll access, the sound and the closing of open popups belong to the local player's turn;
        // for another seat just the dice and the ring follow.
        if (seat == gs.userinfo.Player_Seat)
        {
            SoundManager.Inst?.PlaySFX_Others(4);
            if (player.My_Dice != null) player.My_Dice.Dice_Access = true;
            TableHooks.CloseProfileAndExitPopup?.Invoke();
        }
        EventSetup.SHOW_DICES(seat);
        player.Turn_Timer?.Start_Timer();
    }

    /// <summary>"LUDO_ROTATE_DICE": the roller's dice tumbles; the local player with a choice sees the movable tokens pulse 0.5 s later.</summary>
    public void RC_DATA_SET(JsonObject data)
    {
        const string en = "LUDO_ROTATE_DICE";
        int seat = data.ReadInt("seat_index");
        bool mustChoose = data.ReadBool("move_kukari_flag");
        bool autoMove = data.ReadBool("auto_move");
        int dice = data.ReadInt("dice_value");
        // Null stands for a missing list as well as a refused one. The test after the seat and
        // dice checks asks for the field again to tell them apart, as a refused list drops the
        // reply while a missing one matters only when there is a choice.
        bool[]? movable = data.HasField("move_kukari_values") ? ReadMovable(data.ReadArray("move_kukari_values")) : null;
        var gm = Table;
        if (!TableAccepts(en, gm, seat, out var player) || !ValidDice(en, dice)) return;
        if (data.HasField("move_kukari_values") && movable == null)
        {
            Log.Warning($"Reply \"{en}\" dropped: \"move_kukari_values\" needs one entry per token (4).");
            return;
        }
        // Stored before the dice is told to roll, so the table already holds the new value when
        // the tumble starts.
        gm!.dicenumber = dice;
        player.My_Dice?.ReceiveRollDice();
        // The highlight needs the own turn, a choice to make and no automatic move. With
        // "move_kukari_flag" true and "auto_move" true, the dice rolls and no token lights up.
        if (Session.userinfo.ID == gm.Turner_ID && !autoMove && mustChoose)
        {
            // Returns after the roll has been applied, so the dice still tumbles and only the
            // highlight is left out.
            if (movable == null) { Log.Warning($"Reply \"{en}\": a choice without \"move_kukari_values\"; nothing to highlight."); return; }
            // The field holds one coroutine. Starting another without stopping the first would
            // lose its handle, and its tokens could light up with nothing left to cancel it.
            Stop_HightLight_Token_Ienum();
            _HightLight_Ienumeretor = StartCoroutine(Hight_Light_Token(movable, player));
        }
    }

    private static bool[]? ReadMovable(JsonArray values)
    {
        if (values.Count != 4) return null;
        var result = new bool[4];
        for (int i = 0; i < 4; i++)
        {
            // One unreadable entry refuses the whole list. The parse ignores case but takes words
            // only: "true", "False", "TRUE", "false" gives tokens 0 and 2, whereas a "1" among
            // them returns null.
            if (!bool.TryParse(values[i].AsText(), out result[i])) return null;
        }
        return result;
    }

    /// <summary>Waits out the roll, then makes every movable token pulse and clickable.</summary>
    public IEnumerator Hight_Light_Token(bool[] movable, Player p)
    {
        yield return new WaitForSeconds(HighlightDelaySeconds);
        for (int i = 0; i < movable.Length; i++)
            if (movable[i]) p.Show_Movaible_Token(i);
        // Forgets the finished run, so a later Stop_HightLight_Token_Ienum finds nothing to stop.
        _HightLight_Ienumeretor = null;
    }

    public void Stop_HightLight_Token_Ienum()
    {
        // Cancels a highlight still waiting out its delay and does nothing when none is pending.
        // Tokens that already pulse are not affected; callers end those with
        // STOP_TOKEN_CIRCLE_ANIM.
        if (_HightLight_Ienumeretor != null) StopCoroutine(_HightLight_Ienumeretor);
        _HightLight_Ienumeretor = null;
    }

    /// <summary>"LUDO_USER_TURN_MISS": the turn ran out; the time-out banner shows and the seat's missed turns are counted.</summary>
    public void TUT_DATA_SET(JsonObject data)
    {
        int seat = data.ReadInt("seat_index");
        int misses = data.ReadInt("turn_miss");
        // The player object is not needed, so it is discarded; the call serves to refuse a closed
        // table or a seat that is not shown.
        if (!TableAccepts("LUDO_USER_TURN_MISS", Table, seat, out _)) return;
        EventSetup.RESET_ALL_DICES();
        EventSetup.Stop_All_Turn_Timer();
        // The pending highlight goes before the pulses are ended. Left running, its delay could
        // expire afterwards and light up tokens for a turn that is over.
        Stop_HightLight_Token_Ienum();
        EventSetup.STOP_TOKEN_CIRCLE_ANIM(false);
        EventSetup.OnSetPlayerSize();
        UIManager.Inst?.TOUT_TSTART("o", seat, misses);
    }

    // ---- moves ----

    /// <summary>"LUDO_MOVE_KUKARI": every pulse ends and the token walks; a capture plays after the walk.</summary>
    public void MUK_DATA_SET(JsonObject data)
    {
        const string en = "LUDO_MOVE_KUKARI";
        int seat = data.ReadInt("seat_index");
        int index = data.ReadInt("move_kukari_index");
        int final = data.ReadInt("move_kukari_final_posi");
        bool kill = data.ReadBool("kill");
        int dice = data.ReadInt("dice_value");
        var gm = Table;
        var gs = Session;
        if (!TableAccepts(en, gm, seat, out var player) || !ValidToken(en, index) || !ValidDice(en, dice)) return;
        // Both ends are valid targets, so −1 and FinishIndex pass, and 57 drops the reply.
        if (final is < -1 or > BoardGeometry.FinishIndex)
        {
            Log.Warning($"Reply \"{en}\" dropped: final position {final} is not −1…56.");
            return;
        }
        int killSeat = 0, killToken = 0;
        string killScore = "";
        Player? victim = null;
        // The captured seat and token pass the same checks as the mover's, still before any
        // change, so a capture with a bad seat or token drops the whole move and not just the
        // capture.
        if (kill)
        {
            var kd = data.ReadObject("killData");
            killSeat = kd.ReadInt("kill_oppo_seat_index");
            killToken = kd.ReadInt("kill_oppo_kukari_index");
            if (gs.Turnament) killScore = kd.ReadText("kill_oppo_score");
            if (!TableAccepts(en, gm, killSeat, out victim) || !ValidToken(en, killToken)) return;
        }
        // Outside a tournament the score stays an empty text, and writing it below blanks the
        // label.
        string score = gs.Turnament ? data.ReadText("score") : "";
        // ValidToken allows 0–3, but the seat's list may be shorter. This last check keeps the
        // indexing at the end within the list.
        if (index >= player.Token_List.Count) { Log.Warning($"Reply \"{en}\" dropped: seat {seat} has no token {index}."); return; }

        Stop_HightLight_Token_Ienum();
        EventSetup.STOP_TOKEN_CIRCLE_ANIM(false);
        // Auto_Move takes no arguments, so the target cell, the capture and the dice value are
        // left on the table for it. They must all be set before the walk starts.
        gm!.Kuk_Final_Index = final;
        gm.Killed = kill;
        gm.LastPlayed_dice = dice;
        if (player.Txt_Score != null) player.Txt_Score.Value = score;
        if (kill)
        {
            // Despite its name, Killer_si receives the seat whose token is captured: it is the
            // same killSeat that was used to look up victim. The capturing seat is the reply's
            // "seat_index".
            gm.Killer_si = killSeat;
            gm.Op_Killed_kukeri = killToken;
            if (victim!.Txt_Score != null) victim.Txt_Score.Value = killScore;
        }
        player.Token_List[index].Auto_Move();
    }

    // ---- the start of a game ----

    /// <summary>The own seat from a player list in the long form ("user_info"."_id" equal to the own id).</summary>
    public void GET_PLAYER_SEAT(JsonArray data)
    {
        // When no entry carries the own id, Player_Seat keeps its earlier value. Entries without
        // "user_info" are passed over, so a list in the short form changes nothing here.
        var user = Session.userinfo;
        foreach (var el in data)
        {
            if (!el.HasField("user_info")) continue;
            var ui = el.ReadObject("user_info");
            if (ui.ReadText("_id") == user.ID) user.Player_Seat = el.ReadInt("seat_index");
        }
    }

    /// <summary>
    /// A computer game is seated without a table reply before it, so the own seat comes from the short player
    /// list itself (the element with the own id); otherwise a seat left over from an earlier table would put a
    /// computer player at P1.
    /// </summary>
    private static void OwnSeatFromShortForm(JsonArray players, Ludo_GS.UserData user)
    {
        // Without an own id there is nothing to compare, and an entry with an empty "_id" would
        // otherwise match. The seat then stays as it was.
        if (string.IsNullOrEmpty(user.ID)) return;
        foreach (var el in players)
        {
            if (!el.HasField("ui")) continue;
            var ui = el.ReadObject("ui");
            if (ui.HasField("_id") && ui.ReadText("_id") == user.ID) user.Player_Seat = ui.ReadInt("si");
        }
    }

    private static void SeatTheBoard(Gamemanager gm, Ludo_GS gs)
    {
        // Two players have a layout of their own; any other count uses the general one.
        // Total_player and the own seat must both be current before this call, since the result
        // decides which seats ShowsSeat accepts.
        if (gs.Total_player == 2) gm.SetPlayer_2_SeatIndex(gs.userinfo.Player_Seat);
        else gm.SetPlayerSeatIndex(gs.userinfo.Player_Seat);
    }

    /// <summary>"LUDO_DONE_MATCH_MECKING": a rupee or tournament table starts; the players take their seats.</summary>
    public void MATCH_MAKING(JsonObject data)
    {
        var gs = Session;
        var gm = Table;
        if (gm == null) { Log.Warning("Reply \"LUDO_DONE_MATCH_MECKING\" dropped: the table is not open."); return; }
        PreeLoader.Inst?.Show();
        gs.GameOnline = true;
        gs.Total_player = data.ReadInt("max_seat");
        gs.Turnament = data.ReadBool("tournament");
        gs.TurnamentTIMER = data.ReadInt("tournament_remaing_time");
        // The labels and the stake change only when a game id is present, and after the pool has
        // been read, so an empty pool throws before they are touched. A game type "x" with id 17
        // and four seats gives the label "x/17/4".
        if (data.HasField("game_id"))
        {
            string label = gs.Game_type + "/" + data.ReadText("game_id") + "/" + gs.Total_player;
            int bet = data.ReadInt("bet");
            var pool = data.ReadArray("tournament_pool_price");
            if (pool.Count == 0) throw new ReplyFieldException("tournament_pool_price", "Reply field 'tournament_pool_price' is empty.");
            int prize = pool[0].ReadInt("amount");
            if (UIManager.Inst?.Txt_GameID is { } id) id.Value = label;
            TableHooks.SetResultGameId?.Invoke(label);
            gs.Boot_Value = bet;
            if (UIManager.Inst?.Txt_Boot_Amount is { } amount) amount.Value = "₹." + prize;
        }
        var players = data.ReadArray("player_info");
        // These steps depend on each other: the own seat comes from the list, the layout from the
        // own seat, and the loop below finds positions through that layout.
        GET_PLAYER_SEAT(players);
        SeatTheBoard(gm, gs);
        foreach (var el in players)
        {
            if (!el.HasField("user_info")) continue;
            var ui = el.ReadObject("user_info");
            int seat = el.ReadInt("seat_index");
            if (!gm.ShowsSeat(seat)) { Log.Warning($"LUDO_DONE_MATCH_MECKING: no position shows seat {seat}; that player is left off the board."); continue; }
            var p = gm.GetPlayer_UingSetIndex(seat);
            p.PState = Player_State.Avalible;
            p.Playerid = ui.ReadText("_id");
            p.SeatIndex = seat;
            if (p.Txt_nm != null) p.Txt_nm.Value = ui.ReadText("user_name");
            p.Pic?.LoadIMG(ui.ReadText("profile_url"), false);
            p.SET_MY_MOVER_TEXT(p.SeatIndex);
            if (p.Txt_Chips != null) p.Txt_Chips.Value = gs.format(ui.ReadDouble("chips"));
            // Outside a tournament the score label is emptied, so no score from an earlier
            // tournament table stays on screen.
            if (gs.Turnament)
            {
                p.MOVE_TOKEN_FIRST();
                if (p.Txt_Score != null) p.Txt_Score.Value = el.ReadText("score");
            }
            else if (p.Txt_Score != null) p.Txt_Score.Value = "";
        }
        UIManager.Inst?.START_TURNA_TIMER();
        PreeLoader.Inst?.Stop_Loader();
    }

    /// <summary>"DMM": a gold, chip or computer game starts; gold and chip games first show the table's collection screen.</summary>
    public void DMM_DATA_SET(JsonObject data)
    {
        var gs = Session;
        var gm = Table;
        if (gm == null) { Log.Warning("Reply \"DMM\" dropped: the table is not open."); return; }
        TableHooks.StopResultScreen?.Invoke();
        gs.GameOnline = true;
        gs.Total_player = data.ReadInt("ms");
        if (data.HasField("gameId"))
        {
            // Any type other than "gl" and "sl" is labelled "Computer". Id 17 with type "sl" and
            // two seats reads "17/Silver/2".
            string kind = gs.Game_type == "gl" ? "Gold" : gs.Game_type == "sl" ? "Silver" : "Computer";
            if (UIManager.Inst?.Txt_GameID is { } id) id.Value = data.ReadText("gameId") + "/" + kind + "/" + gs.Total_player;
        }
        Log.Info("<Color=red>Ludo_GS.Inst.Total_player ::</Color>" + gs.Total_player);
        var players = data.ReadArray("pi");
        // Must run before the collection screen and the board are laid out, as both are arranged
        // around Player_Seat.
        OwnSeatFromShortForm(players, gs.userinfo);
        if (gs.Game_type != "comp" && CoinCollectionSCR.Inst is { IsAlive: true } collection)
        {
            // The same split as in SeatTheBoard, applied to the collection screen's own slots. It
            // has to precede the loop, which looks slots up by seat.
            if (gs.Total_player == 2) collection.SetPlayerMM_2_SeatIndex(gs.userinfo.Player_Seat);
            else collection.Set_MM_PlayerSeatIndex(gs.userinfo.Player_Seat);
            foreach (var el in players)
            {
                if (!el.HasField("ui")) continue;
                var ui = el.ReadObject("ui");
                var slot = collection.GetPlayer_UingSetIndex(ui.ReadInt("si"));
                if (slot.Txt_Name != null) slot.Txt_Name.Value = ui.ReadText("un");
                // Gold games show "Coins" and silver games show "Chips", each with its matching
                // icon. Another type reaching this loop gets just a name and a picture.
                if (gs.Game_type == "gl")
                {
                    if (slot.Txt_Chips != null) slot.Txt_Chips.Value = gs.format(ui.ReadDouble("Coins"));
                    if (slot.Chips_Icon != null) slot.Chips_Icon.Sprite = Game.Sprites.Load(CoinCollectionSCR.GoldCoinPicture);
                }
                else if (gs.Game_type == "sl")
                {
                    if (slot.Txt_Chips != null) slot.Txt_Chips.Value = gs.format(ui.ReadDouble("Chips"));
                    if (slot.Chips_Icon != null) slot.Chips_Icon.Sprite = Game.Sprites.Load(CoinCollectionSCR.SilverCoinPicture);
                }
                slot.Pic?.LoadIMG(ui.ReadText("pp"), false);
            }
            TableHooks.HideExitPopup?.Invoke();
            PreeLoader.Inst?.Stop_Loader();
            collection.Open_SCR();
        }
        if (gs.Game_type == "comp") UIManager.Inst?.Hide_OBJ_COMPUTER_PLAYING();
        // Reads the long form only, so for entries with just "ui" the seat found by
        // OwnSeatFromShortForm stands.
        GET_PLAYER_SEAT(players);
        SeatTheBoard(gm, gs);
        // A second pass over the same list fills the board itself. It runs for computer games too,
        // and also when there is no collection screen.
        foreach (var el in players)
        {
            if (!el.HasField("ui")) continue;
            var ui = el.ReadObject("ui");
            int seat = ui.ReadInt("si");
            if (!gm.ShowsSeat(seat)) { Log.Warning($"DMM: no position shows seat {seat}; that player is left off the board."); continue; }
            var p = gm.GetPlayer_UingSetIndex(seat);
            p.PState = Player_State.Avalible;
            p.Playerid = ui.ReadText("_id");
            p.SeatIndex = seat;
            if (p.Txt_nm != null) p.Txt_nm.Value = ui.ReadText("un");
            p.Pic?.LoadIMG(ui.ReadText("pp"), false);
            if (p.Txt_Chips != null) p.Txt_Chips.Value = gs.format(ui.ReadDouble("Chips"));
        }
        TableHooks.CloseQuickChat?.Invoke();
        // Covers the games that skipped the collection block, where the loader has not been
        // stopped yet.
        PreeLoader.Inst?.Stop_Loader();
    }
}
