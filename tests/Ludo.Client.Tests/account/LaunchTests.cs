/*
 * Checks what the client does with an account already stored on the device, from boot through the
 * launch request to the lobby, a running table or the sign-in scene. A test seeds the preferences
 * through the rig, boots, steps simulated time until the request is out, then pushes a server
 * reply and reads the session, the preferences and the scene. The order matters: preferences must
 * be in place before the boot, and a reply is pushed after the step that lets the request leave.
 * Later tests cover socket drops, the same-account notice, logout and the blocked-account panel,
 * which end the session or resume it. Components are reached through their static Inst members, so
 * a rig has to exist before they are used.
 */
using System.Text.Json.Nodes;
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Account;

public class LaunchTests
{
    /// <summary>
    /// Passed to the rig's constructor so the values exist before the boot reads them. The stored
    /// number is what makes the client launch instead of opening sign-in; the token is sent along
    /// when present.
    /// </summary>
    private static void SignedIn(Preferences p)
    {
        p.SetString("un", "Ravi Kumar");
        p.SetString("MobileNumber", "9876543210");
        p.SetString("session_token", "tok-abc");
    }

    /// <summary>
    /// Builds the data part of a launch reply. The defaults describe a player with no table to
    /// return to, and each test overrides just the fields it is about. The display name differs on
    /// purpose from the stored "Ravi Kumar", so a check can tell which of the two was used.
    /// </summary>
    private static JsonObject LaunchData(double chips = 100, double winnings = 40, string table = "", bool rejoin = false) => new()
    {
        ["_id"] = "u-17",
        ["display_user_name"] = "Ravi K.",
        ["profile_url"] = "avatars/3.png",
        ["chips"] = chips,
        ["game_winning"] = winnings,
        ["table_id"] = table,
        ["rejoin"] = rejoin,
    };

    [Fact]
    public void First_start_without_a_stored_number_goes_to_sign_in_and_sends_nothing()
    {
        using var rig = new AccountRig();
        rig.Boot();
        Assert.True(rig.Game.RunUntil(() => rig.Scene == "Login", 3));
        // Three more seconds give a late request time to show up; checking right after the scene
        // change could miss it.
        rig.Step(3);
        Assert.Empty(rig.Sent);
        Assert.False(Ludo_LoginProccess.Inst!.IsCheckPending);
    }

    [Fact]
    public void Stored_number_launches_with_the_stored_name_number_and_session_token()
    {
        using var rig = new AccountRig(SignedIn);
        rig.Boot();
        // The request is not expected straight after the boot; 1.1 seconds of simulated time is
        // enough for it to leave.
        rig.Step(1.1);
        var launch = rig.LastSent("AppLunchDetails");
        Assert.NotNull(launch);
        var data = launch!["data"]!.AsObject();
        Assert.Equal("Ravi Kumar", data["user_name"]!.GetValue<string>());
        Assert.Equal("9876543210", data["mobile_number"]!.GetValue<string>());
        Assert.Equal("tok-abc", data["session_token"]!.GetValue<string>());
        // JsonObject enumerates in insertion order, so this pins the token as the last field
        // written to the request.
        Assert.Equal("session_token", data.Last().Key);
        Assert.Equal(1, rig.Server.Count("AppLunchDetails"));
        // The token is a credential, so no log line may contain it, even though the request that
        // carries it was sent.
        Assert.DoesNotContain(rig.Host.Logs.Lines, l => l.Line.Contains("tok-abc", StringComparison.Ordinal));
    }

    [Fact]
    public void Launch_reply_fills_the_session_keeps_the_typed_name_and_opens_the_lobby_after_two_seconds()
    {
        using var rig = new AccountRig(SignedIn);
        rig.Boot();
        rig.Step(1.1);
        rig.Push("AppLunchDetails", LaunchData(chips: 100, winnings: 40));

        Assert.Equal("u-17", rig.User.ID);
        Assert.Equal("Ravi K.", rig.User.Name);
        // The total is the sum of both balances in the reply: 100 chips + 40 winnings = 140. The
        // winnings are also kept on their own.
        Assert.Equal(140, rig.User.Chips);
        Assert.Equal(40, rig.User.GameWin_Chips);
        Assert.Equal("avatars/3.png", rig.User.PicUrl);
        Assert.True(Ludo_GS.Inst!.GameOnline);
        // The session takes the server's "Ravi K.", while the preference keeps the name the player
        // typed. That stored name is what a launch sends as user_name, so overwriting it would
        // change later requests.
        Assert.Equal("Ravi Kumar", rig.Game.Prefs.GetString("un"));
        Assert.Equal("9876543210", rig.Game.Prefs.GetString("MobileNumber"));
        Assert.Equal("SUCC", rig.Game.Prefs.GetString("SOS"));

        // The two steps bracket the two-second delay: at 1.9 seconds the boot scene is still up,
        // at 2.1 the lobby has replaced it.
        rig.Step(1.9);
        Assert.Equal("Splace", rig.Scene);
        rig.Step(0.2);
        Assert.Equal("Dashboard", rig.Scene);
    }

    [Fact]
    public void Launch_reply_with_a_running_table_goes_to_the_table_at_once()
    {
        using var rig = new AccountRig(SignedIn);
        rig.Boot();
        rig.Step(1.1);
        rig.Push("AppLunchDetails", LaunchData(table: "t-9", rejoin: true));
        // A single frame is enough here, which shows that a rejoin skips the two-second wait of
        // the normal path to the lobby.
        rig.Frames(1);
        Assert.Equal("Ludo_MultiPlay", rig.Scene);
        Assert.True(Ludo_GS.Inst!.isCanRejoin);
        Assert.Equal("t-9", rig.User.Rejoin_Table_ID);
        Assert.Equal("t-9", rig.User.Current_Table_ID);
    }

    [Fact]
    public void Rejoin_without_a_table_id_says_so_and_goes_to_the_lobby()
    {
        using var rig = new AccountRig(SignedIn);
        rig.Boot();
        rig.Step(1.1);
        // The two fields contradict each other: rejoin is set but the table id is empty. The id
        // decides, so the rejoin flag stays off and the normal delayed path to the lobby is taken.
        rig.Push("AppLunchDetails", LaunchData(table: "", rejoin: true));
        Assert.Equal("Table not longer available!", rig.Toast);
        Assert.False(Ludo_GS.Inst!.isCanRejoin);
        rig.Step(2.1);
        Assert.Equal("Dashboard", rig.Scene);
    }

    [Fact]
    public void Refused_launch_shows_the_message_forgets_the_device_and_returns_to_sign_in()
    {
        using var rig = new AccountRig(SignedIn);
        rig.Boot();
        rig.Step(1.1);
        // Adds a key that is not part of the stored sign-in details, so the empty snapshot below
        // proves that the whole store is wiped and not just the account's keys.
        rig.Game.Prefs.SetString("BM", "ON");
        rig.Push("AppLunchDetails", err: true, msg: "Your session has expired. Please sign in again.");
        Assert.Equal("Your session has expired. Please sign in again.", rig.Toast);
        Assert.Empty(rig.Game.Prefs.Snapshot());
        Assert.Equal("", rig.User.MobileNo);
        Assert.Equal("", rig.User.Name);
        // The wipe and the toast are visible as soon as the reply is handled, but the scene change
        // needs a frame to take effect.
        rig.Frames(1);
        Assert.Equal("Login", rig.Scene);
    }

    [Fact]
    public void Malformed_launch_reply_changes_nothing()
    {
        using var rig = new AccountRig(SignedIn);
        rig.Boot();
        rig.Step(1.1);
        var data = LaunchData();
        // The id is still present in the reply, so an empty User.ID below shows that a missing
        // field stops the reply before any part of it is applied.
        data.Remove("chips");
        rig.Push("AppLunchDetails", data);
        Assert.Equal("", rig.User.ID);
        Assert.False(rig.Game.Prefs.HasKey("SOS"));
        // Longer than the two-second lobby delay, so a scene change scheduled by mistake would
        // have happened by now.
        rig.Step(3);
        Assert.Equal("Splace", rig.Scene);
    }

    [Fact]
    public void Every_reopening_of_the_socket_sends_the_launch_again()
    {
        using var rig = new AccountRig(SignedIn);
        rig.Boot();
        rig.Step(1.1);
        rig.Push("AppLunchDetails", LaunchData());
        rig.Step(2.5);
        // Pins the count at one after the lobby has opened, so that reaching two below can come
        // only from the reconnection.
        Assert.Equal(1, rig.Server.Count("AppLunchDetails"));

        SocketHendler.Inst!.Close();           // the connection drops
        Assert.True(rig.Game.RunUntil(() => rig.Server.Count("AppLunchDetails") == 2, 8));
        Assert.Contains(rig.Host.Logs.Lines, l => l.Line.Contains("REJOIN AFTER SOCKET OPEN", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_number_without_a_token_is_still_launched_again_after_a_reconnection()
    {
        // Stores the name and number but no session_token. The number alone must be enough to
        // launch, both at first and after the drop.
        using var rig = new AccountRig(p => { p.SetString("un", "Ravi Kumar"); p.SetString("MobileNumber", "9876543210"); });
        rig.Boot();
        rig.Step(1.1);
        Assert.Equal(1, rig.Server.Count("AppLunchDetails"));

        SocketHendler.Inst!.Close();           // the reply never came: the connection dropped first
        Assert.True(rig.Game.RunUntil(() => rig.Server.Count("AppLunchDetails") == 2, 8));
    }

    [Fact]
    public void Same_account_notice_holds_the_sign_in_check_and_ok_returns_to_sign_in_with_the_socket_closed()
    {
        using var rig = new AccountRig(SignedIn);
        // Loads the scene directly in place of Boot, which leaves room to show the notice before
        // any connection exists.
        rig.Host.Load(0);
        // The notice shows before the socket is even connected: the check must wait for it.
        SameAccount_Alert.Inst!.Show_Alert("Your account has been logged in on another device.");
        // Long enough for the socket to connect. The check stays pending and nothing is sent, so
        // it is the open notice that holds it back and not a missing connection.
        rig.Step(4);
        Assert.True(SocketHendler.Inst!.IsConnected());
        Assert.Empty(rig.Sent);
        Assert.True(Ludo_LoginProccess.Inst!.IsCheckPending);

        Assert.True(rig.Find("SameAccount_Alert").IsShown);
        Assert.Equal("Your account has been logged in on another device.", rig.Get<Text>("MSG_TEXT").Value);
        rig.Tap("Btn_Same_Account_OK");
        rig.Frames(2);
        Assert.Equal("Login", rig.Scene);
        Assert.Equal(1, rig.Server.Closes);
        Assert.False(SameAccount_Alert.Inst.Same_Account_LG);
        rig.Step(0.5);
        Assert.False(rig.Find("SameAccount_Alert").IsShown);
    }

    [Fact]
    public void Same_account_push_opens_the_notice_with_the_server_message()
    {
        using var rig = new AccountRig(SignedIn);
        rig.Boot();
        rig.Step(1.1);
        // The text shown comes from the msg field inside the data object of the push.
        rig.Push("NCC", new JsonObject { ["msg"] = "Signed in elsewhere." });
        rig.Step(0.4);
        Assert.True(rig.Find("SameAccount_Alert").IsShown);
        Assert.Equal("Signed in elsewhere.", rig.Get<Text>("MSG_TEXT").Value);
        Assert.False(SocketHendler.Inst!.isCanSendRLR);
    }

    [Fact]
    public void Logout_deletes_every_preference_closes_the_socket_and_returns_to_sign_in()
    {
        using var rig = new AccountRig(SignedIn);
        rig.Boot();
        rig.Step(1.1);
        rig.Push("AppLunchDetails", LaunchData());
        rig.Step(2.2);
        Assert.Equal("Dashboard", rig.Scene);
        // Gives the id a value first; without it, the check for an empty id after logout could
        // pass with nothing having been cleared.
        Ludo_LoginProccess.Inst!.ID = "f-1";

        rig.Tap("Btn_Menu");
        rig.Step(0.4);
        rig.Tap("Btn_LogOut");
        rig.Step(0.4);
        Assert.True(rig.Find("LogInOUT_SC").IsShown);
        rig.Tap("Btn_LogOut_Yes");
        rig.Frames(2);

        Assert.Equal("Login", rig.Scene);
        Assert.Empty(rig.Game.Prefs.Snapshot());
        Assert.Equal("", Ludo_LoginProccess.Inst.ID);
        Assert.Equal("", rig.User.MobileNo);
        Assert.Equal(1, rig.Server.Closes);
        Assert.False(rig.Find("PreeLoader").IsShown);

        // Reconnecting afterwards does not launch the forgotten account.
        rig.Step(6);
        // The one launch counted is the one from the start of the test; six seconds leave time for
        // a reconnection to send another.
        Assert.Equal(1, rig.Server.Count("AppLunchDetails"));
    }

    [Fact]
    public void Blocked_account_panel_stays_offline_and_logs_out_online()
    {
        using var rig = new AccountRig(SignedIn);
        rig.Boot();
        AccountBlocked.Inst!.ACCOUNT_BLOCK("Your account has been blocked.");
        Assert.True(rig.Find("AccountBlocked").IsShown);
        Assert.Equal("Your account has been blocked.", rig.Get<Text>("TXTMSG").Value);

        // Offline, the tap must change nothing: the panel stays, the connection error appears and
        // the stored number survives. The same tap is repeated online below and then completes the
        // logout.
        rig.Host.Network.Online = false;
        rig.Tap("Btn_Close_Block");
        rig.Step(0.3);
        Assert.True(rig.Find("AccountBlocked").IsShown);
        Assert.True(rig.Find("Connection_Error").IsShown);
        Assert.True(rig.Game.Prefs.HasKey("MobileNumber"));

        rig.Host.Network.Online = true;
        rig.Tap("Btn_Close_Block");
        Assert.False(rig.Find("AccountBlocked").IsShown);
        Assert.Empty(rig.Game.Prefs.Snapshot());
        rig.Frames(2);
        Assert.Equal("Login", rig.Scene);
    }

    [Fact]
    public void User_data_push_refreshes_the_lobby_only_in_the_lobby()
    {
        using var rig = new AccountRig(SignedIn);
        rig.Boot();
        int lobby = 0;
        // Held in a variable so that the finally block removes the same delegate. The event is
        // static and outlives the rig, so a handler left behind would go on counting in other
        // tests.
        Action onLobby = () => lobby++;
        UserDataRefresh.Lobby += onLobby;
        try
        {
            // Sent before the lobby is open, so the counter has to stay at zero; the same push in
            // the lobby raises it to one.
            rig.Push("UD");
            Assert.Equal(0, lobby);
            rig.Step(1.1);
            rig.Push("AppLunchDetails", LaunchData());
            rig.Step(2.2);
            rig.Push("UD");
            Assert.Equal(1, lobby);
        }
        finally { UserDataRefresh.Lobby -= onLobby; }
    }
}
