/*
 * Pins the JSON text of the requests that Ludo_EventManager builds, without opening a connection.
 * The constructor fills a fresh rig with known player, game and login values; Build then turns a
 * row name of Catalogue into a builder call with sample arguments, and the theory compares the
 * result with the row's text. A reflection test ties the table to the class, so a new builder
 * without a row is noticed. The last two tests cover what a fixed row can't show: the optional
 * session token, a null value, and the copying of a payment answer.
 */
using System.Text.Json.Nodes;
using Ludo.Client;

namespace Ludo.Client.Tests.Net;

/// <summary>Every request of the catalogue, compared as exact JSON text (field order and JSON types included).</summary>
public sealed class RequestCatalogueTests : IDisposable
{
    /// <summary>
    /// Version is a float and must appear in the launch request as 1.2; widened to double on the
    /// way it would be written as 1.2000000476837158 and the row would fail. The rig is a field
    /// initializer, so it exists before the constructor body adds components to it.
    /// </summary>
    private readonly NetRig _rig = new(new ClientSettings { Version = 1.2f, ServerUrlOverride = "http://127.0.0.1:9/" });
    private readonly Ludo_EventManager _events;

    public RequestCatalogueTests()
    {
        _events = _rig.Add<Ludo_EventManager>();
        _rig.Add<Ludo_Serevr_Config>();
        // The login values come back in the requests: the OTP as 'otp' in VOTP, the ID fb-77 as
        // 'fid' in FF, and the stored preference AT as 'oft' in FF. Changing one here means
        // changing its row too.
        var login = _rig.Add<Login_Hendler>();
        login.OTP = "482913";
        _rig.Add<Ludo_LoginProccess>().ID = "fb-77";
        _rig.Game.Prefs.SetString("AT", "at-token");
        // These settings feed the table requests. Total_player 4 becomes 'max_seat' in
        // LUDO_FIND_TABLE and 'ms' in FTAJ, Boot_Value 50 becomes 'bv', and the colour appears as
        // 'color' in one and 'mcl' in the other.
        var gs = Ludo_GS.Inst!;
        gs.DEVICE_Id = "dev-1";
        gs.OS_Info = "Pixel 7 Handheld";
        gs.Total_player = 4;
        gs.Boot_Value = 50;
        gs.My_COLOR = "red";
        gs.Game_type = "gl";
        gs.Game_play_type = "glb";
        // The two table ids differ on purpose of the check: LUDO_REJOIN_GAME must send t-9 and RC
        // must send t-7, so a builder that reads the wrong one fails. Player_Seat 2 shows up as
        // 'sd' in EMJ and as 'si' in RC and MUK.
        var u = gs.userinfo;
        u.ID = "u-1";
        u.Name = "Asha";
        u.MobileNo = "9876543210";
        u.Rejoin_Table_ID = "t-9";
        u.Current_Table_ID = "t-7";
        u.Player_Seat = 2;
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Each row holds a key for Build and the expected text, with single quotes in place of double
    /// ones, so no expected value may contain an apostrophe. The key is the method name, which can
    /// differ from the event: VERIFY_BANK and VERIFY_UPI both send VERIFY_ACCOUNT. Words after a
    /// space only mark a variant, as in 'FTAJ room'. Types matter: GCFP sends its amount as the
    /// number 250, while PROCESS_DEPOSIT_REQUEST sends the text '100'. LOGOUT has no 'data' at all,
    /// whereas LUDO_ROTATE_DICE sends it as empty text.
    /// </summary>
    public static TheoryData<string, string> Catalogue => new()
    {
        // account
        { "AppLunchDetails", "{'en':'AppLunchDetails','data':{'device_type':'','device_id':'dev-1','android_version':'Pixel 7 Handheld','app_version':1.2,'user_name':'Asha','mobile_number':'9876543210'}}" },
        { "SignUp", "{'en':'SIGNUP','data':{'user_name':'Asha','mobile_number':'9876543210','ref_code':'REF5'}}" },
        { "VOTP", "{'en':'VOTP','data':{'mobile_number':'9876543210','otp':'482913'}}" },
        { "ROTP", "{'en':'ROTP','data':{'mobile_number':'9876543210'}}" },
        { "RMN", "{'en':'RMN','data':{'un':'Asha','mobileNumber':'9876543210'}}" },
        { "LOGOUT_EVT", "{'en':'LOGOUT'}" },
        // lobby and tables
        { "GET_BET_LISTS", "{'en':'GET_BET_LISTS','data':{'game_type':'online','sub_type':'quick'}}" },
        { "LUDO_FIND_TABLE", "{'en':'LUDO_FIND_TABLE','data':{'betId':'b-3','sub_type':'classic','max_seat':4,'color':'red'}}" },
        { "FTAJ", "{'en':'FTAJ','data':{'gt':'gl','gpt':'glb','bv':50,'ms':4,'mcl':'red','uid':'u-1','isRoom':false}}" },
        { "FTAJ room", "{'en':'FTAJ','data':{'gt':'gl','gpt':'glb','bv':50,'ms':4,'mcl':'red','uid':'u-1','isRoom':true}}" },
        { "FTAJ room code", "{'en':'FTAJ','data':{'gt':'gl','gpt':'glb','bv':50,'ms':4,'mcl':'red','uid':'u-1','isRoom':true,'code':'ROOM42'}}" },
        { "LUDO_TABLE_LEAVE", "{'en':'LUDO_TABLE_LEAVE','data':''}" },
        { "LUDO_REJOIN_GAME", "{'en':'LUDO_REJOIN_GAME','data':{'table_id':'t-9'}}" },
        { "LUDO_ROTATE_DICE", "{'en':'LUDO_ROTATE_DICE','data':''}" },
        { "LUDO_MOVE_KUKARI", "{'en':'LUDO_MOVE_KUKARI','data':{'move_kukari_index':3}}" },
        { "GTI", "{'en':'GTI','data':{'tbid':'t-5','_fj':true}}" },
        { "LT", "{'en':'LT','data':{'uid':'u-1'}}" },
        { "CJTR", "{'en':'CJTR','data':{'_id':'i-1'}}" },
        { "MJTR", "{'en':'MJTR','data':{'fuid':'f-1'}}" },
        { "HALLR", "{'en':'HALLR','data':{'_id':'i-1','accepted':1}}" },
        { "GFIT", "{'en':'GFIT','data':{'uid':'u-1','gt':'gl'}}" },
        // tournaments
        { "LUDO_TOUR_LIST", "{'en':'LUDO_TOUR_LIST','data':{'type':'1V1 BATTLE'}}" },
        { "LUDO_TOUR_JOIN", "{'en':'LUDO_TOUR_JOIN','data':{'tour_id':'tr-8'}}" },
        { "LUDO_TOUR_LIST_CLOSE", "{'en':'LUDO_TOUR_LIST_CLOSE','data':''}" },
        // notifications, leaderboard, referral
        { "LEADERBOARD", "{'en':'LEADERBOARD','data':''}" },
        { "GET_NOTIFICATION", "{'en':'GET_NOTIFICATION','data':''}" },
        { "VIEW_NOTIFICATION", "{'en':'VIEW_NOTIFICATION','data':{'_id':'n-1'}}" },
        { "REMOVE_NOTIFICATION", "{'en':'REMOVE_NOTIFICATION','data':{'_id':'n-1'}}" },
        { "REFER_DETAILS", "{'en':'REFER_DETAILS','data':''}" },
        // profile and verification
        { "PROFILE_INFO", "{'en':'PROFILE_INFO','data':''}" },
        { "EN", "{'en':'EN','data':{'un':'Asha K'}}" },
        { "ACCOUNT_INFO", "{'en':'ACCOUNT_INFO','data':{'type':'pan'}}" },
        { "VERIFY_PROOFH", "{'en':'VERIFY_ACCOUNT','data':{'name':'Asha','no':'ABCDE1234F','dob':'01/02/1990','url':'up/p.png','type':'pan'}}" },
        { "VERIFY_BANK", "{'en':'VERIFY_ACCOUNT','data':{'name':'Asha','ifsc':'SBIN0001','accno':'1234567890','type':'bank','mobile_number':'9876543210'}}" },
        { "VERIFY_UPI", "{'en':'VERIFY_ACCOUNT','data':{'name':'Asha','upi':'asha@upi','type':'upi','mobile_number':'9876543210'}}" },
        { "AAL", "{'en':'AAL','data':{'uid':'u-1'}}" },
        { "PA", "{'en':'PA','data':{'_id':'av-4'}}" },
        // game end and rematch
        { "RP", "{'en':'RP','data':{'BuId':'e-1'}}" },
        { "AB", "{'en':'AB','data':{'BuId':'e-1'}}" },
        { "CRMF", "{'en':'CRMF','data':{'uid':'u-1'}}" },
        // chat and emoji
        { "EMJ", "{'en':'EMJ','data':{'sd':2,'rc':1,'enm':'smile'}}" },
        { "PC", "{'en':'PC','data':{'m':'hello','tu':'f-1'}}" },
        { "COT", "{'en':'COT','data':{'uid':'u-1','text':'good game'}}" },
        { "GACM", "{'en':'GACM','data':{'uid':'u-1'}}" },
        { "GCTH", "{'en':'GCTH','data':{'fu':'f-1'}}" },
        { "DCH", "{'en':'DCH','data':{'fu':'f-1'}}" },
        // wallet
        { "DEPOSIT_DETAILS", "{'en':'DEPOSIT_DETAILS'}" },
        { "GCFP", "{'en':'GCFP','data':{'TXN_AMOUNT':250}}" },
        { "PROCESS_DEPOSIT_REQUEST", "{'en':'PROCESS_DEPOSIT_REQUEST','data':{'amount':'100','offer_id':'of-1'}}" },
        { "PROCESS_DEPOSIT_REQUEST half", "{'en':'PROCESS_DEPOSIT_REQUEST','data':{'amount':'99.5','offer_id':''}}" },
        { "TRANSACTIONS", "{'en':'TRANSACTIONS','data':{'type':'All'}}" },
        { "WITHDRAW_DETAILS", "{'en':'WITHDRAW_DETAILS','data':''}" },
        { "PLACE_WITHDRAW_REQUEST", "{'en':'PLACE_WITHDRAW_REQUEST','data':{'amount':'500','type':'upi','mobile_number':'9876543210','name':'Asha'}}" },
        { "GWRL", "{'en':'GWRL','data':{'uid':'u-1'}}" },
        { "CS", "{'en':'CS','data':{'uid':'u-1'}}" },
        { "BCS", "{'en':'BCS','data':{'wid':'w-2'}}" },
        { "GWB", "{'en':'GWB','data':{'uid':'u-1'}}" },
        // catalogue requests no screen sends
        { "GPTCL", "{'en':'GPTCL','data':{'pt':'sl'}}" },
        { "GGPTCL", "{'en':'GGPTCL','data':{'pt':'gl'}}" },
        { "GSD", "{'en':'GSD','data':{'uid':'u-1'}}" },
        { "CSR", "{'en':'CSR','data':{'uid':'u-1'}}" },
        { "CH", "{'en':'CH','data':{'uid':'u-1'}}" },
        { "RC", "{'en':'RC','data':{'si':2,'tbid':'t-7'}}" },
        { "MUK", "{'en':'MUK','data':{'si':2,'kukari':1}}" },
        { "RJT", "{'en':'RJT','data':{'_id':'u-1','gt':'gl'}}" },
        { "AMTA", "{'en':'AMTA','data':{'orderId':'o-1','status':'OK'}}" },
        { "GAMTA", "{'en':'GAMTA','data':{'orderId':'o-1','status':'OK'}}" },
        { "GDH", "{'en':'GDH','data':{'uid':'u-1'}}" },
        { "GGPH", "{'en':'GGPH','data':{'uid':'u-1'}}" },
        { "FF", "{'en':'FF','data':{'oft':'at-token','fid':'fb-77'}}" },
        { "UBS", "{'en':'UBS','data':{'uid':'u-1'}}" },
        { "GGOD", "{'en':'GGOD','data':{'TXN_AMOUNT':20}}" },
        { "GGCH", "{'en':'GGCH','data':{'uid':'u-1'}}" },
        { "AG", "{'en':'AG','data':{'uid':'u-1','tagr':true}}" },
        { "CM", "{'en':'CM','data':{'uid':'u-1'}}" },
        { "TR", "{'en':'TR','data':{'uid':'u-1','gt':'sl'}}" },
        { "LB", "{'en':'LB','data':{'Filter':'weekly','tp':'gl'}}" },
        { "NRD", "{'en':'NRD','data':{'uid':'u-1','rt':'all'}}" },
    };

    /// <summary>
    /// Maps a row key to a call whose arguments match that row's expected text, so the two must be
    /// edited together. Argument order does not follow field order everywhere: EMJ takes the name
    /// before the receiver number but writes 'rc' before 'enm', and VERIFY_UPI takes the mobile
    /// number before the name while VERIFY_BANK takes it last. A key without a case throws, which
    /// makes its row fail with the key in the message.
    /// </summary>
    private JsonObject Build(string name)
    {
        var e = _events;
        // AMTA and GAMTA take a whole JSON object, and their rows expect its two fields unchanged
        // under 'data'.
        var payment = new JsonObject { ["orderId"] = "o-1", ["status"] = "OK" };
        return name switch
        {
            "AppLunchDetails" => e.AppLunchDetails(),
            "SignUp" => e.SignUp("REF5"),
            "VOTP" => e.VOTP(),
            "ROTP" => e.ROTP(),
            "RMN" => e.RMN(),
            "LOGOUT_EVT" => e.LOGOUT_EVT(),
            "GET_BET_LISTS" => e.GET_BET_LISTS("quick"),
            "LUDO_FIND_TABLE" => e.LUDO_FIND_TABLE("b-3"),
            "FTAJ" => e.FTAJ(false, ""),
            "FTAJ room" => e.FTAJ(true, ""),
            "FTAJ room code" => e.FTAJ(true, "ROOM42"),
            "LUDO_TABLE_LEAVE" => e.LUDO_TABLE_LEAVE(),
            "LUDO_REJOIN_GAME" => e.LUDO_REJOIN_GAME(),
            "LUDO_ROTATE_DICE" => e.LUDO_ROTATE_DICE(),
            "LUDO_MOVE_KUKARI" => e.LUDO_MOVE_KUKARI(3),
            "GTI" => e.GTI("t-5", true),
            "LT" => e.LT(),
            "CJTR" => e.CJTR("i-1"),
            "MJTR" => e.MJTR("f-1"),
            "HALLR" => e.HALLR("i-1"),
            "GFIT" => e.GFIT(),
            "LUDO_TOUR_LIST" => e.LUDO_TOUR_LIST("1V1 BATTLE"),
            "LUDO_TOUR_JOIN" => e.LUDO_TOUR_JOIN("tr-8"),
            "LUDO_TOUR_LIST_CLOSE" => e.LUDO_TOUR_LIST_CLOSE(),
            "LEADERBOARD" => e.LEADERBOARD(),
            "GET_NOTIFICATION" => e.GET_NOTIFICATION(),
            "VIEW_NOTIFICATION" => e.VIEW_NOTIFICATION("n-1"),
            "REMOVE_NOTIFICATION" => e.REMOVE_NOTIFICATION("n-1"),
            "REFER_DETAILS" => e.REFER_DETAILS(),
            "PROFILE_INFO" => e.PROFILE_INFO(),
            "EN" => e.EN("Asha K"),
            "ACCOUNT_INFO" => e.ACCOUNT_INFO("pan"),
            "VERIFY_PROOFH" => e.VERIFY_PROOFH("Asha", "ABCDE1234F", "01/02/1990", "up/p.png", "pan"),
            "VERIFY_BANK" => e.VERIFY_BANK("Asha", "SBIN0001", "1234567890", "9876543210"),
            "VERIFY_UPI" => e.VERIFY_UPI("asha@upi", "9876543210", "Asha"),
            "AAL" => e.AAL(),
            "PA" => e.PA("av-4"),
            "RP" => e.RP("e-1"),
            "AB" => e.AB("e-1"),
            "CRMF" => e.CRMF(),
            "EMJ" => e.EMJ("smile", 1),
            "PC" => e.PC("hello", "f-1"),
            "COT" => e.COT("good game"),
            "GACM" => e.GACM(),
            "GCTH" => e.GCTH("f-1"),
            "DCH" => e.DCH("f-1"),
            "DEPOSIT_DETAILS" => e.DEPOSIT_DETAILS(),
            "GCFP" => e.GCFP(250),
            "PROCESS_DEPOSIT_REQUEST" => e.PROCESS_DEPOSIT_REQUEST(100, "of-1"),
            "PROCESS_DEPOSIT_REQUEST half" => e.PROCESS_DEPOSIT_REQUEST(99.5, ""),
            "TRANSACTIONS" => e.TRANSACTIONS("All"),
            "WITHDRAW_DETAILS" => e.WITHDRAW_DETAILS(),
            "PLACE_WITHDRAW_REQUEST" => e.PLACE_WITHDRAW_REQUEST("500", "upi"),
            "GWRL" => e.GWRL(),
            "CS" => e.CS(),
            "BCS" => e.BCS("w-2"),
            "GWB" => e.GWB(),
            "GPTCL" => e.GPTCL(),
            "GGPTCL" => e.GGPTCL(),
            "GSD" => e.GSD(),
            "CSR" => e.CSR(),
            "CH" => e.CH(),
            "RC" => e.RC(),
            "MUK" => e.MUK(1),
            "RJT" => e.RJT(),
            "AMTA" => e.AMTA(payment),
            "GAMTA" => e.GAMTA(payment),
            "GDH" => e.GDH(),
            "GGPH" => e.GGPH(),
            "FF" => e.FF(),
            "UBS" => e.UBS(),
            "GGOD" => e.GGOD(20),
            "GGCH" => e.GGCH(),
            "AG" => e.AG(),
            "CM" => e.CM(),
            "TR" => e.TR("sl"),
            "LB" => e.LB("weekly", "gl"),
            "NRD" => e.NRD("all"),
            _ => throw new ArgumentException("no builder case for " + name),
        };
    }

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Builds_the_exact_request(string builder, string expected)
    {
        // ToJsonString writes properties in the order they were added, so a builder that adds the
        // same fields in another order fails here, as does a number sent as text.
        Assert.Equal(expected.Replace('\'', '"'), Build(builder).ToJsonString());
    }

    [Fact]
    public void Every_builder_of_the_request_builder_is_in_the_table()
    {
        // DeclaredOnly leaves out what the class inherits from its base, and the return type picks
        // out the builders among its other public instance methods. Names go into a set, so
        // overloads would count once.
        var builders = typeof(Ludo_EventManager).GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly)
            .Where(m => m.ReturnType == typeof(JsonObject)).Select(m => m.Name).ToHashSet();
        // Cutting the key at the first space maps variants to their method:
        // 'PROCESS_DEPOSIT_REQUEST half' counts as PROCESS_DEPOSIT_REQUEST. The 78 rows thus give
        // 75 names, as FTAJ has three rows and the deposit request two.
        var covered = Catalogue.Select(row => ((string)row[0]).Split(' ')[0]).ToHashSet();
        // This looks only for builders without a row; a row without a builder call is caught by
        // the exception in Build.
        Assert.Empty(builders.Except(covered));
        // The fixed count also catches a builder that was removed or no longer returns a
        // JsonObject, which the check above would let pass. Adding a builder means adding a row, a
        // case in Build and one to this number.
        Assert.Equal(75, builders.Count); // 52 requests the screens send, 23 that none sends
    }

    [Fact]
    public void Launch_request_carries_a_stored_session_token_last()
    {
        // The catalogue row for this request has no token because the constructor stores none.
        // With one stored, the field must follow the mobile number and close the data object,
        // which the two braces at the end of the expected text confirm.
        _rig.Game.Prefs.SetString(Ludo_LoginProccess.KeySessionToken, "st-123");
        var text = _events.AppLunchDetails().ToJsonString();
        Assert.EndsWith(",\"mobile_number\":\"9876543210\",\"session_token\":\"st-123\"}}", text);
        // The preference is read at each build, so clearing it takes effect on the next request,
        // where the field is left out instead of being sent empty.
        _rig.Game.Prefs.SetString(Ludo_LoginProccess.KeySessionToken, "");
        Assert.DoesNotContain("session_token", _events.AppLunchDetails().ToJsonString());
    }

    [Fact]
    public void Requests_are_built_with_the_empty_text_for_missing_values_and_a_fresh_copy_of_a_payment_answer()
    {
        // The null-forgiving mark only quiets the compiler; the name really is null when RMN reads
        // it, and the field must still be sent, as empty text.
        Ludo_GS.Inst!.userinfo.Name = null!;
        Assert.Equal("{\"en\":\"RMN\",\"data\":{\"un\":\"\",\"mobileNumber\":\"9876543210\"}}", _events.RMN().ToJsonString());

        var answer = new JsonObject { ["inner"] = new JsonObject { ["k"] = 1 } };
        // A JsonNode can have only one parent, and adding it to a second one throws
        // InvalidOperationException. With the answer already placed in a holder, AMTA succeeds
        // only if it puts a copy under 'data'.
        var holder = new JsonObject { ["answer"] = answer }; // already has a parent: must not throw
        var built = _events.AMTA(answer);
        ((JsonObject)built["data"]!)["k2"] = 2;
        // The key k2 was added to the built request alone; finding it in the answer would mean
        // that both share one object.
        Assert.False(answer.ContainsKey("k2"));
        // The holder must still own the same instance, which rules out a builder that detaches the
        // answer from its parent in order to reuse it.
        Assert.Same(answer, holder["answer"]);
    }
}
