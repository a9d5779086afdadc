using System.Text.Json.Nodes;
using Ludo.Rules;

namespace Ludo.Server.Tables;

public sealed partial class TableEngine
{
    /// <summary>Steps played by one <see cref="Advance"/> before the table is taken to be stuck.</summary>
    private const int StepLimit = 100_000;

    private readonly IDiceSource _dice;
    private readonly Random _random;
    private readonly SeatState?[] _seats;
    private TableOutput _out = new();

    // ---- Inputs --------------------------------------------------------------------------------

    /// <summary>
    /// A player asks for a seat ("LUDO_FIND_TABLE", or the host seats a computer player). Takes the first
    /// free seat and, at a rupee table, sends "LUDO_TABLE_INFO" to the player and "LUDO_JOIN_TABLE" to those
    /// already seated; when the table is full, starts the collection (rupee tables) or the game (computer
    /// games). A player already seated here while the table fills gets "LUDO_TABLE_INFO" again and nothing
    /// changes. Refused when the table is full or no longer seating.
    /// </summary>
    /// <exception cref="InvalidOperationException">A computer player asks for a seat at a table with a fee.</exception>
    public TableOutput Sit(PlayerInfo player, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (player.IsComputer && Setup.HasMoney)
            throw new InvalidOperationException("No computer player sits at a table where money is at stake.");
        return Run(now, () =>
        {
            var en = Setup.Kind == TableKind.Computer ? TableMessages.FindComputerTable : TableMessages.FindTable;
            var existing = SeatOf(player.UserId);
            if (existing >= 0 && Phase == TablePhase.Seating)
            {
                if (Setup.Kind == TableKind.Rupee) Send([player.UserId], TableMessages.TableInfo, TableMessages.TableInfoData(Setup, existing, SeatedPlayers()));
                return;
            }
            if (Phase != TablePhase.Seating) { Refuse(player.UserId, en, TableMessages.Texts.TableStarted); return; }
            var seat = Array.IndexOf(_seats, null);
            if (seat < 0) { Refuse(player.UserId, en, TableMessages.Texts.TableFull); return; }

            var others = Recipients();
            Emit(new PlayerSeated(now, seat, player));
            if (Setup.Kind == TableKind.Rupee)
            {
                Send(HumanOnly(player), TableMessages.TableInfo, TableMessages.TableInfoData(Setup, seat, SeatedPlayers()));
                Send(others, TableMessages.JoinTable, TableMessages.JoinData(seat, player));
            }
            if (IsFull) CreateGame(now, rematch: false);
        });
    }

    /// <summary>
    /// The player leaves ("LUDO_TABLE_LEAVE"). Before the collection the seat is freed and nothing is taken;
    /// during a game the player loses the fee, everyone gets "LUDO_TABLE_LEAVE" {"seat_index"} (the leaver
    /// too) and a lone remaining player wins; after the game the seat is freed. A user not seated here
    /// gets nothing.
    /// </summary>
    public TableOutput Leave(string userId, DateTimeOffset now) => Run(now, () =>
    {
        var seat = SeatOf(userId);
        if (seat < 0) return;
        switch (Phase)
        {
            case TablePhase.Collecting:
                throw new InvalidOperationException("The fee collection must be reported (CollectionDone) before anything else.");
            case TablePhase.Seating:
                Send([userId], TableMessages.TableLeave, TableMessages.LeaveData(seat));
                Emit(new PlayerUnseated(now, seat, UnseatReason.Left));
                CloseIfNobodyLeft(now);
                break;
            case TablePhase.Starting or TablePhase.Playing:
                PutOut(seat, LeaveReason.Left, now);
                break;
            case TablePhase.Finished or TablePhase.Rematch:
                Send(Recipients(), TableMessages.TableLeave, TableMessages.LeaveData(seat));
                Emit(new PlayerUnseated(now, seat, UnseatReason.Left));
                CloseIfNobodyLeft(now);
                break;
        }
    });

    /// <summary>
    /// The player rolls ("LUDO_ROTATE_DICE"). Only the seat in turn, once per turn start, and not in a turn the
    /// table plays for a player who was away; otherwise refused with "err" true and nothing changes.
    /// </summary>
    public TableOutput Roll(string userId, DateTimeOffset now) => Run(now, () =>
    {
        var seat = SeatOf(userId);
        if (seat < 0 || Phase != TablePhase.Playing) { Refuse(userId, TableMessages.RotateDice, TableMessages.Texts.NotAtTable); return; }
        if (Game!.Turn != seat || Game.IsOver || _autoTurn) { Refuse(userId, TableMessages.RotateDice, TableMessages.Texts.NotYourTurn); return; }
        if (!_awaitingRoll) { Refuse(userId, TableMessages.RotateDice, Game.PendingRoll != 0 ? TableMessages.Texts.AlreadyRolled : TableMessages.Texts.NotYourTurn); return; }
        RollFor(seat, now);
    });

    /// <summary>
    /// The player moves token <paramref name="token"/> with the pending roll ("LUDO_MOVE_KUKARI"). Only the
    /// roller, only a movable token; otherwise refused.
    /// </summary>
    public TableOutput Move(string userId, int token, DateTimeOffset now) => Run(now, () =>
    {
        var seat = SeatOf(userId);
        if (seat < 0 || Phase != TablePhase.Playing) { Refuse(userId, TableMessages.MoveToken, TableMessages.Texts.NotAtTable); return; }
        if (Game!.Turn != seat || Game.IsOver || _autoTurn) { Refuse(userId, TableMessages.MoveToken, TableMessages.Texts.NotYourTurn); return; }
        if (Game.PendingRoll == 0 || _roll is null) { Refuse(userId, TableMessages.MoveToken, TableMessages.Texts.NotRolled); return; }
        if (!Game.CanPlay(token)) { Refuse(userId, TableMessages.MoveToken, TableMessages.Texts.TokenCannotMove); return; }
        MoveFor(seat, token, MoveChoice.Player, now);
    });

    /// <summary>The player declines the rematch ("CRMF"): their seat is freed and the rematch will not take place. Ignored at other times.</summary>
    public TableOutput DeclineRematch(string userId, DateTimeOffset now) => Run(now, () =>
    {
        var seat = SeatOf(userId);
        if (seat < 0 || Phase is not (TablePhase.Finished or TablePhase.Rematch)) return;
        Emit(new PlayerUnseated(now, seat, UnseatReason.DeclinedRematch));
        CloseIfNobodyLeft(now);
    });

    /// <summary>
    /// The host's answer to a <see cref="LedgerBatchKind.Collection"/> batch. With no refused users the game
    /// goes on ("LUDO_BET_COLLECT", then the start reply and the first turn after the clients' pauses);
    /// otherwise nothing was taken from anyone, the users who could not pay lose their seats (with "msg"
    /// "Insufficient balance. Please add money to play.") and the others wait for new players (or, at a
    /// rematch, are sent back to the lobby).
    /// </summary>
    /// <exception cref="InvalidOperationException">No collection of that game is awaited.</exception>
    public TableOutput CollectionDone(string gameId, IReadOnlyCollection<string> refusedUserIds, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(refusedUserIds);
        if (Phase != TablePhase.Collecting || gameId != GameId)
            throw new InvalidOperationException($"No fee collection of game {gameId} is awaited.");
        return Run(now, () =>
        {
            if (refusedUserIds.Count == 0)
            {
                Emit(new FeesCollected(now, gameId));
                Send(Recipients(), TableMessages.BetCollect, TableMessages.BetCollectData(Setup, gameId));
                return;
            }
            var rematch = _rematchCollection;
            Emit(new CollectionFailed(now, gameId));
            for (var s = 0; s < _seats.Length; s++)
            {
                if (_seats[s] is not { } seat || !refusedUserIds.Contains(seat.Player.UserId)) continue;
                Send([seat.Player.UserId], TableMessages.TableLeave, TableMessages.LeaveData(s), msg: TableMessages.Texts.InsufficientBalance);
                Emit(new PlayerUnseated(now, s, UnseatReason.CannotPay));
            }
            if (rematch) CloseTable(now, TableMessages.Texts.RematchCancelled);
            else CloseIfNobodyLeft(now);
        });
    }

    /// <summary>Time has passed: plays every timed step due by <paramref name="now"/> (turn time-outs, computer moves, pauses, the match wait, the rematch), each at the moment it was due.</summary>
    public TableOutput Advance(DateTimeOffset now) => Run(now, () =>
    {
        for (var steps = 0; ; steps++)
        {
            if (steps == StepLimit) throw new InvalidOperationException("The table keeps finding steps due: it is stuck.");
            var wait = NextMatchWait();
            if (wait is { } w && w.At <= now && (_step is not { } s0 || w.At <= s0.At))
            {
                SendBack(w.Seat, w.At);
                continue;
            }
            if (_step is not { } step || step.At > now) break;
            RunStep(step);
        }
    });

    /// <summary>A player's balance changed elsewhere (a deposit, …): the new value is shown in later messages.</summary>
    public void UpdateChips(string userId, decimal chips)
    {
        var seat = SeatOf(userId);
        if (seat >= 0) _seats[seat]!.Player = _seats[seat]!.Player with { Chips = chips };
    }

    /// <summary>Applies one event of a log to this table, as <see cref="Replay"/> does (for tools that follow a game event by event).</summary>
    /// <exception cref="InvalidOperationException">The event is not possible at this point of the table's log.</exception>
    public void ApplyLogged(TableEvent e) => Apply(e);

    /// <summary>The last move made (null before the game's first move).</summary>
    public MoveOutcome? LastMove => _move;

    /// <summary>Rebuilds a table from its log (the events of earlier outputs, in order). Nothing is sent or written.</summary>
    public static TableEngine Replay(TableSetup setup, IDiceSource dice, Random computerRandom, IEnumerable<TableEvent> log)
    {
        var engine = new TableEngine(setup, dice, computerRandom);
        foreach (var e in log) engine.Apply(e);
        return engine;
    }

    // ---- Queries -------------------------------------------------------------------------------

    /// <summary>The table's id.</summary>
    public string TableId => Setup.TableId;

    /// <summary>Where the table is in its life.</summary>
    public TablePhase Phase { get; private set; } = TablePhase.Seating;

    /// <summary>The current (or last) game's id, null before the first game.</summary>
    public string? GameId { get; private set; }

    /// <summary>A game is under way: the fees are collected and no winner view has gone out yet.</summary>
    public bool IsRunning => Phase is TablePhase.Starting or TablePhase.Playing;

    /// <summary>The rules state of the current (or last) game, null before the first game.</summary>
    public GameState? Game { get; private set; }

    /// <summary>When the table next needs <see cref="Advance"/>; null when nothing is timed.</summary>
    public DateTimeOffset? NextWakeUp
    {
        get
        {
            var at = _step?.At;
            if (NextMatchWait() is { } w && (at is null || w.At < at)) at = w.At;
            return at;
        }
    }

    /// <summary>Every seat, null for an empty one. A player who left a running game keeps the seat (not in the game) until it ends.</summary>
    public IReadOnlyList<SeatView?> Seats =>
        _seats.Select((s, i) => s is null ? null : new SeatView(i, s.Player, s.Misses, !s.Gone && IsRunning)).ToArray();

    /// <summary>The seat of a user still at the table, or −1 (also for a player who has left a running game).</summary>
    public int SeatOf(string userId)
    {
        for (var s = 0; s < _seats.Length; s++)
            if (_seats[s] is { Gone: false } seat && seat.Player.UserId == userId) return s;
        return -1;
    }

    /// <summary>Seats taken (by players still at the table).</summary>
    public int SeatedCount => _seats.Count(s => s is { Gone: false });

    /// <summary>Every seat is taken.</summary>
    public bool IsFull => SeatedCount == Setup.SeatCount;

    /// <summary>User ids of the people (not computer players) still at the table.</summary>
    public IReadOnlyList<string> UserIds => Recipients();

    // ---- Deciding ------------------------------------------------------------------------------

    private TableOutput Run(DateTimeOffset now, Action body)
    {
        _out = new TableOutput();
        body();
        var output = _out;
        output.NextWakeUp = NextWakeUp;
        _out = new TableOutput();
        return output;
    }

    private void Emit(TableEvent e)
    {
        Apply(e);
        _out.EventList.Add(e);
    }

    private void Send(IReadOnlyList<string> to, string en, JsonObject data, string msg = "")
    {
        if (to.Count > 0) _out.MessageList.Add(new OutgoingMessage(to, en, data, false, msg));
    }

    private void Refuse(string userId, string en, string msg)
    {
        _out.MessageList.Add(new OutgoingMessage([userId], en, new JsonObject(), true, msg));
        _out.Refused = true;
    }

    private string[] Recipients()
    {
        var list = new List<string>(_seats.Length);
        foreach (var s in _seats)
            if (s is { Gone: false } seat && !seat.Player.IsComputer) list.Add(seat.Player.UserId);
        return [.. list];
    }

    private static string[] HumanOnly(PlayerInfo p) => p.IsComputer ? [] : [p.UserId];

    private PlayerInfo?[] SeatedPlayers() => _seats.Select(s => s is { Gone: false } ? s.Player : null).ToArray();

    private void CreateGame(DateTimeOffset now, bool rematch)
    {
        var gameId = $"{Setup.TableId}-{_gameNumber + 1}";
        Emit(new GameCreated(now, gameId, rematch));
        if (Setup.HasMoney) _out.LedgerList.Add(CollectionBatch(gameId));
    }

    private LedgerBatch CollectionBatch(string gameId)
    {
        var fees = new List<LedgerEntry>(_seats.Length);
        foreach (var s in _seats) fees.Add(new LedgerEntry(gameId, s!.Player.UserId, LedgerKind.Fee, Setup.Fee));
        return new LedgerBatch(gameId, LedgerBatchKind.Collection, fees);
    }

    private (int Seat, DateTimeOffset At)? NextMatchWait()
    {
        if (Phase != TablePhase.Seating || Setup.MatchWaitSeconds <= 0) return null;
        (int, DateTimeOffset)? first = null;
        for (var s = 0; s < _seats.Length; s++)
        {
            if (_seats[s] is not { } seat) continue;
            var at = seat.SeatedAt + TimeSpan.FromSeconds(Setup.MatchWaitSeconds);
            if (first is null || at < first.Value.Item2) first = (s, at);
        }
        return first;
    }

    private void SendBack(int seat, DateTimeOffset at)
    {
        var player = _seats[seat]!.Player;
        Send(HumanOnly(player), TableMessages.TableLeave, TableMessages.LeaveData(seat), msg: TableMessages.Texts.NoOpponent);
        Emit(new PlayerUnseated(at, seat, UnseatReason.NoOpponent));
        CloseIfNobodyLeft(at);
    }

    private void RunStep(Step step)
    {
        var at = step.At;
        switch (step.Kind)
        {
            case StepKind.StartGame:
            {
                Emit(new GameStarted(at, GameId!, Game!.Turn));
                var start = Setup.Kind == TableKind.Computer
                    ? TableMessages.ShortStartData(Setup, GameId!, SeatedPlayers())
                    : TableMessages.MatchDoneData(Setup, GameId!, SeatedPlayers());
                if (_dice.Commitment(GameId!) is { } commitment) start["dice_commit"] = commitment;
                Send(Recipients(), Setup.Kind == TableKind.Computer ? TableMessages.ShortStart : TableMessages.MatchDone, start);
                break;
            }
            case StepKind.FirstTurn or StepKind.NextTurn:
                StartTurn(at);
                break;
            case StepKind.TurnTimeout:
            {
                var seat = Game!.Turn;
                Emit(new TurnMissed(at, seat));
                Send(Recipients(), TableMessages.TurnMiss, TableMessages.TurnMissData(seat, _seats[seat]!.Misses));
                if (_seats[seat]!.Misses >= Setup.MissLimit) PutOut(seat, LeaveReason.MissLimit, at);
                break;
            }
            case StepKind.ComputerRoll:
                RollFor(Game!.Turn, at);
                break;
            case StepKind.ForcedMove:
                MoveFor(Game!.Turn, _roll!.Moves[0].Token, MoveChoice.Forced, at);
                break;
            case StepKind.ComputerMove:
                MoveFor(Game!.Turn, ComputerPlayer.Choose(Game, _roll!.Moves, _random), MoveChoice.Computer, at);
                break;
            case StepKind.MoveTimeout:
            {
                var seat = Game!.Turn;
                var token = ComputerPlayer.Choose(Game, _roll!.Moves, _random);
                Emit(new TurnMissed(at, seat));
                Send(Recipients(), TableMessages.TurnMiss, TableMessages.TurnMissData(seat, _seats[seat]!.Misses));
                MoveFor(seat, token, MoveChoice.Computer, at);
                if (_seats[seat]!.Misses >= Setup.MissLimit && Phase == TablePhase.Playing) PutOut(seat, LeaveReason.MissLimit, at);
                break;
            }
            case StepKind.AfterMove:
                AfterMove(at);
                break;
            case StepKind.OfferRematch:
                if (CanRematch())
                {
                    Emit(new RematchOffered(at, at + TimeSpan.FromSeconds(Setup.RematchSeconds)));
                    Send(Recipients(), TableMessages.Rematch, TableMessages.RematchData(Setup.RematchSeconds));
                }
                else Emit(new RematchWithdrawn(at));
                break;
            case StepKind.RematchStart:
                if (CanRematch()) CreateGame(at, rematch: true);
                else CloseTable(at, TableMessages.Texts.RematchCancelled);
                break;
        }
    }

    private void StartTurn(DateTimeOffset at)
    {
        var seat = Game!.Turn;
        var auto = !IsComputer(seat) && InGrace(seat, at);
        var deadline = IsComputer(seat) || auto
            ? at + ComputerPlayer.ThinkingTime(_random, Pace)
            : at + TimeSpan.FromSeconds(Setup.TurnSeconds);
        Emit(new TurnStarted(at, seat, deadline, auto));
        Send(Recipients(), TableMessages.TurnStart, TableMessages.TurnStartData(seat, Setup.TurnSeconds));
    }

    private void RollFor(int seat, DateTimeOffset at)
    {
        var value = _dice.Roll(GameId!, _rollNumber + 1);
        if (value is < 1 or > 6) throw new InvalidOperationException($"The dice gave {value}.");
        DateTimeOffset? chooseAt = null;
        if (IsComputer(seat) || _autoTurn)
            chooseAt = at + Paced(Setup.Pacing.RollSeconds + Setup.Pacing.HighlightDelaySeconds) + ComputerPlayer.ThinkingTime(_random, Pace);
        Emit(new DiceRolled(at, seat, value, chooseAt));
        var rolled = _roll!;
        Send(Recipients(), TableMessages.RotateDice, TableMessages.RollData(rolled, rolled.IsForced));
    }

    private void MoveFor(int seat, int token, MoveChoice choice, DateTimeOffset at)
    {
        Emit(new TokenMoved(at, seat, token, choice));
        Send(Recipients(), TableMessages.MoveToken, TableMessages.MoveData(_move!));
    }

    private void AfterMove(DateTimeOffset at)
    {
        var moved = _move!;
        if (moved.SeatCompleted && Setup.SeatCount > 2 && !Game!.IsOver)
        {
            var place = Game.Completions.Count;
            var seat = moved.Move.Seat;
            var en = place == 1 ? TableMessages.FirstFinisher : place == 2 ? TableMessages.SecondFinisher : null;
            if (en is not null && _seats[seat] is { } s)
                Send(Recipients(), en, TableMessages.FinisherData(seat, s.Player));
        }
        if (Game!.IsOver) EndGame(at);
        else StartTurn(at);
    }

    /// <summary>A player leaves a game that has started (or is put out of it): the fee stays in the pot.</summary>
    private void PutOut(int seat, LeaveReason reason, DateTimeOffset at)
    {
        Send(Recipients(), TableMessages.TableLeave, TableMessages.LeaveData(seat));
        Emit(new PlayerLeft(at, seat, reason));
        if (Recipients().Length == 0) { CloseTable(at, ""); return; }
        if (Game!.IsOver) EndGame(at);
    }

    private void EndGame(DateTimeOffset at)
    {
        var game = Game!;
        var gameId = GameId!;
        var winner = game.Winner;
        var rows = new List<(int, PlayerInfo, string, decimal)>(game.Ranking.Count);
        foreach (var seat in game.Ranking)
        {
            if (_seats[seat] is not { } s) continue;
            var status = seat == winner ? "Win" : s.Gone ? "left" : "Loss";
            var amount = seat == winner && Setup.HasMoney ? Setup.WinAmount : 0m;
            rows.Add((seat, s.Player with { Chips = s.Player.Chips + amount }, status, amount));
        }
        if (Setup.HasMoney)
        {
            var entries = new List<LedgerEntry>(2);
            var house = Setup.Fee * Setup.SeatCount;
            if (winner is { } w)
            {
                entries.Add(new LedgerEntry(gameId, _seats[w]!.Player.UserId, LedgerKind.Payout, Setup.WinAmount));
                house -= Setup.WinAmount;
            }
            if (house != 0) entries.Add(new LedgerEntry(gameId, LedgerEntry.HouseUserId, LedgerKind.House, house));
            _out.LedgerList.Add(new LedgerBatch(gameId, LedgerBatchKind.Settlement, entries));
        }
        var view = TableMessages.WinnerViewData(gameId, rows);
        if (_dice.Reveal(gameId) is { } seed) view["dice_seed"] = seed;
        Send(Recipients(), TableMessages.WinnerView, view);
        Emit(new GameEnded(at, gameId, [.. game.Ranking], winner));
    }

    private bool CanRematch()
    {
        if (Setup.RematchSeconds <= 0) return false;
        foreach (var s in _seats)
            if (s is null || s.Gone || (Setup.HasMoney && s.Player.Chips < Setup.Fee)) return false;
        return true;
    }

    /// <summary>Sends everyone still seated back to the lobby (their own seat's "LUDO_TABLE_LEAVE") and closes the table.</summary>
    private void CloseTable(DateTimeOffset at, string msg)
    {
        for (var s = 0; s < _seats.Length; s++)
        {
            if (_seats[s] is not { Gone: false } seat) continue;
            Send(HumanOnly(seat.Player), TableMessages.TableLeave, TableMessages.LeaveData(s), msg);
        }
        Emit(new TableClosed(at));
    }

    private void CloseIfNobodyLeft(DateTimeOffset at)
    {
        if (Recipients().Length > 0) return;
        if (Phase == TablePhase.Seating && SeatedCount > 0 && Setup.Kind == TableKind.Rupee) return;
        Emit(new TableClosed(at));
    }
}
