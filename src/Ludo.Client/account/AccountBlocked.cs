using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>Full-screen notice that the account is blocked; leaving it logs out.</summary>
public sealed class AccountBlocked : Component
{
    public const string CloseButtonName = "Btn_Close_Block";

    public static AccountBlocked? Inst { get; set; }

    public Text? TXTMSG;

    protected override void Awake()
    {
        Inst = this;
        TXTMSG ??= GameObject.FindDeep("TXTMSG")?.GetComponent<Text>();
    }

    protected override void Start()
    {
        var close = GameObject.FindDeep(CloseButtonName)?.GetComponent<Button>();
        if (close == null) Log.Error($"Blocked-account panel: missing button '{CloseButtonName}'.");
        else close.OnClick.AddListener(Close_BLOCK_SCR);
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    public void ACCOUNT_BLOCK(string msg)
    {
        if (TXTMSG != null) TXTMSG.Value = msg;
        GameObject.LocalScale = Vector3.One;
    }

    public void Close_BLOCK_SCR()
    {
        SoundManager.Inst?.PlaySFX(0);
        if (!NetworkCheck.IsInternetConnection())
        {
            Connection_Error.Inst?.Connection_ERR();
            return;
        }
        GameObject.LocalScale = Vector3.Zero;
        SoundManager.Inst?.StopBG();
        Ludo_LoginProccess.Inst?.LOG_IN_OUT();
    }
}
