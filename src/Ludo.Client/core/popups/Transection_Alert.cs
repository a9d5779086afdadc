using Ludo.Engine;

namespace Ludo.Client;

/// <summary>The receipt popup: a message with a tick (success) or a cross (failure); closes after 5 s or on its close button.</summary>
public sealed class Transection_Alert : SingletonComponent<Transection_Alert>
{
    public const float ShowSeconds = 5f;

    public Text? MSG;
    public Image? TransectionLogo;
    public Sprite? Right_IMG;
    public Sprite? Wrong_IMG;

    protected override void Start()
    {
        this.BindButton("Btn_Receipt_OK", () =>
        {
            SoundManager.Inst?.PlaySFX(0);
            Close_Alert();
        });
    }

    public void Show(string msg, bool Right_Wrong)
    {
        if (!IsAlive) return;
        PopupAnim.Open(GameObject);
        if (MSG != null) MSG.Value = msg ?? "";
        Invoke(nameof(Close_Alert), ShowSeconds);
        if (TransectionLogo != null) TransectionLogo.Sprite = Right_Wrong ? Right_IMG : Wrong_IMG;
    }

    public void Close_Alert()
    {
        if (!IsAlive) return;
        PopupAnim.Close(GameObject, 0.2f);
        if (MSG != null) MSG.Value = "";
        CancelInvoke(nameof(Close_Alert));
    }
}
