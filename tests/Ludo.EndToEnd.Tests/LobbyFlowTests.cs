using Ludo.Client;
using Ludo.EndToEnd.Tests.Support;

namespace Ludo.EndToEnd.Tests;

/// <summary>The lobby against a real local server: the entry-fee screen from the server's bet list, a table request, a computer game.</summary>
public class LobbyFlowTests
{
    private static string NewClientDir() => Path.Combine(Path.GetTempPath(), "ludo-e2e-client", Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task Quick_entry_fee_from_the_server_steps_and_asks_for_a_table_then_a_computer_game_loads_the_table()
    {
        await using var server = await LocalServer.StartAsync();
        using var client = new HeadlessClient(server.BaseAddress, NewClientDir());
        await SignInFlowTests.SignUpAsync(client, server, mobile: "9822233344");

        client.Click("Btn_Quick");
        client.WaitShown("Player_Selection");
        var list = client.LastReply("GET_BET_LISTS")!.Value.Message["data"]!["betList"]!.AsArray();
        Assert.True(list.Count >= 2, "the server offers at least two entry fees");
        string first = list[0]!["bet"]!.ToString(), second = list[1]!["bet"]!.ToString();
        Assert.Equal(first, client.Read("txt_game_price"));

        client.Click("Btn_Plus");
        Assert.Equal(second, client.Read("txt_game_price"));
        client.Click("Btn_Play");
        // The server answers the table request: with the table, or with why not (a new wallet may be empty).
        client.Until("the server answers the table request",
            () => client.LastReply("LUDO_FIND_TABLE") != null || client.LastReply("LUDO_TABLE_INFO") != null);
        Assert.Equal(list[1]!["_id"]!.ToString(), client.LastSent("LUDO_FIND_TABLE")!["data"]!["betId"]!.ToString());

        client.Game.Scenes.LoadScene(SceneNames.DashboardBuild);
        client.WaitScene("Dashboard");
        client.Click("Btn_Computer");
        client.WaitShown("Player_Selection_Comp");
        client.Click("Btn_Comp_Play");
        client.WaitScene(SceneNames.MultiPlay);
        Assert.Equal("cmp", client.LastSent("FTAJ")!["data"]!["gpt"]!.ToString());
    }
}
