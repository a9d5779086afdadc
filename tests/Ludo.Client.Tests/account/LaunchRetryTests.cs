/*
 * Checks how the boot recovers when the AppLunchDetails reply cannot be read: it waits, asks
 * again, and gives up after a fixed number of retries. Each test stores a session, boots the rig,
 * steps until the first request is out, then pushes replies. Request counts are cumulative, so the
 * expected number is the first request plus the retries so far.
 */
using System.Text.Json.Nodes;
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Account;

public class LaunchRetryTests
{
    /// <summary>
    /// AccountRig runs this in its constructor, before Boot loads a scene, so the boot finds a
    /// stored session.
    /// </summary>
    private static void SignedIn(Preferences p)
    {
        p.SetString("un", "Ravi Kumar");
        p.SetString("MobileNumber", "9876543210");
        p.SetString("session_token", "tok-abc");
    }

    private static string LoaderText => PreeLoader.Inst!.Txt_Message!.Value;

    [Fact]
    public void An_unreadable_launch_reply_is_retried_every_2_s_five_times_then_sign_in_opens_with_the_session_kept()
    {
        using var rig = new AccountRig(SignedIn);
        rig.Boot();
        rig.Step(1.1);
        Assert.Equal(1, rig.Server.Count("AppLunchDetails"));
        for (int retry = 1; retry <= LaunchRetry.MaxRetries; retry++)
        {
            rig.Push("AppLunchDetails", new JsonObject { ["_id"] = "u-17" }); // the rest is missing
            Assert.Equal(LaunchRetry.MsgRetrying, LoaderText);
            Assert.True(PreeLoader.Inst!.IsOpen);
            // The two steps bracket the 2 s pause: at 1.9 s the count is unchanged, at 2.05 s it
            // is one higher.
            rig.Step(1.9);
            Assert.Equal(retry, rig.Server.Count("AppLunchDetails"));
            rig.Step(0.15);
            Assert.Equal(retry + 1, rig.Server.Count("AppLunchDetails"));
        }
        // Sent as raw text because Push only takes an object as data. The retries are used up, so
        // 3 s pass without a seventh request.
        rig.Server.Send("{\"en\":\"AppLunchDetails\",\"err\":false,\"data\":\"not an object\"}");
        rig.Step(3);
        Assert.Equal(1 + LaunchRetry.MaxRetries, rig.Server.Count("AppLunchDetails"));
        Assert.Equal(SceneNames.Login, rig.Scene);
        Assert.Equal("", LoaderText);
        Assert.Equal("9876543210", rig.Game.Prefs.GetString("MobileNumber"));
        Assert.Equal("tok-abc", rig.Game.Prefs.GetString("session_token"));
    }

    [Fact]
    public void A_readable_reply_after_a_retry_goes_on_as_usual_and_clears_the_message()
    {
        using var rig = new AccountRig(SignedIn);
        rig.Boot();
        rig.Step(1.1);
        rig.Push("AppLunchDetails", new JsonObject());
        rig.Step(2.1);
        Assert.Equal(2, rig.Server.Count("AppLunchDetails"));
        rig.Push("AppLunchDetails", new JsonObject
        {
            ["_id"] = "u-17", ["display_user_name"] = "Ravi K.", ["profile_url"] = "", ["chips"] = 5, ["game_winning"] = 0, ["table_id"] = "", ["rejoin"] = false,
        });
        Assert.Equal("", LoaderText);
        Assert.Equal(0, LaunchRetry.Inst!.Retries);
        // Longer than the retry pause, so a retry still pending after the good reply would raise
        // the count to 3.
        rig.Step(2.2);
        Assert.Equal(SceneNames.Dashboard, rig.Scene);
        Assert.Equal(2, rig.Server.Count("AppLunchDetails"));
    }
}
