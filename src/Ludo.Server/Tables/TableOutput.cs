using System.Text.Json.Nodes;

namespace Ludo.Server.Tables;

/// <summary>
/// One message for the players' sockets: the reply envelope {"en", "data", "err", "msg"} and who gets it.
/// </summary>
/// <param name="Recipients">User ids of the people who get it (never a computer player).</param>
/// <param name="En">The message name.</param>
/// <param name="Data">The "data" object, with the fields the client reads. Shared by all recipients: do not change it.</param>
/// <param name="Err">The request it answers was refused.</param>
/// <param name="Msg">Text for the user (the reason of a refusal), or empty.</param>
public sealed record OutgoingMessage(IReadOnlyList<string> Recipients, string En, JsonObject Data, bool Err = false, string Msg = "");

/// <summary>The kind of a ledger entry of a game.</summary>
public enum LedgerKind
{
    /// <summary>A seat's entry fee, taken from the player.</summary>
    Fee,

    /// <summary>The winner's amount, credited to the player's winnings.</summary>
    Payout,

    /// <summary>What is left of the pot after the payout, credited to the house account.</summary>
    House,
}

/// <summary>
/// One entry to write to the wallet ledger. An entry is unique per (<see cref="GameId"/>,
/// <see cref="UserId"/>, <see cref="Kind"/>): writing it twice must be a no-op, so retries never pay twice.
/// </summary>
/// <param name="GameId">The game the entry belongs to.</param>
/// <param name="UserId">The player's user id, or <see cref="HouseUserId"/> for the house's share.</param>
/// <param name="Kind">What the entry is.</param>
/// <param name="Amount">Rupees, always positive; <see cref="Kind"/> says the direction (a fee is taken, a payout and the house share are credited).</param>
public sealed record LedgerEntry(string GameId, string UserId, LedgerKind Kind, decimal Amount)
{
    /// <summary>The user id that stands for the house account in <see cref="LedgerKind.House"/> entries.</summary>
    public const string HouseUserId = "house";
}

/// <summary>Why a batch of ledger entries is written.</summary>
public enum LedgerBatchKind
{
    /// <summary>
    /// The fees of every seat, taken when the table is full (or a rematch starts). The host writes them in
    /// one transaction and then reports the outcome with <see cref="TableEngine.CollectionDone"/>.
    /// </summary>
    Collection,

    /// <summary>The winner's payout and the house share of a finished game, written in one transaction. Nothing is reported back.</summary>
    Settlement,
}

/// <summary>Ledger entries to write together, in one transaction.</summary>
/// <param name="GameId">The game.</param>
/// <param name="Kind">Collection or settlement.</param>
/// <param name="Entries">The entries.</param>
public sealed record LedgerBatch(string GameId, LedgerBatchKind Kind, IReadOnlyList<LedgerEntry> Entries);

/// <summary>
/// What one input to a table produced: messages to send (in order), ledger batches to write (in order,
/// before the messages are sent), the events that changed the table (its log), and when the table next
/// wants <see cref="TableEngine.Advance"/> called.
/// </summary>
public sealed class TableOutput
{
    internal readonly List<OutgoingMessage> MessageList = [];
    internal readonly List<LedgerBatch> LedgerList = [];
    internal readonly List<TableEvent> EventList = [];

    /// <summary>Messages to send, in order.</summary>
    public IReadOnlyList<OutgoingMessage> Messages => MessageList;

    /// <summary>Ledger batches to write, each in one transaction, before the messages are sent.</summary>
    public IReadOnlyList<LedgerBatch> Ledger => LedgerList;

    /// <summary>The events the input caused, in order (empty when it changed nothing).</summary>
    public IReadOnlyList<TableEvent> Events => EventList;

    /// <summary>When the table next needs <see cref="TableEngine.Advance"/>; null when nothing is timed.</summary>
    public DateTimeOffset? NextWakeUp { get; internal set; }

    /// <summary>The input was refused (a message with "err" true went to the requester and nothing changed).</summary>
    public bool Refused { get; internal set; }
}
