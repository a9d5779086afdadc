using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The round-start screen of the table: an overlay whose first child text carries its message. The rejoin
/// into a finished game opens it with "Please wait for new round"; the next turn start closes it.
/// </summary>
public sealed class RTS_SCR : SingletonComponent<RTS_SCR>
{
    public Text? Txt_MSG;
    public int time;

    protected override void Awake()
    {
        base.Awake();
        if (GameObject.Children.Count > 0) Txt_MSG = UiKit.TextOf(GameObject.Children[0]);
    }

    public bool IsOpen => PopupAnim.IsOpen(GameObject);

    public void RTS_MESSGAE_OPEN()
    {
        if (Txt_MSG != null) Txt_MSG.Value = Ludo_EventRecever.MsgWaitNewRound;
        TableHooks.StopResultScreen?.Invoke();
        Ludo_GS.Inst?.iTwin_Open(GameObject);
    }

    public void Close_SCR() => Ludo_GS.Inst?.iTwin_Close(GameObject, 0.3f);
}
