using System.Net;
using System.Text.Json.Nodes;
using Ludo.Server.Media;
using Ludo.Server.Config;
using Ludo.Server.Sms;
using Ludo.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Server.Tests;

/// <summary>The start-up configuration request, pictures and the development SMS endpoint.</summary>
public sealed class HttpEndpointTests
{
    private static async Task<JsonObject> ChooseServerAsync(TestServer server, string query = "det=android&v=1.2")
    {
        var response = await server.Http.GetAsync("chooseServer?" + query);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();
    }

    [Fact]
    public async Task Configuration_names_the_listening_address_and_by_default_no_maintenance_and_no_newer_version()
    {
        await using var server = await TestServer.StartAsync();

        var reply = await ChooseServerAsync(server);

        Assert.Equal("127.0.0.1", reply["SOCKET_URL"]!["host"]!.GetValue<string>());
        Assert.Equal(server.BaseAddress.Port.ToString(), reply["SOCKET_URL"]!["port"]!.GetValue<string>());
        Assert.Equal(server.BaseAddress.ToString(), reply["config"]!["BASE_URL"]!.GetValue<string>());
        Assert.Equal(1.2, reply["versionInfo"]!["new_version"]!.GetValue<double>());
        Assert.False(reply["MM"]!.GetValue<bool>());
        Assert.Equal(0, reply["MM_TIME"]!.GetValue<int>());

    }

    [Fact]
    public async Task Maintenance_counts_down_from_start_and_ends_by_itself_and_the_newest_version_comes_from_settings()
    {
        await using var server = await TestServer.StartAsync(
            ("Maintenance", "true"), ("MaintenanceSeconds", "5"), ("NewestVersion", "2.5"), ("DownloadUrl", "https://example.invalid/app"));

        var during = await ChooseServerAsync(server);
        Assert.True(during["MM"]!.GetValue<bool>());
        Assert.Equal(5, during["MM_TIME"]!.GetValue<int>());
        Assert.Equal(2.5, during["versionInfo"]!["new_version"]!.GetValue<double>());
        Assert.Equal("https://example.invalid/app", during["versionInfo"]!["ver_url"]!.GetValue<string>());

        server.Clock.Advance(TimeSpan.FromSeconds(3.5));
        Assert.Equal(2, (await ChooseServerAsync(server))["MM_TIME"]!.GetValue<int>());

        server.Clock.Advance(TimeSpan.FromSeconds(1.5));
        var after = await ChooseServerAsync(server);
        Assert.False(after["MM"]!.GetValue<bool>());
        Assert.Equal(0, after["MM_TIME"]!.GetValue<int>());
    }

    [Fact]
    public async Task Maintenance_until_a_given_time()
    {
        var clock = new ManualClock();
        await using var server = await TestServer.StartAsync(("MaintenanceUntil", clock.GetUtcNow().AddMinutes(10).ToString("O")));

        Assert.Equal(600, (await ChooseServerAsync(server))["MM_TIME"]!.GetValue<int>());
        server.Clock.Advance(TimeSpan.FromMinutes(10));
        Assert.False((await ChooseServerAsync(server))["MM"]!.GetValue<bool>());
    }

    [Fact]
    public async Task Maintenance_can_be_switched_on_and_off_while_running_through_the_data_folder_settings()
    {
        await using var server = await TestServer.StartAsync(("MaintenanceSeconds", "120"));
        string file = Path.Combine(server.DataDir, "appsettings.json");

        await File.WriteAllTextAsync(file, """{ "Ludo": { "Maintenance": true, "NewestVersion": 4 } }""");
        var on = await PollAsync(server, r => r["MM"]!.GetValue<bool>());
        Assert.Equal(120, on["MM_TIME"]!.GetValue<int>());
        Assert.Equal(4, on["versionInfo"]!["new_version"]!.GetValue<double>());

        await File.WriteAllTextAsync(file, """{ "Ludo": { "Maintenance": false } }""");
        await PollAsync(server, r => !r["MM"]!.GetValue<bool>());
    }

    /// <summary>Settings files are picked up by a file watcher, so wait (bounded) for the change to show.</summary>
    private static async Task<JsonObject> PollAsync(TestServer server, Func<JsonObject, bool> until)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (true)
        {
            var reply = await ChooseServerAsync(server);
            if (until(reply))
                return reply;
            Assert.True(DateTime.UtcNow < deadline, "the settings change was not picked up: " + reply.ToJsonString());
            await Task.Delay(50);
        }
    }

    [Theory]
    [InlineData("v=1.2")]
    [InlineData("det=windows&v=1.2")]
    [InlineData("det=android")]
    [InlineData("det=android&v=abc")]
    public async Task A_configuration_request_without_platform_or_version_is_refused(string query)
    {
        await using var server = await TestServer.StartAsync();

        var response = await server.Http.GetAsync("chooseServer?" + query);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.NotNull(JsonNode.Parse(await response.Content.ReadAsStringAsync())!["error"]);
    }

    [Fact]
    public async Task Default_avatars_are_valid_pngs()
    {
        await using var server = await TestServer.StartAsync();
        var avatars = server.Services.GetRequiredService<AvatarCatalog>();

        for (int n = 1; n <= avatars.Count; n++)
        {
            var bytes = await server.Http.GetByteArrayAsync(AvatarCatalog.PathOf(n));
            Assert.Equal(ImageSniffer.Png, ImageSniffer.Detect(bytes));
            PngChecks.AssertWellFormed(bytes, AvatarCatalog.Size, AvatarCatalog.Size);
        }
        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync(AvatarCatalog.PathOf(avatars.Count + 1))).StatusCode);
    }

    [Fact]
    public async Task The_dev_sms_endpoint_exists_only_while_the_dev_gateway_is_in_use()
    {
        await using var server = await TestServer.StartAsync(builder: s => s.AddSingleton<ISmsGateway, SilentGateway>());
        await using var socket = await server.ConnectAsync();
        await socket.RequestAsync("SIGNUP", new JsonObject { ["user_name"] = "Someone Else", ["mobile_number"] = "9000000009" });

        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync("dev/sms/9000000009")).StatusCode);
    }

    [Fact]
    public async Task The_dev_sms_endpoint_answers_only_requests_addressed_to_this_machine()
    {
        // A web page whose own name was pointed at 127.0.0.1 reaches the server from loopback, but
        // its requests still carry its own name.
        await using var server = await TestServer.StartAsync();
        await using var socket = await server.ConnectAsync();
        await socket.RequestAsync("SIGNUP", new JsonObject { ["user_name"] = "Someone Else", ["mobile_number"] = "9000000009" });
        int port = server.BaseAddress.Port;

        foreach (var (host, answered) in new[]
                 {
                     ($"127.0.0.1:{port}", true), ($"localhost:{port}", true), ($"[::1]:{port}", true),
                     ($"evil.example:{port}", false), ($"127.0.0.1.evil.example:{port}", false), ("localhost.evil.example", false),
                 })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "dev/sms/9000000009");
            request.Headers.Host = host;
            using var response = await server.Http.SendAsync(request);
            Assert.True(answered == (response.StatusCode == HttpStatusCode.OK), $"{host}: {response.StatusCode}");
        }
    }

    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("127.8.9.10", true)]
    [InlineData("::1", true)]
    [InlineData("::ffff:127.0.0.1", true)]
    [InlineData("10.1.2.3", false)]
    [InlineData("::ffff:192.168.1.4", false)]
    [InlineData("fe80::1", false)]
    public void Only_loopback_callers_count_as_local(string address, bool loopback) =>
        Assert.Equal(loopback, LoopbackNames.IsLoopback(IPAddress.Parse(address)));

    private sealed class SilentGateway : ISmsGateway
    {
        public Task SendCodeAsync(string mobile, string code, CancellationToken ct) => Task.CompletedTask;
    }
}
