/*
 * Turns a click into a roll request and a received roll into a short tumble that ends on the
 * rolled face. RollDice uses up Dice_Access, which is granted from outside, and passes the request
 * to the local game if one is registered, otherwise to the server. ReceiveRollDice starts the
 * tumble, which finishes by reading Gamemanager's dicenumber, so that number must be set before
 * the tumble ends.
 */
using System.Collections;
using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// A seat's dice. The local player may roll only in the own turn and only once: a click sends the roll and
/// the dice does not move until the server's roll arrives, which tumbles it for 0.3 s and shows the value.
/// </summary>
public sealed class LudoDice : Component
{
    /// <summary>
    /// Holds the dice that woke last; a particular seat's dice is reached through its player's
    /// My_Dice.
    /// </summary>
    public static LudoDice? Inst;

    public const float RollSeconds = 0.3f;
    public const float FrameSeconds = 0.04f;
    public const float RollScale = 1.5f;
    public const float TumbleDegrees = -36f;

    public Coroutine? diceAnim;
    public bool Dice_Access;
    public int animaval;

    private Image? _image;
    private Action? _onReset;

    protected override void Awake()
    {
        Inst = this;
        _image = GetComponent<Image>();
        // One delegate is kept so that OnDisable removes the same one OnEnable added.
        _onReset = Reset_Dice;
        var button = GetComponent<Button>();
        if (button != null) button.OnClick.AddListener(RollDice);
        else Log.Error($"Dice '{GameObject.Path}' has no button.");
    }

    protected override void OnEnable() => EventSetup.Reset_All_Dice.Add(_onReset!);
    protected override void OnDisable() => EventSetup.Reset_All_Dice.Remove(_onReset!);

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    public void RollDice()
    {
        if (TableHooks.LocalTable is { } local)
        {
            // Players share the screen, so no id is compared; access alone decides.
            if (!Dice_Access) return;
            SoundManager.Inst?.PlaySFX(0);
            Dice_Access = false;
            local.Roll();
            return;
        }
        var gm = Gamemanager.Inst;
        var me = Ludo_GS.Inst?.userinfo.ID;
        // Online, access is not enough: the session's user must also be the one in turn.
        if (!Dice_Access || gm == null || string.IsNullOrEmpty(me) || me != gm.Turner_ID) return;
        SoundManager.Inst?.PlaySFX(0);
        Dice_Access = false;
        TableNet.Send(e => e.LUDO_ROTATE_DICE());
    }

    public void ReceiveRollDice()
    {
        // Ends a tumble still running, so two never turn the dice at once.
        StopDiceAnimation();
        diceAnim = StartCoroutine(DiceAnimation());
    }

    private IEnumerator DiceAnimation()
    {
        SoundManager.Inst?.PlaySFX(2);
        GameObject.LocalScale = new Vector3(RollScale, RollScale, RollScale);
        animaval = 0;
        // At 0.04 s a step, 0.3 s allows about eight steps of 36 degrees. The turns add up, so the
        // rotation is set back to zero afterwards.
        InvokeRepeating(nameof(ChangeSprite), 0f, FrameSeconds);
        yield return new WaitForSeconds(RollSeconds);
        CancelInvoke(nameof(ChangeSprite));
        animaval = 0;
        GameObject.LocalEulerAngles = Vector3.Zero;
        GameObject.LocalScale = Vector3.One;
        diceAnim = null;
        SEtFinalDicecount();
    }

    public void ChangeSprite()
    {
        var frames = UIManager.Inst?.dice_anim;
        if (frames == null || frames.Count == 0 || _image == null) return;
        if (animaval >= frames.Count) animaval = 0;
        _image.Sprite = frames[animaval];
        animaval = animaval + 1 >= frames.Count ? 0 : animaval + 1;
        var e = GameObject.LocalEulerAngles;
        GameObject.LocalEulerAngles = e with { Z = e.Z + TumbleDegrees };
    }

    public void SEtFinalDicecount()
    {
        int v = Gamemanager.Inst?.dicenumber ?? 0;
        // Faces are indexed from zero: a 4 shows index 3. With no roll, index -1 is ignored and
        // the picture stays.
        ShowFace(v - 1);
    }

    public void Reset_Dice()
    {
        int v = Gamemanager.Inst?.dicenumber ?? 0;
        // Unlike the end of a tumble, a reset with no roll shows the first face.
        ShowFace(v <= 0 ? 0 : v - 1);
    }

    /// <summary>The value the dice shows now (1–6), or 0 while it tumbles or shows no face.</summary>
    public int ShownFace
    {
        get
        {
            var faces = UIManager.Inst?.dice_image;
            if (faces == null || _image?.Sprite == null || diceAnim is { IsRunning: true }) return 0;
            // A picture that is not a face gives -1 from IndexOf, and so 0.
            return faces.IndexOf(_image.Sprite) + 1;
        }
    }

    private void ShowFace(int index)
    {
        var faces = UIManager.Inst?.dice_image;
        // The cast turns a negative index into a huge number, so one comparison rejects both ends.
        if (faces == null || _image == null || (uint)index >= (uint)faces.Count) return;
        _image.Sprite = faces[index];
    }

    public void StopDiceAnimation()
    {
        if (diceAnim != null) StopCoroutine(diceAnim);
        diceAnim = null;
        CancelInvoke(nameof(ChangeSprite));
        GameObject.LocalEulerAngles = Vector3.Zero;
    }
}
