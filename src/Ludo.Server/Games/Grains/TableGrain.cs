using System.Collections.Immutable;
using System.Security.Cryptography;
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
/// order: ledger batches first (each one transaction), then the messages, each through the push connection
/// its player's request brought; a collection is answered before anything else happens.
/// </summary>
[TablePlacement]
public sealed class TableGrain : Grain, ITableGrain
{
    private static readonly string[] ComputerNames =
        ["Aarav", "Vihaan", "Ishaan", "Kabir", "Anaya", "Diya", "Meera", "Riya", "Arjun", "Saanvi", "Rohan", "Tara"];

    private readonly IOptionsMonitor<GameOptions> _options;
    private readonly GameLedger _ledger;
    private readonly TimeProvider _clock;
    private readonly ILogger<TableGrain> _log;
    private readonly Dictionary<string, ISocketPush> _connections = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SeatStatus> _reported = new(StringComparer.Ordinal);

    private TableEngine? _engine;
    private TableOrder? _order;
    private IGrainTimer? _timer;
    private int _reportedSeated = -1;

    public TableGrain(IOptionsMonitor<GameOptions> options, GameLedger ledger,
        [FromKeyedServices(TimeProviderNames.Grains)] TimeProvider clock, ILogger<TableGrain> log)
    {
        _options = options;
        _ledger = ledger;
        _clock = clock;
        _log = log;
    }

    private string TableId => this.GetPrimaryKeyString();

    private DateTimeOffset Now => _clock.GetUtcNow();

    public async Task<TableAnswer> Sit(TableOrder order, SeatRequest request, bool open)
    {
        if (_engine is null)
        {
            if (!open)
            {
                DeactivateOnIdle();
                return TableAnswer.Refused("This table has closed.");
            }
            _order = order;
            _engine = new TableEngine(Setup(order), CryptoDice.Instance, new Random(RandomNumberGenerator.GetInt32(int.MaxValue)));
        }
        else if (_order != order)
            return TableAnswer.Refused("This table is of another kind.");
        if (_engine.Phase == TablePhase.Closed)
            return TableAnswer.Refused("This table has closed.");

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

    /// <summary>Writes, sends and schedules what one engine call produced (and the answers it asks for).</summary>
    private async Task CarryOutAsync(TableOutput output)
    {
        var engine = _engine!;
        var pending = new Queue<TableOutput>();
        pending.Enqueue(output);
        while (pending.TryDequeue(out var step))
        {
            var wallets = new Dictionary<string, decimal>(StringComparer.Ordinal);
            var collections = new List<(string GameId, IReadOnlyList<string> Short)>();
            foreach (var batch in step.Ledger)
            {
                if (batch.Kind == LedgerBatchKind.Collection)
                    collections.Add((batch.GameId, await CollectAsync(batch, wallets)));
                else
                    await SettleAsync(batch, wallets);
            }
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

    private async Task<IReadOnlyList<string>> CollectAsync(LedgerBatch batch, Dictionary<string, decimal> wallets)
    {
        var fees = batch.Entries.Where(e => e.Kind == LedgerKind.Fee).ToArray();
        if (fees.Length == 0)
            return [];
        long feePaise = (long)(fees[0].Amount * 100m);
        try
        {
            var result = await _ledger.CollectAsync(batch.GameId, feePaise, fees.Select(f => f.UserId).ToArray());
            if (result.Collected)
                foreach (var (userId, balance) in result.Balances)
                    wallets[userId] = balance.Total;
            return result.ShortOfMoney;
        }
        catch (Exception ex)
        {
            // Nothing was taken (the transaction rolled back): the table goes on as if nobody could pay.
            _log.LogError(ex, "Collection of game {GameId} failed", batch.GameId);
            return fees.Select(f => f.UserId).ToArray();
        }
    }

    private async Task SettleAsync(LedgerBatch batch, Dictionary<string, decimal> wallets)
    {
        var payout = batch.Entries.FirstOrDefault(e => e.Kind == LedgerKind.Payout);
        long winPaise = payout is null ? 0 : (long)(payout.Amount * 100m);
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                var result = await _ledger.PayOutAsync(batch.GameId, payout?.UserId, winPaise);
                foreach (var (userId, balance) in result.Balances)
                    wallets[userId] = balance.Total;
                return;
            }
            catch (Exception ex) when (attempt < 3)
            {
                // A payout is written once per game whatever is retried, so trying again is safe.
                _log.LogWarning(ex, "Payout of game {GameId} failed; retrying", batch.GameId);
                await Task.Delay(TimeSpan.FromMilliseconds(200 * attempt));
            }
        }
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
        output.Messages.FirstOrDefault(m => m.Err)?.Msg is { Length: > 0 } msg ? msg : "That is not possible now.";
}
