using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Table;

/// <summary>A server that answers within the frame the table scene is asked for must still reach the table.</summary>
public class TableSceneLoadTests
{
    private static ServerTable AskForTableAndAnswerAtOnce(TableRig t, string subType)
    {
        t.Gs.userinfo.Player_Seat = 0;
        t.Gs.Game_type = subType;
        t.Gs.Total_player = 2;
        t.Game.Scenes.LoadScene(SceneNames.MultiPlayBuild);
        // Everything below arrives in the next frame's queue, before that frame builds the table scene.
        return t.Server.Table(TableRig.Me(0), 2, subType: subType).SeatOpponents(TableRig.Other(1));
    }

    [Theory]
    [InlineData("comp")]    // "DMM"
    [InlineData("classic")] // "LUDO_DONE_MATCH_MECKING"
    public void The_game_start_and_first_turn_sent_with_the_scene_load_seat_the_players_in_order(string subType)
    {
        using var t = new TableRig();
        AskForTableAndAnswerAtOnce(t, subType).Start().StartTurn(0);
        t.Frames(3);
        Assert.Equal(SceneNames.MultiPlay, t.Game.Scenes.ActiveSceneName);
        Assert.Equal("Asha", t.P(1).Txt_nm!.Value);
        Assert.Equal("Player 1", t.P(3).Txt_nm!.Value);
        Assert.True(t.Host.Shows("P1/LudoDice"));
        Assert.True(t.P(1).My_Dice!.Dice_Access);
    }

    [Fact]
    public void While_a_rejoin_is_pending_the_held_table_replies_still_meet_the_rejoin_gate()
    {
        using var t = new TableRig();
        t.Gs.isCanRejoin = true;
        var table = AskForTableAndAnswerAtOnce(t, "classic");
        table.Start().StartTurn(0);
        t.Frames(3);
        Assert.Equal(SceneNames.MultiPlay, t.Game.Scenes.ActiveSceneName);
        Assert.NotEqual("Player 1", t.P(3).Txt_nm!.Value);
        Assert.False(t.P(1).My_Dice!.Dice_Access);
    }
}
