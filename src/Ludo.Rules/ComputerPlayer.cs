namespace Ludo.Rules;

/// <summary>
/// The computer player: a heuristic choice among the legal moves of a roll. In order of weight it
/// captures, brings a token to the finish, leaves the yard on a 6, gets a token out of reach onto a safe
/// place, and otherwise moves the token most at risk or the one furthest ahead, avoiding places an
/// opponent can reach. Ties are broken with the random source passed in, so the same source gives the
/// same choices.
/// </summary>
public static class ComputerPlayer
{
    /// <summary>Shortest time the computer "thinks" before acting, at pace 1.</summary>
    public static readonly TimeSpan MinThinking = TimeSpan.FromSeconds(0.8);

    /// <summary>Longest time the computer "thinks" before acting, at pace 1.</summary>
    public static readonly TimeSpan MaxThinking = TimeSpan.FromSeconds(1.6);

    /// <summary>
    /// The token the seat in turn should move with its pending roll.
    /// </summary>
    /// <exception cref="InvalidOperationException">No roll is pending or nothing can move.</exception>
    public static int Choose(GameState state, Random random)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.PendingRoll == 0) throw new InvalidOperationException("The seat in turn has not rolled.");
        return Choose(state, state.LegalMoves(state.PendingRoll), random);
    }

    /// <summary>The token to move among <paramref name="moves"/> (the legal moves of one roll in <paramref name="state"/>).</summary>
    public static int Choose(GameState state, IReadOnlyList<Move> moves, Random random)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(moves);
        ArgumentNullException.ThrowIfNull(random);
        if (moves.Count == 0) throw new InvalidOperationException("No token can move.");
        var best = double.NegativeInfinity;
        Span<int> ties = stackalloc int[Board.TokensPerSeat];
        var tieCount = 0;
        foreach (var move in moves)
        {
            var score = Score(state, move);
            if (score > best + 1e-9) { best = score; tieCount = 0; }
            if (Math.Abs(score - best) <= 1e-9) ties[tieCount++] = move.Token;
        }
        return tieCount == 1 ? ties[0] : ties[random.Next(tieCount)];
    }

    /// <summary>How long the computer thinks before acting: uniform in 0.8–1.6 s, times <paramref name="pace"/>.</summary>
    public static TimeSpan ThinkingTime(Random random, double pace)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (pace <= 0) return TimeSpan.Zero;
        var seconds = MinThinking.TotalSeconds + random.NextDouble() * (MaxThinking - MinThinking).TotalSeconds;
        return TimeSpan.FromSeconds(seconds * pace);
    }

    private static double Score(GameState state, Move move)
    {
        var seat = move.Seat;
        var score = 0.0;
        if (move.Captured is { } c) score += 1000 + c.From * 2;
        if (move.Finishes) score += 800;
        if (move.Enters) score += 600;

        var riskBefore = move.Enters ? 0 : Threats(state, seat, move.From, move.Token);
        var riskAfter = Threats(state, seat, move.To, move.Token, move.Captured);
        if (riskBefore > 0 && riskAfter == 0) score += 300 + move.From;      // out of reach
        if (riskAfter > 0) score -= 250 * riskAfter + move.To;                // walking into reach
        if (move.To >= Board.HomeColumn && move.From < Board.HomeColumn) score += 150;
        if (Board.IsSafe(seat, state.SeatCount, move.To) && move.To <= Board.LastTrackIndex) score += 60;
        score += move.To * 0.5;                                              // furthest ahead
        return score;
    }

    /// <summary>Opponent tokens (of seats still playing) within one roll behind <paramref name="pathIndex"/>, which could capture a token standing there alone.</summary>
    private static int Threats(GameState state, int seat, int pathIndex, int movingToken, Capture? removed = null)
    {
        if (Board.IsSafe(seat, state.SeatCount, pathIndex) || pathIndex < 0) return 0;
        // Our own tokens sharing the place make a pair that others only share, never capture.
        for (var t = 0; t < Board.TokensPerSeat; t++)
            if (t != movingToken && state.Position(seat, t) == pathIndex) return 0;
        var cell = Board.TrackCell(seat, state.SeatCount, pathIndex);
        var threats = 0;
        for (var other = 0; other < state.SeatCount; other++)
        {
            if (other == seat || !state.IsOnBoardFor(other)) continue;
            for (var t = 0; t < Board.TokensPerSeat; t++)
            {
                if (removed is { } r && r.Seat == other && r.Token == t) continue;
                var p = state.Position(other, t);
                if (p == Board.Yard)
                {
                    // A token entering on a 6 lands on its safe start cell: no threat from the yard.
                    continue;
                }
                var own = Board.TrackCell(other, state.SeatCount, p);
                if (own < 0) continue;
                var distance = (cell - own + Board.TrackCells) % Board.TrackCells;
                if (distance is >= 1 and <= 6 && p + distance <= Board.LastTrackIndex) threats++;
            }
        }
        return threats;
    }
}
