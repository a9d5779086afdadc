/*
 * Plays hand-placed positions up to the point where a seat completes or leaves, then checks turn,
 * winner and ranking. Roll, Play and Remove hand back the state to continue with, so the tests
 * carry each result into the next call. Path index 56 is the finish, and two tokens there complete
 * the quick game but not the classic one. Completed seats rank in order of completion, then the
 * last remaining player, then the leavers.
 */
using Ludo.Rules;

namespace Ludo.Rules.Tests;

/// <summary>How games end: quick and classic targets, places at four seats, and players who leave.</summary>
public class GameEndTests
{
    private const int Y = Board.Yard;

    [Theory]
    [InlineData("quick", new[] { 56, 53, Y, Y }, true)]
    [InlineData("classic", new[] { 56, 53, Y, Y }, false)]
    [InlineData("classic", new[] { 56, 53, 56, 56 }, true)]
    public void A_seat_completes_when_its_rule_set_says(string rules, int[] seat0, bool over)
    {
        var game = GameState.FromPositions(RuleSet.Named(rules)!, 2, 0, [.. seat0, Y, Y, Y, Y]);
        var moved = game.Roll(3).State.Play(1);
        Assert.Equal(over, moved.SeatCompleted);
        Assert.Equal(over, moved.GameOver);
        // Reaching the finish normally earns another roll, but not when it ends the game.
        Assert.False(moved.ExtraRoll && over);
        if (over)
        {
            Assert.Equal(0, moved.State.Winner);
            // With seat 0 done, seat 1 is the only one left and takes the last place without
            // finishing.
            Assert.Equal([0, 1], moved.State.Ranking);
        }
    }

    [Fact]
    public void Four_seats_play_on_until_every_place_is_decided()
    {
        // Seats 0, 1 and 2 each one step from completing the quick game.
        int[] near = [56, 55, Y, Y];
        var game = GameState.FromPositions(RuleSet.Quick, 4, 2, [.. near, .. near, .. near, 10, Y, Y, Y]);
        var first = game.Roll(1).State.Play(1);
        Assert.True(first.SeatCompleted);
        Assert.False(first.GameOver);
        // The completed seat gets no bonus roll for reaching the finish, so the turn passes from 2
        // to 3.
        Assert.Equal(3, first.State.Turn);
        game = first.State.Roll(2).State.Play(0).State;                      // seat 3, no bonus
        var second = game.Roll(1).State.Play(1);                             // seat 0
        Assert.False(second.GameOver);
        // Three of the four places are now taken, so seat 3 gets the fourth without finishing a
        // token.
        game = second.State.Roll(1).State.Play(1).State;                     // seat 1: third to complete
        Assert.True(game.IsOver);
        Assert.Equal([2, 0, 1, 3], game.Ranking);
        Assert.Equal(2, game.Winner);
    }

    [Fact]
    public void A_lone_remaining_player_wins_and_leavers_rank_last_latest_first()
    {
        var game = GameState.Start(RuleSet.Classic, 4, firstSeat: 1);
        game = game.Remove(1);
        Assert.Equal(2, game.Turn);                                            // the leaver's turn passed
        game = game.Remove(3);
        Assert.False(game.IsOver);
        game = game.Remove(0);
        Assert.True(game.IsOver);
        Assert.Equal(2, game.Winner);
        Assert.Equal([2, 0, 3, 1], game.Ranking);
        Assert.Same(game, game.Remove(2));                                     // nothing changes once over
    }

    [Fact]
    public void Tokens_of_a_seat_that_left_are_off_the_board()
    {
        var game = GameState.FromPositions(RuleSet.Classic, 4, 0, [3, Y, Y, Y, 44, Y, Y, Y, 31, 31, Y, Y, Y, Y, Y, Y]);
        // Seat 1 (cell 5) and seat 2's pair (cell 5) share; once seat 2 leaves only seat 1's token is there.
        Assert.Null(game.CaptureAt(0, 5));
        // The third value is the path index the token stood on: (44 + 13) % 52 = 5.
        Assert.Equal(new Capture(1, 0, 44), game.Remove(2).CaptureAt(0, 5));
    }

    [Fact]
    public void A_seat_that_completed_keeps_its_place_when_it_leaves()
    {
        int[] near = [56, 55, Y, Y];
        var game = GameState.FromPositions(RuleSet.Quick, 4, 0, [.. near, Y, Y, Y, Y, Y, Y, Y, Y, Y, Y, Y, Y]);
        game = game.Roll(1).State.Play(1).State;
        // Seat 0 already has its place, so removing it hands back the very same object.
        Assert.Same(game, game.Remove(0));
        game = game.Remove(1).Remove(2);
        Assert.Equal(0, game.Winner);
        // Seat 3 is the last one playing and takes second place; of the leavers, 2 went after 1
        // and ranks above it.
        Assert.Equal([0, 3, 2, 1], game.Ranking);
    }
}
