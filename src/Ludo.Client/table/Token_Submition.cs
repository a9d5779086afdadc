/*
 * Lays finished tokens out on a shelf whose places are the component's child objects, collected in
 * Start. TK_SUBMIT_SETUP appends a token to a list and, from the second token on, lays the whole
 * list out again, so the order of arrival decides the place. The counter and the list grow
 * together, and the counter closes the shelf after four tokens.
 */
using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>A shelf with four places for finished tokens (its own children, in order).</summary>
public sealed class Token_Submition : Component
{
    public static Token_Submition? Inst;

    public List<GameObject> TK_Submit_Pos_Obj = new();
    public int Total_Submited_Token;
    public List<GameObject> Already_Submited_List = new();

    protected override void Awake() => Inst = this;

    protected override void Start()
    {
        TK_Submit_Pos_Obj.Clear();
        foreach (var c in GameObject.Children) TK_Submit_Pos_Obj.Add(c);
    }

    protected override void OnDestroy()
    {
        // Cleared only while it still points here, so a newer instance that has taken over stays
        // registered.
        if (Inst == this) Inst = null;
    }

    public void TK_SUBMIT_SETUP(GameObject obj)
    {
        if (Total_Submited_Token > 3)
        {
            Log.Info("<Color=red>Token Submit Place is full >>>>>>>>>>>>>></Color>");
            return;
        }
        Already_Submited_List.Add(obj);
        SoundManager.Inst?.PlaySFX(5);
        Total_Submited_Token++;
        if (Already_Submited_List.Count < 2) return;
        Log.Info("<Color=red>Token Submit Count > 1 >>>>>>>>>>>>>></Color>");
        // The shorter list ends the loop: three tokens on four places fill places 0 to 2, and the
        // earlier tokens simply land on their places again.
        for (int k = 0; k < Already_Submited_List.Count && k < TK_Submit_Pos_Obj.Count; k++)
        {
            var o = Already_Submited_List[k];
            var place = TK_Submit_Pos_Obj[k];
            o.Position = place.Position;
            o.SortingOrder = place.SortingOrder;
            o.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        }
    }
}
