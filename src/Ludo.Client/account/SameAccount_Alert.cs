using Ludo.Engine;

namespace Ludo.Client;

/// <summary>The notice that the same account was opened on another device; OK returns to sign-in.</summary>
public sealed class SameAccount_Alert : SingletonComponent<SameAccount_Alert>
{
    public const string OkButtonName = "Btn_Same_Account_OK";

    /// <summary>The server's message.</summary>
    public Text? MSG_TEXT;

    /// <summary>The notice is showing; the sign-in check waits meanwhile.</summary>
    public bool Same_Account_LG;

    protected override void Awake()
    {
        base.Awake();
        MSG_TEXT ??= this.Lookup<Text>("MSG_TEXT");
    }

    protected override void Start()
    {
        this.BindButton(OkButtonName, OK);
    }

    public void Show_Alert(string msg)
    {
        Same_Account_LG = true;
        if (SocketHendler.Inst != null) SocketHendler.Inst.isCanSendRLR = false;
        if (MSG_TEXT != null) MSG_TEXT.Value = msg;
        Ludo_GS.Inst?.iTwin_Open(GameObject);
    }

    public void OK()
    {
        SoundManager.Inst?.PlaySFX(0);
        Same_Account_LG = false;
        SAME_ACCOUNT_LOGIN();
    }

    public void SAME_ACCOUNT_LOGIN()
    {
        var socket = SocketHendler.Inst;
        if (socket != null) socket.isCanSendRLR = false;
        Ludo_GS.Inst?.iTwin_Close(GameObject, 0.3f);
        Scenes.LoadScene(SceneNames.LoginBuild);
        socket?.Close();
    }
}
