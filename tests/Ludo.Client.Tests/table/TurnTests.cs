/*
 * Follows a turn at a two-seat table through its ring, dice roll, token choice and time-out. The
 * own player holds seat 0 and is shown at P1; the opponent, seat 1, is at P3. Each test has the
 * in-memory server send an event, runs frames so the client takes it in, then checks the board,
 * the clips played and the requests sent. Turns must be started before a roll or a miss, as the
 * server would do it.
 */
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Table;

public class TurnTests
{
    [Fact]
    public void A_25_second_ring_warns_once_at_5_s_locks_the_dice_at_half_a_second_and_hides_a_frame_after_zero()
    {
        using var t = new TableRig();
        var table = t.SeatAtTable(0, 2);
        table.StartTurn(0, 25);
        t.Frames(1);
        var ring = t.P(1).Turn_Timer!;
        var dice = t.P(1).My_Dice!;
        Assert.True(ring.GameObject.IsShown);
        Assert.True(dice.Dice_Access);
        Assert.True(t.Host.Shows("P1/LudoDice"));
        Assert.False(t.Host.Shows("P3/LudoDice"));
        // Counts since the rig started, so the last check also proves that the warning did not
        // repeat.
        int Warnings() => t.Played.Count(p => p == "SFX_OHERS:sfx/13");
        // A 60 Hz frame takes about 0.017 s, so the wait ends between 5.00 and 5.02, just before
        // the warning. Two more frames cross the mark. The 0.52 below works the same way for the
        // dice lock at 0.5.
        t.Until("5 s are left", () => ring.Current_Ammount <= 5.02f, 30);
        Assert.Equal(0, Warnings());
        t.Frames(2);
        Assert.Equal(1, Warnings());
        t.Until("half a second is left", () => ring.Current_Ammount < 0.52f);
        Assert.True(dice.Dice_Access);
        t.Frames(2);
        Assert.False(dice.Dice_Access);
        t.Until("the ring passes zero", () => ring.Current_Ammount < 0);
        Assert.True(ring.GameObject.IsShown);
        t.Frames(1);
        Assert.False(ring.GameObject.IsShown);
        Assert.Equal(1, Warnings());
    }

    [Fact]
    public void Only_the_own_dice_in_the_own_turn_sends_one_roll()
    {
        using var t = new TableRig();
        var table = t.SeatAtTable(0, 2);
        table.StartTurn(1);
        t.Frames(2);
        Assert.True(t.Host.Shows("P3/LudoDice"));
        t.Tap("P3/LudoDice");
        t.Frames(1);
        Assert.Equal(0, t.Server.Count("LUDO_ROTATE_DICE"));
        table.StartTurn(0);
        t.Frames(2);
        Assert.Contains("SFX_OHERS:sfx/4", t.Played);
        t.Tap("P1/LudoDice");
        // The second tap comes before any frame or server reply, so the first tap itself must use
        // up the dice.
        t.Tap("P1/LudoDice");
        t.Frames(1);
        Assert.Equal(1, t.Server.Count("LUDO_ROTATE_DICE"));
    }

    [Fact]
    public void A_roll_tumbles_for_0_3_s_and_a_choice_pulses_half_a_second_later()
    {
        using var t = new TableRig();
        var table = t.SeatAtTable(0, 2);
        Assert.Equal(1, t.P(1).My_Dice!.ShownFace); // no roll yet: face 1
        table.StartTurn(0);
        t.Frames(2);
        table.Roll(0, 6, [0, 2]);
        t.Frames(1);
        Assert.Contains("SFXAudio:sfx/2", t.Played);
        // Face 0 stands for a dice still tumbling.
        Assert.Equal(0, t.P(1).My_Dice!.ShownFace);
        // With the frame before it this makes about 0.34 s, past the 0.3 s tumble. The next steps
        // reach about 0.44 s, still without a pulse, and 0.56 s, with one.
        t.Step(0.32);
        Assert.Equal(6, t.P(1).My_Dice!.ShownFace);
        t.Step(0.1);
        Assert.DoesNotContain(t.P(1).Token_List, k => k.Move);
        t.Step(0.12);
        Assert.Equal(new[] { true, false, true, false }, t.P(1).Token_List.Select(k => k.Move));
        Assert.True(t.Token(1, 0).Ring!.ActiveSelf);
        t.Tap("Token_P1_1/btn"); // not movable
        t.Frames(1);
        Assert.Equal(0, t.Server.Count("LUDO_MOVE_KUKARI"));
        t.Tap("Token_P1_2/btn");
        t.Frames(1);
        Assert.Equal(2, t.Server.LastRequest("LUDO_MOVE_KUKARI")!["data"]!["move_kukari_index"]!.GetValue<int>());
        // The pulse ends once the choice is sent, without waiting for the server to move the
        // token.
        Assert.DoesNotContain(t.P(1).Token_List, k => k.Move);
    }

    [Theory]
    [InlineData(0, true)]   // the server moves the own token: no choice
    [InlineData(1, false)]  // an opponent's roll
    public void Rolls_without_a_choice_for_the_local_player_highlight_nothing(int seat, bool autoMove)
    {
        using var t = new TableRig();
        var table = t.SeatAtTable(0, 2);
        table.StartTurn(seat);
        t.Frames(2);
        table.Roll(seat, 6, [0, 1], autoMove);
        // A second is well past the half second at which a choice would pulse, so the absence of a
        // pulse means something.
        t.Step(1.0);
        Assert.All(t.Gm.player_list.SelectMany(p => p.Token_List), k => Assert.False(k.Move));
        Assert.Equal(6, t.Gm.GetPlayer_UingSetIndex(seat).My_Dice!.ShownFace);
    }

    /// <summary>
    /// There are only three marks to colour: nine misses turn three of them red, while the player's
    /// own count keeps the 9.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(9, 3)]
    public void A_time_out_shows_the_banner_and_the_seats_missed_turns(int misses, int red)
    {
        using var t = new TableRig();
        var table = t.SeatAtTable(0, 2);
        table.StartTurn(1);
        t.Frames(2);
        table.MissTurn(1, misses);
        t.Frames(1);
        t.Step(0.35);
        Assert.Equal("Time Out", t.Host.Read("Time_Out_Start"));
        Assert.Contains("SFX_OHERS:sfx/14", t.Played);
        var marks = t.P(3).TurnMiss_Count_Script!.TurnSkip_List_IMG;
        Assert.Equal(red, marks.Count(m => m.Color == TurnMissHendler.Missed));
        Assert.Equal(misses, t.P(3).MyMiss_Count);
        Assert.False(t.P(3).Turn_Timer!.GameObject.IsShown);
        t.Step(1.5);
        Assert.False(t.Host.Shows("Time_Out_Start"));
    }
}
