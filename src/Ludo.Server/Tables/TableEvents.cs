namespace Ludo.Server.Tables;

/// <summary>
/// One change of a table, at a moment. Every change of a table's state is one of these, applied by a
/// single fold (<see cref="TableEngine"/>'s Apply), so the sequence of a table's events is its log: applied
/// again in order to a table with the same setup, it rebuilds the same state.
/// </summary>
/// <param name="At">When it happened.</param>
public abstract record TableEvent(DateTimeOffset At);

/// <summary>A player took a seat.</summary>
public sealed record PlayerSeated(DateTimeOffset At, int Seat, PlayerInfo Player) : TableEvent(At);

/// <summary>Why a seat was freed.</summary>
public enum UnseatReason
{
    /// <summary>The player left before the fees were collected, or after the game.</summary>
    Left,

    /// <summary>The table did not fill within the match wait.</summary>
    NoOpponent,

    /// <summary>The fee could not be taken.</summary>
    CannotPay,

    /// <summary>The player declined the rematch.</summary>
    DeclinedRematch,

    /// <summary>The rematch did not take place, so the table closed.</summary>
    TableClosed,
}

/// <summary>A seat was freed (not during a game: see <see cref="PlayerLeft"/>).</summary>
public sealed record PlayerUnseated(DateTimeOffset At, int Seat, UnseatReason Reason) : TableEvent(At);

/// <summary>
/// The table filled (or a rematch began) and a new game was numbered. At a table with a fee, the host now
/// writes the collection batch; a free game goes straight on to its start.
/// </summary>
public sealed record GameCreated(DateTimeOffset At, string GameId, bool Rematch) : TableEvent(At);

/// <summary>The fees were taken ("LUDO_BET_COLLECT").</summary>
public sealed record FeesCollected(DateTimeOffset At, string GameId) : TableEvent(At);

/// <summary>The fees could not be taken; the seats of the players who could not pay are freed separately.</summary>
public sealed record CollectionFailed(DateTimeOffset At, string GameId) : TableEvent(At);

/// <summary>A game began (the start reply went out); <paramref name="FirstSeat"/> rolls first.</summary>
public sealed record GameStarted(DateTimeOffset At, string GameId, int FirstSeat) : TableEvent(At);

/// <summary>
/// A turn (or a bonus roll) of <paramref name="Seat"/> began. A person must roll by <paramref name="Deadline"/>;
/// a computer player acts at <paramref name="Deadline"/>. <paramref name="Auto"/>: the seat's player is away
/// within the reconnect grace, so the table plays the turn with the computer player's choice, as for a
/// computer seat, and counts no miss.
/// </summary>
public sealed record TurnStarted(DateTimeOffset At, int Seat, DateTimeOffset Deadline, bool Auto = false) : TableEvent(At);

/// <summary><paramref name="Seat"/> rolled <paramref name="Value"/>; a computer player will choose at <paramref name="ChooseAt"/>.</summary>
public sealed record DiceRolled(DateTimeOffset At, int Seat, int Value, DateTimeOffset? ChooseAt = null) : TableEvent(At);

/// <summary>How a move was chosen.</summary>
public enum MoveChoice
{
    /// <summary>The player chose the token.</summary>
    Player,

    /// <summary>Every choice gave the same result, so the table moved.</summary>
    Forced,

    /// <summary>The computer player chose (a computer seat, or a person whose time ran out).</summary>
    Computer,
}

/// <summary><paramref name="Seat"/> moved token <paramref name="Token"/> with its pending roll.</summary>
public sealed record TokenMoved(DateTimeOffset At, int Seat, int Token, MoveChoice Choice) : TableEvent(At);

/// <summary><paramref name="Seat"/> let its turn run out (without a roll, or without a choice).</summary>
public sealed record TurnMissed(DateTimeOffset At, int Seat) : TableEvent(At);

/// <summary>Why a player's game ended before the end.</summary>
public enum LeaveReason
{
    /// <summary>The player left the table.</summary>
    Left,

    /// <summary>The player missed too many turns.</summary>
    MissLimit,
}

/// <summary><paramref name="Seat"/> left a running game (the fee stays in the pot).</summary>
public sealed record PlayerLeft(DateTimeOffset At, int Seat, LeaveReason Reason) : TableEvent(At);

/// <summary>The game ended ("LUDO_WINNER_VIEW"); <paramref name="Ranking"/> holds every seat in finishing order.</summary>
public sealed record GameEnded(DateTimeOffset At, string GameId, IReadOnlyList<int> Ranking, int? Winner) : TableEvent(At);

/// <summary>A rematch was offered ("RMT"); it starts at <paramref name="StartsAt"/> if everyone is still there.</summary>
public sealed record RematchOffered(DateTimeOffset At, DateTimeOffset StartsAt) : TableEvent(At);

/// <summary>No rematch will be offered (a player left or cannot pay); the players leave when they like.</summary>
public sealed record RematchWithdrawn(DateTimeOffset At) : TableEvent(At);

/// <summary>The table is done: every seat is empty, or the players were sent back to the lobby.</summary>
public sealed record TableClosed(DateTimeOffset At) : TableEvent(At);

/// <summary>
/// The last connection of <paramref name="Seat"/>'s player closed. While the reconnect grace lasts the table plays
/// the player's turns. <paramref name="ActAt"/> is set when the player's own turn was running: the table then
/// takes it over and acts at that moment.
/// </summary>
public sealed record PlayerDisconnected(DateTimeOffset At, int Seat, DateTimeOffset? ActAt = null) : TableEvent(At);

/// <summary><paramref name="Seat"/>'s player is back; they play their own turns again from the next turn on.</summary>
public sealed record PlayerReconnected(DateTimeOffset At, int Seat) : TableEvent(At);

/// <summary>
/// The table was rebuilt from its log after a restart and goes on: the turn in progress gets a fresh timer and
/// every pause that fell due while the server was down is taken from now.
/// </summary>
public sealed record TableResumed(DateTimeOffset At) : TableEvent(At);
