using Ludo.Rules;

namespace Ludo.Server.Tables;

// Players who lose their connection, come back, and tables that go on after a restart.
public sealed partial class TableEngine
{
    /// <summary>
    /// The player's last connection closed. For <see cref="TableSetup.ReconnectGraceSeconds"/> from now the table
    /// plays their turns with the computer player's choice, at the normal pace and without counting misses
    /// (a turn of theirs already running is taken over at once); after that their turns time out as usual.
    /// Nothing is sent: the others see ordinary rolls and moves.
    /// </summary>
    public TableOutput Disconnected(string userId, DateTimeOffset now) => Run(now, () =>
    {
        var seat = SeatOf(userId);
        if (seat < 0 || _seats[seat]!.Player.IsComputer || _seats[seat]!.DroppedAt is not null) return;
        Emit(new PlayerDisconnected(now, seat, TakeOverAt(seat, now)));
    });

    /// <summary>The player is connected again: from the next turn on they play their own turns. Ignored when they never left.</summary>
    public TableOutput Reconnected(string userId, DateTimeOffset now) => Run(now, () =>
    {
        var seat = SeatOf(userId);
        if (seat >= 0 && _seats[seat]!.DroppedAt is not null) Emit(new PlayerReconnected(now, seat));
    });

    /// <summary>Whether <paramref name="userId"/> sits here with no connection.</summary>
    public bool IsAway(string userId) => SeatOf(userId) is >= 0 and var seat && _seats[seat]!.DroppedAt is not null;

    /// <summary>
    /// Goes on with a table rebuilt by <see cref="Replay"/> after a restart: the turn in progress restarts with a
    /// fresh timer, pauses that fell due meanwhile are taken from now, and every person counts as away (the
    /// reconnect grace starts now) until they come back. A game whose fee collection was under way gets its
    /// collection batch again (entries are written once per game, so a collection already made is not repeated).
    /// </summary>
    public TableOutput Resume(DateTimeOffset now) => Run(now, () =>
    {
        if (Phase is TablePhase.Closed) return;
        Emit(new TableResumed(now));
        for (var s = 0; s < _seats.Length; s++)
        {
            if (_seats[s] is not { Gone: false, DroppedAt: null } seat || seat.Player.IsComputer) continue;
            Emit(new PlayerDisconnected(now, s, TakeOverAt(s, now)));
        }
        if (Phase == TablePhase.Collecting) _out.LedgerList.Add(CollectionBatch(GameId!));
    });

    /// <summary>When the table takes over the running turn of a player who just went away, or null when it is not theirs.</summary>
    private DateTimeOffset? TakeOverAt(int seat, DateTimeOffset now) =>
        Setup.ReconnectGraceSeconds > 0 && Phase == TablePhase.Playing && Game!.Turn == seat && !Game.IsOver
        && _step is { Kind: StepKind.TurnTimeout or StepKind.MoveTimeout }
            ? now + ComputerPlayer.ThinkingTime(_random, Pace)
            : null;

    private bool InGrace(int seat, DateTimeOffset at) =>
        Setup.ReconnectGraceSeconds > 0 && _seats[seat]?.DroppedAt is { } dropped
        && at < dropped + TimeSpan.FromSeconds(Setup.ReconnectGraceSeconds);
}
