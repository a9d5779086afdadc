/*
 * Plays whole games against a real local server and checks that rolls, moves and board agree with
 * what the server sent. Each test starts a server, signs a headless client up, reaches a table
 * through lobby clicks and lets autoplay take its turns. The evidence is the client's reply list
 * and log, which grow through the whole test, so the checks come after play has ended. The second
 * test adds a scripted client and compares what both received. Both finish by stepping frames
 * until the drawn board matches the announced moves.
 */
using System.Text.Json.Nodes;
using Ludo.Client;
using Ludo.EndToEnd.Tests.Support;
using Ludo.Engine;

namespace Ludo.EndToEnd.Tests;

/// <summary>The table against a real local server: games started from the lobby and played by the autoplay command.</summary>
public class TableFlowTests
{
    /// <summary>
    /// The new GUID in each call gives each client its own data folder, so nothing saved by one run
    /// is read by another.
    /// </summary>
    private static string NewClientDir() => Path.Combine(Path.GetTempPath(), "ludo-e2e-client", Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task Autoplay_rolls_and_moves_through_real_turns_against_the_computer_and_the_board_follows_the_server()
    {
        await using var server = await LocalServer.StartAsync();
        // Declared after the server, so it is disposed first, while the server still runs.
        using var client = new HeadlessClient(server.BaseAddress, NewClientDir());
        await SignInFlowTests.SignUpAsync(client, server, mobile: "9811122233");

        client.Click("Btn_Computer");
        client.WaitShown("Player_Selection_Comp");
        client.Click("Btn_Comp_Play");
        client.WaitScene(SceneNames.MultiPlay);
        client.Until("the game starts", () => client.LastReply("DMM") != null, 20);
        var gm = Gamemanager.Inst!;
        int mySeat = Ludo_GS.Inst!.userinfo.Player_Seat;
        // The list is arranged from the player's own view: entry 0 is the own seat and entry 2 the
        // opponent. Seats are 0 and 1, so `1 - mySeat` is the other one: own seat 1 gives 0.
        Assert.Equal(mySeat, gm.player_list[0].SeatIndex);
        Assert.Equal(1 - mySeat, gm.player_list[2].SeatIndex);
        Assert.Equal(Ludo_GS.Inst.userinfo.Name, gm.player_list[0].Txt_nm!.Value);

        // A token leaves the yard on a six only (about one roll in six, some seventeen own rolls a minute): a
        // minute without one is played again, at most twice.
        for (int round = 0; round < 3 && (round == 0 || !TablePlay.Moves(client).Any(m => m.Seat == mySeat)); round++)
        {
            // Replies of earlier rounds stay in the client's list, so the checks below count all
            // rounds played.
            var runner = TablePlay.Autoplay(client, 60);
            Assert.True(runner.Passed, runner.Failure);
        }

        var turns = client.Replies.Where(r => r.En == "LUDO_USER_TURN_START").Select(r => r.Message["data"]!["nt"]!.GetValue<int>()).ToList();
        Assert.Contains(mySeat, turns);
        Assert.Contains(1 - mySeat, turns);
        var rolls = client.Replies.Where(r => r.En == "LUDO_ROTATE_DICE").Select(r => r.Message["data"]!["seat_index"]!.GetValue<int>()).ToList();
        Assert.True(rolls.Count(s => s == mySeat) >= 3, $"own rolls: {rolls.Count(s => s == mySeat)}");
        Assert.Contains(1 - mySeat, rolls);   // the computer rolls too (it moves once it throws a 6)
        Assert.Contains(TablePlay.Moves(client), m => m.Seat == mySeat);
        // Whenever the server offered the player a choice, autoplay tapped a pulsing token.
        int choices = client.Replies.Count(r => r.En == "LUDO_ROTATE_DICE" && r.Message["data"]!["seat_index"]!.GetValue<int>() == mySeat
                                               && r.Message["data"]!["move_kukari_flag"]!.GetValue<bool>() && !r.Message["data"]!["auto_move"]!.GetValue<bool>());
        // Requests are found in the log's SEND lines. The quotes are part of the search text, so
        // only the complete name matches.
        int taps = client.SentNames.Count(l => l.Contains("\"LUDO_MOVE_KUKARI\"", StringComparison.Ordinal));
        // One choice may still be unanswered when autoplay ends, hence the minus one: 5 choices
        // need at least 4 taps. With a single choice that would allow 0 taps, so the second
        // condition demands one; with no choices, 0 taps pass.
        Assert.True(taps >= choices - 1 && (choices == 0 || taps > 0), $"{choices} choices offered, {taps} token taps sent");

        // A walking token counts as a mismatch, so frames are stepped for up to 15 s until the
        // board settles. The lambda keeps the latest difference in `last`, which becomes the
        // failure message.
        string? last = null;
        Assert.True(client.RunUntil(() => (last = TablePlay.BoardMismatch(client)) == null, 15), last);
    }

    [Fact]
    public async Task Two_clients_meet_at_a_two_seat_rupee_table_and_both_see_the_same_moves()
    {
        await using var server = await LocalServer.StartAsync();
        const string OtherMobile = "9833344455";
        // Started before the headless client signs up, so its long wait for the table scene covers
        // the time until an opponent arrives. The same number goes into the form and to type-otp,
        // which must look up the code for that sign-up.
        using var other = DesktopClient.Start(server.BaseAddress, $"""
            wait-scene Login 40
            type INPUT_NM "Meera Rao"
            type INPUT_MOBILE_NO {OtherMobile}
            click Btn_Login
            wait-shown OTP_SCR 15
            sleep 0.5
            type-otp INPUT_OTP {OtherMobile}
            click BTN_VERIFY
            wait-scene Dashboard 20
            wait-shown Btn_Quick 10
            sleep 0.5
            click Btn_Quick
            wait-shown Btn_Play 15
            sleep 0.5
            click Btn_Play
            wait-scene Ludo_MultiPlay 60
            autoplay 60
            quit
            """);
        using var client = new HeadlessClient(server.BaseAddress, NewClientDir());
        await SignInFlowTests.SignUpAsync(client, server, mobile: "9844455566");
        client.Click("Btn_Quick");
        client.WaitShown("Player_Selection");
        client.Click("Btn_Play");
        // Needs far more than the default 15 s, because the other client may still be signing in.
        client.WaitScene(SceneNames.MultiPlay, 60);
        client.Until("the game starts", () => client.LastReply("LUDO_DONE_MATCH_MECKING") != null, 20);
        var gm = Gamemanager.Inst!;
        Assert.Equal(1 - Ludo_GS.Inst!.userinfo.Player_Seat, gm.player_list[2].SeatIndex);
        Assert.Equal("Meera Rao", gm.player_list[2].Txt_nm!.Value);

        var runner = TablePlay.Autoplay(client, 60);
        Assert.True(runner.Passed, runner.Failure);
        // The other script ends with its own autoplay and quit; its messages are read only after
        // it has exited.
        var (exit, output) = await other.WaitAsync(TimeSpan.FromSeconds(90));
        Assert.True(exit == 0, "the other client's script failed:\n" + output);

        var received = other.Received();
        // Equal table ids prove that the two clients met each other and not some other opponent.
        string table = client.LastReply("LUDO_TABLE_INFO")!.Value.Message["data"]!["_id"]!.ToString();
        Assert.Contains(received, m => m["en"]?.ToString() == "LUDO_TABLE_INFO" && m["data"]?["_id"]?.ToString() == table);
        // The same rolls and the same token moves, in the same order, as far as both clients stayed.
        static string Roll(JsonObject m) => $"{m["data"]!["seat_index"]}:{m["data"]!["dice_value"]}";
        // A roll becomes "seat:dice", so a six from seat 1 reads "1:6".
        var myRolls = client.Replies.Where(r => r.En == "LUDO_ROTATE_DICE").Select(r => Roll(r.Message)).ToList();
        var theirRolls = received.Where(m => m["en"]?.ToString() == "LUDO_ROTATE_DICE").Select(Roll).ToList();
        // One client may have seen more than the other, so only the shared beginning is compared:
        // 14 and 11 rolls compare the first 11. The minimum of 6 keeps an empty comparison from
        // passing.
        int rolls = Math.Min(myRolls.Count, theirRolls.Count);
        Assert.True(rolls >= 6, $"rolls seen: {myRolls.Count} here, {theirRolls.Count} there");
        Assert.Equal(myRolls.Take(rolls), theirRolls.Take(rolls));
        // The part before the colon is the seat; two distinct values mean both players rolled.
        Assert.Equal(2, myRolls.Take(rolls).Select(r => r.Split(':')[0]).Distinct().Count());
        var mine = TablePlay.Moves(client);
        // `ReadMove` returns record structs, which compare by value, so seat, token, target and
        // capture must all agree.
        var theirs = received.Where(m => m["en"]?.ToString() == "LUDO_MOVE_KUKARI").Select(TablePlay.ReadMove).ToList();
        int common = Math.Min(mine.Count, theirs.Count);
        Assert.Equal(mine.Take(common), theirs.Take(common));
        // Having no shared move is accepted only if no six was rolled, since a token cannot leave
        // the yard without one.
        Assert.True(common > 0 || !myRolls.Take(rolls).Any(r => r.EndsWith(":6", StringComparison.Ordinal)),
            "a six was rolled but no move was seen by both");
        string? last = null;
        Assert.True(client.RunUntil(() => (last = TablePlay.BoardMismatch(client)) == null, 15), last);
    }
}
