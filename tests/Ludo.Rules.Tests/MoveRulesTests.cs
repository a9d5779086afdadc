/*
 * Checks the rules for a single roll and move: entering, captures, shared cells, the exact finish
 * and extra rolls. The tests build a state with GameState.FromPositions, call Roll, and may call
 * Play only if the result is MustMove; with NoMove or BonusLimit the turn has already passed in
 * the returned state. Longer sequences carry the returned State into the next call. Positions are
 * path indices counted from each seat's own start, so tokens of two seats meet when their track
 * cells match, not their indices.
 */
using Ludo.Rules;

namespace Ludo.Rules.Tests;

/// <summary>One roll and one move from a hand-placed position, as a table of cases.</summary>
public class MoveRulesTests
{
    private const int Y = Board.Yard;

    /// <param name="Seats">seat count</param>
    /// <param name="Positions">four positions per seat</param>
    /// <param name="Roll">the roll of seat 0</param>
    /// <param name="Token">token of seat 0 to move, or −1 when no move is expected</param>
    /// <param name="To">expected path index after the move</param>
    /// <param name="Captured">expected captured (seat, token), or null</param>
    /// <param name="Extra">seat 0 rolls again</param>
    public sealed record Case(string Name, int Seats, int[] Positions, int Roll, int Token, int To, (int Seat, int Token)? Captured, bool Extra)
    {
        /// <summary>
        /// The record's generated text would print each member; the name alone keeps a case
        /// readable in test output.
        /// </summary>
        public override string ToString() => Name;
    }

    // At 2 seats seat 1's path index p stands on seat 0's track cell (p + 26) % 52; at 4 seats seat s adds 13·s.
    public static TheoryData<Case> Cases() =>
    [
        new("a 6 enters a token onto its start cell and rolls again", 2, [Y, Y, Y, Y, Y, Y, Y, Y], 6, 0, 0, null, true),
        new("a 5 cannot enter: no move", 2, [Y, Y, Y, Y, Y, Y, Y, Y], 5, -1, 0, null, false),
        new("capture on an unsafe cell gives one more roll", 2, [3, Y, Y, Y, 31, Y, Y, Y], 2, 0, 5, (1, 0), true),
        new("a star cell is shared, not captured", 2, [5, Y, Y, Y, 34, Y, Y, Y], 3, 0, 8, null, false),
        new("another seat's start cell is shared", 2, [22, Y, Y, Y, 0, Y, Y, Y], 4, 0, 26, null, false),
        new("entering onto the own start cell never captures", 2, [Y, Y, Y, Y, 26, Y, Y, Y], 6, 0, 0, null, true),
        new("a pair of one colour is shared", 2, [3, Y, Y, Y, 31, 31, Y, Y], 2, 0, 5, null, false),
        new("tokens of two colours are shared", 4, [3, Y, Y, Y, 44, Y, Y, Y, 31, Y, Y, Y, Y, Y, Y, Y], 2, 0, 5, null, false),
        new("one opponent among four seats is captured", 4, [3, Y, Y, Y, Y, Y, Y, Y, 31, Y, Y, Y, Y, Y, Y, Y], 2, 0, 5, (2, 0), true),
        new("own tokens share any cell", 2, [3, 5, Y, Y, Y, Y, Y, Y], 2, 0, 5, null, false),
        new("an exact roll reaches the finish and rolls again", 2, [53, Y, Y, Y, Y, Y, Y, Y], 3, 0, 56, null, true),
        new("a roll past the finish is not allowed", 2, [53, Y, Y, Y, Y, Y, Y, Y], 4, -1, 0, null, false),
        new("a token on the finish does not move", 2, [56, Y, Y, Y, Y, Y, Y, Y], 2, -1, 0, null, false),
        new("the home column is out of everyone's reach", 2, [49, Y, Y, Y, 25, Y, Y, Y], 4, 0, 53, null, false),
        new("a 6 on the board rolls again", 2, [10, Y, Y, Y, Y, Y, Y, Y], 6, 0, 16, null, true),
        new("an opponent past its own wrap of cell 51 is found", 2, [0, Y, Y, Y, 28, Y, Y, Y], 2, 0, 2, (1, 0), true),
    ];

    /// <summary>
    /// In the last row seat 1's index 28 is cell (28 + 26) % 52 = 2, and seat 0 moves from 0 to 2,
    /// so it captures and rolls again. In the star row index 34 is cell 8, which is safe, so both
    /// tokens stay and the turn passes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void One_roll(Case c)
    {
        var game = GameState.FromPositions(RuleSet.Classic, c.Seats, 0, c.Positions);
        var roll = game.Roll(c.Roll);
        // A token of −1 marks a row where nothing can move: To, Captured and Extra are not read,
        // and the roll alone must have passed the turn to seat 1.
        if (c.Token < 0)
        {
            Assert.Equal(RollResult.NoMove, roll.Result);
            Assert.Equal(1, roll.State.Turn);
            return;
        }
        Assert.Equal(RollResult.MustMove, roll.Result);
        var moved = roll.State.Play(c.Token);
        Assert.Equal(c.To, moved.Move.To);
        Assert.Equal(c.To, moved.State.Position(0, c.Token));
        // Drops the path index the captured token came from, since a case names only seat and
        // token.
        Assert.Equal(c.Captured, moved.Move.Captured is { } k ? (k.Seat, k.Token) : null);
        if (c.Captured is { } cap) Assert.Equal(Board.Yard, moved.State.Position(cap.Seat, cap.Token));
        Assert.Equal(c.Extra, moved.ExtraRoll);
        Assert.Equal(c.Extra ? 0 : 1, moved.State.Turn);
    }

    [Fact]
    public void The_third_six_in_a_row_ends_the_turn_without_moving()
    {
        var game = GameState.FromPositions(RuleSet.Classic, 2, 0, [10, Y, Y, Y, Y, Y, Y, Y]);
        game = game.Roll(6).State.Play(0).State;
        game = game.Roll(6).State.Play(0).State;
        // Two sixes have brought the token from 10 to 22; the third ends the turn before a move is
        // offered, so it stays at 22 and does not reach 28.
        var third = game.Roll(6);
        Assert.Equal(RollResult.BonusLimit, third.Result);
        Assert.Equal(22, third.State.Position(0, 0));
        Assert.Equal(1, third.State.Turn);
    }

    [Fact]
    public void A_capture_bonus_does_not_count_toward_the_third_six()
    {
        // Seat 1's token at path 44 stands on cell 18.
        var game = GameState.FromPositions(RuleSet.Classic, 2, 0, [10, Y, Y, Y, 44, Y, Y, Y]);
        game = game.Roll(6).State.Play(0).State;                                  // 16, bonus (first 6)
        var capture = game.Roll(2).State.Play(0);                                // 18 captures, bonus
        Assert.NotNull(capture.Move.Captured);
        game = capture.State.Roll(6).State.Play(0).State;                        // 24, bonus (one 6 since the 2)
        // Three bonuses have been earned so far: a 6, the capture and another 6. If they all
        // counted toward the limit, this roll would end the turn.
        var next = game.Roll(6);                                                  // second 6 in a row: may move
        Assert.Equal(RollResult.MustMove, next.Result);
    }

    [Fact]
    public void All_equal_choices_are_forced()
    {
        // Each of the four yard tokens would land on the same start cell, so picking one makes no
        // difference.
        var yard = GameState.FromPositions(RuleSet.Classic, 2, 0, [Y, Y, Y, Y, Y, Y, Y, Y]).Roll(6);
        Assert.True(yard.IsForced);
        Assert.Equal([true, true, true, true], yard.MovableTokens());
        // Tokens 0 and 1 both go from 7 to 10; token 2 needs a 6 to enter and token 3 is already
        // finished.
        var stacked = GameState.FromPositions(RuleSet.Classic, 2, 0, [7, 7, Y, 56, Y, Y, Y, Y]).Roll(3);
        Assert.True(stacked.IsForced);
        Assert.Equal([true, true, false, false], stacked.MovableTokens());
        // Here a 6 offers two different outcomes: 7 to 13, or the yard to 0.
        var choice = GameState.FromPositions(RuleSet.Classic, 2, 0, [7, Y, Y, Y, Y, Y, Y, Y]).Roll(6);
        Assert.False(choice.IsForced);
    }

    [Fact]
    public void Illegal_requests_are_refused()
    {
        var game = GameState.FromPositions(RuleSet.Classic, 2, 0, [7, Y, Y, Y, Y, Y, Y, Y]);
        Assert.Throws<InvalidOperationException>(() => game.Play(0));           // no roll yet
        var rolled = game.Roll(3).State;
        Assert.Throws<InvalidOperationException>(() => rolled.Roll(3));          // rolled twice
        Assert.False(rolled.CanPlay(1));
        // Tokens are numbered 0 to 3; an index beyond them gives false and no exception.
        Assert.False(rolled.CanPlay(4));
        Assert.Throws<InvalidOperationException>(() => rolled.Play(1));          // a yard token with a 3
        Assert.Throws<ArgumentOutOfRangeException>(() => game.Roll(7));
    }
}
