/*
 * Boots the client's configuration component on canned HTTP replies and checks what it stores,
 * which panels it shows and whether it goes on to the socket. Reply and Local build the reply text
 * and the settings; Boot puts the components on a rig and runs two frames, so a first HTTP reply
 * has been handled before the assertions start. Slower behaviour, such as retries and the return
 * of the network, is reached by stepping the rig's clock. Rig.Server.Setups tells how far the boot
 * got: 0 means it was held back, 1 that it went on once.
 */
using System.Numerics;
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Net;

/// <summary>The start-up configuration on the in-memory HTTP and socket.</summary>
public sealed class ServerConfigTests
{
    /// <summary>
    /// Single quotes become double quotes after the parts are joined, so no value may contain an
    /// apostrophe. The port goes in as raw JSON: 3000 gives a number and '3000' a string. An extra
    /// part must begin with its own comma, because it lands just before the closing brace.
    /// </summary>
    private static string Reply(string port = "'3000'", string extra = "") =>
        ("{'SOCKET_URL':{'host':'10.0.0.5','port':" + port + "},'config':{'BASE_URL':'http://10.0.0.5:3000/pics/'}" + extra + "}").Replace('\'', '"');

    private sealed class Boot : IDisposable
    {
        /// <summary>
        /// The responder is installed before the configuration component exists, because the first
        /// request goes out within the frames run here. Both panels start at scale zero, so a scale
        /// of one later shows that the code under test opened them.
        /// </summary>
        public Boot(ClientSettings settings, Func<string, HttpResult> respond)
        {
            Rig = new NetRig(settings);
            Rig.Http.Text = respond;
            Socket = Rig.Add<SocketHendler>();
            Maintenance = Rig.Add<Maintenance>();
            Maintenance.GameObject.LocalScale = Vector3.Zero;
            Update = Rig.Add<VersionUpdate>();
            Update.GameObject.LocalScale = Vector3.Zero;
            Config = Rig.Add<Ludo_Serevr_Config>();
            Rig.Frames(2);
        }

        public NetRig Rig { get; }
        public SocketHendler Socket { get; }
        public Maintenance Maintenance { get; }
        public VersionUpdate Update { get; }
        public Ludo_Serevr_Config Config { get; }
        public bool MaintenanceShown => Maintenance.GameObject.LocalScale == Vector3.One;
        public bool UpdateShown => Update.GameObject.LocalScale == Vector3.One;
        public void Dispose() => Rig.Dispose();
    }

    private static ClientSettings Local(float version = 1.2f, string? over = "http://127.0.0.1:9", int conn = 0, string platform = "android") =>
        new() { Version = version, ServerUrlOverride = over, ConnectionType = conn, DevicePlatform = platform };

    /// <summary>
    /// The rows cover three details of the address: a base with or without a final slash yields one
    /// slash before chooseServer, 3f is written as 3 and not 3.0, and without an override the
    /// default server type's address is used.
    /// </summary>
    [Theory]
    [InlineData(1.2f, "http://127.0.0.1:9", "android", "http://127.0.0.1:9/chooseServer?det=android&v=1.2")]
    [InlineData(3f, "http://127.0.0.1:9/", "android", "http://127.0.0.1:9/chooseServer?det=android&v=3")]
    [InlineData(2.5f, null, "ios", "http://127.0.0.1:7350/chooseServer?det=ios&v=2.5")]
    public void Asks_the_chosen_base_address_for_its_configuration(float version, string? over, string platform, string expected)
    {
        using var boot = new Boot(Local(version, over, platform: platform), _ => HttpResult.Failure("down"));
        Assert.Equal(expected, boot.Rig.Http.Requests[0].Url);
        Assert.Contains(boot.Rig.Logs.Lines, l => l.Line == "URL >>>>>>>>> " + expected);
    }

    [Fact]
    public void Each_server_type_picks_its_base_address_and_the_override_replaces_it()
    {
        foreach (var (type, expected) in new[] { (0, "https://live.example/"), (1, "https://dev.example/"), (2, "http://127.0.0.1:7350/") })
        {
            // Type 2 gets no address in these settings, so the expected loopback address is the
            // client's own default.
            using var boot = new Boot(new ClientSettings { ServerType = type, LiveBaseUrl = "https://live.example/", DevBaseUrl = "https://dev.example/" },
                _ => HttpResult.Failure("down"));
            Assert.Equal(expected, boot.Config.BaseURL);
        }
        using var over = new Boot(new ClientSettings { ServerType = 0, ServerUrlOverride = "http://192.168.1.4:7350/" }, _ => HttpResult.Failure("down"));
        Assert.Equal("http://192.168.1.4:7350/", over.Config.BaseURL);
    }

    [Theory]
    [InlineData("3000")]
    [InlineData("'3000'")]
    public void A_reply_composes_the_socket_address_and_starts_the_socket(string port)
    {
        // The version arrives as text here and as a number in the next test, and both forms are
        // read. 1.2 against the client's 1.2 is equal, so the boot goes on.
        using var boot = new Boot(Local(), _ => FakeHttp.Ok(Reply(port, ",'versionInfo':{'ver_url':'http://dl/app.apk','new_version':'1.2'}")));
        Assert.Equal("ws://10.0.0.5:3000/socket.io/?EIO=4&transport=websocket", boot.Config.ServerUrl);
        Assert.Equal("http://10.0.0.5:3000/pics/", boot.Config.BU);
        Assert.Equal("http://dl/app.apk", Ludo_GS.Inst!.userinfo.App_Download_URL);
        Assert.Equal(1.2f, boot.Config._serverConfig.AV);
        Assert.False(boot.UpdateShown); // the same version is not an update
        Assert.Equal(1, boot.Rig.Server.Setups);
        Assert.Equal(boot.Config.ServerUrl, boot.Rig.Socket.Address);
        boot.Rig.Step(2.1);
        Assert.True(boot.Socket.IsConnected());
        Assert.Contains(boot.Rig.Logs.Lines, l => l.Line == "server url:" + boot.Config.ServerUrl);
    }

    [Fact]
    public void A_newer_version_stops_the_boot_at_the_update_panel()
    {
        using var boot = new Boot(Local(), _ => FakeHttp.Ok(Reply(extra: ",'versionInfo':{'ver_url':'u','new_version':1.3}")));
        Assert.True(boot.UpdateShown);
        Assert.Equal(0, boot.Rig.Server.Setups);
    }

    [Fact]
    public void Maintenance_opens_the_countdown_creates_no_socket_and_asks_again_when_the_network_returns()
    {
        int calls = 0;
        using var boot = new Boot(Local(), _ => ++calls == 1
            ? FakeHttp.Ok(Reply(extra: ",'MM':true,'MM_TIME':600"))
            : FakeHttp.Ok(Reply()));
        Assert.True(boot.MaintenanceShown);
        Assert.InRange(boot.Maintenance.timer, 598, 600);
        Assert.Equal(0, boot.Rig.Server.Setups);

        boot.Rig.Step(10);
        Assert.Equal(1, calls); // online all along: no new request

        // The new request is triggered by a change from offline to online, so both states are held
        // for 3.1 seconds in turn.
        boot.Rig.Host.Network.Online = false;
        boot.Rig.Step(3.1);
        boot.Rig.Host.Network.Online = true;
        boot.Rig.Step(3.1);
        Assert.Equal(2, calls);
        // The second reply has no "MM": maintenance stays on with the old seconds.
        Assert.True(boot.Config._serverConfig.m_Mode);
        Assert.Equal(600, boot.Config._serverConfig.removeAfter);
        // About 16 seconds have passed since the first reply (10 + 3.1 + 3.1), so a countdown that
        // had simply run on would be near 584. A value near 600 means the second reply restarted
        // it from the kept seconds.
        Assert.InRange(boot.Maintenance.timer, 598, 600);
        Assert.Equal(0, boot.Rig.Server.Setups);
    }

    [Fact]
    public void Maintenance_lifted_in_a_later_reply_continues_the_boot()
    {
        int calls = 0;
        // The first reply sends the flag and the seconds as text, the second as a JSON boolean and
        // number, so both forms have to be understood.
        using var boot = new Boot(Local(), _ => FakeHttp.Ok(Reply(extra: ++calls == 1 ? ",'MM':'true','MM_TIME':'60'" : ",'MM':false,'MM_TIME':0")));
        Assert.True(boot.MaintenanceShown);
        boot.Rig.Host.Network.Online = false;
        boot.Rig.Step(3.1);
        boot.Rig.Host.Network.Online = true;
        boot.Rig.Step(3.1);
        Assert.False(boot.Config._serverConfig.m_Mode);
        Assert.Equal(1, boot.Rig.Server.Setups);
        // The panel goes with the maintenance and its countdown does not start the connection a second time.
        Assert.False(boot.MaintenanceShown);
        // 61 seconds outlasts the 60 of the first reply, so a countdown left running would end
        // within this step.
        boot.Rig.Step(61);
        Assert.False(boot.MaintenanceShown);
        Assert.Equal(1, boot.Rig.Server.Setups);
    }

    [Fact]
    public void A_failed_request_is_sent_again_after_a_second_not_in_a_tight_loop()
    {
        using var boot = new Boot(Local(), _ => HttpResult.Failure("connection refused"));
        // With a second between tries, requests fall near 0, 1, 2, 3 and 4 seconds, about five in
        // all; the range of 4 to 6 leaves room for frame rounding.
        boot.Rig.Step(4.05);
        var times = boot.Rig.Http.Requests.Select(r => r.Time).ToArray();
        Assert.InRange(times.Length, 4, 6);
        for (int i = 1; i < times.Length; i++) Assert.True(times[i] - times[i - 1] >= 0.99, "retries must be paced");
        Assert.Contains(boot.Rig.Logs.Lines, l => l.Line == "Error ::connection refused");
        Assert.Equal(0, boot.Rig.Server.Setups);
    }

    /// <summary>
    /// A reply is taken whole or not at all. The row with MM but no MM_TIME has a usable host and
    /// BASE_URL, yet neither the addresses nor the maintenance flag may change.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("{'config':{'BASE_URL':'x'}}")]
    [InlineData("{'SOCKET_URL':{'host':'h','port':'1'},'config':{'BASE_URL':'x'},'MM':true}")]
    [InlineData("{'SOCKET_URL':{'host':'h','port':'1'},'config':{'BASE_URL':'x'},'versionInfo':{'ver_url':'u','new_version':'new'}}")]
    [InlineData("{'SOCKET_URL':{'host':'','port':'1'},'config':{'BASE_URL':'x'}}")]
    public void An_unusable_reply_changes_nothing_and_is_asked_for_again(string body)
    {
        int calls = 0;
        using var boot = new Boot(Local(), _ => ++calls == 1 ? FakeHttp.Ok(body.Replace('\'', '"')) : FakeHttp.Ok(Reply()));
        Assert.Equal("", boot.Config.ServerUrl);
        Assert.Equal("", boot.Config.BU);
        Assert.False(boot.Config._serverConfig.m_Mode);
        Assert.Contains(boot.Rig.Host.Problems, p => p.StartsWith("Config reply unusable"));
        boot.Rig.Step(1.1);
        Assert.Equal(2, calls);
        Assert.Equal(1, boot.Rig.Server.Setups);
    }

    [Fact]
    public void Direct_socket_mode_makes_no_request_and_starts_the_socket_half_a_second_later()
    {
        using var boot = new Boot(Local(conn: 1), _ => throw new InvalidOperationException("no request expected"));
        Assert.Equal(Ludo_Serevr_Config.ConnectionLocal, boot.Config.connectionTYP);
        // 0.4 and then 0.6 seconds in total bracket the half-second delay from both sides.
        boot.Rig.Step(0.4);
        Assert.Equal(0, boot.Rig.Server.Setups);
        boot.Rig.Step(0.2);
        Assert.Equal(1, boot.Rig.Server.Setups);
        Assert.Equal("", boot.Rig.Socket.Address);
        Assert.Empty(boot.Rig.Http.Requests);
    }
}
