/*
 * Drives sign-in, launch and sign-up over real sockets against a server that each test starts for
 * itself. SignInAsync yields a token, and a launch request presents that token with the mobile
 * number. The tests then compare the reply with the server's own state, read through its service
 * provider: which connections belong to the user, and what the database holds. Where one number
 * signs in more than once, the server's clock is advanced between the sign-ins, so the order of
 * steps matters.
 */
using System.Text.Json.Nodes;
using Ludo.Server.Accounts;
using Ludo.Server.SocketIo;
using Ludo.Server.Storage;
using Ludo.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Server.Tests;

/// <summary>Sign-up, code, launch and the same account on a second device, over real sockets.</summary>
public sealed class AccountFlowTests
{
    /// <summary>
    /// Signing in again with this same number is what makes two devices share one account.
    /// </summary>
    private const string Mobile = "9876543210";

    [Fact]
    public async Task Sign_up_code_and_launch_then_a_second_device_signs_the_first_one_out()
    {
        // The fraction is deliberate: it has to come back unchanged as the number in chips.
        await using var server = await TestServer.StartAsync(("WelcomeBalance", "75.5"));
        await using var first = await server.ConnectAsync();

        // The name mixes Devanagari and Latin letters, so the later comparison also covers
        // non-ASCII text on its way through sign-up and launch.
        string token = await server.SignInAsync(first, Mobile, "आशा Rani");
        var launch = await first.RequestAsync("AppLunchDetails", TestServer.LaunchData(Mobile, token));

        // The whole reply is passed as the failure message, so a refused launch shows its reason
        // in the test output.
        Assert.False(launch["err"]!.GetValue<bool>(), launch.ToJsonString());
        var data = launch["data"]!;
        string userId = data["_id"]!.GetValue<string>();
        Assert.Matches("^[0-9a-f]{24}$", userId);
        Assert.Equal("आशा Rani", data["display_user_name"]!.GetValue<string>());
        Assert.Matches(@"^avatars/[1-8]\.png$", data["profile_url"]!.GetValue<string>());
        Assert.Equal(75.5, data["chips"]!.GetValue<double>());
        Assert.Equal(0, data["game_winning"]!.GetValue<double>());
        Assert.Equal("", data["table_id"]!.GetValue<string>());
        Assert.False(data["rejoin"]!.GetValue<bool>());
        var sockets = server.Services.GetRequiredService<ISocketIoServer>();
        // Single fails on no connection as well as on two, and returns the one it finds, so this
        // checks both the count and which socket is bound.
        Assert.Equal(first.EngineId, Assert.Single(sockets.ConnectionsOf(userId)).Id);

        // The avatar the reply names is served under the base address.
        var avatar = await server.Http.GetAsync(data["profile_url"]!.GetValue<string>());
        Assert.Equal("image/png", avatar.Content.Headers.ContentType!.MediaType);

        // Same number on another device: it signs in on its own and the first device is told.
        await using var second = await server.ConnectAsync();
        // Moves the server's clock past half a minute instead of waiting for it.
        server.Clock.Advance(TimeSpan.FromSeconds(31));
        // The name differs from the first sign-up while the user id below must not: the number
        // identifies the account, not the name.
        string secondToken = await server.SignInAsync(second, Mobile, "Asha Rani");
        // USER_REGISTER takes the same data as AppLunchDetails and answers with the same user
        // fields.
        var secondLaunch = await second.RequestAsync("USER_REGISTER", TestServer.LaunchData(Mobile, secondToken));
        Assert.False(secondLaunch["err"]!.GetValue<bool>());
        Assert.Equal(userId, secondLaunch["data"]!["_id"]!.GetValue<string>());

        // The notice travels as a "res" event whose name sits in the "en" field of its argument,
        // so both have to be matched. Waiting for it first also gives the server time to act
        // before the connections are counted.
        var ncc = (await first.WaitEventAsync((e, a) => e == "res" && a?["en"]?.GetValue<string>() == "NCC")).Argument!;
        Assert.Equal(AccountTexts.SignedInElsewhere, ncc["data"]!["msg"]!.GetValue<string>());
        Assert.Equal(second.EngineId, Assert.Single(sockets.ConnectionsOf(userId)).Id);
        // The notice is meant for the device that lost its session; the one that has just launched
        // must not be told to leave.
        Assert.True(second.HasNoEvent((e, a) => a?["en"]?.GetValue<string>() == "NCC"));

        // The first device's session is over: its automatic relaunch sends it back to sign-in.
        var relaunch = await first.RequestAsync("AppLunchDetails", TestServer.LaunchData(Mobile, token));
        // The first socket can still send and be answered after the notice; it is the token that
        // no longer works.
        Assert.True(relaunch["err"]!.GetValue<bool>());
        Assert.Equal(AccountTexts.SessionExpired, relaunch["msg"]!.GetValue<string>());

        // Signing in again does not pay the welcome bonus twice.
        var db = server.Services.GetRequiredService<LudoDatabase>();
        // Two sign-ins and two successful launches leave a single ledger entry for the user, so
        // the bonus was credited once.
        Assert.Equal(1L, db.Read(c => server.Services.GetRequiredService<WalletRepository>().EntryCount(c, userId)));
    }

    /// <summary>
    /// Dumps the account tables before and after a warm-up and compares the text, then launches
    /// with a token issued before it.
    /// </summary>
    [Fact]
    public async Task The_start_up_warm_up_writes_nothing_and_the_launch_after_it_answers_as_usual()
    {
        await using var server = await TestServer.StartAsync();
        await using var socket = await server.ConnectAsync();
        string token = await server.SignInAsync(socket, Mobile);
        var db = server.Services.GetRequiredService<LudoDatabase>();
        // Turns three tables into one string: columns joined by "|", rows by ";", tables by a line
        // break. Ordering by rowid keeps two dumps comparable, so an added, removed or changed row
        // makes them differ.
        string Rows() => db.Read(c => string.Join("\n", new[] { "users", "sessions", "wallet_ledger" }.Select(table =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"SELECT * FROM {table} ORDER BY rowid;";
            using var reader = cmd.ExecuteReader();
            var rows = new List<string>();
            while (reader.Read())
                rows.Add(string.Join("|", Enumerable.Range(0, reader.FieldCount).Select(i => reader.GetValue(i))));
            return table + ":" + string.Join(";", rows);
        })));
        // Taken after the sign-in, so the dump already has rows in which a change would show, not
        // only additions.
        string before = Rows();

        await server.Host.WarmUpAsync();

        Assert.Equal(before, Rows());
        Assert.DoesNotContain(server.Logs.Lines, l => l.Contains("Warming up"));
        var launch = await socket.RequestAsync("AppLunchDetails", TestServer.LaunchData(Mobile, token));
        Assert.False(launch["err"]!.GetValue<bool>(), launch.ToJsonString());
    }

    /// <summary>
    /// The counterpart of the second-device test: here the new connection presents the same token,
    /// so it counts as the same device and nobody is signed out.
    /// </summary>
    [Fact]
    public async Task The_same_device_relaunching_on_a_new_connection_keeps_its_session_and_retires_the_old_socket()
    {
        await using var server = await TestServer.StartAsync();
        await using var old = await server.ConnectAsync();
        string token = await server.SignInAsync(old, Mobile);
        // This launch ties the old socket to the user; without it the next launch would have no
        // earlier connection to retire.
        await old.RequestAsync("AppLunchDetails", TestServer.LaunchData(Mobile, token));

        await using var fresh = await server.ConnectAsync();
        var launch = await fresh.RequestAsync("AppLunchDetails", TestServer.LaunchData(Mobile, token));

        Assert.False(launch["err"]!.GetValue<bool>());
        // The server closes the old socket on its own schedule, hence a wait with a limit. It
        // comes before the check below so that a notice sent ahead of the close would have
        // arrived.
        await old.WaitClosedAsync(TimeSpan.FromSeconds(5));
        Assert.True(old.HasNoEvent((e, a) => a?["en"]?.GetValue<string>() == "NCC"));
    }

    [Fact]
    public async Task A_new_sign_in_ends_every_earlier_session_of_an_offline_device_and_of_a_token_never_used()
    {
        await using var server = await TestServer.StartAsync();
        string offlineToken;
        // The inner scope disposes the socket, so this device is offline when the later sign-ins
        // happen and cannot receive a notice.
        await using (var oldDevice = await server.ConnectAsync())
        {
            offlineToken = await server.SignInAsync(oldDevice, Mobile);
            await oldDevice.RequestAsync("AppLunchDetails", TestServer.LaunchData(Mobile, offlineToken));
        }
        server.Clock.Advance(TimeSpan.FromSeconds(31));
        await using var holder = await server.ConnectAsync();
        // This token is never launched with before the next sign-in, so no connection was ever
        // bound through it.
        string unusedToken = await server.SignInAsync(holder, Mobile);
        server.Clock.Advance(TimeSpan.FromSeconds(31));
        await using var owner = await server.ConnectAsync();
        string ownerToken = await server.SignInAsync(owner, Mobile);
        Assert.False((await owner.RequestAsync("AppLunchDetails", TestServer.LaunchData(Mobile, ownerToken)))["err"]!.GetValue<bool>());

        // Each old token is tried on a new connection, so the refusal comes from the token and not
        // from the state of a socket.
        foreach (string stale in new[] { offlineToken, unusedToken })
        {
            await using var comeback = await server.ConnectAsync();
            var reply = await comeback.RequestAsync("AppLunchDetails", TestServer.LaunchData(Mobile, stale));
            Assert.True(reply["err"]!.GetValue<bool>());
            Assert.Equal(AccountTexts.SessionExpired, reply["msg"]!.GetValue<string>());
        }

        // Even a session that slipped through (revoked a moment too late) cannot end a later one.
        var db = server.Services.GetRequiredService<LudoDatabase>();
        // Clears the revocation mark on every session, so the refusal that follows must rest on
        // something other than that column.
        await db.WriteAsync((c, tx) => c.Execute(tx, "UPDATE sessions SET revoked_at = NULL;"));
        await using var late = await server.ConnectAsync();
        var lateReply = await late.RequestAsync("AppLunchDetails", TestServer.LaunchData(Mobile, offlineToken));
        Assert.Equal(AccountTexts.SessionExpired, lateReply["msg"]!.GetValue<string>());

        // The heartbeat round trip shows that the owner's connection still works, and gives a
        // notice sent earlier time to arrive before its absence is checked.
        await owner.EmitAsync("hb", new JsonObject());
        await owner.WaitEventAsync((e, _) => e == "hb");
        Assert.True(owner.HasNoEvent((e, a) => a?["en"]?.GetValue<string>() == "NCC"));
        var sockets = server.Services.GetRequiredService<ISocketIoServer>();
        Assert.NotNull(sockets.Find(owner.EngineId)!.UserId);
    }

    /// <summary>
    /// "VALID" is a marker, not a token: the test swaps in the token it gets from its own sign-in,
    /// which does not exist yet when this data is built.
    /// </summary>
    public static TheoryData<string, string?> RefusedLaunches => new()
    {
        { Mobile, null },                 // no token at all
        { Mobile, "" },
        { Mobile, "not-a-token" },
        { "9123456789", "VALID" },        // a real token, but for another number
        { "", "VALID" },
    };

    [Theory]
    [MemberData(nameof(RefusedLaunches))]
    public async Task A_launch_without_a_valid_token_for_that_number_is_refused_and_binds_nothing(string mobile, string? token)
    {
        await using var server = await TestServer.StartAsync();
        await using var owner = await server.ConnectAsync();
        string valid = await server.SignInAsync(owner, Mobile);
        await using var stranger = await server.ConnectAsync();

        var reply = await stranger.RequestAsync("AppLunchDetails", TestServer.LaunchData(mobile, token == "VALID" ? valid : token));

        Assert.True(reply["err"]!.GetValue<bool>());
        Assert.Equal(AccountTexts.SessionExpired, reply["msg"]!.GetValue<string>());
        // A refusal still carries a data object, but one without a user id.
        Assert.Null(reply["data"]!["_id"]);
        // The reply alone would not show a binding made before the refusal, so the server's own
        // record of the connection is read too.
        var connection = server.Services.GetRequiredService<ISocketIoServer>().Find(stranger.EngineId)!;
        Assert.Null(connection.UserId);
    }

    [Fact]
    public async Task Sign_up_checks_its_fields_and_a_referral_code_must_belong_to_a_player()
    {
        await using var server = await TestServer.StartAsync();
        await using var socket = await server.ConnectAsync();
        string token = await server.SignInAsync(socket, Mobile, "Referrer");
        var launch = await socket.RequestAsync("AppLunchDetails", TestServer.LaunchData(Mobile, token));
        string referrerId = launch["data"]!["_id"]!.GetValue<string>();
        var db = server.Services.GetRequiredService<LudoDatabase>();
        string code = db.Read(c => server.Services.GetRequiredService<UserRepository>().FindById(c, null, referrerId)!.ReferralCode);

        // The first four are refused for one reason each. The last sends the referrer's code in
        // lower case and must still match, so case does not count in a code.
        var cases = new (string Name, string Mobile, string Ref, bool Ok, string Msg)[]
        {
            ("Abc", "9000000001", "", false, AccountTexts.InvalidName),
            ("Bad#Name", "9000000001", "", false, AccountTexts.InvalidName),
            ("Good Name", "90000abc01", "", false, AccountTexts.InvalidMobile),
            ("Good Name", "9000000001", "NOPE1234", false, AccountTexts.InvalidReferral),
            ("Good Name", "9000000001", code.ToLowerInvariant(), true, AccountTexts.OtpSent),
        };
        foreach (var c in cases)
        {
            var reply = await socket.RequestAsync("SIGNUP", new JsonObject
            {
                ["user_name"] = c.Name, ["mobile_number"] = c.Mobile, ["ref_code"] = c.Ref,
            });
            // SIGNUP reports its outcome in data.status and data.msg, so a refusal is read there
            // and not from "err".
            Assert.Equal(c.Ok, reply["data"]!["status"]!.GetValue<bool>());
            Assert.Equal(c.Msg, reply["data"]!["msg"]!.GetValue<string>());
        }
        // No code was entered for this number: the sign-up request by itself stores the user
        // together with the referrer.
        var referred = db.Read(c => server.Services.GetRequiredService<UserRepository>().FindByMobile(c, null, "9000000001"));
        Assert.Equal(referrerId, referred!.ReferredBy);
        // The two users are the referrer and the one accepted sign-up.
        Assert.Equal(2L, db.Read(c => server.Services.GetRequiredService<UserRepository>().Count(c)));
    }
}
