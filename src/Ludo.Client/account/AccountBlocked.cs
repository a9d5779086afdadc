/*
 * Shows and hides the blocked-account notice by scaling its object between one and zero, so the
 * object is never deactivated here.
 */
using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>Full-screen notice that the account is blocked; leaving it logs out.</summary>
public sealed class AccountBlocked : SingletonComponent<AccountBlocked>
{
    public const string CloseButtonName = "Btn_Close_Block";

    public Text? TXTMSG;

    protected override void Awake()
    {
        base.Awake();
        TXTMSG ??= this.Lookup<Text>("TXTMSG");
    }

    protected override void Start()
    {
        this.BindButton(CloseButtonName, Close_BLOCK_SCR);
    }

    public void ACCOUNT_BLOCK(string msg)
    {
        if (TXTMSG != null) TXTMSG.Value = msg;
        GameObject.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Without a connection the notice stays up and the connection error is shown instead; the
    /// panel is hidden, the music stopped and the logout started only once the check passes.
    /// </summary>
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
