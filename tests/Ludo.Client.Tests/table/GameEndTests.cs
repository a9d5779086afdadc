/*
 * Checks how an online game ends for the player: the result panel, the rematch countdown, the ways
 * of leaving and the return to the lobby. Each test seats the player in a TableRig, pushes server
 * messages through the table object, advances the game with Frames or Step, and then reads the
 * screen, the recorded sounds and the requests sent. Slides and countdowns run on game time, so
 * the length of each Step decides which moment is being checked.
 */
using System.Numerics;
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Table;

public class GameEndTests
{
    /// <summary>
    /// Looked up anew on each use, so it follows the current instance. The table must be loaded
    /// first, or there is none.
    /// </summary>
    private static Winner_Hendler Panel => Winner_Hendler.Inst!;
    private static Win_User_Box Box(int i) => Panel.Winner_Box_List[i].GetComponent<Win_User_Box>()!;

    /// <summary>
    /// The status "left" is the third case: it shows neither picture and does not celebrate, but
    /// marks the own box with the left tag.
    /// </summary>
    [Theory]
    [InlineData("Win", true, false, true)]
    [InlineData("Loss", false, true, false)]
    [InlineData("left", false, false, false)]
    public void The_winner_view_slides_in_and_the_own_status_picks_the_picture_and_celebration(string own, bool congrats, bool lost, bool celebrating)
    {
        using var t = new TableRig();
        var table = t.SeatAtTable(0, 4);
        table.StartTurn(0);
        t.Frames(2);
        // Exactly one seat wins in each case: seat 3 takes the win unless the own seat has it. Its
        // chips text is ₹36 either way, which is why the check on Box(3) below holds for all three
        // rows.
        table.End((0, own, own == "Win" ? "₹36" : null), (1, "Loss", null), (2, "Loss", null), (3, own == "Win" ? "Loss" : "Win", "₹36"));
        t.Frames(1);
        Assert.True(Panel.IsShowing);
        Assert.False(t.P(1).Turn_Timer!.GameObject.IsShown);
        // The slide takes 1.4 s, so 1.6 s leaves a small margin before the resting position is
        // read.
        t.Step(1.6); // 1400 units at 1000 a second
        Assert.True(t.Host.Shows("Winner_Hendler"));
        Assert.Equal(-10f, Panel.GameObject.AnchoredPosition.Y, 0.5f);
        Assert.Equal(congrats, Panel.Congrats_IMG!.ActiveSelf);
        Assert.Equal(lost, Panel.Lost_IMG!.ActiveSelf);
        // Both parts count: the animation must be running and its object must have a scale above
        // zero to be seen.
        Assert.Equal(celebrating, Panel.Anim!.Enabled && Panel.Anim.GameObject.LocalScale.X > 0);
        Assert.Equal(celebrating, Ludo_EventRecever.Inst!.IM_Win);
        Assert.Equal(lost, t.Played.Contains("SFXAudio:sfx/21"));
        Assert.Equal("Asha", Box(0).Txt_UN!.Value);
        Assert.Equal("0", Box(0).SeatIndex);
        Assert.Equal("me", Box(0).uid);
        Assert.Equal("Player 3", Box(3).Txt_UN!.Value);
        Assert.Equal("₹36", Box(3).Txt_Chips!.Value);
        Assert.All(Panel.Winner_Box_List, b => Assert.True(b.IsShown));
        Assert.Equal(own == "left", Box(0).User_Left_Teg!.LocalScale.X > 0);
    }

    [Fact]
    public void A_two_seat_view_shows_two_boxes_and_a_shorter_view_fills_only_the_first_boxes()
    {
        using var t = new TableRig();
        var table = t.SeatAtTable(0, 2);
        table.End((0, "Win", "₹18"), (1, "Loss", "₹0"));
        t.Step(1.6);
        Assert.True(Panel.Winner_Box_List[0].IsShown && Panel.Winner_Box_List[1].IsShown);
        Assert.False(Panel.Winner_Box_List[2].IsShown || Panel.Winner_Box_List[3].IsShown);
        Assert.Equal("Player 1", Box(1).Txt_UN!.Value);

        // One entry for seat 1 goes into box 0, because boxes are filled in message order and not
        // by seat number. Box 1 gets no entry and keeps its old text.
        table.End((1, "Win", "₹18"));
        t.Frames(2);
        Assert.Equal("Player 1", Box(0).Txt_UN!.Value);
        Assert.Equal("Player 1", Box(1).Txt_UN!.Value); // kept from the earlier view
        Assert.Equal("₹0", Box(1).Txt_Chips!.Value);
    }

    [Fact]
    public void A_3_second_rematch_reads_3_then_3_then_2_and_closes_everything_2_s_after_opening()
    {
        using var t = new TableRig();
        var table = t.SeatAtTable(0, 2);
        table.End((0, "Win", "₹18"), (1, "Loss", null));
        t.Step(1.6);
        // Time from here: the label reads 3 at once, still 3 after about 1.05 s, 2 after about
        // 2.05 s, and the panel is gone by about 2.45 s. The countdown therefore never shows 1
        // before closing.
        table.Rematch(3);
        t.Frames(1);
        string Label() => t.Host.Read("Txt_Rematch");
        Assert.Equal("Rematch start in 3 second", Label());
        t.Step(0.5);
        Assert.True(t.Host.Shows("TXTRematchTime"));
        t.Step(0.55);
        Assert.Equal("Rematch start in 3 second", Label());
        Assert.True(Panel.IsShowing);
        t.Step(1.0);
        Assert.Equal("Rematch start in 2 second", Panel.TXTRematchTime!.GetComponentInChildren<Text>()!.Value);
        Assert.False(Panel.Anim!.Enabled);
        t.Step(0.4);
        Assert.False(Panel.IsShowing);
        Assert.False(Panel.TXTRematchTime!.IsShown);
        // Waiting on proves that the closed panel leaves the player at the table for the rematch,
        // with no scene change.
        t.Step(3);
        Assert.Equal(SceneNames.MultiPlay, t.Host.Scene);
    }

    [Fact]
    public void The_home_button_of_the_result_panel_ends_the_rematch_and_leaves_for_the_lobby()
    {
        using var t = new TableRig();
        var table = t.SeatAtTable(0, 2);
        // A pending rejoin is planted so that the test can see the home button wipe both the flag
        // and the table id.
        t.Gs.userinfo.Rejoin = true;
        t.Gs.userinfo.Rejoin_Table_ID = "table-1";
        table.End((0, "Loss", null), (1, "Win", "₹18"));
        t.Step(1.6);
        table.Rematch(10);
        t.Step(0.5);
        t.Tap("Btn_WIN_HOME");
        // Other requests are filtered out and the rest compared as a sequence, so this checks the
        // order as well: the rematch is called off before the table is left, and each is sent
        // once.
        Assert.Equal(new[] { "CRMF", "LUDO_TABLE_LEAVE" }, t.Server.RequestNames.Where(n => n is "CRMF" or "LUDO_TABLE_LEAVE"));
        Assert.Equal("me", t.Server.LastRequest("CRMF")!["data"]!["uid"]!.GetValue<string>());
        Assert.False(t.Gs.userinfo.Rejoin);
        Assert.Equal("", t.Gs.userinfo.Rejoin_Table_ID);
        t.Frames(2);
        Assert.Equal(SceneNames.Dashboard, t.Host.Scene);
    }

    [Fact]
    public void Back_key_at_the_table_opens_the_exit_popup_with_the_warning_and_yes_leaves_the_table()
    {
        using var t = new TableRig();
        t.SeatAtTable(0, 4);
        t.Gs.isCanRejoin = false;
        t.Gs.userinfo.Rejoin_Table_ID = "table-1";
        // The frame after the key press lets the game act on it before the test looks at the
        // screen.
        void Back() { t.Game.Input.KeyPressed(Ludo.Engine.Key.Escape); t.Frames(1); }
        Back();
        Assert.True(t.Host.Shows("ExitPopup"));
        Assert.Equal(UIManager.ExitWarning, t.Host.Read("Txt_GameExit_worning"));
        // The same key closes the popup when it is already open.
        Back();
        Assert.False(t.Host.Shows("ExitPopup"));
        t.Tap("Btn_Home");
        Assert.True(t.Host.Shows("ExitPopup"));
        t.Tap("Btn_NO");
        Assert.False(t.Host.Shows("ExitPopup"));
        // Opening and refusing the popup, by key or by button, must send nothing; only Yes leaves.
        Assert.Equal(0, t.Server.Count("LUDO_TABLE_LEAVE"));
        Back();
        t.Tap("Btn_YES");
        Assert.Equal(1, t.Server.Count("LUDO_TABLE_LEAVE"));
        Assert.Equal("", t.Gs.userinfo.Rejoin_Table_ID);
        t.Frames(2);
        Assert.Equal(SceneNames.Dashboard, t.Host.Scene);
        // Escape at the table leads to the lobby and must not count as a wish to quit the game.
        Assert.False(t.Game.QuitRequested);
    }

    [Fact]
    public void Another_players_leave_marks_the_seat_and_their_result_box_and_the_own_leave_loads_the_lobby_even_over_the_result_panel()
    {
        using var t = new TableRig();
        var table = t.SeatAtTable(0, 4);
        // The order of entries matters: seat 1 is listed third, so its result is in Box(2), while
        // at the table it sits at position P2.
        table.End((2, "Win", "₹36"), (0, "Loss", null), (1, "Loss", null), (3, "Loss", null));
        t.Step(1.6);
        table.Leave(1);
        t.Frames(2);
        Assert.Equal("", t.P(2).Txt_nm!.Value);
        Assert.True(t.P(2).IMG_LEFT!.LocalScale.X > 0);
        Assert.Equal(Player_State.UnAvalible, t.P(2).PState);
        Assert.True(Box(2).User_Left_Teg!.LocalScale.X > 0);
        Assert.False(Box(0).User_Left_Teg!.LocalScale.X > 0 || Box(3).User_Left_Teg!.LocalScale.X > 0);

        table.Leave(7); // no position shows it
        t.Frames(2);
        Assert.Equal(SceneNames.MultiPlay, t.Host.Scene);

        // Seat 0 is the own seat, so this leave changes the scene although the result panel is
        // still open.
        table.Leave(0);
        t.Frames(3);
        Assert.Equal(SceneNames.Dashboard, t.Host.Scene);
    }

    [Fact]
    public void Finishing_first_or_second_opens_the_congratulation_with_its_clip_only_for_the_own_seat()
    {
        using var t = new TableRig();
        var table = t.SeatAtTable(0, 4);
        // Another seat finishing first must not open the congratulation.
        table.Finished(2, first: true);
        t.Step(0.4);
        Assert.False(t.Host.Shows("WinCongo"));
        // The own seat finishing second plays sfx/11; sfx/10 must stay silent.
        table.Finished(0, first: false);
        t.Step(0.4);
        Assert.True(t.Host.Shows("WinCongo"));
        Assert.Contains("SFXAudio:sfx/11", t.Played);
        Assert.DoesNotContain("SFXAudio:sfx/10", t.Played);
        // The result view takes the congratulation off the screen.
        table.End((2, "Win", "₹36"), (0, "Win", "₹10"), (1, "Loss", null), (3, "Loss", null));
        t.Step(0.4);
        Assert.False(t.Host.Shows("WinCongo"));
    }

    [Fact]
    public void In_the_lobby_the_own_leave_while_waiting_reloads_the_lobby_and_says_no_opponent_was_found()
    {
        using var t = new TableRig();
        t.Host.Load(SceneNames.DashboardBuild);
        // The player holds seat 1 here and has not entered the table scene, so Leave(1) below is
        // the own leave while still waiting in the lobby.
        var table = t.Server.Table(TableRig.Me(1), 2, bet: 25);
        table.Info();
        t.Step(0.5);
        Assert.True(t.Host.Shows("Match_Making"));
        table.Leave(1);
        t.Frames(3);
        Assert.Equal(SceneNames.Dashboard, t.Host.Scene);
        Assert.False(t.Host.Shows("Match_Making"));
        Assert.Equal(Ludo_EventRecever.MsgNoOpponent, t.Rig.Toast);

        // Closing the waiting screen oneself is confirmed the same way, and says nothing.
        table.Info();
        t.Step(0.5);
        t.Tap("Btn_MM_Close");
        // Closes the alert so that the toast read at the end does not come from the first leave.
        t.Rig.Find("Alert_MSG").GetComponent<Alert_MSG>()!.Close_Alert();
        table.Leave(1);
        t.Frames(3);
        Assert.NotEqual(Ludo_EventRecever.MsgNoOpponent, t.Rig.Toast);
    }
}
