/*
 * Checks the screens between the lobby and a table: the entry fee screen, the game against the
 * computer, pass and play, and the platform choice. The prize formulas are called directly; the
 * rest goes through LobbyRig, where a tap or a pushed bet list opens a screen. Choices made there
 * land in the shared session object Ludo_GS, and the play buttons turn them into a LUDO_FIND_TABLE
 * or FTAJ request or into a scene change. Because the session outlives a screen, several tests
 * check that opening a screen resets it.
 */
using System.Text.Json.Nodes;
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Lobby;

public class SelectionTests
{
    /// <summary>
    /// The pool is seats times bet, less rate percent, with the fraction dropped: 2 x 10 = 20, less
    /// 2, gives 18. At a rate of 100 nothing is left.
    /// </summary>
    [Theory]
    [InlineData(2, 10, 10, 18)]
    [InlineData(2, 50, 10, 90)]
    [InlineData(2, 25, 5, 47)]   // 47.5 truncated
    [InlineData(2, 7, 15, 11)]   // 14 less 2.1: 11.9 truncated
    [InlineData(2, 1, 100, 0)]
    public void Two_seats_win_the_pool_less_the_commission_in_single_precision(int seats, int bet, int rate, int win)
    {
        Assert.Equal(win, Player_Selection.winAmount(seats, bet, rate));
    }

    /// <summary>
    /// The result is (seats - 1) x bet, and the rate has no influence: 3 seats at 10 give 20 even
    /// with a rate of 50, and 4 seats at 10 give 30.
    /// </summary>
    [Theory]
    [InlineData(4, 10, 10, 30)]
    [InlineData(4, 25, 5, 75)]
    [InlineData(3, 10, 50, 20)]
    public void Other_seat_counts_win_the_other_entries_without_commission(int seats, int bet, int rate, int win)
    {
        Assert.Equal(win, Player_Selection.winAmount_sl(seats, bet, rate));
    }

    [Fact]
    public void Entry_fee_screen_steps_through_the_bet_list_and_follows_the_seat_count()
    {
        using var lobby = new LobbyRig();
        lobby.Click("Btn_Classic", 0.1);
        // The reply opens the screen on the first entry, with two seats and blue chosen, so the
        // prize is 20 less 10 percent.
        lobby.BetList(LobbyRig.Bet("a", 10, 10), LobbyRig.Bet("b", 50, 10));
        Assert.True(lobby.Shown("Player_Selection"));
        Assert.Equal("CLASSIC LUDO", lobby.Text("Player_Selection/Card/TitleBar/Txt_Title"));
        Assert.Equal(("10", "18"), (lobby.Text("txt_game_price"), lobby.Text("txt_win_price")));
        Assert.Equal((2, "blue", 10), (lobby.GS.Total_player, lobby.GS.My_COLOR, lobby.GS.Boot_Value));

        lobby.Click("Btn_Plus", 0.05);
        Assert.Equal(("50", "90"), (lobby.Text("txt_game_price"), lobby.Text("txt_win_price")));
        // The second entry is the last one, so the plus button is switched off.
        Assert.False(lobby.Game.Find("Btn_Plus")!.GetComponent<Button>()!.Interactable);
        // Argument 0 steps forward and 1 steps back. The direct call gets past the disabled button
        // and proves that the method checks the end of the list itself.
        Player_Selection.Inst!.Plus_Minus(0); // past the end: nothing changes
        Assert.Equal(("50", "90", 50), (lobby.Text("txt_game_price"), lobby.Text("txt_win_price"), lobby.GS.Boot_Value));

        lobby.Click("Btn_Minus", 0.05);
        Assert.Equal(("10", "18"), (lobby.Text("txt_game_price"), lobby.Text("txt_win_price")));
        // Already at the first entry, so a step back must leave the price at 10.
        Player_Selection.Inst.Plus_Minus(1);
        Assert.Equal("10", lobby.Text("txt_game_price"));

        // With four seats the screen changes to the formula without commission: 3 x 10 = 30, where
        // the two-seat rule would give 36.
        lobby.Click("Player_Selection/Card/Toggle_4_player", 0.05);
        Assert.Equal(4, lobby.GS.Total_player);
        Assert.Equal("30", lobby.Text("txt_win_price"));

        lobby.Click("Player_Selection/Card/Colours/Toggle_Color2", 0.05);
        Assert.Equal("red", lobby.GS.My_COLOR);

        lobby.Click("Btn_Play", 0.05);
        Assert.False(lobby.Shown("Player_Selection"));
        var find = lobby.LastData("LUDO_FIND_TABLE");
        // The id is that of the entry on show after stepping forward and back, so the request
        // follows the current position in the list.
        Assert.Equal("a", find["betId"]!.GetValue<string>());
        Assert.Equal(4, find["max_seat"]!.GetValue<int>());
        Assert.Equal("red", find["color"]!.GetValue<string>());
    }

    [Fact]
    public void Screen_opens_reset_after_an_earlier_choice()
    {
        using var lobby = new LobbyRig();
        // The pushed list is enough to open the screen; no lobby button has to be tapped first.
        lobby.BetList(LobbyRig.Bet("a", 10, 10), LobbyRig.Bet("b", 50, 10));
        lobby.Click("Btn_Plus", 0.05);
        lobby.Click("Player_Selection/Card/Toggle_4_player", 0.05);
        lobby.Click("Btn_Back");
        Assert.False(lobby.Shown("Player_Selection"));

        // Both earlier choices, four seats and the second entry, must be gone: two seats at 20
        // make 40, less 10 percent is 36.
        lobby.BetList(LobbyRig.Bet("c", 20, 10));
        Assert.Equal((2, "blue"), (lobby.GS.Total_player, lobby.GS.My_COLOR));
        Assert.Equal(("20", "36"), (lobby.Text("txt_game_price"), lobby.Text("txt_win_price")));
        // The toggle itself is checked as well, because the session could be reset while the
        // screen still marked four players.
        Assert.True(lobby.Game.Find("Player_Selection/Card/Toggle_2_player")!.GetComponent<Toggle>()!.IsOn);
    }

    [Fact]
    public void Bad_bet_entries_are_skipped_and_an_empty_list_opens_nothing()
    {
        using var lobby = new LobbyRig();
        // Three entries are unusable: a bet that is not a number, a missing id, and a value that
        // is not an object. The good one sits between them, so skipping must go on to the end of
        // the list.
        lobby.BetList(
            new JsonObject { ["_id"] = "x", ["bet"] = "ten", ["rate"] = 10 },
            new JsonObject { ["bet"] = 5, ["rate"] = 10 },
            LobbyRig.Bet("ok", 25, 5),
            JsonValue.Create(3));
        Assert.True(lobby.Shown("Player_Selection"));
        Assert.Single(Player_Selection.Inst!.Boot_Info_List);
        Assert.Equal(("25", "47"), (lobby.Text("txt_game_price"), lobby.Text("txt_win_price")));
        // One log line is expected for each skipped entry, hence three.
        Assert.Equal(3, lobby.Rig.Host.Problems.Count(l => l.Contains("GET_BET_LISTS: an entry was skipped", StringComparison.Ordinal)));
        lobby.Click("Btn_Back");

        // The screen was closed just before, so finding it hidden shows that the empty list did
        // not open it; the player gets a toast instead.
        lobby.BetList();
        Assert.False(lobby.Shown("Player_Selection"));
        Assert.Equal(Player_Selection.NoTablesText, lobby.Toast);

        Player_Selection.Inst.Toggle_Player_select(4); // with nothing to select, nothing breaks
        Player_Selection.Inst.Plus_Minus(0);
    }

    [Fact]
    public void Refused_bet_list_stops_the_loader_and_says_why()
    {
        using var lobby = new LobbyRig();
        lobby.Click("Btn_Quick", 0.1);
        // The refusal carries no data object, so the handler must look at the error flag before it
        // reads a bet list.
        lobby.Push("GET_BET_LISTS", err: true, msg: "Quick games are closed for maintenance.");
        lobby.Step(0.1);
        Assert.False(lobby.Shown("PreeLoader"));
        Assert.False(lobby.Shown("Player_Selection"));
        Assert.Equal("Quick games are closed for maintenance.", lobby.Toast);
    }

    [Fact]
    public void Computer_screen_seat_toggle_colour_codes_and_play_loads_the_table_without_a_reply()
    {
        using var lobby = new LobbyRig();
        lobby.Click("Btn_Computer");
        lobby.Click("Player_Selection_Comp/Card/Toggle_4_player", 0.05);
        Assert.Equal(4, lobby.GS.Total_player);
        // Three is not a seat count this screen offers, so the call must leave the earlier choice
        // of 4 alone.
        Player_Selection_Comp.Inst!.Toggle_Player_select(3);
        Assert.Equal(4, lobby.GS.Total_player);
        lobby.Click("Player_Selection_Comp/Card/Toggle_2_player", 0.05);
        Assert.Equal(2, lobby.GS.Total_player);

        lobby.Click("Player_Selection_Comp/Card/Colours/Toggle_Color3", 0.05);
        // This screen stores one-letter colour codes, unlike the entry fee screen with its full
        // names; SeatColours.Normalise turns "g" into "green".
        Assert.Equal("g", lobby.GS.My_COLOR);
        Assert.Equal("green", SeatColours.Normalise(lobby.GS.My_COLOR));

        // No reply is pushed after this tap, so the table scene that follows can depend on nothing
        // but the tap itself.
        lobby.Click("Btn_Comp_Play", 0.01);
        var ftaj = lobby.LastData("FTAJ");
        Assert.Equal(("comp", "cmp", 2, "g", false), (ftaj["gt"]!.GetValue<string>(), ftaj["gpt"]!.GetValue<string>(),
            ftaj["ms"]!.GetValue<int>(), ftaj["mcl"]!.GetValue<string>(), ftaj["isRoom"]!.GetValue<bool>()));
        // The key must be absent altogether, not present with an empty value.
        Assert.False(ftaj.ContainsKey("code"));
        lobby.Rig.Frames(2);
        Assert.Equal("Ludo_MultiPlay", lobby.Game.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Pass_and_play_needs_the_names_of_the_seats_in_play()
    {
        using var lobby = new LobbyRig();
        lobby.Click("Btn_PassPlay");
        Assert.True(lobby.Shown("TXTNameBox2"));
        Assert.False(lobby.Shown("TXTNameBox3"));
        Assert.Equal("Player1", lobby.Text("TXTNameBox1"));

        lobby.Click("Player_selection_multy/Card/Toggle_4_player", 0.05);
        Assert.True(lobby.Shown("TXTNameBox4"));
        // A name made of spaces counts as empty: play is refused with a toast and the screen stays
        // open.
        lobby.Driver.Type("TXTNameBox3", "   ");
        lobby.Click("Btn_Multi_Play", 0.1);
        Assert.Equal(Player_selection_multy.EmptyNameText, lobby.Toast);
        Assert.True(lobby.Shown("Player_selection_multy"));

        // Going back to two seats hides the third box, and its blank text no longer blocks the
        // start; Name3 is then stored as an empty string.
        lobby.Click("Player_selection_multy/Card/Toggle_2_player", 0.05);
        Assert.False(lobby.Shown("TXTNameBox3"));
        lobby.Driver.Type("TXTNameBox1", "Asha");
        lobby.Driver.Type("TXTNameBox2", "Vikram");
        lobby.Click("Btn_Multi_Play", 0.05);
        lobby.Rig.Frames(2);
        Assert.Equal("Ludo_Local_Multi", lobby.Game.Scenes.ActiveSceneName);
        var names = lobby.GS.Offline_UserINFO;
        Assert.Equal(("Asha", "Vikram", ""), (names.Name1, names.Name2, names.Name3));
        Assert.False(lobby.Shown("PreeLoader"));
        Assert.Equal("Asha", lobby.Text("P1/Txt_nm"));
        // With two players the second name appears at P3, not P2.
        Assert.Equal("Vikram", lobby.Text("P3/Txt_nm"));
        lobby.Click("Btn_Home", 0.1);
        lobby.Click("Btn_YES", 0.1);
        lobby.Rig.Frames(2);
        Assert.Equal("Dashboard", lobby.Game.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Platform_screen_hides_first_and_picks_the_way_to_find_a_table()
    {
        using var lobby = new LobbyRig();
        lobby.Click("Btn_Platform");
        // The background depends on the session's game type: silver for the type in place here,
        // gold once it is "gl".
        Assert.Equal(PlatformHandler.SilverBackground, PlatformHandler.Inst!.Platform_BG!.Sprite!.Path);

        lobby.Click("Btn_Globel_Play", 0.05);
        Assert.False(lobby.Shown("PlatformHandler"));
        Assert.True(lobby.Shown("PreeLoader"));
        Assert.Equal("glb", lobby.LastData("FTAJ")["gpt"]!.GetValue<string>());
        // No reply is coming in this test, so the loader is stopped by hand; left running, it
        // would cover the lobby and the next tap would fail.
        PreeLoader.Inst!.Stop_Loader();

        lobby.GS.Game_type = "gl";
        lobby.Click("Btn_Platform");
        Assert.Equal(PlatformHandler.GoldBackground, PlatformHandler.Inst.Platform_BG.Sprite!.Path);
        lobby.Click("Btn_Platform_FD", 0.05);
        Assert.Equal("pfd", lobby.LastData("FTAJ")["gpt"]!.GetValue<string>());
        PreeLoader.Inst.Stop_Loader();

        lobby.Network.Online = false;
        // Counted after the two successful requests, so that the refused one can be shown to add
        // nothing.
        int sent = lobby.Sent("FTAJ");
        lobby.Click("Btn_Platform");
        lobby.Click("Btn_Privet_PLAY", 0.05);
        Assert.False(lobby.Shown("PlatformHandler"));
        Assert.True(lobby.Shown("Connection_Error"));
        // The refused choice is not written to the session, which still holds the value from the
        // friend button.
        Assert.Equal("pfd", lobby.GS.Game_play_type);
        Assert.Equal(sent, lobby.Sent("FTAJ"));
    }
}
