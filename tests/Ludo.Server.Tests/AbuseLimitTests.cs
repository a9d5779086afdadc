/*
 * Runs a test server with limits set through configuration pairs, drives it over sockets, then
 * checks the replies against the rows left in the database. SIGNUP asks for a code and VOTP checks
 * one; the two have separate limits, and a refused request still gets a reply, recognised by its
 * message. The slow-down and the removal of old accounts follow server.Clock, which the tests
 * advance themselves. Count reads the tables, and Limited tells refusals from other replies.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Ludo.Server.Accounts;
using Ludo.Server.Sms;
using Ludo.Server.Storage;
using Ludo.Server.Tests.Support;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Server.Tests;

/// <summary>Sign-in requests bounded per connection, per address and overall; floods leave nothing behind.</summary>
public sealed class AbuseLimitTests
{
    /// <summary>
    /// SQLite hands integers back as long, so expected values carry an L suffix. The query must
    /// yield a number: SUM over no rows is NULL and the cast would throw.
    /// </summary>
    private static long Count(TestServer server, string sql) =>
        server.Services.GetRequiredService<LudoDatabase>().Read(c => (long)new SqliteCommand(sql, c).ExecuteScalar()!);

    private static JsonObject SignUpData(string mobile) =>
        new() { ["user_name"] = "Flood Player", ["mobile_number"] = mobile, ["ref_code"] = "" };

    private static bool Limited(JsonObject reply) =>
        reply["msg"]!.GetValue<string>().StartsWith(AccountTexts.TooManyRequests, StringComparison.Ordinal);

    [Fact]
    public async Task A_thousand_sign_ups_from_one_socket_send_only_the_allowed_codes_and_write_nothing_to_the_ledger()
    {
        var gateway = new CountingGateway();
        await using var server = await TestServer.StartAsync(s => s.AddSingleton<ISmsGateway>(gateway), ("CodeSendsPerConnection", "5"));
        await using var socket = await server.ConnectAsync();

        int limited = 0;
        for (int i = 0; i < 1000; i++)
        {
            // Each of the 1000 requests uses a different mobile number, so a limit per number
            // cannot explain the refusals; the shared connection does.
            var reply = await socket.RequestAsync("SIGNUP", SignUpData((9_100_000_000L + i).ToString()));
            if (Limited(reply))
            {
                limited++;
                Assert.False(reply["data"]!["status"]!.GetValue<bool>());
                Assert.Matches("Please wait [0-9]+ (second|minute)", reply["data"]!["msg"]!.GetValue<string>());
            }
        }

        Assert.Equal(5, gateway.Sent.Count);
        Assert.Equal(995, limited);
        // The five accepted requests each left a user row; the 995 refused ones left none.
        Assert.Equal(5L, Count(server, "SELECT COUNT(*) FROM users"));
        Assert.Equal(0L, Count(server, "SELECT COUNT(*) FROM wallet_ledger"));

        // Another connection from the same address has its own allowance, up to the address's.
        await using var second = await server.ConnectAsync();
        Assert.False(Limited(await second.RequestAsync("SIGNUP", SignUpData("9200000000"))));
    }

    [Fact]
    public async Task A_guessing_spray_over_many_numbers_gets_only_the_configured_answers_per_connection_and_per_address()
    {
        // Fifty code sends leave room for the ten sign-ups, while checks are cut to 8 per
        // connection and 12 per address. The one-hour window keeps counts from expiring during the
        // spray.
        await using var server = await TestServer.StartAsync(
            ("CodeSendsPerConnection", "50"), ("CodeSendsPerAddress", "50"),
            ("CodeChecksPerConnection", "8"), ("CodeChecksPerAddress", "12"), ("SignInLimitWindowSeconds", "3600"));
        var numbers = Enumerable.Range(0, 10).Select(i => (9_300_000_000L + i).ToString()).ToArray();
        await using (var setup = await server.ConnectAsync())
            foreach (var n in numbers)
                Assert.True((await setup.RequestAsync("SIGNUP", SignUpData(n)))["data"]!["status"]!.GetValue<bool>());
        var codes = new Dictionary<string, string>();
        foreach (var n in numbers)
            codes[n] = await server.LastCodeAsync(n);

        async Task<int> SprayAsync(TestSocket socket)
        {
            int answered = 0;
            for (int i = 0; i < 200; i++)
            {
                string n = numbers[i % numbers.Length];
                // Picks a code known to differ from the real one, so each reply is an error
                // whether or not it was limited; Limited tells the two apart.
                var reply = await socket.RequestAsync("VOTP", new JsonObject
                {
                    ["mobile_number"] = n, ["otp"] = codes[n] == "000000" ? "111111" : "000000",
                });
                Assert.True(reply["err"]!.GetValue<bool>());
                if (!Limited(reply))
                    answered++;
            }
            return answered;
        }

        await using var first = await server.ConnectAsync();
        Assert.Equal(8, await SprayAsync(first));
        await using var second = await server.ConnectAsync();
        // The address has 12 − 8 = 4 answers left; the first socket's 192 refusals did not use
        // them up.
        Assert.Equal(4, await SprayAsync(second));
        Assert.Equal(12L, Count(server, "SELECT SUM(wrong_tries) FROM otp_codes"));
    }

    [Fact]
    public async Task Above_the_ceiling_of_wrong_codes_per_minute_a_wrong_code_is_answered_only_after_the_slow_down()
    {
        await using var server = await TestServer.StartAsync(("WrongCodesPerMinuteCeiling", "2"), ("WrongCodeSlowdownMs", "5000"));
        await using var socket = await server.ConnectAsync();
        const string mobile = "9400000000";
        await socket.RequestAsync("SIGNUP", SignUpData(mobile));
        string wrong = await server.LastCodeAsync(mobile) == "000000" ? "111111" : "000000";
        var guess = new JsonObject { ["mobile_number"] = mobile, ["otp"] = wrong };

        // A JsonNode can have only one parent, so the guess is cloned for each request; attaching
        // the same object twice would throw.
        for (int i = 0; i < 2; i++)
            Assert.Contains("Incorrect", (await socket.RequestAsync("VOTP", guess.DeepClone()))["msg"]!.GetValue<string>());
        // Sent without waiting for the reply, since the third wrong code within the minute must
        // stay unanswered until the clock moves.
        await socket.EmitAsync("req", new JsonObject { ["en"] = "VOTP", ["data"] = guess.DeepClone() });
        await Assert.ThrowsAsync<TimeoutException>(() => socket.NextResAsync("VOTP", TimeSpan.FromMilliseconds(300)));

        JsonObject? slow = null;
        // Moves the clock one second at a time, up to 20, and gives the server 100 ms of real time
        // per step to answer. A timeout just means the 5 s delay is not over yet.
        for (int step = 0; step < 20 && slow is null; step++)
        {
            server.Clock.Advance(TimeSpan.FromSeconds(1));
            try
            {
                slow = await socket.NextResAsync("VOTP", TimeSpan.FromMilliseconds(100));
            }
            catch (TimeoutException)
            {
            }
        }
        Assert.NotNull(slow);
        Assert.Contains("Incorrect", slow["msg"]!.GetValue<string>());

        // A new minute starts a new count.
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Contains("Incorrect", (await socket.RequestAsync("VOTP", guess.DeepClone()))["msg"]!.GetValue<string>());
    }

    [Fact]
    public async Task Unverified_accounts_older_than_a_day_go_with_their_code_state_and_the_bonus_waits_for_verification()
    {
        await using var server = await TestServer.StartAsync(("WelcomeBalance", "100"));
        await using var socket = await server.ConnectAsync();
        await socket.RequestAsync("SIGNUP", SignUpData("9500000000"));
        Assert.Equal(0L, Count(server, "SELECT COUNT(*) FROM wallet_ledger"));
        await server.SignInAsync(socket, "9500000001");
        // The setting of 100 becomes 10000 paise in the ledger, written once the number is
        // verified.
        Assert.Equal(1L, Count(server, "SELECT COUNT(*) FROM wallet_ledger WHERE kind = 'welcome' AND amount_paise = 10000"));

        server.Clock.Advance(TimeSpan.FromHours(23));
        Assert.Equal(0, await server.Services.GetRequiredService<AccountService>().RemoveStaleUnverifiedAsync(default));
        Assert.Equal(2L, Count(server, "SELECT COUNT(*) FROM users"));

        server.Clock.Advance(TimeSpan.FromHours(2));
        // Now 25 hours old, the unverified account is removed by the server itself, so the test
        // polls instead of calling the sweep.
        await SocketProtocolTests.WaitUntil(() => Count(server, "SELECT COUNT(*) FROM users") == 1);
        Assert.Equal(0L, Count(server, "SELECT COUNT(*) FROM otp_codes WHERE mobile = '9500000000'"));
        Assert.Equal(1L, Count(server, "SELECT COUNT(*) FROM users WHERE mobile = '9500000001'"));
        Assert.Equal(1L, Count(server, "SELECT COUNT(*) FROM wallet_ledger"));
    }

    private sealed class CountingGateway : ISmsGateway
    {
        /// <summary>
        /// Requests may be handled on several threads, so the numbers go into a concurrent queue.
        /// </summary>
        public ConcurrentQueue<string> Sent { get; } = new();

        public Task SendCodeAsync(string mobile, string code, CancellationToken ct)
        {
            Sent.Enqueue(mobile);
            return Task.CompletedTask;
        }
    }
}
