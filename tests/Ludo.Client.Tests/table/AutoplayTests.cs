/*
 * Runs the autoplay script command against a seated table and a scripted server, and checks the
 * verdict of the runner. The command must be registered on the ScriptRunner before Start, after
 * which the test only advances the game until the script finishes.
 */
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Table;

public class AutoplayTests
{
    [Fact]
    public void Autoplay_rolls_the_own_dice_and_taps_a_pulsing_token_through_the_pointer()
    {
        using var t = new TableRig();
        var table = t.SeatAtTable(0, 2);
        // The roll of 6 offers tokens 1 and 3. The move below echoes whichever index the client
        // sent, so either choice passes.
        t.Server.Answer("LUDO_ROTATE_DICE", _ => { table.Roll(0, 6, [1, 3]); return null; });
        t.Server.Answer("LUDO_MOVE_KUKARI", r => { table.Move(0, r.Data!["move_kukari_index"]!.GetValue<int>(), 6); return null; });
        table.StartTurn(0);
        var runner = new ScriptRunner(t.Game, "autoplay 4");
        AutoplayCommand.Register(runner);
        runner.Start();
        t.Until("the script ends", () => runner.IsFinished, 10);
        Assert.True(runner.Passed, runner.Failure);
        Assert.Equal(1, t.Server.Count("LUDO_ROTATE_DICE"));
        Assert.Equal(1, t.Server.Count("LUDO_MOVE_KUKARI"));
    }

    [Fact]
    public void Autoplay_fails_with_the_reason_when_it_never_rolled()
    {
        // No turn is started here, so nothing can be rolled and the script must fail with its
        // reason.
        using var t = new TableRig();
        t.SeatAtTable(0, 2);
        var runner = new ScriptRunner(t.Game, "autoplay 1");
        AutoplayCommand.Register(runner);
        runner.Start();
        t.Until("the script ends", () => runner.IsFinished, 5);
        Assert.Contains("never ready to roll", runner.Failure);
    }
}
