using System.Text.Json.Nodes;
using Ludo.Server.Games;
using Ludo.Server.Messaging;
using Ludo.Server.Storage;
using Ludo.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Server.Tests.Games;

/// <summary>The game requests' answers: bet lists, every refusal of bad input, the launch reply during a game.</summary>
public sealed class TableRequestTests
{
    private static async Task<TestSocket> SignedInAsync(TestServer server, string mobile) =>
        (await LaunchedAsync(server, mobile)).Socket;

    private static async Task<(TestSocket Socket, string Token)> LaunchedAsync(TestServer server, string mobile)
    {
        var socket = await server.ConnectAsync();
        string token = await server.SignInAsync(socket, mobile, "Player " + mobile[^4..]);
        var launch = await socket.RequestAsync("AppLunchDetails", TestServer.LaunchData(mobile, token));
        Assert.False(launch["err"]!.GetValue<bool>(), launch.ToJsonString());
        return (socket, token);
    }

    [Fact]
    public async Task Bet_lists_come_from_the_settings_per_kind()
    {
        await using var server = await TestServer.StartAsync(("QuickBets", "5, 20"), ("BetRate", "8"));
        await using var socket = await SignedInAsync(server, "9000000001");

        var quick = await socket.RequestAsync("GET_BET_LISTS", new JsonObject { ["game_type"] = "online", ["sub_type"] = "quick" });
        var classic = await socket.RequestAsync("GET_BET_LISTS", new JsonObject { ["game_type"] = "online", ["sub_type"] = "classic" });
        var other = await socket.RequestAsync("GET_BET_LISTS", new JsonObject { ["sub_type"] = "blitz" });

        Assert.Equal("""[{"_id":"quick-5","bet":5,"rate":8},{"_id":"quick-20","bet":20,"rate":8}]""",
            quick["data"]!["betList"]!.ToJsonString());
        Assert.Equal([10, 25, 50, 100, 250], classic["data"]!["betList"]!.AsArray().Select(e => e!["bet"]!.GetValue<int>()));
        Assert.True(other["err"]!.GetValue<bool>());
        Assert.Equal(TableTexts.UnknownGameKind, other["msg"]!.GetValue<string>());
    }

    public static TheoryData<string, JsonObject, string> Refusals => new()
    {
        { "LUDO_FIND_TABLE", new JsonObject { ["betId"] = "classic-11", ["sub_type"] = "classic", ["max_seat"] = 2 }, TableTexts.UnknownBet },
        { "LUDO_FIND_TABLE", new JsonObject { ["betId"] = "classic-10", ["sub_type"] = "classic", ["max_seat"] = 3 }, TableTexts.BadSeatCount },
        { "LUDO_FIND_TABLE", new JsonObject { ["betId"] = "classic-10", ["max_seat"] = "four" }, TableTexts.BadSeatCount },
        { "LUDO_FIND_TABLE", new JsonObject { ["betId"] = "classic-250", ["sub_type"] = "classic", ["max_seat"] = 2 }, TableTexts.InsufficientBalance },
        { "FTAJ", new JsonObject { ["gt"] = "sl", ["gpt"] = "glb", ["ms"] = 2, ["isRoom"] = false }, TableTexts.NotOpenYet },
        { "FTAJ", new JsonObject { ["gt"] = "comp", ["gpt"] = "cmp", ["ms"] = 5, ["isRoom"] = false }, TableTexts.BadSeatCount },
        { "LUDO_ROTATE_DICE", new JsonObject(), TableTexts.NotAtTable },
        { "LUDO_MOVE_KUKARI", new JsonObject { ["move_kukari_index"] = 0 }, TableTexts.NotAtTable },
        { "LUDO_MOVE_KUKARI", new JsonObject { ["move_kukari_index"] = 4 }, TableTexts.BadToken },
        { "LUDO_MOVE_KUKARI", new JsonObject { ["move_kukari_index"] = 1.5 }, TableTexts.BadToken },
        { "CRMF", new JsonObject { ["uid"] = "someone" }, TableTexts.NotAtTable },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Bad_input_is_refused_with_a_message_and_changes_nothing(string en, JsonObject data, string msg)
    {
        await using var server = await TestServer.StartAsync(("WelcomeBalance", "100"));
        await using var socket = await SignedInAsync(server, "9000000002");

        var reply = await socket.RequestAsync(en, data);

        Assert.True(reply["err"]!.GetValue<bool>(), reply.ToJsonString());
        Assert.Equal(msg, reply["msg"]!.GetValue<string>());
        var db = server.Services.GetRequiredService<LudoDatabase>();
        Assert.Equal(0L, db.Read(c => (long)c.Scalar(null, "SELECT COUNT(*) FROM wallet_ledger WHERE game_id IS NOT NULL;")!));
        var relaunch = await socket.RequestAsync("GET_BET_LISTS", new JsonObject { ["sub_type"] = "quick" });
        Assert.False(relaunch["err"]!.GetValue<bool>());
    }

    [Fact]
    public async Task While_a_game_runs_the_launch_names_its_table_and_a_second_request_is_refused_or_answered_the_same()
    {
        await using var server = await TestServer.StartAsync(("PaceScale", "0"));
        var (a, token) = await LaunchedAsync(server, "9000000011");
        await using var _ = a;
        await using var b = await SignedInAsync(server, "9000000012");
        var find = new JsonObject { ["betId"] = "classic-10", ["sub_type"] = "classic", ["max_seat"] = 2, ["color"] = "blue" };

        await a.EmitAsync("req", new JsonObject { ["en"] = "LUDO_FIND_TABLE", ["data"] = find.DeepClone() });
        var info = await a.NextResAsync("LUDO_TABLE_INFO");
        string tableId = info["data"]!["_id"]!.GetValue<string>();
        // Asking again while waiting answers with the same table.
        await a.EmitAsync("req", new JsonObject { ["en"] = "LUDO_FIND_TABLE", ["data"] = find.DeepClone() });
        Assert.Equal(tableId, (await a.NextResAsync("LUDO_TABLE_INFO"))["data"]!["_id"]!.GetValue<string>());
        await b.EmitAsync("req", new JsonObject { ["en"] = "LUDO_FIND_TABLE", ["data"] = find.DeepClone() });
        await a.NextResAsync("LUDO_DONE_MATCH_MECKING");

        var during = await a.RequestAsync("AppLunchDetails", TestServer.LaunchData("9000000011", token));
        var elsewhere = await a.RequestAsync("LUDO_FIND_TABLE", new JsonObject { ["betId"] = "quick-5", ["max_seat"] = 4 });
        var computer = await a.RequestAsync("FTAJ", new JsonObject { ["gpt"] = "cmp", ["ms"] = 2 });

        Assert.False(during["err"]!.GetValue<bool>(), during.ToJsonString());
        Assert.Equal(tableId, during["data"]!["table_id"]!.GetValue<string>());
        Assert.True(during["data"]!["rejoin"]!.GetValue<bool>());
        Assert.Equal(TableTexts.PlayingElsewhere, elsewhere["msg"]!.GetValue<string>());
        Assert.Equal(TableTexts.PlayingElsewhere, computer["msg"]!.GetValue<string>());

        // Out of turn: a roll and a move are refused and the turn stays where it was.
        int inTurn = (await a.NextResAsync("LUDO_USER_TURN_START"))["data"]!["nt"]!.GetValue<int>();
        var waiting = inTurn == info["data"]!["seat_index"]!.GetValue<int>() ? b : a;
        var roll = await waiting.RequestAsync("LUDO_ROTATE_DICE", null);
        var move = await waiting.RequestAsync("LUDO_MOVE_KUKARI", new JsonObject { ["move_kukari_index"] = 2 });
        Assert.True(roll["err"]!.GetValue<bool>());
        Assert.Equal(Ludo.Server.Tables.TableMessages.Texts.NotYourTurn, roll["msg"]!.GetValue<string>());
        Assert.True(move["err"]!.GetValue<bool>());
        Assert.True(a.HasNoEvent((e, r) => r?["en"]?.GetValue<string>() == "LUDO_ROTATE_DICE" && r["err"]?.GetValue<bool>() == false));
    }

    [Fact]
    public async Task A_computer_game_played_to_its_end_is_no_longer_offered_at_launch()
    {
        await using var server = await TestServer.StartAsync(("PaceScale", "0"));
        var (a, token) = await LaunchedAsync(server, "9000000021");
        await using var _ = a;
        await a.EmitAsync("req", new JsonObject { ["en"] = "FTAJ", ["data"] = new JsonObject { ["gpt"] = "cmp", ["ms"] = 2 } });
        await a.NextResAsync("DMM", TimeSpan.FromSeconds(10));
        var during = await a.RequestAsync("AppLunchDetails", TestServer.LaunchData("9000000021", token));
        Assert.True(during["data"]!["rejoin"]!.GetValue<bool>());

        // Roll at every turn start and move the first movable token of every choice; the table refuses what is not ours.
        var ended = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (true)
        {
            Assert.True(DateTime.UtcNow < ended, "The computer game did not end within a minute.");
            var (_, res) = await a.WaitEventAsync((e, _) => e == "res", TimeSpan.FromSeconds(30));
            string en = res!["en"]!.GetValue<string>();
            if (en == "LUDO_WINNER_VIEW") break;
            if (en == "LUDO_USER_TURN_START")
                await a.EmitAsync("req", new JsonObject { ["en"] = "LUDO_ROTATE_DICE", ["data"] = null });
            else if (en == "LUDO_ROTATE_DICE" && res["data"]?["move_kukari_values"] is JsonArray movable)
            {
                int token4 = movable.Select(v => v?.GetValue<bool>() == true).ToList().IndexOf(true);
                if (token4 >= 0)
                    await a.EmitAsync("req", new JsonObject { ["en"] = "LUDO_MOVE_KUKARI", ["data"] = new JsonObject { ["move_kukari_index"] = token4 } });
            }
        }

        var after = await a.RequestAsync("AppLunchDetails", TestServer.LaunchData("9000000021", token));
        Assert.False(after["data"]!["rejoin"]!.GetValue<bool>(), after.ToJsonString());
        // The player is free to start another game at once.
        await a.EmitAsync("req", new JsonObject { ["en"] = "FTAJ", ["data"] = new JsonObject { ["gpt"] = "cmp", ["ms"] = 2 } });
        await a.NextResAsync("DMM", TimeSpan.FromSeconds(10));
    }

    [Fact]
    public async Task A_player_nobody_joins_is_sent_back_with_nothing_taken_and_can_ask_again()
    {
        await using var server = await TestServer.StartAsync(("PaceScale", "0"), ("MatchWaitSeconds", "1"));
        await using var a = await SignedInAsync(server, "9000000021");
        var find = new JsonObject { ["betId"] = "quick-10", ["sub_type"] = "classic", ["max_seat"] = 4, ["color"] = "blue" };

        await a.EmitAsync("req", new JsonObject { ["en"] = "LUDO_FIND_TABLE", ["data"] = find.DeepClone() });
        var info = await a.NextResAsync("LUDO_TABLE_INFO");
        var sentBack = await a.NextResAsync("LUDO_TABLE_LEAVE", TimeSpan.FromSeconds(10));
        await a.EmitAsync("req", new JsonObject { ["en"] = "LUDO_FIND_TABLE", ["data"] = find.DeepClone() });
        var again = await a.NextResAsync("LUDO_TABLE_INFO");

        Assert.Equal(info["data"]!["seat_index"]!.GetValue<int>(), sentBack["data"]!["seat_index"]!.GetValue<int>());
        Assert.NotEqual(info["data"]!["_id"]!.GetValue<string>(), again["data"]!["_id"]!.GetValue<string>());
        var db = server.Services.GetRequiredService<LudoDatabase>();
        Assert.Equal(0L, db.Read(c => (long)c.Scalar(null, "SELECT COUNT(*) FROM wallet_ledger WHERE game_id IS NOT NULL;")!));
    }

    [Fact]
    public async Task Game_requests_need_a_launched_session()
    {
        await using var server = await TestServer.StartAsync();
        await using var socket = await server.ConnectAsync();

        foreach (var en in new[] { "GET_BET_LISTS", "LUDO_FIND_TABLE", "FTAJ", "LUDO_ROTATE_DICE", "LUDO_MOVE_KUKARI", "LUDO_TABLE_LEAVE", "CRMF" })
        {
            var reply = await socket.RequestAsync(en, new JsonObject());
            Assert.True(reply["err"]!.GetValue<bool>());
            Assert.Equal(MessageRouter.SignInFirst, reply["msg"]!.GetValue<string>());
        }
    }
}
