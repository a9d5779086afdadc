using CsCheck;
using Ludo.Rules;

namespace Ludo.Rules.Tests;

/// <summary>Invariants over thousands of random games (seeded dice, random choices, random departures).</summary>
public class GamePropertyTests
{
    private static readonly Gen<(int Seed, int Seats, RuleSet Rules, double LeaveChance, bool Smart)> Games =
        Gen.Select(Gen.Int, Gen.Int[0, 1].Select(i => 2 + 2 * i), Gen.Bool.Select(q => q ? RuleSet.Quick : RuleSet.Classic),
            Gen.Int[0, 3].Select(i => new[] { 0.0, 0.0, 0.002, 0.02 }[i]), Gen.Bool);

    [Fact]
    public void Every_step_of_a_random_game_keeps_the_rules()
    {
        Games.Sample(g =>
        {
            var random = new Random(g.Seed);
            var chooser = g.Smart ? Simulation.Computer : Simulation.RandomMover;
            var end = Simulation.Play(g.Rules, g.Seats, g.Seed & 1, random, _ => chooser, g.LeaveChance, CheckStep);

            Assert.True(end.IsOver, "the game did not end");
            Assert.Equal(Enumerable.Range(0, g.Seats), end.Ranking.Order());
            if (end.Winner is { } w) Assert.Equal(end.Ranking[0], w);
            var completed = end.Completions.Count;
            Assert.All(end.Completions, s => Assert.True(end.FinishedTokens(s) >= g.Rules.TokensToFinish));
            Assert.True(completed >= 1 || end.Outs.Count >= g.Seats - 1);
        }, iter: 3000);
    }

    /// <summary>What may change in one step: a roll changes no token; a move changes the mover and at most one captured token.</summary>
    private static void CheckStep(GameState before, int roll, Move? move, GameState after)
    {
        var seats = before.SeatCount;
        for (var s = 0; s < seats; s++)
            for (var t = 0; t < Board.TokensPerSeat; t++)
            {
                var p = after.Position(s, t);
                Assert.InRange(p, Board.Yard, Board.Finish);
                var was = before.Position(s, t);
                if (p == was) continue;
                Assert.True(move is not null, "a token moved without a move");
                var m = move!.Value;
                if (s == m.Seat && t == m.Token)
                {
                    Assert.Equal(m.To, p);
                    Assert.Equal(was == Board.Yard ? Board.Start : was + roll, p);
                    Assert.True(was != Board.Yard || roll == before.Rules.EntryRoll, "entered without a 6");
                }
                else
                {
                    // The only other change is a capture: sent home from the mover's landing cell, which is unsafe
                    // and held no other token of any other seat.
                    Assert.Equal(Board.Yard, p);
                    Assert.Equal(new Capture(s, t, was), m.Captured);
                    var cell = Board.TrackCell(m.Seat, seats, m.To);
                    Assert.True(cell >= 0 && !Board.IsSafeTrackCell(cell), "captured off the track or on a safe cell");
                    Assert.Equal(cell, Board.TrackCell(s, seats, was));
                    var others = 0;
                    for (var o = 0; o < seats; o++)
                        if (o != m.Seat && before.IsOnBoardFor(o))
                            for (var k = 0; k < Board.TokensPerSeat; k++)
                                if (Board.TrackCell(o, seats, before.Position(o, k)) == cell) others++;
                    Assert.Equal(1, others);
                }
            }
        if (move is { Captured: null } free)
        {
            // No capture happened although the landing cell held exactly one token of another playing seat:
            // it must be a safe cell or off the track.
            var cell = Board.TrackCell(free.Seat, seats, free.To);
            if (cell >= 0 && !Board.IsSafeTrackCell(cell))
            {
                var others = 0;
                for (var o = 0; o < seats; o++)
                    if (o != free.Seat && before.IsOnBoardFor(o))
                        for (var k = 0; k < Board.TokensPerSeat; k++)
                            if (Board.TrackCell(o, seats, before.Position(o, k)) == cell) others++;
                Assert.NotEqual(1, others);
            }
        }
    }
}
