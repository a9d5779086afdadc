/*
 * Walks one game through its lobby in a real window and saves a picture at each stop. The single
 * test prepares display and silent audio, installs sounds and client on the Game, then loads the
 * splash scene and the dashboard. After that it opens, photographs and closes one panel after
 * another on the same dashboard, so the steps share state and their order matters. Run and Shot
 * hand the stepping and saving to WindowShots. The shared "window" collection keeps xUnit from
 * running this class in parallel with the other window tests.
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
/// The lobby in the real window (540 × 960 on a private virtual display): the lobby itself, the side menu,
/// each selection screen and the exit popup, saved as PNGs into $LUDO_SHOTS_DIR (default /tmp/ludo-shots).
/// </summary>
[Collection("window")]
public class LobbyScreenshotTests(ITestOutputHelper output)
{
    [WindowFact]
    public void Lobby_side_menu_selection_screens_and_exit_popup()
    {
        // A null result means the display is ready; it has to be there before WindowHost opens a
        // window.
        Assert.Null(VirtualDisplay.Ensure());
        NullAudioDevice.Use();
        // Eight hex digits of a new GUID give the run its own data folder, so saved state from
        // another run does not change the pictures.
        var data = Path.Combine(Path.GetTempPath(), "ludo-lobby-shots-" + Guid.NewGuid().ToString("N")[..8]);
        using var game = new Game(new GameOptions { DataDir = data });
        try
        {
            SoundBank.Install(game.Audio);
            // Declared inside the try, so the window is disposed before the finally block deletes
            // the folder.
            using var host = new WindowHost(game, new WindowSettings { VSync = false, TargetFps = 1000, Width = 540, Height = 960 });
            ClientApp.Install(game, new ClientSettings { ServerUrlOverride = DesktopProcess.UnusedServer() });
            game.Scenes.LoadSceneNow(SceneNames.SplaceBuild);
            Run(host, 0.2f);
            // The splash logo's shine, held mid-sweep.
            var shine = game.Find("SplaceShin")!;
            // The component is stopped first, or its next update could overwrite the fixed value
            // set below.
            if (shine.GetComponent<SplaceShin>() is { } sweep) sweep.Enabled = false;
            shine.GetComponent<Image>()!.Material.SetFloat(ShineSweep.ShineProperty, 0.45f);
            Run(host, 0.05f);
            Shot(host, "lobby-00-splash-shine");
            // The player's details go in before the dashboard is loaded, so they are present when
            // that scene is built.
            var user = Ludo_GS.Inst!.userinfo;
            user.Name = "Ravi Kumar";
            user.Chips = 150000;
            user.GameWin_Chips = 2350;
            // The scene change is only requested here; the frames run next carry it out, which is
            // why the name is checked after them.
            game.Scenes.LoadScene(SceneNames.DashboardBuild);
            Run(host, 0.5f);
            Assert.Equal("Dashboard", game.Scenes.ActiveSceneName);
            Shot(host, "lobby-01-dashboard");

            // Keyboard focus on the second card.
            game.Input.KeyPressed(Key.Tab);
            // The five presses arrive with no frame between them. Which control ends up focused
            // depends on the dashboard's tab order, so adding a control early in that order moves
            // the highlight in this shot.
            game.Input.KeyPressed(Key.Tab);
            game.Input.KeyPressed(Key.Tab);
            game.Input.KeyPressed(Key.Tab);
            game.Input.KeyPressed(Key.Tab);
            Run(host, 0.1f);
            Shot(host, "lobby-02-keyboard-focus");

            Manu_slide_handler.Inst!.Open_Menu();
            Run(host, 0.6f);
            Shot(host, "lobby-03-side-menu");
            Manu_slide_handler.Inst.Close_Menu();
            Run(host, 0.6f);

            // The bet rows are handed over directly, so this screen needs no server reply.
            Player_Selection.Inst!.Show_Bet_List(new JsonArray(
                new JsonObject { ["_id"] = "a", ["bet"] = 10, ["rate"] = 10 },
                new JsonObject { ["_id"] = "b", ["bet"] = 50, ["rate"] = 10 },
                new JsonObject { ["_id"] = "c", ["bet"] = 2500, ["rate"] = 10 }), "quick");
            Run(host, 0.6f);
            Shot(host, "lobby-04-entry-fee");
            Player_Selection.Inst.Plus_Minus(0);
            Player_Selection.Inst.Plus_Minus(0);
            // Toggles are found by their path in the scene and clicked through the component, so
            // renaming an object on that path breaks the test here.
            game.Find("Player_Selection/Card/Toggle_4_player")!.GetComponent<Toggle>()!.Click();
            game.Find("Player_Selection/Card/Colours/Toggle_Color3")!.GetComponent<Toggle>()!.Click();
            Run(host, 0.2f);
            Shot(host, "lobby-05-entry-fee-4-players");
            Player_Selection.Inst.BTN_BACK();
            Run(host, 0.6f);

            Player_Selection_Comp.Inst!.Open_PLayer_Selection_COMP();
            Run(host, 0.6f);
            Shot(host, "lobby-06-computer");
            Player_Selection_Comp.Inst.Close_SCR();
            Run(host, 0.6f);

            Player_selection_multy.Inst!.Open_PLayer_Selection_Multi();
            Run(host, 0.6f);
            game.Find("Player_selection_multy/Card/Toggle_4_player")!.GetComponent<Toggle>()!.Click();
            Run(host, 0.1f);
            Shot(host, "lobby-07-pass-and-play");
            Player_selection_multy.Inst.Close_SCR();
            Run(host, 0.6f);

            PlatformHandler.Inst!.Open_Platform_SCR();
            Run(host, 0.6f);
            Shot(host, "lobby-08-platform");
            PlatformHandler.Inst.BTNExit();
            Run(host, 0.6f);

            Settings.Inst!.Open_Rules();
            Run(host, 0.6f);
            Shot(host, "lobby-10-rules");
            Settings.Inst.Close_Rules();
            Run(host, 0.6f);

            // The exit popup comes last because nothing closes it again; a step added after it
            // would start with the popup still open.
            Dashboard_Hendler.Inst!.BTN_Click_PLAY("Exit");
            Run(host, 0.6f);
            Shot(host, "lobby-09-exit-popup");
        }
        finally
        {
            // A folder that cannot be removed because of an IOException must not hide the test's
            // own result.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static void Run(WindowHost host, float seconds) => WindowShots.Run(host, seconds);

    private void Shot(WindowHost host, string name) => WindowShots.Shot(host, name, output);
}
