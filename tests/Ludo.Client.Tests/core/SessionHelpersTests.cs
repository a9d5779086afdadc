/*
 * Covers the helpers and starting values of the session object Ludo_GS. Truncate and
 * UppercaseFirst are static and are called directly. The other tests need a ClientTestHost whose
 * core objects have been built, because that is what makes Ludo_GS.Inst available. The popup
 * animation is checked by stepping game time and reading the object's scale.
 */
using System.Text.Json.Nodes;
using Ludo.Client;

namespace Ludo.Client.Tests.Core;

public class SessionHelpersTests
{
    /// <summary>
    /// The amount is rounded to two decimals before the unit is chosen: 99999.996 becomes 100000
    /// and gives "1 L". Shortened values are cut, not rounded, to one decimal: 9999999 is 99.99999
    /// lakh and gives "99.9 L", and 123456789012 gives "12345.6 Cr".
    /// </summary>
    [Theory]
    [InlineData(99999, "99999")]
    [InlineData(100000, "1 L")]
    [InlineData(9999999, "99.9 L")]
    [InlineData(10000000, "1 Cr")]
    [InlineData(25000000, "2.5 Cr")]
    [InlineData(1234567.89, "12.3 L")]
    [InlineData(99999.996, "1 L")]
    [InlineData(150.456, "150.46")]
    [InlineData(1500.5, "1500.5")]
    [InlineData(100, "100")]
    [InlineData(0, "0")]
    [InlineData(0.125, "0.12")] // midpoint to even
    [InlineData(150000, "1.5 L")]
    [InlineData(123456789012, "12345.6 Cr")]
    public void Format_shortens_rupee_amounts(double amount, string expected)
    {
        using var host = new ClientTestHost();
        host.BuildCoreObjects();
        Assert.Equal(expected, Ludo_GS.Inst!.format(amount));
    }

    /// <summary>
    /// The three dots count towards the limit: with 5, two letters and the dots remain. A text of
    /// exactly the limit is left whole, and null becomes an empty string.
    /// </summary>
    [Theory]
    [InlineData("Abcdefgh", 5, "Ab...")]
    [InlineData("Abcde", 5, "Abcde")]
    [InlineData("Abc", 5, "Abc")]
    [InlineData("", 5, "")]
    [InlineData(null, 5, "")]
    [InlineData("Abcdef", 2, "...")] // too short a limit never throws
    public void Truncate_cuts_to_exactly_the_limit(string? value, int max, string expected)
        => Assert.Equal(expected, Ludo_GS.Truncate(value, max));

    /// <summary>
    /// The second word of "élan vital" stays lower case, and its first letter shows that accented
    /// characters are raised too.
    /// </summary>
    [Theory]
    [InlineData("rahul", "Rahul")]
    [InlineData("Rahul", "Rahul")]
    [InlineData("r", "R")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("élan vital", "Élan vital")]
    public void UppercaseFirst_raises_only_the_first_character(string? value, string expected)
        => Assert.Equal(expected, Ludo_GS.UppercaseFirst(value));

    [Fact]
    public void Session_starts_with_device_identity_and_initial_values()
    {
        using var host = new ClientTestHost();
        // The device is filled in before the core objects are built, so these values are in place
        // when the session starts.
        host.Device.UniqueId = "dev-42";
        host.Device.Model = "Galaxy A52";
        host.Device.DeviceTypeName = "Handheld";
        host.BuildCoreObjects();
        var gs = Ludo_GS.Inst!;

        Assert.Equal("dev-42", gs.DEVICE_Id);
        Assert.Equal("Galaxy A52 Handheld", gs.OS_Info);
        Assert.Equal("", gs.DEVICE_Type);
        Assert.Equal(25, gs.TurnTIME);
        Assert.Equal(new[] { "K", "L", "Cr" }, gs.c);
        Assert.Equal("", gs.LastJoinedTurnament_ID);
        Assert.Equal("", gs.userinfo.ID);
        Assert.Equal(0, gs.userinfo.Chips);
        Assert.Equal("", gs.Offline_UserINFO.Name4);
        Assert.Empty(gs.Banner_Json);
        Assert.True(host.Window.KeptAwake);
        Assert.Equal(false, host.Window.RunInBackground);
        Assert.Equal(60, host.Window.TargetFrameRate);
    }

    [Fact]
    public void Current_scene_name_follows_loads()
    {
        using var host = new ClientTestHost();
        host.BuildCoreObjects();
        host.Load(SceneNames.DashboardBuild);
        Assert.Equal("Dashboard", Ludo_GS.Inst!.GetCurrentScene);
        // Loading ignores case, and the session reports the name as the scene defines it, not as
        // the caller typed it.
        host.Load("ludo_multiplay");
        Assert.Equal("Ludo_MultiPlay", Ludo_GS.Inst!.GetCurrentScene);
    }

    [Fact]
    public void Popup_animation_opens_and_closes_by_scale()
    {
        using var host = new ClientTestHost();
        host.BuildCoreObjects();
        var gs = Ludo_GS.Inst!;
        var box = host.Game.CreateObject("Box");
        box.LocalScale = System.Numerics.Vector3.Zero;

        gs.iTwin_Open(box);
        // An out-exponential curve gives 1 - 2^(-10t), so half-way it stands at about 0.97, inside
        // the range below.
        host.Step(0.15);
        Assert.InRange(box.LocalScale.X, 0.9f, 0.999f); // out-exponential: nearly there half-way
        host.Step(0.2);
        Assert.Equal(System.Numerics.Vector3.One, box.LocalScale);

        gs.iTwin_Close(box, 0.1f);
        // Goes past the 0.1 s passed to the close, so the scale must be exactly zero and not
        // merely near it.
        host.Step(0.15);
        Assert.Equal(System.Numerics.Vector3.Zero, box.LocalScale);
    }
}
