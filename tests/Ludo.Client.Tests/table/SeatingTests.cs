/*
 * Checks how server seats, colours and path cells are laid onto the four board positions, and what
 * the table shows for each kind of game. Most tests let TableRig.SeatAtTable load the scene and
 * start a game, then read the positions through Gamemanager's player list. The own player is at P1
 * whatever seat the server gave, and the others follow from that. The path test also compares the
 * scene's cells with the fixed tables in BoardGeometry.
 */
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Table;

public class SeatingTests
{
    /// <summary>
    /// The array lists the seat shown at P1 to P4, with -1 for an unused position. With four seats
    /// it is (own + i) % 4: own seat 2 gives 2, 3, 0, 1. With two seats the opponent goes to the
    /// third entry.
    /// </summary>
    [Theory]
    [InlineData(4, 2, new[] { 2, 3, 0, 1 })]
    [InlineData(4, 0, new[] { 0, 1, 2, 3 })]
    [InlineData(4, 3, new[] { 3, 0, 1, 2 })]
    [InlineData(2, 1, new[] { 1, -1, 0, -1 })]
    [InlineData(2, 0, new[] { 0, -1, 1, -1 })]
    public void Seats_rotate_onto_the_positions_and_a_two_seat_opponent_sits_opposite(int maxSeat, int own, int[] shown)
    {
        using var t = new TableRig();
        t.SeatAtTable(own, maxSeat);
        Assert.Equal(shown, t.Gm.player_list.Select(p => p.SeatIndex));
        for (int i = 0; i < 4; i++) Assert.Equal(shown[i] >= 0, t.P(i + 1).GameObject.IsShown);
        Assert.Equal("Asha", t.P(1).Txt_nm!.Value);
        // P2 and P4 both hold -1 here, and the lookup returns the later one.
        if (maxSeat == 2) Assert.Same(t.P(4), t.Gm.GetPlayer_UingSetIndex(-1));
        // A seat that nobody holds yields a placeholder player, not null.
        Assert.True(t.Gm.GetPlayer_UingSetIndex(7).IsPlaceholder);
    }

    /// <summary>
    /// Against the "g" row, choosing yellow puts the displaced green at P4, where yellow was. Blue
    /// at a two-seat table puts green at P3, the opponent's position. An unknown name displaces
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("yellow", 4, "yellow", "blue", "red", "green")]
    [InlineData("blue", 2, "blue", "red", "green", "yellow")]
    [InlineData("g", 4, "green", "blue", "red", "yellow")]
    [InlineData("purple", 4, "purple", "blue", "red", "green")]
    public void Colours_follow_the_players_choice_and_repaint_the_corners(string mine, int maxSeat, string p1, string p2, string p3, string p4)
    {
        using var t = new TableRig(mine);
        t.SeatAtTable(0, maxSeat);
        Assert.Equal(new[] { p1, p2, p3, p4 }, t.Gm.player_list.Select(p => p.MyColorBox));
        // P1 is left out because its name may be outside the four colours; that case is checked
        // after the loop.
        for (int i = 2; i <= 4; i++)
        {
            var name = t.P(i).MyColorBox;
            Assert.Equal(SeatColours.TokenPicture(name), t.Token(i, 0).MY_TOKEN_COLOR!.Sprite!.Path);
            Assert.Equal(SeatColours.Of(name), t.Game.Find($"Yard_P{i}")!.GetComponent<Image>()!.Color);
            Assert.Equal(SeatColours.Of(name), t.Cell(i, 0).GetComponent<Image>()!.Color); // the start cell
        }
        // A name outside the four keeps the scene's pictures at P1.
        if (mine == "purple") Assert.Equal(SeatColours.TokenPicture(MultiPlayScene.SceneColours[0]), t.Token(1, 0).MY_TOKEN_COLOR!.Sprite!.Path);
    }

    [Fact]
    public void Every_path_starts_on_its_own_start_cell_shares_the_track_and_ends_in_its_own_home_column()
    {
        using var t = new TableRig();
        t.SeatAtTable(0, 4);
        for (int p = 1; p <= 4; p++)
        {
            var path = t.P(p).Movement_Block_Path;
            // 51 track cells (0 to 50), five home column cells (51 to 55) and the destination (56)
            // make 57.
            Assert.Equal(57, path.Count);
            // The 52 track cells are split into quarters, so the paths start at 0, 13, 26 and 39.
            // P2 starts on Cell_13 and its last track cell is (13 + 50) % 52 = 11.
            Assert.Equal("Cell_" + 13 * (p - 1), path[0].Name);
            for (int i = 51; i <= 55; i++) Assert.Equal(BoxType.Home, t.Cell(p, i).box_type);
            Assert.Equal(BoxType.Destination, t.Cell(p, 56).box_type);
            Assert.Equal(4, t.Cell(p, 56).GameObject.Children.Count);
            // The cell before the home column is the one just behind the own start cell.
            Assert.Equal("Cell_" + (13 * (p - 1) + 50) % 52, path[50].Name);
            // Star steps count from 1 and path indices from 0, hence the added one.
            var safe = Enumerable.Range(0, 51).Where(i => t.Cell(p, i).box_type == BoxType.SafeJone).Select(i => i + 1);
            Assert.Equal(BoardGeometry.StarSteps, safe);
        }
        Assert.Equal(BoardGeometry.StarSteps, t.Gm.Star_position_List);
        // P1 and P3 (a 2-seat table) see the same track 26 cells apart; the track is clockwise from P1's corner.
        Assert.Same(t.P(1).Movement_Block_Path[26], t.P(3).Movement_Block_Path[0]);
        Assert.Equal(new GridCell(6, 1), BoardGeometry.Track[0]);
        Assert.Equal(52, BoardGeometry.Track.Distinct().Count());
        // The modulo also compares cell 51 with cell 0, so the track must close into a ring.
        for (int i = 0; i < 52; i++)
        {
            var a = BoardGeometry.Track[i];
            var b = BoardGeometry.Track[(i + 1) % 52];
            Assert.Equal(1, Math.Max(Math.Abs(a.Col - b.Col), Math.Abs(a.Row - b.Row))); // neighbours, diagonal at the cross's inner corners
        }
    }

    [Fact]
    public void A_computer_game_is_seated_at_once_without_a_collection_screen()
    {
        using var t = new TableRig();
        t.SeatAtTable(0, 2, subType: "comp");
        Assert.False(t.Host.Shows("CoinCollectionSCR"));
        Assert.Equal("Player 1", t.P(3).Txt_nm!.Value);
        Assert.Equal("G-1001/Computer/2", t.Host.Read("Txt_GameID"));
        Assert.False(t.Host.Shows("HUD/Prize")); // no prize to show
    }

    [Fact]
    public void A_gold_game_shows_gold_balances_on_the_collection_screen_and_chips_on_the_board()
    {
        using var t = new TableRig();
        t.Gs.userinfo.Player_Seat = 0;
        t.Gs.Game_type = "gl";
        t.Host.Load(SceneNames.MultiPlayBuild);
        // Built by hand because SeatAtTable's players carry no coin figures of their own. Coins
        // (75) and chips (1250) differ, so each label shows which balance it took.
        var table = t.Server.Table(TableRig.Me(0) with { Coins = 75 }, 2, subType: "gl");
        table.SeatOpponents(TableRig.Other(1) with { Coins = 40 });
        table.Start();
        t.Frames(2);
        var collection = CoinCollectionSCR.Inst!;
        Assert.Equal("75", collection.MM_player_list[0].Txt_Chips!.Value);
        Assert.Equal(CoinCollectionSCR.GoldCoinPicture, collection.MM_player_list[0].Chips_Icon!.Sprite!.Path);
        Assert.Equal("1250", t.P(1).Txt_Chips!.Value);
        Assert.Equal("G-1001/Gold/2", t.Host.Read("Txt_GameID"));
        // By 0.7 s both seats' coins have flown but the pot is not yet full; its picture changes
        // within the next second.
        t.Step(0.7);
        Assert.Equal(2 * CoinCollectionSCR.CoinsPerSeat, collection.CoinsFlown);
        Assert.NotEqual(CoinCollectionSCR.PotFullPicture, collection.PETI!.Sprite!.Path);
        t.Step(1.0);
        Assert.Equal(CoinCollectionSCR.PotFullPicture, collection.PETI!.Sprite!.Path);
    }

    [Fact]
    public void A_rupee_table_shows_its_game_label_and_prize()
    {
        using var t = new TableRig();
        t.SeatAtTable(1, 4);
        // Here the game type comes before the game id, while computer and gold games put a name
        // after it.
        Assert.Equal("classic/G-1001/4", t.Host.Read("Txt_GameID"));
        Assert.Equal("₹.18", t.Host.Read("Txt_Boot_Amount"));
        Assert.Equal("Second Mover", t.P(1).MY_Mover_text!.Value);
    }
}
