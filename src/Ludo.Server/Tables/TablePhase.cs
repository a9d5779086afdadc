namespace Ludo.Server.Tables;

/// <summary>Where a table is in its life.</summary>
public enum TablePhase
{
    /// <summary>Seats are filling ("LUDO_TABLE_INFO", "LUDO_JOIN_TABLE"); nothing has been taken.</summary>
    Seating,

    /// <summary>The table is full and waits for the host to report the fee collection (<see cref="TableEngine.CollectionDone"/>).</summary>
    Collecting,

    /// <summary>The fees are in; the start reply and the first turn follow once the clients have shown the collection.</summary>
    Starting,

    /// <summary>A game is being played.</summary>
    Playing,

    /// <summary>The winner view went out; no rematch will follow. Players leave when they like.</summary>
    Finished,

    /// <summary>The winner view went out and a rematch ("RMT") is offered or about to be.</summary>
    Rematch,

    /// <summary>Every seat is empty; the table takes no more players.</summary>
    Closed,
}

/// <summary>One seat as the table sees it.</summary>
/// <param name="Seat">Seat index.</param>
/// <param name="Player">Who sits there.</param>
/// <param name="Misses">Turns missed in the current game.</param>
/// <param name="InGame">Still playing the current game (false once left or put out).</param>
public sealed record SeatView(int Seat, PlayerInfo Player, int Misses, bool InGame);
