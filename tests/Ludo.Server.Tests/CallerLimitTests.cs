/*
 * Checks which callers the server turns away and which addresses it writes into its replies. Plain
 * requests to chooseServer cover HTTP, and direct socket connects cover the handshake. A refused
 * socket surfaces as a WebSocketException whose message holds the status: 403 for a foreign
 * origin, 429 for an address at its limit. Each test starts its server with the settings under
 * test, so the cases do not share limits or origins.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Ludo.Server.Config;
using Ludo.Server.Media;
using Ludo.Server.Tests.Support;

namespace Ludo.Server.Tests;

/// <summary>Who may call the server (origins, host names), what addresses it hands out, sockets per address.</summary>
public sealed class CallerLimitTests
{
    /// <summary>
    /// A null argument leaves that header as the client would send it: no Origin, and a Host taken
    /// from the address.
    /// </summary>
    private static async Task<HttpStatusCode> GetAsync(TestServer server, string? origin = null, string? host = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "chooseServer?det=android&v=1");
        // Added without validation so that the text goes out exactly as the case gives it.
        if (origin is not null)
            request.Headers.TryAddWithoutValidation("Origin", origin);
        // Changes only the header; the request still connects to the test server's address.
        if (host is not null)
            request.Headers.Host = host;
        using var response = await server.Http.SendAsync(request);
        return response.StatusCode;
    }

    [Fact]
    public async Task A_web_page_origin_or_a_foreign_host_name_is_refused_over_http_and_for_the_socket()
    {
        await using var server = await TestServer.StartAsync(("AllowedOrigins", "https://play.example, http://localhost:8080"));
        int port = server.BaseAddress.Port;

        var cases = new (string? Origin, string? Host, bool Served)[]
        {
            (null, null, true),                              // a native client
            ("https://evil.example", null, false),
            ("null", null, false),                           // a sandboxed page or a file
            ("https://play.example", null, true),
            ("HTTP://LOCALHOST:8080/", null, true),
            ("https://play.example.evil.example", null, false),
            (null, $"localhost:{port}", true),
            (null, $"[::1]:{port}", true),
            (null, $"evil.example:{port}", false),           // a page whose name points at 127.0.0.1
            (null, $"127.0.0.1.evil.example:{port}", false),
        };
        foreach (var c in cases)
            Assert.True((await GetAsync(server, c.Origin, c.Host) == HttpStatusCode.OK) == c.Served, $"{c.Origin} {c.Host}");

        // The origin is judged during the handshake, so the connect call itself fails and no
        // socket has to be cleaned up.
        var refused = await Assert.ThrowsAsync<WebSocketException>(() => TestSocket.ConnectAsync(server.BaseAddress,
            headers: new Dictionary<string, string> { ["Origin"] = "https://evil.example" }));
        Assert.Contains("403", refused.Message);
        await using var allowed = await TestSocket.ConnectAsync(server.BaseAddress,
            headers: new Dictionary<string, string> { ["Origin"] = "https://play.example" });
        Assert.NotEmpty(allowed.EngineId);
    }

    [Fact]
    public async Task Addresses_handed_to_clients_come_from_the_listening_or_the_configured_address_never_from_the_host_header()
    {
        await using (var server = await TestServer.StartAsync())
        {
            // "localhost" reaches the same listener but sends a different Host header, while the
            // reply must still name 127.0.0.1.
            using var viaName = new HttpClient { BaseAddress = new Uri($"http://localhost:{server.BaseAddress.Port}/") };
            var reply = JsonNode.Parse(await viaName.GetStringAsync("chooseServer?det=ios&v=3"))!;
            Assert.Equal("127.0.0.1", reply["SOCKET_URL"]!["host"]!.GetValue<string>());
            Assert.Equal(server.BaseAddress.ToString(), reply["config"]!["BASE_URL"]!.GetValue<string>());
        }

        await using var published = await TestServer.StartAsync(("PublicBaseUrl", "https://ludo.example/game"));
        // The configured address has no port and no trailing slash. The reply fills in 443, the
        // https default, as a string, and ends the base address with a slash so that relative
        // paths fall under /game/.
        var config = JsonNode.Parse(await published.Http.GetStringAsync("chooseServer?det=android&v=1"))!;
        Assert.Equal("ludo.example", config["SOCKET_URL"]!["host"]!.GetValue<string>());
        Assert.Equal("443", config["SOCKET_URL"]!["port"]!.GetValue<string>());
        Assert.Equal("https://ludo.example/game/", config["config"]!["BASE_URL"]!.GetValue<string>());

        await using var socket = await published.ConnectAsync();
        string token = await published.SignInAsync(socket, "9811111111");
        string id = (await socket.RequestAsync("AppLunchDetails", TestServer.LaunchData("9811111111", token)))["data"]!["_id"]!.GetValue<string>();
        // The image is 2 by 2 pixels at four bytes each, which makes the 16 bytes.
        var form = new MultipartFormDataContent
        {
            { new ByteArrayContent(PngEncoder.Encode(2, 2, new byte[16])), "photos", "screenShot.png" },
            { new StringContent(id), "id" },
            { new StringContent("pan"), "type" },
        };
        using var upload = new HttpRequestMessage(HttpMethod.Post, "panCardUpload") { Content = form };
        // The upload is an HTTP request apart from the socket, so it carries the sign-in token
        // itself.
        upload.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var image = JsonNode.Parse(await (await published.Http.SendAsync(upload)).Content.ReadAsStringAsync())!["image"]!.GetValue<string>();
        // The stored name is 32 hex digits and not the "screenShot.png" that was sent; only the
        // extension matches.
        Assert.Matches("^https://ludo\\.example/game/uploads/[0-9a-f]{32}\\.png$", image);
    }

    [Fact]
    public async Task One_address_holding_its_limit_of_sockets_does_not_keep_another_address_out()
    {
        await using var server = await TestServer.StartAsync(("MaxSocketsPerAddress", "3"));
        var held = new List<TestSocket>();
        for (int i = 0; i < 3; i++)
            held.Add(await server.ConnectAsync(join: false)); // not even joined: each still holds its slot

        var refused = await Assert.ThrowsAsync<WebSocketException>(() => server.ConnectAsync());
        Assert.Contains("429", refused.Message);
        // Binds the client end to another loopback address, so the server sees a different caller
        // although both run on this machine.
        await using var other = await TestSocket.ConnectAsync(server.BaseAddress, localAddress: IPAddress.Parse("127.0.0.2"));
        await other.EmitAsync("hb", new JsonObject());
        await other.WaitEventAsync((e, _) => e == "hb");

        // A slot is given back when its socket closes.
        await held[0].DisposeAsync();
        Exception? last = null;
        // The server may notice the close a little after DisposeAsync returns, so the connect is
        // retried up to 100 times with 50 ms pauses, about five seconds. The last error is cleared
        // only by a successful connect.
        for (int attempt = 0; attempt < 100; attempt++)
        {
            try
            {
                // Takes the place of the disposed socket so that the clean-up below closes the new
                // one.
                held[0] = await server.ConnectAsync();
                last = null;
                break;
            }
            catch (WebSocketException ex)
            {
                last = ex;
                await Task.Delay(50);
            }
        }
        Assert.Null(last);
        foreach (var s in held)
            await s.DisposeAsync();
    }
}
