using System.Collections.Immutable;
using System.Security.Cryptography;
using System.Text.Json;
using Ludo.Rules;
using Ludo.Server.Tables;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Orleans.Runtime;

namespace Ludo.Server.Games.Grains;

/// <summary>
/// Hosts one <see cref="TableEngine"/>. Orleans runs one call of a grain at a time, so the engine is never
/// entered twice; the grain's timer is the engine's wake-up. Every output is carried out in the engine's
/// order: the output's log events and ledger batches first, in one transaction, then the messages, each through
/// the push connection its player's request (or rejoin) brought; a collection is answered before anything else
/// happens. A table whose log has a running game is rebuilt from it when its grain is activated (after a restart)
/// and goes on; one whose log cannot be read has its running game voided and every fee refunded.
/// </summary>
[TablePlacement]
public sealed class TableGrain : Grain, ITableGrain
{
    private static readonly string[] ComputerNames =
        ["Aarav", "Vihaan", "Ishaan", "Kabir", "Anaya", "Diya", "Meera", "Riya", "Arjun", "Saanvi", "Rohan", "Tara"];

    private readonly IOptionsMonitor<GameOptions> _options;
    private readonly GameLedger _ledger;
    private readonly GameLogStore _store;
    private readonly TimeProvider _clock;
    private readonly ILogger<TableGrain> _log;
    private readonly Dictionary<string, ISocketPush> _connections = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SeatStatus> _reported = new(StringComparer.Ordinal);

    private TableEngine? _engine;
    private CommittedDice? _dice;
    private TableLogWriter? _writer;
    /// <summary>The log knows this table and it has no game to go on with: it takes no more players.</summary>
    private bool _retired;
    private TableOrder? _order;
    private IGrainTimer? _timer;
    private int _reportedSeated = -1;

    public TableGrain(IOptionsMonitor<GameOptions> options, GameLedger ledger, GameLogStore store,
        [FromKeyedServices(TimeProviderNames.Grains)] TimeProvider clock, ILogger<TableGrain> log)
    {
        _options = options;
        _ledger = ledger;
        _store = store;
        _clock = clock;
        _log = log;
    }

    private string TableId => this.GetPrimaryKeyString();

    private DateTimeOffset Now => _clock.GetUtcNow();

    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        await RestoreAsync();
        await base.OnActivateAsync(cancellationToken);
    }

    public Task Wake() => Task.CompletedTask;

    public async Task<TableAnswer> Sit(TableOrder order, SeatRequest request, bool open)
    {
        if (_retired)
            return TableAnswer.Refused("This table has closed.");
        if (_engine is null)
        {
            if (!open)
            {
                DeactivateOnIdle();
                return TableAnswer.Refused(TableTexts.TableClosed);
            }
            _order = order;
            var setup = Setup(order);
            _dice = new CommittedDice();
            _engine = new TableEngine(setup, _dice, new Random(RandomNumberGenerator.GetInt32(int.MaxValue)));
            _writer = new TableLogWriter(TableId, TableEventJson.WriteSetup(setup), JsonSerializer.Serialize(order), _dice);
        }
        else if (_order != order)
            return TableAnswer.Refused(TableTexts.OtherKindOfTable);
        if (_engine.Phase == TablePhase.Closed)
            return TableAnswer.Refused(TableTexts.TableClosed);

        var player = GrainFactory.GetGrain<IPlayerGrain>(request.UserId);
        bool wasSeated = _engine.SeatOf(request.UserId) >= 0;
        var seat = await player.TakeSeat(TableId);
        if (seat.TableId != TableId)
            return TableAnswer.Refused(TableTexts.PlayingElsewhere);

        _connections[request.UserId] = request.Connection;
        var info = new PlayerInfo(request.UserId, request.UserName, request.ProfileUrl, request.Chips, 0, request.Color);
        var output = _engine.Sit(info, Now);
        if (output.Refused)
        {
            if (!wasSeated)
            {
                _connections.Remove(request.UserId);
                await player.LeaveSeat(TableId);
            }
            return TableAnswer.Refused(RefusalOf(output));
        }
        await CarryOutAsync(output);

        if (order.Computer)
            await SeatComputerPlayersAsync();
        return new TableAnswer(true, "", Full: _engine.IsFull || _engine.Phase != TablePhase.Seating, Seated: _engine.SeatedCount);
    }

    public Task<TableAnswer> Roll(string userId) => ActAsync(e => e.Roll(userId, Now));

    public Task<TableAnswer> Move(string userId, int token) => ActAsync(e => e.Move(userId, token, Now));

    public async Task<bool> Rejoin(string userId, ISocketPush connection)
    {
        if (_engine is null || _engine.SeatOf(userId) < 0)
            return false;
        _connections[userId] = connection;
        if (_engine.IsAway(userId))
            await CarryOutAsync(_engine.Reconnected(userId, Now));
        if (_engine is null)
            return false;
        // Through the same connection as the table's events, so that none of them overtakes the reply.
        Send(userId, new PushMessage(RejoinMessages.RejoinGame, _engine.RejoinData(userId, Now).ToJsonString(Messaging.JsonText.Options)));
        return true;
    }

    public async Task<bool> CanRejoin(string userId) => await Task.FromResult(_engine?.CanRejoin(userId) ?? false);

    public async Task Disconnected(string userId)
    {
        if (_engine is not null && _engine.SeatOf(userId) >= 0)
            await CarryOutAsync(_engine.Disconnected(userId, Now));
    }

    public Task<TableAnswer> Leave(string userId) => ActAsync(e => e.Leave(userId, Now));

    public Task<TableAnswer> DeclineRematch(string userId) => ActAsync(e => e.DeclineRematch(userId, Now));

    private async Task<TableAnswer> ActAsync(Func<TableEngine, TableOutput> act)
    {
        if (_engine is null)
            return TableAnswer.Refused(TableTexts.NotAtTable);
        var output = act(_engine);
        if (output.Refused)
            return TableAnswer.Refused(RefusalOf(output));
        await CarryOutAsync(output);
        return TableAnswer.Done;
    }

    private TableSetup Setup(TableOrder order)
    {
        var o = _options.CurrentValue;
        return new TableSetup
        {
            TableId = TableId,
            SeatCount = order.Seats,
            Rules = order.Mode == GameMode.Quick ? RuleSet.Quick : RuleSet.Classic,
            Kind = order.Computer ? TableKind.Computer : TableKind.Rupee,
            SubType = order.Computer ? "comp" : BetCatalog.SubType(order.Mode),
            BetId = order.BetId,
            Fee = order.Bet,
            WinAmount = order.Computer ? 0 : Payouts.WinAmount(order.Seats, order.Bet, order.Rate),
            TurnSeconds = o.TurnSeconds,
            MissLimit = o.MissLimit,
            PaceScale = o.PaceScale,
            MatchWaitSeconds = order.Computer ? 0 : o.MatchWaitSeconds,
            RematchSeconds = order.Computer ? 0 : o.RematchSeconds,
            ReconnectGraceSeconds = o.ReconnectGraceSeconds,
        };
    }

    private async Task SeatComputerPlayersAsync()
    {
        var names = ComputerNames.OrderBy(_ => RandomNumberGenerator.GetInt32(1000)).ToArray();
        for (int i = 0; _engine!.SeatedCount < _engine.Setup.SeatCount && i < names.Length; i++)
        {
            var computer = new PlayerInfo("cmp-" + Guid.NewGuid().ToString("N")[..12], names[i],
                Media.AvatarCatalog.PathOf(1 + (i % 8)), 0, IsComputer: true);
            await CarryOutAsync(_engine.Sit(computer, Now));
        }
    }

    /// <summary>
    /// Rebuilds the table from its log when the log has a running game of it (after a restart): the players get
    /// their seats back, the turn in progress restarts with a fresh timer, and they rejoin when they come back.
    /// A log that cannot be read voids its running game (every fee refunded once).
    /// </summary>
    private async Task RestoreAsync()
    {
        RestoredTable? restored;
        try
        {
            restored = _store.Load(TableId);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            await VoidAsync(ex);
            return;
        }
        if (restored is null)
            return;
        if (restored.RunningGames.Count == 0)
        {
            _retired = true;
            return;
        }
        try
        {
            var order = JsonSerializer.Deserialize<TableOrder>(restored.HostJson) ?? throw new JsonException("The table's order is empty.");
            var dice = new CommittedDice();
            foreach (var game in restored.RunningGames)
                dice.Restore(game.GameId, game.Seed);
            var engine = TableEngine.Replay(restored.Setup, dice, new Random(RandomNumberGenerator.GetInt32(int.MaxValue)), restored.Events);
            if (!engine.IsRunning && engine.Phase != TablePhase.Collecting)
                throw new InvalidOperationException($"The log leaves the table {engine.Phase} while a game is marked running.");
            _order = order;
            _dice = dice;
            _engine = engine;
            _writer = new TableLogWriter(TableId, TableEventJson.WriteSetup(restored.Setup), restored.HostJson, dice, restored.NextSeq, restored.CurrentGame);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or NullReferenceException)
        {
            await VoidAsync(ex);
            return;
        }
        foreach (var seat in _engine.Seats)
            if (seat is { InGame: true, Player.IsComputer: false })
                await GrainFactory.GetGrain<IPlayerGrain>(seat.Player.UserId).TakeSeat(TableId);
        _log.LogInformation("Table {TableId} rebuilt from its log ({Events} events); game {GameId} goes on",
            TableId, restored.Events.Count, _engine.GameId);
        await CarryOutAsync(_engine.Resume(Now));
    }

    private async Task VoidAsync(Exception why)
    {
        _retired = true;
        _log.LogError(why, "The log of table {TableId} cannot be read", TableId);
        await _store.VoidAsync(TableId, why.Message);
    }

    /// <summary>Writes, sends and schedules what one engine call produced (and the answers it asks for).</summary>
    private async Task CarryOutAsync(TableOutput output)
    {
        var engine = _engine!;
        var pending = new Queue<TableOutput>();
        pending.Enqueue(output);
        while (pending.TryDequeue(out var step))
        {
            var wallets = new Dictionary<string, decimal>(StringComparer.Ordinal);
            var collections = await WriteAsync(step, wallets);
            if (collections is null)
                return;
            // Seats freed by this step are free before anyone hears of it, so a player sent back can ask again at once.
            await ReportAsync();
            Send(step.Messages);
            ForgetConnectionsOfTheGone();
            foreach (var (userId, chips) in wallets)
                Send(userId, new PushMessage(TableTexts.WalletPush, $$"""{"chips":{{chips.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}"""));
            foreach (var (gameId, shortOfMoney) in collections)
                pending.Enqueue(engine.CollectionDone(gameId, shortOfMoney.ToArray(), Now));
        }
        Schedule(engine.NextWakeUp);
    }

    /// <summary>
    /// Writes the output's log events and its money in one transaction (retried a few times: a game's entries
    /// and its log rows are written once however often this is tried). Returns, per collection, who could not pay;
    /// null when the database cannot be written: then nothing of the output is sent and the table is taken down,
    /// to be rebuilt from what its log holds on the next call.
    /// </summary>
    private async Task<List<(string GameId, IReadOnlyList<string> Short)>?> WriteAsync(TableOutput step, Dictionary<string, decimal> wallets)
    {
        var batch = _writer!.Prepare(step.Events);
        if (batch.IsEmpty && step.Ledger.Count == 0)
            return [];
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return await _store.WriteAsync(_writer, batch, (c, tx) =>
                {
                    var collections = new List<(string, IReadOnlyList<string>)>();
                    foreach (var money in step.Ledger)
                    {
                        if (money.Kind == LedgerBatchKind.Collection)
                            collections.Add((money.GameId, Collect(c, tx, money, wallets)));
                        else
                            Settle(c, tx, money, wallets);
                    }
                    return collections;
                });
            }
            catch (Exception ex) when (ex is Microsoft.Data.Sqlite.SqliteException or IOException or InvalidOperationException)
            {
                wallets.Clear();
                if (attempt < 3)
                {
                    _log.LogWarning(ex, "Writing the log of table {TableId} failed; retrying", TableId);
                    await Task.Delay(TimeSpan.FromMilliseconds(200 * attempt));
                    continue;
                }
                _log.LogError(ex, "The log of table {TableId} cannot be written; the table is rebuilt from its log", TableId);
                _engine = null;
                _writer = null;
                _timer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
                DeactivateOnIdle();
                return null;
            }
        }
    }

    private IReadOnlyList<string> Collect(Microsoft.Data.Sqlite.SqliteConnection c, Microsoft.Data.Sqlite.SqliteTransaction tx,
        LedgerBatch batch, Dictionary<string, decimal> wallets)
    {
        var fees = batch.Entries.Where(e => e.Kind == LedgerKind.Fee).ToArray();
        if (fees.Length == 0)
            return [];
        long feePaise = (long)(fees[0].Amount * 100m);
        var result = _ledger.Collect(c, tx, batch.GameId, feePaise, fees.Select(f => f.UserId).ToArray());
        if (result.Collected)
            foreach (var (userId, balance) in result.Balances)
                wallets[userId] = balance.Total;
        return result.ShortOfMoney;
    }

    private void Settle(Microsoft.Data.Sqlite.SqliteConnection c, Microsoft.Data.Sqlite.SqliteTransaction tx,
        LedgerBatch batch, Dictionary<string, decimal> wallets)
    {
        var payout = batch.Entries.FirstOrDefault(e => e.Kind == LedgerKind.Payout);
        long winPaise = payout is null ? 0 : (long)(payout.Amount * 100m);
        var result = _ledger.PayOut(c, tx, batch.GameId, payout?.UserId, winPaise);
        foreach (var (userId, balance) in result.Balances)
            wallets[userId] = balance.Total;
    }

    private void Send(IReadOnlyList<OutgoingMessage> messages)
    {
        if (messages.Count == 0)
            return;
        var perUser = new Dictionary<string, ImmutableArray<PushMessage>.Builder>(StringComparer.Ordinal);
        foreach (var message in messages)
        {
            var push = new PushMessage(message.En, message.Data.ToJsonString(Messaging.JsonText.Options), message.Err, message.Msg);
            foreach (var userId in message.Recipients)
            {
                if (!perUser.TryGetValue(userId, out var list))
                    perUser[userId] = list = ImmutableArray.CreateBuilder<PushMessage>();
                list.Add(push);
            }
        }
        foreach (var (userId, list) in perUser)
            Deliver(userId, list.ToImmutable());
    }

    private void Send(string userId, PushMessage message) => Deliver(userId, [message]);

    private void Deliver(string userId, ImmutableArray<PushMessage> messages)
    {
        if (_connections.TryGetValue(userId, out var connection))
            connection.Deliver(userId, messages).Ignore();
    }

    /// <summary>Tells the player grains who plays here and the matchmaking queue how many wait here.</summary>
    private async Task ReportAsync()
    {
        var engine = _engine!;
        var now = new Dictionary<string, SeatStatus>(StringComparer.Ordinal);
        var present = engine.UserIds;
        foreach (var seat in engine.Seats)
        {
            if (seat is null || seat.Player.IsComputer)
                continue;
            // A player out of a running game (left, missed too often) is free to play elsewhere.
            string userId = seat.Player.UserId;
            now[userId] = !present.Contains(userId) ? SeatStatus.Released
                : engine.IsRunning && seat.InGame ? SeatStatus.Playing : SeatStatus.Waiting;
        }
        foreach (var userId in _reported.Keys.Where(u => !now.ContainsKey(u)).ToArray())
            now[userId] = SeatStatus.Released;
        foreach (var (userId, status) in now)
        {
            if (_reported.TryGetValue(userId, out var before) && before == status)
                continue;
            var player = GrainFactory.GetGrain<IPlayerGrain>(userId);
            if (status == SeatStatus.Released)
                await player.LeaveSeat(TableId);
            else
                await player.SetPlaying(TableId, status == SeatStatus.Playing);
            _reported[userId] = status;
        }

        if (_order is { Computer: false } order)
        {
            bool open = engine.Phase == TablePhase.Seating && !engine.IsFull;
            int report = open ? engine.SeatedCount : 0;
            if (report != _reportedSeated)
            {
                _reportedSeated = report;
                GrainFactory.GetGrain<IMatchmakingGrain>(order.QueueKey).TableChanged(TableId, engine.SeatedCount, open).Ignore();
            }
        }
        if (engine.Phase == TablePhase.Closed)
            DeactivateOnIdle();
    }

    /// <summary>Players no longer at the table get nothing more from it (after the messages that told them so).</summary>
    private void ForgetConnectionsOfTheGone()
    {
        var seated = _engine!.UserIds;
        foreach (var userId in _connections.Keys.Where(u => !seated.Contains(u)).ToArray())
            _connections.Remove(userId);
    }

    private enum SeatStatus
    {
        Waiting,
        Playing,
        Released,
    }

    private void Schedule(DateTimeOffset? wakeUp)
    {
        if (wakeUp is not { } at)
        {
            _timer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            return;
        }
        var due = at - Now;
        if (due < TimeSpan.Zero)
            due = TimeSpan.Zero;
        if (_timer is null)
            _timer = this.RegisterGrainTimer(WakeAsync, new GrainTimerCreationOptions(due, Timeout.InfiniteTimeSpan) { KeepAlive = true });
        else
            _timer.Change(due, Timeout.InfiniteTimeSpan);
    }

    private async Task WakeAsync(CancellationToken ct)
    {
        if (_engine is not null)
            await CarryOutAsync(_engine.Advance(Now));
    }

    private static string RefusalOf(TableOutput output) =>
        output.Messages.FirstOrDefault(m => m.Err)?.Msg is { Length: > 0 } msg ? msg : TableTexts.NotPossibleNow;
}
