using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The lobby's side menu "Side_Menu": it slides in from the left over a dimmed lobby ("Btn_Menu"), and
/// closes on its close control, on a tap on the dimmed part and on the back key. Every entry goes through
/// <see cref="Slide_Button_Click"/>; "Btn_LogOut" opens the logout confirmation "LogInOUT_SC".
/// </summary>
public sealed class Manu_slide_handler : Component
{
    public static Manu_slide_handler? Inst;

    public const string MenuButtonName = "Btn_Menu";
    public const string PanelName = "Side_Panel";
    public const string DimName = "Side_Dim";
    public const string CloseButtonName = "Btn_Side_Close";
    public const string LogoutPanelName = "LogInOUT_SC";
    public const string LogoutYesName = "Btn_LogOut_Yes";
    public const string LogoutNoName = "Btn_LogOut_No";
    public const float SlideSeconds = 0.25f;

    /// <summary>Buttons bound here, and the value each passes on.</summary>
    public static readonly (string Button, string Value)[] Entries =
    {
        ("BtnMyProfile", "BtnMyProfile"), ("BtnMyBalance", "BtnMyBalance"), ("BtnRefAndEarn", "BtnRefAndEarn"),
        ("BtnFeedback", "Feedback"), ("Btn_Pivecy_Policy", "Terms_Condition_Btn"), ("Btn_LogOut", "Btn_LogOut"),
        ("Review_Btn", "Review_Btn"), ("Share_Btn", "Share_Btn"), ("Notification_Btn", "Notification_Btn"),
        ("MoreApps_Btn", "MoreApps_Btn"),
    };

    /// <summary>Raised for the entries whose screens come with other parts of the lobby (profile, wallet, feedback, …).</summary>
    public static event Action<string>? EntryRequested;

    public GameObject? Panel;
    public GameObject? LogInOUT_SC;
    private Vector2 _shownAt;

    public bool IsOpen => LobbyUi.IsOpen(GameObject) && !_closing;
    private bool _closing;

    protected override void Awake()
    {
        Panel = GameObject.FindDeep(PanelName);
        if (Panel != null) _shownAt = Panel.AnchoredPosition;
        GameObject.LocalScale = Vector3.Zero;
    }

    protected override void Start()
    {
        Inst = this;
        LogInOUT_SC = this.LookupObject(LogoutPanelName);
        foreach (var (button, value) in Entries)
            this.BindButton(button, () => Slide_Button_Click(value));
        this.BindButton(MenuButtonName, Open_Menu);
        this.BindButton(CloseButtonName, Close_Menu);
        this.BindButton(DimName, Close_Menu);
        this.BindButton(LogoutYesName, Log_IN_OUT_YES);
        this.BindButton(LogoutNoName, LOG_IN_OUT_NO);
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    /// <summary>Slides the menu in from the left.</summary>
    public void Open_Menu()
    {
        LobbyUi.Click();
        if (Panel == null) return;
        _closing = false;
        Game.Tweens.KillAll(Panel);
        GameObject.LocalScale = Vector3.One;
        Panel.AnchoredPosition = HiddenAt;
        Game.Tweens.MoveAnchored(Panel, _shownAt, SlideSeconds).SetEase(Ease.OutExpo);
    }

    /// <summary>Slides the menu out; it is hidden (scale zero) once it is off the screen.</summary>
    public void Close_Menu()
    {
        LobbyUi.Click();
        Slide_Out();
    }

    private void Slide_Out()
    {
        if (Panel == null || !LobbyUi.IsOpen(GameObject) || _closing) return;
        _closing = true;
        Game.Tweens.KillAll(Panel);
        Game.Tweens.MoveAnchored(Panel, HiddenAt, SlideSeconds).SetEase(Ease.OutSine).OnComplete(() =>
        {
            _closing = false;
            if (IsAlive) GameObject.LocalScale = Vector3.Zero;
        });
    }

    private Vector2 HiddenAt => _shownAt - new Vector2((Panel?.Size.X ?? 0) + 40, 0);

    /// <summary>One entry point for every side-menu button.</summary>
    public void Slide_Button_Click(string btn_name)
    {
        LobbyUi.Click();
        switch (btn_name)
        {
            case "BtnMyProfile":
            case "BtnMyBalance":
                Request(btn_name);
                break;
            case "Feedback":
            case "Review_Btn":
            case "Share_Btn":
            case "Notification_Btn":
                if (!NetworkCheck.IsInternetConnection()) { LobbyUi.ConnectionError(); return; }
                Request(btn_name);
                break;
            case "MoreApps_Btn":
                if (!NetworkCheck.IsInternetConnection()) { LobbyUi.ConnectionError(); return; }
                var apps = Ludo_GS.Inst?.userinfo.App_Download_URL;
                LobbyUi.OpenUrl(Game, string.IsNullOrWhiteSpace(apps) ? LobbyUi.Settings(Game).MoreAppsUrl : apps);
                break;
            case "Terms_Condition_Btn":
                if (!NetworkCheck.IsInternetConnection()) { LobbyUi.ConnectionError(); return; }
                LobbyUi.OpenUrl(Game, LobbyUi.Settings(Game).PrivacyPolicyUrl);
                break;
            case "Btn_LogOut":
                if (!NetworkCheck.IsInternetConnection()) { LobbyUi.ConnectionError(); return; }
                Ludo_GS.Inst?.iTwin_Open(LogInOUT_SC);
                break;
            // "BtnRefAndEarn", "BtnFaq", "BtnHelpDesk", "BtnMore", "BtnGameMM" and anything else: the click only.
        }
    }

    private static void Request(string entry)
    {
        if (EntryRequested != null) EntryRequested(entry);
        else Log.Info($"Lobby: the screen behind \"{entry}\" is not part of this build yet.");
    }

    /// <summary>"Yes" of the logout confirmation.</summary>
    public void Log_IN_OUT_YES()
    {
        LobbyUi.Click();
        if (!NetworkCheck.IsInternetConnection()) { LobbyUi.ConnectionError(); return; }
        SoundManager.Inst?.StopBG();
        Ludo_GS.Inst?.iTwin_Close(LogInOUT_SC, 0.3f);
        PreeLoader.Inst?.Show();
        Ludo_LoginProccess.Inst?.LOG_IN_OUT();
    }

    /// <summary>"No" of the logout confirmation.</summary>
    public void LOG_IN_OUT_NO()
    {
        LobbyUi.Click();
        Ludo_GS.Inst?.iTwin_Close(LogInOUT_SC, 0.3f);
    }

    /// <summary>The back key while the menu is open: slide it out.</summary>
    public bool Back()
    {
        if (!IsOpen) return false;
        LobbyUi.Click();
        Slide_Out();
        return true;
    }
}
