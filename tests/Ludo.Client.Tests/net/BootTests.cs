/*
 * Loads the boot scene and follows it to one of two ends: a launch request for a stored account,
 * or the sign-in scene when there is none. NewHost prepares the configuration answer before the
 * scene loads, because the boot asks for it first and takes the socket address from it. Progress
 * is awaited with RunUntil and a limit in seconds, so the tests do not depend on an exact number
 * of frames.
 */
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Net;

/// <summary>The boot scene end to end on the in-memory HTTP and socket: configuration, socket, first request.</summary>
public sealed class BootTests
{
    /// <summary>
    /// The host and port given here must reappear in the socket address that the first test
    /// expects.
    /// </summary>
    private const string Config = "{\"SOCKET_URL\":{\"host\":\"127.0.0.1\",\"port\":7350},\"config\":{\"BASE_URL\":\"http://127.0.0.1:7350/\"}}";

    /// <summary>
    /// The same configuration answers any text request. The caller owns the host and disposes it.
    /// </summary>
    private static ClientTestHost NewHost(out GameServer server, out FakeHttp http)
    {
        var host = new ClientTestHost();
        host.Http.Text = _ => FakeHttp.Ok(Config);
        server = host.Server;
        http = host.Http;
        return host;
    }

    [Fact]
    public void The_boot_scene_keeps_the_network_objects_and_launches_the_stored_account()
    {
        using var host = NewHost(out var server, out var http);
        host.Game.Prefs.SetString(Ludo_LoginProccess.KeyMobileNumber, "9876543210");
        host.Game.Prefs.SetString(Ludo_LoginProccess.KeyUserName, "Asha");
        host.Load(SceneNames.SplaceBuild);

        // These objects must survive scene loads, or later scenes would have no connection; the
        // search goes below the kept roots because an object may sit deeper.
        foreach (var name in new[] { "Ludo_Serevr_Config", "SocketHendler", "Ludo_EventManager", "Ludo_EventRecever" })
            Assert.True(host.Game.KeptRoots.Any(r => r.FindDeep(name) != null), name + " is kept across scene loads");
        Assert.NotNull(host.Find("Splace").GetComponent<Splace>());
        Assert.NotNull(host.Find("SplaceShin").GetComponent<SplaceShin>());

        Assert.True(host.Game.RunUntil(() => server.Requests.Any(), 6));
        // The configuration is fetched from port 9, the address in the test settings, while the
        // socket below uses port 7350 from the answer.
        Assert.Equal("http://127.0.0.1:9/chooseServer?det=android&v=1", http.Requests[0].Url);
        Assert.Equal("ws://127.0.0.1:7350/socket.io/?EIO=4&transport=websocket", server.Socket!.Address);
        var launch = server.Requests.First().Message.ToJsonString();
        // The request is compared as text, so the order of its fields is checked along with their
        // values.
        Assert.StartsWith("{\"en\":\"AppLunchDetails\",\"data\":{\"device_type\":\"\",\"device_id\":\"test-device-0001\"", launch);
        Assert.Contains("\"user_name\":\"Asha\",\"mobile_number\":\"9876543210\"", launch);
    }

    [Fact]
    public void Without_a_stored_account_the_boot_ends_at_the_sign_in_scene()
    {
        using var host = NewHost(out var server, out _);
        host.Load(SceneNames.SplaceBuild);
        Assert.True(host.Game.RunUntil(() => host.Game.Scenes.ActiveSceneName == "Login", 8));
        Assert.Empty(server.Requests);
        // The socket is connected even though nothing was sent, so signing in can use it straight
        // away.
        Assert.True(SocketHendler.Inst!.IsConnected());
    }

    [Fact]
    public void The_splash_shine_sweeps_across_and_starts_again()
    {
        using var host = NewHost(out _, out _);
        host.Load(SceneNames.SplaceBuild);
        var shine = host.Get<SplaceShin>("SplaceShin");
        var material = host.Get<Image>("SplaceShin").Material;
        // Waits until the sweep is past the middle, then checks that the next start is already
        // scheduled, which is what makes it repeat.
        Assert.True(host.Game.RunUntil(() => material.GetFloat(ShineSweep.ShineProperty) > 0.5f, 3));
        Assert.True(shine.shine);
        Assert.True(shine.IsInvoking(nameof(ShineSweep.Shine_Start)));
    }
}
