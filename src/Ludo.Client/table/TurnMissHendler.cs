/*
 * Colours a row of marks to show a seat's missed turns, then closes the panel through a timed
 * Invoke. MISS_COUNT drops a close still pending from an earlier call, so the newest count gets
 * its full time on screen, and closing by hand drops it too.
 */
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>A seat's missed-turn panel: one mark per allowed miss, the missed ones red. It closes by itself after 5 s.</summary>
public sealed class TurnMissHendler : Component
{
    public static TurnMissHendler? Inst;

    public const float ShowSeconds = 5f;
    public static readonly Color Missed = Color.Hex("#FF4D4F");
    public static readonly Color Kept = Color.White;

    public List<Image> TurnSkip_List_IMG = new();

    protected override void Awake() => Inst = this;

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    public void MISS_COUNT(int missCount)
    {
        CancelInvoke(nameof(Close_MISS_Count_Screen));
        PopupAnim.Open(GameObject);
        // With three marks and a count of 2, marks 0 and 1 turn red and mark 2 goes back to white.
        for (int i = 0; i < TurnSkip_List_IMG.Count; i++)
            TurnSkip_List_IMG[i].Color = i < missCount ? Missed : Kept;
        Invoke(nameof(Close_MISS_Count_Screen), ShowSeconds);
    }

    public void Close_MISS_Count_Screen()
    {
        PopupAnim.Close(GameObject, 0.2f);
        CancelInvoke(nameof(Close_MISS_Count_Screen));
    }
}
