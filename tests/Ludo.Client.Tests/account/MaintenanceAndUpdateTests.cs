/*
 * Covers what can hold up the client's start: maintenance mode, a server that does not answer and
 * a newer version. The rig's config reply is edited before the first scene loads, because the load
 * is what acts on it; simulated time is then stepped and the panels, texts and number of socket
 * setups are read. Maintenance and a mandatory update keep that number at zero, and the end of the
 * maintenance countdown raises it to one.
 */
using System.Text.Json.Nodes;
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Account;

public class MaintenanceAndUpdateTests
{
    /// <summary>
    /// Worked case: 3725 = 1 × 3600 + 2 × 60 + 5, written "1 : 2 : 5". Hours do not roll over into
    /// days, so 90061 seconds gives 25 hours.
    /// </summary>
    [Theory]
    [InlineData(0, "0 : 0 : 0")]
    [InlineData(59, "0 : 0 : 59")]
    [InlineData(600, "0 : 10 : 0")]
    [InlineData(3725, "1 : 2 : 5")]
    [InlineData(86399, "23 : 59 : 59")]
    [InlineData(90061, "25 : 1 : 1")]
    public void FormatSeconds_writes_hours_minutes_seconds_without_leading_zeros(int seconds, string text)
    {
        Assert.Equal(text, Maintenance.FormatSeconds(seconds));
    }

    /// <summary>
    /// Loads the first scene with maintenance switched on for the given number of seconds. The
    /// caller owns the rig and must dispose it.
    /// </summary>
    private static AccountRig InMaintenance(int seconds)
    {
        var rig = new AccountRig();
        rig.ConfigReply["MM"] = true;
        rig.ConfigReply["MM_TIME"] = seconds;
        rig.Host.Load(0);
        return rig;
    }

    private static string TimerText(AccountRig rig) => rig.Get<Text>("txt_mm_timer").Value;

    [Fact]
    public void Maintenance_counts_down_once_a_second_and_connects_when_it_ends()
    {
        using var rig = InMaintenance(600);
        Assert.True(rig.Find("Maintenance").IsShown);
        // The first second is taken off as the countdown starts, so 600 shows as 599 seconds
        // without any time being stepped.
        Assert.Equal("0 : 9 : 59", TimerText(rig));
        Assert.Equal(0, rig.Server.Setups);

        rig.Step(1);
        Assert.Equal("0 : 9 : 58", TimerText(rig));
        // In all 598.9 seconds have passed, which makes 598 ticks: 599 - 598 = 1.
        rig.Step(597.9);
        Assert.Equal("0 : 0 : 1", TimerText(rig));
        rig.Step(1);
        Assert.Equal("0 : 0 : 0", TimerText(rig));
        // Reaching zero does not end maintenance yet; one more tick closes the panel and starts
        // the connection.
        Assert.True(rig.Find("Maintenance").IsShown);
        Assert.Equal(0, rig.Server.Setups);

        // Set to a non-zero value so that the check below can see the counter being reset.
        SocketHendler.Inst!.pingMissCounter = 3;
        rig.Step(1);
        Assert.False(rig.Find("Maintenance").IsShown);
        Assert.False(Ludo_Serevr_Config.Inst!._serverConfig.m_Mode);
        Assert.Equal(1, rig.Server.Setups);
        Assert.Equal(0, SocketHendler.Inst.pingMissCounter);
        Assert.True(rig.Game.RunUntil(() => SocketHendler.Inst.IsConnected(), 5));
    }

    [Fact]
    public void A_second_start_replaces_the_running_countdown()
    {
        using var rig = InMaintenance(600);
        rig.Step(10);
        Maintenance.Inst!.Start_MM_MODE(5);
        Assert.Equal("0 : 0 : 4", TimerText(rig));
        // Four ticks take 4 down to 0; the extra 0.05 keeps the check clear of the exact tick
        // boundary.
        rig.Step(4.05);
        Assert.Equal("0 : 0 : 0", TimerText(rig));
        rig.Step(1);
        Assert.False(rig.Find("Maintenance").IsShown);
        Assert.Equal(1, rig.Server.Setups);
        // The first countdown had about 590 seconds left when it was replaced, so had it survived
        // it would have ended within this step and set up a second connection.
        rig.Step(600);
        Assert.Equal(1, rig.Server.Setups);   // the first countdown never comes back
    }

    [Fact]
    public void Boot_screen_says_when_the_server_cannot_be_reached_and_when_it_is_back()
    {
        using var rig = new AccountRig();
        // Keeps the working responder so that it can be put back below, which is how the server
        // "returns" without a new load.
        var answer = rig.Http.Text!;
        rig.Http.Text = _ => HttpResult.Failure("connection refused");
        rig.Host.Load(0);
        rig.Step(2.5);
        Assert.StartsWith("Server not available. Retrying", rig.Get<Text>("Txt_Status").Value);

        rig.Http.Text = answer;
        rig.Step(1.2);
        Assert.StartsWith("Connecting", rig.Get<Text>("Txt_Status").Value);
        Assert.True(rig.Game.RunUntil(() => SocketHendler.Inst!.IsConnected(), 5));
    }

    [Fact]
    public void Newer_version_stops_the_boot_at_the_mandatory_update_panel()
    {
        using var rig = new AccountRig();
        rig.ConfigReply["versionInfo"] = new JsonObject { ["ver_url"] = "https://example.com/ludo.apk", ["new_version"] = "2.5" };
        rig.Host.Load(0);
        // Five seconds would be ample for a normal connection, so zero setups shows that the panel
        // blocks the boot.
        rig.Step(5);

        Assert.True(rig.Find("VersionUpdate").IsShown);
        Assert.Equal("Mandatory Version Update", rig.Get<Text>("Title").Value);
        Assert.Equal("New version with exciting features is available, you must upgrade to play this game!", rig.Get<Text>("Msg").Value);
        Assert.False(rig.Find("BTN_Later").ActiveSelf);
        Assert.Equal(new System.Numerics.Vector2(0, -115.1f), rig.Find("BTN_UPDATE").AnchoredPosition);
        Assert.Equal(0, rig.Server.Setups);

        rig.Tap("BTN_UPDATE");
        Assert.Equal(new[] { "https://example.com/ludo.apk" }, rig.Host.Urls.Opened);
        // Opening the download page does not dismiss the panel, so the player cannot get past it
        // by tapping and coming back.
        Assert.True(rig.Find("VersionUpdate").IsShown);
        Assert.Equal("Splace", rig.Scene);
    }

    [Fact]
    public void Same_version_does_not_open_the_update_panel()
    {
        using var rig = new AccountRig();
        // The version is a JSON number here and a string in the mandatory case, so both forms have
        // to be readable.
        rig.ConfigReply["versionInfo"] = new JsonObject { ["ver_url"] = "https://example.com/ludo.apk", ["new_version"] = 1.0 };
        rig.Boot();
        Assert.False(rig.Find("VersionUpdate").IsShown);
        Assert.True(SocketHendler.Inst!.IsConnected());
    }

    [Fact]
    public void Optional_update_has_a_later_button_that_closes_the_panel()
    {
        using var rig = new AccountRig();
        rig.Host.Load(0);
        // Passing true gives the optional form with a Later button.
        VersionUpdate.Inst!.Show(true);
        Assert.Equal("New Version Available", rig.Get<Text>("Title").Value);
        Assert.Equal("New version with exciting features is available. Download Now!", rig.Get<Text>("Msg").Value);
        Assert.True(rig.Find("BTN_Later").ActiveSelf);
        rig.Tap("BTN_Later");
        Assert.False(rig.Find("VersionUpdate").IsShown);
    }

    /// <summary>
    /// An empty text, a file path, another scheme and a relative path: none is an absolute web
    /// address, so each must give the toast and open nothing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("intent://install#Intent;end")]
    [InlineData("downloads/ludo.apk")]
    public void Update_opens_only_web_addresses(string address)
    {
        using var rig = new AccountRig();
        rig.Host.Load(0);
        Ludo_GS.Inst!.userinfo.App_Download_URL = address;
        VersionUpdate.Inst!.Show(false);
        rig.Tap("BTN_UPDATE");
        Assert.Empty(rig.Host.Urls.Opened);
        Assert.Equal(VersionUpdate.NoDownloadAddress, rig.Toast);
        Assert.True(rig.Find("VersionUpdate").IsShown);
    }
}
