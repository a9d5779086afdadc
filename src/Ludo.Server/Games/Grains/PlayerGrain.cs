namespace Ludo.Server.Games.Grains;

/// <summary>
/// A player's place in the cluster: the table they sit at and the silo connection of their sockets. Kept in
/// memory while the player sits at a table; a table never reaches a socket other than through
/// <see cref="Connection"/>.
/// </summary>
public sealed class PlayerGrain : Grain, IPlayerGrain
{
    private static readonly TimeSpan KeepWhileSeated = TimeSpan.FromHours(6);

    private ISocketPush? _connection;
    private PlayerSeat? _seat;

    public Task Connect(ISocketPush connection)
    {
        _connection = connection;
        return Task.CompletedTask;
    }

    public Task<ISocketPush?> Connection() => Task.FromResult(_connection);

    public Task<PlayerSeat?> Seat() => Task.FromResult(_seat);

    public Task<PlayerSeat> TakeSeat(string tableId)
    {
        if (_seat is null || _seat.TableId == tableId)
        {
            _seat ??= new PlayerSeat(tableId, false);
            DelayDeactivation(KeepWhileSeated);
        }
        return Task.FromResult(_seat);
    }

    public Task SetPlaying(string tableId, bool playing)
    {
        if (_seat?.TableId == tableId)
            _seat = _seat with { Playing = playing };
        return Task.CompletedTask;
    }

    public Task LeaveSeat(string tableId)
    {
        if (_seat?.TableId == tableId)
        {
            _seat = null;
            DelayDeactivation(TimeSpan.Zero);
        }
        return Task.CompletedTask;
    }
}
