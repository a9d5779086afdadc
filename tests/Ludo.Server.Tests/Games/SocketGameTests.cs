/*
 * Runs games between script players on a test server and checks them from two sides: the JSON the
 * clients collected and the ledger inside the server. Every test starts a server of its own
 * through StartAsync, so wallets begin at the welcome balance and the house balance covers that
 * test's games alone. LudoPlayers.PlayAsync returns when the script is done; the rupee tests then
 * pass the winner, fee and win to AssertSettled, apart from the rematch test, which adds up two
 * games itself.
 */
using System.Text.Json.Nodes;
using Ludo.Server.Games;
using Ludo.Server.Storage;
using Ludo.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Server.Tests.Games;

/// <summary>
/// Whole games over real sockets with the genuine socket.io-client: rupee tables of 2 and 4 seats played to
/// the winner view with every balance checked to the paisa, a computer game, leaving mid-game, the miss limit.
/// </summary>
[Collection(SocketGamesCollection.Name)]
public sealed class SocketGameTests
{
    private static readonly TimeSpan GameTime = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Settings from a test follow the two defaults: 100 rupees of welcome balance and a pace of 0.
    /// </summary>
    private static Task<TestServer> StartAsync(params (string, string)[] more) =>
        TestServer.StartAsync([("WelcomeBalance", "100"), ("PaceScale", "0"), .. more]);

    private static long Paise(TestServer server, string userId) =>
        server.Services.GetRequiredService<GameLedger>().Balance(userId).TotalPaise;

    private static WalletBalance Wallet(TestServer server, string userId) =>
        server.Services.GetRequiredService<GameLedger>().Balance(userId);

    private static long House(TestServer server) =>
        server.Services.GetRequiredService<LudoDatabase>().Read(c =>
            server.Services.GetRequiredService<WalletRepository>().HouseBalance(c, null));

    private static string UserId(JsonObject player) => player["userId"]!.GetValue<string>();

    /// <summary>
    /// Row 0 is the winner's; the tests rely on this order.
    /// </summary>
    private static JsonArray Rows(JsonObject player) => player["winnerView"]!["player_info"]!.AsArray();

    /// <summary>What every seat's winner view and balance must show after a game that <paramref name="winner"/> won.</summary>
    private static void AssertSettled(TestServer server, JsonObject result, int players, int winner, long feePaise,
        long winPaise, string? leftUserId = null)
    {
        // The 100 rupees set in StartAsync, in paise.
        long welcome = 10_000;
        for (int i = 0; i < players; i++)
        {
            var p = result.Player(i);
            string userId = UserId(p);
            Assert.True(p["errors"]!.AsArray().Count == 0, p["errors"]!.ToJsonString());
            // With a fee of 2,500 and a win of 4,500 the winner ends at 12,000 and a loser at
            // 7,500. The fee comes off the winner too.
            long expected = welcome - feePaise + (i == winner ? winPaise : 0);
            Assert.Equal(expected, Paise(server, userId));
            // A player who left is held to the balance but not to a winner view or a last wallet
            // push.
            if (userId != leftUserId)
            {
                // The last wallet push carried the balance the ledger holds.
                Assert.Equal(expected / 100m, p["chips"]!.GetValue<decimal>());
                var rows = Rows(p);
                Assert.Equal(players, rows.Count);
                Assert.Equal(UserId(result.Player(winner)), rows[0]!["user_id"]!.GetValue<string>());
                Assert.Equal("Win", rows[0]!["winner_status"]!.GetValue<string>());
                // Compared as text, so the amount may arrive as a JSON number or a string; 4,500
                // paise must read 45.
                Assert.Equal((winPaise / 100m).ToString(System.Globalization.CultureInfo.InvariantCulture),
                    rows[0]!["winning_amount"]!.ToString().Trim('"'));
                Assert.All(rows.Skip(1), r => Assert.Contains(r!["winner_status"]!.GetValue<string>(), new[] { "Loss", "left" }));
            }
        }
        // What the players lost together is what the house gained: 2 × 2,500 - 4,500 = 500. This
        // holds because the house starts at zero on a fresh server.
        Assert.Equal(players * feePaise - winPaise, House(server));
    }

    [Fact]
    public async Task Two_players_at_a_two_seat_rupee_table_play_to_the_winner_view_with_every_balance_right()
    {
        await using var server = await StartAsync();

        var result = await LudoPlayers.PlayAsync(server.BaseAddress,
            [BotPlayer.Rupee("9100000001", "quick-25", 2), BotPlayer.Rupee("9100000002", "quick-25", 2)], GameTime);

        var first = result.Player(0);
        var start = first["start"]!.AsObject();
        Assert.Equal(25, start["bet"]!.GetValue<int>());
        Assert.False(start["tournament"]!.GetValue<bool>());
        Assert.Equal(45, start["tournament_pool_price"]![0]!["amount"]!.GetValue<int>());
        // The same table id shows that the two searches were matched with each other.
        Assert.Equal(first["tableId"]!.GetValue<string>(), result.Player(1)["tableId"]!.GetValue<string>());
        Assert.Equal(2, start["player_info"]!.AsArray().Count(e => e!["user_info"] is not null));
        Assert.Equal(1, first["events"]!["LUDO_BET_COLLECT"]!.GetValue<int>());

        string winnerId = Rows(first)[0]!["user_id"]!.GetValue<string>();
        // Either player can win, so the winner's index is found from the first row of the winner
        // view.
        int winner = UserId(first) == winnerId ? 0 : 1;
        // Pot ₹50, a win shows ₹45 at 2 seats with rate 10; the house keeps ₹5.
        AssertSettled(server, result, 2, winner, 2_500, 4_500);
        // The win lands whole in the winning bucket, which the fee had not drawn on.
        Assert.Equal(4_500, Wallet(server, winnerId).WinningPaise);
    }

    [Fact]
    public async Task Four_players_at_a_four_seat_rupee_table_play_until_the_places_are_decided()
    {
        await using var server = await StartAsync();
        var bots = Enumerable.Range(1, 4).Select(i => BotPlayer.Rupee("920000000" + i, "quick-10", 4)).ToArray();

        var result = await LudoPlayers.PlayAsync(server.BaseAddress, bots, GameTime);

        var first = result.Player(0);
        Assert.Equal(30, first["start"]!["tournament_pool_price"]![0]!["amount"]!.GetValue<int>());
        var rows = Rows(first);
        Assert.Equal(4, rows.Select(r => r!["seat_index"]!.GetValue<int>()).Distinct().Count());
        string winnerId = rows[0]!["user_id"]!.GetValue<string>();
        // Single throws unless exactly one of the four players has the winner's id.
        int winner = Enumerable.Range(0, 4).Single(i => UserId(result.Player(i)) == winnerId);
        // The first finisher was told so; at 4 seats the win is three fees and the house keeps one.
        Assert.Contains(result.Player(winner)["firstWinners"]!.AsArray(), e => e!["en"]!.GetValue<string>() == "FIRST_WD");
        // The winner ends at 12,000 paise, the others at 9,000, and the house keeps 4,000 - 3,000
        // = 1,000.
        AssertSettled(server, result, 4, winner, 1_000, 3_000);
    }

    [Fact]
    public async Task A_rematch_collects_the_fees_again_and_pays_each_game_once()
    {
        await using var server = await StartAsync(("RematchSeconds", "1"));

        var result = await LudoPlayers.PlayAsync(server.BaseAddress,
            [BotPlayer.Rupee("9700000001", "classic-10", 2, games: 2), BotPlayer.Rupee("9700000002", "classic-10", 2, games: 2)],
            GameTime);

        var first = result.Player(0);
        var views = first["winnerViews"]!.AsArray();
        Assert.Equal(2, views.Count);
        // Different ids show that the rematch is a game of its own and not the first view sent
        // twice.
        Assert.NotEqual(views[0]!["game_id"]!.GetValue<string>(), views[1]!["game_id"]!.GetValue<string>());
        Assert.True(first["events"]!["RMT"]!.GetValue<int>() >= 1);
        Assert.Equal(2, first["events"]!["LUDO_BET_COLLECT"]!.GetValue<int>());
        long expected = 0;
        for (int i = 0; i < 2; i++)
        {
            var p = result.Player(i);
            Assert.True(p["errors"]!.AsArray().Count == 0, p["errors"]!.ToJsonString());
            int wins = views.Count(v => v!["player_info"]![0]!["user_id"]!.GetValue<string>() == UserId(p));
            // Both fees are due whatever the result: no win leaves 8,000 paise, one 9,800 and two
            // 11,600.
            long paise = 10_000 - 2 * 1_000 + wins * 1_800;
            Assert.Equal(paise, Paise(server, UserId(p)));
            Assert.Equal(paise / 100m, p["chips"]!.GetValue<decimal>());
            expected += paise;
        }
        Assert.Equal(20_000 - expected, House(server));
        // Both splits, 11,600 + 8,000 and 9,800 twice, add up to 19,600, so the house gets 400
        // whoever wins.
        Assert.Equal(400, House(server));
    }

    [Fact]
    public async Task A_computer_game_is_played_to_the_end_without_money()
    {
        await using var server = await StartAsync();

        // One script player asks for four seats, and the server fills the other three, as the
        // count of others below shows.
        var result = await LudoPlayers.PlayAsync(server.BaseAddress, [BotPlayer.Computer("9300000001", seats: 4)], GameTime);

        var me = result.Player(0);
        Assert.True(me["errors"]!.AsArray().Count == 0, me["errors"]!.ToJsonString());
        var start = me["start"]!.AsObject();
        Assert.Equal(4, start["ms"]!.GetValue<int>());
        var others = start["pi"]!.AsArray().Select(e => e!["ui"]!).Where(u => u["_id"]!.GetValue<string>() != UserId(me)).ToArray();
        Assert.Equal(3, others.Length);
        Assert.All(others, u => Assert.Matches(@"^avatars/[1-8]\.png$", u["pp"]!.GetValue<string>()));
        Assert.Equal(4, Rows(me).Count);
        Assert.Equal(10_000, Paise(server, UserId(me)));
        Assert.Equal(0, House(server));
        // A key missing from the JSON object reads as null, so this says that no bet collection
        // was counted.
        Assert.Null(me["events"]!["LUDO_BET_COLLECT"]);
    }

    [Fact]
    public async Task A_player_who_leaves_mid_game_loses_the_fee_and_the_lone_player_left_wins()
    {
        await using var server = await StartAsync();

        // The first player leaves after two rolls, which leaves one player at a 2-seat table and
        // ends the game.
        var result = await LudoPlayers.PlayAsync(server.BaseAddress,
            [BotPlayer.Rupee("9400000001", "classic-10", 2, behaviour: "leave", leaveAfterRolls: 2),
             BotPlayer.Rupee("9400000002", "classic-10", 2)], GameTime);

        var leaver = result.Player(0);
        var stayer = result.Player(1);
        int leaverSeat = leaver["seat"]!.GetValue<int>();
        // Everyone is told which seat left, the leaver too.
        Assert.Contains(leaverSeat, leaver["leaves"]!.AsArray().Select(s => s!.GetValue<int>()));
        Assert.Contains(leaverSeat, stayer["leaves"]!.AsArray().Select(s => s!.GetValue<int>()));
        Assert.Equal(UserId(stayer), Rows(stayer)[0]!["user_id"]!.GetValue<string>());
        Assert.Equal("left", Rows(stayer)[1]!["winner_status"]!.GetValue<string>());
        // The leaver's fee is not returned: 9,000 paise against the stayer's 10,800, with 200 for
        // the house.
        AssertSettled(server, result, 2, winner: 1, 1_000, 1_800, leftUserId: UserId(leaver));
    }

    [Fact]
    public async Task A_player_who_misses_too_many_turns_is_out_as_if_they_had_left()
    {
        // Turns of 1 second and a limit of 2 put the idle player out at the second missed turn.
        await using var server = await StartAsync(("TurnSeconds", "1"), ("MissLimit", "2"));

        var result = await LudoPlayers.PlayAsync(server.BaseAddress,
            [BotPlayer.Rupee("9500000001", "classic-10", 2, behaviour: "idle"),
             BotPlayer.Rupee("9500000002", "classic-10", 2)], GameTime);

        var idle = result.Player(0);
        var misses = idle["misses"]!.AsArray();
        // The count climbs 1, 2 and stops, since the seat is out once it reaches the limit.
        Assert.Equal([1, 2], misses.Select(m => m!["turn_miss"]!.GetValue<int>()));
        Assert.All(misses, m => Assert.Equal(idle["seat"]!.GetValue<int>(), m!["seat_index"]!.GetValue<int>()));
        Assert.Equal(UserId(result.Player(1)), Rows(result.Player(1))[0]!["user_id"]!.GetValue<string>());
        // Missing out is settled like leaving: the fee is lost and the other player is paid.
        AssertSettled(server, result, 2, winner: 1, 1_000, 1_800, leftUserId: UserId(idle));
    }
}
