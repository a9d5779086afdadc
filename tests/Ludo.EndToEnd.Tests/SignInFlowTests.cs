/*
 * Drives the sign-in screens of a headless client against a local server and checks the scene, the
 * messages and the saved preferences afterwards. SendForm goes as far as the code screen, and
 * SignUpAsync continues from there to the lobby with the code read from the server; tests of other
 * flows use it to get a signed-in client. The saved data folder decides what a new client does:
 * with a session it goes to the lobby, without one it stops at sign-in. Several tests let the
 * client run on for a few seconds to show that nothing further happens.
 */
using Ludo.Client;
using Ludo.EndToEnd.Tests.Support;
using Ludo.Engine;

namespace Ludo.EndToEnd.Tests;

/// <summary>The headless client against a real local server over loopback: sign-up, codes, launch, restart, logout.</summary>
public class SignInFlowTests
{
    private const string Name = "Ravi Kumar";
    private const string Mobile = "9876543210";

    private static string NewClientDir() => Path.Combine(Path.GetTempPath(), "ludo-e2e-client", Guid.NewGuid().ToString("N"));

    /// <summary>Fills the sign-in form, sends it and waits for the code screen.</summary>
    internal static void SendForm(HeadlessClient client, string name = Name, string mobile = Mobile)
    {
        // The form exists only once the Login scene is loaded, so this wait has to come before
        // typing.
        client.WaitScene("Login");
        client.Type("INPUT_NM", name);
        client.Type("INPUT_MOBILE_NO", mobile);
        client.Click("Btn_Login");
        client.WaitShown("OTP_SCR");
    }

    internal static async Task SignUpAsync(HeadlessClient client, LocalServer server, string mobile = Mobile)
    {
        SendForm(client, mobile: mobile);
        // The code is requested by the form, so it can be read from the server only after SendForm
        // has returned.
        client.Type("INPUT_OTP", await server.LastCodeAsync(mobile));
        client.Click("BTN_VERIFY");
        client.WaitScene("Dashboard");
    }

    [Fact]
    public async Task First_start_lands_on_sign_in_without_sending_anything()
    {
        await using var server = await LocalServer.StartAsync();
        using var client = new HeadlessClient(server.BaseAddress, NewClientDir());
        client.WaitScene("Login");
        // Being connected matters here: the empty list of sent messages then means the client
        // chose to send nothing, not that it could not.
        Assert.True(SocketHendler.Inst!.IsConnected());
        client.RunFor(3);
        Assert.Equal("Login", client.Scene);
        Assert.Empty(client.SentNames);
    }

    [Fact]
    public async Task Sign_up_code_and_launch_open_the_lobby_two_seconds_after_the_launch_reply()
    {
        await using var server = await LocalServer.StartAsync();
        using var client = new HeadlessClient(server.BaseAddress, NewClientDir());
        SendForm(client);
        Assert.Equal("REQUEST NEW OTP IN 30 SECOND", client.Read("Txt_RESEND_OTP_MSG"));
        client.Type("INPUT_OTP", await server.LastCodeAsync(Mobile));
        client.Click("BTN_VERIFY");

        Assert.True(client.RunUntil(() => client.LastReply("AppLunchDetails") != null), "no launch reply");
        var launch = client.LastReply("AppLunchDetails")!.Value;
        Assert.False(launch.Message["err"]!.GetValue<bool>(), launch.Message.ToJsonString());
        client.WaitScene("Dashboard", 5);
        // Both times are on the game's clock, so the delay is measured in game time from the
        // arrival of the reply.
        double waited = client.Game.Time.Time - launch.At;
        // The lobby must not open before two seconds; the extra 0.4 allows for scene loading and
        // frame steps.
        Assert.InRange(waited, 2.0, 2.4);

        var user = Ludo_GS.Inst!.userinfo;
        Assert.Equal(Mobile, user.MobileNo);
        Assert.False(string.IsNullOrEmpty(user.ID));
        Assert.Equal(100, user.Chips);     // the server's welcome balance
        var prefs = client.Game.Prefs;
        Assert.Equal(Mobile, prefs.GetString("MobileNumber"));
        Assert.Equal(Name, prefs.GetString("un"));
        Assert.False(string.IsNullOrEmpty(prefs.GetString("session_token")));
        // The session token signs the account in again, so it must not appear in the log.
        Assert.DoesNotContain(client.Logs.Lines, l => l.Line.Contains(prefs.GetString("session_token"), StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_restart_with_the_same_data_folder_signs_in_by_itself()
    {
        await using var server = await LocalServer.StartAsync();
        string dir = NewClientDir();
        // Disposed before the next client starts, leaving the data folder as the link between the
        // two.
        using (var first = new HeadlessClient(server.BaseAddress, dir))
            await SignUpAsync(first, server);

        using var again = new HeadlessClient(server.BaseAddress, dir);
        again.WaitScene("Dashboard", 20);
        // Checks the scenes passed through, since a brief visit to sign-in would not show in the
        // final scene.
        Assert.DoesNotContain("Login", again.ScenesSeen);
        Assert.Equal(Mobile, Ludo_GS.Inst!.userinfo.MobileNo);
    }

    [Fact]
    public async Task A_wrong_code_shows_the_server_message_and_a_second_try_succeeds()
    {
        await using var server = await LocalServer.StartAsync();
        using var client = new HeadlessClient(server.BaseAddress, NewClientDir());
        SendForm(client);
        string code = await server.LastCodeAsync(Mobile);
        // Guarantees a code that differs from the real one: if the server issued 000000, 111111 is
        // sent, otherwise 000000.
        string wrong = code == "000000" ? "111111" : "000000";

        client.Type("INPUT_OTP", wrong);
        client.Click("BTN_VERIFY");
        Assert.True(client.RunUntil(() => client.LastReply("VOTP") != null), "no code reply");
        string msg = client.LastReply("VOTP")!.Value.Message["msg"]!.GetValue<string>();
        Assert.StartsWith("Incorrect OTP.", msg);
        // The toast must carry the server's own text, whatever follows the fixed beginning.
        Assert.Equal(msg, client.Toast);
        Assert.Equal("Login", client.Scene);
        Assert.True(client.Driver.IsShown("OTP_SCR"));

        // The same code must still be accepted after one failed try.
        client.Type("INPUT_OTP", code);
        client.Click("BTN_VERIFY");
        client.WaitScene("Dashboard");
    }

    [Fact]
    public async Task Logout_deletes_every_preference_and_returns_to_sign_in()
    {
        await using var server = await LocalServer.StartAsync();
        string dir = NewClientDir();
        using (var client = new HeadlessClient(server.BaseAddress, dir))
        {
            await SignUpAsync(client, server);
            client.Click("Btn_Menu");
            client.Click("Btn_LogOut");
            client.Click("Btn_LogOut_Yes");
            client.WaitScene("Login");
            // Nothing may remain, because a leftover session would sign the account in at the next
            // start.
            Assert.Empty(client.Game.Prefs.Snapshot());
            Assert.Equal("", Ludo_GS.Inst!.userinfo.MobileNo);
            client.RunFor(3);   // the socket reconnects; nothing launches the forgotten account
            Assert.Equal("Login", client.Scene);
        }

        // A restart on the same folder proves that the logout reached the disk and not just
        // memory.
        using var again = new HeadlessClient(server.BaseAddress, dir);
        again.WaitScene("Login");
        again.RunFor(2);
        Assert.DoesNotContain("Dashboard", again.ScenesSeen);
    }

    [Fact]
    public async Task Signing_in_on_a_second_device_shows_the_same_account_notice_and_ok_returns_to_sign_in()
    {
        // The second device asks for a code for the same number shortly after the first sign-up,
        // so the resend wait is set to zero.
        await using var server = await LocalServer.StartAsync(("OtpResendSeconds", "0"));
        using var client = new HeadlessClient(server.BaseAddress, NewClientDir());
        await SignUpAsync(client, server);

        await using var phone = await OtherDevice.ConnectAsync(server.BaseAddress);
        // Signing in with the same number ends the first device's session on the server, which
        // brings up the notice.
        await phone.SignInAsync(server, Name, Mobile);

        client.WaitShown("Btn_Same_Account_OK");
        Assert.Equal("Your account has been logged in on another device.", client.Read("MSG_TEXT"));
        client.Click("Btn_Same_Account_OK");
        client.WaitScene("Login");
        client.RunFor(4);
        // This device's session was ended by the other sign-in: it stays signed out.
        Assert.Equal("Login", client.Scene);
        // Without a stored token a later start cannot resume the ended session.
        Assert.False(client.Game.Prefs.HasKey("session_token"));
    }

    [Fact]
    public async Task Sign_in_by_script_with_the_code_from_the_development_gateway()
    {
        await using var server = await LocalServer.StartAsync();
        using var client = new HeadlessClient(server.BaseAddress, NewClientDir());
        // Each wait has its own limit in seconds. The type-otp line is given the mobile number,
        // not a code, and looks up the code for it.
        var runner = new ScriptRunner(client.Game, """
            wait-scene Login 15
            type INPUT_NM "Ravi Kumar"
            type INPUT_MOBILE_NO 9876543210
            click Btn_Login
            wait-shown OTP_SCR 10
            sleep 0.5
            type-otp INPUT_OTP 9876543210
            click BTN_VERIFY
            wait-scene Dashboard 15
            """);
        // The client's own commands must be registered before the script starts, or it could not
        // run them.
        ClientScriptCommands.Register(runner, client.Game, client.Settings);
        runner.Start();
        // Finishing and passing are checked apart, so a hung script and a failed step give
        // different messages.
        Assert.True(client.RunUntil(() => runner.IsFinished, 40), "the script did not finish");
        Assert.True(runner.Passed, runner.Failure);
    }
}
