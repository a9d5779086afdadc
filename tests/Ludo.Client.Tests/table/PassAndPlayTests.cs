/*
 * Plays the pass-and-play scene, where friends share one device and LocalGame decides turns and
 * moves without the game server. Friends fills in the lobby settings, loads the scene, scripts the
 * dice and returns the rig. The tests then tap dice and tokens as a player would and wait for the
 * turn label or the rules state to change. Several tests finish by checking that no online game
 * message was sent.
 */
using Ludo.Client;
using Ludo.Engine;
using Ludo.Rules;

namespace Ludo.Client.Tests.Table;

public class PassAndPlayTests
{
    /// <summary>Friends' names typed in the lobby, the pass-and-play scene open, the dice scripted (then fair).</summary>
    private static TableRig Friends(int players, params int[] rolls)
    {
        var t = new TableRig();
        var gs = t.Gs;
        // The settings have to be in place before the scene loads, as the names and the number of
        // players are taken from them.
        gs.Total_player = players;
        gs.My_COLOR = "b";
        gs.Offline_UserINFO.Name1 = "Asha";
        gs.Offline_UserINFO.Name2 = "Vikram";
        gs.Offline_UserINFO.Name3 = players == 4 ? "Meera" : "";
        gs.Offline_UserINFO.Name4 = players == 4 ? "Rohan" : "";
        t.Host.Load(SceneNames.LocalMultiBuild);
        // Scripted rolls are used first, then a seeded generator, so a whole game plays out the
        // same on every run. The upper bound of Next is exclusive, giving 1 to 6.
        var queue = new Queue<int>(rolls);
        var fair = new Random(11);
        // Set after the load, because the LocalGame instance belongs to the scene just opened.
        LocalGame.Inst!.RollSource = () => queue.Count > 0 ? queue.Dequeue() : fair.Next(1, 7);
        // Forgets requests made up to this point, so later checks see only what the local game
        // sends.
        t.Server.Requests.Clear();
        return t;
    }

    private static readonly string[] GameMessages = ["LUDO_ROTATE_DICE", "LUDO_MOVE_KUKARI", "LUDO_TABLE_LEAVE", "LUDO_REJOIN_GAME", "CRMF"];

    [Fact]
    public void Two_friends_share_the_online_board_the_seat_in_turn_is_named_and_its_dice_is_tapped_by_whoever_holds_the_mouse()
    {
        // Asha rolls 6 and then 3, Vikram rolls 2. Two players sit opposite each other, at P1 and
        // P3.
        using var t = Friends(2, 6, 3, 2);
        Assert.Equal("Asha", t.Host.Read("P1/Txt_nm"));
        Assert.Equal("Vikram", t.Host.Read("P3/Txt_nm"));
        Assert.False(t.Host.Shows("P2") || t.Host.Shows("P4"));
        Assert.Equal("Asha" + LocalGame.TurnSuffix, t.Host.Read("Txt_Local_Turn"));
        t.Step(0.4);
        Assert.True(t.Host.Shows("P1/LudoDice"));
        Assert.False(t.Host.Shows("P3/LudoDice"));

        t.Tap("P1/LudoDice"); // a 6: the only choice is to enter, so the token walks by itself
        t.Until("token 0 stands on the start cell", () => LocalGame.Inst!.State!.Position(0, 0) == 0 && !t.Token(1, 0)._TKMOVE, 5);
        t.Until("Asha rolls again", () => t.P(1).My_Dice!.Dice_Access, 3);
        Assert.Equal("Asha" + LocalGame.TurnSuffix, t.Host.Read("Txt_Local_Turn"));
        t.Step(0.4);
        t.Tap("P1/LudoDice"); // a 3: forced again
        t.Until("Vikram's turn", () => t.Host.Read("Txt_Local_Turn") == "Vikram" + LocalGame.TurnSuffix, 6);
        // Token 0 entered at index 0 and walked 3, so it stands on cell 3.
        Assert.True(System.Numerics.Vector2.Distance(TableRig.At(t.Cell(1, 3)), TableRig.At(t.Token(1, 0))) < 1f);
        t.Step(0.4);
        Assert.True(t.Host.Shows("P3/LudoDice"));
        t.Tap("P3/LudoDice"); // a 2 with everything in the yard: the turn passes
        t.Until("Asha's turn again", () => t.Host.Read("Txt_Local_Turn") == "Asha" + LocalGame.TurnSuffix, 3);
        Assert.DoesNotContain(t.Server.RequestNames, GameMessages.Contains);
    }

    [Fact]
    public void A_choice_makes_the_movable_tokens_pulse_and_the_tapped_one_walks()
    {
        // The first 6 can only bring token 0 out to index 0. The second offers a choice, since
        // token 0 can walk on and the other three can enter; tapping token 0 takes it to index 6.
        using var t = Friends(2, 6, 6, 6, 4);
        t.Step(0.4);
        t.Tap("P1/LudoDice");
        t.Until("ready to roll again", () => t.P(1).My_Dice!.Dice_Access, 5);
        t.Step(0.4);
        t.Tap("P1/LudoDice"); // a second 6: move token 0 on, or bring out another
        t.Until("every token pulses", () => t.P(1).Token_List.All(k => k.Move), 2);
        t.Tap("Token_P1_0/btn");
        t.Until("token 0 reaches path index 6", () => LocalGame.Inst!.State!.Position(0, 0) == 6 && !t.Token(1, 0)._TKMOVE, 5);
        // Choosing one token must end the pulse on all four.
        Assert.DoesNotContain(t.P(1).Token_List, k => k.Move);
    }

    [Fact]
    public void Four_friends_take_turns_round_the_table()
    {
        // None of these rolls is a 6, so nobody leaves the yard and each roll hands the turn to
        // the next seat.
        using var t = Friends(4, 1, 2, 3, 4, 5);
        // Asha is listed again at the end so that names[i + 1] also works for the fourth player.
        string[] names = ["Asha", "Vikram", "Meera", "Rohan", "Asha"];
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(names[i] + LocalGame.TurnSuffix, t.Host.Read("Txt_Local_Turn"));
            Assert.Equal(names[i], t.Host.Read($"P{i + 1}/Txt_nm"));
            t.Step(0.4);
            t.Tap($"P{i + 1}/LudoDice");
            t.Until($"{names[i + 1]}'s turn", () => t.Host.Read("Txt_Local_Turn") == names[i + 1] + LocalGame.TurnSuffix, 3);
        }
    }

    [Fact]
    public void Autoplay_plays_a_two_player_game_to_the_result_panel_with_the_network_down_and_no_game_message()
    {
        // With no scripted rolls, the seeded dice decide the whole game.
        using var t = Friends(2);
        // Both the network and the server connection are cut, so reaching the result shows that
        // the game depends on neither.
        t.Host.Network.Online = false;
        t.Server.Drops();
        var runner = new ScriptRunner(t.Game, "autoplay 3000");
        AutoplayCommand.Register(runner);
        runner.Start();
        t.Until("the script ends", () => runner.IsFinished, 3000);
        Assert.True(runner.Passed, runner.Failure);
        Assert.True(t.Host.Shows("Local_Result"));
        var state = LocalGame.Inst!.State!;
        Assert.True(state.IsOver);
        // Either friend may win, so the expected name is worked out from the ranking and not fixed
        // in the test.
        int winner = state.Ranking[0];
        Assert.Equal(4, state.FinishedTokens(winner));
        Assert.Equal((winner == 0 ? "Asha" : "Vikram") + " wins!", t.Host.Read("Txt_Local_Winner"));
        Assert.Equal("1st", t.Host.Read("Win_User_Box_1/Txt_Win_Chips"));
        Assert.False(t.Host.Shows("Win_User_Box_3"));
        Assert.DoesNotContain(t.Server.RequestNames, GameMessages.Contains);
        Assert.Equal(SceneNames.LocalMulti, t.Host.Scene);

        // Playing again stays in the same scene with a fresh state and keeps the names.
        t.Tap("Btn_Play_Again");
        t.Frames(3);
        Assert.Equal(SceneNames.LocalMulti, t.Host.Scene);
        Assert.False(t.Host.Shows("Local_Result"));
        Assert.False(LocalGame.Inst!.State!.IsOver);
        Assert.Equal("Asha", t.Host.Read("P1/Txt_nm"));
    }

    [Fact]
    public void Back_asks_before_leaving_and_home_goes_to_the_lobby()
    {
        using var t = Friends(2);
        t.Game.Input.KeyPressed(Key.Escape);
        t.Frames(1);
        Assert.True(t.Host.Shows("ExitPopup"));
        Assert.Equal(LocalMultiScene.LeaveWarning, t.Host.Read("Txt_GameExit_worning"));
        // No must leave the game where it is; only Yes goes to the lobby.
        t.Tap("Btn_NO");
        Assert.Equal(SceneNames.LocalMulti, t.Host.Scene);
        t.Tap("Btn_Home");
        t.Tap("Btn_YES");
        t.Frames(3);
        Assert.Equal(SceneNames.Dashboard, t.Host.Scene);
        Assert.False(t.Game.QuitRequested);
        // The hook to the local table has to be released on leaving, so the lobby does not still
        // hold a finished table.
        Assert.Null(TableHooks.LocalTable);
        Assert.DoesNotContain(t.Server.RequestNames, GameMessages.Contains);
    }
}
