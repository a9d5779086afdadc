/*
 * Exercises the popups and small components shared by the scenes, mostly by showing one and
 * stepping the game clock to just before and just after the moment it should change. Every test
 * reaches the popups through their static Inst, which the constructor makes available by building
 * the core objects. Timed closes, animations and network checks all advance with Step, so the
 * order and length of the steps are part of what is tested. The network is switched through the
 * host and no real connection is involved.
 */
using System.Numerics;
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Core;

public class SharedPopupTests : IDisposable
{
    private readonly ClientTestHost _host = new();

    /// <summary>
    /// xUnit creates a new instance of this class for each test, so each one gets its own host and
    /// fresh popups, and Dispose ends them.
    /// </summary>
    public SharedPopupTests() => _host.BuildCoreObjects();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Relies on the label being the first child. A popup whose children are reordered would break
    /// the tests that use this.
    /// </summary>
    private static string FirstChildText(Component c) => c.GameObject.Children[0].GetComponent<Text>()!.Value;

    [Fact]
    public void Toast_shown_twice_keeps_the_second_text_and_closes_with_the_first()
    {
        var toast = Alert_MSG.Inst!;
        toast.Show("First");
        _host.Step(1.0);
        // The second Show, at 1.0 s, changes the text but not the closing time. If it started the
        // 2.5 s afresh, the toast would still be up at the 2.75 s check below.
        toast.Show("Second");
        _host.Step(0.4);
        Assert.True(toast.GameObject.IsShown);
        Assert.Equal("Second", FirstChildText(toast));

        _host.Step(1.1); // 2.5 s after the first Show, plus the close animation
        _host.Step(0.25);
        Assert.False(toast.GameObject.IsShown);
        Assert.Equal("", FirstChildText(toast));
    }

    [Fact]
    public void Loader_stops_by_itself_ten_seconds_after_the_first_show_of_a_streak()
    {
        var loader = PreeLoader.Inst!;
        var spin = loader.LoaderAnim!;
        Assert.False(spin.Enabled);

        loader.Show();
        Assert.True(loader.GameObject.IsShown);
        Assert.True(spin.Enabled);
        _host.Step(5);
        // Comes 5 s into the streak and must not extend it: the loader is still up at 9.9 s and
        // gone at 10.1 s.
        loader.Show();
        _host.Step(4.9);
        Assert.True(loader.GameObject.IsShown);
        _host.Step(0.2);
        Assert.False(loader.GameObject.IsShown);
        Assert.False(spin.Enabled);
        Assert.False(loader.IsInvoking(nameof(PreeLoader.Stop_Loader))); // the second Show's stop was cancelled too

        // A stopped loader can be shown again, and Stop_Loader called directly hides it without
        // any step of time.
        loader.Show();
        loader.Stop_Loader();
        Assert.False(loader.GameObject.IsShown);
    }

    [Fact]
    public void Loader_spins_only_while_shown()
    {
        var loader = PreeLoader.Inst!;
        var logo = _host.Find("PreeLogo");
        _host.Step(0.5);
        // Half a second has passed with the loader hidden, so an exact zero shows that its
        // animation did not run.
        Assert.Equal(0f, logo.LocalEulerAngles.Z);
        loader.Show();
        _host.Step(0.5);
        Assert.NotEqual(0f, logo.LocalEulerAngles.Z);
    }

    [Fact]
    public void Receipt_shows_the_cross_for_a_failure_and_closes_after_five_seconds()
    {
        var receipt = Transection_Alert.Inst!;
        receipt.Show("Withdrawal failed", false);
        _host.Step(0.4);
        Assert.True(receipt.GameObject.IsShown);
        Assert.Equal("Withdrawal failed", receipt.MSG!.Value);
        Assert.Equal(ClientPictures.Cross, receipt.TransectionLogo!.Sprite!.Path);

        // This brings the time to 4.9 s, just before the close at 5 s. The next step ends at 5.25
        // s, which leaves room for the closing animation.
        _host.Step(4.5);
        Assert.True(receipt.GameObject.IsShown);
        _host.Step(0.35);
        Assert.False(receipt.GameObject.IsShown);
        Assert.Equal("", receipt.MSG.Value);

        // Showing a success after a failure checks that the picture is set on each call and the
        // cross does not linger.
        receipt.Show("Deposit added", true);
        Assert.Equal(ClientPictures.Tick, receipt.TransectionLogo.Sprite!.Path);
    }

    [Fact]
    public void Receipt_close_button_closes_early_and_cancels_the_pending_close()
    {
        var receipt = Transection_Alert.Inst!;
        receipt.Show("Deposit added", true);
        _host.Step(0.4);
        _host.Tap("Btn_Receipt_OK");
        _host.Step(0.3);
        Assert.False(receipt.GameObject.IsShown);
        Assert.False(receipt.IsInvoking(nameof(Transection_Alert.Close_Alert)));

        receipt.Show("Second receipt", true);
        // The second receipt is now about 4.5 s old and the first Show about 5.2 s back, so only a
        // leftover close from the first could have hidden it.
        _host.Step(4.5); // an uncancelled close from the first Show would have fired at 5 s after it
        Assert.True(receipt.GameObject.IsShown);
    }

    [Fact]
    public void Information_strip_slides_in_with_its_sound_and_out_after_two_seconds()
    {
        var info = Info_Alert.Inst!;
        var backend = (SilentAudioBackend)_host.Game.Audio.Backend;
        // The resting height is noted before the first show, so the end of the test can prove that
        // the strip returns to it.
        var hiddenY = info.GameObject.Position.Y;

        info.Show_Info("Friend request sent");
        Assert.Equal("sfx/12", backend.Played[^1].Clip.Name);
        Assert.Equal("Friend request sent", FirstChildText(info));
        _host.Step(0.35);
        // sourc marks the place on screen and desti the hidden one. Positions are centres and Y
        // grows upwards, so half the height is added to find the top edge and subtracted to find
        // the bottom one.
        Assert.Equal(info.sourc!.Position.Y, info.GameObject.Position.Y, 0.01f);
        Assert.True(info.GameObject.Position.Y + info.GameObject.Size.Y / 2 <= Canvas.Height); // fully on screen

        _host.Step(2.0);
        Assert.Equal(info.desti!.Position.Y, info.GameObject.Position.Y, 0.01f);
        Assert.Equal(hiddenY, info.GameObject.Position.Y, 0.01f);
        Assert.True(info.GameObject.Position.Y - info.GameObject.Size.Y / 2 >= Canvas.Height); // fully off screen
        Assert.Equal("", FirstChildText(info));
    }

    [Fact]
    public void Offline_toast_closes_after_half_a_second()
    {
        var toast = Connection_Error.Inst!;
        toast.Connection_ERR();
        _host.Step(0.3);
        Assert.True(toast.GameObject.IsShown);
        // At 0.85 s the half second is over and the closing animation has had time to finish.
        _host.Step(0.55);
        Assert.False(toast.GameObject.IsShown);
    }

    [Fact]
    public void Retry_with_the_network_back_closes_popup_and_loader_after_one_second()
    {
        var pop = Internet_Error_Pop.Inst!;
        _host.Network.Online = false;
        pop.Show_Internet_PoP();
        _host.Tap("Btn_Retry");

        // InternetERROR is false while a retry is running. It goes back to true when the retry
        // ends, whether by success, by five failed checks or by closing the popup.
        Assert.False(pop.InternetERROR);
        Assert.False(pop.GameObject.IsShown);
        Assert.True(PreeLoader.Inst!.GameObject.IsShown);

        // The network returns after the tap but before the first check. The loader still stays
        // until that check at 1 s, so the tap itself decides nothing.
        _host.Network.Online = true;
        _host.Step(0.9);
        Assert.True(PreeLoader.Inst.GameObject.IsShown);
        _host.Step(0.2);
        Assert.False(PreeLoader.Inst.GameObject.IsShown);
        Assert.False(pop.GameObject.IsShown);
        Assert.True(pop.InternetERROR);
        Assert.Equal(0, pop.Mcount);
        // No check is left pending once the retry has succeeded.
        Assert.Null(pop._ct);
    }

    [Fact]
    public void Retry_without_network_shows_the_popup_again_after_five_failed_checks()
    {
        var pop = Internet_Error_Pop.Inst!;
        _host.Network.Online = false;
        pop.Show_Internet_PoP();
        _host.Tap("Btn_Retry");

        // Checks run once a second, so four have failed by 4.9 s. The fifth, at 5 s, brings the
        // popup back, hides the loader and resets the count.
        _host.Step(4.9);
        Assert.False(pop.GameObject.IsShown);
        Assert.Equal(4, pop.Mcount);
        Assert.False(pop.InternetERROR);

        _host.Step(0.2);
        Assert.True(pop.GameObject.IsShown);
        Assert.False(PreeLoader.Inst!.GameObject.IsShown);
        Assert.True(pop.InternetERROR);
        Assert.Equal(0, pop.Mcount);

        // A second retry starts counting afresh.
        _host.Tap("Btn_Retry");
        _host.Step(1.05);
        Assert.Equal(1, pop.Mcount);
    }

    [Fact]
    public void Closing_the_popup_during_a_retry_stops_the_check()
    {
        var pop = Internet_Error_Pop.Inst!;
        _host.Network.Online = false;
        pop.Show_Internet_PoP();
        _host.Tap("Btn_Retry");
        // Stops between the first and second check, while the retry is still under way.
        _host.Step(1.5);
        pop.Close_Internet_PoP();
        Assert.True(pop.InternetERROR);
        Assert.False(PreeLoader.Inst!.GameObject.IsShown);

        // Runs to 7.5 s after the tap, well past the fifth check that would have shown the popup
        // again.
        _host.Step(6);
        Assert.False(pop.GameObject.IsShown); // no check came back to show it again
    }

    [Fact]
    public void Signal_bars_follow_the_ping_table()
    {
        var holder = _host.Game.CreateObject("Wifi");
        var ping = holder.AddComponent<WIFI_Network_PING>();
        for (int i = 0; i < 4; i++) ping.WIFI_DOT.Add(holder.CreateChild("Bar" + i));
        // One digit per bar, in list order from the left, with 1 for a visible bar. A bar is
        // hidden by a scale of zero, so the shown flag is not read.
        string Bars() => string.Concat(ping.WIFI_DOT.Select(b => b.LocalScale.X > 0 ? '1' : '0'));

        // A higher level means a weaker signal: 0 lights four bars, 1 two, 2 one and 3 none. Bars
        // go out from the start of the list.
        ping.HENDLE_WIFI(1);
        Assert.Equal("0011", Bars());
        ping.HENDLE_WIFI(7);
        Assert.Equal("0011", Bars());
        ping.HENDLE_WIFI(2);
        Assert.Equal("0001", Bars());
        ping.HENDLE_WIFI(3);
        Assert.Equal("0000", Bars());
        // Going back to 0 after 3 shows that hidden bars are brought back.
        ping.HENDLE_WIFI(0);
        Assert.Equal("1111", Bars());
    }

    [Fact]
    public void Rotate_spins_about_the_vertical_axis_and_kill_removes_the_object()
    {
        var o = _host.Game.CreateObject("Spinner");
        o.LocalEulerAngles = new Vector3(10, 0, 5);
        o.AddComponent<Rotate>();
        var kill = o.AddComponent<Kill_OBJ>();
        _host.Game.RunFrames(1);
        _host.Step(0.5);
        Assert.Equal(10, o.LocalEulerAngles.X);
        Assert.Equal(5, o.LocalEulerAngles.Z);
        // Half a second turns the object by about 50 degrees, which is 100 degrees a second. The
        // margin allows for frame steps, while X and Z must not change at all.
        Assert.InRange(o.LocalEulerAngles.Y, 48f, 52f);

        kill.kill();
        // The object is checked as destroyed after a frame has run.
        _host.Game.RunFrames(1);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Picture_paths_resolve_against_the_picture_base_only_with_a_network()
    {
        _host.Network.Online = false;
        Assert.Equal("upload/avatar/3.png", Ludo_GS.CheckURLContain("upload/avatar/3.png"));
        var config = _host.Game.CreateObject("Config").AddComponent<Ludo_Serevr_Config>();
        config.BU = "http://127.0.0.1:7350/";
        // The base address is now known but the network is still off, so the path stays as it was.
        // Only the switch below changes the result.
        Assert.Equal("upload/avatar/3.png", Ludo_GS.CheckURLContain("upload/avatar/3.png"));
        _host.Network.Online = true;
        Assert.Equal("http://127.0.0.1:7350/upload/avatar/3.png", Ludo_GS.CheckURLContain("upload/avatar/3.png"));
    }
}
