using Ludo.Engine;

namespace Ludo.Client;

/// <summary>The notice that the same account was opened on another device; OK returns to sign-in.</summary>
public sealed class SameAccount_Alert : Component
{
    public const string OkButtonName = "Btn_Same_Account_OK";

    public static SameAccount_Alert? Inst { get; set; }

    /// <summary>The server's message.</summary>
    public Text? MSG_TEXT;

    /// <summary>The notice is showing; the sign-in check waits meanwhile.</summary>
    public bool Same_Account_LG;

    protected override void Awake()
    {
        Inst = this;
        MSG_TEXT ??= GameObject.FindDeep("MSG_TEXT")?.GetComponent<Text>();
    }

    protected override void Start()
    {
        var ok = GameObject.FindDeep(OkButtonName)?.GetComponent<Button>();
        if (ok == null) Log.Error($"Same-account notice: missing button '{OkButtonName}'.");
        else ok.OnClick.AddListener(OK);
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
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
