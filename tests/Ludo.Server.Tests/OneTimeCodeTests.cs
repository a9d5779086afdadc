/*
 * Drives sign-up, code check and resend over a socket and moves the server's clock by hand, so
 * that waits of minutes or days take no real time. The helpers send the three requests for one
 * fixed number, and LastCodeAsync supplies the newest code sent to it. Tests compare the reply
 * text with AccountTexts, which makes the remaining tries and minutes part of what is checked.
 * Since a new code needs a gap of thirty seconds, the tests advance the clock before they ask for
 * another one.
 */
using System.Net;
using System.Text.Json.Nodes;
using Ludo.Server.Accounts;
using Ludo.Server.Tests.Support;

namespace Ludo.Server.Tests;

/// <summary>Code lifetime, lock-out after wrong codes and the resend limit, on the server's clock.</summary>
public sealed class OneTimeCodeTests
{
    private const string Mobile = "9988776655";

    /// <summary>
    /// Signs the fixed number up and returns the newest code sent to it. Within thirty seconds of
    /// an earlier code that is still the old one, so callers that need a fresh code move the clock
    /// first.
    /// </summary>
    private static async Task<string> SignUpAsync(TestServer server, TestSocket socket)
    {
        var reply = await socket.RequestAsync("SIGNUP", new JsonObject
        {
            ["user_name"] = "Code Tester", ["mobile_number"] = Mobile, ["ref_code"] = "",
        });
        // The whole reply is the failure message, so a refused sign-up shows its reason here.
        Assert.True(reply["data"]!["status"]!.GetValue<bool>(), reply.ToJsonString());
        return await server.LastCodeAsync(Mobile);
    }

    private static Task<JsonObject> VerifyAsync(TestSocket socket, string code) =>
        socket.RequestAsync("VOTP", new JsonObject { ["mobile_number"] = Mobile, ["otp"] = code });

    private static Task<JsonObject> ResendAsync(TestSocket socket) =>
        socket.RequestAsync("ROTP", new JsonObject { ["mobile_number"] = Mobile });

    /// <summary>
    /// Gives a well-formed code that is sure to differ from the real one: "000000", or "111111"
    /// when the real code happens to be "000000".
    /// </summary>
    private static string Wrong(string code) => code == "000000" ? "111111" : "000000";

    [Fact]
    public async Task A_code_is_good_for_five_minutes_and_only_once()
    {
        await using var server = await TestServer.StartAsync();
        await using var socket = await server.ConnectAsync();

        string code = await SignUpAsync(server, socket);
        // One second before the end, at 4:59, the code must still be good.
        server.Clock.Advance(TimeSpan.FromMinutes(5) - TimeSpan.FromSeconds(1));
        var ok = await VerifyAsync(socket, code);
        Assert.True(ok["data"]!["code_verify"]!.GetValue<bool>());
        Assert.False(string.IsNullOrEmpty(ok["data"]!["session_token"]!.GetValue<string>()));

        // The clock has not moved since the success, so it is the earlier use that makes the code
        // fail here, not its age.
        var again = await VerifyAsync(socket, code);
        Assert.True(again["err"]!.GetValue<bool>());
        Assert.False(again["data"]!["code_verify"]!.GetValue<bool>());

        // Passes the resend gap; without it the sign-up would not send a second code.
        server.Clock.Advance(TimeSpan.FromSeconds(30));
        string late = await SignUpAsync(server, socket);
        // Exactly five minutes is already too late: the lifetime excludes its end.
        server.Clock.Advance(TimeSpan.FromMinutes(5));
        var expired = await VerifyAsync(socket, late);
        Assert.True(expired["err"]!.GetValue<bool>());
        Assert.Equal(AccountTexts.OtpExpired, expired["msg"]!.GetValue<string>());
        // The indexer gives null for a missing field as well as for a JSON null, so either form
        // passes.
        Assert.Null(expired["data"]!["session_token"]);
    }

    [Fact]
    public async Task Five_wrong_codes_lock_the_number_for_ten_minutes_and_cancel_the_code()
    {
        await using var server = await TestServer.StartAsync();
        await using var socket = await server.ConnectAsync();
        string code = await SignUpAsync(server, socket);

        // The reply counts down the tries left: 4, 3, 2 and 1 after the first four wrong codes.
        // The fifth has no count, because it sets the lock.
        for (int left = 4; left >= 1; left--)
        {
            var wrong = await VerifyAsync(socket, Wrong(code));
            Assert.Equal(AccountTexts.WrongOtp(left), wrong["msg"]!.GetValue<string>());
        }
        var fifth = await VerifyAsync(socket, Wrong(code));
        Assert.Equal(AccountTexts.Locked(10), fifth["msg"]!.GetValue<string>());

        // Locked: the right code, a new sign-up and a resend are all refused.
        Assert.Equal(AccountTexts.Locked(10), (await VerifyAsync(socket, code))["msg"]!.GetValue<string>());
        // 9:01 of the ten minutes have passed and 59 seconds remain. The text says 1 minute, so
        // the rest is rounded up.
        server.Clock.Advance(TimeSpan.FromMinutes(9) + TimeSpan.FromSeconds(1));
        Assert.Equal(AccountTexts.Locked(1), (await ResendAsync(socket))["msg"]!.GetValue<string>());
        var signUp = await socket.RequestAsync("SIGNUP", new JsonObject { ["user_name"] = "Code Tester", ["mobile_number"] = Mobile });
        Assert.False(signUp["data"]!["status"]!.GetValue<bool>());

        // After the lock the old code stays dead; a new one works.
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.True((await VerifyAsync(socket, code))["err"]!.GetValue<bool>());
        // The lock has ended at 10:01, so a resend is accepted again and its code can be verified,
        // with no new sign-up needed.
        var resend = await ResendAsync(socket);
        Assert.True(resend["data"]!["status"]!.GetValue<bool>());
        var ok = await VerifyAsync(socket, await server.LastCodeAsync(Mobile));
        Assert.True(ok["data"]!["code_verify"]!.GetValue<bool>());
    }

    [Fact]
    public async Task Each_lock_in_a_row_lasts_longer_until_a_code_is_verified()
    {
        // The limits per connection and per address are raised out of the way. The test makes 26
        // code checks of its own, 20 in the four rounds, one good one and 5 at the end, and these
        // limits could otherwise answer before the lock does.
        await using var server = await TestServer.StartAsync(("CodeChecksPerConnection", "100"), ("CodeChecksPerAddress", "100"),
            ("CodeSendsPerConnection", "100"), ("CodeSendsPerAddress", "100"));
        await using var socket = await server.ConnectAsync();
        await server.SignInAsync(socket, Mobile); // an account someone owns
        server.Clock.Advance(TimeSpan.FromSeconds(30));
        string code = await SignUpAsync(server, socket);

        // The lock grows from 10 minutes to one hour and then to 24 hours, where it stays: the
        // last value is repeated to show the ceiling.
        foreach (int minutes in new[] { 10, 60, 24 * 60, 24 * 60 })
        {
            JsonObject last = new();
            for (int i = 0; i < 5; i++)
                last = await VerifyAsync(socket, Wrong(code));
            // Only the fifth reply matters; the first four still count down the tries.
            Assert.Equal(AccountTexts.Locked(minutes), last["msg"]!.GetValue<string>());
            // Stops one second short of the end to show that the lock holds for its full length;
            // that second is still reported as 1 minute. The next advance lands exactly on the
            // end, where the resend must work.
            server.Clock.Advance(TimeSpan.FromMinutes(minutes) - TimeSpan.FromSeconds(1));
            Assert.Equal(AccountTexts.Locked(1), (await ResendAsync(socket))["msg"]!.GetValue<string>());
            server.Clock.Advance(TimeSpan.FromSeconds(1));
            Assert.True((await ResendAsync(socket))["data"]!["status"]!.GetValue<bool>());
            // The lock cancelled the old code, so the next round needs the one just sent.
            code = await server.LastCodeAsync(Mobile);
        }
        // Spelled out as text, because comparing AccountTexts with itself would not show that 1440
        // minutes are told to the player as 24 hours.
        Assert.Equal("Too many wrong OTP attempts. Please try again in 24 hours.", AccountTexts.Locked(24 * 60));

        // A verified code resets the row of locks, so the next five wrong tries lock for 10
        // minutes and not for 24 hours.
        Assert.True((await VerifyAsync(socket, code))["data"]!["code_verify"]!.GetValue<bool>());
        server.Clock.Advance(TimeSpan.FromSeconds(30));
        code = await SignUpAsync(server, socket);
        JsonObject again = new();
        for (int i = 0; i < 5; i++)
            again = await VerifyAsync(socket, Wrong(code));
        Assert.Equal(AccountTexts.Locked(10), again["msg"]!.GetValue<string>());
    }

    [Fact]
    public async Task Wrong_tries_add_up_across_resends()
    {
        await using var server = await TestServer.StartAsync();
        await using var socket = await server.ConnectAsync();
        string code = await SignUpAsync(server, socket);
        for (int i = 0; i < 3; i++)
            await VerifyAsync(socket, Wrong(code));

        // Waits out the resend gap, so that the resend really brings a new code.
        server.Clock.Advance(TimeSpan.FromSeconds(30));
        await ResendAsync(socket);
        string fresh = await server.LastCodeAsync(Mobile);
        await VerifyAsync(socket, Wrong(fresh));
        // Three wrong tries on the first code and two on the second make five. If the resend reset
        // the count, this reply would still offer three more tries.
        var last = await VerifyAsync(socket, Wrong(fresh));

        Assert.Equal(AccountTexts.Locked(10), last["msg"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_new_code_is_sent_at_most_once_per_thirty_seconds()
    {
        await using var server = await TestServer.StartAsync();
        await using var socket = await server.ConnectAsync();
        string first = await SignUpAsync(server, socket);

        server.Clock.Advance(TimeSpan.FromSeconds(20));
        var tooSoon = await ResendAsync(socket);
        Assert.True(tooSoon["err"]!.GetValue<bool>());
        Assert.False(tooSoon["data"]!["status"]!.GetValue<bool>());
        // 20 of the 30 seconds have passed, so the reply must name the remaining 10.
        Assert.Equal(AccountTexts.ResendWait(10), tooSoon["msg"]!.GetValue<string>());

        // Pressing sign-up again meanwhile opens the code screen with the code already sent.
        var repeat = await socket.RequestAsync("SIGNUP", new JsonObject { ["user_name"] = "Code Tester", ["mobile_number"] = Mobile });
        Assert.True(repeat["data"]!["status"]!.GetValue<bool>());
        // The accepted sign-up sent nothing new: the latest message still holds the first code.
        Assert.Equal(first, await server.LastCodeAsync(Mobile));

        // Together with the 20 seconds before, this is exactly 30, which is already enough.
        server.Clock.Advance(TimeSpan.FromSeconds(10));
        var resend = await ResendAsync(socket);
        Assert.False(resend["err"]!.GetValue<bool>());
        Assert.True(resend["data"]!["status"]!.GetValue<bool>());
        Assert.Equal(AccountTexts.OtpSent, resend["msg"]!.GetValue<string>());
        // The two codes may happen to be equal, and then the first would rightly verify; hence the
        // comparison before it is tried below.
        string second = await server.LastCodeAsync(Mobile);

        // Only the newest code counts.
        if (second != first)
            Assert.True((await VerifyAsync(socket, first))["err"]!.GetValue<bool>());
        Assert.True((await VerifyAsync(socket, second))["data"]!["code_verify"]!.GetValue<bool>());
    }

    [Fact]
    public async Task Resend_for_a_number_that_never_signed_up_is_refused()
    {
        await using var server = await TestServer.StartAsync();
        await using var socket = await server.ConnectAsync();

        var reply = await ResendAsync(socket);

        Assert.Equal(AccountTexts.NotRegistered, reply["msg"]!.GetValue<string>());
        // Not found means that no message was stored for this number, so the refusal came before
        // anything was sent.
        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync($"dev/sms/{Mobile}")).StatusCode);
    }

    [Fact]
    public async Task Codes_and_session_tokens_never_reach_the_log()
    {
        // Trace makes the framework log as much as it can, which gives a leaked code or token the
        // best chance to show up.
        await using var server = await TestServer.StartAsync(("Logging:LogLevel:Microsoft.AspNetCore", "Trace"));
        await using var socket = await server.ConnectAsync();
        string code = await SignUpAsync(server, socket);
        await VerifyAsync(socket, Wrong(code));
        var ok = await VerifyAsync(socket, code);
        string token = ok["data"]!["session_token"]!.GetValue<string>();
        // From here the token travels both ways a client uses it: inside a socket request and,
        // with the upload, in an HTTP Authorization header. Neither answer is checked, since only
        // the log matters.
        await socket.RequestAsync("AppLunchDetails", TestServer.LaunchData(Mobile, token));
        var upload = new HttpRequestMessage(HttpMethod.Post, "panCardUpload") { Content = new MultipartFormDataContent() };
        upload.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        await server.Http.SendAsync(upload);

        // Without this line the two checks below would also pass on a log that captured nothing
        // from the framework.
        Assert.Contains(server.Logs.Lines, l => l.Contains("Microsoft.AspNetCore", StringComparison.Ordinal));
        Assert.DoesNotContain(server.Logs.Lines, l => l.Contains(code, StringComparison.Ordinal));
        Assert.DoesNotContain(server.Logs.Lines, l => l.Contains(token, StringComparison.Ordinal));
    }
}
