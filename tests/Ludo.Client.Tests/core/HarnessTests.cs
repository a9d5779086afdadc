/*
 * Pins the behaviour of ClientTestHost that the scene tests depend on. Server messages are queued
 * and delivered by the next frame, requests are recorded as they are sent, a tap goes through only
 * if nothing covers the button, and waits advance the game clock without sleeping. Failures
 * surface as StepFailedException, whose text has to be enough to find the cause.
 */
using System.Text.Json.Nodes;
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Core;

/// <summary>The test harness itself: the in-memory server delivers like the real socket, taps fail where a player's would, waits say why.</summary>
public sealed class HarnessTests
{
    /// <summary>
    /// The socket component is added and given a frame before Create, and the listener is attached
    /// once the connection is open, so the list starts with what the test itself causes. The event
    /// is static: the caller must remove received.Add, which equals the delegate added here because
    /// it has the same list and method.
    /// </summary>
    private static ClientTestHost ConnectedLobby(out List<JsonObject> received)
    {
        var host = new ClientTestHost();
        var kept = host.BuildCoreObjects();
        var socket = host.Add<SocketHendler>(kept);
        host.Frames();
        socket.Create();
        host.Until("the socket is open", socket.IsConnected, 3);
        var seen = new List<JsonObject>();
        SocketHendler.OnSocketResponse += seen.Add;
        received = seen;
        return host;
    }

    [Fact]
    public void Server_messages_arrive_on_the_next_frame_in_order_and_requests_are_recorded()
    {
        using var host = ConnectedLobby(out var received);
        try
        {
            var table = host.Server.Table(new TablePlayer(1, "u-me", "Me"), maxSeat: 2);
            // Tokens 0 and 2 can move, which the message carries as one flag per token: true,
            // false, true, false.
            table.StartTurn(1).Roll(1, 6, movableTokens: [0, 2]);
            Assert.Empty(received);            // nothing is delivered inside the test's own step
            host.Frames();
            Assert.Equal(new[] { "LUDO_USER_TURN_START", "LUDO_ROTATE_DICE" }, received.Select(m => m["en"]!.GetValue<string>()));
            var roll = received[1]["data"]!;
            Assert.Equal(6, roll["dice_value"]!.GetValue<int>());
            Assert.Equal(new[] { true, false, true, false }, roll["move_kukari_values"]!.AsArray().Select(v => v!.GetValue<bool>()));

            SocketHendler.Inst!.SendData(new JsonObject { ["en"] = "LUDO_MOVE_KUKARI", ["data"] = new JsonObject { ["move_kukari_index"] = 2 } });
            // No frame is needed here; a request can be read back as soon as it is sent.
            Assert.Equal(2, host.Server.LastRequest("LUDO_MOVE_KUKARI")!["data"]!["move_kukari_index"]!.GetValue<int>());
        }
        finally { SocketHendler.OnSocketResponse -= received.Add; }
    }

    [Fact]
    public void A_tap_on_a_covered_button_fails_naming_what_covers_it()
    {
        using var host = new ClientTestHost();
        host.BuildCoreObjects();
        host.Load(SceneNames.LoginBuild);
        host.Tap("Btn_Login");                                   // open form: reachable
        Login_Hendler.Inst!.OPEN_OTP_SCREEN();
        // Gives the code screen time to open over the form before the same button is tried again.
        host.Step(0.4);
        var failure = Assert.Throws<StepFailedException>(() => host.Tap("Btn_Login"));
        Assert.Contains("covered by 'Login_Canvas/OTP_SCR", failure.Message);
        Assert.Contains("Scene: 'Login'", failure.Message);
    }

    [Fact]
    public void A_wait_that_runs_out_names_the_condition_the_scene_and_the_log_tail()
    {
        using var host = new ClientTestHost();
        host.Load(SceneNames.DashboardBuild);
        // Written last before the wait, so it must be the end of the log tail in the failure text.
        Log.Info("the last thing that happened");
        // The condition can never hold, so the wait is sure to run out after its half second.
        var failure = Assert.Throws<StepFailedException>(() => host.Until("tokens 0 and 2 pulse", () => false, seconds: 0.5));
        Assert.Contains("\"tokens 0 and 2 pulse\"", failure.Message);
        Assert.Contains("Scene: 'Dashboard'", failure.Message);
        Assert.EndsWith("the last thing that happened", failure.Message);
        Assert.InRange(host.Game.Time.RealTime, 0.5, 0.6);     // the clock was stepped, not slept
    }
}
