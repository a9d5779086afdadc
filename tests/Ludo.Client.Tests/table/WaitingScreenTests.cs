/*
 * Checks the lobby's waiting screen from the first table message to the load of the table scene.
 * Lobby opens the dashboard and has the server announce a table holding only the own player; tests
 * then add opponents, collect the bets or close the screen. Slots are filled from the own seat
 * onwards, and -1 marks a slot without a seat.
 */
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Table;

public class WaitingScreenTests
{
    private static (TableRig Rig, ServerTable Table) Lobby(int own, int maxSeat)
    {
        var t = new TableRig();
        t.Host.Load(SceneNames.DashboardBuild);
        var table = t.Server.Table(TableRig.Me(own), maxSeat, bet: 25);
        table.Info();
        t.Frames(2);
        return (t, table);
    }

    [Fact]
    public void A_two_seat_table_shows_the_own_seat_first_the_opponent_second_and_finds_opponents_until_they_join()
    {
        var (t, table) = Lobby(own: 1, maxSeat: 2);
        using var _ = t;
        var mm = t.Game.Find("Match_Making")!.GetComponent<MatchMaking>()!;
        // Unlike the board, which puts a two-seat opponent at the third position, this screen uses
        // the second slot.
        Assert.Equal(new[] { 1, 0, -1, -1 }, mm.MM_player_list.Select(s => s.MM_SeatIndex));
        t.Step(0.4);
        Assert.True(t.Host.Shows("MP1") && t.Host.Shows("MP2"));
        Assert.False(t.Host.Shows("MP3") || t.Host.Shows("MP4"));
        Assert.Equal("Asha", t.Host.Read("MP1/Txt_nm"));
        Assert.Equal("₹ : 25", t.Host.Read("Txt_Entry_Amount"));
        Assert.Equal(MatchMaking.FindingText, t.Host.Read("Txt_Finding"));
        Assert.True(mm.MM_player_list[1].Pic!.preloader!.Enabled); // the empty seat spins
        // Lobby never sets the seat, so the 1 must come from the server's table message.
        Assert.Equal(1, t.Gs.userinfo.Player_Seat);
        table.SeatOpponents(TableRig.Other(0));
        t.Step(0.4);
        Assert.Equal("Player 0", t.Host.Read("MP2/Txt_nm"));
        Assert.Equal(MatchMaking.FoundText, t.Host.Read("Txt_Finding"));
    }

    [Fact]
    public void A_four_seat_table_rotates_the_slots_from_the_own_seat()
    {
        var (t, _) = Lobby(own: 3, maxSeat: 4);
        using var __ = t;
        var mm = t.Game.Find("Match_Making")!.GetComponent<MatchMaking>()!;
        // The slots follow (3 + i) % 4, which wraps to 0 after the own seat.
        Assert.Equal(new[] { 3, 0, 1, 2 }, mm.MM_player_list.Select(s => s.MM_SeatIndex));
    }

    [Theory]
    [InlineData(2, 20)]
    [InlineData(4, 40)] // every slot has a seat at a 4-seat table, taken or not
    public void The_collection_flies_ten_coins_per_seat_and_loads_the_table_once_1_6_s_later(int maxSeat, int coins)
    {
        var (t, table) = Lobby(own: 0, maxSeat: maxSeat);
        using var _ = t;
        table.SeatOpponents(TableRig.Other(1));
        t.Step(0.2);
        var mm = t.Game.Find("Match_Making")!.GetComponent<MatchMaking>()!;
        int loads = 0;
        // Subscribed before the bets are collected and left on for two seconds after the load, so
        // a second load of the table scene would be counted.
        t.Game.Scenes.SceneLoaded += s => { if (s.Name == SceneNames.MultiPlay) loads++; };
        table.CollectBets();
        t.Frames(1);
        // Timing starts after one frame, once the client has had a chance to take in the
        // collection message; the range allows for that frame and for rounding.
        double start = t.Game.Time.Time;
        t.Step(0.7);
        Assert.Equal(coins, mm.CoinsFlown);
        t.Until("the table scene loads", () => t.Game.Scenes.ActiveSceneName == SceneNames.MultiPlay, 3);
        Assert.InRange(t.Game.Time.Time - start, 1.58, 1.72); // 1.6 s, in whole 60 Hz frames
        t.Step(2);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void The_close_control_leaves_the_table_and_hides_the_screen()
    {
        var (t, _) = Lobby(own: 0, maxSeat: 2);
        using var __ = t;
        t.Step(0.4);
        t.Tap("Btn_MM_Close");
        // The leave request goes out within a frame, while the screen is given 0.4 s to disappear.
        t.Frames(1);
        Assert.Equal(1, t.Server.Count("LUDO_TABLE_LEAVE"));
        t.Step(0.4);
        Assert.False(t.Host.Shows("Match_Making"));
    }
}
