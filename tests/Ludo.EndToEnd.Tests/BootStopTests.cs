/*
 * Starts a local server with settings that must hold the client at its boot screen, then checks
 * what is shown and that no connection is opened meanwhile. The maintenance case is temporary:
 * once the countdown is over the client goes on to sign-in and connects. The version case is
 * final: the client stays on the panel and the button just opens the download address. Both read
 * the socket state through the client's process-wide instances, so the headless client has to
 * exist first.
 */
using Ludo.Client;
using Ludo.EndToEnd.Tests.Support;

namespace Ludo.EndToEnd.Tests;

/// <summary>What stops the boot: a maintenance window and a newer version on the server.</summary>
public class BootStopTests
{
    private static string NewClientDir() => Path.Combine(Path.GetTempPath(), "ludo-e2e-client", Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task Maintenance_for_five_seconds_shows_the_countdown_and_connects_when_it_ends()
    {
        await using var server = await LocalServer.StartAsync(("Maintenance", "true"), ("MaintenanceSeconds", "5"));
        using var client = new HeadlessClient(server.BaseAddress, NewClientDir());

        client.WaitShown("txt_mm_timer", 10);
        string first = client.Read("txt_mm_timer");
        Assert.Matches(@"^0 : 0 : [0-4]$", first);
        Assert.Equal(SocketState.None, SocketHendler.Inst!.socketState);

        // Longer than one second, so the seconds digit must have changed.
        client.RunFor(1.2);
        Assert.NotEqual(first, client.Read("txt_mm_timer"));
        Assert.False(SocketHendler.Inst.IsConnected());

        Assert.True(client.RunUntil(() => !client.Driver.IsShown("Maintenance"), 8), "the countdown did not end");
        client.WaitScene("Login", 10);
        Assert.True(SocketHendler.Inst.IsConnected());
        Assert.False(Ludo_Serevr_Config.Inst!._serverConfig.m_Mode);
    }

    [Fact]
    public async Task A_newer_version_stops_at_the_update_panel_and_creates_no_socket()
    {
        const string download = "https://downloads.ludo-arena.example/ludo-2.0.apk";
        await using var server = await LocalServer.StartAsync(("NewestVersion", "2.0"), ("DownloadUrl", download));
        using var client = new HeadlessClient(server.BaseAddress, NewClientDir());

        client.WaitShown("BTN_UPDATE", 10);
        Assert.Equal("Mandatory Version Update", client.Read("Title"));
        Assert.False(client.Driver.IsShown("BTN_Later"));
        // Gives a late connection attempt time to show up before the socket is checked.
        client.RunFor(4);
        Assert.Equal(SocketState.None, SocketHendler.Inst!.socketState);
        Assert.Equal("", SocketHendler.Inst.socket!.Address);
        Assert.Equal("Splace", client.Scene);

        client.Click("BTN_UPDATE");
        Assert.Equal(new[] { download }, client.Urls.Opened);
        // Opening the download does not dismiss the panel, so the old version cannot go on.
        Assert.True(client.Driver.IsShown("BTN_UPDATE"));
    }
}
