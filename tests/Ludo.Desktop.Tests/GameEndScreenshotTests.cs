/*
 * Drives the client through the late stages of a game in a window and saves a numbered picture of
 * each. InWindow builds the game, window and kept objects, runs the test body and cleans up. The
 * online test plays the server's part by handing JSON messages to Ludo_EventRecever, while the
 * pass-and-play test uses Play to roll and move for whichever seat is in turn. Between steps
 * WindowShots.Run lets frames pass so that a change is on screen before the shot. Apart from the
 * check that the local game is over, the pictures are for a person to judge.
 */
using System.Text.Json.Nodes;
using Ludo.Client;
using Ludo.Desktop.Audio;
using Ludo.Desktop.Hosting;
using Ludo.Desktop.Rendering;
using Ludo.Desktop.Tests.Support;
using Ludo.Engine;
using Xunit.Abstractions;

namespace Ludo.Desktop.Tests;

/// <summary>
/// Coming back and the end of a game in the real window: a table restored from the rejoin reply, the exit
/// popup, the in-game profile, the result panel for a win with the rematch countdown and for a loss, saved as
/// PNGs into $LUDO_SHOTS_DIR for people to look at.
/// </summary>
[Collection("window")]
public class GameEndScreenshotTests(ITestOutputHelper output)
{
    /// <summary>
    /// Wraps data in the envelope the dispatcher receives, with err false so that it reads as a
    /// successful reply.
    /// </summary>
    private static JsonObject Msg(string en, JsonObject data) => new() { ["en"] = en, ["data"] = data, ["err"] = false, ["msg"] = "" };

    private static JsonObject User(string id, string name, double chips) =>
        new() { ["_id"] = id, ["user_name"] = name, ["chips"] = chips, ["profile_url"] = "" };

    /// <summary>The client in a real window with its kept objects and the reply dispatcher, no server behind it.</summary>
    private static void InWindow(Action<Game, WindowHost> body)
    {
        // A null result is the condition for going on; anything else fails the test here and shows
        // in the assertion message.
        Assert.Null(VirtualDisplay.Ensure());
        NullAudioDevice.Use();
        var data = Path.Combine(Path.GetTempPath(), "ludo-end-shots-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // The using declarations dispose the window before the game, and the data folder is
            // deleted only after both.
            using var game = new Game(new GameOptions { DataDir = data });
            SoundBank.Install(game.Audio);
            using var host = new WindowHost(game, new WindowSettings { VSync = false, TargetFps = 1000 });
            ClientApp.Install(game, new ClientSettings { ServerUrlOverride = DesktopProcess.UnusedServer() });
            // The first test sends its messages through Ludo_EventRecever.Inst, so this component
            // has to exist before the body runs.
            game.BuildBatch(() => SplaceScene.BuildKeptRoot(game).CreateChild("Ludo_EventRecever").AddComponent<Ludo_EventRecever>());
            body(game, host);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void Restored_table_exit_popup_profile_win_rematch_and_loss() => InWindow((game, host) =>
    {
        // The rejoin state is set before the scene loads. The ids "me" and "t1" must match the
        // user of seat 0 and the table id in the reply below.
        var gs = Ludo_GS.Inst!;
        gs.userinfo.ID = "me";
        gs.userinfo.Name = "Asha";
        gs.userinfo.Rejoin = true;
        gs.userinfo.Rejoin_Table_ID = "t1";
        gs.isCanRejoin = true;
        void Send(string en, JsonObject d) => Ludo_EventRecever.Inst!.ReceiveData(Msg(en, d));

        game.Scenes.LoadScene(SceneNames.MultiPlayBuild);
        WindowShots.Run(host, 0.3f);
        string[] names = { "Asha", "Meera", "Vikram", "Rohan" };
        // One row per seat, sent as dice_slot. Seat 1 holds 20 twice, so the picture also covers a
        // repeated value.
        int[][] cells = { [12, 56, -1, 30], [3, 20, 20, -1], [44, -1, -1, 51], [-1, -1, 8, 55] };
        var players = new JsonArray();
        // The seats differ on purpose: chips run 1000, 1337, 1674, 2011, seat 0 alone has a dice
        // value and a play status, and seat 2 alone has a missed turn.
        for (int s = 0; s < 4; s++)
            players.Add(new JsonObject
            {
                ["seat_index"] = s, ["user_info"] = User(s == 0 ? "me" : "p" + s, names[s], 1000 + s * 337),
                ["dice_slot"] = new JsonArray(cells[s].Select(c => (JsonNode)c).ToArray()), ["dice_value"] = s == 0 ? 5 : 0,
                ["turn_miss"] = s == 2 ? 1 : 0, ["play_status"] = s == 0 ? "RD" : "", ["score"] = "0",
            });
        // The user's seat and the seat in turn are both 0, so the table comes back in the middle
        // of the user's own turn with 9 of 25 left on the timer. The four move flags line up with
        // seat 0's row: 12 and 30 are true, 56 and -1 false.
        Send("LUDO_REJOIN_GAME", new JsonObject
        {
            ["game_state"] = "RoundStart", ["tournament"] = false, ["tournament_remaing_time"] = 0, ["_id"] = "t1", ["user_seat_index"] = 0,
            ["sub_type"] = "classic", ["user_color"] = "green", ["max_seat"] = 4, ["bet"] = 50, ["turn_seat_index"] = 0, ["remaing_time"] = 9,
            ["total_turn_timer"] = 25, ["game_id"] = "48213", ["tournament_pool_price"] = new JsonArray(new JsonObject { ["amount"] = 180 }),
            ["player_info"] = players,
            ["rcResponse"] = new JsonObject { ["move_kukari_flag"] = true, ["move_kukari_values"] = new JsonArray(true, false, false, true) },
        });
        WindowShots.Run(host, 0.8f);
        WindowShots.Shot(host, "30-restored-table", output);

        UIManager.Inst!.Back_To_Home();
        WindowShots.Run(host, 0.3f);
        WindowShots.Shot(host, "31-exit-popup", output);
        // Answering no keeps the restored table, which the profile and result steps below still
        // use.
        ExitPopup.Inst!.EXIT_NO();

        // The profile is opened first and its data arrives afterwards as a reply, as it would from
        // a server. The id "p2" is seat 2, Vikram, in both.
        PlayingProfile.Inst!.Open_Profile("p2");
        Send("PROFILE_INFO", new JsonObject
        {
            ["un"] = "Vikram", ["pp"] = "", ["_id"] = "p2", ["country"] = "India",
            ["counters"] = new JsonObject { ["ghw"] = 12, ["shw"] = 31 }, ["flags"] = new JsonObject { ["_if"] = 0 },
        });
        WindowShots.Run(host, 0.5f);
        WindowShots.Shot(host, "32-in-game-profile", output);
        PlayingProfile.Inst!.close_Profile();

        // Builds the user id by the same rule as the table above, so seat 0 is "me" in both and
        // the panel can be matched to the local player.
        JsonObject Row(int seat, string status, string? amount)
        {
            var r = new JsonObject
            {
                ["winner_status"] = status, ["seat_index"] = seat, ["user_name"] = names[seat], ["profile_url"] = "", ["user_id"] = seat == 0 ? "me" : "p" + seat,
            };
            if (amount != null) r["winning_amount"] = amount;
            return r;
        }
        // Rows are listed with the winner first rather than by seat, and seat 3 has "left" to show
        // a player who quit.
        Send("LUDO_WINNER_VIEW", new JsonObject { ["player_info"] = new JsonArray(Row(0, "Win", "₹180"), Row(2, "Loss", "₹0"), Row(1, "Loss", "₹0"), Row(3, "left", "₹0")) });
        WindowShots.Run(host, 1.8f);
        WindowShots.Shot(host, "33-winner-view-win", output);
        Send("RMT", new JsonObject { ["timer"] = 10 });
        WindowShots.Run(host, 2.2f);
        WindowShots.Shot(host, "34-rematch-countdown", output);
        // With the 2.2 already run this makes 10.2, just past the timer of 10, so the countdown is
        // over before the next result arrives.
        WindowShots.Run(host, 8f);

        // The same table now gets a result in which "me" comes second with a loss.
        Send("LUDO_WINNER_VIEW", new JsonObject { ["player_info"] = new JsonArray(Row(1, "Win", "₹180"), Row(0, "Loss", "₹0"), Row(2, "Loss", "₹0"), Row(3, "Loss", "₹0")) });
        WindowShots.Run(host, 1.8f);
        WindowShots.Shot(host, "35-winner-view-loss", output);
    });

    [WindowFact]
    public void Pass_and_play_game_and_its_result_panel() => InWindow((game, host) =>
    {
        var gs = Ludo_GS.Inst!;
        // Player count, colour and names go in before LoadScene so that they are there when the
        // scene is built.
        gs.Total_player = 4;
        gs.My_COLOR = "b";
        (gs.Offline_UserINFO.Name1, gs.Offline_UserINFO.Name2, gs.Offline_UserINFO.Name3, gs.Offline_UserINFO.Name4) = ("Asha", "Vikram", "Meera", "Rohan");
        game.Scenes.LoadScene(SceneNames.LocalMultiBuild);
        WindowShots.Run(host, 0.5f);
        // The limit counts rolls, and 40 gives a picture of a game under way.
        Play(game, turns: 40);
        WindowShots.Run(host, 0.6f);
        WindowShots.Shot(host, "36-pass-and-play-game", output);

        gs.Total_player = 2;
        game.Scenes.LoadScene(SceneNames.LocalMultiBuild);
        WindowShots.Run(host, 0.5f);
        // Here the limit only stops a game that would not finish; Play returns as soon as the game
        // is over, and the assertion below tells the two endings apart.
        Play(game, turns: 5000);
        Assert.True(LocalGame.Inst!.State!.IsOver);
        WindowShots.Run(host, 0.6f);
        WindowShots.Shot(host, "37-pass-and-play-result", output);
    });

    /// <summary>Plays the seat in turn (first pulsing token) for up to <paramref name="turns"/> rolls, on the game's own undrawn frames.</summary>
    private static void Play(Game game, int turns)
    {
        var local = LocalGame.Inst!;
        // The header has no increment because many frames pass without a roll; rolls rises only
        // when a dice is thrown.
        for (int rolls = 0; rolls < turns && !local.State!.IsOver;)
        {
            game.RunFrames(1);
            if (local.SeatInTurn is not { } seat) continue;
            // A token waiting to be moved comes before the dice, and at most one action is taken
            // per frame. Moves do not count towards the limit.
            var pulsing = seat.Token_List.FirstOrDefault(k => k.Move);
            if (pulsing != null) local.Move(pulsing.Token_ID);
            else if (seat.My_Dice is { Dice_Access: true } dice) { dice.RollDice(); rolls++; }
        }
        // Further frames let the last action play out before the caller takes its picture.
        game.RunFrames(90);
    }
}
