/*
 * Turns table state into the JSON payloads sent to clients, next to the message names and refusal
 * texts that go with them. The class holds no state: each builder makes a new JsonObject from its
 * arguments, and the larger ones are put together from the shared rows of UserInfo, PlayerRow and
 * ShortRow. Rows are built afresh for each payload because a JsonNode can have only one parent.
 * The rejoin reply in TableEngine uses UserInfo, Whole and PoolPrice too, so a change to them also
 * reaches that reply.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Ludo.Rules;

namespace Ludo.Server.Tables;

/// <summary>The names and "data" payloads of every table message, with the fields the client reads.</summary>
public static class TableMessages
{
    /// <summary>
    /// These strings and the keys below are matched by the client exactly as spelled, odd spellings
    /// included, so changing one breaks the message even though the server still compiles.
    /// </summary>
    public const string TableInfo = "LUDO_TABLE_INFO";
    public const string JoinTable = "LUDO_JOIN_TABLE";
    public const string BetCollect = "LUDO_BET_COLLECT";
    public const string MatchDone = "LUDO_DONE_MATCH_MECKING";
    public const string ShortStart = "DMM";
    public const string TurnStart = "LUDO_USER_TURN_START";
    public const string RotateDice = "LUDO_ROTATE_DICE";
    public const string MoveToken = "LUDO_MOVE_KUKARI";
    public const string TurnMiss = "LUDO_USER_TURN_MISS";
    public const string TableLeave = "LUDO_TABLE_LEAVE";
    public const string FirstFinisher = "FIRST_WD";
    public const string SecondFinisher = "SECOND_WD";
    public const string WinnerView = "LUDO_WINNER_VIEW";
    public const string Rematch = "RMT";
    public const string FindTable = "LUDO_FIND_TABLE";
    public const string FindComputerTable = "FTAJ";
    public const string DeclineRematch = "CRMF";

    /// <summary>Refusal texts.</summary>
    public static class Texts
    {
        public const string InsufficientBalance = "Insufficient balance. Please add money to play.";
        public const string TableFull = "This table is full. Please try again.";
        public const string TableStarted = "This table has already started. Please try again.";
        public const string NotYourTurn = "It is not your turn.";
        public const string AlreadyRolled = "You have already rolled the dice.";
        public const string NotRolled = "Roll the dice first.";
        public const string TokenCannotMove = "That token cannot move.";
        public const string NotAtTable = "You are not playing at this table.";
        public const string NoOpponent = "No opponent was found. Please try again.";
        public const string RematchCancelled = "The rematch did not take place.";
    }

    /// <summary>
    /// Shared by the seat rows, the join message and the rejoin reply. The chips are sent as an
    /// unrounded decimal, unlike the bet, which goes through Whole.
    /// </summary>
    internal static JsonObject UserInfo(PlayerInfo p) => new()
    {
        ["_id"] = p.UserId,
        ["user_name"] = p.UserName,
        ["profile_url"] = p.ProfileUrl,
        ["chips"] = p.Chips,
    };

    /// <summary>
    /// An empty seat gives a row with "seat_index" alone: the "user_info" key is left out rather
    /// than sent as null.
    /// </summary>
    internal static JsonObject PlayerRow(int seat, PlayerInfo? p)
    {
        var row = new JsonObject { ["seat_index"] = seat };
        if (p is not null) row["user_info"] = UserInfo(p);
        return row;
    }

    /// <summary>
    /// Lists every seat, empty ones included, so a row's place in "player_info" equals its seat
    /// index. The outer "seat_index" is the one seat passed in, apart from those rows.
    /// </summary>
    internal static JsonObject TableInfoData(TableSetup setup, int seat, IReadOnlyList<PlayerInfo?> seats)
    {
        var rows = new JsonArray();
        for (var s = 0; s < seats.Count; s++) rows.Add(PlayerRow(s, seats[s]));
        return new JsonObject
        {
            ["_id"] = setup.TableId,
            ["seat_index"] = seat,
            ["bet"] = Whole(setup.Fee),
            ["sub_type"] = setup.SubType,
            ["max_seat"] = setup.SeatCount,
            ["player_info"] = rows,
        };
    }

    internal static JsonObject JoinData(int seat, PlayerInfo p) => new()
    {
        ["seat_index"] = seat,
        ["user_info"] = UserInfo(p),
    };

    internal static JsonObject BetCollectData(TableSetup setup, string gameId) => new()
    {
        ["game_id"] = gameId,
        ["bet"] = Whole(setup.Fee),
    };

    /// <summary>
    /// Empty seats are skipped, unlike in TableInfoData, so a row's place is not its seat: with
    /// seats 0 and 2 taken out of four, the two rows carry "seat_index" 0 and 2. The tournament
    /// fields are constants here, as in the rejoin reply.
    /// </summary>
    internal static JsonObject MatchDoneData(TableSetup setup, string gameId, IReadOnlyList<PlayerInfo?> seats)
    {
        var rows = new JsonArray();
        for (var s = 0; s < seats.Count; s++)
            if (seats[s] is { } p) rows.Add(PlayerRow(s, p));
        return new JsonObject
        {
            ["max_seat"] = setup.SeatCount,
            ["tournament"] = false,
            ["tournament_remaing_time"] = 0,
            ["game_id"] = gameId,
            ["bet"] = Whole(setup.Fee),
            ["tournament_pool_price"] = PoolPrice(setup),
            ["player_info"] = rows,
        };
    }

    /// <summary>
    /// Uses short keys and ShortRow, and skips empty seats as MatchDoneData does. The game id's key
    /// is "gameId" here but "game_id" in the other payloads.
    /// </summary>
    internal static JsonObject ShortStartData(TableSetup setup, string gameId, IReadOnlyList<PlayerInfo?> seats)
    {
        var rows = new JsonArray();
        for (var s = 0; s < seats.Count; s++)
            if (seats[s] is { } p) rows.Add(ShortRow(s, p));
        return new JsonObject
        {
            ["ms"] = setup.SeatCount,
            ["gameId"] = gameId,
            ["pi"] = rows,
        };
    }

    /// <summary>
    /// The fields sit one level down, inside "ui". JSON keys are case-sensitive, so "Coins" and
    /// "Chips" must keep their capitals, while UserInfo writes "chips" in lower case.
    /// </summary>
    internal static JsonObject ShortRow(int seat, PlayerInfo p) => new()
    {
        ["ui"] = new JsonObject
        {
            ["si"] = seat,
            ["_id"] = p.UserId,
            ["un"] = p.UserName,
            ["pp"] = p.ProfileUrl,
            ["Coins"] = p.Coins,
            ["Chips"] = p.Chips,
        },
    };

    internal static JsonObject TurnStartData(int seat, int seconds) => new() { ["nt"] = seat, ["timer"] = seconds };

    /// <summary>
    /// The flag comes from the number of moves and the list from MovableTokens. RejoinData repeats
    /// both keys under "rcResponse" for a player who must still choose, so the two have to change
    /// together.
    /// </summary>
    internal static JsonObject RollData(RollOutcome roll, bool auto)
    {
        var values = new JsonArray();
        foreach (var movable in roll.MovableTokens()) values.Add(movable);
        return new JsonObject
        {
            ["seat_index"] = roll.Seat,
            ["dice_value"] = roll.Value,
            ["move_kukari_flag"] = roll.Moves.Count > 0,
            ["auto_move"] = auto,
            ["move_kukari_values"] = values,
        };
    }

    /// <summary>
    /// "killData" is present only when "kill" is true. If seat 0 captures token 1 of seat 2,
    /// "seat_index" is 0 and "killData" names seat 2 and token 1.
    /// </summary>
    internal static JsonObject MoveData(MoveOutcome moved)
    {
        var m = moved.Move;
        var data = new JsonObject
        {
            ["seat_index"] = m.Seat,
            ["move_kukari_index"] = m.Token,
            ["move_kukari_final_posi"] = m.To,
            ["kill"] = m.Captured is not null,
            ["dice_value"] = moved.Roll,
        };
        if (m.Captured is { } c)
            data["killData"] = new JsonObject { ["kill_oppo_seat_index"] = c.Seat, ["kill_oppo_kukari_index"] = c.Token };
        return data;
    }

    internal static JsonObject TurnMissData(int seat, int misses) => new() { ["seat_index"] = seat, ["turn_miss"] = misses };

    internal static JsonObject LeaveData(int seat) => new() { ["seat_index"] = seat };

    /// <summary>
    /// "pi" is an array even though it holds one row, the same shape as in ShortStartData.
    /// </summary>
    internal static JsonObject FinisherData(int seat, PlayerInfo p) => new() { ["pi"] = new JsonArray(ShortRow(seat, p)) };

    /// <summary>One row per seat in finishing order: "winner_status" ("Win", "Loss", "left"), seat, name, amount, picture and user id.</summary>
    internal static JsonObject WinnerViewData(string gameId, IReadOnlyList<(int Seat, PlayerInfo Player, string Status, decimal Amount)> rows)
    {
        // Rows are written in the order given, so the caller must pass them in finishing order.
        // The amount is sent as text, which keeps fractions that Whole would drop from the bet.
        var list = new JsonArray();
        foreach (var r in rows)
            list.Add(new JsonObject
            {
                ["winner_status"] = r.Status,
                ["seat_index"] = r.Seat,
                ["user_name"] = r.Player.UserName,
                ["winning_amount"] = Amount(r.Amount),
                ["profile_url"] = r.Player.ProfileUrl,
                ["user_id"] = r.Player.UserId,
            });
        return new JsonObject { ["game_id"] = gameId, ["player_info"] = list };
    }

    internal static JsonObject RematchData(int seconds) => new() { ["timer"] = seconds };

    /// <summary>An amount as the client shows it: "18", "47.5".</summary>
    internal static string Amount(decimal amount) => amount.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Cuts toward zero without rounding, so 47.5 becomes 47. An amount outside the range of int
    /// throws an OverflowException in the cast.
    /// </summary>
    internal static int Whole(decimal amount) => (int)decimal.Truncate(amount);

    /// <summary>"tournament_pool_price": what the winner of the table's game gets.</summary>
    internal static JsonArray PoolPrice(TableSetup setup) => new(new JsonObject { ["amount"] = Whole(setup.WinAmount) });
}
