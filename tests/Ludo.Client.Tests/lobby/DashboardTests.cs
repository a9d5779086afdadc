/*
 * Drives the lobby screen through a simulated client and checks what a player would read or be
 * able to tap there. Online cases start from LobbyRig, which has signed in and loaded the lobby;
 * cases about the first frame or about being offline build a bare ClientTestHost, because stored
 * values, session and network state must be set before the scene loads. Server messages are pushed
 * in, buttons are tapped by name, and then labels, session fields and recorded requests are
 * compared. The session is reached through the static Ludo_GS.Inst, so it has to exist before a
 * test writes to it.
 */
using System.Text.Json.Nodes;
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Lobby;

public class DashboardTests
{
    /// <summary>
    /// Amounts from 100000 up are divided by 100000 and get an L, so 150000 reads 1.5 L, while 250
    /// stays as it is.
    /// </summary>
    [Theory]
    [InlineData(150000, "₹1.5 L")]
    [InlineData(250, "₹250")]
    public void Wallet_update_in_the_lobby_shows_the_short_balance_on_both_labels(double chips, string shown)
    {
        // Starting from 10 makes the later change visible: neither expected text can be left over
        // from the launch.
        using var lobby = new LobbyRig(chips: 10);
        Assert.Equal("₹10", lobby.Text("Txt_Chips"));
        // The amount goes out as text in the invariant culture; the test at the table pushes a
        // plain number, so both forms must be accepted.
        lobby.Push("UPDATED_WALLET", new JsonObject { ["chips"] = chips.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        Assert.Equal(chips, lobby.GS.userinfo.Chips);
        Assert.Equal(shown, lobby.Text("Txt_Chips"));
        Assert.Equal(shown, lobby.Text("Txt_Turna_Chips"));
    }

    [Fact]
    public void Header_shows_the_session_on_its_first_frame_and_shortens_a_long_name()
    {
        using var host = new ClientTestHost();
        host.BuildCoreObjects();
        // The session is filled before the scene loads and no message follows, so the header has
        // to take its values from the session while it is being set up.
        var u = Ludo_GS.Inst!.userinfo;
        u.Name = "Priyanka Chaturvedi Sharma";
        u.Chips = 1234567.89;
        host.Load(SceneNames.DashboardBuild);
        // The 26-character name is cut to its first 14 characters, the space included, and three
        // dots are added.
        Assert.Equal("Priyanka Chatu...", host.Read("Txt_username"));
        // 1234567.89 / 100000 is 12.35 to two places, but the label keeps one decimal and reads
        // 12.3, so the rest is cut off and not rounded up.
        Assert.Equal("₹12.3 L", host.Read("Txt_Chips"));
        Assert.Equal("₹12.3 L", host.Read("Txt_Turna_Chips"));
    }

    [Fact]
    public void Name_change_reaches_the_header_and_the_side_menu()
    {
        using var lobby = new LobbyRig();
        Assert.Equal("Ravi Kumar", lobby.Text("Txt_username"));
        lobby.Push("EN", new JsonObject { ["name"] = "Ravi K" });
        Assert.Equal("Ravi K", lobby.GS.userinfo.Name);
        Assert.Equal("Ravi K", lobby.Text("Txt_username"));
        // The menu is opened after the rename, so its name label must show the new session name
        // and not the one from launch.
        lobby.Click("Btn_Menu");
        Assert.Equal("Ravi K", lobby.Text("Pro_txtnm"));
    }

    [Fact]
    public void Wallet_update_at_the_table_goes_to_the_own_seat_without_rupee_sign_and_the_lobby_shows_it_when_back()
    {
        using var lobby = new LobbyRig(chips: 500);
        // Collects what the seat event reports; comparing the whole list later also proves that it
        // was raised once.
        var seats = new List<(int Seat, string Text)>();
        void OnSeat(int seat, string text) => seats.Add((seat, text));
        // The event is static and outlives this rig, so the handler is removed in the finally
        // block; otherwise it would stay attached during later tests even when an assertion fails.
        Ludo_EventRecever.TableSeatChips += OnSeat;
        try
        {
            // The session's own seat number decides which seat the event names, so it is set
            // before the wallet message arrives.
            lobby.GS.userinfo.Player_Seat = 2;
            lobby.Game.Scenes.LoadScene(SceneNames.MultiPlayBuild);
            lobby.Step(0.1);
            lobby.Push("UPDATED_WALLET", new JsonObject { ["chips"] = 150000 });
            Assert.Equal([(2, "1.5 L")], seats);

            // No second wallet message is sent: the reloaded lobby has to show the balance that
            // was stored in the session while the table was open.
            lobby.Game.Scenes.LoadScene(SceneNames.DashboardBuild);
            lobby.Step(0.2);
            Assert.Equal("₹1.5 L", lobby.Text("Txt_Chips"));
        }
        finally { Ludo_EventRecever.TableSeatChips -= OnSeat; }
    }

    [Fact]
    public void Launch_reply_keeps_what_the_offline_header_shows()
    {
        // The rig sends 1200 as chips and 300 as winnings. The stored balance is their sum, 1500,
        // and the winnings are also stored separately.
        using var lobby = new LobbyRig(chips: 1500, winnings: 300);
        var prefs = lobby.Game.Prefs;
        Assert.Equal("Ravi Kumar", prefs.GetString(Ludo_GS.PrefOfflineName));
        Assert.Equal("1500", prefs.GetString(Ludo_GS.PrefUserChips));
        Assert.Equal("300", prefs.GetString(Ludo_GS.PrefUserCoins));
        Assert.StartsWith("Last online ", prefs.GetString(Ludo_GS.PrefOfflineLastLogin));
    }

    [Fact]
    public void Lobby_opened_offline_shows_the_stored_name_and_balance_and_plays_music_after_085_seconds()
    {
        using var host = new ClientTestHost();
        var backend = new SilentAudioBackend();
        // The recording backend is in place before the core objects exist, so no sound played from
        // then on is missed.
        host.Game.Audio.Backend = backend;
        host.BuildCoreObjects();
        var prefs = host.Game.Prefs;
        prefs.SetString(Ludo_GS.PrefOfflineName, "Asha");
        prefs.SetString(Ludo_GS.PrefOfflineLastLogin, "Last online 3 May, 9:15 PM");
        prefs.SetString(Ludo_GS.PrefUserChips, "250000");
        prefs.SetString(Ludo_GS.PrefUserCoins, "40");
        // The session deliberately differs from the stored values: a header that read the session
        // would show this name and 99.
        Ludo_GS.Inst!.userinfo.Name = "Someone Else";
        Ludo_GS.Inst.userinfo.Chips = 99;
        // Must come before the scene loads, since the header picks its source while opening.
        host.Network.Online = false;

        // The scene is loaded directly and a single frame is run, so that hardly any of the music
        // delay has passed when the timing below begins.
        host.Game.Scenes.LoadSceneNow(SceneNames.DashboardBuild);
        host.Game.RunFrames(1);
        var driver = host.Driver;
        Assert.Equal("Asha", driver.ReadText("Txt_username"));
        // Offline the balance is shortened in the same way, 250000 to 2.5 L, but carries no rupee
        // sign.
        Assert.Equal("2.5 L", driver.ReadText("Txt_Chips"));
        Assert.DoesNotContain(backend.Played, p => p.Clip.Name == "bg/0");

        // The delay is bracketed: after 0.8 seconds the music must still be silent, and after 0.9
        // it must have started.
        host.Step(0.8);
        Assert.DoesNotContain(backend.Played, p => p.Clip.Name == "bg/0");
        host.Step(0.1);
        Assert.Contains(backend.Played, p => p.Clip.Name == "bg/0");

        driver.Click("Btn_Menu");
        host.Step(0.4);
        Assert.Equal("Asha", driver.ReadText("Txt_Slide_UNAME"));
        Assert.Equal("Last online 3 May, 9:15 PM", driver.ReadText("Txt_Slide_Last_status"));
        Assert.Equal("40", driver.ReadText("Txt_R_Money"));
    }

    [Fact]
    public void Lobby_opened_offline_on_a_new_device_shows_the_default_name_and_zero()
    {
        using var host = new ClientTestHost();
        host.BuildCoreObjects();
        // Nothing was put in the preferences, so both labels have to fall back to their defaults.
        host.Network.Online = false;
        host.Load(SceneNames.DashboardBuild);
        var driver = host.Driver;
        Assert.Equal(Dashboard_Hendler.OfflineDefaultName, driver.ReadText("Txt_username"));
        Assert.Equal("0", driver.ReadText("Txt_Chips"));
    }

    [Fact]
    public void Exit_works_offline_but_the_server_games_show_the_connection_error_and_send_nothing()
    {
        using var lobby = new LobbyRig();
        lobby.Network.Online = false;
        // Counts the requests made during sign-in, so that the final comparison covers just the
        // taps below.
        int before = lobby.SentCount;

        foreach (var button in new[] { "Btn_Computer", "Btn_Quick", "Btn_Classic", "BtnTurnamentPlay" })
        {
            lobby.Click(button, 0.1);
            // The button name is the failure message, which tells which of the four taps went
            // wrong.
            Assert.True(lobby.Shown("Connection_Error"), button);
            lobby.Step(1);
        }
        // The game against the computer is refused too, although its selection screen needs no bet
        // list to open.
        Assert.False(lobby.Shown("Player_Selection_Comp"));
        Assert.Equal(before, lobby.SentCount);

        lobby.Click("Btn_Exit");
        Assert.True(lobby.Shown("ExitPopup"));
        lobby.Click("Btn_NO", 0.1);
        Assert.False(lobby.Shown("ExitPopup"));
    }

    [Fact]
    public void Play_buttons_need_the_server_answering_not_only_a_network()
    {
        using var lobby = new LobbyRig();
        // The network stays online and the socket is marked merely Open, so the missing server
        // answer is what has to block the button.
        SocketHendler.Inst!.socketState = SocketState.Open;
        lobby.Click("Btn_Quick", 0.1);
        Assert.True(lobby.Shown("Connection_Error"));
        Assert.Equal(0, lobby.Sent("GET_BET_LISTS"));
    }

    [Fact]
    public void Quick_asks_for_its_bet_list_once_while_the_loader_covers_the_lobby()
    {
        using var lobby = new LobbyRig();
        lobby.Click("Btn_Quick", 0.1);
        Assert.True(lobby.Shown("PreeLoader"));
        Assert.Equal("quick", lobby.LastData("GET_BET_LISTS")["sub_type"]!.GetValue<string>());

        // A second tap lands on the loader, not on the card.
        var card = lobby.Game.Find("Btn_Quick")!;
        // The driver refuses to tap a covered control, so the second tap is sent as raw pointer
        // input at the card's centre; the request count below then shows that it had no effect.
        var centre = AutomationDriver.Centre(card);
        lobby.Game.Input.PointerDown(centre);
        lobby.Game.Input.PointerUp(centre);
        Assert.Throws<AutomationException>(() => lobby.Driver.Click("Btn_Classic"));
        Assert.Equal(1, lobby.Sent("GET_BET_LISTS"));

        // The reply closes the loader, and its bet of 10 becomes the entry fee written on the
        // Quick card.
        lobby.BetList(LobbyRig.Bet("a", 10, 10));
        Assert.False(lobby.Shown("PreeLoader"));
        Assert.Equal("Entry ₹10", lobby.Game.Find("Txt_Quick_Entry")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Computer_sets_the_game_type_and_opens_its_screen_reset()
    {
        using var lobby = new LobbyRig();
        // Values other than the defaults are planted first, so that the 2 seats and "b" below can
        // come from nothing but the reset.
        lobby.GS.Total_player = 4;
        lobby.GS.My_COLOR = "y";
        lobby.Click("Btn_Computer");
        Assert.Equal("comp", lobby.GS.Game_type);
        Assert.True(lobby.Shown("Player_Selection_Comp"));
        Assert.Equal(2, lobby.GS.Total_player);
        Assert.Equal("b", lobby.GS.My_COLOR);
    }

    [Fact]
    public void Links_open_the_configured_pages_and_need_a_network()
    {
        var settings = ClientTestHost.DefaultSettings();
        using var lobby = new LobbyRig();
        var urls = lobby.Rig.Host.Urls.Opened;
        lobby.Click("Btn_Telegram", 0.1);
        lobby.Click("Btn_Help", 0.1);
        // The list holds addresses in the order of the taps; the offline tap below must leave its
        // length at 2.
        Assert.Equal([settings.TelegramUrl, settings.ContactUrl], urls);

        lobby.Network.Online = false;
        lobby.Click("Btn_Youtube", 0.1);
        Assert.True(lobby.Shown("Connection_Error"));
        Assert.Equal(2, urls.Count);
    }
}
