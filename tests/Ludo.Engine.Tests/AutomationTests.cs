/*
 * Checks the automation driver and the script runner built on it against a small sign-in scene,
 * without a window. `SignIn` builds and loads the scene; one test calls the driver directly, and
 * the others pass script text to `Run`, which steps the game until the runner finishes. Results
 * are read from the scene's label and input and from the runner's outcome. The exact failure texts
 * are part of what is tested, so rewording a message in the engine breaks these tests.
 */
using System.Collections;
using System.Numerics;

namespace Ludo.Engine.Tests;

public class AutomationTests
{
    /// <summary>
    /// Records the requested paths instead of capturing, so a script's screenshot line can be
    /// checked without a window.
    /// </summary>
    private sealed class Shots : IScreenshotService
    {
        public readonly List<string> Paths = new();
        public void Capture(string path) => Paths.Add(path);
    }

    /// <summary>A sign-in screen: a hidden duplicate of the retry button, an input, a label, and a popup shown after a click.</summary>
    private static TestGame SignIn()
    {
        var t = new TestGame();
        t.Game.Scenes.Register(1, "Login", (_, g) =>
        {
            var screen = g.CreateObject("Canvas");
            screen.Size = Canvas.Size;
            screen.Pivot = Vector2.Zero;
            // Created before the real panel and hidden only by its own zero scale; the button
            // inside is active and unscaled. A search that took the first "Btn_Retry", or looked
            // only at the object itself, would find the wrong one.
            var hiddenPanel = g.CreateObject("OldPanel", screen);
            hiddenPanel.LocalScale = Vector3.Zero;
            g.CreateObject("Btn_Retry", hiddenPanel).AddComponent<Button>();

            var panel = g.CreateObject("OTP_SCR", screen);
            panel.Size = new Vector2(600, 900);
            var retry = g.CreateObject("Btn_Retry", panel);
            retry.Size = new Vector2(200, 80);
            retry.AnchoredPosition = new Vector2(0, -300);
            retry.AddComponent<Image>();
            var msg = g.CreateObject("txt_msg", panel);
            msg.AnchoredPosition = new Vector2(0, 300);
            var label = msg.AddComponent<Text>();
            label.Value = "Enter the code";

            var input = g.CreateObject("INPUT_OTP", panel);
            input.Size = new Vector2(400, 80);
            input.AddComponent<Image>();
            var field = input.AddComponent<InputField>();
            // Drops characters that are not digits: "12x34" becomes "1234" and "5 6" becomes "56".
            field.ContentType = InputContentType.IntegerNumber;

            var popup = g.CreateObject("Alert_MSG", screen);
            popup.Size = Canvas.Size;
            popup.LocalScale = Vector3.Zero;
            popup.AddComponent<Image>(); // a full-screen popup blocks what is under it

            // The label changes at once, so it can be read straight after the click, while the
            // popup grows from zero over 0.3 s of game time and needs frames.
            retry.AddComponent<Button>().OnClick.AddListener(() =>
            {
                label.Value = "Sent " + field.Text;
                g.Tweens.Scale(popup, Vector3.One, 0.3f).SetEase(Ease.OutExpo);
            });
        });
        t.Game.Scenes.LoadSceneNow(1);
        return t;
    }

    [Fact]
    public void The_driver_finds_shown_objects_by_name_or_path_types_clicks_and_reads()
    {
        using var t = SignIn();
        var d = new AutomationDriver(t.Game);
        Assert.Equal("Canvas/OTP_SCR/Btn_Retry", d.Find("Btn_Retry")!.Path); // the hidden one is passed over
        Assert.Same(d.Find("Btn_Retry"), d.Find("OTP_SCR/Btn_Retry"));
        // The object exists, but its parent has zero scale, so the full path gives null just like
        // a missing name.
        Assert.Null(d.Find("OldPanel/Btn_Retry"));
        Assert.Null(d.Find("Missing"));

        d.Type("INPUT_OTP", "12x34");
        Assert.Equal("1234", d.ReadText("INPUT_OTP"));
        d.Click("Btn_Retry");
        Assert.Equal("Sent 1234", d.ReadText("txt_msg"));
        // The popup counts as shown while still growing; the further 0.4 s outlasts its 0.3 s
        // animation, so it covers the button before the next click.
        Assert.True(d.WaitShown("Alert_MSG", 1));
        t.Game.RunFor(0.4);

        // Now the popup covers the screen: a click must not get through it.
        var ex = Assert.Throws<AutomationException>(() => d.Click("Btn_Retry"));
        Assert.Contains("covered by 'Canvas/Alert_MSG'", ex.Message);
        Assert.Contains("no shown object 'Nope'", Assert.Throws<AutomationException>(() => d.Click("Nope")).Message);
        Assert.Contains("has no button", Assert.Throws<AutomationException>(() => d.Click("txt_msg")).Message);
        // No screenshot service is registered in this test, which is what makes the call fail.
        Assert.Contains("screenshot needs a window", Assert.Throws<AutomationException>(() => d.Screenshot("x.png")).Message);
    }

    /// <summary>
    /// `setup` runs before `Start`, so commands it adds are known when the script is checked. The
    /// wait ends after `seconds` of game time even if the script has not finished, so callers check
    /// the runner's state themselves.
    /// </summary>
    private static ScriptRunner Run(TestGame t, string script, Action<ScriptRunner>? setup = null, double seconds = 30)
    {
        var runner = new ScriptRunner(t.Game, script);
        setup?.Invoke(runner);
        runner.Start();
        t.Game.RunUntil(() => runner.IsFinished, seconds);
        return runner;
    }

    [Fact]
    public void A_script_runs_on_the_game_clock_and_passes()
    {
        using var t = SignIn();
        var shots = new Shots();
        t.Game.Services.Set<IScreenshotService>(shots);
        // The lower-case "login" must match scene "Login", and the comment and blank line must be
        // skipped. The last click names a missing object, so passing also proves that nothing runs
        // after quit.
        var runner = Run(t, """
            # sign in
            wait-scene login 2
            wait-shown OTP_SCR/INPUT_OTP
            type INPUT_OTP 4321

            click Btn_Retry
            expect-text txt_msg Sent 4321
            wait-shown Alert_MSG 1
            sleep 0.5
            screenshot shots/otp.png
            quit
            click never-reached
            """);
        Assert.True(runner.Passed, runner.Failure);
        Assert.True(runner.QuitRequested);
        Assert.Equal(["shots/otp.png"], shots.Paths);
        // The sleep alone takes 0.5 s. The upper bound shows that waits end as soon as their
        // condition holds, as their limits alone add up to more than 1.5 s.
        Assert.InRange(t.Game.Time.RealTime, 0.5, 1.5);
    }

    [Theory]
    [InlineData("wait-shown Btn_Retry\nexpect-text txt_msg \"Enter the code \"", "line 2: expect-text txt_msg \"Enter the code \": expected \"Enter the code \" but 'txt_msg' shows \"Enter the code\"")]
    [InlineData("\n\nwait-shown Alert_MSG 0.5", "line 3: wait-shown Alert_MSG 0.5: 'Alert_MSG' was not shown within 0.5 s (scene 'Login')")]
    [InlineData("wait-scene Dashboard 1", "line 1: wait-scene Dashboard 1: scene 'Dashboard' was not active within 1 s (active: 'Login')")]
    [InlineData("click Btn_Nowhere", "line 1: click Btn_Nowhere: no shown object 'Btn_Nowhere' in scene 'Login'")]
    [InlineData("screenshot a.png", "line 1: screenshot a.png: screenshot needs a window")]
    [InlineData("click Btn_Retry\njump high", "line 2: jump high: unknown command 'jump'")]
    [InlineData("sleep soon", "line 1: sleep soon: 'soon' is not a number of seconds")]
    [InlineData("type INPUT_OTP", "line 1: type INPUT_OTP: usage: type NAME TEXT")]
    public void A_failing_line_stops_the_script_and_says_which_and_why(string script, string failure)
    {
        using var t = SignIn();
        var runner = Run(t, script);
        Assert.True(runner.IsFinished);
        Assert.False(runner.Passed);
        Assert.StartsWith(failure, runner.Failure);
        Assert.Contains(t.Errors, e => e.Contains(failure));
    }

    [Fact]
    public void A_line_that_cannot_be_parsed_fails_before_anything_runs()
    {
        using var t = SignIn();
        var runner = Run(t, "click Btn_Retry\nfly away");
        Assert.Equal("Enter the code", t.Game.Find("txt_msg")!.GetComponent<Text>()!.Value);
        Assert.StartsWith("line 2: fly away: unknown command", runner.Failure);
    }

    [Fact]
    public void Added_commands_take_arguments_wait_and_fail()
    {
        using var t = SignIn();
        var calls = new List<string>();
        // An added command is a coroutine, so it can wait on game time between steps. The quoted
        // "5 6" arrives as one argument, and `Fail` ends the script with the number and text of
        // the calling line.
        IEnumerator Otp(ScriptCall c)
        {
            calls.Add(string.Join("|", c.Args));
            yield return new WaitForSeconds(0.2f);
            c.Driver.Type("INPUT_OTP", c.Args[1]);
            if (c.Args[0] != "9999999999") c.Fail("unknown number");
        }
        var runner = Run(t, "type-otp 9999999999 \"5 6\"\nexpect-text INPUT_OTP 56\ntype-otp 1 2", r => r.AddCommand("type-otp", Otp));
        Assert.Equal(["9999999999|5 6", "1|2"], calls);
        Assert.Equal("line 3: type-otp 1 2: unknown number", runner.Failure);
    }
}
