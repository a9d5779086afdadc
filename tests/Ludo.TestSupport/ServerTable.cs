using System.Text.Json.Nodes;

namespace Ludo.Testing;

/// <summary>A player at a test table: seat index, user id, name, money and picture address.</summary>
public sealed record TablePlayer(int Seat, string Id, string Name, double Chips = 1000, string Picture = "", double Coins = 0, string Score = "0");

/// <summary>
/// The table protocol, spoken by the in-memory server: the lobby's waiting screen and entry collection, the
/// start of the game, turns, rolls, moves, missed turns, leaving and the winner view. Each call sends one
/// message (on the next frame) with the fields the client reads, and returns the table for the next step.
/// </summary>
public sealed class ServerTable
{
    private readonly GameServer _server;
    private readonly SortedDictionary<int, TablePlayer> _players = new();

    internal ServerTable(GameServer server, TablePlayer local, int maxSeat, int bet, string subType, string tableId)
    {
        _server = server;
        Local = local;
        MaxSeat = maxSeat;
        Bet = bet;
        SubType = subType;
        Id = tableId;
        _players[local.Seat] = local;
    }

    public TablePlayer Local { get; }
    public int MaxSeat { get; }
    public int Bet { get; }
    /// <summary>The game type ("gl", "sl", "comp" start with "DMM"; any other with "LUDO_DONE_MATCH_MECKING").</summary>
    public string SubType { get; }
    public string Id { get; }
    public IReadOnlyCollection<TablePlayer> Players => _players.Values;

    public TablePlayer this[int seat] => _players[seat];

    /// <summary>"LUDO_TABLE_INFO": the table's details with the players seated so far (empty seats without "user_info").</summary>
    public ServerTable Info()
    {
        var seats = new JsonArray();
        for (int s = 0; s < MaxSeat; s++)
            seats.Add(_players.TryGetValue(s, out var p)
                ? new JsonObject { ["seat_index"] = s, ["user_info"] = LongUser(p, withId: false) }
                : new JsonObject { ["seat_index"] = s });
        _server.Push("LUDO_TABLE_INFO", new JsonObject
        {
            ["_id"] = Id, ["seat_index"] = Local.Seat, ["bet"] = Bet, ["sub_type"] = SubType, ["max_seat"] = MaxSeat,
            ["player_info"] = seats,
        });
        return this;
    }

    /// <summary>"LUDO_JOIN_TABLE" for each opponent, in order: they take their seats on the waiting screen.</summary>
    public ServerTable SeatOpponents(params TablePlayer[] opponents)
    {
        foreach (var p in opponents)
        {
            _players[p.Seat] = p;
            _server.Push("LUDO_JOIN_TABLE", new JsonObject { ["seat_index"] = p.Seat, ["user_info"] = LongUser(p, withId: false) });
        }
        return this;
    }

    /// <summary>"LUDO_BET_COLLECT": the entry coins fly and the table scene loads.</summary>
    public ServerTable CollectBets()
    {
        _server.Push("LUDO_BET_COLLECT", new JsonObject { ["bet"] = Bet });
        return this;
    }

    /// <summary>
    /// The start of the game with every seated player: "DMM" (short field names) for gold, chip and computer
    /// games, "LUDO_DONE_MATCH_MECKING" otherwise (with a game number, the bet and the prize when
    /// <paramref name="gameId"/> is given).
    /// </summary>
    public ServerTable Start(string? gameId = "G-1001", int prize = 18, bool tournament = false, int tournamentSeconds = 0)
    {
        if (SubType is "gl" or "sl" or "comp")
        {
            var pi = new JsonArray();
            foreach (var p in _players.Values)
                pi.Add(new JsonObject
                {
                    ["ui"] = new JsonObject { ["si"] = p.Seat, ["_id"] = p.Id, ["un"] = p.Name, ["pp"] = p.Picture, ["Coins"] = p.Coins, ["Chips"] = p.Chips },
                });
            var data = new JsonObject { ["ms"] = MaxSeat, ["pi"] = pi };
            if (gameId != null) data["gameId"] = gameId;
            _server.Push("DMM", data);
            return this;
        }
        var players = new JsonArray();
        foreach (var p in _players.Values)
            players.Add(new JsonObject { ["seat_index"] = p.Seat, ["user_info"] = LongUser(p, withId: true), ["score"] = p.Score });
        var start = new JsonObject
        {
            ["max_seat"] = MaxSeat, ["tournament"] = tournament, ["tournament_remaing_time"] = tournamentSeconds, ["player_info"] = players,
        };
        if (gameId != null)
        {
            start["game_id"] = gameId;
            start["bet"] = Bet;
            start["tournament_pool_price"] = new JsonArray(new JsonObject { ["amount"] = prize });
        }
        _server.Push("LUDO_DONE_MATCH_MECKING", start);
        return this;
    }

    /// <summary>"LUDO_USER_TURN_START": the turn of <paramref name="seat"/> for <paramref name="seconds"/>.</summary>
    public ServerTable StartTurn(int seat, int seconds = 25)
    {
        _server.Push("LUDO_USER_TURN_START", new JsonObject { ["nt"] = seat, ["timer"] = seconds });
        return this;
    }

    /// <summary>
    /// "LUDO_ROTATE_DICE": <paramref name="seat"/> rolled <paramref name="value"/>; the tokens listed may move and
    /// the roller chooses (unless <paramref name="autoMove"/>: the server moves by itself).
    /// </summary>
    public ServerTable Roll(int seat, int value, int[]? movableTokens = null, bool autoMove = false)
    {
        var movable = movableTokens ?? [];
        var flags = new JsonArray();
        for (int t = 0; t < 4; t++) flags.Add(movable.Contains(t));
        _server.Push("LUDO_ROTATE_DICE", new JsonObject
        {
            ["seat_index"] = seat, ["dice_value"] = value, ["move_kukari_flag"] = movable.Length > 0, ["auto_move"] = autoMove,
            ["move_kukari_values"] = flags,
        });
        return this;
    }

    /// <summary>
    /// "LUDO_MOVE_KUKARI": token <paramref name="token"/> of <paramref name="seat"/> walks <paramref name="dice"/> cells
    /// (to path index <paramref name="finalPosition"/>), capturing token <c>capture.Token</c> of <c>capture.Seat</c> when given.
    /// </summary>
    public ServerTable Move(int seat, int token, int dice, int finalPosition = 0, (int Seat, int Token)? capture = null, string score = "0")
    {
        var data = new JsonObject
        {
            ["seat_index"] = seat, ["move_kukari_index"] = token, ["move_kukari_final_posi"] = finalPosition,
            ["kill"] = capture != null, ["dice_value"] = dice, ["score"] = score,
        };
        if (capture is { } c)
            data["killData"] = new JsonObject { ["kill_oppo_seat_index"] = c.Seat, ["kill_oppo_kukari_index"] = c.Token, ["kill_oppo_score"] = "0" };
        _server.Push("LUDO_MOVE_KUKARI", data);
        return this;
    }

    /// <summary>"LUDO_USER_TURN_MISS": the turn of <paramref name="seat"/> ran out; it has missed <paramref name="misses"/> turns so far.</summary>
    public ServerTable MissTurn(int seat, int misses)
    {
        _server.Push("LUDO_USER_TURN_MISS", new JsonObject { ["seat_index"] = seat, ["turn_miss"] = misses });
        return this;
    }

    /// <summary>"LUDO_TABLE_LEAVE": the player at <paramref name="seat"/> has left.</summary>
    public ServerTable Leave(int seat)
    {
        _players.Remove(seat);
        _server.Push("LUDO_TABLE_LEAVE", new JsonObject { ["seat_index"] = seat });
        return this;
    }

    /// <summary>"FIRST_WD" / "SECOND_WD": the player at <paramref name="seat"/> finished first (second).</summary>
    public ServerTable Finished(int seat, bool first = true)
    {
        var pi = new JsonArray(new JsonObject { ["ui"] = new JsonObject { ["si"] = seat } });
        _server.Push(first ? "FIRST_WD" : "SECOND_WD", new JsonObject { ["pi"] = pi });
        return this;
    }

    /// <summary>
    /// "LUDO_WINNER_VIEW": the game ends; one result box per entry, in order. Status "Loss", "left" or a winning
    /// status such as "Win"; the amount is shown as sent (left out when null).
    /// </summary>
    public ServerTable End(params (int Seat, string Status, string? Amount)[] results)
    {
        var info = new JsonArray();
        foreach (var (seat, status, amount) in results)
        {
            var p = _players.TryGetValue(seat, out var found) ? found : new TablePlayer(seat, "", "");
            var box = new JsonObject
            {
                ["winner_status"] = status, ["seat_index"] = seat, ["user_name"] = p.Name, ["profile_url"] = p.Picture, ["user_id"] = p.Id,
            };
            if (amount != null) box["winning_amount"] = amount;
            info.Add(box);
        }
        _server.Push("LUDO_WINNER_VIEW", new JsonObject { ["player_info"] = info });
        return this;
    }

    /// <summary>
    /// The "LUDO_REJOIN_GAME" reply for this table as the server has it: every seated player with the cells of
    /// their tokens (<paramref name="cells"/> by seat, all in the yard when left out), the turn of
    /// <paramref name="turnSeat"/> with <paramref name="elapsed"/> of <paramref name="turnSeconds"/> gone, its dice
    /// value, and, when <paramref name="rolled"/>, the spent roll with the movable tokens of the own seat.
    /// </summary>
    public JsonObject RejoinData(string gameState = "RoundStart", int turnSeat = 0, float elapsed = 0, int turnSeconds = 25, int dice = 0,
        bool rolled = false, int[]? movableTokens = null, IReadOnlyDictionary<int, int[]>? cells = null, string colour = "green",
        string? gameId = null, int prize = 18, IReadOnlyDictionary<int, int>? misses = null)
    {
        var players = new JsonArray();
        foreach (var p in _players.Values)
        {
            var slots = new JsonArray();
            foreach (var c in cells != null && cells.TryGetValue(p.Seat, out var own) ? own : [-1, -1, -1, -1]) slots.Add(c);
            players.Add(new JsonObject
            {
                ["seat_index"] = p.Seat, ["user_info"] = LongUser(p, withId: true), ["dice_slot"] = slots, ["score"] = p.Score,
                ["dice_value"] = p.Seat == turnSeat ? dice : 0,
                ["turn_miss"] = misses != null && misses.TryGetValue(p.Seat, out var m) ? m : 0,
                ["play_status"] = p.Seat == turnSeat && rolled ? "RD" : "",
            });
        }
        for (int s = 0; s < MaxSeat; s++)
            if (!_players.ContainsKey(s)) players.Add(new JsonObject { ["seat_index"] = s });
        var data = new JsonObject
        {
            ["game_state"] = gameState, ["tournament"] = false, ["tournament_remaing_time"] = 0, ["_id"] = Id, ["user_seat_index"] = Local.Seat,
            ["sub_type"] = SubType, ["user_color"] = colour, ["max_seat"] = MaxSeat, ["bet"] = Bet, ["turn_seat_index"] = turnSeat,
            ["remaing_time"] = elapsed, ["total_turn_timer"] = turnSeconds, ["player_info"] = players,
        };
        if (gameId != null)
        {
            data["game_id"] = gameId;
            data["tournament_pool_price"] = new JsonArray(new JsonObject { ["amount"] = prize });
        }
        if (rolled)
        {
            var movable = movableTokens ?? [];
            var flags = new JsonArray();
            for (int t = 0; t < 4; t++) flags.Add(movable.Contains(t));
            data["rcResponse"] = new JsonObject { ["move_kukari_flag"] = movable.Length > 0, ["move_kukari_values"] = flags };
        }
        return data;
    }

    /// <summary>Sends the "LUDO_REJOIN_GAME" reply built by <see cref="RejoinData"/> (or <paramref name="data"/> as given).</summary>
    public ServerTable Rejoin(JsonObject data)
    {
        _server.Push("LUDO_REJOIN_GAME", data);
        return this;
    }

    /// <summary>Seats the opponents on the server's side only (no message), as a table rejoined after a drop has them.</summary>
    public ServerTable With(params TablePlayer[] opponents)
    {
        foreach (var p in opponents) _players[p.Seat] = p;
        return this;
    }

    /// <summary>"RMT": a rematch starts in <paramref name="seconds"/>.</summary>
    public ServerTable Rematch(int seconds = 10)
    {
        _server.Push("RMT", new JsonObject { ["timer"] = seconds });
        return this;
    }

    private static JsonObject LongUser(TablePlayer p, bool withId)
    {
        var u = new JsonObject { ["chips"] = p.Chips, ["user_name"] = p.Name, ["profile_url"] = p.Picture };
        if (withId) u["_id"] = p.Id;
        return u;
    }
}
