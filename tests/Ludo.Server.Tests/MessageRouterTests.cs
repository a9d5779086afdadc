/*
 * Sends requests to a TestServer and reads err, msg and data from the replies. The first two tests
 * go over a socket, so their text passes through packet decoding, routing and the handler; the
 * first of them then reads the database to see that a refusal stored nothing. The load test leaves
 * the network out: it calls DispatchAsync with a FakeConnection and measures how much text the log
 * gained. FailingModule supplies the throwing handler for that test.
 */
using System.Text.Json.Nodes;
using Ludo.Server.Messaging;
using Ludo.Server.SocketIo;
using Ludo.Server.Storage;
using Ludo.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Server.Tests;

/// <summary>The "req" / "res" envelope: routing by "en", clear errors, nothing written for a bad request.</summary>
public sealed class MessageRouterTests
{
    /// <summary>
    /// The second column shows how far routing got. The reply's "en" is empty while no usable name
    /// could be read, and echoes the name once it was, even if the data is then refused: {"en":42}
    /// expects "", but SIGNUP with "x" as data expects "SIGNUP".
    /// </summary>
    public static TheoryData<string, string, string> MalformedRequests => new()
    {
        // raw argument of "req", expected "en" of the reply, a word of the expected "msg"
        { "\"SIGNUP\"", "", "object" },
        { "[1,2]", "", "object" },
        { "null", "", "object" },
        { "{}", "", "name" },
        { "{\"en\":42,\"data\":{}}", "", "name" },
        { "{\"en\":\"\",\"data\":{}}", "", "name" },
        { "{\"en\":\"SIGNUP\",\"data\":[\"9876543210\"]}", "SIGNUP", "object" },
        { "{\"en\":\"SIGNUP\",\"data\":\"x\"}", "SIGNUP", "object" },
        { "{\"en\":\"SIGNUP\",\"data\":{\"user_name\":{\"a\":1},\"mobile_number\":\"9876543210\"}}", "SIGNUP", "text" },
        { "{\"en\":\"SIGNUP\",\"data\":{\"user_name\":\"Player One\",\"mobile_number\":\"98765\"}}", "SIGNUP", "mobile" },
        { "{\"en\":\"NO_SUCH_THING\",\"data\":{}}", "NO_SUCH_THING", "Unknown" },
        // a lone UTF-16 surrogate is valid JSON but no text, wherever it is
        { "{\"en\":\"\\ud800\",\"data\":{}}", "", "'en') is not valid text" },
        { "{\"en\":\"SIGNUP\",\"data\":{\"user_name\":\"Player \\udc00\",\"mobile_number\":\"9876543210\"}}", "SIGNUP", "'user_name' is not valid text" },
        { "{\"en\":\"VOTP\",\"data\":{\"mobile_number\":\"9876543210\",\"x\":[\"ok\",\"\\ud83d\"]}}", "VOTP", "'x' is not valid text" },
    };

    [Theory]
    [MemberData(nameof(MalformedRequests))]
    public async Task A_malformed_or_unknown_request_is_answered_with_err_and_writes_nothing(string argument, string en, string msgWord)
    {
        await using var server = await TestServer.StartAsync();
        await using var socket = await server.ConnectAsync();

        await socket.SendRawAsync($"42[\"req\",{argument}]");
        var reply = await socket.NextResAsync(en);

        Assert.True(reply["err"]!.GetValue<bool>());
        Assert.Contains(msgWord, reply["msg"]!.GetValue<string>(), StringComparison.OrdinalIgnoreCase);
        // A refusal still carries an object as data; a JSON null would fail here.
        Assert.IsType<JsonObject>(reply["data"]);
        // The heartbeat's round trip shows that the connection outlives the refusal, before
        // storage is checked.
        await socket.EmitAsync("hb", new JsonObject());
        await socket.WaitEventAsync((e, _) => e == "hb");

        var db = server.Services.GetRequiredService<LudoDatabase>();
        Assert.Equal(0L, db.Read(c => server.Services.GetRequiredService<UserRepository>().Count(c)));
        Assert.Equal(0L, db.Read(c => (long)new Microsoft.Data.Sqlite.SqliteCommand("SELECT COUNT(*) FROM otp_codes", c).ExecuteScalar()!));
    }

    [Fact]
    public async Task Data_given_as_the_empty_string_or_left_out_reaches_the_handler_as_an_empty_object()
    {
        await using var server = await TestServer.StartAsync();
        await using var socket = await server.ConnectAsync();

        await socket.SendRawAsync("42[\"req\",{\"en\":\"ROTP\",\"data\":\"\"}]");
        var a = await socket.NextResAsync("ROTP");
        await socket.SendRawAsync("42[\"req\",{\"en\":\"ROTP\"}]");
        var b = await socket.NextResAsync("ROTP");

        foreach (var reply in new[] { a, b })
        {
            Assert.True(reply["err"]!.GetValue<bool>());
            // Naming the mobile number shows that the handler itself refused the request. Had the
            // router rejected the data, the message would speak of an object, as it does for "x"
            // in the table above.
            Assert.Contains("mobile", reply["msg"]!.GetValue<string>());
        }
    }

    [Fact]
    public async Task A_hundred_thousand_requests_with_broken_text_or_a_failing_handler_add_little_to_the_log()
    {
        await using var server = await TestServer.StartAsync(
            s => s.AddSingleton<IMessageModule, FailingModule>(), ("Logging:LogLevel:Default", "Information"));
        var sockets = (SocketIoServer)server.Services.GetRequiredService<ISocketIoServer>();
        var socket = new FakeConnection();
        string[] requests =
        [
            """{"en":"\ud800","data":{}}""",
            """{"en":"SIGNUP","data":{"user_name":"\ud800","mobile_number":"9876543210"}}""",
            """{"en":"AppLunchDetails","data":{"session_token":"\udfff","mobile_number":"9876543210"}}""",
            """{"en":"TEST_FAIL","data":{}}""",
        ];
        long Bytes() => server.Logs.Lines.Sum(l => (long)l.Length);
        long before = Bytes();

        for (int i = 0; i < 100_000; i++)
        {
            // Each dispatch is awaited before the next, so LastSent is the reply to this very
            // request.
            await sockets.DispatchAsync(socket, "req", JsonNode.Parse(requests[i % requests.Length]), CancellationToken.None);
            var reply = socket.LastSent!;
            Assert.True(reply["err"]!.GetValue<bool>());
            if (i % requests.Length < 3)
                Assert.Contains("not valid text", reply["msg"]!.GetValue<string>());
            if (i == 50_000)
                server.Clock.Advance(TimeSpan.FromMinutes(1)); // the next minute writes the count of the first
        }

        Assert.Equal(100_000, socket.SentCount);
        long added = Bytes() - before;
        // The limit is under one character of log per request, so even a single short line for
        // each would fail.
        Assert.True(added < 100_000, $"{added} bytes of log");
        var failures = server.Logs.Lines.Where(l => l.Contains("TEST_FAIL", StringComparison.Ordinal)).ToArray();
        // Of the 25,000 failures, 12,500 come before the clock moves: the first is logged at once
        // and 12,499 are only counted. The next failure, in the new minute, writes that count as
        // the second line, and the rest stay silent because the clock stands still again.
        Assert.Equal(2, failures.Length);
        Assert.Contains("12499 more times in the last minute", failures[1]);
    }

    /// <summary>
    /// Registered through the service collection like any IMessageModule. It maps its request with
    /// requiresUser false, since the FakeConnection never signs in.
    /// </summary>
    private sealed class FailingModule : IMessageModule
    {
        public void Map(MessageMap map) =>
            map.Add("TEST_FAIL", _ => throw new InvalidOperationException("broken on purpose"), requiresUser: false);
    }
}
