using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// Controller of the sign-in scene: the sign-up form (name, mobile number, optional referral code) and
/// the one-time code screen "OTP_SCR" with its 30 s resend countdown.
/// </summary>
public sealed class Login_Hendler : SingletonComponent<Login_Hendler>
{
    public const string MsgInvalidInfo = "Please enter valid information.!";
    public const string MsgShortName = "Please enter at least 5 characters of name.!";
    public const string MsgInvalidMobile = "Please enter valid mobile number!";
    public const string MsgEnterOtp = "Please enter OTP.!";
    public const int ResendSeconds = 30;
    public const int MinNameLength = 5;
    public const int MobileLength = 10;
    public const string OtpScreenName = "OTP_SCR";
    public const string OtpInfoLabelName = "Txt_OTP_Info";

    public InputField? INPUT_NM;
    public InputField? INPUT_MOBILE_NO;
    public InputField? INPUT_OTP;
    public InputField? INPUT_REF_COD;

    /// <summary>The code as last submitted; read by the "VOTP" request.</summary>
    public string OTP = "";

    /// <summary>The resend countdown line.</summary>
    public Text? Txt_RESEND_OTP_MSG;

    /// <summary>Seconds left before a new code may be asked for.</summary>
    public int time;

    private GameObject? _otpScreen;
    private Button? _resend;
    private Text? _otpInfo;
    private readonly Dictionary<Graphic, float> _resendAlpha = new();

    protected override void Awake()
    {
        base.Awake();
        INPUT_NM = this.Lookup<InputField>(nameof(INPUT_NM));
        INPUT_MOBILE_NO = this.Lookup<InputField>(nameof(INPUT_MOBILE_NO));
        INPUT_OTP = this.Lookup<InputField>(nameof(INPUT_OTP));
        INPUT_REF_COD = this.Lookup<InputField>(nameof(INPUT_REF_COD));
        Txt_RESEND_OTP_MSG = this.Lookup<Text>(nameof(Txt_RESEND_OTP_MSG));
        _otpScreen = this.LookupObject(OtpScreenName);
        _otpInfo = this.Lookup<Text>(OtpInfoLabelName);
    }

    protected override void Start()
    {
        // Nothing is awaited when the sign-in screen opens (after a logout or a refused launch).
        PreeLoader.Inst?.Stop_Loader();
        this.BindButton("Btn_Login", Btn_Login_Guest);
        this.BindButton("BTN_VERIFY", BTN_VERIFY);
        _resend = this.BindButton("BTN_RESEND", BTN_RESEND);
        this.BindButton("Btn_OTP_close", BTN_CLOSE_OTP_SCR);
        this.BindButton("Btn_CloseScreen", BTN_CLOSE_OTP_SCR);
        // Enter on the keyboard does what the screen's main button does.
        INPUT_OTP?.OnSubmit.AddListener(_ => BTN_VERIFY());
        INPUT_MOBILE_NO?.OnSubmit.AddListener(_ => Btn_Login_Guest());
        INPUT_REF_COD?.OnSubmit.AddListener(_ => Btn_Login_Guest());
    }

    private static bool Online()
    {
        if (NetworkCheck.IsInternetConnection()) return true;
        Connection_Error.Inst?.Connection_ERR();
        return false;
    }

    private static void Alert(string msg) => Alert_MSG.Inst?.Show(msg);

    /// <summary>"Btn_Login": checks the form and sends the sign-up request.</summary>
    public void Btn_Login_Guest()
    {
        SoundManager.Inst?.PlaySFX(0);
        if (!Online()) return;
        string name = INPUT_NM?.Text ?? "";
        string mobile = INPUT_MOBILE_NO?.Text ?? "";
        if (name.Length == 0 || mobile.Length == 0) { Alert(MsgInvalidInfo); return; }
        if (name.Length < MinNameLength) { Alert(MsgShortName); return; }
        if (mobile.Length != MobileLength) { Alert(MsgInvalidMobile); return; }

        var gs = Ludo_GS.Inst;
        if (gs == null) return;
        gs.userinfo.MobileNo = mobile;
        gs.userinfo.Name = name;
        string refcode = INPUT_REF_COD?.Text ?? "";
        PreeLoader.Inst?.Show();
        Ludo_EventManager.Send(e => e.SignUp(refcode));
    }

    /// <summary>Opens the code screen and starts the resend countdown.</summary>
    public void OPEN_OTP_SCREEN()
    {
        // The sign-up answer has arrived: the code screen replaces the loading indicator.
        PreeLoader.Inst?.Stop_Loader();
        if (_otpInfo != null)
        {
            string number = Ludo_GS.Inst?.userinfo.MobileNo ?? "";
            _otpInfo.Value = number.Length > 0 ? "Enter the code we sent by SMS to\n+91 " + number : "Enter the code we sent you by SMS";
        }
        if (_otpScreen != null) Ludo_GS.Inst?.iTwin_Open(_otpScreen);
        Start_RESEND_OTO_TIMER();
        INPUT_OTP?.Focus();
    }

    /// <summary>Closes the code screen; the resend countdown keeps running.</summary>
    public void BTN_CLOSE_OTP_SCR()
    {
        SoundManager.Inst?.PlaySFX(0);
        if (INPUT_OTP != null) INPUT_OTP.Text = "";
        if (_otpScreen != null) Ludo_GS.Inst?.iTwin_Close(_otpScreen, 0.3f);
    }

    /// <summary>"BTN_VERIFY": sends the typed code.</summary>
    public void BTN_VERIFY()
    {
        SoundManager.Inst?.PlaySFX(0);
        if (!Online()) return;
        string code = INPUT_OTP?.Text ?? "";
        if (code.Length == 0) { Alert(MsgEnterOtp); return; }
        OTP = code;
        PreeLoader.Inst?.Show();
        Ludo_EventManager.Send(e => e.VOTP());
    }

    /// <summary>"BTN_RESEND": asks for a new code and restarts the countdown.</summary>
    public void BTN_RESEND()
    {
        SoundManager.Inst?.PlaySFX(0);
        if (!Online()) return;
        if (INPUT_OTP != null) INPUT_OTP.Text = "";
        Start_RESEND_OTO_TIMER();
        PreeLoader.Inst?.Show();
        Ludo_EventManager.Send(e => e.ROTP());
    }

    public void Start_RESEND_OTO_TIMER()
    {
        // One countdown at a time: a second start (a repeated sign-up, a pushed "RMN") restarts it.
        CancelInvoke(nameof(RESEND_Time_start));
        time = ResendSeconds;
        SetResendClickable(false);
        if (Txt_RESEND_OTP_MSG != null)
        {
            Txt_RESEND_OTP_MSG.Value = CountdownLine(time);
            Txt_RESEND_OTP_MSG.GameObject.LocalScale = Vector3.One;
        }
        InvokeRepeating(nameof(RESEND_Time_start), 1f, 1f);
    }

    public void RESEND_Time_start()
    {
        if (Txt_RESEND_OTP_MSG != null) Txt_RESEND_OTP_MSG.Value = CountdownLine(time);
        if (time <= 0) STOP_RESEND_OTP();
        time -= 1;
    }

    public void STOP_RESEND_OTP()
    {
        SetResendClickable(true);
        if (Txt_RESEND_OTP_MSG != null) Txt_RESEND_OTP_MSG.GameObject.LocalScale = Vector3.Zero;
        CancelInvoke();
    }

    public static string CountdownLine(int seconds) => "REQUEST NEW OTP IN " + seconds + " SECOND";

    private void SetResendClickable(bool on)
    {
        if (_resend == null) return;
        _resend.Interactable = on;
        // Dim the button while it waits so the player sees it cannot be pressed yet.
        foreach (var g in _resend.GameObject.GetComponentsInChildren<Graphic>())
        {
            if (!_resendAlpha.TryGetValue(g, out float full)) _resendAlpha[g] = full = g.Color.A;
            g.Color = g.Color with { A = on ? full : full * 0.45f };
        }
    }
}
