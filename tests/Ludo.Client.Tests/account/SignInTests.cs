/*
 * Walks through sign-in as a player would: filling the form, asking for a code, entering it and
 * launching with the token that comes back. Taps and typed text go through the scene's controls,
 * requests are read back with LastSent, and server replies are pushed by hand, so a test decides
 * when each stage moves on. SIGNUP opens the code screen, VOTP accepts or refuses the code and
 * ROTP answers a resend. The typed number lives in the session from the first request and is
 * reused by the later ones.
 */
using System.Text.Json.Nodes;
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Account;

public class SignInTests
{
    /// <summary>Booted with nothing stored: the sign-in scene is up and the socket connected.</summary>
    private static AccountRig SignInScreen()
    {
        var rig = new AccountRig();
        rig.Boot();
        Assert.True(rig.Game.RunUntil(() => rig.Scene == "Login", 3));
        rig.Frames(2);
        return rig;
    }

    /// <summary>
    /// Types through the input fields, so their own filtering applies to the text, as it does for a
    /// player.
    /// </summary>
    private static void Fill(AccountRig rig, string name, string mobile, string refcode = "")
    {
        rig.Type("INPUT_NM", name);
        rig.Type("INPUT_MOBILE_NO", mobile);
        rig.Type("INPUT_REF_COD", refcode);
    }

    /// <summary>
    /// Each row breaks one rule: an empty field, a name of 4 characters where 5 are needed, and
    /// numbers of 11 and 9 digits where 10 are needed.
    /// </summary>
    [Theory]
    [InlineData("", "9876543210", "Please enter valid information.!")]
    [InlineData("Ravi Kumar", "", "Please enter valid information.!")]
    [InlineData("Ravi", "9876543210", "Please enter at least 5 characters of name.!")]
    [InlineData("Ravi Kumar", "98765432101", "Please enter valid mobile number!")]
    [InlineData("Ravi Kumar", "987654321", "Please enter valid mobile number!")]
    public void Form_errors_are_one_alert_each_and_send_nothing(string name, string mobile, string alert)
    {
        using var rig = SignInScreen();
        Fill(rig, name, mobile);
        rig.Tap("Btn_Login");
        Assert.Equal(alert, rig.Toast);
        Assert.Empty(rig.Sent);
    }

    [Fact]
    public void Offline_shows_the_connection_toast_and_sends_nothing()
    {
        using var rig = SignInScreen();
        Fill(rig, "Ravi Kumar", "9876543210");
        // Goes offline after a valid form is filled in, so the network is the one thing left that
        // can stop the request.
        rig.Host.Network.Online = false;
        rig.Tap("Btn_Login");
        rig.Step(0.3);
        Assert.True(rig.Find("Connection_Error").IsShown);
        Assert.Empty(rig.Sent);
    }

    [Fact]
    public void Valid_form_sends_sign_up_with_the_referral_code_and_keeps_the_typed_details()
    {
        using var rig = SignInScreen();
        Fill(rig, "Ravi Kumar", "98765 4321-0", "FRIEND7");   // the number input keeps digits only
        // The space and the hyphen are dropped from "98765 4321-0", which leaves exactly ten
        // digits.
        Assert.Equal("9876543210", rig.Get<InputField>("INPUT_MOBILE_NO").Text);
        rig.Tap("Btn_Login");

        var signup = rig.LastSent("SIGNUP")!["data"]!;
        Assert.Equal("Ravi Kumar", signup["user_name"]!.GetValue<string>());
        Assert.Equal("9876543210", signup["mobile_number"]!.GetValue<string>());
        Assert.Equal("FRIEND7", signup["ref_code"]!.GetValue<string>());
        // The session holds the details before any reply arrives; the code and resend requests
        // need the number from there.
        Assert.Equal("9876543210", rig.User.MobileNo);
        Assert.Equal("Ravi Kumar", rig.User.Name);
    }

    [Fact]
    public void Sign_up_accepted_opens_the_code_screen_and_the_resend_countdown_runs_thirty_to_zero()
    {
        using var rig = SignInScreen();
        Fill(rig, "Ravi Kumar", "9876543210");
        rig.Tap("Btn_Login");
        rig.Push("SIGNUP", new JsonObject { ["status"] = true, ["msg"] = "OTP sent successfully." });
        rig.Step(0.4);

        Assert.True(rig.Find("OTP_SCR").IsShown);
        Assert.False(rig.Find("PreeLoader").IsShown);
        var resend = rig.Get<Button>("BTN_RESEND");
        var line = rig.Get<Text>("Txt_RESEND_OTP_MSG");
        Assert.False(resend.Interactable);
        Assert.Contains("+91 9876543210", rig.Get<Text>("Txt_OTP_Info").Value);

        var seen = new List<string>();
        // Samples the line once a second while it is visible. The 31st sample finds it hidden at
        // zero, so 30 texts are collected from 31 steps.
        for (int s = 0; s < 31; s++)
        {
            rig.Step(1);
            if (line.GameObject.IsShown) seen.Add(line.Value);
        }
        // i = 1 gives 30 and i = 30 gives 1, so the list checks the order as well as that no
        // second is skipped or repeated.
        var expected = Enumerable.Range(1, 30).Select(i => $"REQUEST NEW OTP IN {31 - i} SECOND").ToList();
        Assert.Equal(expected, seen);
        Assert.Equal("REQUEST NEW OTP IN 0 SECOND", line.Value);
        Assert.False(line.GameObject.IsShown);
        Assert.True(resend.Interactable);
    }

    [Fact]
    public void Resend_countdown_started_twice_still_steps_once_a_second()
    {
        using var rig = SignInScreen();
        Login_Hendler.Inst!.OPEN_OTP_SCREEN();
        rig.Step(5);
        Login_Hendler.Inst.OPEN_OTP_SCREEN();     // a pushed "RMN" while counting
        rig.Step(3);
        // The restart shows 30 after one second, 29 after two and 28 after three. Two timers
        // running together would have counted down faster.
        Assert.Equal("REQUEST NEW OTP IN 28 SECOND", rig.Get<Text>("Txt_RESEND_OTP_MSG").Value);
        // With the 3 seconds above this makes 31 since the restart, the point where the count
        // reaches zero and the button comes back.
        rig.Step(28);
        Assert.True(rig.Get<Button>("BTN_RESEND").Interactable);
    }

    [Fact]
    public void Sign_up_refused_shows_the_data_message()
    {
        using var rig = SignInScreen();
        Fill(rig, "Ravi Kumar", "9876543210");
        rig.Tap("Btn_Login");
        // The reply carries two messages; the one inside data must win over the outer "other".
        rig.Push("SIGNUP", new JsonObject { ["status"] = false, ["msg"] = "This referral code is not valid." }, err: true, msg: "other");
        Assert.Equal("This referral code is not valid.", rig.Toast);
        Assert.False(rig.Find("OTP_SCR").IsShown);
    }

    [Fact]
    public void Verify_needs_a_code_then_sends_it_and_a_wrong_code_shows_the_server_message()
    {
        using var rig = SignInScreen();
        Fill(rig, "Ravi Kumar", "9876543210");
        rig.Tap("Btn_Login");
        rig.Push("SIGNUP", new JsonObject { ["status"] = true });
        rig.Step(0.4);

        rig.Tap("BTN_VERIFY");
        Assert.Equal("Please enter OTP.!", rig.Toast);
        // An empty code is stopped on the device, so no verify request exists yet.
        Assert.Null(rig.LastSent("VOTP"));

        rig.Type("INPUT_OTP", "111111");
        rig.Tap("BTN_VERIFY");
        var votp = rig.LastSent("VOTP")!["data"]!;
        Assert.Equal("9876543210", votp["mobile_number"]!.GetValue<string>());
        Assert.Equal("111111", votp["otp"]!.GetValue<string>());
        // The loader stays up until the server answers, and a refusal has to take it down again or
        // the player could not retry.
        Assert.True(rig.Find("PreeLoader").IsShown);

        rig.Push("VOTP", new JsonObject { ["code_verify"] = false }, err: true, msg: "Incorrect OTP. 4 attempts left.");
        Assert.Equal("Incorrect OTP. 4 attempts left.", rig.Toast);
        Assert.False(rig.Find("PreeLoader").IsShown);
        Assert.Null(rig.LastSent("AppLunchDetails"));
        // The code must stay out of the log, just like the session token.
        Assert.DoesNotContain(rig.Host.Logs.Lines, l => l.Line.Contains("111111", StringComparison.Ordinal));
    }

    [Fact]
    public void Accepted_code_keeps_the_session_token_and_launches_with_it()
    {
        using var rig = SignInScreen();
        Fill(rig, "Ravi Kumar", "9876543210");
        rig.Tap("Btn_Login");
        rig.Push("SIGNUP", new JsonObject { ["status"] = true });
        rig.Step(0.4);
        rig.Type("INPUT_OTP", "246810");
        rig.Tap("BTN_VERIFY");
        // No time is stepped after this push: storing the token and sending the launch both happen
        // while the reply is handled.
        rig.Push("VOTP", new JsonObject { ["code_verify"] = true, ["session_token"] = "tok-new" }, msg: "OTP verified successfully.");

        Assert.Equal("tok-new", rig.Game.Prefs.GetString("session_token"));
        var launch = rig.LastSent("AppLunchDetails")!["data"]!;
        Assert.Equal("tok-new", launch["session_token"]!.GetValue<string>());
        Assert.Equal("Ravi Kumar", launch["user_name"]!.GetValue<string>());
        Assert.DoesNotContain(rig.Host.Logs.Lines, l => l.Line.Contains("tok-new", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reconnection_while_the_code_is_awaited_keeps_the_sign_in_going()
    {
        using var rig = SignInScreen();
        Fill(rig, "Ravi Kumar", "9876543210");
        rig.Tap("Btn_Login");
        rig.Push("SIGNUP", new JsonObject { ["status"] = true });
        rig.Step(0.4);
        rig.Type("INPUT_OTP", "2468");
        // The server refuses a launch that carries no session token.
        rig.Server.Answer("AppLunchDetails", err: true, msg: "Your session has expired. Please sign in again.");

        SocketHendler.Inst!.Close();           // the connection drops and comes back
        // The first connection is already counted, so two means that the socket has reconnected.
        // IsConnected is checked as well, so the test goes on with an open socket.
        Assert.True(rig.Game.RunUntil(() => rig.Server.Connects >= 2 && SocketHendler.Inst.IsConnected(), 8));
        // Leaves time for a delayed launch, which the refusal prepared above would turn into a
        // return to an empty form.
        rig.Step(3);

        // Nothing to resume yet: no launch goes out, so no refusal sends the player back to an empty form.
        Assert.DoesNotContain("AppLunchDetails", rig.Sent);
        Assert.Equal("Login", rig.Scene);
        Assert.True(rig.Find("OTP_SCR").IsShown);
        // The half-typed code is still there, which shows that the scene was not reloaded.
        Assert.Equal("2468", rig.Get<InputField>("INPUT_OTP").Text);
        Assert.Equal("9876543210", rig.User.MobileNo);

        rig.Type("INPUT_OTP", "246810");
        rig.Tap("BTN_VERIFY");
        Assert.Equal("246810", rig.LastSent("VOTP")!["data"]!["otp"]!.GetValue<string>());
    }

    /// <summary>
    /// The server message is the same in all rows. It is shown when err or status is true; with
    /// both false the reply stays silent.
    /// </summary>
    [Theory]
    [InlineData(false, false, "")]
    [InlineData(false, true, "OTP sent successfully.")]
    [InlineData(true, false, "OTP sent successfully.")]
    public void Resend_reply_shows_the_message_only_on_error_or_success(bool err, bool status, string toast)
    {
        using var rig = SignInScreen();
        rig.Push("ROTP", new JsonObject { ["status"] = status }, err: err, msg: "OTP sent successfully.");
        Assert.Equal(toast, rig.Toast);
    }

    [Fact]
    public void Resend_clears_the_code_restarts_the_countdown_and_asks_for_a_new_code()
    {
        using var rig = SignInScreen();
        Fill(rig, "Ravi Kumar", "9876543210");
        rig.Tap("Btn_Login");
        rig.Push("SIGNUP", new JsonObject { ["status"] = true });
        // The resend button is disabled while the countdown runs, so it has to reach zero before
        // the tap below can work.
        rig.Step(31);
        rig.Type("INPUT_OTP", "1234");
        rig.Tap("BTN_RESEND");
        Assert.Equal("", rig.Get<InputField>("INPUT_OTP").Text);
        Assert.False(rig.Get<Button>("BTN_RESEND").Interactable);
        Assert.Equal("9876543210", rig.LastSent("ROTP")!["data"]!["mobile_number"]!.GetValue<string>());
    }

    [Fact]
    public void Closing_the_code_screen_clears_the_code_and_leaves_the_countdown_running()
    {
        using var rig = SignInScreen();
        // This push opens the code screen by itself, with no form filled in and no sign-up sent.
        rig.Push("RMN");
        rig.Step(0.4);
        Assert.True(rig.Find("OTP_SCR").IsShown);
        rig.Type("INPUT_OTP", "999");
        rig.Tap("Btn_OTP_close");
        rig.Step(0.4);
        Assert.False(rig.Find("OTP_SCR").IsShown);
        Assert.Equal("", rig.Get<InputField>("INPUT_OTP").Text);
        // Closing hides the screen but must not cancel the repeating call, so the wait for a new
        // code goes on in the background.
        Assert.True(Login_Hendler.Inst!.IsInvoking(nameof(Login_Hendler.RESEND_Time_start)));
    }
}
