using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The table's coordinator: the four screen positions (P1 always the local player), the mapping of the
/// server's seats onto them, their colours, the turn and dice figures, and the pending capture.
/// </summary>
public sealed class Gamemanager : Component
{
    public static Gamemanager? Inst;

    public List<Player> player_list = new();
    public string Turner_ID = "";
    public int dicenumber;
    public int LastPlayed_dice;
    public List<int> Star_position_List = new();
    /// <summary>Template path of the footprint mark.</summary>
    public string FootPrint = "";
    public bool Killed;
    public int Killer_si;
    public int Kuk_Final_Index;
    public int Op_Killed_kukeri;
    public List<string> All_ColorBox = new();

    /// <summary>The stand-in returned for a seat that no position shows; it is not on the screen.</summary>
    public Player? Placeholder;

    protected override void Awake()
    {
        Inst = this;
        All_ColorBox = new List<string>();
        Set_Player_List();
        SoundManager.Inst?.StopBG();
    }

    protected override void Start()
    {
        var gs = Ludo_GS.Inst;
        var user = gs?.userinfo;
        if (user == null || !user.Rejoin || Scenes.ActiveSceneName != SceneNames.MultiPlay)
        {
            Color_SETUP();
            return;
        }
        if (string.IsNullOrEmpty(user.Rejoin_Table_ID))
        {
            Scenes.LoadScene(SceneNames.DashboardBuild);
            return;
        }
        Log.Info("<Color=red>RJT >>>>CALLING >>>>>>></Color>");
        TableNet.Send(e => e.LUDO_REJOIN_GAME());
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    public void Set_Player_List()
    {
        player_list.Clear();
        for (int i = 1; i <= 4; i++)
        {
            var p = Game.FindOrLog("P" + i)?.GetComponent<Player>();
            if (p != null) player_list.Add(p);
            else Log.Error($"The table has no seat \"P{i}\".");
        }
    }

    /// <summary>Seat rotation for a table of more than two seats: P1 shows the own seat, the others follow in server order.</summary>
    public void SetPlayerSeatIndex(int id)
    {
        for (int i = 0; i < player_list.Count; i++)
        {
            int seat = id + i;
            if (seat >= 4) seat -= 4;
            var p = player_list[i];
            p.SeatIndex = seat;
            p.Token_Show_Hide("s");
            p.GameObject.LocalScale = Vector3.One;
        }
    }

    /// <summary>Two-seat placement: the opponent always sits at P3, opposite; P2 and P4 are hidden.</summary>
    public void SetPlayer_2_SeatIndex(int id)
    {
        if (player_list.Count < 4) return;
        int own = id == 0 ? 0 : 1;
        for (int i = 0; i < 4; i++)
        {
            var p = player_list[i];
            bool used = i is 0 or 2;
            p.SeatIndex = i == 0 ? own : i == 2 ? 1 - own : -1;
            p.Token_Show_Hide(used ? "s" : "h");
            p.GameObject.LocalScale = used ? Vector3.One : Vector3.Zero;
        }
    }

    /// <summary>The last position showing the seat, or the off-screen placeholder when none does.</summary>
    public Player GetPlayer_UingSetIndex(int index)
    {
        Player? found = null;
        foreach (var p in player_list)
            if (p.SeatIndex == index) found = p;
        return found ?? Placeholder!;
    }

    /// <summary>Whether a position shows the seat (a lookup would not fall back on the placeholder).</summary>
    public bool ShowsSeat(int index)
    {
        foreach (var p in player_list)
            if (p.SeatIndex == index) return true;
        return false;
    }

    public Player GetPlayer_UsingID(string id)
    {
        Player? found = null;
        foreach (var p in player_list)
            if (p.Playerid == id) found = p;
        return found ?? Placeholder!;
    }

    /// <summary>P1 takes the player's colour, P2 … P4 the other three in the order blue, red, green, yellow.</summary>
    public void Color_SETUP()
    {
        if (player_list.Count < 4) return;
        string mine = SeatColours.Normalise(Ludo_GS.Inst?.My_COLOR);
        player_list[0].MyColorBox = mine;
        All_ColorBox.Clear();
        All_ColorBox.AddRange(SeatColours.Names);
        All_ColorBox.Remove(mine);
        for (int i = 1; i < 4; i++) player_list[i].MyColorBox = All_ColorBox[i - 1];
        foreach (var p in player_list) p.SET_USER_COLOR();
    }

    public void HIDE_ALL_DICE()
    {
        foreach (var p in player_list)
        {
            p.Dice_Quib_Hide();
            p.My_Dice?.Reset_Dice();
        }
    }

    /// <summary>Plays a pending capture: the captured token runs home.</summary>
    public void Token_Kill_Action()
    {
        if (!Killed) return;
        Game.Services.Get<IVibration>()?.Vibrate();
        SoundManager.Inst?.PlaySFX(3);
        Killed = false;
        var victim = GetPlayer_UingSetIndex(Killer_si);
        if ((uint)Op_Killed_kukeri < (uint)victim.Token_List.Count) victim.Token_List[Op_Killed_kukeri].IM_Kiled();
    }

    public void Shorting_Layer_Excange(GameObject Getter_Object, GameObject Satter_Object) =>
        Getter_Object.SortingOrder = Satter_Object.SortingOrder;

    /// <summary>The own seat's money label, after a wallet update during the game.</summary>
    public void Show_Own_Chips(double chips)
    {
        var gs = Ludo_GS.Inst;
        if (gs == null) return;
        var me = GetPlayer_UingSetIndex(gs.userinfo.Player_Seat);
        if (me.Txt_Chips != null) me.Txt_Chips.Value = gs.format(chips);
    }
}
