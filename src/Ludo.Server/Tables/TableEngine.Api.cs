using Ludo.Rules;

namespace Ludo.Server.Tables;

public sealed partial class TableEngine
{
    private readonly IDiceSource _dice;
    private readonly Random _random;
    private readonly SeatState?[] _seats;

    // ---- Inputs --------------------------------------------------------------------------------

    /// <summary>
    /// A player asks for a seat ("LUDO_FIND_TABLE", or the host seats a computer player). Takes the first
    /// free seat and sends "LUDO_TABLE_INFO" to the player and "LUDO_JOIN_TABLE" to those already seated;
    /// when the table is full, starts the collection (rupee tables) or the game (computer games). A player
    /// already seated here gets "LUDO_TABLE_INFO" again and nothing changes. Refused when the table is
    /// full or no longer seating, or when a computer player asks for a seat at a rupee table.
    /// </summary>
    public TableOutput Sit(PlayerInfo player, DateTimeOffset now) => throw new NotImplementedException();

    /// <summary>
    /// The player leaves ("LUDO_TABLE_LEAVE"). Before the collection the seat is freed and nothing is taken;
    /// during a game the player loses the fee, everyone gets "LUDO_TABLE_LEAVE" {"seat_index"} (the leaver
    /// too) and a lone remaining player wins; after the game the seat is freed. A user not seated here
    /// gets nothing.
    /// </summary>
    public TableOutput Leave(string userId, DateTimeOffset now) => throw new NotImplementedException();

    /// <summary>
    /// The player rolls ("LUDO_ROTATE_DICE"). Only the seat in turn, once per turn start; otherwise
    /// refused with "err" true and nothing changes.
    /// </summary>
    public TableOutput Roll(string userId, DateTimeOffset now) => throw new NotImplementedException();

    /// <summary>
    /// The player moves token <paramref name="token"/> with the pending roll ("LUDO_MOVE_KUKARI"). Only the
    /// roller, only a movable token; otherwise refused.
    /// </summary>
    public TableOutput Move(string userId, int token, DateTimeOffset now) => throw new NotImplementedException();

    /// <summary>The player declines the rematch ("CRMF"): their seat is freed and the rematch will not take place.</summary>
    public TableOutput DeclineRematch(string userId, DateTimeOffset now) => throw new NotImplementedException();

    /// <summary>
    /// The host's answer to a <see cref="LedgerBatchKind.Collection"/> batch. With no refused users the game
    /// goes on ("LUDO_BET_COLLECT", then the start reply and the first turn after the clients' pauses);
    /// otherwise nothing was taken from anyone, the users who could not pay lose their seats (with "msg"
    /// "Insufficient balance. Please add money to play.") and the others wait for new players (or, at a
    /// rematch, are sent back to the lobby).
    /// </summary>
    public TableOutput CollectionDone(string gameId, IReadOnlyCollection<string> refusedUserIds, DateTimeOffset now) => throw new NotImplementedException();

    /// <summary>Time has passed: plays every timed step due by <paramref name="now"/> (turn time-outs, computer moves, pauses, the match wait, the rematch).</summary>
    public TableOutput Advance(DateTimeOffset now) => throw new NotImplementedException();

    /// <summary>A player's balance changed elsewhere (a deposit, …): the new value is shown in later messages.</summary>
    public void UpdateChips(string userId, decimal chips) => throw new NotImplementedException();

    /// <summary>Rebuilds a table from its log (the events of earlier outputs, in order). Nothing is sent or written.</summary>
    public static TableEngine Replay(TableSetup setup, IDiceSource dice, Random computerRandom, IEnumerable<TableEvent> log) => throw new NotImplementedException();

    // ---- Queries -------------------------------------------------------------------------------

    /// <summary>The table's id.</summary>
    public string TableId => Setup.TableId;

    /// <summary>Where the table is in its life.</summary>
    public TablePhase Phase { get; private set; } = TablePhase.Seating;

    /// <summary>The current (or last) game's id, null before the first collection.</summary>
    public string? GameId { get; private set; }

    /// <summary>A game is under way: the fees are collected and no winner view has gone out yet.</summary>
    public bool IsRunning => Phase is TablePhase.Starting or TablePhase.Playing;

    /// <summary>The rules state of the current (or last) game, null before the first start.</summary>
    public GameState? Game { get; private set; }

    /// <summary>When the table next needs <see cref="Advance"/>; null when nothing is timed.</summary>
    public DateTimeOffset? NextWakeUp => throw new NotImplementedException();

    /// <summary>Every seat, null for an empty one.</summary>
    public IReadOnlyList<SeatView?> Seats => throw new NotImplementedException();

    /// <summary>The seat of a user, or −1.</summary>
    public int SeatOf(string userId) => throw new NotImplementedException();

    /// <summary>Seats taken.</summary>
    public int SeatedCount => throw new NotImplementedException();

    /// <summary>Every seat is taken.</summary>
    public bool IsFull => SeatedCount == Setup.SeatCount;

    /// <summary>User ids of the people (not computer players) seated here.</summary>
    public IReadOnlyList<string> UserIds => throw new NotImplementedException();

    private sealed class SeatState
    {
        public required PlayerInfo Player;
    }
}
