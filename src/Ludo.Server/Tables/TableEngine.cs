using Ludo.Rules;

namespace Ludo.Server.Tables;

/// <summary>
/// One table as a deterministic state machine without I/O: seating, the fee collection, turns, timers,
/// misses, leaving, the winner view and the rematch. Time and dice come in from outside; the engine
/// gives back the messages to send, the ledger entries to write and the events that changed it.
/// </summary>
/// <remarks>
/// <para><b>Driving a table.</b> A host (one per table, e.g. a grain) owns one engine and calls it one call
/// at a time, never concurrently:</para>
/// <list type="number">
/// <item>Create it with a <see cref="TableSetup"/>, an <see cref="IDiceSource"/> (<see cref="CryptoDice"/> in
/// production) and a <see cref="Random"/> for the computer players' choices and thinking times.</item>
/// <item>Pass every player request as the matching call with the current time: <see cref="Sit"/>,
/// <see cref="Leave"/>, <see cref="Roll"/>, <see cref="Move"/>, <see cref="DeclineRematch"/>. Update a
/// player's shown balance with <see cref="UpdateChips"/> when their wallet changes elsewhere.</item>
/// <item>Each call returns a <see cref="TableOutput"/>. Write its <see cref="TableOutput.Ledger"/> batches
/// first, each in one transaction (entries are unique per game, user and kind, so a retried write
/// is harmless), then send its <see cref="TableOutput.Messages"/> in order to their recipients.</item>
/// <item>A <see cref="LedgerBatchKind.Collection"/> batch must be answered, before any other call, with
/// <see cref="CollectionDone"/>: an empty list when every fee was taken, else the users who could not
/// pay. Its output is handled the same way.</item>
/// <item>Keep one timer for <see cref="TableOutput.NextWakeUp"/> (the latest output's value replaces any
/// earlier one) and call <see cref="Advance"/> with the current time when it fires. Calling
/// <see cref="Advance"/> late or early is harmless: everything due by the time passed is played in
/// order, each step at the moment it was due.</item>
/// <item>Append <see cref="TableOutput.Events"/> to the table's log if games are to survive a restart;
/// <see cref="Replay"/> rebuilds the engine from that log.</item>
/// </list>
/// <para>A refused request (out of turn, an unknown token, …) changes nothing and yields one message
/// with "err" true to the requester; <see cref="TableOutput.Refused"/> is set. Messages are never
/// addressed to computer players.</para>
/// </remarks>
public sealed partial class TableEngine
{
    /// <summary>A new, empty table.</summary>
    public TableEngine(TableSetup setup, IDiceSource dice, Random computerRandom)
    {
        ArgumentNullException.ThrowIfNull(setup);
        ArgumentNullException.ThrowIfNull(dice);
        ArgumentNullException.ThrowIfNull(computerRandom);
        if (!Board.IsValidSeatCount(setup.SeatCount)) throw new ArgumentException("A table has 2 or 4 seats.", nameof(setup));
        if (setup.Kind == TableKind.Computer && setup.HasMoney) throw new ArgumentException("A game against computer players is never played for money.", nameof(setup));
        Setup = setup;
        _dice = dice;
        _random = computerRandom;
        _seats = new SeatState?[setup.SeatCount];
    }

    /// <summary>The table's fixed settings.</summary>
    public TableSetup Setup { get; }
}
