using System.Text.Json.Nodes;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The end of a game: a player leaving ("LUDO_TABLE_LEAVE"), the first and second finishers ("FIRST_WD",
/// "SECOND_WD"), the winner view ("LUDO_WINNER_VIEW") and the rematch countdown ("RMT").
/// </summary>
public partial class Ludo_EventRecever
{
    public const string MsgNoOpponent = "No opponent found. Please try again.";

    /// <summary>"LUDO_TABLE_LEAVE": the own leave loads the lobby; another player's leave marks the seat.</summary>
    public void LT_DATA_SET(JsonObject data)
    {
        int seat = data.ReadInt("seat_index");
        var gs = Session;
        if (Scenes.ActiveSceneName == SceneNames.Dashboard)
        {
            LobbyLeave(seat, gs);
            return;
        }
        var gm = Table;
        if (gm == null || !gm.ShowsSeat(seat))
        {
            Log.Warning($"Reply \"LUDO_TABLE_LEAVE\": no position shows seat {seat}; nothing to mark.");
            return;
        }
        var player = gm.GetPlayer_UingSetIndex(seat);
        if (seat == gs.userinfo.Player_Seat)
        {
            PreeLoader.Inst?.Show();
            Scenes.LoadScene(SceneNames.DashboardBuild);
        }
        else
        {
            player.LEFT_USER();
            if (Winner_Hendler.Inst is { IsAlive: true } panel)
                foreach (var box in panel.Winner_Box_List)
                {
                    var b = box.GetComponent<Win_User_Box>();
                    if (b != null && b.uid.Length > 0 && b.uid == player.Playerid) b.IM_LEFT();
                }
        }
        TableExit.StopEffects();
    }

    /// <summary>In the lobby, the own leave while the waiting screen is open means nobody was found: the lobby reloads and says so.</summary>
    private void LobbyLeave(int seat, Ludo_GS gs)
    {
        if (seat != gs.userinfo.Player_Seat) return;
        var screen = Game.Find("Match_Making")?.GetComponent<MatchMaking>();
        // A screen closing by its own close control (its leave being confirmed) is shrinking already.
        if (screen is not { IsAlive: true } || screen.GameObject.LocalScale.X < 0.99f || Game.Tweens.IsTweening(screen.GameObject)) return;
        PopupAnim.Set(screen.GameObject, false);
        Scenes.LoadScene(SceneNames.DashboardBuild);
        Alert_MSG.Inst?.Show(MsgNoOpponent);
    }

    public void FIRST_WD_DATA_SET(JsonObject data) => ResultPanel("FIRST_WD")?.FIRST_WINNER(data);

    public void SECOND_WD_DATA_SET(JsonObject data) => ResultPanel("SECOND_WD")?.SECOND_WINNER(data);

    public void RMT_DATA_SET(JsonObject data)
    {
        int timer = data.ReadInt("timer");
        ResultPanel("RMT")?.Open_Rematch_SCR(timer);
    }

    private static Winner_Hendler? ResultPanel(string en)
    {
        if (Winner_Hendler.Inst is { IsAlive: true } panel) return panel;
        Log.Warning($"Reply \"{en}\" dropped: the table's result panel is not open.");
        return null;
    }

    /// <summary>"LUDO_WINNER_VIEW": the turn stops, the result panel slides in and every box shows its player.</summary>
    public void WD_DATA_SET(JsonObject data)
    {
        var players = data.ReadArray("player_info");
        var rows = new List<JsonObject>();
        foreach (var el in players)
        {
            if (el is JsonObject o) rows.Add(o);
            else Log.Warning("Reply \"LUDO_WINNER_VIEW\": a \"player_info\" element is not an object; skipped.");
        }
        var panel = ResultPanel("LUDO_WINNER_VIEW");
        if (panel == null) return;
        var gs = Session;
        IM_Win = false;
        gs.iTwin_Close(Game.Find("TurnamentTimer"), 0.3f);
        PlayingProfile.Inst?.close_Profile();
        if (ExitPopup.Inst is { IsAlive: true } exit) gs.iTwin_Close(exit.GameObject, 0.2f);
        EventSetup.RESET_ALL_DICES();
        EventSetup.Stop_All_Turn_Timer();
        Stop_HightLight_Token_Ienum();
        EventSetup.STOP_TOKEN_CIRCLE_ANIM(false);
        TableExit.StopEffects();
        gs.iTwin_Close(Game.Find(Winner_Hendler.WinCongoName), 0.2f);
        panel.Show_Win_User_Box(gs.Total_player);
        foreach (var row in rows)
        {
            if (!row.HasField("winner_status") || !row.HasField("seat_index")) continue;
            string status = row.ReadText("winner_status");
            if (row.ReadInt("seat_index") != gs.userinfo.Player_Seat) continue;
            if (status == "Loss") IM_Win = false;
            else if (status != "left") IM_Win = true;
        }
        panel.Show_Final_Winner(IM_Win);
        for (int i = 0; i < rows.Count && i < panel.Winner_Box_List.Count; i++)
        {
            var box = panel.Winner_Box_List[i].GetComponent<Win_User_Box>();
            if (box == null) continue;
            try { box.SET_WIN_DATA(rows[i]); }
            catch (ReplyFieldException ex) { Log.Warning($"Reply \"LUDO_WINNER_VIEW\": box {i} not filled: {ex.Message}"); }
        }
    }

    /// <summary>The local player won the game just ended.</summary>
    public bool IM_Win;
}

public partial class Ludo_EventRecever
{
    /// <summary>"PROFILE_INFO": at the table it fills the in-game profile; the lobby's profile screen comes later.</summary>
    public void PROFILE_INFO_REPLY(JsonObject data, JsonObject e)
    {
        if (Scenes.ActiveSceneName != SceneNames.MultiPlay)
        {
            NotYetHandled("PROFILE_INFO");
            return;
        }
        if (e.HasField("err") && e.ReadBool("err"))
        {
            Alert_MSG.Inst?.Show(e.HasField("msg") ? e.ReadText("msg") : "The profile could not be loaded.");
            PlayingProfile.Inst?.close_Profile();
            return;
        }
        if (PlayingProfile.Inst is { IsAlive: true } profile) profile.SET_PROFILE_DATA(data);
    }
}
