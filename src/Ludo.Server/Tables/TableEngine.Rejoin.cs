using System.Text.Json.Nodes;

namespace Ludo.Server.Tables;

// The "LUDO_REJOIN_GAME" reply: the whole table as one player needs it to rebuild the board.
public sealed partial class TableEngine
{
    /// <summary>"game_state" of a turn running (or a game about to start).</summary>
    public const string RoundStart = "RoundStart";

    /// <summary>"game_state" after the winner view while a rematch is awaited.</summary>
    public const string WinnerDeclared = "WinnerDeclared";

    /// <summary>"game_state" after the winner view when no rematch follows.</summary>
    public const string GameFinish = "GameFinish";

    /// <summary>Whether <paramref name="userId"/> has something here to come back to: a game, or the next round.</summary>
    public bool CanRejoin(string userId) => SeatOf(userId) >= 0 && Phase != TablePhase.Finished && StateName != "";

    /// <summary>
    /// The "data" of the "LUDO_REJOIN_GAME" reply for <paramref name="userId"/>: the table's settings, every seat
    /// with its tokens' path indices, misses and money, the running turn with the seconds already used of it
    /// ("remaing_time"), its dice value, whether the seat in turn has rolled ("play_status" "RD") and, while it
    /// must still choose, the roll's choice ("rcResponse"). "game_state" is empty when the user does not sit here
    /// or there is no game to come back to.
    /// </summary>
    public JsonObject RejoinData(string userId, DateTimeOffset now)
    {
        var mySeat = SeatOf(userId);
        var state = mySeat < 0 ? "" : StateName;
        if (state == "")
            return new JsonObject { ["game_state"] = "", ["tournament"] = false, ["_id"] = TableId };

        var game = Game!;
        var turnRunning = state == RoundStart && Phase == TablePhase.Playing && !game.IsOver;
        var turnSeat = state == RoundStart ? game.Turn : -1;
        var used = turnRunning ? Math.Clamp((now - _turnStartedAt).TotalSeconds, 0, Setup.TurnSeconds) : 0;
        var mustChoose = turnRunning && game.PendingRoll != 0 && _roll is { Moves.Count: > 0 };

        var rows = new JsonArray();
        for (var s = 0; s < _seats.Length; s++)
        {
            var row = new JsonObject { ["seat_index"] = s };
            if (_seats[s] is { Gone: false } seat)
            {
                var slots = new JsonArray();
                foreach (var position in game.Positions(s)) slots.Add(position);
                row["user_info"] = TableMessages.UserInfo(seat.Player);
                row["dice_slot"] = slots;
                row["score"] = "";
                row["dice_value"] = s == turnSeat ? _lastRoll : 0;
                row["turn_miss"] = seat.Misses;
                row["play_status"] = s == turnSeat && turnRunning && _rolled ? "RD" : "";
            }
            rows.Add(row);
        }

        var me = _seats[mySeat]!.Player;
        var data = new JsonObject
        {
            ["game_state"] = state,
            ["tournament"] = false,
            ["tournament_remaing_time"] = 0,
            ["_id"] = TableId,
            ["user_seat_index"] = mySeat,
            ["sub_type"] = Setup.SubType,
            ["user_color"] = me.Color.Length > 0 ? me.Color : "blue",
            ["max_seat"] = Setup.SeatCount,
            ["bet"] = TableMessages.Whole(Setup.Fee),
            ["turn_seat_index"] = turnSeat,
            ["remaing_time"] = (float)used,
            ["total_turn_timer"] = Setup.TurnSeconds,
            ["game_id"] = GameId,
            ["tournament_pool_price"] = TableMessages.PoolPrice(Setup),
            ["player_info"] = rows,
        };
        if (mustChoose)
        {
            var values = new JsonArray();
            foreach (var movable in _roll!.MovableTokens()) values.Add(movable);
            data["rcResponse"] = new JsonObject { ["move_kukari_flag"] = true, ["move_kukari_values"] = values };
        }
        return data;
    }

    private string StateName => Phase switch
    {
        TablePhase.Collecting or TablePhase.Starting or TablePhase.Playing => RoundStart,
        TablePhase.Rematch => WinnerDeclared,
        TablePhase.Finished => GameFinish,
        _ => "",
    };
}
