namespace Ludo.Server.Games.Grains;

/// <summary>Where a player sits: the table, and whether a game with money or moves is running there.</summary>
[GenerateSerializer, Immutable]
public sealed record PlayerSeat([property: Id(0)] string TableId, [property: Id(1)] bool Playing);

/// <summary>One grain per user (keyed by user id): the current table and the silo connection of the sockets.</summary>
public interface IPlayerGrain : IGrainWithStringKey
{
    /// <summary>Records the socket connection the user's messages go through from now on.</summary>
    Task Connect(ISocketPush connection);

    Task<ISocketPush?> Connection();

    /// <summary>The table the user sits at, or null.</summary>
    Task<PlayerSeat?> Seat();

    /// <summary>
    /// Takes a seat at <paramref name="tableId"/> unless the user already sits at another table; returns the
    /// seat the user has afterwards (the other table's when refused).
    /// </summary>
    Task<PlayerSeat> TakeSeat(string tableId);

    /// <summary>The table reports whether a game is running for the user.</summary>
    Task SetPlaying(string tableId, bool playing);

    /// <summary>The user's seat at <paramref name="tableId"/> is gone (left, game over, never filled).</summary>
    Task LeaveSeat(string tableId);
}
