/*
 * Checks how tokens walk, share cells, get captured, finish and sound, and that malformed server
 * messages leave the board alone. Tests put tokens in place with REJOIN_POSITION and then push
 * moves through the table object, advancing frames until flags such as _TKMOVE or _Kill_Anim
 * clear. Two counts are in play: path indexes start at 0 on the start cell and end at 56 on the
 * finish, while MovementStep is one higher and is 0 in the yard. At a two-seat table, seat 0 is
 * shown at P1 and seat 1 at P3.
 */
using System.Numerics;
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Table;

public class MoveTests
{
    private static float U => BoardGeometry.Unit;

    [Fact]
    public void A_six_brings_a_token_out_of_the_yard_in_one_step_without_a_bounce()
    {
        using var t = new TableRig();
        var table = t.SeatAtTable(0, 2);
        // Entering the board ends on index 0, which is MovementStep 1 below, however large the 6
        // that allowed it.
        table.Move(0, 1, 6, finalPosition: 0);
        t.Frames(1);
        var token = t.Token(1, 1);
        Assert.Contains("SFXAudio:sfx/16", t.Played);
        t.Until("the token stops", () => !token._TKMOVE);
        Assert.Equal(1, token.MovementStep);
        Assert.Equal(Token_State.On_Road, token.My_Token_State);
        Assert.Equal(TableRig.At(t.Cell(1, 0)), TableRig.At(token));
        Assert.Equal(Vector3.One, token.GameObject.LocalScale);
        Assert.DoesNotContain("SFX_TKMOVE:sfx/8", t.Played); // the start cell is a safe cell but no star
    }

    [Fact]
    public void A_walk_of_five_leaves_five_footprints_each_gone_half_a_second_after_it_appeared()
    {
        using var t = new TableRig();
        var table = t.SeatAtTable(0, 2);
        var token = t.Token(1, 0);
        // From index 3, five steps touch cells 4 to 8, which are the cells watched in the loop.
        token.REJOIN_POSITION(3);
        table.Move(0, 0, 5, finalPosition: 8);
        t.Frames(1);
        var appeared = new Dictionary<int, double>();
        var gone = new Dictionary<int, double>();
        bool swelled = false;
        // The loop runs on after the token stops, because the last footprints outlive the walk.
        while (token._TKMOVE || FootPrintPool.Inst!.ShownCount > 0)
        {
            t.Frames(1);
            swelled |= token.GameObject.LocalScale.X > 1.05f;
            for (int i = 4; i <= 8; i++)
            {
                // A footprint counts as visible only when its scale is above zero, so a hidden one
                // left under the cell is ignored.
                bool shown = t.Cell(1, i).GameObject.Children.Any(c => c.Name == "FootPrint" && c.LocalScale.X > 0);
                // TryAdd keeps the first time only, so each cell records the frame its print
                // appeared and the first frame it was missing again.
                if (shown) appeared.TryAdd(i, t.Game.Time.Time);
                else if (appeared.ContainsKey(i)) gone.TryAdd(i, t.Game.Time.Time);
            }
            Assert.True(t.Game.Time.Time < 10, "the walk never ended");
        }
        Assert.Equal(new[] { 4, 5, 6, 7, 8 }, appeared.Keys.Order());
        // Times are sampled once a frame, so the half second is checked with a little slack.
        Assert.All(appeared.Keys, i => Assert.InRange(gone[i] - appeared[i], 0.49, 0.52));
        Assert.True(swelled, "the token swells between cells");
        Assert.Equal(9, token.MovementStep);
        Assert.Equal(TableRig.At(t.Cell(1, 8)), TableRig.At(token));
        Assert.Equal(Vector3.One, token.GameObject.LocalScale);
    }

    /// <summary>
    /// Each row holds the token count, the scale and the x offsets in board units, centred on the
    /// cell. With two tokens the first arrival stands 0.5 units right of the centre and the second
    /// 0.5 units left.
    /// </summary>
    public static TheoryData<int, float, float[]> Rows => new()
    {
        { 2, 0.7f, [0.5f, -0.5f] },
        { 3, 0.6f, [0.85f, 0f, -0.85f] },
        { 4, 0.5f, [1.125f, 0.375f, -0.375f, -1.125f] },
        { 5, 0.35f, [1f, 0.5f, 0f, -0.5f, -1f] },
        { 6, 0.35f, [1.25f, 0.75f, 0.25f, -0.25f, -0.75f, -1.25f] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Tokens_sharing_a_track_cell_stand_in_a_row_first_arrival_on_the_right(int n, float scale, float[] offsets)
    {
        using var t = new TableRig();
        t.SeatAtTable(0, 4);
        var cell = t.Cell(1, 20);
        // Players alternate and the token number rises every second step: k = 0 gives P1's token
        // 0, k = 1 gives P3's token 0, k = 5 gives P3's token 2.
        var tokens = Enumerable.Range(0, n).Select(k => t.Token(1 + k % 2 * 2, k / 2)).ToList(); // P1 and P3 tokens on one cell
        // The two paths start 26 cells apart on a 52-cell track, so P1's index 20 and P3's index
        // 46 are the same cell (46 + 26 - 52 = 20).
        foreach (var k in tokens) k.REJOIN_POSITION(k.Token_Player == t.P(1) ? 20 : 46);
        // The cell lists its tokens in order of arrival, and both the offsets and the drawing
        // order below follow that list.
        Assert.Equal(tokens, cell.Stay_ON_MyBOX);
        EventSetup.OnSetPlayerSize(); // as when any token starts to move: every cell lays out its tokens
        for (int k = 0; k < n; k++)
        {
            var o = tokens[k].GameObject;
            Assert.Equal(cell.GameObject.LocalPosition.X + offsets[k] * U, o.LocalPosition.X, 3);
            Assert.Equal(cell.GameObject.LocalPosition.Y, o.LocalPosition.Y, 3);
            Assert.Equal(new Vector3(scale, scale, 1), o.LocalScale);
            Assert.Equal(cell.CanvasOrder + k, o.SortingOrder);
        }
    }

    [Fact]
    public void A_highlighted_token_on_a_shared_cell_pulses_from_its_row_size_and_returns_to_it()
    {
        using var t = new TableRig();
        var table = t.SeatAtTable(0, 2);
        t.Token(1, 0).REJOIN_POSITION(20);
        t.Token(1, 1).REJOIN_POSITION(20);
        t.Token(1, 2).REJOIN_POSITION(30);
        table.StartTurn(0);
        t.Frames(2);
        // Only tokens 0 and 2 may move. Token 1 shares the cell with token 0 but must keep its
        // resting size.
        table.Roll(0, 3, [0, 2]);
        t.Step(0.9);
        Assert.Equal(0.84f, t.Token(1, 0).GameObject.LocalScale.X, 3);  // 1.2 × the pair's 0.7
        Assert.Equal(0.7f, t.Token(1, 1).GameObject.LocalScale.X, 3);
        Assert.Equal(1.2f, t.Token(1, 2).GameObject.LocalScale.X, 3);   // alone on its cell
        // Ending the turn withdraws the highlight. Each token must go back to the size its cell
        // gives it: 0.7 for the pair, 1 for the one standing alone.
        table.MissTurn(0, 1);
        t.Frames(1);
        Assert.Equal(new[] { 0.7f, 0.7f, 1f }, t.P(1).Token_List.Take(3).Select(k => k.GameObject.LocalScale.X));
    }

    [Fact]
    public void The_finish_holds_arrivals_on_its_anchors_from_anchor_3_and_a_finished_token_cannot_be_highlighted()
    {
        using var t = new TableRig();
        t.SeatAtTable(0, 2);
        var finish = t.Cell(1, 56);
        t.Token(1, 0).REJOIN_POSITION(56);
        // A single arrival stands in the middle at full size; the anchors and the half size come
        // only with company.
        Assert.Equal(TableRig.At(finish), TableRig.At(t.Token(1, 0)));
        Assert.Equal(Vector3.One, t.Token(1, 0).GameObject.LocalScale);
        t.Token(1, 1).REJOIN_POSITION(56);
        t.Token(1, 2).REJOIN_POSITION(56);
        for (int k = 0; k < 3; k++)
        {
            // Arrivals take the anchors downwards: the first gets child 3, the second child 2 and
            // the third child 1.
            var anchor = finish.GameObject.Children[3 - k];
            Assert.Equal(finish.GameObject.LocalPosition + anchor.LocalPosition, t.Token(1, k).GameObject.LocalPosition);
            Assert.Equal(new Vector3(0.5f, 0.5f, 1), t.Token(1, k).GameObject.LocalScale);
        }
        // Step 57 is index 56 plus one, the finished state in which a highlight must be refused.
        t.Token(1, 0).MovementStep = 57;
        t.P(1).Show_Movaible_Token(0);
        Assert.False(t.Token(1, 0).Move);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_captured_token_runs_back_over_every_cell_from_20_to_0_then_home(bool tournament)
    {
        using var t = new TableRig();
        var table = t.SeatAtTable(0, 2, tournament: tournament);
        var victim = t.Token(3, 1);
        victim.REJOIN_POSITION(20); // P3's index 20 is P1's index 46
        var mover = t.Token(1, 0);
        mover.REJOIN_POSITION(43);
        // The capture pair is seat 1, token 1, which is the victim at P3. The mover goes from 43
        // to 46, the cell where the victim stands.
        table.Move(0, 0, 3, finalPosition: 46, capture: (1, 1));
        t.Frames(1);
        Assert.True(mover._TKMOVE);
        Assert.False(victim._Kill_Anim); // the capture waits for the walk
        t.Until("the capture starts", () => victim._Kill_Anim);
        Assert.False(mover._TKMOVE);
        Assert.Contains("SFXAudio:sfx/3", t.Played);
        var visited = new List<int>();
        while (victim._Kill_Anim)
        {
            var p = TableRig.At(victim);
            // A cell is noted the first time the victim comes within one unit of it, so the list
            // keeps the order of passing and shows any cell that was skipped.
            for (int i = 0; i <= 20; i++)
                if (Vector2.Distance(p, TableRig.At(t.Cell(3, i))) < 1.0f * U && !visited.Contains(i)) visited.Add(i);
            t.Frames(1);
        }
        Assert.Equal(Enumerable.Range(0, 21).Reverse(), visited);
        if (tournament)
        {
            // In a tournament the victim goes back to its start cell, step 1, and not to the yard.
            Assert.Equal(1, victim.MovementStep);
            Assert.Contains(victim, t.Cell(3, 0).Stay_ON_MyBOX); // with the seat's other tokens, which began there
            // Only the height is compared, since tokens sharing the cell are spread sideways in a
            // row.
            Assert.Equal(TableRig.At(t.Cell(3, 0)).Y, TableRig.At(victim).Y, 3);
            return;
        }
        Assert.Equal(0, victim.MovementStep);
        Assert.Equal(Token_State.On_Home, victim.My_Token_State);
        // The capture flag clears before the token has settled on its yard place, so a short extra
        // step is needed.
        t.Step(0.32);
        Assert.Equal(TableRig.At(victim.Home_Position!.GetComponent<Image>()!), TableRig.At(victim));
    }

    [Fact]
    public void Home_column_star_and_finish_sounds()
    {
        using var t = new TableRig();
        var table = t.SeatAtTable(0, 2);
        var token = t.Token(1, 0);
        int Count(string clip) => t.Played.Count(p => p == clip);
        token.REJOIN_POSITION(5);
        table.Move(0, 0, 3, finalPosition: 8); // lands on the star at index 8 (step 9)
        t.Until("the walk ends", () => !token._TKMOVE && token.MovementStep == 9);
        Assert.Equal(1, Count("SFX_TKMOVE:sfx/8"));
        token.REJOIN_POSITION(48);
        table.Move(0, 0, 4, finalPosition: 52);
        t.Until("the walk ends", () => !token._TKMOVE && token.MovementStep == 53);
        // This second move stays inside the home column, so the sound already played on entering
        // it must not be heard again.
        table.Move(0, 0, 2, finalPosition: 54);
        t.Until("the walk ends", () => !token._TKMOVE && token.MovementStep == 55);
        Assert.Equal(1, Count("SFX_TKMOVE:sfx/9")); // once per token per game
        table.Move(0, 0, 2, finalPosition: 56);
        t.Until("the walk ends", () => !token._TKMOVE && token.MovementStep == 57);
        Assert.Equal(1, Count("SFX_TKMOVE:sfx/5"));
        Assert.True(token.ReachedHome_Anim!.LocalScale.X > 0);
        // The finish animation has to be hidden again about one and a half seconds after the token
        // arrives.
        t.Step(1.55);
        Assert.Equal(0, token.ReachedHome_Anim!.LocalScale.X);
    }

    /// <summary>
    /// Each row spoils one value for a two-seat table: seat 5, token 7, position 60, a die of 9 or
    /// 0, three move flags in place of four, a next turn for seat 3, and seat -4.
    /// </summary>
    [Theory]
    [InlineData("LUDO_MOVE_KUKARI", """{"seat_index":5,"move_kukari_index":0,"move_kukari_final_posi":3,"kill":false,"dice_value":3}""")]
    [InlineData("LUDO_MOVE_KUKARI", """{"seat_index":0,"move_kukari_index":7,"move_kukari_final_posi":3,"kill":false,"dice_value":3}""")]
    [InlineData("LUDO_MOVE_KUKARI", """{"seat_index":0,"move_kukari_index":0,"move_kukari_final_posi":60,"kill":false,"dice_value":3}""")]
    [InlineData("LUDO_MOVE_KUKARI", """{"seat_index":0,"move_kukari_index":0,"move_kukari_final_posi":3,"kill":false,"dice_value":9}""")]
    [InlineData("LUDO_ROTATE_DICE", """{"seat_index":0,"dice_value":0,"move_kukari_flag":true,"auto_move":false,"move_kukari_values":[true,true,true,true]}""")]
    [InlineData("LUDO_ROTATE_DICE", """{"seat_index":0,"dice_value":4,"move_kukari_flag":true,"auto_move":false,"move_kukari_values":[true,true,true]}""")]
    [InlineData("LUDO_USER_TURN_START", """{"nt":3,"timer":25}""")]
    [InlineData("LUDO_USER_TURN_MISS", """{"seat_index":-4,"turn_miss":1}""")]
    public void Bad_replies_are_logged_and_change_nothing(string en, string json)
    {
        using var t = new TableRig();
        var table = t.SeatAtTable(0, 2);
        table.StartTurn(0);
        t.Frames(2);
        // Sums up the board as text: place, scale, step and highlight of every token, plus the
        // dice number and whether the own dice can be tapped. A single comparison then catches a
        // change in any of them.
        string Board() => string.Join(";", t.Gm.player_list.SelectMany(p => p.Token_List).Select(k =>
            $"{k.Name}@{k.GameObject.LocalPosition}x{k.GameObject.LocalScale.X}:{k.MovementStep}:{k.Move}")) + $"|{t.Gm.dicenumber}|{t.P(1).My_Dice!.Dice_Access}";
        var before = Board();
        t.Server.Push(en, System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject());
        t.Step(1.0);
        Assert.Equal(before, Board());
        // Ignoring the message silently is not enough; one logged line must name it and say it was
        // dropped.
        Assert.Contains(t.Host.Problems, l => l.Contains(en, StringComparison.Ordinal) && l.Contains("dropped", StringComparison.Ordinal));
    }
}
