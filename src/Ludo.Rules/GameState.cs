namespace Ludo.Rules;

/// <summary>
/// One game as an immutable value: where every token stands, whose turn it is, a pending roll, and how
/// every seat stands. Each transition (<see cref="Roll"/>, <see cref="Play"/>, <see cref="Pass"/>,
/// <see cref="Remove"/>) returns a new state and leaves this one unchanged, so a game can be rebuilt as a
/// fold over its rolls, moves, misses and departures. Randomness never enters here: the caller brings
/// every dice value.
/// </summary>
public sealed class GameState
{
    private readonly int[] _positions;
    private readonly Standing[] _standings;
    private readonly int[] _completions;
    private readonly int[] _outs;
    private readonly int[]? _ranking;

    private GameState(RuleSet rules, int seatCount, int[] positions, Standing[] standings, int[] completions,
        int[] outs, int turn, int pendingRoll, int bonusStreak, int[]? ranking)
    {
        Rules = rules;
        SeatCount = seatCount;
        _positions = positions;
        _standings = standings;
        _completions = completions;
        _outs = outs;
        Turn = turn;
        PendingRoll = pendingRoll;
        BonusStreak = bonusStreak;
        _ranking = ranking;
    }

    /// <summary>A new game: every token in its yard, <paramref name="firstSeat"/> to roll.</summary>
    public static GameState Start(RuleSet rules, int seatCount, int firstSeat = 0)
    {
        ArgumentNullException.ThrowIfNull(rules);
        if (!Board.IsValidSeatCount(seatCount)) throw new ArgumentOutOfRangeException(nameof(seatCount), seatCount, "A table has 2 or 4 seats.");
        if ((uint)firstSeat >= (uint)seatCount) throw new ArgumentOutOfRangeException(nameof(firstSeat), firstSeat, "No such seat.");
        if (rules.TokensToFinish is < 1 or > Board.TokensPerSeat) throw new ArgumentException("A seat completes with 1 to 4 tokens on the finish.", nameof(rules));
        var positions = new int[seatCount * Board.TokensPerSeat];
        Array.Fill(positions, Board.Yard);
        return new GameState(rules, seatCount, positions, new Standing[seatCount], [], [], firstSeat, 0, 0, null);
    }

    /// <summary>The variant being played.</summary>
    public RuleSet Rules { get; }

    /// <summary>Seats of the game (2 or 4).</summary>
    public int SeatCount { get; }

    /// <summary>The seat whose turn it is (meaningless once <see cref="IsOver"/>).</summary>
    public int Turn { get; }

    /// <summary>The roll the seat in turn must move with, or 0 when it has not rolled.</summary>
    public int PendingRoll { get; }

    /// <summary>Bonus rolls (6s) in a row in the current turn.</summary>
    public int BonusStreak { get; }

    /// <summary>The game has ended: every place is decided.</summary>
    public bool IsOver => _ranking is not null;

    /// <summary>Seats in the order they completed their game.</summary>
    public IReadOnlyList<int> Completions => _completions;

    /// <summary>Seats in the order they left the game.</summary>
    public IReadOnlyList<int> Outs => _outs;

    /// <summary>
    /// Once the game is over, every seat in finishing order: the seats that completed, then those still
    /// playing when it ended (furthest ahead first), then those that left (the last to leave first).
    /// Empty while the game runs.
    /// </summary>
    public IReadOnlyList<int> Ranking => _ranking ?? [];

    /// <summary>The winning seat once the game is over (null while it runs, or when every seat left).</summary>
    public int? Winner => _ranking is { Length: > 0 } r && _standings[r[0]] != Standing.Out ? r[0] : null;

    /// <summary>Path index of a token (−1 in the yard, 56 on the finish).</summary>
    public int Position(int seat, int token) => _positions[Index(seat, token)];

    /// <summary>Path indices of a seat's four tokens, by token index.</summary>
    public int[] Positions(int seat)
    {
        CheckSeat(seat);
        return _positions.AsSpan(seat * Board.TokensPerSeat, Board.TokensPerSeat).ToArray();
    }

    /// <summary>How a seat stands.</summary>
    public Standing StandingOf(int seat)
    {
        CheckSeat(seat);
        return _standings[seat];
    }

    /// <summary>Tokens of a seat on the finish.</summary>
    public int FinishedTokens(int seat)
    {
        CheckSeat(seat);
        var n = 0;
        for (var t = 0; t < Board.TokensPerSeat; t++)
            if (_positions[seat * Board.TokensPerSeat + t] == Board.Finish) n++;
        return n;
    }

    /// <summary>Seats still playing.</summary>
    public int PlayingSeats => _standings.Count(s => s == Standing.Playing);

    /// <summary>
    /// Whether a token of a seat that is still playing stands where other seats can meet it. Tokens of seats
    /// that completed or left are no longer on the board for anyone else: they neither capture nor are captured.
    /// </summary>
    public bool IsOnBoardFor(int seat) => _standings[seat] == Standing.Playing;

    /// <summary>The legal moves of <paramref name="roll"/> for the seat in turn.</summary>
    public IReadOnlyList<Move> LegalMoves(int roll) => LegalMoves(Turn, roll);

    /// <summary>The legal moves of <paramref name="roll"/> for <paramref name="seat"/>, one per movable token, by token index.</summary>
    public IReadOnlyList<Move> LegalMoves(int seat, int roll)
    {
        CheckSeat(seat);
        CheckRoll(roll);
        if (_standings[seat] != Standing.Playing) return [];
        List<Move>? moves = null;
        for (var t = 0; t < Board.TokensPerSeat; t++)
        {
            var from = _positions[seat * Board.TokensPerSeat + t];
            int to;
            if (from == Board.Yard)
            {
                if (roll != Rules.EntryRoll) continue;
                to = Board.Start;
            }
            else
            {
                to = from + roll;
                if (from == Board.Finish || to > Board.Finish) continue;
            }
            (moves ??= new List<Move>(Board.TokensPerSeat)).Add(new Move(seat, t, from, to, CaptureAt(seat, to)));
        }
        return moves is null ? [] : moves;
    }

    /// <summary>
    /// The token that a token of <paramref name="seat"/> landing on its path index <paramref name="to"/> would
    /// capture: on an unsafe track cell holding exactly one token of other seats. Two or more tokens of other
    /// seats there (a pair of one colour, or tokens of two colours) share the cell instead.
    /// </summary>
    public Capture? CaptureAt(int seat, int to)
    {
        var cell = Board.TrackCell(seat, SeatCount, to);
        if (cell < 0 || Board.IsSafeTrackCell(cell)) return null;
        Capture? found = null;
        var count = 0;
        for (var other = 0; other < SeatCount; other++)
        {
            if (other == seat || _standings[other] != Standing.Playing) continue;
            for (var t = 0; t < Board.TokensPerSeat; t++)
            {
                var p = _positions[other * Board.TokensPerSeat + t];
                if (Board.TrackCell(other, SeatCount, p) != cell) continue;
                count++;
                found = new Capture(other, t, p);
            }
        }
        return count == 1 ? found : null;
    }

    /// <summary>
    /// The seat in turn rolls <paramref name="value"/>. A bonus roll that comes once too often in a row, or a
    /// roll without a legal move, passes the turn; otherwise the roll waits for <see cref="Play"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">The game is over, or a roll is already pending.</exception>
    public RollOutcome Roll(int value)
    {
        CheckRoll(value);
        if (IsOver) throw new InvalidOperationException("The game is over.");
        if (PendingRoll != 0) throw new InvalidOperationException("The seat in turn has already rolled.");
        var streak = value == Rules.BonusRoll ? BonusStreak + 1 : 0;
        if (streak >= Rules.BonusRollLimit)
            return new RollOutcome(NextTurn(_positions, _standings, _completions, _outs), Turn, value, RollResult.BonusLimit, []);
        var moves = LegalMoves(Turn, value);
        if (moves.Count == 0)
            return new RollOutcome(NextTurn(_positions, _standings, _completions, _outs), Turn, value, RollResult.NoMove, []);
        var state = new GameState(Rules, SeatCount, _positions, _standings, _completions, _outs, Turn, value, streak, null);
        return new RollOutcome(state, Turn, value, RollResult.MustMove, moves);
    }

    /// <summary>Whether the seat in turn may move <paramref name="token"/> with its pending roll.</summary>
    public bool CanPlay(int token)
    {
        if (IsOver || PendingRoll == 0 || (uint)token >= Board.TokensPerSeat) return false;
        foreach (var move in LegalMoves(Turn, PendingRoll))
            if (move.Token == token) return true;
        return false;
    }

    /// <summary>The seat in turn moves <paramref name="token"/> with its pending roll.</summary>
    /// <exception cref="InvalidOperationException">No roll is pending, or that token cannot move with it.</exception>
    public MoveOutcome Play(int token)
    {
        if (IsOver) throw new InvalidOperationException("The game is over.");
        if (PendingRoll == 0) throw new InvalidOperationException("The seat in turn has not rolled.");
        Move? chosen = null;
        foreach (var m in LegalMoves(Turn, PendingRoll))
            if (m.Token == token) chosen = m;
        if (chosen is not { } move) throw new InvalidOperationException($"Token {token} cannot move {PendingRoll}.");

        var positions = (int[])_positions.Clone();
        positions[Index(move.Seat, move.Token)] = move.To;
        if (move.Captured is { } c) positions[Index(c.Seat, c.Token)] = Board.Yard;

        var standings = _standings;
        var completions = _completions;
        var completed = false;
        if (move.Finishes && CountFinished(positions, move.Seat) >= Rules.TokensToFinish)
        {
            completed = true;
            standings = (Standing[])_standings.Clone();
            standings[move.Seat] = Standing.Completed;
            completions = [.. _completions, move.Seat];
        }

        var extra = !completed && (PendingRoll == Rules.BonusRoll
            || (move.Captured is not null && Rules.ExtraRollOnCapture)
            || (move.Finishes && Rules.ExtraRollOnFinish));
        var next = extra
            ? new GameState(Rules, SeatCount, positions, standings, completions, _outs, Turn, 0, BonusStreak, null)
            : NextTurn(positions, standings, completions, _outs);
        if (next.IsOver) extra = false;
        return new MoveOutcome(next, move, PendingRoll, extra, completed);
    }

    /// <summary>The turn passes to the next seat still playing (a missed turn); a pending roll is dropped.</summary>
    public GameState Pass()
    {
        if (IsOver) return this;
        return NextTurn(_positions, _standings, _completions, _outs);
    }

    /// <summary>
    /// <paramref name="seat"/> leaves the game: its tokens leave the board, its turn passes, and a lone seat
    /// left playing wins. A seat that has already completed keeps its place; leaving a finished game, or
    /// leaving twice, changes nothing.
    /// </summary>
    public GameState Remove(int seat)
    {
        CheckSeat(seat);
        if (IsOver || _standings[seat] != Standing.Playing) return this;
        var standings = (Standing[])_standings.Clone();
        standings[seat] = Standing.Out;
        int[] outs = [.. _outs, seat];
        if (Turn == seat) return NextTurn(_positions, standings, _completions, outs);
        return Settle(_positions, standings, _completions, outs, Turn, PendingRoll, BonusStreak);
    }

    private GameState NextTurn(int[] positions, Standing[] standings, int[] completions, int[] outs)
    {
        var next = Turn;
        for (var i = 1; i <= SeatCount; i++)
        {
            var seat = (Turn + i) % SeatCount;
            if (standings[seat] == Standing.Playing) { next = seat; break; }
        }
        return Settle(positions, standings, completions, outs, next, 0, 0);
    }

    private GameState Settle(int[] positions, Standing[] standings, int[] completions, int[] outs, int turn, int pending, int streak)
    {
        var playing = 0;
        foreach (var s in standings) if (s == Standing.Playing) playing++;
        var over = playing <= 1 || (!Rules.PlayForPlaces && completions.Length > 0);
        int[]? ranking = null;
        if (over)
        {
            var remaining = Enumerable.Range(0, SeatCount)
                .Where(s => standings[s] == Standing.Playing)
                .OrderByDescending(s => Progress(positions, s))
                .ThenBy(s => s);
            ranking = [.. completions, .. remaining, .. outs.Reverse()];
            pending = 0;
        }
        return new GameState(Rules, SeatCount, positions, standings, completions, outs, turn, pending, streak, ranking);
    }

    private static int Progress(int[] positions, int seat)
    {
        var sum = 0;
        for (var t = 0; t < Board.TokensPerSeat; t++) sum += positions[seat * Board.TokensPerSeat + t] + 1;
        return sum;
    }

    private static int CountFinished(int[] positions, int seat)
    {
        var n = 0;
        for (var t = 0; t < Board.TokensPerSeat; t++)
            if (positions[seat * Board.TokensPerSeat + t] == Board.Finish) n++;
        return n;
    }

    /// <summary>
    /// A game with tokens placed by hand, for tests and for rebuilding a position: <paramref name="positions"/>
    /// holds four path indices per seat, seat by seat.
    /// </summary>
    public static GameState FromPositions(RuleSet rules, int seatCount, int turn, IReadOnlyList<int> positions)
    {
        var start = Start(rules, seatCount, turn);
        if (positions.Count != seatCount * Board.TokensPerSeat) throw new ArgumentException("Four positions per seat are needed.", nameof(positions));
        var copy = positions.ToArray();
        foreach (var p in copy)
            if (p < Board.Yard || p > Board.Finish) throw new ArgumentOutOfRangeException(nameof(positions), p, "A position is −1 … 56.");
        var standings = new Standing[seatCount];
        var completions = new List<int>();
        for (var s = 0; s < seatCount; s++)
            if (CountFinished(copy, s) >= rules.TokensToFinish) { standings[s] = Standing.Completed; completions.Add(s); }
        return start.Settle(copy, standings, [.. completions], [], turn, 0, 0);
    }

    private int Index(int seat, int token)
    {
        CheckSeat(seat);
        if ((uint)token >= Board.TokensPerSeat) throw new ArgumentOutOfRangeException(nameof(token), token, "A token index is 0–3.");
        return seat * Board.TokensPerSeat + token;
    }

    private void CheckSeat(int seat)
    {
        if ((uint)seat >= (uint)SeatCount) throw new ArgumentOutOfRangeException(nameof(seat), seat, "No such seat.");
    }

    private static void CheckRoll(int roll)
    {
        if (roll is < 1 or > 6) throw new ArgumentOutOfRangeException(nameof(roll), roll, "A roll is 1–6.");
    }
}
