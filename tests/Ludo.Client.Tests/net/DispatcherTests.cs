/*
 * Feeds raw JSON replies through the in-memory socket and checks where the dispatcher
 * Ludo_EventRecever takes them. NetRig supplies the protocol objects, the server side and the
 * logs; the constructor connects, and Receive sends one reply and runs the frame that delivers it.
 * Outcomes are read from the alert, the information strip, the receipt window, the loader, the
 * session or the log. Tests that look for a log line clear the log first where earlier traffic
 * could confuse the result.
 */
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Net;

/// <summary>The reply dispatcher fed through the in-memory socket: routing, inline replies, the rejoin gate, bad input.</summary>
public sealed class DispatcherTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own rig
    /// and connection.
    /// </summary>
    private readonly NetRig _rig = new();
    private readonly SocketHendler _socket;

    public DispatcherTests()
    {
        (_socket, _, _) = _rig.AddProtocol();
        // The protocol objects have to exist before the connection is made, since the replies
        // travel through them.
        _rig.Connect(_socket);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Single quotes become double quotes so that JSON stays readable inside C# strings; a message
    /// text therefore cannot contain an apostrophe. One frame is run because the reply is handled
    /// there and not during the send.
    /// </summary>
    private void Receive(string json)
    {
        _rig.Server.Send(json.Replace('\'', '"'));
        _rig.Frames(1);
    }

    private string ReceiptText => Transection_Alert.Inst!.MSG!.Value;
    /// <summary>
    /// The tick is recognised by comparing the sprite reference with Right_IMG; any other sprite
    /// gives false.
    /// </summary>
    private bool ReceiptTick => ReferenceEquals(Transection_Alert.Inst!.TransectionLogo!.Sprite, Transection_Alert.Inst.Right_IMG);

    /// <summary>Every name the dispatcher routes, as the protocol defines them.</summary>
    private static readonly string[] RoutedNames =
    {
        "AppLunchDetails", "USER_REGISTER", "NCC", "UD", "AB", "ABR", "HBR", "LUDO_BET_COLLECT", "SIGNUP", "VOTP", "ROTP", "RMN",
        "EN", "UPDATED_WALLET", "GET_BET_LISTS", "LEADERBOARD", "OFN", "GGPH", "GET_NOTIFICATION", "VIEW_NOTIFICATION",
        "REMOVE_NOTIFICATION", "GET_BANNERS", "REFER_DETAILS", "ADD_FEEDBACK", "LUDO_DONE_MATCH_MECKING", "DMM", "NNTF", "BCBT",
        "CJTR", "LUDO_USER_TURN_START", "LUDO_ROTATE_DICE", "LUDO_USER_TURN_MISS", "LUDO_MOVE_KUKARI", "LUDO_JOIN_TABLE",
        "LUDO_TABLE_INFO", "LUDO_REJOIN_GAME", "LUDO_TABLE_LEAVE", "LUDO_WINNER_VIEW", "FIRST_WD", "SECOND_WD", "RMT", "RTS",
        "LUDO_TOUR_LIST", "LUDO_TOUR_CANCEL", "LUDO_TOUR_JOIN", "LUDO_TOUR_START", "LUDO_TOUR_FOARCE_END", "DEPOSIT_DETAILS",
        "SUCCESS_PAYMENT_REQUEST", "WITHDRAW_DETAILS", "PROCESS_DEPOSIT_REQUEST", "GCFP", "AMTA", "PLACE_WITHDRAW_REQUEST",
        "GWRL", "CWR", "TRANSACTIONS", "GDH", "CS", "GWB", "BCS", "ACCOUNT_INFO", "VERIFY_ACCOUNT", "PROFILE_INFO", "AAL", "PA",
        "GFIT", "FF", "GACM", "GCTH", "GGCH", "PC", "EMJ", "CRMF", "CM", "LUDO_TOUR_LIST_CLOSE",
    };

    [Fact]
    public void The_routing_table_knows_exactly_the_protocol_names_and_drops_the_rest_silently()
    {
        // Both lists are sorted by ordinal value first, so order does not matter, but a missing,
        // extra or repeated name fails the test.
        Assert.Equal(RoutedNames.OrderBy(n => n, StringComparer.Ordinal), Ludo_EventRecever.Inst!.Routes.Names.OrderBy(n => n, StringComparer.Ordinal));

        _rig.Logs.Clear();
        Receive("{'en':'NO_SUCH_EVENT','data':{}}");
        // CM and LUDO_TOUR_LIST_CLOSE are known names, yet they too must pass without a problem
        // being logged.
        Receive("{'en':'CM','data':{}}");
        Receive("{'en':'LUDO_TOUR_LIST_CLOSE','data':{}}");
        // The socket's own trace of the received text contains the name, so that line is left out
        // of the search.
        Assert.DoesNotContain(_rig.Logs.Lines, l => l.Line.Contains("NO_SUCH_EVENT") && !l.Line.StartsWith("<color=blue>RECEIVE"));
        Assert.Empty(_rig.Host.Problems);
    }

    [Fact]
    public void A_route_whose_feature_is_not_built_yet_logs_and_drops_the_message()
    {
        // A pending route has its name in the table but no feature behind it; the reply is named
        // in the log and goes no further.
        Assert.True(Ludo_EventRecever.Inst!.Routes.IsPending("LEADERBOARD"));
        Receive("{'en':'LEADERBOARD','data':{}}");
        Assert.Contains(_rig.Logs.Lines, l => l.Line == "Reply \"LEADERBOARD\" is not handled yet in this build; dropped.");
    }

    /// <summary>
    /// AB takes its text from inside data and needs no error flag; the other rows take it from the
    /// top level beside err.
    /// </summary>
    [Theory]
    [InlineData("{'en':'AppLunchDetails','data':{},'err':true,'msg':'Account blocked'}", "Account blocked")]
    [InlineData("{'en':'USER_REGISTER','data':{},'err':true,'msg':'Try later'}", "Try later")]
    [InlineData("{'en':'VOTP','data':{},'err':true,'msg':'Wrong code'}", "Wrong code")]
    [InlineData("{'en':'ROTP','data':{},'err':true,'msg':'Too many codes'}", "Too many codes")]
    [InlineData("{'en':'AB','data':{'msg':'Blocked player'}}", "Blocked player")]
    public void Account_routes_and_alert_replies_reach_their_handlers(string json, string alert)
    {
        Receive(json);
        Assert.Equal(alert, _rig.AlertText);
    }

    /// <summary>
    /// SIGNUP prefers the text inside data to the one at the top level. The error flag may also
    /// arrive as the text 'true'. A forced tournament end is the one row that leaves the loader
    /// running.
    /// </summary>
    [Theory]
    // en, message, expected alert ("" = none), loader still running
    [InlineData("{'en':'SIGNUP','data':{'status':false,'msg':'Number in use'},'msg':'top level'}", "Number in use", false)]
    [InlineData("{'en':'GET_NOTIFICATION','data':{},'err':true,'msg':'No notifications'}", "No notifications", false)]
    [InlineData("{'en':'VIEW_NOTIFICATION','data':{},'err':false,'msg':''}", "", false)]
    [InlineData("{'en':'VIEW_NOTIFICATION','data':{},'err':true,'msg':'Gone'}", "Gone", false)]
    [InlineData("{'en':'REMOVE_NOTIFICATION','data':{},'err':false,'msg':''}", Ludo_EventRecever.MsgRemoved, false)]
    [InlineData("{'en':'REMOVE_NOTIFICATION','data':{},'err':'true','msg':'Cannot remove'}", "Cannot remove", false)]
    [InlineData("{'en':'REFER_DETAILS','data':{},'err':true,'msg':'No code yet'}", "No code yet", false)]
    [InlineData("{'en':'ADD_FEEDBACK','data':{},'err':false}", Ludo_EventRecever.MsgFeedbackSent, false)]
    [InlineData("{'en':'ADD_FEEDBACK','data':{},'err':true,'msg':'Too long'}", "Too long", false)]
    [InlineData("{'en':'LUDO_TOUR_JOIN','data':{},'err':true,'msg':'Tournament full'}", "Tournament full", false)]
    [InlineData("{'en':'LUDO_TOUR_FOARCE_END','data':{'msg':'Tournament cancelled'}}", "Tournament cancelled", true)]
    public void Inline_replies_show_their_alert_and_stop_the_loader(string json, string alert, bool loaderRunning)
    {
        // The loader is started by hand, so that a reply which stops it can be told from one which
        // leaves it alone.
        PreeLoader.Inst!.Show();
        Receive(json);
        Assert.Equal(alert, _rig.AlertText);
        Assert.Equal(loaderRunning, PreeLoader.Inst.IsOpen);
    }

    /// <summary>
    /// A transfer shows the server's message when tranfer_info has one and a fixed text when it
    /// does not. For VERIFY_ACCOUNT the error flag picks between tick and cross. Payment and
    /// verification replies leave the loader running; the others stop it.
    /// </summary>
    [Theory]
    [InlineData("{'en':'SUCCESS_PAYMENT_REQUEST','data':{}}", Ludo_EventRecever.MsgPaymentAdded, true, true)]
    [InlineData("{'en':'PLACE_WITHDRAW_REQUEST','data':{},'err':true}", Ludo_EventRecever.MsgTransferDone, true, false)]
    [InlineData("{'en':'PLACE_WITHDRAW_REQUEST','data':{'tranfer_info':{}}}", Ludo_EventRecever.MsgTransferDone, true, false)]
    [InlineData("{'en':'PLACE_WITHDRAW_REQUEST','data':{'tranfer_info':{'message':'Sent to UPI'}}}", "Sent to UPI", true, false)]
    [InlineData("{'en':'ACCOUNT_INFO','data':{},'err':true,'msg':'No record'}", "No record", false, false)]
    [InlineData("{'en':'VERIFY_ACCOUNT','data':{},'err':false,'msg':'Submitted'}", "Submitted", true, true)]
    [InlineData("{'en':'VERIFY_ACCOUNT','data':{},'err':true,'msg':'Bad number'}", "Bad number", false, true)]
    public void Receipt_replies_show_the_tick_or_the_cross(string json, string text, bool tick, bool loaderRunning)
    {
        PreeLoader.Inst!.Show();
        Receive(json);
        Assert.Equal(text, ReceiptText);
        Assert.Equal(tick, ReceiptTick);
        Assert.Equal(loaderRunning, PreeLoader.Inst.IsOpen);
    }

    [Fact]
    public void Replies_that_change_the_session()
    {
        var gs = Ludo_GS.Inst!;
        // Besides showing a receipt, the payment reply sets a flag in the session.
        Receive("{'en':'SUCCESS_PAYMENT_REQUEST','data':{}}");
        Assert.True(gs.Open_Balance);

        Receive("{'en':'LUDO_TOUR_JOIN','data':{'tour_id':'tr-5'},'err':false}");
        Assert.Equal("tr-5", gs.LastJoinedTurnament_ID);
        Assert.Equal(Ludo_EventRecever.MsgTournamentJoined, _rig.AlertText);

        // Starting the tournament uses up the id stored by the join above: it is emptied, and game
        // type and colour are set for the table. The time arrives as text and must still be read
        // as a number.
        Receive("{'en':'LUDO_TOUR_START','data':{'time':'30'}}");
        Assert.Equal("", gs.LastJoinedTurnament_ID);
        Assert.Equal("Turnament", gs.Game_type);
        Assert.Equal("blue", gs.My_COLOR);

        Receive("{'en':'GET_BANNERS','data':{'banners':[{'img':'b1.png'}]}}");
        // The whole data object is stored, not just the array inside it.
        Assert.Equal("{\"banners\":[{\"img\":\"b1.png\"}]}", gs.Banner_Json.ToJsonString());
    }

    [Fact]
    public void Friend_notices_use_the_information_strip()
    {
        // The strip's text is the sender's name followed by a fixed ending, whereas HBR has a
        // complete fixed text and needs no data.
        Receive("{'en':'ABR','data':{'un':'Ravi'}}");
        Assert.Equal("Ravi" + Ludo_EventRecever.MsgFriendRequestSuffix, _rig.InfoText);
        Receive("{'en':'HBR','data':{}}");
        Assert.Equal(Ludo_EventRecever.MsgNewFriend, _rig.InfoText);
    }

    [Fact]
    public void Sign_up_accepted_opens_the_code_screen()
    {
        // The code screen belongs to the sign-in scene, so that scene has to be loaded before the
        // reply arrives.
        _rig.Host.Load(SceneNames.LoginBuild);
        PreeLoader.Inst!.Show();
        Receive("{'en':'SIGNUP','data':{'status':true,'msg':''}}");
        // The screen may be open after the first frame or take a little longer, so up to one more
        // second is allowed.
        Assert.True(_rig.Find("OTP_SCR").IsShown || _rig.Game.RunUntil(() => _rig.Find("OTP_SCR").IsShown, 1));
    }

    [Fact]
    public void Rejoin_gate_drops_everything_but_the_rejoin_answer_at_the_table_and_nothing_in_the_lobby()
    {
        // The gate needs both this flag and the table scene; the second half of the test changes
        // the scene without touching the flag.
        Ludo_GS.Inst!.isCanRejoin = true;
        _rig.Host.Load(SceneNames.MultiPlayBuild);
        _rig.Logs.Clear();
        Receive("{'en':'UPDATED_WALLET','data':{'chips':5}}");
        Receive("{'en':'AB','data':{'msg':'shown?'}}");
        Receive("{'en':'USER_LOGIN','data':{}}");
        Receive("{'en':'LUDO_REJOIN_GAME','data':{}}");
        // Blue lines are the socket's trace of the raw text and would match any name, so they are
        // removed before the checks.
        var lines = _rig.Logs.Lines.Select(l => l.Line).Where(l => !l.StartsWith("<color=blue>")).ToList();
        Assert.Contains("<Color=yellow>Event Return :::</Color>UPDATED_WALLET", lines);
        Assert.Contains("<Color=yellow>Event Return :::</Color>AB", lines);
        // USER_LOGIN passes the gate as well, although it is not among the routed names.
        Assert.Contains("<Color=green>Event RECV :::</Color>USER_LOGIN", lines);
        Assert.Contains("<Color=green>Event RECV :::</Color>LUDO_REJOIN_GAME", lines);
        Assert.DoesNotContain(lines, l => l.Contains("\"UPDATED_WALLET\" is not handled"));
        // The rejoin answer gets through the gate and is dropped afterwards, because its data is
        // empty; this shows that the two steps are separate.
        Assert.Contains(lines, l => l.Contains("\"LUDO_REJOIN_GAME\" dropped"));
        // The AB reply held back at the gate must not have shown its alert.
        Assert.Equal("", _rig.AlertText);

        // In the lobby the same kinds of reply go through: one reaches its pending route, the
        // other shows its alert.
        _rig.Host.Load(SceneNames.DashboardBuild);
        _rig.Logs.Clear();
        Receive("{'en':'LEADERBOARD','data':{}}");
        Receive("{'en':'AB','data':{'msg':'shown now'}}");
        Assert.Contains(_rig.Logs.Lines, l => l.Line.Contains("\"LEADERBOARD\" is not handled"));
        Assert.DoesNotContain(_rig.Logs.Lines, l => l.Line.Contains("Event Return"));
        Assert.Equal("shown now", _rig.AlertText);
    }

    [Fact]
    public void A_second_dispatcher_does_not_subscribe_again()
    {
        var first = Ludo_EventRecever.Inst;
        _rig.Add<Ludo_EventRecever>();
        // The frame gives the second component a chance to start, which is when it could have
        // subscribed.
        _rig.Frames(1);
        Assert.Same(first, Ludo_EventRecever.Inst);
        _rig.Logs.Clear();
        Receive("{'en':'GWB','data':{}}");
        // With two subscribers the same reply would be logged twice, so a single line proves that
        // just one is listening.
        Assert.Single(_rig.Logs.Lines, l => l.Line.Contains("\"GWB\" is not handled"));
    }

    /// <summary>
    /// The rows cover missing fields, data of the wrong kind, text that is not a number and an
    /// error flag that is neither true nor false. Where 'en' itself is missing, the log line has no
    /// name to give.
    /// </summary>
    [Theory]
    [InlineData("{'en':'AB','data':{}}", "Reply \"AB\" dropped: Reply field 'msg' is missing.")]
    [InlineData("{'en':'AB','data':'oops'}", "(its \"data\" is not an object)")]
    [InlineData("{'en':'AB'}", "Reply \"AB\" dropped")]
    [InlineData("{'data':{'msg':'x'}}", "Reply dropped: Reply field 'en' is missing.")]
    [InlineData("{'en':'LUDO_TOUR_START','data':{'time':'soon'}}", "Reply \"LUDO_TOUR_START\" dropped: Reply field 'time' is not a whole number")]
    [InlineData("{'en':'VERIFY_ACCOUNT','data':{},'err':'maybe','msg':'m'}", "Reply \"VERIFY_ACCOUNT\" dropped")]
    [InlineData("{'en':'GET_BANNERS','data':[1]}", "Reply \"GET_BANNERS\" dropped")]
    [InlineData("{'en':'DEPOSIT_DETAILS','data':{'bonus_offer_lists':5}}", "Reply \"DEPOSIT_DETAILS\" dropped")]
    [InlineData("{'en':'AppLunchDetails','data':{'_id':'u'},'err':false}", "Reply \"AppLunchDetails\" dropped")]
    public void Bad_replies_are_logged_with_their_name_and_dropped_and_the_connection_stays(string json, string logged)
    {
        Receive(json);
        Assert.Contains(_rig.Host.Problems, p => p.Contains(logged));
        // A bad reply must cost no more than itself: the socket stays connected, and the next good
        // reply is handled as usual.
        Assert.True(_socket.IsConnected());
        Receive("{'en':'AB','data':{'msg':'still working'}}");
        Assert.Equal("still working", _rig.AlertText);
    }
}
