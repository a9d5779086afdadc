/*
 * Plays one four-player game through a real window by handing server-style JSON messages straight
 * to Ludo_EventRecever, with no server running. The single test is one long script: each message
 * or token placement changes the state left by the step before, Run advances the animations by
 * fixed frames, and Shot saves and checks the picture at a chosen moment. Moving a message or
 * changing a wait therefore shifts what the later pictures show.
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
/// The table in the real window: the waiting screen filling, the entry coins flying, the board at the start,
/// a mid-game board with stacked tokens and a pulsing choice, a capture running home and the time-out
/// banner, each saved as a PNG into $LUDO_SHOTS_DIR for people to look at.
/// </summary>
[Collection("window")]
public class TableScreenshotTests(ITestOutputHelper output)
{
    private static string ShotsDir =>
        Environment.GetEnvironmentVariable("LUDO_SHOTS_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "ludo-shots");

    /// <summary>
    /// Wraps a payload in the envelope ReceiveData is given: event name, data, and no error.
    /// </summary>
    private static JsonObject Msg(string en, JsonObject data) => new() { ["en"] = en, ["data"] = data, ["err"] = false, ["msg"] = "" };

    private static JsonObject User(string id, string name, double chips) =>
        new() { ["_id"] = id, ["user_name"] = name, ["chips"] = chips, ["profile_url"] = "" };

    [WindowFact]
    public void Waiting_screen_coins_board_stacks_capture_and_time_out()
    {
        // The display and the audio device must be ready before the window opens, so both calls
        // come ahead of the game and its host.
        Assert.Null(VirtualDisplay.Ensure());
        NullAudioDevice.Use();
        // A fresh folder per run, so saved data from another run cannot change the pictures.
        var data = Path.Combine(Path.GetTempPath(), "ludo-table-shots-" + Guid.NewGuid().ToString("N")[..8]);
        using var game = new Game(new GameOptions { DataDir = data });
        try
        {
            SoundBank.Install(game.Audio);
            using var host = new WindowHost(game, new WindowSettings { VSync = false, TargetFps = 1000 });
            ClientApp.Install(game, new ClientSettings { ServerUrlOverride = DesktopProcess.UnusedServer() });
            GameObject? kept = null;
            // Send below goes through Ludo_EventRecever.Inst, so this component has to exist
            // before the first message.
            game.BuildBatch(() =>
            {
                kept = SplaceScene.BuildKeptRoot(game);
                kept.CreateChild("Ludo_EventRecever").AddComponent<Ludo_EventRecever>();
            });
            // The ID matches the "me" entry that the messages put in seat 0, which makes that seat
            // the local player.
            var gs = Ludo_GS.Inst!;
            gs.userinfo.ID = "me";
            gs.userinfo.Name = "Asha";
            gs.My_COLOR = "green";
            void Send(string en, JsonObject d) => Ludo_EventRecever.Inst!.ReceiveData(Msg(en, d));

            game.Scenes.LoadScene(SceneNames.DashboardBuild);
            Run(host, 0.3f);
            // Four seats, but only seat 0 has user_info; the others are empty until their join
            // messages arrive.
            Send("LUDO_TABLE_INFO", new JsonObject
            {
                ["_id"] = "t1", ["seat_index"] = 0, ["bet"] = 50, ["sub_type"] = "classic", ["max_seat"] = 4,
                ["player_info"] = new JsonArray(
                    new JsonObject { ["seat_index"] = 0, ["user_info"] = User("me", "Asha", 1250) },
                    new JsonObject { ["seat_index"] = 1 }, new JsonObject { ["seat_index"] = 2 }, new JsonObject { ["seat_index"] = 3 }),
            });
            // One join only before the first picture, so it shows two players seated and two
            // places still open.
            Send("LUDO_JOIN_TABLE", new JsonObject { ["seat_index"] = 2, ["user_info"] = User("p2", "Vikram", 880) });
            Run(host, 0.6f);
            Shot(host, "10-waiting-filling");
            Send("LUDO_JOIN_TABLE", new JsonObject { ["seat_index"] = 1, ["user_info"] = User("p1", "Meera", 2040) });
            Send("LUDO_JOIN_TABLE", new JsonObject { ["seat_index"] = 3, ["user_info"] = User("p3", "Rohan", 460) });
            Run(host, 0.5f);
            Send("LUDO_BET_COLLECT", new JsonObject { ["bet"] = 50 });
            // A short wait on purpose: the picture has to catch the coins in flight, and the
            // longer run after it lets the table go on to the board.
            Run(host, 0.45f);
            Shot(host, "11-coins-flying");
            Run(host, 1.6f);
            // The messages and token placements below need the board scene, so a failed change of
            // scene stops the test here.
            Assert.Equal("Ludo_MultiPlay", game.Scenes.ActiveSceneName);

            var players = new JsonArray();
            string[] names = { "Asha", "Meera", "Vikram", "Rohan" };
            // Seat 0 keeps the ID "me" and the rest become p1 to p3, matching the joins above.
            // Chips come out as 1000, 1337, 1674 and 2011.
            for (int s = 0; s < 4; s++)
                players.Add(new JsonObject { ["seat_index"] = s, ["user_info"] = User(s == 0 ? "me" : "p" + s, names[s], 1000 + s * 337) });
            Send("LUDO_DONE_MATCH_MECKING", new JsonObject
            {
                ["max_seat"] = 4, ["tournament"] = false, ["tournament_remaing_time"] = 0, ["game_id"] = "48213", ["bet"] = 50,
                ["tournament_pool_price"] = new JsonArray(new JsonObject { ["amount"] = 180 }), ["player_info"] = players,
            });
            Send("LUDO_USER_TURN_START", new JsonObject { ["nt"] = 0, ["timer"] = 25 });
            Run(host, 1.0f);
            Shot(host, "12-board-start");

            // A game in progress: tokens on the track, two colours sharing a cell, a pair on a star.
            var gm = Gamemanager.Inst!;
            // Puts a token straight on an index of its own player's path, without a dice roll or a
            // move message. Equal indexes of different players are therefore different cells.
            void Place(int pos, int token, int pathIndex) => gm.player_list[pos].Token_List[token].REJOIN_POSITION(pathIndex);
            // Token 0 stands at 10, ready for the six that later takes it to 16; tokens 1 and 2
            // share 21 to show a stack.
            Place(0, 0, 10); Place(0, 1, 21); Place(0, 2, 21);
            Place(1, 0, 49); // the same cell as P1's token 0 (track index 10)
            Place(1, 1, 4); Place(2, 0, 30); Place(2, 1, 53); Place(3, 0, 56); Place(3, 1, 56); Place(3, 2, 12);
            // A six for seat 0 with auto_move off and several tokens marked movable, so the board
            // is left waiting for a choice when the picture is taken.
            Send("LUDO_ROTATE_DICE", new JsonObject
            {
                ["seat_index"] = 0, ["dice_value"] = 6, ["move_kukari_flag"] = true, ["auto_move"] = false,
                ["move_kukari_values"] = new JsonArray(true, true, false, true),
            });
            Run(host, 1.1f);
            Shot(host, "13-midgame-stacks-and-choice");

            // Token 0 moves 10 + 6 = 16 and captures token 0 of seat 2, as killData names it.
            Send("LUDO_MOVE_KUKARI", new JsonObject
            {
                ["seat_index"] = 0, ["move_kukari_index"] = 0, ["move_kukari_final_posi"] = 16, ["kill"] = true, ["dice_value"] = 6,
                ["killData"] = new JsonObject { ["kill_oppo_seat_index"] = 2, ["kill_oppo_kukari_index"] = 0 },
            });
            // Placed after the message but before any further frame is stepped, so the victim is
            // on the cell when the move plays out.
            Place(2, 0, 42); // the victim waits on P1's index 16 (the same physical cell)
            Run(host, 1.7f);
            Shot(host, "14-capture-running-home");
            Run(host, 1.5f);

            Send("LUDO_USER_TURN_MISS", new JsonObject { ["seat_index"] = 2, ["turn_miss"] = 2 });
            Run(host, 0.45f);
            Shot(host, "15-time-out");
        }
        finally
        {
            // The window is closed by now, but the game is disposed only after this block. An
            // IOException during the clean-up is ignored so that it cannot hide the test's own
            // result.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static void Run(WindowHost host, float seconds)
    {
        // Passes a fixed 1/60 s per step instead of measured time, so a wait of 0.45 s is about 27
        // steps on a slow machine as well.
        for (float t = 0; t < seconds; t += 1 / 60f) host.Step(1 / 60f);
    }

    private void Shot(WindowHost host, string name)
    {
        var path = Path.Combine(ShotsDir, name + ".png");
        Assert.True(host.SaveScreenshot(path), $"could not save {path}");
        var img = PngImage.Read(path);
        // Reads the saved file back, so it must also decode. Fewer than 20 colours, at 32 steps a
        // channel, counts as a blank window.
        Assert.True(img.DistinctColours() >= 20, $"{name} looks blank");
        output.WriteLine($"saved {path}");
    }
}
