/*
 * Checks the socket manager's life cycle: the delayed connection, the heartbeat, the watcher that
 * reconnects, pausing, and the traffic with its log. The rig joins a SocketHendler to a scripted
 * GameServer; tests steer it through ConnectSucceeds, AnswerHeartbeats, Drops and Send, then step
 * the clock and read the times the server recorded. Server events reach the manager as frames run,
 * so tests run a frame or two before reading the resulting state. OnSocketOpenCustomCall and
 * OnSocketResponse are static and outlive a rig, so a test that subscribes must unsubscribe in a
 * finally block.
 */
using System.Numerics;
using Ludo.Engine;
using Ludo.Client;

namespace Ludo.Client.Tests.Net;

/// <summary>The socket manager on the in-memory socket, timed by stepping the game clock.</summary>
public sealed class SocketHendlerTests : IDisposable
{
    /// <summary>
    /// One frame at 60 per second. Timers fire on frame boundaries, so the time windows below are
    /// widened by one to three of these.
    /// </summary>
    private const double Frame = 1.0 / 60;
    private readonly NetRig _rig = new();
    private readonly SocketHendler _socket;

    /// <summary>
    /// xUnit builds a new instance for each test, so rig, clock and server start fresh; the frames
    /// let the component start before the test acts.
    /// </summary>
    public SocketHendlerTests()
    {
        _socket = _rig.Add<SocketHendler>();
        _rig.Frames();
    }

    public void Dispose() => _rig.Dispose();

    private GameServer Server => _rig.Server;
    /// <summary>
    /// Evaluated anew at each use, so it also shows requests sent after an earlier look.
    /// </summary>
    private IEnumerable<string> RequestTexts => Server.Requests.Select(r => r.Message.ToJsonString());

    [Theory]
    [InlineData(SocketState.None, false)]
    [InlineData(SocketState.Close, false)]
    [InlineData(SocketState.Connecting, false)]
    [InlineData(SocketState.Open, true)]
    [InlineData(SocketState.Running, true)]
    [InlineData(SocketState.Error, false)]
    [InlineData(SocketState.CallRLR, false)]
    [InlineData(SocketState.SignUp, true)]
    [InlineData(SocketState.Logout, false)]
    public void Connected_means_open_running_or_sign_up(SocketState state, bool connected)
    {
        // The state is set by hand with no connection made, so the answer has to follow from
        // socketState alone.
        _socket.socketState = state;
        Assert.Equal(connected, _socket.IsConnected());
    }

    [Fact]
    public void Create_sets_up_the_configured_address_subscribes_once_and_connects_two_seconds_later()
    {
        Assert.Equal(SocketState.None, _socket.socketState);
        double t0 = _rig.Now;
        _socket.Create();
        Assert.Equal(1, Server.Setups);
        // 1.9 seconds is just short of the two-second delay and 0.3 more is just past it, so the
        // connection must fall between the two steps.
        _rig.Step(1.9);
        Assert.Empty(Server.ConnectTimes);
        _rig.Step(0.3);
        Assert.Single(Server.ConnectTimes);
        Assert.InRange(Server.ConnectTimes[0] - t0, 2.0 - Frame, 2.0 + 2 * Frame);
        Assert.Equal(SocketState.Open, _socket.socketState);

        // Every socket event has exactly one subscription, even after a second start.
        _socket.Init();
        foreach (var name in new[] { "open", "error", "close", "res", "hb" }) Assert.Equal(1, _rig.Socket.SubscriptionCount(name));
    }

    [Fact]
    public void Create_waits_for_a_network_retrying_every_second()
    {
        _rig.Host.Network.Online = false;
        _socket.Create();
        _rig.Step(3.5);
        Assert.Equal(0, Server.Setups);
        _rig.Host.Network.Online = true;
        // Network checks come a second apart, so one more second is enough to include one; the
        // connection then takes its usual delay.
        _rig.Step(1.0);
        Assert.Equal(1, Server.Setups);
        _rig.Step(2.1);
        Assert.True(_socket.IsConnected());
    }

    [Fact]
    public void Heartbeat_starts_five_seconds_after_init_and_the_fourth_missed_answer_drops_the_connection()
    {
        _socket.Create();
        _rig.Step(1.0 + Frame); // Init has run
        double init = _rig.Now;
        // Six seconds takes in the first beat at 5 but not the second at 7, so exactly one beat is
        // expected.
        _rig.Step(6);
        var first = Assert.Single(Server.HeartbeatTimes);
        Assert.InRange(first - init, 5.0 - 2 * Frame, 5.0 + 2 * Frame);
        Assert.Equal("{}", Server.Emitted.Single(e => e.Event == "hb").Json);

        // No answers: one miss every 2 s; the fourth (8 s after the first beat) closes.
        _rig.Step(first + 8 - 0.2 - _rig.Now);
        // Misses are counted 2, 4, 6 and 8 seconds after the first beat. At 7.8 seconds the count
        // is 3 and the socket is still up; at 8.2 it is 4 and the socket has been closed.
        Assert.Equal(3, _socket.pingMissCounter);
        Assert.Equal(0, Server.Closes);
        _rig.Step(0.4);
        Assert.Equal(4, _socket.pingMissCounter);
        Assert.Equal(1, Server.Closes);
        Assert.True(Internet_Error_Pop.Inst!.IsOpen);
        _rig.Frames(2);
        Assert.Equal(SocketState.Close, _socket.socketState);
        Assert.Contains(_rig.Logs.Lines, l => l.Line == "<Color=red><<< Ping Time Out >>></Color>");

        // Nothing goes out while closed and no reconnection succeeds.
        Server.ConnectSucceeds = null;
        int beats = Server.HeartbeatTimes.Count();
        _rig.Step(6);
        Assert.Equal(beats, Server.HeartbeatTimes.Count());
    }

    [Fact]
    public void An_answered_heartbeat_after_a_time_out_resets_the_count_and_closes_the_popup()
    {
        _rig.Connect(_socket);
        _rig.Step(14); // four misses: closed, then reconnected by the watcher
        // Reconnecting does not reset the count or close the popup; an answered heartbeat does
        // both.
        Assert.True(_socket.pingMissCounter >= 4);
        Assert.True(Internet_Error_Pop.Inst!.IsOpen);

        Server.AnswerHeartbeats = true;
        Assert.True(_rig.Game.RunUntil(() => _socket.pingMissCounter == 0, 10));
        Assert.False(Internet_Error_Pop.Inst!.IsOpen);
        Assert.Equal(SocketState.Running, _socket.socketState);
    }

    [Fact]
    public void An_answered_heartbeat_leaves_a_waiting_loading_indicator_alone()
    {
        Server.AnswerHeartbeats = true;
        _rig.Connect(_socket);
        _rig.Step(4);
        PreeLoader.Inst!.Show();
        _rig.Step(4.5); // two answered beats
        Assert.Equal(0, _socket.pingMissCounter);
        // The answer that closes the connection popup must not hide this indicator, which may be
        // open for a different wait.
        Assert.True(PreeLoader.Inst.IsOpen);
    }

    [Fact]
    public void Watcher_tries_half_a_second_after_it_notices_a_closure_then_every_two_and_a_half_seconds()
    {
        double t0 = _rig.Now;
        _rig.Connect(_socket); // Init at t0+1: the reconnect check runs at t0+2, t0+4, t0+6, ...
        _rig.Step(t0 + 4.3 - _rig.Now);
        Server.ConnectSucceeds = false;
        Server.Drops();
        _rig.Step(t0 + 12.0 - _rig.Now);

        // The drop at 4.3 comes just after the check at 4, so the closure is noticed at 6 and
        // attempts follow at 6.5, 9 and 11.5, all relative to t0. A fourth would fall at 14, after
        // the 12 seconds run here. Skip(1) leaves out the first connection.
        var attempts = Server.ConnectTimes.Skip(1).Select(t => t - t0).ToArray();
        Assert.Equal(3, attempts.Length);
        Assert.InRange(attempts[0], 6.5 - Frame, 6.5 + 3 * Frame);
        Assert.InRange(attempts[1] - attempts[0], 2.5 - 2 * Frame, 2.5 + 2 * Frame);
        Assert.InRange(attempts[2] - attempts[1], 2.5 - 2 * Frame, 2.5 + 2 * Frame);
        Assert.Equal(SocketState.Error, _socket.socketState);

        // A second closure while the watcher runs does not start another one.
        Server.ConnectSucceeds = true;
        _rig.Step(2.6);
        Assert.True(_socket.IsConnected());
        int before = Server.ConnectTimes.Count;
        Server.Drops();
        // Noticing takes up to 2 seconds and the attempt half a second more, so 4 seconds is
        // enough for one reconnection, and a second watcher would show up as an extra connect.
        _rig.Step(4);
        Assert.Equal(before + 1, Server.ConnectTimes.Count);
    }

    [Fact]
    public void A_first_connection_that_fails_is_retried_by_the_watcher()
    {
        Server.ConnectSucceeds = false;
        _socket.Create();
        _rig.Step(2.2);
        Assert.Equal(SocketState.Error, _socket.socketState);
        Server.ConnectSucceeds = true;
        // The watcher needs about 2.5 seconds at most, so 4 is ample. The two connect times are
        // the failed one and its retry.
        Assert.True(_rig.Game.RunUntil(() => _socket.IsConnected(), 4));
        Assert.Equal(2, Server.ConnectTimes.Count);
    }

    [Fact]
    public void No_reconnection_is_tried_in_maintenance()
    {
        var config = _rig.Add<Ludo_Serevr_Config>();
        _rig.Frames();
        _rig.Connect(_socket);
        config._serverConfig.m_Mode = true;
        Server.Drops();
        _rig.Step(10);
        Assert.Single(Server.ConnectTimes);
        Assert.Equal(SocketState.Close, _socket.socketState);

        config._serverConfig.m_Mode = false;
        // Nothing calls Create again here: the flag held the reconnection back without ending it,
        // and it goes on by itself once the flag clears.
        _rig.Step(1.6);
        Assert.Equal(2, Server.ConnectTimes.Count);
        Assert.True(_socket.IsConnected());
    }

    [Fact]
    public void Reopening_after_a_closure_raises_the_open_call_every_time_but_not_at_the_first_open()
    {
        int raised = 0;
        void Count() => raised++;
        SocketHendler.OnSocketOpenCustomCall += Count;
        try
        {
            _rig.Connect(_socket);
            Assert.Equal(0, raised);
            Assert.False(_socket.isCanSendRLR);
            // Two rounds are needed because a flag used up by the first reopening would still pass
            // a single round.
            for (int i = 1; i <= 2; i++)
            {
                Server.Drops();
                _rig.Frames(1);
                Assert.False(_socket.IsConnected());
                Assert.True(_rig.Game.RunUntil(() => _socket.IsConnected(), 6));
                Assert.Equal(i, raised);
            }
        }
        finally { SocketHendler.OnSocketOpenCustomCall -= Count; }
    }

    [Fact]
    public void Pausing_at_the_online_table_closes_the_socket_and_in_the_lobby_does_not()
    {
        _rig.Connect(_socket);
        _rig.Host.Load(SceneNames.DashboardBuild);
        _rig.Game.SetPaused(true);
        _rig.Game.SetPaused(false);
        _rig.Frames(2);
        Assert.Equal(0, Server.Closes);
        Assert.True(_socket.IsConnected());

        _rig.Host.Load(SceneNames.MultiPlayBuild);
        _rig.Game.SetPaused(true);
        // No frame runs between the pause and this check, so the close has to be sent within the
        // pause call itself.
        Assert.Equal(1, Server.Closes);
        Assert.True(_socket.isCanSendRLR);
        Assert.True(PreeLoader.Inst!.IsOpen);
        Assert.Equal("", _rig.Socket.SessionId);
        _rig.Frames(2);
        Assert.Equal(SocketState.Close, _socket.socketState);

        // Back in the game: the watcher reconnects and the reopening asks for a relaunch.
        int raised = 0;
        void Count() => raised++;
        SocketHendler.OnSocketOpenCustomCall += Count;
        try
        {
            _rig.Game.SetPaused(false);
            Assert.True(_rig.Game.RunUntil(() => _socket.IsConnected(), 6));
            Assert.Equal(1, raised);
        }
        finally { SocketHendler.OnSocketOpenCustomCall -= Count; }
    }

    [Fact]
    public void Requests_are_logged_and_emitted_as_req_and_replies_are_parsed_and_handed_on()
    {
        _rig.Connect(_socket);
        var got = new List<string>();
        void Take(System.Text.Json.Nodes.JsonObject o) => got.Add(o.ToJsonString());
        SocketHendler.OnSocketResponse += Take;
        try
        {
            _socket.SendData(new System.Text.Json.Nodes.JsonObject { ["en"] = "PROFILE_INFO", ["data"] = "" });
            Assert.Equal("{\"en\":\"PROFILE_INFO\",\"data\":\"\"}", Assert.Single(RequestTexts));
            // The line ends in the current time, so just its start is compared.
            Assert.Contains(_rig.Logs.Lines, l => l.Line.StartsWith("<color=blue>SEND : </color> : {\"en\":\"PROFILE_INFO\",\"data\":\"\"} Time => "));

            Server.Send("{\"en\":\"UD\",\"data\":{}}");
            Server.Send("\"{\"en\":\"UD\",\"data\":{\"a\":1}}\""); // wrapped in quotes: trimmed
            Server.Send("not json");
            // An array is valid JSON but no object, so it is dropped like the unparsable text
            // before it; these are the two problems counted below.
            Server.Send("[1,2]");
            _rig.Frames(1);
            Assert.Equal(new[] { "{\"en\":\"UD\",\"data\":{}}", "{\"en\":\"UD\",\"data\":{\"a\":1}}" }, got);
            Assert.Equal(SocketState.Running, _socket.socketState);
            Assert.Contains(_rig.Logs.Lines, l => l.Line == "<color=blue>RECEIVE : </color>{\"en\":\"UD\",\"data\":{}}");
            Assert.Equal(2, _rig.Host.Problems.Count(p => p.StartsWith("RECEIVE dropped")));
        }
        finally { SocketHendler.OnSocketResponse -= Take; }
    }

    [Fact]
    public void Secrets_never_reach_the_log()
    {
        _rig.Connect(_socket);
        _socket.SendData(new System.Text.Json.Nodes.JsonObject
        {
            ["en"] = "VOTP",
            ["data"] = new System.Text.Json.Nodes.JsonObject { ["mobile_number"] = "9876543210", ["otp"] = "482913" },
        });
        _socket.SendData(new System.Text.Json.Nodes.JsonObject
        {
            ["en"] = "AppLunchDetails",
            ["data"] = new System.Text.Json.Nodes.JsonObject { ["mobile_number"] = "9876543210", ["session_token"] = "st-secret-1" },
        });
        // Sends secrets the other way too, so the masking of received lines is checked along with
        // that of sent ones.
        Server.Send("{\"en\":\"VOTP\",\"data\":{\"code_verify\":true,\"session_token\":\"st-secret-2\",\"otp\":\"482913\"},\"err\":false}");
        _rig.Frames(1);

        Assert.Contains("\"otp\":\"482913\"", RequestTexts.First()); // the wire carries it
        Assert.Contains("st-secret-1", RequestTexts.Last());
        var all = string.Join("\n", _rig.Logs.Lines.Select(l => l.Line));
        Assert.DoesNotContain("482913", all);
        Assert.DoesNotContain("st-secret", all);
        Assert.Contains("\"otp\":\"***\"", all);
        Assert.Contains("\"session_token\":\"***\"", all);
        // Masking is selective: otp and session_token become ***, while mobile_number is still
        // logged in full.
        Assert.Contains("9876543210", all);
    }
}
