using System.Text.Json.Nodes;
using Ludo.Server.Games.Grains;
using Ludo.Server.Messaging;

namespace Ludo.Server.Games;

/// <summary>
/// "LUDO_REJOIN_GAME" {"table_id"}: a player back at their table gets the whole table in one reply (pushed by
/// the table, so that none of its events overtakes it) and its events again as they happen. A table the caller
/// does not sit at is answered with an empty "game_state".
/// </summary>
public sealed class RejoinMessages(IGrainFactory grains, SocketPushEndpoint endpoint) : IMessageModule
{
    public const string RejoinGame = "LUDO_REJOIN_GAME";

    public void Map(MessageMap map) => map.Add(RejoinGame, RejoinAsync);

    private async Task<Reply?> RejoinAsync(RequestContext ctx)
    {
        string userId = ctx.UserId;
        string tableId = ctx.OptionalText("table_id", 128) ?? "";
        var player = grains.GetGrain<IPlayerGrain>(userId);
        await player.Connect(endpoint.Reference);
        // Only the player's own table is asked, so that no request wakes tables of others.
        var seat = await player.Seat();
        if (tableId.Length > 0 && seat?.TableId == tableId &&
            await grains.GetGrain<ITableGrain>(tableId).Rejoin(userId, endpoint.Reference))
            return Reply.None;
        return Reply.Ok(new JsonObject { ["game_state"] = "", ["tournament"] = false, ["_id"] = tableId });
    }
}
