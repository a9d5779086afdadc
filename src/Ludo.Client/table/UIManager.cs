/*
 * Drives the table's display: the sound switch, the turn and time-out banner, the tournament clock
 * and the exit popup. Awake finds the sound button by name and wires it, and Start then applies
 * the saved setting to both the effects and the icon. The banner and the clock run on named Invoke
 * timers, which are cancelled before being armed again so that calls don't stack. The clock's
 * remaining seconds live in Ludo_GS, and each tick here lowers them.
 */
using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The table's head-up display: the dice pictures, the footprint colours, the game and prize labels, the
/// table's sound switch, the time-out banner "Time_Out_Start" and the tournament clock "TurnamentTimer".
/// </summary>
public sealed class UIManager : Component
{
    public static UIManager? Inst;

    public const string SoundOnPicture = "Setting/PLSoundOn";
    public const string SoundOffPicture = "Setting/PLSoundOf";
    public const float BannerSeconds = 1.5f;
    public const string TakeYourTurn = "Take your turn";
    public const string TimeOut = "Time Out";
    public static readonly Color ClockWarning = Color.Hex("#FF4D4F");

    public List<Sprite> dice_image = new();
    public List<Sprite> dice_anim = new();
    public List<GameObject> Hide_ON_Computer_PLAY = new();
    public Color C_Blue = Palette.Blue;
    public Color C_Pink = Palette.Red;
    public Color C_Green = Palette.Green;
    public Color C_Yellow = Palette.Yellow;
    public Text? Txt_GameExit_worning;
    public Text? Txt_GameID;
    public Text? Txt_Boot_Amount;
    public Text? TxtTurnament_Timer;

    private Image? _soundIcon;

    protected override void Awake()
    {
        Inst = this;
        Game.Services.Get<IAppWindow>()?.SetRunInBackground(false);
        var sound = Game.FindOrLog("BTNSoundONOF");
        _soundIcon = sound?.GetComponent<Image>();
        var button = sound?.GetComponent<Button>();
        if (button != null) button.OnClick.AddListener(Sound_ON_OFF);
    }

    protected override void Start() => Saved_Sound_Setting();

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    // ---- sound switch ----

    public void Saved_Sound_Setting()
    {
        // Only the exact text "ON" counts as on; any other stored value mutes the effects.
        bool on = Prefs.GetString(Ludo_GS.PrefSound) == "ON";
        SoundManager.Inst?.SetEffectsMuted(!on);
        SetSoundIcon(on);
    }

    public void Sound_ON_OFF()
    {
        SoundManager.Inst?.PlaySFX(0);
        // The picture on show is the state being toggled, not the saved text. If the icon or its
        // sprite is missing, wasOn is false and the press turns the sound on.
        bool wasOn = _soundIcon?.Sprite?.Name == "PLSoundOn";
        Prefs.SetString(Ludo_GS.PrefSound, wasOn ? "OFF" : "ON");
        SoundManager.Inst?.SetEffectsMuted(wasOn);
        SetSoundIcon(!wasOn);
    }

    private void SetSoundIcon(bool on)
    {
        if (_soundIcon != null) _soundIcon.Sprite = Game.Sprites.Load(on ? SoundOnPicture : SoundOffPicture);
    }

    // ---- time-out banner ----

    public void TOUT_TSTART(string SO, int index, int misscount)
    {
        var banner = Game.FindOrLog("Time_Out_Start");
        if (banner == null) return;
        PopupAnim.Open(banner);
        var label = banner.Children.Count > 0 ? UiKit.TextOf(banner.Children[0]) : null;
        var seat = Gamemanager.Inst?.GetPlayer_UingSetIndex(index);
        // "s" announces a turn and closes the seat's missed-turn panel; any other value is a
        // time-out, which stores the miss count on the seat and opens that panel with it.
        if (SO == "s")
        {
            if (label != null) label.Value = TakeYourTurn;
            seat?.TurnMiss_Count_Script?.Close_MISS_Count_Screen();
        }
        else
        {
            if (label != null) label.Value = TimeOut;
            if (seat != null)
            {
                seat.MyMiss_Count = misscount;
                seat.TurnMiss_Count_Script?.MISS_COUNT(misscount);
            }
            SoundManager.Inst?.PlaySFX_Others(14);
        }
        // A second banner within 1.5 seconds restarts the wait, otherwise the first one's timer
        // would close it early.
        CancelInvoke(nameof(Close_TOUT_TSTART));
        Invoke(nameof(Close_TOUT_TSTART), BannerSeconds);
    }

    public void Close_TOUT_TSTART() => PopupAnim.Close(Game.Find("Time_Out_Start"), 0.3f);

    // ---- tournament clock ----

    public void START_TURNA_TIMER()
    {
        // A missing Ludo_GS counts as 0, and with 1 or less the clock neither opens nor starts.
        if ((Ludo_GS.Inst?.TurnamentTIMER ?? 0) <= 1) return;
        PopupAnim.Open(Game.FindOrLog("TurnamentTimer"));
        CancelInvoke(nameof(Start_TurnaTIMER));
        InvokeRepeating(nameof(Start_TurnaTIMER), 1f, 1f);
    }

    public void Start_TurnaTIMER()
    {
        var gs = Ludo_GS.Inst;
        if (gs == null) return;
        DisplayTime(gs.TurnamentTIMER);
        // The value is shown before it is lowered. Starting from 2, the ticks show 2, 1 and 0; the
        // tick that shows 0 cancels the repeat and leaves the field at -1.
        if (gs.TurnamentTIMER <= 0) CancelInvoke(nameof(Start_TurnaTIMER));
        gs.TurnamentTIMER -= 1;
    }

    public void DisplayTime(float timeToDisplay)
    {
        if (TxtTurnament_Timer == null) return;
        // 125 seconds gives 125 / 60 = 2 whole minutes and a remainder of 5, shown as "2m:5s"
        // without zero padding.
        int minutes = (int)MathF.Floor(timeToDisplay / 60f);
        int seconds = (int)MathF.Floor(timeToDisplay % 60f);
        TxtTurnament_Timer.Value = minutes + "m:" + seconds + "s";
        // Whole minutes are compared, so the warning colour starts at 3m:59s.
        if (minutes <= 3) TxtTurnament_Timer.Color = ClockWarning;
    }

    // ---- leaving ----

    public const string ExitWarning = "*If you exit between game play, you lost your bating amount.!";

    /// <summary>The back key or the table's home control: the exit popup shows at once with the warning that leaving loses the entry fee.</summary>
    public void Back_To_Home()
    {
        SoundManager.Inst?.PlaySFX(0);
        if (ExitPopup.Inst is { IsAlive: true } exit) PopupAnim.Set(exit.GameObject, true);
        if (Scenes.ActiveSceneName == SceneNames.MultiPlay && Txt_GameExit_worning != null) Txt_GameExit_worning.Value = ExitWarning;
        TableExit.StopEffects();
    }

    public void Hide_OBJ_COMPUTER_PLAYING()
    {
        // Scale zero takes the objects out of view without touching their active state.
        foreach (var o in Hide_ON_Computer_PLAY)
            if (o != null) o.LocalScale = Vector3.Zero;
    }
}
