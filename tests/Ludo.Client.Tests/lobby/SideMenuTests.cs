/*
 * Checks the menu that slides in over the lobby: how it opens and closes, and what its entries do
 * with and without a network. Entries lead to different ends, which the tests observe separately:
 * the static event Manu_slide_handler.EntryRequested, pages opened through the host, requests to
 * the server, or the logout confirmation. Tests that listen to the event detach in a finally
 * block, since the handler would otherwise outlive its rig.
 */
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Lobby;

public class SideMenuTests
{
    [Theory]
    [InlineData("close control")]
    [InlineData("dimmed part")]
    [InlineData("back key")]
    public void Menu_slides_in_over_the_dimmed_lobby_and_closes(string how)
    {
        using var lobby = new LobbyRig();
        Assert.False(lobby.Shown("Side_Menu"));
        // The short settle time stops the slide part-way, so the panel can be caught before it
        // reaches its place.
        lobby.Click("Btn_Menu", 0.05);
        var panel = lobby.Game.Find("Side_Menu/Side_Panel")!;
        Assert.True(panel.AnchoredPosition.X < DashboardScene.SideMenuWidth / 2, "starts off to the left");
        lobby.Step(0.4);
        // The panel is at rest when its X equals half its width; the comparison is to one decimal
        // place.
        Assert.Equal(DashboardScene.SideMenuWidth / 2, panel.AnchoredPosition.X, 1);
        Assert.Throws<AutomationException>(() => lobby.Driver.Click("Btn_Quick")); // the lobby is covered

        switch (how)
        {
            case "close control": lobby.Click(Manu_slide_handler.CloseButtonName); break;
            case "dimmed part":
                // The point lies 60 units to the right of the open panel, so it hits the dimmed
                // area and not a menu entry.
                var dimPoint = new System.Numerics.Vector2(DashboardScene.SideMenuWidth + 60, 640);
                lobby.Game.Input.PointerDown(dimPoint);
                lobby.Game.Input.PointerUp(dimPoint);
                lobby.Step(0.4);
                break;
            case "back key": lobby.Key(Key.Escape); lobby.Step(0.4); break;
        }
        Assert.False(lobby.Shown("Side_Menu"));
        // The back key must be used up by the menu; if it also reached the lobby, the exit
        // question would appear.
        Assert.False(lobby.Shown("ExitPopup"));
        lobby.Click("Btn_Quick", 0.1); // the lobby takes clicks again
        Assert.Equal(1, lobby.Sent("GET_BET_LISTS"));
    }

    [Fact]
    public void Refer_and_earn_only_plays_the_click()
    {
        using var lobby = new LobbyRig();
        var backend = new SilentAudioBackend();
        // The backend is swapped after sign-in, so the record begins with the tap that opens the
        // menu; Skip(1) below drops that sound.
        lobby.Game.Audio.Backend = backend;
        var requested = new List<string>();
        void OnEntry(string e) => requested.Add(e);
        Manu_slide_handler.EntryRequested += OnEntry;
        try
        {
            lobby.Click("Btn_Menu");
            int sent = lobby.SentCount;
            lobby.Click("BtnRefAndEarn", 0.1);
            Assert.Equal(["sfx/0"], backend.Played.Skip(1).Select(p => p.Clip.Name));
            // Besides the click sound nothing may happen: no event, no request, no page, and the
            // menu stays open.
            Assert.Empty(requested);
            Assert.Equal(sent, lobby.SentCount);
            Assert.Empty(lobby.Rig.Host.Urls.Opened);
            Assert.True(lobby.Shown("Side_Menu"));

            lobby.Click("BtnMyBalance", 0.1);
            lobby.Click("BtnFeedback", 0.1);
            // The event carries a name for the entry, which need not be the button's: BtnFeedback
            // is reported as "Feedback".
            Assert.Equal(["BtnMyBalance", "Feedback"], requested);
        }
        finally { Manu_slide_handler.EntryRequested -= OnEntry; }
    }

    [Fact]
    public void Entries_that_need_the_network_show_the_connection_error_offline_and_the_profile_does_not()
    {
        using var lobby = new LobbyRig();
        var requested = new List<string>();
        void OnEntry(string e) => requested.Add(e);
        Manu_slide_handler.EntryRequested += OnEntry;
        try
        {
            lobby.Click("Btn_Menu");
            // The network goes away after the menu has opened, so what is tested is the check made
            // at each entry's tap.
            lobby.Network.Online = false;
            foreach (var b in new[] { "BtnFeedback", "Share_Btn", "Notification_Btn", "Review_Btn", "MoreApps_Btn", "Btn_Pivecy_Policy", "Btn_LogOut" })
            {
                lobby.Click(b, 0.1);
                Assert.True(lobby.Shown("Connection_Error"), b);
                lobby.Step(1);
            }
            // Checked once after the loop: none of the seven taps may have raised the event,
            // opened a page or brought up the logout question.
            Assert.Empty(requested);
            Assert.Empty(lobby.Rig.Host.Urls.Opened);
            Assert.False(lobby.Shown("LogInOUT_SC"));
            lobby.Click("BtnMyProfile", 0.1);
            Assert.Equal(["BtnMyProfile"], requested);
        }
        finally { Manu_slide_handler.EntryRequested -= OnEntry; }
    }

    [Fact]
    public void Privacy_policy_and_more_games_open_their_pages()
    {
        using var lobby = new LobbyRig();
        // The page for more games comes from the session, while the privacy page comes from the
        // settings.
        lobby.GS.userinfo.App_Download_URL = "https://apps.example/ludo";
        lobby.Click("Btn_Menu");
        lobby.Click("Btn_Pivecy_Policy", 0.1);
        lobby.Click("MoreApps_Btn", 0.1);
        Assert.Equal([ClientTestHost.DefaultSettings().PrivacyPolicyUrl, "https://apps.example/ludo"], lobby.Rig.Host.Urls.Opened);
    }

    [Fact]
    public void Logout_no_closes_the_confirmation_and_yes_logs_out()
    {
        using var lobby = new LobbyRig();
        lobby.Click("Btn_Menu");
        lobby.Click("Btn_LogOut");
        Assert.True(lobby.Shown("LogInOUT_SC"));
        lobby.Click(Manu_slide_handler.LogoutNoName);
        Assert.False(lobby.Shown("LogInOUT_SC"));

        // Logging out after a refusal also shows that the confirmation can be opened a second
        // time.
        lobby.Click("Btn_LogOut");
        lobby.Click(Manu_slide_handler.LogoutYesName, 0.1);
        lobby.Rig.Frames(2);
        Assert.Equal("Login", lobby.Game.Scenes.ActiveSceneName);
        // Exactly one close reaches the server, so logging out drops the connection and does not
        // do so twice.
        Assert.Equal(1, lobby.Server.Closes);
    }
}
