/*
 * Runs one-line scripts through ScriptRunner with the client's own commands registered, and checks
 * the reason that type-otp gives when it fails: a server on another machine, bad arguments or no
 * answer.
 */
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Account;

public class ScriptCommandTests
{
    /// <summary>
    /// Commands must be registered before the runner starts. The wait is bounded at 20 seconds of
    /// real time, and a script that does not finish fails here and not in the caller.
    /// </summary>
    private static string? Run(ClientSettings settings, string script)
    {
        using var host = new ClientTestHost(settings);
        var runner = new ScriptRunner(host.Game, script);
        ClientScriptCommands.Register(runner, host.Game, settings);
        runner.Start();
        Assert.True(host.Game.RunUntilRealtime(() => runner.IsFinished, TimeSpan.FromSeconds(20)));
        return runner.Failure;
    }

    [Fact]
    public void Type_otp_refuses_a_server_that_is_not_on_this_machine()
    {
        var failure = Run(new ClientSettings { ServerUrlOverride = "https://play.ludo-arena.example/" }, "type-otp INPUT_OTP 9876543210");
        Assert.NotNull(failure);
        // The failure starts with the script's line number and the full command.
        Assert.StartsWith("line 1: type-otp INPUT_OTP 9876543210:", failure);
        Assert.Contains("development SMS gateway only", failure);
    }

    /// <summary>
    /// The second number has ten characters, but one is a letter, so length alone does not make it
    /// valid.
    /// </summary>
    [Theory]
    [InlineData("type-otp INPUT_OTP", "usage: type-otp NAME MOBILE")]
    [InlineData("type-otp INPUT_OTP 98765x4321", "is not a mobile number")]
    public void Type_otp_checks_its_arguments(string line, string reason)
    {
        Assert.Contains(reason, Run(ClientTestHost.DefaultSettings(), line));
    }

    [Fact]
    public void Type_otp_says_when_nothing_answers_at_the_local_address()
    {
        var failure = Run(ClientTestHost.DefaultSettings(), "type-otp INPUT_OTP 9876543210");
        Assert.Contains("could not be reached", failure);
    }
}
