using BenchmarkDotNet.Attributes;
using Ludo.Rules;
using Ludo.Server.Tables;

namespace Ludo.Benchmarks;

/// <summary>
/// One roll-and-move cycle of a table: the seat in turn rolls, moves (or the table moves for it), and the
/// table plays what falls due, with every message built. A finished game is replaced by a fresh table.
/// </summary>
[MemoryDiagnoser]
public class TableEngineBenchmark
{
    private static readonly DateTimeOffset Start = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly SeededDice _dice = new(5);
    private TableEngine _table = null!;
    private DateTimeOffset _now;
    private int _tables;

    [GlobalSetup]
    public void Setup() => NewTable();

    [Benchmark]
    public int RollAndMove()
    {
        if (!_table.IsRunning) NewTable();
        var game = _table.Game!;
        var user = _table.Seats[game.Turn]!.Player.UserId;
        var sent = _table.Roll(user, _now).Messages.Count;
        game = _table.Game!;
        if (game.PendingRoll != 0 && _table.Phase == TablePhase.Playing)
            for (var t = 0; t < Board.TokensPerSeat; t++)
                if (game.CanPlay(t)) { sent += _table.Move(user, t, _now).Messages.Count; break; }
        while (_table.NextWakeUp is { } at && at <= _now) sent += _table.Advance(_now).Messages.Count;
        return sent;
    }

    private void NewTable()
    {
        var setup = new TableSetup
        {
            TableId = "bench-" + _tables++,
            SeatCount = 2,
            Rules = RuleSet.Classic,
            Fee = 10,
            WinAmount = Payouts.WinAmount(2, 10, 10),
            PaceScale = 0,
            RematchSeconds = 0,
        };
        _table = new TableEngine(setup, _dice, new Random(1));
        _now = Start;
        foreach (var u in new[] { "a", "b" })
            foreach (var batch in _table.Sit(new PlayerInfo(u, u, "", 100), _now).Ledger)
                _table.CollectionDone(batch.GameId, [], _now);
        while (_table.NextWakeUp is { } at && at <= _now) _table.Advance(_now);
    }
}
