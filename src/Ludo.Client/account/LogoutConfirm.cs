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
        Bind(Game.Find(OpenButtonName), Btn_LogOut);
        Bind(GameObject.FindDeep(YesButtonName), Log_IN_OUT_YES);
        Bind(GameObject.FindDeep(NoButtonName), LOG_IN_OUT_NO);
    }

    private static void Bind(GameObject? obj, Action handler)
    {
        var button = obj?.GetComponent<Button>();
        if (button == null) { Log.Error("Logout: a button of the confirmation is missing."); return; }
        button.OnClick.AddListener(handler);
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
