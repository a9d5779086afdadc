/*
 * Starts the desktop program through DesktopProcess.Run and judges it from outside, by exit code,
 * captured output, log and screenshot. Across these tests 0 means the script passed, 1 that the
 * window or the script failed, and 2 that an option or the script file could not be used. Most
 * tests build their arguments with Common and write a script with Script, both inside a temporary
 * folder that belongs to the one test. The sign-in test starts a server of its own instead.
 */
using Ludo.Desktop.Tests.Support;

namespace Ludo.Desktop.Tests;

/// <summary>The real executable: its exit codes, scripts headless, and the window on a private virtual display.</summary>
public class ExecutableTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so each test gets its own folder, and the
    /// random suffix keeps simultaneous runs apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ludo-desktop-exe-" + Guid.NewGuid().ToString("N")[..8]);

    public ExecutableTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // An IOException, for instance from a file still held open, is swallowed so that cleanup
        // cannot fail a test that passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The file name is fixed, so a second call in the same test overwrites the first script. That
    /// works because each run has ended before the next script is written.
    /// </summary>
    private string Script(string text)
    {
        var path = Path.Combine(_dir, "script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The extra arguments go last. Runs within one test share the same data folder.
    /// </summary>
    private string[] Common(params string[] more) =>
        ["--data-dir", Path.Combine(_dir, "data"), "--no-local-server", "--server", DesktopProcess.UnusedServer(), .. more];

    [Fact]
    public void Unknown_option_prints_usage_and_exits_2()
    {
        var r = DesktopProcess.Run(["--fullscreen"]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("unknown option '--fullscreen'", r.Stderr);
        Assert.Contains("Usage:", r.Stderr);
    }

    [Fact]
    public void Without_a_display_the_window_fails_with_a_clear_message()
    {
        var r = DesktopProcess.Run(Common()); // the test runs it with no DISPLAY
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("could not be opened", r.Stderr);
        Assert.Contains("--headless", r.Stderr);
    }

    [XvfbFact]
    public void A_display_that_goes_away_after_the_check_ends_in_exit_1_with_the_clear_line()
    {
        using var x = XvfbServer.Start();
        using var display = new VanishingDisplay(x.SocketPath);
        var r = DesktopProcess.Run(Common(), display.Display);
        // Assert.True with a message, rather than Assert.Equal, puts the program's output into the
        // failure report.
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.Equal(1, display.Accepted); // the display check did get through
        Assert.Contains("Ludo.Desktop: The game window could not be opened. The window library could not start (", r.Stderr);
        Assert.Contains("Run with --headless to play without a window.", r.Stderr);
    }

    [Fact]
    public void Headless_script_passes_and_fails_with_the_line_and_reason()
    {
        var ok = DesktopProcess.Run(Common("--headless", "--script", Script("# splash first\nwait-scene Splace 20\nsleep 0.2\nquit\n")));
        Assert.True(ok.ExitCode == 0, ok.Stdout + ok.Stderr);
        Assert.Contains("Script passed", ok.Stdout);

        var bad = DesktopProcess.Run(Common("--headless", "--script", Script("wait-scene Splace 20\nwait-shown No_Such_Object 0.5\nquit\n")));
        Assert.Equal(1, bad.ExitCode);
        // Script lines count from 1: the failing wait is the second line, and the message must
        // repeat the command as written.
        Assert.Contains("line 2: wait-shown No_Such_Object 0.5:", bad.Stderr);

        // Without a window there is nothing to photograph.
        var shot = DesktopProcess.Run(Common("--headless", "--script", Script("screenshot x.png\n")));
        Assert.Equal(1, shot.ExitCode);
        Assert.Contains("screenshot needs a window", shot.Stderr);

        // An unreadable script exits with 2, like a bad option, so it can be told from a script
        // that ran and failed (1).
        var missing = DesktopProcess.Run(Common("--headless", "--script", Path.Combine(_dir, "nope.txt")));
        Assert.Equal(2, missing.ExitCode);
        Assert.Contains("cannot read script", missing.Stderr);
    }

    [Fact]
    public async Task Headless_sign_in_with_the_code_from_the_development_gateway_reaches_the_lobby()
    {
        // Port 0 lets the system pick a free port, so the address must be read from
        // server.BaseAddress after the start.
        await using var server = await Ludo.Server.LudoServerHost.StartAsync("http://127.0.0.1:0", Path.Combine(_dir, "server"));
        // type-otp is given the mobile number, not a code, so it must match the number typed
        // above. The empty last item ends the script with a newline.
        var script = Script(string.Join('\n',
            "wait-scene Login 40",
            "type INPUT_NM Asha Verma",
            "type INPUT_MOBILE_NO 9811122233",
            "click Btn_Login",
            "wait-shown OTP_SCR 15",
            "type-otp INPUT_OTP 9811122233",
            "click BTN_VERIFY",
            "wait-scene Dashboard 20",
            "sleep 0.5",
            "expect-text Txt_username Asha Verma",
            "quit", ""));
        // Common is not used because it would pass the unused server address. The waits and the
        // sleep can add up to 75.5 seconds, which the 120 second timeout leaves room for.
        var r = DesktopProcess.Run(["--data-dir", Path.Combine(_dir, "data"), "--no-local-server", "--server", server.BaseAddress.ToString(),
            "--headless", "--script", script], timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.Contains("Script passed", r.Stdout);
    }

    [XvfbFact]
    public void Window_smoke_test_shows_the_splash()
    {
        // Nothing here creates the shots folder, so the test passes only if the program does.
        var png = Path.Combine(_dir, "shots", "splash.png");
        using var x = XvfbServer.Start();
        var r = DesktopProcess.Run(Common("--log", Path.Combine(_dir, "game.log"), "--script",
            Script($"wait-scene Splace 30\nsleep 1\nscreenshot {png}\nquit\n")), x.Display, timeoutSeconds: 180);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.True(File.Exists(png), "no screenshot written");
        var img = PngImage.Read(png);
        Assert.Equal((540, 960), (img.Width, img.Height)); // the default window, drawn pixel for pixel
        // A frame of one flat colour would count 1, so 20 asks for real drawing without fixing the
        // exact picture.
        Assert.True(img.DistinctColours() >= 20, $"the screenshot looks blank ({img.DistinctColours()} colours)");
        Assert.Contains("Script passed", File.ReadAllText(Path.Combine(_dir, "game.log")));
    }
}
