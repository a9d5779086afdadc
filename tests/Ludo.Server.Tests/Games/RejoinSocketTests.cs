/*
 * Plays a rupee game between two script players, one of whom drops at turn 2 and returns after
 * awayMs. The script's result shows what the clients saw, the exported game log shows what the
 * server recorded, and the test holds the two against each other. It then checks the balances and
 * audits the log. The two theory cases differ in whether the player returns before or after the
 * grace runs out.
 */
using System.Text.Json.Nodes;
using Ludo.Server.Games;
using Ludo.Server.Tables;
using Ludo.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Server.Tests.Games;

/// <summary>A player who drops mid-game over a real socket (the genuine socket.io-client) and comes back.</summary>
[Collection(SocketGamesCollection.Name)]
public sealed class RejoinSocketTests
{
    private static JsonObject Player(JsonObject result, int i) => result["players"]![i]!.AsObject();

    private static GameLogFile GameOf(TestServer server, JsonObject player) =>
        server.Services.GetRequiredService<GameLogStore>().Export(player["finished"]![0]!.GetValue<string>())!;

    [Theory]
    [InlineData(60, 3, 2500)]   // back within the grace: the turns were played for the player, no misses
    [InlineData(1, 1, 4000)]    // back after the grace: the turns timed out and counted
    public async Task A_player_who_drops_mid_turn_rejoins_with_the_whole_table_and_plays_on(int grace, int turnSeconds, int awayMs)
    {
        // MissLimit 50 leaves room for the turns missed in the 1-second case, so the absent player
        // is not put out. The welcome balance of 100 rupees is 10,000 paise in the ledger.
        await using var server = await TestServer.StartAsync(("WelcomeBalance", "100"), ("PaceScale", "0.05"),
            ("ReconnectGraceSeconds", grace.ToString()), ("TurnSeconds", turnSeconds.ToString()), ("MissLimit", "50"));

        var result = await RejoinPlayers.PlayAsync(server.BaseAddress,
            [new RejoinPlayer("9100000001", "classic-10", DropAtTurn: 2, AwayMs: awayMs), new RejoinPlayer("9100000002", "classic-10")],
            games: 1, TimeSpan.FromSeconds(150));

        var dropper = Player(result, 0);
        var other = Player(result, 1);
        foreach (var p in new[] { dropper, other })
        {
            Assert.True(p["errors"]!.AsArray().Count == 0, p["errors"]!.ToJsonString());
            Assert.Single(p["finished"]!.AsArray());
        }
        int seat = dropper["seat"]!.GetValue<int>();

        // The rejoin reply rebuilt the whole table.
        var rejoin = dropper["rejoins"]!.AsArray().First()!.AsObject();
        Assert.Equal("RoundStart", rejoin["game_state"]!.GetValue<string>());
        foreach (var field in new[] { "tournament", "tournament_remaing_time", "_id", "user_seat_index", "sub_type", "user_color",
                     "max_seat", "bet", "turn_seat_index", "remaing_time", "total_turn_timer", "game_id", "tournament_pool_price", "player_info" })
            Assert.True(rejoin.ContainsKey(field), field);
        // Two fees of 10 make a pot of 20, of which the winner gets 18.
        Assert.Equal((seat, turnSeconds, 10, 18), (rejoin["user_seat_index"]!.GetValue<int>(), rejoin["total_turn_timer"]!.GetValue<int>(),
            rejoin["bet"]!.GetValue<int>(), rejoin["tournament_pool_price"]![0]!["amount"]!.GetValue<int>()));
        var rows = rejoin["player_info"]!.AsArray().Select(r => r!.AsObject()).ToArray();
        Assert.Equal(2, rows.Length);
        Assert.All(rows, r => Assert.Equal(4, r["dice_slot"]!.AsArray().Count));
        var mine = rows.Single(r => r["seat_index"]!.GetValue<int>() == seat);
        // Misses are counted from the other player's messages, since the absent one had no
        // connection to receive them.
        var missesAway = other["seenMisses"]!.AsArray().Count(m => m!["seat_index"]!.GetValue<int>() == seat);

        var log = GameOf(server, dropper);
        // The first disconnect and the first reconnect of the seat bound the absence; rolls
        // strictly between them were made while the player was away.
        var gone = log.Events.OfType<PlayerDisconnected>().First(e => e.Seat == seat);
        var back = log.Events.OfType<PlayerReconnected>().First(e => e.Seat == seat);
        var rollsAway = log.Events.OfType<DiceRolled>().Count(r => r.Seat == seat && r.At > gone.At && r.At < back.At);
        // A grace of 60 seconds outlasts the 2.5 away; a grace of 1 ends about 3 seconds before
        // the return at 4.
        if (grace > 1)
        {
            Assert.True(rollsAway > 0, "the table played the away player's turns");
            Assert.Equal(0, missesAway);
            Assert.Equal(0, mine["turn_miss"]!.GetValue<int>());
        }
        else
        {
            Assert.True(missesAway > 0, "past the grace the away player's turns time out");
            Assert.True(mine["turn_miss"]!.GetValue<int>() > 0);
        }
        Assert.Contains(log.Events.OfType<DiceRolled>(), r => r.Seat == seat && r.At > back.At);   // and plays on itself

        // The money is right to the paisa and the game checks out.
        var ledger = server.Services.GetRequiredService<GameLedger>();
        // The cast requires the log to end with GameEnded and throws otherwise.
        var winner = log.Players.Single(p => p.SeatIndex == ((GameEnded)log.Events[^1]).Winner).UserId;
        // The winner ends at 10,000 - 1,000 + 1,800 = 10,800 paise and the loser at 9,000.
        foreach (var p in log.Players)
            Assert.Equal(10_000 - 1_000 + (p.UserId == winner ? 1_800 : 0), ledger.Balance(p.UserId).TotalPaise);
        Assert.True(GameAudit.Verify(log).Passed, string.Join("\n", GameAudit.Verify(log).Problems));
    }
}
