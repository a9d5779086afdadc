using Ludo.Client;
using Ludo.EndToEnd.Tests.Support;
using Ludo.Engine;

namespace Ludo.EndToEnd.Tests;

/// <summary>The table against a real local server: a game against the computer played by the autoplay command.</summary>
public class TableFlowTests
{
    private static string NewClientDir() => Path.Combine(Path.GetTempPath(), "ludo-e2e-client", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The computer screen's play: two seats, the first colour, the game kind "cmp", the table request and the
    /// table scene loaded without waiting for the answer.
    /// </summary>
    internal static void PlayAgainstComputer(HeadlessClient client)
    {
        var gs = Ludo_GS.Inst!;
        gs.Game_type = "comp";
        gs.Total_player = 2;
        gs.My_COLOR = "b";
        gs.Game_play_type = "cmp";
        Assert.True(Ludo_EventManager.Send(e => e.FTAJ(false, "")));
        client.Game.Scenes.LoadScene(SceneNames.MultiPlayBuild);
    }

    [Fact]
    public async Task Autoplay_rolls_and_moves_through_real_turns_against_the_computer_and_the_board_follows_the_server()
    {
        await using var server = await LocalServer.StartAsync();
        using var client = new HeadlessClient(server.BaseAddress, NewClientDir());
        await SignInFlowTests.SignUpAsync(client, server, mobile: "9811122233");

        PlayAgainstComputer(client);
        client.WaitScene(SceneNames.MultiPlay);
        client.Until("the game starts", () => client.LastReply("DMM") != null, 20);
        var gm = Gamemanager.Inst!;
        int mySeat = Ludo_GS.Inst!.userinfo.Player_Seat;
        Assert.Equal(mySeat, gm.player_list[0].SeatIndex);
        Assert.Equal(1 - mySeat, gm.player_list[2].SeatIndex);
        Assert.Equal(Ludo_GS.Inst.userinfo.Name, gm.player_list[0].Txt_nm!.Value);

        var runner = TablePlay.Autoplay(client, 60);
        Assert.True(runner.Passed, runner.Failure);

        var turns = client.Replies.Where(r => r.En == "LUDO_USER_TURN_START").Select(r => r.Message["data"]!["nt"]!.GetValue<int>()).ToList();
        Assert.Contains(mySeat, turns);
        Assert.Contains(1 - mySeat, turns);
        var rolls = client.Replies.Where(r => r.En == "LUDO_ROTATE_DICE").Select(r => r.Message["data"]!["seat_index"]!.GetValue<int>()).ToList();
        Assert.True(rolls.Count(s => s == mySeat) >= 3, $"own rolls: {rolls.Count(s => s == mySeat)}");
        Assert.Contains(1 - mySeat, rolls);   // the computer rolls too (it moves once it throws a 6)
        Assert.Contains(TablePlay.Moves(client), m => m.Seat == mySeat);
        Assert.Contains(client.SentNames, l => l.Contains("LUDO_MOVE_KUKARI", StringComparison.Ordinal));

        string? last = null;
        Assert.True(client.RunUntil(() => (last = TablePlay.BoardMismatch(client)) == null, 15), last);
    }
}
