/*
 * Tests the computer player's choices, strength and thinking time. Whole games go through
 * Simulation.Play, which asks a chooser for a token whenever a roll requires a move, while the
 * preference table rolls once from a fixed position and asks for one choice. In the whole games
 * dice and choices draw from one seeded Random, so results repeat from run to run.
 */
using Ludo.Rules;
using Xunit.Abstractions;

namespace Ludo.Rules.Tests;

public class ComputerPlayerTests(ITestOutputHelper output)
{
    private const int Y = Board.Yard;

    [Fact]
    public void Beats_a_random_mover_in_at_least_70_percent_of_1000_two_seat_games()
    {
        var wins = 0;
        for (var game = 0; game < 1000; game++)
        {
            // Seat and first turn vary independently: games 0 to 3 give (computer, starter) = (0,
            // 0), (1, 0), (0, 1), (1, 1), so neither favours one side.
            var computerSeat = game % 2;
            var random = new Random(1_000 + game);
            var end = Simulation.Play(RuleSet.Classic, 2, (game / 2) % 2, random,
                seat => seat == computerSeat ? Simulation.Computer : Simulation.RandomMover);
            if (end.Winner == computerSeat) wins++;
        }
        output.WriteLine($"computer player won {wins} of 1000 two-seat classic games against a random mover ({wins / 10.0:0.0}%)");
        Assert.True(wins >= 700, $"won only {wins} of 1000");
    }

    /// <summary>
    /// In the first row token 0 goes from 3 to 5, where seat 1's token stands: (31 + 26) % 52 = 5.
    /// </summary>
    public static TheoryData<string, int[], int, int> Preferences() => new()
    {
        // name, positions (seat 0 then seat 1), roll, expected token of seat 0
        { "captures before anything else", [3, 40, Y, Y, 31, Y, Y, Y], 2, 0 },
        { "brings a token to the finish", [53, 20, Y, Y, Y, Y, Y, Y], 3, 0 },
        { "leaves the yard on a 6", [20, Y, Y, Y, Y, Y, Y, Y], 6, 1 },
        // Seat 1's path index p stands on cell (p + 26) % 52.
        { "steps out of reach onto a safe cell", [20, 5, Y, Y, 29, Y, Y, Y], 3, 1 },        // seat 1 on cell 3 threatens cell 5; 8 is a star
        { "does not walk into reach", [20, 10, Y, Y, 48, Y, Y, Y], 4, 1 },                  // 24 would be 2 ahead of seat 1 on cell 22
    };

    [Theory]
    [MemberData(nameof(Preferences))]
    public void Prefers(string name, int[] positions, int roll, int token)
    {
        var state = GameState.FromPositions(RuleSet.Classic, 2, 0, positions).Roll(roll).State;
        Assert.True(token == ComputerPlayer.Choose(state, new Random(1)), name);
    }

    [Fact]
    public void Same_random_source_same_choices_and_thinking_times()
    {
        int[] Run(int seed)
        {
            var random = new Random(seed);
            var choices = new List<int>();
            // Records each chosen token and still returns it, so the game goes on; an additional
            // draw from the shared source would also shift later dice.
            Simulation.Play(RuleSet.Quick, 4, 0, random, _ => (s, m, r) => { var t = ComputerPlayer.Choose(s, m, r); choices.Add(t); return t; });
            choices.Add((int)ComputerPlayer.ThinkingTime(random, 1).TotalMilliseconds);
            return [.. choices];
        }
        Assert.Equal(Run(7), Run(7));
    }

    [Theory]
    [InlineData(1.0, 0.8, 1.6)]
    [InlineData(0.5, 0.4, 0.8)]
    [InlineData(0.0, 0.0, 0.0)]
    public void Thinks_for_0_8_to_1_6_seconds_times_the_pace(double pace, double min, double max)
    {
        var random = new Random(3);
        var times = Enumerable.Range(0, 500).Select(_ => ComputerPlayer.ThinkingTime(random, pace).TotalSeconds).ToArray();
        Assert.All(times, t => Assert.InRange(t, min, max));
        // At pace 1.0 the 500 samples must span more than 0.64 s; at pace 0 the range is empty and
        // the strict comparison would fail.
        if (pace > 0) Assert.True(times.Max() - times.Min() > (max - min) * 0.8, "thinking times are not spread over the range");
    }
}
