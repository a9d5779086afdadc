using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// Starts the session as soon as the socket is connected (launch with the stored number, or the
/// sign-in scene when none is stored), sends the launch again after every reconnection, and logs out.
/// </summary>
public sealed class Ludo_LoginProccess : SingletonComponent<Ludo_LoginProccess>
{
    /// <summary>Preference keys written by the account flow.</summary>
    public const string KeyMobileNumber = "MobileNumber";
    public const string KeyUserName = "un";
    public const string KeySignedInOnce = "SOS";
    /// <summary>The session token issued when a one-time code is accepted; sent with every launch.</summary>
    public const string KeySessionToken = "session_token";

    /// <summary>Emptied at logout; sent as "fid" by the "FF" request.</summary>
    public string ID = "";

    /// <summary>Whether the once-a-second sign-in check is still waiting to act.</summary>
    public bool IsCheckPending => IsInvoking(nameof(CheckAndLogin));

    protected override void Awake()
    {
        base.Awake();
        SocketHendler.OnSocketOpenCustomCall += OnGetCallFromSocketOpen;
        InvokeRepeating(nameof(CheckAndLogin), 0f, 1f);
    }

    protected override void OnDestroy()
    {
        SocketHendler.OnSocketOpenCustomCall -= OnGetCallFromSocketOpen;
        base.OnDestroy();
    }

    /// <summary>Acts once, as soon as the device is online, the socket connected and no notice blocks it.</summary>
    public void CheckAndLogin()
    {
        if (!NetworkCheck.IsInternetConnection()) return;
        var socket = SocketHendler.Inst;
        if (socket == null || !socket.IsConnected()) return;
        if (SameAccount_Alert.Inst is { Same_Account_LG: true }) return;
        if (Ludo_GS.Inst?.GetCurrentScene == SceneNames.LocalMulti) return;

        if (Internet_Error_Pop.Inst is { IsAlive: true } netPop) PopupAnim.Set(netPop.GameObject, false);

        if (Prefs.GetString(KeyMobileNumber).Length > 0) LoginGuest();
        else Scenes.LoadScene(SceneNames.LoginBuild);
        CancelInvoke(nameof(CheckAndLogin));
    }

    /// <summary>Launches the session of the number stored on this device.</summary>
    public void LoginGuest()
    {
        var gs = Ludo_GS.Inst;
        if (gs == null) return;
        gs.userinfo.Name = Prefs.GetString(KeyUserName);
        gs.userinfo.MobileNo = Prefs.GetString(KeyMobileNumber);
        SendLaunch();
    }

    /// <summary>Raised on every reopening of the socket after a closure: relaunch the session (when one was started on this device).</summary>
    public void OnGetCallFromSocketOpen()
    {
        if (!IsAlive) return;
        var gs = Ludo_GS.Inst;
        if (gs == null || string.IsNullOrEmpty(gs.userinfo.MobileNo)) return;
        // With neither a session token nor a stored number there is no session to resume: the number was
        // only typed and its code is not confirmed yet. A launch would be refused and the refusal would
        // wipe the sign-in under way.
        if (Prefs.GetString(KeySessionToken).Length == 0 && Prefs.GetString(KeyMobileNumber).Length == 0) return;
        Log.Info("REJOIN AFTER SOCKET OPEN >>>>>>>>>>");
        SendLaunch();
    }

    /// <summary>Logout: forget the account on this device, close the socket and return to sign-in.</summary>
    public void LOG_IN_OUT()
    {
        ID = "";
        Prefs.DeleteAll();
        var gs = Ludo_GS.Inst;
        if (gs != null)
        {
            gs.userinfo.Name = "";
            gs.userinfo.MobileNo = "";
        }
        SocketHendler.Inst?.Close();
        Scenes.LoadScene(SceneNames.LoginBuild);
    }

    private static void SendLaunch() => Ludo_EventManager.Send(e => e.AppLunchDetails());
}
