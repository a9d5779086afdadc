/*
 * Checks the client's view of its platform: whether a server can be reached, and which device this
 * is. SystemNetworkStatus takes the server address, the clock and the interface scan as delegates,
 * so the tests move time by hand and count scans. NetworkCheck is the static entry point and is
 * tested through a running ClientTestHost. The device id is tested against a real temporary
 * folder.
 */
using Ludo.Client;

namespace Ludo.Client.Tests.Core;

public class PlatformTests
{
    [Theory]
    [InlineData("http://127.0.0.1:7350/", true)]
    [InlineData("http://localhost:7350", true)]
    [InlineData("http://[::1]:7350/", true)]
    [InlineData("127.0.0.2:80", true)]
    [InlineData("https://play.ludo-arena.example/", false)]
    [InlineData("http://192.168.1.20:7350/", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_server_on_this_machine_needs_no_network(string? address, bool loopback)
        => Assert.Equal(loopback, SystemNetworkStatus.IsLoopbackAddress(address));

    [Fact]
    public void Local_server_counts_as_reachable_whatever_the_interfaces()
        => Assert.True(new SystemNetworkStatus(() => "http://127.0.0.1:7350/").IsReachable);

    [Fact]
    public void Interfaces_are_scanned_at_most_once_a_second_however_often_the_frames_ask()
    {
        // The clock starts at 100 and the first question triggers the first scan. The loop's last
        // question comes at about 100.98, less than a second later, so the count stays at 1.
        double now = 100;
        int scans = 0;
        bool up = true;
        var status = new SystemNetworkStatus(() => "https://play.ludo-arena.example/", () => now, () => { scans++; return up; });

        for (int frame = 0; frame < 60; frame++, now += 1.0 / 60)
            Assert.True(status.IsReachable);
        Assert.Equal(1, scans);

        up = false;                     // the cable is pulled: the next scan notices it
        // The clock now stands at about 101.05, more than a second after the first scan, so this
        // question scans again.
        now += 0.05;
        Assert.False(status.IsReachable);
        Assert.Equal(2, scans);
        Assert.False(status.IsReachable);
        Assert.Equal(2, scans);

        // A server on this machine needs no scan at all.
        int localScans = 0;
        // The scan answers false here, so a reachable result can only come from the loopback
        // address.
        var local = new SystemNetworkStatus(() => "http://127.0.0.1:7350/", () => now, () => { localScans++; return false; });
        for (int i = 0; i < 10; i++) Assert.True(local.IsReachable);
        Assert.Equal(0, localScans);
    }

    [Fact]
    public void Network_check_asks_the_running_game_service()
    {
        using var host = new ClientTestHost();
        host.Network.Online = false;
        Assert.False(NetworkCheck.IsInternetConnection());
        host.Network.Online = true;
        Assert.True(NetworkCheck.IsInternetConnection());
    }

    [Fact]
    public void Device_id_is_stable_between_runs()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ludo-client-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var first = new SystemDeviceInfo(dir).UniqueId;
            Assert.False(string.IsNullOrWhiteSpace(first));
            // A new instance over the same folder plays the next run, so the id must outlive the
            // object that first returned it.
            Assert.Equal(first, new SystemDeviceInfo(dir).UniqueId);
            Assert.Equal("Desktop", new SystemDeviceInfo(dir).DeviceTypeName);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
