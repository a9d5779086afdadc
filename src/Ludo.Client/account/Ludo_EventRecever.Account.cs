using System.Text.Json.Nodes;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>Reply handlers of the account flow: launch, same-account notice, user refresh, codes.</summary>
public partial class Ludo_EventRecever
{
    public const string MsgTableGone = "Table not longer available!";

    /// <summary>Launch reply ("AppLunchDetails" and "USER_REGISTER"): fills the session and goes to the lobby or the running table.</summary>
    public void SP_DATA_SET(JsonObject data, JsonObject e)
    {
        var gs = Ludo_GS.Inst;
        if (gs == null) return;
        try { ReadLaunch(gs, data, e); }
        catch (ReplyFieldException ex)
        {
            if (LaunchRetry.Inst is { IsAlive: true } retry) retry.Unreadable(ex.Message);
            else throw;
        }
    }

    private void ReadLaunch(Ludo_GS gs, JsonObject data, JsonObject e)
    {
        var prefs = Game.Prefs;

        if (e.ReadBool("err"))
        {
            string msg = e.ReadText("msg");
            LaunchRetry.Inst?.Readable();
            PreeLoader.Inst?.Stop_Loader();
            Alert_MSG.Inst?.Show(msg);
            prefs.DeleteAll();
            gs.userinfo.Name = "";
            gs.userinfo.MobileNo = "";
            Game.Scenes.LoadScene(SceneNames.LoginBuild);
            return;
        }

        // Every field is read before anything changes, so a malformed reply leaves the session as it was.
        string id = data.ReadText("_id");
        string displayName = data.ReadText("display_user_name");
        string picUrl = data.ReadText("profile_url");
        double winnings = data.ReadDouble("game_winning");
        double chips = data.ReadDouble("chips");
        string tableId = data.ReadText("table_id");
        bool rejoin = data.ReadBool("rejoin");
        LaunchRetry.Inst?.Readable();

        // The name typed at sign-in (or the stored one) is kept, not the display name of the reply.
        prefs.SetString(Ludo_LoginProccess.KeySignedInOnce, "SUCC");
        prefs.SetString(Ludo_LoginProccess.KeyUserName, gs.userinfo.Name);
        prefs.SetString(Ludo_LoginProccess.KeyMobileNumber, gs.userinfo.MobileNo);

        var u = gs.userinfo;
        u.ID = id;
        u.Name = displayName;
        u.PicUrl = picUrl;
        u.GameWin_Chips = winnings;
        u.Chips = chips + winnings;
        u.Rejoin_Table_ID = tableId;
        u.Current_Table_ID = tableId;
        u.Rejoin = rejoin;
        Dashboard_Hendler.RememberForOffline(prefs, u, DateTime.Now);

        Log.Info("<Color=red>User ID :</Color>" + u.ID);
        Log.Info("<Color=red>User Name :</Color>" + u.Name);
        gs.GameOnline = true;

        // A reconnection during a pass-and-play game refreshes the session but leaves the friends at their game.
        if (Scenes.ActiveSceneName == SceneNames.LocalMulti) return;

        if (u.Rejoin)
        {
            if (!string.IsNullOrEmpty(u.Rejoin_Table_ID))
            {
                gs.isCanRejoin = true;
                PreeLoader.Inst?.Show();
                Game.Scenes.LoadScene(SceneNames.MultiPlayBuild);
                return;
            }
            Alert_MSG.Inst?.Show(MsgTableGone);
        }
        StartCoroutine(LATE_Dashboard());
    }

    /// <summary>Reply "SIGNUP": the code screen opens, or the refusal is shown.</summary>
    public void SIGNUP_REPLY(JsonObject data, JsonObject e)
    {
        if (data.ReadBool("status"))
        {
            // The loader keeps running until the code screen is up.
            if (Login_Hendler.Inst is { IsAlive: true } login) login.OPEN_OTP_SCREEN();
            else Log.Warning("SIGNUP: the sign-in screen is gone; the code screen cannot open.");
            return;
        }
        string msg = data.ReadText("msg");
        PreeLoader.Inst?.Stop_Loader();
        Alert_MSG.Inst?.Show(msg);
    }

    /// <summary>Push "NCC": the account was opened on another device.</summary>
    public void NCC_DATA_SET(JsonObject data)
    {
        string msg = data.ReadText("msg");
        SameAccount_Alert.Inst?.Show_Alert(msg);
    }

    /// <summary>Push "UD": the user's data changed on the server; refresh what shows it.</summary>
    public void UD_DATA_SET(JsonObject data)
    {
        string scene = Ludo_GS.Inst?.GetCurrentScene ?? Game.Scenes.ActiveSceneName;
        if (scene == SceneNames.Dashboard) UserDataRefresh.RaiseLobby();
        else if (scene == SceneNames.MultiPlay) UserDataRefresh.RaiseTable(Ludo_GS.Inst?.userinfo.Player_Seat ?? 0);
    }

    /// <summary>Reply "VOTP": the one-time code was checked.</summary>
    public void VOTP_DATA_SET(JsonObject data, JsonObject e)
    {
        if (e.ReadBool("err"))
        {
            PreeLoader.Inst?.Stop_Loader();
            Alert_MSG.Inst?.Show(e.ReadText("msg"));
            return;
        }
        if (!data.ReadBool("code_verify")) return;

        // The session token proves this device passed the code check; it goes with every launch.
        var prefs = Game.Prefs;
        if (data.HasField("session_token")) prefs.SetString(Ludo_LoginProccess.KeySessionToken, data.ReadText("session_token"));
        else prefs.DeleteKey(Ludo_LoginProccess.KeySessionToken);

        PreeLoader.Inst?.Show();
        Ludo_EventManager.Send(e => e.AppLunchDetails());
    }

    /// <summary>Reply "ROTP": a new code was asked for.</summary>
    public void ROTP_DATA_SET(JsonObject data, JsonObject e)
    {
        PreeLoader.Inst?.Stop_Loader();
        bool err = e.ReadBool("err");
        if (err || data.ReadBool("status")) Alert_MSG.Inst?.Show(e.ReadText("msg"));
    }

    /// <summary>Push "RMN": open the code screen.</summary>
    public void RMN_DATA_SET(JsonObject data)
    {
        if (Login_Hendler.Inst is { IsAlive: true } login) login.OPEN_OTP_SCREEN();
    }
}
