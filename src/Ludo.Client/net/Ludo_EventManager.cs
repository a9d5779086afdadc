/*
 * Turns the client's current state and a caller's arguments into the JSON messages the game server
 * receives. A screen passes a lambda to Send, which looks up this builder and the SocketHendler,
 * runs the lambda to get one message and hands that message to the socket, where it goes out as
 * "req". Builders read the user record and the game settings from Ludo_GS at the moment they run,
 * so those must be set before the call. Four small helpers shape the envelope, and S keeps null
 * strings out of it. Nothing is cached or changed here, and arguments are not range-checked.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// Builds every request to the game server: one operation per request, each returning a new
/// {"en", "data"} object that the caller hands to <see cref="SocketHendler.SendData"/>. "data" is an
/// object with the fields in their fixed order, the empty string, or absent, as each request needs.
/// Builders never send and never read replies.
/// </summary>
public sealed class Ludo_EventManager : SingletonComponent<Ludo_EventManager>
{
    /// <summary>
    /// Sends one request the one way: <paramref name="build"/> picks the builder operation named after it, and
    /// <see cref="SocketHendler.SendData"/> sends what it builds. False (and a log line) when either is missing.
    /// </summary>
    public static bool Send(Func<Ludo_EventManager, JsonObject> build)
    {
        // Both singletons are looked up on each call and checked before the lambda runs, so a
        // failed Send builds nothing.
        var events = Inst;
        var socket = SocketHendler.Inst;
        if (events == null || socket == null)
        {
            Log.Error("A request cannot be sent: the request builder or the socket manager is missing.");
            return false;
        }
        // The lambda runs first and its result goes straight to the socket. True therefore means
        // handed over, not delivered: SendData does not queue, and a request made while the
        // connection is down is lost. An exception thrown inside the lambda reaches the caller.
        socket.SendData(build(events));
        return true;
    }

    // ---- sources ----

    private static Ludo_GS.UserData User => Ludo_GS.Inst?.userinfo ?? EmptyUser;
    private static readonly Ludo_GS.UserData EmptyUser = new();
    /// <summary>
    /// Null until the Ludo_GS singleton exists, so each builder using it supplies a fallback: ""
    /// for text, 0 for numbers.
    /// </summary>
    private static Ludo_GS? GS => Ludo_GS.Inst;

    // ---- envelope helpers ----

    private static JsonObject Request(string en, JsonObject data) => new() { ["en"] = en, ["data"] = data };
    /// <summary>
    /// "data" is present here but is an empty string, not an empty object. RequestNoData leaves the
    /// key out altogether; the two produce different messages and are not interchangeable.
    /// </summary>
    private static JsonObject RequestEmptyData(string en) => new() { ["en"] = en, ["data"] = "" };
    private static JsonObject RequestNoData(string en) => new() { ["en"] = en };
    /// <summary>
    /// For requests whose only field is the local user's ID; without a user ID, "uid" is still
    /// sent, as "".
    /// </summary>
    private static JsonObject Uid(string en) => Request(en, new JsonObject { ["uid"] = User.ID ?? "" });
    /// <summary>
    /// A null string assigned into a JsonObject would be written as JSON null; this makes it "" so
    /// the field keeps its text type.
    /// </summary>
    private static string S(string? s) => s ?? "";

    // ---- account ----

    /// <summary>Launch request; carries the stored session token as the last field when one is kept.</summary>
    public JsonObject AppLunchDetails()
    {
        // Held in a local so that the device fields come from the same Ludo_GS instance.
        var gs = GS;
        var data = new JsonObject
        {
            ["device_type"] = S(gs?.DEVICE_Type),
            ["device_id"] = S(gs?.DEVICE_Id),
            ["android_version"] = S(gs?.OS_Info),
            ["app_version"] = Ludo_Serevr_Config.Inst?.Version ?? 0f,
            ["user_name"] = S(User.Name),
            ["mobile_number"] = S(User.MobileNo),
        };
        // Prefs is read only while this component is alive. Otherwise the token counts as empty
        // and the request goes out without "session_token".
        var token = IsAlive ? Prefs.GetString(Ludo_LoginProccess.KeySessionToken) : "";
        // Added after the initializer because JsonObject keeps insertion order, which makes it the
        // last field. With no token the key is absent rather than "".
        if (!string.IsNullOrEmpty(token)) data["session_token"] = token;
        return Request("AppLunchDetails", data);
    }

    public JsonObject SignUp(string refcode) => Request("SIGNUP", new JsonObject
    {
        ["user_name"] = S(User.Name),
        ["mobile_number"] = S(User.MobileNo),
        ["ref_code"] = S(refcode),
    });

    /// <summary>
    /// The code is taken from Login_Hendler when the request is built, so its OTP must be filled in
    /// first; with no such instance "otp" is "".
    /// </summary>
    public JsonObject VOTP() => Request("VOTP", new JsonObject
    {
        ["mobile_number"] = S(User.MobileNo),
        ["otp"] = S(Login_Hendler.Inst?.OTP),
    });

    public JsonObject ROTP() => Request("ROTP", new JsonObject { ["mobile_number"] = S(User.MobileNo) });

    /// <summary>
    /// The keys here are "un" and "mobileNumber", while SIGNUP sends the same two values as
    /// "user_name" and "mobile_number".
    /// </summary>
    public JsonObject RMN() => Request("RMN", new JsonObject
    {
        ["un"] = S(User.Name),
        ["mobileNumber"] = S(User.MobileNo),
    });

    public JsonObject LOGOUT_EVT() => RequestNoData("LOGOUT");

    // ---- lobby and tables ----

    public JsonObject GET_BET_LISTS(string GameType) => Request("GET_BET_LISTS", new JsonObject
    {
        ["game_type"] = "online",
        ["sub_type"] = S(GameType),
    });

    /// <summary>
    /// Only the bet ID comes from the caller. Seat count and colour come from Ludo_GS, so they must
    /// be chosen before this runs; without it they go out as 0 and "".
    /// </summary>
    public JsonObject LUDO_FIND_TABLE(string bid) => Request("LUDO_FIND_TABLE", new JsonObject
    {
        ["betId"] = S(bid),
        ["sub_type"] = "classic",
        ["max_seat"] = GS?.Total_player ?? 0,
        ["color"] = S(GS?.My_COLOR),
    });

    /// <summary>Table request by game kind; "code" is added (last) only for a non-empty room code.</summary>
    public JsonObject FTAJ(bool isroom, string roomcode)
    {
        // The game kind, stake, seats and colour below all come from this one instance and must be
        // set before the call.
        var gs = GS;
        var data = new JsonObject
        {
            ["gt"] = S(gs?.Game_type),
            ["gpt"] = S(gs?.Game_play_type),
            ["bv"] = gs?.Boot_Value ?? 0,
            ["ms"] = gs?.Total_player ?? 0,
            ["mcl"] = S(gs?.My_COLOR),
            ["uid"] = S(User.ID),
            ["isRoom"] = isroom,
        };
        if (!string.IsNullOrEmpty(roomcode)) data["code"] = roomcode;
        return Request("FTAJ", data);
    }

    public JsonObject LUDO_TABLE_LEAVE() => RequestEmptyData("LUDO_TABLE_LEAVE");
    public JsonObject LUDO_REJOIN_GAME() => Request("LUDO_REJOIN_GAME", new JsonObject { ["table_id"] = S(User.Rejoin_Table_ID) });
    public JsonObject LUDO_ROTATE_DICE() => RequestEmptyData("LUDO_ROTATE_DICE");
    /// <summary>
    /// The index is sent exactly as given, as a JSON number.
    /// </summary>
    public JsonObject LUDO_MOVE_KUKARI(int kukari_id) => Request("LUDO_MOVE_KUKARI", new JsonObject { ["move_kukari_index"] = kukari_id });

    public JsonObject GTI(string tbid, bool fd_join) => Request("GTI", new JsonObject
    {
        ["tbid"] = S(tbid),
        ["_fj"] = fd_join,
    });

    public JsonObject LT() => Uid("LT");
    public JsonObject CJTR(string id) => Request("CJTR", new JsonObject { ["_id"] = S(id) });
    public JsonObject MJTR(string fuid) => Request("MJTR", new JsonObject { ["fuid"] = S(fuid) });

    /// <summary>
    /// "accepted" is the number 1, not a JSON true.
    /// </summary>
    public JsonObject HALLR(string id) => Request("HALLR", new JsonObject
    {
        ["_id"] = S(id),
        ["accepted"] = 1,
    });

    public JsonObject GFIT() => Request("GFIT", new JsonObject
    {
        ["uid"] = S(User.ID),
        ["gt"] = S(GS?.Game_type),
    });

    // ---- tournaments ----

    public JsonObject LUDO_TOUR_LIST(string GameType) => Request("LUDO_TOUR_LIST", new JsonObject { ["type"] = S(GameType) });
    public JsonObject LUDO_TOUR_JOIN(string turID) => Request("LUDO_TOUR_JOIN", new JsonObject { ["tour_id"] = S(turID) });
    public JsonObject LUDO_TOUR_LIST_CLOSE() => RequestEmptyData("LUDO_TOUR_LIST_CLOSE");

    // ---- notifications, leaderboard, referral ----

    public JsonObject LEADERBOARD() => RequestEmptyData("LEADERBOARD");
    public JsonObject GET_NOTIFICATION() => RequestEmptyData("GET_NOTIFICATION");
    public JsonObject VIEW_NOTIFICATION(string id) => Request("VIEW_NOTIFICATION", new JsonObject { ["_id"] = S(id) });
    public JsonObject REMOVE_NOTIFICATION(string id) => Request("REMOVE_NOTIFICATION", new JsonObject { ["_id"] = S(id) });
    public JsonObject REFER_DETAILS() => RequestEmptyData("REFER_DETAILS");

    // ---- profile and verification ----

    public JsonObject PROFILE_INFO() => RequestEmptyData("PROFILE_INFO");
    /// <summary>The public record of another player (the in-game profile); the reply carries balances only for the own record.</summary>
    public JsonObject PROFILE_INFO(string uid) => Request("PROFILE_INFO", new JsonObject { ["uid"] = S(uid) });
    public JsonObject EN(string un) => Request("EN", new JsonObject { ["un"] = S(un) });
    public JsonObject ACCOUNT_INFO(string accType) => Request("ACCOUNT_INFO", new JsonObject { ["type"] = S(accType) });

    /// <summary>
    /// Shares the name "VERIFY_ACCOUNT" with VERIFY_BANK and VERIFY_UPI, and their replies share
    /// one handler. "type" tells the requests apart; here the caller supplies it, while the other
    /// two fix it.
    /// </summary>
    public JsonObject VERIFY_PROOFH(string nm, string no, string dob, string url, string accType) => Request("VERIFY_ACCOUNT", new JsonObject
    {
        ["name"] = S(nm),
        ["no"] = S(no),
        ["dob"] = S(dob),
        ["url"] = S(url),
        ["type"] = S(accType),
    });

    public JsonObject VERIFY_BANK(string nm, string ifsc, string accno, string mo) => Request("VERIFY_ACCOUNT", new JsonObject
    {
        ["name"] = S(nm),
        ["ifsc"] = S(ifsc),
        ["accno"] = S(accno),
        ["type"] = "bank",
        ["mobile_number"] = S(mo),
    });

    public JsonObject VERIFY_UPI(string upi, string mo, string nm) => Request("VERIFY_ACCOUNT", new JsonObject
    {
        ["name"] = S(nm),
        ["upi"] = S(upi),
        ["type"] = "upi",
        ["mobile_number"] = S(mo),
    });

    public JsonObject AAL() => Uid("AAL");
    public JsonObject PA(string id) => Request("PA", new JsonObject { ["_id"] = S(id) });

    // ---- game end, rematch, friends at the table ----

    public JsonObject RP(string enmyID) => Request("RP", new JsonObject { ["BuId"] = S(enmyID) });
    /// <summary>
    /// The argument travels as "BuId", the same key RP uses, not as "_id".
    /// </summary>
    public JsonObject AB(string id) => Request("AB", new JsonObject { ["BuId"] = S(id) });
    public JsonObject CRMF() => Uid("CRMF");

    // ---- chat and emoji ----

    /// <summary>Emoji gift from the local seat to <paramref name="receiverSeat"/> (the emoji screen's chosen receiver).</summary>
    public JsonObject EMJ(string enm, int receiverSeat) => Request("EMJ", new JsonObject
    {
        ["sd"] = User.Player_Seat,
        ["rc"] = receiverSeat,
        ["enm"] = S(enm),
    });

    public JsonObject PC(string m, string tu) => Request("PC", new JsonObject
    {
        ["m"] = S(m),
        ["tu"] = S(tu),
    });

    public JsonObject COT(string mesaage_tx) => Request("COT", new JsonObject
    {
        ["uid"] = S(User.ID),
        ["text"] = S(mesaage_tx),
    });

    public JsonObject GACM() => Uid("GACM");
    public JsonObject GCTH(string fuid) => Request("GCTH", new JsonObject { ["fu"] = S(fuid) });
    public JsonObject DCH(string fuid) => Request("DCH", new JsonObject { ["fu"] = S(fuid) });

    // ---- wallet ----

    public JsonObject DEPOSIT_DETAILS() => RequestNoData("DEPOSIT_DETAILS");
    /// <summary>
    /// The amount is a whole JSON number here, whereas PROCESS_DEPOSIT_REQUEST sends its amount as
    /// text.
    /// </summary>
    public JsonObject GCFP(int amount) => Request("GCFP", new JsonObject { ["TXN_AMOUNT"] = amount });

    /// <summary>"amount" goes as plain decimal text (100 gives "100", 99.5 gives "99.5").</summary>
    public JsonObject PROCESS_DEPOSIT_REQUEST(double amountToAdd, string offerID) => Request("PROCESS_DEPOSIT_REQUEST", new JsonObject
    {
        ["amount"] = PlainDecimal(amountToAdd),
        ["offer_id"] = S(offerID),
    });

    public JsonObject TRANSACTIONS(string type) => Request("TRANSACTIONS", new JsonObject { ["type"] = S(type) });
    public JsonObject WITHDRAW_DETAILS() => RequestEmptyData("WITHDRAW_DETAILS");

    /// <summary>
    /// The amount is already text and is passed through without PlainDecimal, so the caller decides
    /// its format. Name and mobile number come from the user record.
    /// </summary>
    public JsonObject PLACE_WITHDRAW_REQUEST(string amount, string type) => Request("PLACE_WITHDRAW_REQUEST", new JsonObject
    {
        ["amount"] = S(amount),
        ["type"] = S(type),
        ["mobile_number"] = S(User.MobileNo),
        ["name"] = S(User.Name),
    });

    public JsonObject GWRL() => Uid("GWRL");
    public JsonObject CS() => Uid("CS");
    public JsonObject BCS(string id) => Request("BCS", new JsonObject { ["wid"] = S(id) });
    public JsonObject GWB() => Uid("GWB");

    // ---- requests of the catalogue that no screen sends ----

    public JsonObject GPTCL() => Request("GPTCL", new JsonObject { ["pt"] = "sl" });
    public JsonObject GGPTCL() => Request("GGPTCL", new JsonObject { ["pt"] = "gl" });
    public JsonObject GSD() => Uid("GSD");
    public JsonObject CSR() => Uid("CSR");
    public JsonObject CH() => Uid("CH");

    public JsonObject RC() => Request("RC", new JsonObject
    {
        ["si"] = User.Player_Seat,
        ["tbid"] = S(User.Current_Table_ID),
    });

    public JsonObject MUK(int kukari_id) => Request("MUK", new JsonObject
    {
        ["si"] = User.Player_Seat,
        ["kukari"] = kukari_id,
    });

    /// <summary>
    /// The user's own ID goes under "_id" here, where most user requests call it "uid".
    /// </summary>
    public JsonObject RJT() => Request("RJT", new JsonObject
    {
        ["_id"] = S(User.ID),
        ["gt"] = S(GS?.Game_type),
    });

    /// <summary>"data" is <paramref name="response"/> itself (a copy, so the caller's object stays where it is).</summary>
    public JsonObject AMTA(JsonObject response) => Request("AMTA", (JsonObject)response.DeepClone());
    /// <summary>
    /// Cloned for the same reason as in AMTA: a JsonNode can have only one parent, so placing an
    /// already attached object in a new request would throw. A null argument fails at DeepClone.
    /// </summary>
    public JsonObject GAMTA(JsonObject response) => Request("GAMTA", (JsonObject)response.DeepClone());

    public JsonObject GDH() => Uid("GDH");
    public JsonObject GGPH() => Uid("GGPH");

    /// <summary>
    /// Both values depend on other components: the stored preference is read only while this one is
    /// alive, and the ID needs a Ludo_LoginProccess instance. Each falls back to "".
    /// </summary>
    public JsonObject FF() => Request("FF", new JsonObject
    {
        ["oft"] = IsAlive ? Prefs.GetString(Ludo_GS.PrefAT) : "",
        ["fid"] = S(Ludo_LoginProccess.Inst?.ID),
    });

    public JsonObject UBS() => Uid("UBS");
    public JsonObject GGOD(int amount) => Request("GGOD", new JsonObject { ["TXN_AMOUNT"] = amount });
    public JsonObject GGCH() => Uid("GGCH");

    public JsonObject AG() => Request("AG", new JsonObject
    {
        ["uid"] = S(User.ID),
        ["tagr"] = true,
    });

    public JsonObject CM() => Uid("CM");

    /// <summary>
    /// "gt" is the caller's argument here, not the Game_type from Ludo_GS that GFIT and RJT send
    /// under the same key.
    /// </summary>
    public JsonObject TR(string type) => Request("TR", new JsonObject
    {
        ["uid"] = S(User.ID),
        ["gt"] = S(type),
    });

    public JsonObject LB(string type, string glsl) => Request("LB", new JsonObject
    {
        ["Filter"] = S(type),
        ["tp"] = S(glsl),
    });

    public JsonObject NRD(string ndtype) => Request("NRD", new JsonObject
    {
        ["uid"] = S(User.ID),
        ["rt"] = S(ndtype),
    });

    /// <summary>A number as plain decimal text, without exponent or group separators.</summary>
    public static string PlainDecimal(double value)
    {
        // These values have no decimal digits and would otherwise print as a word or symbol, so
        // they become "0".
        if (double.IsNaN(value) || double.IsInfinity(value)) return "0";
        // The format keeps up to 15 decimals and drops trailing zeros: 0.1 + 0.2 gives "0.3", and
        // 1e20 gives a 1 followed by 20 zeros instead of an exponent. The invariant culture keeps
        // the point as separator on devices whose language uses a comma.
        return value.ToString("0.###############", CultureInfo.InvariantCulture);
    }
}
