using Orleans.Concurrency;

namespace Ludo.Server.Games.Grains;

/// <summary>One grain per bet entry and seat count (keyed "classic-10/2"): finds a table with a free seat.</summary>
public interface IMatchmakingGrain : IGrainWithStringKey
{
    /// <summary>Seats the player at the fullest waiting table of this kind, opening a new table when none has room.</summary>
    Task<(TableAnswer Answer, string TableId)> Seat(TableOrder order, SeatRequest request);

    /// <summary>A table of this queue has free seats again (a waiting player left) or none any more.</summary>
    [OneWay]
    Task TableChanged(string tableId, int seated, bool open);
}
