/*
 * Checks dice derived from a per-game seed, in an outside Node script, in a second instance and
 * through a whole table. In each case the rolls and the commitment are taken first, then the seed
 * is revealed and both are computed again from it. The table test takes the commitment from the
 * start message and the seed from the winner view, as a player would.
 */
using System.Text.Json.Nodes;
using Ludo.Server.Tables;
using Ludo.Server.Tests.Support;

namespace Ludo.Server.Tests.Tables;

/// <summary>Dice derived from a committed seed: the same seed gives the same rolls, and an outside checker agrees.</summary>
public class CommittedDiceTests
{
    [Fact]
    public async Task A_checker_written_from_the_documented_scheme_gets_the_same_commitment_and_rolls()
    {
        var dice = new CommittedDice();
        const string game = "t-9f2c-3";
        var ours = Enumerable.Range(1, 500).Select(n => dice.Roll(game, n)).ToArray();

        // The script gets only the revealed seed, the game id and the roll count, so a match shows
        // that these are enough to recompute the commitment and all 500 rolls.
        var run = await NodeScript.RunAsync("dice-check.mjs", TimeSpan.FromSeconds(30), dice.Reveal(game), game, "500");

        Assert.Equal(0, run.ExitCode);
        var theirs = JsonNode.Parse(run.Output)!.AsObject();
        Assert.Equal(dice.Commitment(game), theirs["commit"]!.GetValue<string>());
        Assert.Equal(ours, theirs["rolls"]!.AsArray().Select(v => v!.GetValue<int>()));
    }

    [Fact]
    public void Each_game_has_its_own_seed_and_a_restored_seed_gives_the_same_rolls()
    {
        var dice = new CommittedDice();
        Assert.NotEqual(dice.Commitment("t-1"), dice.Commitment("t-2"));
        var rolls = Enumerable.Range(1, 50).Select(n => dice.Roll("t-1", n)).ToArray();

        var again = new CommittedDice();
        again.Restore("t-1", Convert.FromHexString(dice.Reveal("t-1")));
        Assert.Equal(rolls, Enumerable.Range(1, 50).Select(n => again.Roll("t-1", n)));
        Assert.Equal(dice.Commitment("t-1"), again.Commitment("t-1"));
        // A seed of 16 bytes must be refused with an exception, not accepted for the game.
        Assert.Throws<ArgumentException>(() => again.Restore("t-3", new byte[16]));
    }

    [Fact]
    public void The_start_reply_carries_the_commitment_and_the_winner_view_reveals_the_seed()
    {
        var dice = new CommittedDice();
        var h = new TableHarness(TableHarness.Rupee(rematch: 0), seed: 3, source: dice).SeatedAndStarted("a", "b");
        var start = h.Last(TableMessages.MatchDone).Data;
        var gameId = h.Engine.GameId!;
        Assert.Equal(dice.Commitment(gameId), start.Str("dice_commit"));
        // The seed must stay out of the dice messages while the game runs, since whoever holds it
        // can compute the coming rolls.
        Assert.DoesNotContain(h.Named(TableMessages.RotateDice), m => m.Data.ContainsKey("dice_seed"));

        h.PlayOut();

        var seed = Convert.FromHexString(h.Last(TableMessages.WinnerView).Data.Str("dice_seed"));
        Assert.Equal(start.Str("dice_commit"), DiceScheme.Commitment(seed));
        var rolled = h.Log.OfType<DiceRolled>().Select(r => r.Value).ToArray();
        // Roll numbers start at 1 and the index at 0, hence i + 1. The match also requires the
        // table to number its rolls without gaps, whichever seat rolls.
        Assert.Equal(rolled, rolled.Select((_, i) => DiceScheme.Roll(seed, gameId, i + 1)));
    }
}
