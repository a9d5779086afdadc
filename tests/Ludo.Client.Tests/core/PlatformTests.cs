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
            Assert.Equal(first, new SystemDeviceInfo(dir).UniqueId);
            Assert.Equal("Desktop", new SystemDeviceInfo(dir).DeviceTypeName);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
