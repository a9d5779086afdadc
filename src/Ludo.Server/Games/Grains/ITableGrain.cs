namespace Ludo.Server.Games.Grains;

/// <summary>What kind of table a grain hosts; fixed by its first player.</summary>
[GenerateSerializer, Immutable]
public sealed record TableOrder(
    [property: Id(0)] string BetId,
    [property: Id(1)] GameMode Mode,
    [property: Id(2)] int Seats,
    [property: Id(3)] int Bet,
    [property: Id(4)] int Rate,
    [property: Id(5)] bool Computer)
{
    public static TableOrder Rupee(BetEntry bet, int seats) => new(bet.Id, bet.Mode, seats, bet.Bet, bet.Rate, false);

    /// <summary>A free game against computer players, on the quick rules.</summary>
    public static TableOrder AgainstComputer(int seats) => new("", GameMode.Quick, seats, 0, 0, true);

    /// <summary>The matchmaking queue of this kind of table ("classic-10/2").</summary>
    public string QueueKey => BetId + "/" + Seats;
}

/// <summary>A person asking for a seat: who they are, what the others see, and how to reach their sockets.</summary>
[GenerateSerializer, Immutable]
public sealed record SeatRequest(
    [property: Id(0)] string UserId,
    [property: Id(1)] string UserName,
    [property: Id(2)] string ProfileUrl,
    [property: Id(3)] decimal Chips,
    [property: Id(4)] string Color,
    [property: Id(5)] ISocketPush Connection);

/// <summary>How a request to a table went; a refusal carries the reason for the player.</summary>
[GenerateSerializer, Immutable]
public sealed record TableAnswer(
    [property: Id(0)] bool Ok,
    [property: Id(1)] string Msg,
    [property: Id(2)] bool Full = false,
    [property: Id(3)] int Seated = 0)
{
    public static TableAnswer Done { get; } = new(true, "");

    public static TableAnswer Refused(string msg) => new(false, msg);
}

/// <summary>One grain per table (keyed by table id) hosting the table engine; its turns replace locks.</summary>
public interface ITableGrain : IGrainWithStringKey
{
    /// <summary>
    /// Seats the player (again, if already seated). Refused when the table is full, started or of another kind.
    /// Only with <paramref name="open"/> may the call open a new table; otherwise a table that is gone stays
    /// gone, so that no table id (and no game id under it) is ever used twice.
    /// </summary>
    Task<TableAnswer> Sit(TableOrder order, SeatRequest request, bool open);

    Task<TableAnswer> Roll(string userId);

    Task<TableAnswer> Move(string userId, int token);

    Task<TableAnswer> Leave(string userId);

    /// <summary>"CRMF": the player will not play the rematch.</summary>
    Task<TableAnswer> DeclineRematch(string userId);

    /// <summary>
    /// "LUDO_REJOIN_GAME": when the user sits here, their table events go to <paramref name="connection"/> again,
    /// they play their own turns again from the next turn on, and the rejoin reply is pushed to them first.
    /// False when the user does not sit here (nothing is sent).
    /// </summary>
    Task<bool> Rejoin(string userId, ISocketPush connection);

    /// <summary>Whether the user has a game or a next round to come back to here ("rejoin" of the launch reply).</summary>
    Task<bool> CanRejoin(string userId);

    /// <summary>The user's last socket closed: the table plays their turns during the reconnect grace.</summary>
    Task Disconnected(string userId);

    /// <summary>Activates the grain, which rebuilds its table from the log if a game of it was running.</summary>
    Task Wake();
}
