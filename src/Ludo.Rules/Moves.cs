namespace Ludo.Rules;

/// <summary>A token of another seat sent back to its yard by a move.</summary>
/// <param name="Seat">The captured token's seat.</param>
/// <param name="Token">The captured token's index (0–3).</param>
/// <param name="From">The captured token's path index (on its own seat's path) before it was sent home.</param>
public readonly record struct Capture(int Seat, int Token, int From);

/// <summary>One legal move of a roll.</summary>
/// <param name="Seat">The moving seat.</param>
/// <param name="Token">The moving token's index (0–3).</param>
/// <param name="From">Its path index before the move (−1 in the yard).</param>
/// <param name="To">Its path index after the move.</param>
/// <param name="Captured">The opponent token this move captures, if any.</param>
public readonly record struct Move(int Seat, int Token, int From, int To, Capture? Captured)
{
    /// <summary>The move brings the token from the yard onto its start cell.</summary>
    public bool Enters => From == Board.Yard;

    /// <summary>The move brings the token onto the finish.</summary>
    public bool Finishes => To == Board.Finish;
}

/// <summary>What a roll led to.</summary>
public enum RollResult
{
    /// <summary>The roller has legal moves and must move one token.</summary>
    MustMove,

    /// <summary>No token can move: the turn passes.</summary>
    NoMove,

    /// <summary>The bonus roll came once too often in a row (the third 6): the turn passes without moving.</summary>
    BonusLimit,
}

/// <summary>The result of <see cref="GameState.Roll"/>.</summary>
/// <param name="State">The game after the roll (with the roll pending, or with the turn passed).</param>
/// <param name="Seat">The seat that rolled.</param>
/// <param name="Value">The value rolled (1–6).</param>
/// <param name="Result">What the roll led to.</param>
/// <param name="Moves">The legal moves of the roll, one per movable token (empty unless <see cref="RollResult.MustMove"/>).</param>
public sealed record RollOutcome(GameState State, int Seat, int Value, RollResult Result, IReadOnlyList<Move> Moves)
{
    /// <summary>
    /// All legal choices give the same result (one movable token, or several standing on the same place),
    /// so no choice needs to be offered.
    /// </summary>
    public bool IsForced => Moves.Count > 0 && Moves.All(m => m.From == Moves[0].From);

    /// <summary>Token index → that token may move with this roll.</summary>
    public bool[] MovableTokens()
    {
        var movable = new bool[Board.TokensPerSeat];
        foreach (var move in Moves) movable[move.Token] = true;
        return movable;
    }
}

/// <summary>The result of <see cref="GameState.Play"/>.</summary>
/// <param name="State">The game after the move.</param>
/// <param name="Move">The move that was made.</param>
/// <param name="Roll">The roll it used.</param>
/// <param name="ExtraRoll">The same seat rolls again.</param>
/// <param name="SeatCompleted">The move completed the mover's game (its last needed token reached the finish).</param>
public sealed record MoveOutcome(GameState State, Move Move, int Roll, bool ExtraRoll, bool SeatCompleted)
{
    /// <summary>The move ended the game.</summary>
    public bool GameOver => State.IsOver;
}

/// <summary>Where a seat stands in a game.</summary>
public enum Standing
{
    /// <summary>Still playing.</summary>
    Playing,

    /// <summary>Has brought the needed tokens to the finish.</summary>
    Completed,

    /// <summary>Has left the game (or was put out of it).</summary>
    Out,
}
