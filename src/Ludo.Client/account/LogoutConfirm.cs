using Ludo.Engine;

namespace Ludo.Client;

/// <summary>The lobby's logout button and its yes/no confirmation panel "LogInOUT_SC".</summary>
public sealed class LogoutConfirm : Component
{
    public const string OpenButtonName = "Btn_LogOut";
    public const string PanelName = "LogInOUT_SC";
    public const string YesButtonName = "Btn_LogOut_Yes";
    public const string NoButtonName = "Btn_LogOut_No";

    protected override void Start()
    {
        this.BindButton(OpenButtonName, Btn_LogOut);
        this.BindButton(YesButtonName, Log_IN_OUT_YES);
        this.BindButton(NoButtonName, LOG_IN_OUT_NO);
    }

    /// <summary>Opens the confirmation.</summary>
    public void Btn_LogOut()
    {
        SoundManager.Inst?.PlaySFX(0);
        Ludo_GS.Inst?.iTwin_Open(GameObject);
    }

    /// <summary>"Yes": stop the music, close the confirmation and log out.</summary>
    public void Log_IN_OUT_YES()
    {
        SoundManager.Inst?.PlaySFX(0);
        if (!NetworkCheck.IsInternetConnection())
        {
            Connection_Error.Inst?.Connection_ERR();
            return;
        }
        SoundManager.Inst?.StopBG();
        Ludo_GS.Inst?.iTwin_Close(GameObject, 0.3f);
        PreeLoader.Inst?.Show();
        Ludo_LoginProccess.Inst?.LOG_IN_OUT();
    }

    /// <summary>"No": close the confirmation.</summary>
    public void LOG_IN_OUT_NO()
    {
        SoundManager.Inst?.PlaySFX(0);
        Ludo_GS.Inst?.iTwin_Close(GameObject, 0.3f);
    }
}
