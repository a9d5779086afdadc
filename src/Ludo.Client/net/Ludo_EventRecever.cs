using System.Collections;
using System.Text.Json.Nodes;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// Receives every "res" message (through <see cref="SocketHendler.OnSocketResponse"/>), applies the rejoin
/// gate and hands the message to the one handler for its name. Short replies are handled here; the
/// others by the handlers of their features. A handler that finds a field missing or malformed drops the
/// message with a log line naming it; nothing a server sends can stop the dispatcher.
/// </summary>
public partial class Ludo_EventRecever : SingletonComponent<Ludo_EventRecever>
{
    public const string MsgRemoved = "Removed successfully";
    public const string MsgFeedbackSent = "Feedback send successfully";
    public const string MsgTournamentJoined = "Tournament join successfully";
    public const string MsgPaymentAdded = "Payment added successfully...";
    public const string MsgTransferDone = "Transfer Successful...";
    public const string MsgNewFriend = "New friend added";
    public const string MsgFriendRequestSuffix = " send you friend request";

    private bool _subscribed;

    /// <summary>Table replies received while the table scene was still to be built, in arrival order.</summary>
    private readonly Queue<JsonObject> _heldForTable = new();

    protected override void Awake()
    {
        if (Inst is { IsAlive: true }) return; // only the first instance subscribes
        base.Awake();
        _routes = ClientModules.Of(Game).Routes;
        SocketHendler.OnSocketResponse += ReceiveData;
        Scenes.SceneLoaded += OnSceneLoaded;
        _subscribed = true;
        // The engine routes a single pointer, so multi-touch input is off for the whole application.
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            SocketHendler.OnSocketResponse -= ReceiveData;
            Scenes.SceneLoaded -= OnSceneLoaded;
        }
        _subscribed = false;
        base.OnDestroy();
    }

    /// <summary>The dispatcher: rejoin gate, then the handler for the message's name. Never throws.</summary>
    public void ReceiveData(JsonObject e)
    {
        string en;
        try { en = e.ReadText("en"); }
        catch (ReplyFieldException ex)
        {
            Log.Warning("Reply dropped: " + ex.Message);
            return;
        }

        // A table reply that arrives before the table scene is built waits for it (and keeps its place behind
        // those already waiting); the gate below then applies to it as to any other.
        if (Routes.IsForTable(en) && (_heldForTable.Count > 0 || Scenes.PendingSceneName == SceneNames.MultiPlay))
        {
            Log.Info($"Reply \"{en}\" held until the table is open.");
            _heldForTable.Enqueue(e);
            return;
        }

        if (Ludo_GS.Inst is { isCanRejoin: true } && Scenes.ActiveSceneName == SceneNames.MultiPlay)
        {
            if (en != "LUDO_REJOIN_GAME" && en != "USER_LOGIN")
            {
                Log.Info("<Color=yellow>Event Return :::</Color>" + en);
                return;
            }
            Log.Info("<Color=green>Event RECV :::</Color>" + en);
        }

        if (!Routes.TryGet(en, out var route)) return; // unknown names are ignored

        var dataNode = e.TryGetPropertyValue("data", out var d) ? d : null;
        var data = dataNode as JsonObject ?? new JsonObject();
        try
        {
            route(this, data, e);
        }
        catch (ReplyFieldException ex)
        {
            string why = dataNode is JsonObject || dataNode == null ? "" : " (its \"data\" is not an object)";
            Log.Warning($"Reply \"{en}\" dropped: {ex.Message}{why}");
        }
        catch (Exception ex)
        {
            Log.Error($"Reply \"{en}\" handler failed: {ex}");
        }
    }

    /// <summary>
    /// Once a scene is built, the held table replies are handed on at the start of the next frame, after the
    /// scene's components have started and before any reply received later.
    /// </summary>
    private void OnSceneLoaded(Scene scene)
    {
        if (_heldForTable.Count > 0) Game.Post(DeliverHeld);
    }

    private void DeliverHeld()
    {
        if (!IsAlive || _heldForTable.Count == 0) return;
        var held = _heldForTable.ToArray();
        _heldForTable.Clear();
        // A reply that starts another load of the table holds the rest again, still in order.
        foreach (var e in held) ReceiveData(e);
    }

    /// <summary>Shows the loading indicator, waits 2 s and loads the lobby.</summary>
    public IEnumerator LATE_Dashboard()
    {
        PreeLoader.Inst?.Show();
        yield return new WaitForSeconds(2f);
        Scenes.LoadScene(SceneNames.DashboardBuild);
    }

    // ---- handlers of this component ----

    /// <summary>"LUDO_BET_COLLECT": in the lobby, the waiting screen flies the entry coins.</summary>
    public void CB_DATA_SET(JsonObject data)
    {
        if (Scenes.ActiveSceneName != SceneNames.Dashboard) return;
        var matchMaking = Game.Find("Match_Making");
        if (matchMaking == null) { Log.Warning("LUDO_BET_COLLECT: no \"Match_Making\" object in the lobby."); return; }
        var screen = matchMaking.GetComponent<MatchMaking>();
        if (screen == null) { Log.Warning("LUDO_BET_COLLECT: \"Match_Making\" has no waiting screen."); return; }
        screen.BootCollection_Animation();
    }

    public void AB_DATA_SET(JsonObject data) => Alert_MSG.Inst?.Show(data.ReadText("msg"));

    public void ABR_DATA_SET(JsonObject data) => Info_Alert.Inst?.Show_Info(data.ReadText("un") + MsgFriendRequestSuffix);

    public void HBR_DATA_SET(JsonObject data) => Info_Alert.Inst?.Show_Info(MsgNewFriend);

    /// <summary>Nothing routes here; kept for the catalogue's "CM".</summary>
    public void CM_DATA_SET(JsonObject data) { }

    // ---- routing ----

    /// <summary>The table this dispatcher routes by (the installed modules' routes).</summary>
    public ReplyRoutes Routes => _routes ??= ClientModules.Of(Game).Routes;

    private ReplyRoutes? _routes;

    internal static void NotYetHandled(string en) => ReplyRoutes.NotYetHandled(en);

    /// <summary>The short replies handled by the dispatcher itself, and the names of features still to come.</summary>
    internal static void AddOwnRoutes(ReplyRoutes r)
    {
        r.Add("AB", static (x, d, _) => x.AB_DATA_SET(d))
         .Add("ABR", static (x, d, _) => x.ABR_DATA_SET(d))
         .Add("HBR", static (x, d, _) => x.HBR_DATA_SET(d))
         .Add("LUDO_BET_COLLECT", static (x, d, _) => x.CB_DATA_SET(d))
         .Add("GET_NOTIFICATION", static (x, d, e) => x.GET_NOTIFICATION_REPLY(d, e))
         .Add("VIEW_NOTIFICATION", static (x, _, e) => x.VIEW_NOTIFICATION_REPLY(e))
         .Add("REMOVE_NOTIFICATION", static (x, _, e) => x.REMOVE_NOTIFICATION_REPLY(e))
         .Add("GET_BANNERS", static (x, _, e) => x.GET_BANNERS_REPLY(e))
         .Add("REFER_DETAILS", static (x, d, e) => x.REFER_DETAILS_REPLY(d, e))
         .Add("ADD_FEEDBACK", static (x, _, e) => x.ADD_FEEDBACK_REPLY(e))
         .Add("LUDO_TOUR_JOIN", static (x, d, e) => x.LUDO_TOUR_JOIN_REPLY(d, e))
         .Add("LUDO_TOUR_START", static (x, d, _) => x.LUDO_TOUR_START_REPLY(d))
         .Add("LUDO_TOUR_FOARCE_END", static (x, d, _) => x.LUDO_TOUR_FOARCE_END_REPLY(d))
         .Add("DEPOSIT_DETAILS", static (x, d, e) => x.DEPOSIT_DETAILS_REPLY(e))
         .Add("SUCCESS_PAYMENT_REQUEST", static (x, _, _) => x.SUCCESS_PAYMENT_REQUEST_REPLY())
         .Add("PLACE_WITHDRAW_REQUEST", static (x, d, _) => x.PLACE_WITHDRAW_REQUEST_REPLY(d))
         .Add("ACCOUNT_INFO", static (x, d, e) => x.ACCOUNT_INFO_REPLY(d, e))
         .Add("VERIFY_ACCOUNT", static (x, _, e) => x.VERIFY_ACCOUNT_REPLY(e))
         .Ignore("CM")
         .Ignore("LUDO_TOUR_LIST_CLOSE");

        // Features of the lobby, matchmaking, table, tournaments, wallet, profile and social subsystems:
        // known names, dropped until the subsystem's module adds the handler (which replaces the entry).
        r.Pending(
            "LEADERBOARD", "OFN", "GGPH",
            "LUDO_DONE_MATCH_MECKING", "DMM", "NNTF", "BCBT", "CJTR",
            "LUDO_USER_TURN_START", "LUDO_ROTATE_DICE", "LUDO_USER_TURN_MISS", "LUDO_MOVE_KUKARI",
            "LUDO_JOIN_TABLE", "LUDO_TABLE_INFO", "RTS", "LUDO_TOUR_LIST", "LUDO_TOUR_CANCEL",
            "WITHDRAW_DETAILS", "PROCESS_DEPOSIT_REQUEST", "GCFP", "AMTA", "GWRL", "CWR",
            "TRANSACTIONS", "GDH", "CS", "GWB", "BCS", "AAL", "PA",
            "GFIT", "FF", "GACM", "GCTH", "GGCH", "PC", "EMJ", "CRMF");
    }

    // ---- inline replies ----

    private static void StopLoader() => PreeLoader.Inst?.Stop_Loader();
    private static void Alert(string text) => Alert_MSG.Inst?.Show(text);
    private static void Receipt(string text, bool success) => Transection_Alert.Inst?.Show(text, success);

    /// <summary>"data" as an object, for the replies that keep or hand on the whole of it.</summary>
    private static JsonObject RequireData(JsonObject e) => e.ReadObject("data");

    private void GET_NOTIFICATION_REPLY(JsonObject data, JsonObject e)
    {
        bool err = e.ReadBool("err");
        string msg = err ? e.ReadText("msg") : "";
        StopLoader();
        if (err) { Alert(msg); return; }
        RequireData(e);
        NotYetHandled("GET_NOTIFICATION");
    }

    private void VIEW_NOTIFICATION_REPLY(JsonObject e)
    {
        bool err = e.ReadBool("err");
        string msg = err ? e.ReadText("msg") : "";
        StopLoader();
        if (err) Alert(msg);
    }

    private void REMOVE_NOTIFICATION_REPLY(JsonObject e)
    {
        bool err = e.ReadBool("err");
        string msg = err ? e.ReadText("msg") : "";
        StopLoader();
        Alert(err ? msg : MsgRemoved);
    }

    private void GET_BANNERS_REPLY(JsonObject e)
    {
        var data = RequireData(e);
        if (Ludo_GS.Inst is { } gs) gs.Banner_Json = data;
    }

    private void REFER_DETAILS_REPLY(JsonObject data, JsonObject e)
    {
        bool err = e.ReadBool("err");
        string text = err ? e.ReadText("msg") : data.ReadText("refferal_code");
        StopLoader();
        if (err) { Alert(text); return; }
        NotYetHandled("REFER_DETAILS");
    }

    private void ADD_FEEDBACK_REPLY(JsonObject e)
    {
        bool err = e.ReadBool("err");
        string msg = err ? e.ReadText("msg") : "";
        StopLoader();
        Alert(err ? msg : MsgFeedbackSent);
    }

    private void LUDO_TOUR_JOIN_REPLY(JsonObject data, JsonObject e)
    {
        bool err = e.ReadBool("err");
        string text = err ? e.ReadText("msg") : data.ReadText("tour_id");
        StopLoader();
        if (err) { Alert(text); return; }
        if (Ludo_GS.Inst is { } gs) gs.LastJoinedTurnament_ID = text;
        Alert(MsgTournamentJoined);
    }

    private void LUDO_TOUR_START_REPLY(JsonObject data)
    {
        int time = data.ReadInt("time");
        if (Ludo_GS.Inst is { } gs)
        {
            gs.LastJoinedTurnament_ID = "";
            gs.Game_type = "Turnament";
            gs.My_COLOR = Palette.BlueName;
        }
        Log.Info($"Tournament starts in {time} s.");
        NotYetHandled("LUDO_TOUR_START");
    }

    private void LUDO_TOUR_FOARCE_END_REPLY(JsonObject data) => Alert(data.ReadText("msg"));

    private void DEPOSIT_DETAILS_REPLY(JsonObject e)
    {
        RequireData(e).ReadArray("bonus_offer_lists");
        NotYetHandled("DEPOSIT_DETAILS");
    }

    private void SUCCESS_PAYMENT_REQUEST_REPLY()
    {
        if (Ludo_GS.Inst is { } gs) gs.Open_Balance = true;
        Receipt(MsgPaymentAdded, true);
    }

    private void PLACE_WITHDRAW_REQUEST_REPLY(JsonObject data)
    {
        string text = MsgTransferDone;
        if (data.TryGetPropertyValue("tranfer_info", out var info) && info.HasField("message"))
            text = info.ReadText("message");
        StopLoader();
        Receipt(text, true);
    }

    private void ACCOUNT_INFO_REPLY(JsonObject data, JsonObject e)
    {
        bool err = e.ReadBool("err");
        string msg = err ? e.ReadText("msg") : "";
        StopLoader();
        if (err) { Receipt(msg, false); return; }
        Log.Info("OPEN DETAILS >>>>>>>>>>>>");
        RequireData(e);
        NotYetHandled("ACCOUNT_INFO");
    }

    private void VERIFY_ACCOUNT_REPLY(JsonObject e)
    {
        bool err = e.ReadBool("err");
        string msg = e.ReadText("msg");
        Receipt(msg, !err); // the loader stays; the verification screen's own flow stops it
    }
}
