using System.Text.Json.Nodes;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>Reply handlers of the lobby: a name change, a wallet update and the bet list of the entry-fee screen.</summary>
public partial class Ludo_EventRecever
{
    /// <summary>
    /// Where a wallet update during a game is handed on: the online table's seat lookup listens and shows the
    /// text (the shortened amount, without "₹") on the seat given.
    /// </summary>
    public static event Action<int, string>? TableSeatChips;

    /// <summary>"EN": the player's name changed.</summary>
    public void EN_DATA_SET(JsonObject data)
    {
        string name = data.ReadText("name");
        if (Ludo_GS.Inst is { } gs) gs.userinfo.Name = name;
        Dashboard_Hendler.Inst?.Set_User_dashboard();
    }

    /// <summary>"UPDATED_WALLET": the balance changed; the lobby header, or at a table the own seat, shows it.</summary>
    public void UC_DATA_SET(JsonObject data)
    {
        double chips = data.ReadDouble("chips");
        var gs = Ludo_GS.Inst;
        if (gs == null) return;
        gs.userinfo.Chips = chips;
        string scene = gs.GetCurrentScene;
        if (scene == SceneNames.Dashboard)
        {
            if (Dashboard_Hendler.Inst is { IsAlive: true } lobby) lobby.Set_User_dashboard();
        }
        else if (scene == SceneNames.MultiPlay)
        {
            TableSeatChips?.Invoke(gs.userinfo.Player_Seat, gs.format(chips));
        }
    }

    /// <summary>"GET_BET_LISTS": the entry fees of the game kind asked for; opens the entry-fee screen.</summary>
    public void GPTCL_DATA_SET(JsonObject data, JsonObject e)
    {
        if (e.HasField("err") && e.ReadBool("err"))
        {
            PreeLoader.Inst?.Stop_Loader();
            Alert_MSG.Inst?.Show(e.HasField("msg") ? e.ReadText("msg") : Player_Selection.NoTablesText);
            return;
        }
        var list = data.ReadArray("betList");
        PreeLoader.Inst?.Stop_Loader();
        var screen = Player_Selection.Inst;
        if (screen is not { IsAlive: true }) { Log.Warning("GET_BET_LISTS: the entry-fee screen is not in this scene."); return; }
        screen.Show_Bet_List(list, Dashboard_Hendler.Inst?.LastBetListKind ?? "");
    }
}
