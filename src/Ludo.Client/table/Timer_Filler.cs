/*
 * Runs one seat's turn countdown and draws it as a shrinking, recoloured ring. Start_Timer begins
 * a full turn and REJOIN_Start_Timer one already under way; Update then lowers Current_Ammount
 * each frame until it falls below zero or the Stop_Turn_Timer event calls Stop_TT. TikTock and
 * DiceAccessStop let the warning sound and the dice lock happen once per turn, and Stop_TT re-arms
 * both.
 */
using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// A seat's turn ring: it shrinks over the turn's seconds, ticks a warning when 5 s are left, and locks the
/// seat's dice in the last half second so that no roll is sent too late. Its colour runs from green to red.
/// </summary>
public sealed class Timer_Filler : Component
{
    public static Timer_Filler? Inst;

    public const float WarningSeconds = 5f;
    public const float DiceLockSeconds = 0.5f;

    public GameObject? Fill_Image;
    public Player? PlayerDice;
    public float Current_Ammount;
    public float End_Ammount;
    public float speed = 1f;
    public bool Timer_flag;
    public bool TikTock;
    public bool DiceAccessStop;

    public static readonly Color Plenty = Color.Hex("#3DDC84");
    public static readonly Color Hurry = Color.Hex("#FFB020");
    public static readonly Color Late = Color.Hex("#FF4D4F");

    private Image? _image;
    /// <summary>
    /// Stop_TT held as one delegate, so OnDisable removes the same object that OnEnable added;
    /// Awake has to set it first.
    /// </summary>
    private Action? _onStop;

    protected override void Awake()
    {
        Inst = this;
        Fill_Image ??= GameObject;
        _image = Fill_Image.GetComponent<Image>();
        _onStop = Stop_TT;
    }

    protected override void OnEnable() => EventSetup.Stop_Turn_Timer.Add(_onStop!);
    protected override void OnDisable() => EventSetup.Stop_Turn_Timer.Remove(_onStop!);

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    private static int TurnTime => Ludo_GS.Inst?.TurnTIME ?? 0;

    public void Start_Timer()
    {
        SCAL_UP(true);
        Current_Ammount = End_Ammount = TurnTime;
        Timer_flag = true;
        SetFill();
    }

    /// <summary>
    /// Subtracts tm from the turn time, so it counts as seconds already used: with a 20 s turn and
    /// tm = 8, 12 s are left and the ring starts at 0.6.
    /// </summary>
    public void REJOIN_Start_Timer(float tm)
    {
        Log.Info("remain >>>>>" + tm);
        Current_Ammount = TurnTime - tm;
        End_Ammount = TurnTime;
        speed = 1f;
        SCAL_UP(true);
        SetFill();
        DiceAccessStop = false;
        Timer_flag = true;
    }

    public void Stop_TT()
    {
        SoundManager.Inst?.StopSFX();
        DiceAccessStop = false;
        Timer_flag = false;
        TikTock = false;
        SCAL_UP(false);
        if (_image != null) _image.FillAmount = 1f;
        Current_Ammount = 0;
        End_Ammount = TurnTime;
    }

    /// <summary>
    /// Hides by scale instead of deactivating: Fill_Image may be this component's own object, which
    /// must stay active to keep receiving updates and the stop event.
    /// </summary>
    public void SCAL_UP(bool flag)
    {
        if (Fill_Image != null) Fill_Image.LocalScale = flag ? Vector3.One : Vector3.Zero;
    }

    protected override void Update()
    {
        if (!Timer_flag) return;
        // Tested before the subtraction, so the ring stops on the frame after the time drops below
        // zero.
        if (Current_Ammount < 0)
        {
            Stop_TT();
            return;
        }
        Current_Ammount -= speed * Time.DeltaTime;
        SetFill();
        if (!TikTock && Current_Ammount <= WarningSeconds)
        {
            TikTock = true;
            SoundManager.Inst?.PlaySFX_Others(13);
        }
        if (!DiceAccessStop && Current_Ammount < DiceLockSeconds)
        {
            DiceAccessStop = true;
            if (PlayerDice?.My_Dice is { } dice) dice.Dice_Access = false;
        }
    }

    private void SetFill()
    {
        if (_image == null) return;
        float f = End_Ammount > 0 ? Current_Ammount / End_Ammount : 0f;
        _image.FillAmount = f;
        // Blends in two halves that meet at Hurry when f is 0.5: 0.75 gives the midpoint of Hurry
        // and Plenty, 0.25 that of Late and Hurry.
        _image.Color = f > 0.5f ? Lerp(Hurry, Plenty, (f - 0.5f) * 2f) : Lerp(Late, Hurry, f * 2f);
    }

    private static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}
