/*
 * Counts down once a second from Open_RM_SCR: the first tick, one second after opening, writes 10,
 * and the tick that writes 0 closes the popup and ends the repetition.
 */
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>A stand-alone rematch countdown popup: "Remtach start in N second" from 10 down to 0, then it closes.</summary>
public sealed class Rematch_Timer : SingletonComponent<Rematch_Timer>
{
    public const int StartSeconds = 10;

    public Text? Txt_MSG;
    public int time;

    protected override void Start()
    {
        if (GameObject.Children.Count > 0) Txt_MSG = UiKit.TextOf(GameObject.Children[0]);
    }

    public void Open_RM_SCR()
    {
        Log.Info("<Color=yellow>RM Timer >>>>>>>>></Color>");
        time = StartSeconds;
        Ludo_GS.Inst?.iTwin_Open(GameObject);
        // Drops a countdown still running, so reopening does not leave two of them lowering time
        // together.
        CancelInvoke(nameof(RM_Time_start));
        InvokeRepeating(nameof(RM_Time_start), 1f, 1f);
    }

    public void RM_Time_start()
    {
        if (Txt_MSG != null) Txt_MSG.Value = "Remtach start in " + time + " second";
        if (time <= 0)
        {
            Close_SCR();
            CancelInvoke(nameof(RM_Time_start));
        }
        time -= 1;
    }

    public void Close_SCR() => Ludo_GS.Inst?.iTwin_Close(GameObject, 0.3f);
}
