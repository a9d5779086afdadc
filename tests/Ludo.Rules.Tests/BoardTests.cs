/*
 * Checks how a seat's own path index maps onto the shared 52-cell track, and that the safe cells
 * fall at the same path indices for each seat.
 */
using Ludo.Rules;

namespace Ludo.Rules.Tests;

public class BoardTests
{
    /// <summary>
    /// A seat's start, 52 / seats × seat, is added and wraps at 52: seat 3 of 4 at index 20 gives
    /// 39 + 20 − 52 = 7.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 0, 0)]
    [InlineData(4, 1, 0, 13)]
    [InlineData(4, 3, 0, 39)]
    [InlineData(4, 3, 20, 7)]
    [InlineData(2, 1, 0, 26)]
    [InlineData(2, 1, 30, 4)]
    [InlineData(4, 2, 51, -1)]
    [InlineData(4, 2, -1, -1)]
    public void Track_cells_follow_each_seats_start(int seats, int seat, int pathIndex, int cell)
        => Assert.Equal(cell, Board.TrackCell(seat, seats, pathIndex));

    [Fact]
    public void Every_seat_sees_the_same_safe_cells_and_stars()
    {
        foreach (var seats in new[] { 2, 4 })
            for (var seat = 0; seat < seats; seat++)
            {
                var safe = Enumerable.Range(0, Board.LastTrackIndex + 1).Where(p => Board.IsSafe(seat, seats, p)).ToArray();
                Assert.Equal(Board.SafeCells.Where(p => p <= Board.LastTrackIndex), safe);
                // Steps count from 1 while path indices count from 0, hence the + 1.
                Assert.Equal(Board.StarMovementSteps, safe.Select(p => p + 1));
            }
    }
}
