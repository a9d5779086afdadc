/*
 * Photographs shared popups and the drawn pictures in a real window. The first test loads the
 * splash and dashboard scenes, then shows settings, toast, receipts and loader one after another
 * on the same game. The second registers a scene of its own that lays pictures out in a labelled
 * grid. Both advance the game through Run and save through Shot, which also checks that the image
 * has the window's size and is not blank. Popups need frames to appear and leave, so a Run stands
 * between showing and saving.
 */
using Ludo.Client;
using Ludo.Desktop.Audio;
using Ludo.Desktop.Hosting;
using Ludo.Desktop.Rendering;
using Ludo.Desktop.Tests.Support;
using Ludo.Engine;
using Xunit.Abstractions;

namespace Ludo.Desktop.Tests;

/// <summary>
/// Opens the real window (on a private virtual display) around scenes loaded directly, shows the shared
/// popups and saves each view as a PNG into $LUDO_SHOTS_DIR (default /tmp/ludo-shots) for people to look at.
/// </summary>
[Collection("window")]
public class ScreenshotTests(ITestOutputHelper output)
{
    /// <summary>
    /// An empty variable counts as unset, so the pictures then go to the temporary folder.
    /// </summary>
    private static string ShotsDir =>
        Environment.GetEnvironmentVariable("LUDO_SHOTS_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "ludo-shots");

    [WindowFact]
    public void Splash_settings_toast_receipt_and_loader()
    {
        // Display and audio are prepared before the window opens; null means that the display is
        // available.
        Assert.Null(VirtualDisplay.Ensure());
        NullAudioDevice.Use();
        var data = Path.Combine(Path.GetTempPath(), "ludo-shots-data-" + Guid.NewGuid().ToString("N")[..8]);
        using var game = new Game(new GameOptions { DataDir = data });
        try
        {
            SoundBank.Install(game.Audio);
            // Without VSync and with a high frame target, the many small steps are not held to the
            // screen's refresh rate.
            using var host = new WindowHost(game, new WindowSettings { VSync = false, TargetFps = 1000 });
            var settings = new ClientSettings { ServerUrlOverride = DesktopProcess.UnusedServer() };
            ClientApp.Install(game, settings);
            game.Scenes.LoadSceneNow(SceneNames.SplaceBuild);
            var driver = new AutomationDriver(game);

            Run(host, 1.2f);
            Shot(host, "01-splash");

            game.Scenes.LoadScene(SceneNames.DashboardBuild);
            Run(host, 0.5f);
            Assert.Equal("Dashboard", game.Scenes.ActiveSceneName);
            Settings.Inst!.Open_Setting();
            Run(host, 0.6f);
            // Confirms through the driver that the close button is really shown before the picture
            // is taken.
            Assert.True(driver.IsShown("Btn_cl_setting"));
            Shot(host, "02-settings");
            Settings.Inst.Music_ON_OFF(); // one switch off, to show both pictures
            Run(host, 0.1f);
            Shot(host, "03-settings-music-off");
            Settings.Inst.Close_Setting();
            Run(host, 0.6f);

            Alert_MSG.Inst!.Show("Your entry of ₹50 is confirmed.");
            Run(host, 0.5f);
            Shot(host, "04-toast");
            // No call closes the toast, so time is run on before the next popup is opened.
            Run(host, 2.5f);

            Transection_Alert.Inst!.Show("₹500 added to your wallet.", true);
            Run(host, 0.6f);
            Shot(host, "05-receipt");
            Transection_Alert.Inst.Close_Alert();
            // Shown again with no frame after the close, so the failed receipt has to replace one
            // that is only just closing.
            Transection_Alert.Inst.Show("Payment of ₹250 failed. No money was taken.", false);
            Run(host, 0.6f);
            Shot(host, "06-receipt-failed");
            Transection_Alert.Inst.Close_Alert();
            Run(host, 0.5f);

            PreeLoader.Inst!.Show();
            Run(host, 0.4f);
            Shot(host, "07-loader");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void Picture_sheet()
    {
        Assert.Null(VirtualDisplay.Ensure());
        NullAudioDevice.Use();
        // The list joins the pictures named by the client's modules, one token for each seat
        // colour and a fixed set of further paths.
        var paths = new ClientModules(ClientApp.Modules()).Pictures().Concat(Palette.SeatColourNames.Select(ClientPictures.Token)).Concat([
            "Dice/dice1", "Dice/dice2", "Dice/dice3", "Dice/dice4", "Dice/dice5", "Dice/dice6",
            "Emoji/e0", "Emoji/e1", "Emoji/e2", "Emoji/e3", "Emoji/e4", "Emoji/e5",
            "Lobby/Coin", "Lobby/Star", "Lobby/Trophy", "Shop/Offer Banner", "Shop/Gift",
        ]).ToList();
        var data = Path.Combine(Path.GetTempPath(), "ludo-sheet-" + Guid.NewGuid().ToString("N")[..8]);
        using var game = new Game(new GameOptions { DataDir = data });
        using var host = new WindowHost(game, new WindowSettings { VSync = false, TargetFps = 1000 });
        // The callback builds the grid when scene 0 is loaded below, so the paths list must be
        // complete by then.
        game.Scenes.Register(0, "Sheet", (scene, g) =>
        {
            var root = UiKit.Root(g, "Sheet");
            UiKit.Background(root);
            for (int i = 0; i < paths.Count; i++)
            {
                // Five columns, filled row by row. Picture 7 lands in column 2, row 1, at x = -288
                // + 2 * 144 = 0 and y = 475 - 190 = 285.
                int col = i % 5, row = i / 5;
                var pos = new System.Numerics.Vector2(-288 + col * 144, 475 - row * 190);
                var cell = UiKit.Panel(root, "Cell" + i, pos, new System.Numerics.Vector2(132, 176), Theme.CardInner);
                var pic = UiKit.Picture(cell, "Pic", paths[i], new System.Numerics.Vector2(0, 18), new System.Numerics.Vector2(112, 112));
                pic.GetComponent<Image>()!.PreserveAspect = true;
                var label = UiKit.Label(cell, "Name", paths[i], new System.Numerics.Vector2(0, -62), new System.Numerics.Vector2(124, 44), 16, Theme.TextSecondary);
                // Paths differ in length; best fit lets the long ones shrink into the label's box.
                label.GetComponent<Text>()!.BestFit = true;
            }
        });
        // The sprites are registered before the scene that shows them is loaded.
        foreach (var p in paths) game.Sprites.Register(p);
        game.Scenes.LoadSceneNow(0);
        Run(host, 0.1f);
        Shot(host, "08-pictures");
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    private static void Run(WindowHost host, float seconds)
    {
        // Steps in sixtieths of a second of game time, so 0.5 s is about 30 frames, however long
        // they really take.
        for (float t = 0; t < seconds; t += 1 / 60f) host.Step(1 / 60f);
    }

    private void Shot(WindowHost host, string name)
    {
        var path = Path.Combine(ShotsDir, name + ".png");
        // A failed save stops here, before an old file of the same name could be read and checked
        // instead.
        Assert.True(host.SaveScreenshot(path), $"could not save {path}");
        var img = PngImage.Read(path);
        Assert.Equal((540, 960), (img.Width, img.Height)); // the window's size: drawn pixel for pixel
        // A plain or empty frame has few colours, so the limit of 20 catches a view that was not
        // drawn.
        Assert.True(img.DistinctColours() >= 20, $"{name} looks blank");
        output.WriteLine($"saved {path}");
    }
}
