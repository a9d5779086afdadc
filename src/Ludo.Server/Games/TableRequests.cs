/*
 * Checks a request's fields here, then hands the work to Orleans grains: the player grain knows
 * the caller's seat, the table grain acts on it, and a matchmaking grain seats players who want a
 * rupee table. Both find handlers validate first, connect the push endpoint to the player grain,
 * settle any seat the player still holds, and only then ask for a new one. Rolling, moving,
 * leaving and declining share AtTableAsync, which takes the table id from the player grain and not
 * from the client. No handler keeps state between requests.
 */
using System.Text.Json.Nodes;
using Ludo.Server.Games.Grains;
using Ludo.Server.Messaging;
using Ludo.Server.Storage;

namespace Ludo.Server.Games;

/// <summary>
/// The game requests: bet lists, asking for a rupee table or a computer game, rolling, moving, leaving and
/// declining a rematch. Everything a table says arrives as pushes from its grain; a request is answered
/// here only when it is refused ("err" true with a "msg"), and a refused request changes nothing.
/// </summary>
public sealed class TableRequests(
    BetCatalog bets,
    GameLedger ledger,
    LudoDatabase db,
    UserRepository users,
    IGrainFactory grains,
    SocketPushEndpoint endpoint) : IMessageModule
{
    public const string BetLists = "GET_BET_LISTS";
    /// <summary>
    /// The names are aliases of the table protocol's constants, so routing here follows any change
    /// made there.
    /// </summary>
    public const string FindTable = Tables.TableMessages.FindTable;
    public const string FindComputerTable = Tables.TableMessages.FindComputerTable;
    public const string RollDice = Tables.TableMessages.RotateDice;
    public const string MoveToken = Tables.TableMessages.MoveToken;
    public const string LeaveTable = Tables.TableMessages.TableLeave;
    public const string DeclineRematch = Tables.TableMessages.DeclineRematch;

    public void Map(MessageMap map)
    {
        map.Add(BetLists, BetListsAsync)
            .Add(FindTable, FindTableAsync)
            .Add(FindComputerTable, FindComputerTableAsync)
            .Add(RollDice, ctx => AtTableAsync(ctx, (t, u) => t.Roll(u)))
            .Add(MoveToken, MoveAsync)
            .Add(LeaveTable, ctx => AtTableAsync(ctx, (t, u) => t.Leave(u), quietWhenAway: true))
            .Add(DeclineRematch, ctx => AtTableAsync(ctx, (t, u) => t.DeclineRematch(u)));
    }

    private Task<Reply?> BetListsAsync(RequestContext ctx)
    {
        var mode = BetCatalog.ParseSubType(ctx.OptionalText("sub_type", 20));
        if (mode is null)
            return Task.FromResult<Reply?>(Reply.Fail(TableTexts.UnknownGameKind));
        var list = new JsonArray();
        foreach (var entry in bets.List(mode.Value))
            list.Add(new JsonObject { ["_id"] = entry.Id, ["bet"] = entry.Bet, ["rate"] = entry.Rate });
        return Task.FromResult<Reply?>(Reply.Ok(new JsonObject { ["betList"] = list }));
    }

    private async Task<Reply?> FindTableAsync(RequestContext ctx)
    {
        string userId = ctx.UserId;
        var bet = bets.Find(ctx.OptionalText("betId", 64));
        if (bet is null)
            return Reply.Fail(TableTexts.UnknownBet);
        int? seats = SeatCount(ctx, "max_seat");
        if (seats is null)
            return Reply.Fail(TableTexts.BadSeatCount);
        // Compared in paise, the unit of the fee, and equality passes: a fee of 1000 needs a total
        // of 1000, while 999 is refused. This only reads the balance and reserves nothing.
        var balance = ledger.Balance(userId);
        if (balance.TotalPaise < bet.FeePaise)
            return Reply.Fail(TableTexts.InsufficientBalance);

        // Connected before any seating, because success is answered with Reply.None and the player
        // learns the outcome only from pushes to this endpoint.
        var player = grains.GetGrain<IPlayerGrain>(userId);
        await player.Connect(endpoint.Reference);
        var order = TableOrder.Rupee(bet, seats.Value);
        var request = await SeatRequestAsync(userId, balance.Total, ctx.OptionalText("color", 16) ?? "");
        if (request is null)
            return Reply.Fail(MessageRouter.SignInFirst);

        var seat = await player.Seat();
        if (seat is not null)
        {
            if (seat.Playing)
                return Reply.Fail(TableTexts.PlayingElsewhere);
            // Still waiting: the same kind of table answers with its info again; another kind is given up.
            var current = grains.GetGrain<ITableGrain>(seat.TableId);
            // Sent with open: false because the table id comes from an existing seat;
            // FindComputerTableAsync passes open: true for an id it has just made.
            var again = await current.Sit(order, request, open: false);
            if (again.Ok)
                return Reply.None;
            // The seat is held in two places, so both are told: the table first, then the player
            // grain. The table's answer is not examined, so a refusal there does not stop the
            // second step.
            await current.Leave(userId);
            await player.LeaveSeat(seat.TableId);
        }

        // Equal queue keys reach the same grain, so players with matching orders meet there. The
        // second part of the result is not needed, since the table itself pushes its state.
        var (answer, _) = await grains.GetGrain<IMatchmakingGrain>(order.QueueKey).Seat(order, request);
        return answer.Ok ? Reply.None : Reply.Fail(answer.Msg);
    }

    private async Task<Reply?> FindComputerTableAsync(RequestContext ctx)
    {
        string userId = ctx.UserId;
        // The match is exact: a missing field or "CMP" is refused like any other value.
        if (!string.Equals(ctx.OptionalText("gpt", 16), "cmp", StringComparison.Ordinal))
            return Reply.Fail(TableTexts.NotOpenYet);
        int? seats = SeatCount(ctx, "ms");
        if (seats is null)
            return Reply.Fail(TableTexts.BadSeatCount);

        var player = grains.GetGrain<IPlayerGrain>(userId);
        await player.Connect(endpoint.Reference);
        var seat = await player.Seat();
        if (seat is not null)
        {
            if (seat.Playing)
                return Reply.Fail(TableTexts.PlayingElsewhere);
            await grains.GetGrain<ITableGrain>(seat.TableId).Leave(userId);
            await player.LeaveSeat(seat.TableId);
        }
        // The balance only fills the chips of the seat request here; unlike in FindTableAsync, no
        // minimum is checked.
        var request = await SeatRequestAsync(userId, ledger.Balance(userId).Total, ctx.OptionalText("mcl", 16) ?? "");
        if (request is null)
            return Reply.Fail(MessageRouter.SignInFirst);
        // A new id addresses a table grain of its own, so no matchmaking is involved. The id is
        // "cmp-" plus 16 of the GUID's 32 hex digits, 20 characters in all.
        string tableId = "cmp-" + Guid.NewGuid().ToString("N")[..16];
        var answer = await grains.GetGrain<ITableGrain>(tableId).Sit(TableOrder.AgainstComputer(seats.Value), request, open: true);
        return answer.Ok ? Reply.None : Reply.Fail(answer.Msg);
    }

    private Task<Reply?> MoveAsync(RequestContext ctx)
    {
        double? index;
        try
        {
            index = ctx.OptionalNumber("move_kukari_index");
        }
        catch (RequestException)
        {
            // A malformed field becomes null and so gets the same BadToken refusal as a missing
            // one.
            index = null;
        }
        // Only whole numbers from 0 to 3 pass, which keeps the later cast to int exact: 2.0
        // becomes 2, while 2.5 fails the Floor test and -1 or 4 the range. NaN is refused too, as
        // it differs from itself.
        if (index is not { } value || value != Math.Floor(value) || value is < 0 or > 3)
            return Task.FromResult<Reply?>(Reply.Fail(TableTexts.BadToken));
        return AtTableAsync(ctx, (t, u) => t.Move(u, (int)value));
    }

    /// <summary>Passes a request to the table the player sits at.</summary>
    /// <param name="quietWhenAway">
    /// Nothing is answered when the player sits nowhere: the client's home button leaves after declining the
    /// rematch, which already freed the seat.
    /// </param>
    private async Task<Reply?> AtTableAsync(RequestContext ctx, Func<ITableGrain, string, Task<TableAnswer>> act,
        bool quietWhenAway = false)
    {
        string userId = ctx.UserId;
        var seat = await grains.GetGrain<IPlayerGrain>(userId).Seat();
        // Without a seat there is no table to ask: leaving then counts as done, while a roll, move
        // or declined rematch is refused.
        if (seat is null)
            return quietWhenAway ? Reply.None : Reply.Fail(TableTexts.NotAtTable);
        var answer = await act(grains.GetGrain<ITableGrain>(seat.TableId), userId);
        return answer.Ok ? Reply.None : Reply.Fail(answer.Msg);
    }

    /// <summary>
    /// Gives null for a missing, malformed or unsupported count, so callers have one refusal to
    /// handle: 4 gives 4, while 3 or 2.5 gives null.
    /// </summary>
    private static int? SeatCount(RequestContext ctx, string field)
    {
        try
        {
            return ctx.OptionalNumber(field) switch
            {
                2 => 2,
                4 => 4,
                _ => null,
            };
        }
        catch (RequestException)
        {
            return null;
        }
    }

    /// <summary>
    /// Returns null when the user id has no row, which both callers answer with SignInFirst. The
    /// caller passes the chips in, so FindTableAsync seats the player with the same balance reading
    /// it checked against the fee.
    /// </summary>
    private async Task<SeatRequest?> SeatRequestAsync(string userId, decimal chips, string color)
    {
        var user = db.Read(c => users.FindById(c, null, userId));
        await Task.CompletedTask;
        return user is null ? null : new SeatRequest(userId, user.DisplayName, user.ProfileUrl, chips, color, endpoint.Reference);
    }
}
