/*
 * Drives the lobby by keyboard through a LobbyRig and checks what Escape, Tab and Enter do. Escape
 * acts on the innermost thing open: typing first, then the top panel, and the exit popup only when
 * nothing else is left. Tab moves through the controls of the screen in front, with Focused naming
 * the text input being typed in and Selected the control that Enter presses. Panels are given 0.4
 * s to finish closing before they are checked.
 */
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Lobby;

public class BackKeyAndKeyboardTests
{
    [Fact]
    public void Back_key_toggles_the_exit_popup_and_yes_quits_from_the_lobby()
    {
        using var lobby = new LobbyRig();
        lobby.Key(Key.Escape);
        Assert.True(lobby.Shown("ExitPopup"));
        lobby.Key(Key.Escape);
        Assert.False(lobby.Shown("ExitPopup"));

        // The popup was closed by the second press, so a third is needed before Yes can be
        // clicked.
        lobby.Key(Key.Escape);
        lobby.Click("Btn_YES", 0.05);
        Assert.False(lobby.Shown("ExitPopup"));
        Assert.True(lobby.Game.QuitRequested);
    }

    [Fact]
    public void Back_key_closes_the_panel_on_top_before_offering_to_exit()
    {
        using var lobby = new LobbyRig();
        lobby.Click("Btn_Computer");
        lobby.Key(Key.Escape);
        lobby.Step(0.4);
        Assert.False(lobby.Shown("Player_Selection_Comp"));
        Assert.False(lobby.Shown("ExitPopup"));

        // Opens the log-out panel over the side menu. Each Escape then removes one layer, and only
        // the third reaches the exit popup.
        lobby.Click("Btn_Menu");
        lobby.Click("Btn_LogOut");
        lobby.Key(Key.Escape);
        lobby.Step(0.4);
        Assert.False(lobby.Shown("LogInOUT_SC"));
        Assert.True(lobby.Shown("Side_Menu"));
        lobby.Key(Key.Escape);
        lobby.Step(0.4);
        Assert.False(lobby.Shown("Side_Menu"));
        lobby.Key(Key.Escape);
        Assert.True(lobby.Shown("ExitPopup"));
        Assert.False(lobby.Game.QuitRequested);
    }

    [Fact]
    public void Escape_while_typing_ends_the_typing_only()
    {
        using var lobby = new LobbyRig();
        lobby.Click("Btn_PassPlay");
        lobby.Driver.Type("TXTNameBox1", "Asha");
        lobby.Key(Key.Escape);
        // The screen stays open because this Escape was used up by the name input, which has lost
        // its focus.
        Assert.True(lobby.Shown("Player_selection_multy"));
        Assert.Null(lobby.Game.Input.Focused);
    }

    [Fact]
    public void Tab_walks_the_lobby_in_reading_order_and_enter_presses()
    {
        using var lobby = new LobbyRig();
        var input = lobby.Game.Input;
        var order = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            lobby.Key(Key.Tab);
            order.Add(input.Selected!.GameObject.Name);
        }
        Assert.Equal(["Btn_Menu", "Btn_AddCash", "BtnSettings", "Btn_Quick", "Btn_Classic", "Btn_Computer"], order);
        Assert.True(lobby.Game.Find("FocusRing")!.IsShown);

        // The sixth Tab left Btn_Computer selected, so Enter must open the computer game's
        // selection screen.
        lobby.Key(Key.Enter);
        lobby.Step(0.4);
        Assert.True(lobby.Shown("Player_Selection_Comp"));

        // Inside the open screen Tab stays on the screen's own controls.
        var seen = new HashSet<string>();
        // Twelve presses are enough to reach the four controls named below. Each stop must lie
        // under the open screen, so a step into the lobby behind it fails at once.
        for (int i = 0; i < 12; i++)
        {
            lobby.Key(Key.Tab);
            var o = input.Selected!.GameObject;
            Assert.True(o.Path.Contains("Player_Selection_Comp", StringComparison.Ordinal), o.Path);
            seen.Add(o.Name);
        }
        Assert.Superset(new HashSet<string> { "Btn_Comp_Back", "Toggle_4_player", "Toggle_Color4", "Btn_Comp_Play" }, seen);

        while (input.Selected!.GameObject.Name != "Toggle_4_player") lobby.Key(Key.Tab);
        // Enter works on a toggle as on a button, and the choice reaches the session's player
        // count.
        lobby.Key(Key.Enter);
        Assert.Equal(4, lobby.GS.Total_player);

        // The pointer takes over: the ring goes away.
        lobby.Click("Btn_Comp_Back");
        Assert.Null(input.Selected);
        Assert.False(lobby.Game.Find("FocusRing")!.IsShown);
    }

    [Fact]
    public void Tab_reaches_the_name_inputs_and_typing_goes_there()
    {
        using var lobby = new LobbyRig();
        lobby.Click("Btn_PassPlay");
        var input = lobby.Game.Input;
        while (input.Focused == null) lobby.Key(Key.Tab);
        Assert.Equal("TXTNameBox1", input.Focused.GameObject.Name);
        input.TypeText("X");
        // The box already holds "Player1", and typed text is added at its end instead of replacing
        // it.
        Assert.Equal("Player1X", lobby.Text("TXTNameBox1"));
        lobby.Key(Key.Tab);
        Assert.Equal("TXTNameBox2", input.Focused!.GameObject.Name);
        lobby.Key(Key.Tab);
        // After the last name the next stop is a button, so it is read from Selected and not from
        // Focused.
        Assert.Equal("Btn_Multi_Play", input.Selected!.GameObject.Name);
    }
}
