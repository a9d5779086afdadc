using System.Text.Json.Nodes;
using Ludo.Rules;
using Ludo.Server.Tables;
using Ludo.Server.Tests.Support;

namespace Ludo.Server.Tests.Tables;

/// <summary>Dice that give the listed values first, then seeded random ones.</summary>
internal sealed class ScriptedDice(params int[] values) : IDiceSource
{
    private readonly Queue<int> _values = new(values);
    private readonly Random _rest = new(99);

    public void Then(params int[] values) { foreach (var v in values) _values.Enqueue(v); }

    public int Roll(string gameId, int rollNumber) => _values.Count > 0 ? _values.Dequeue() : _rest.Next(1, 7);
}

/// <summary>
/// A table engine on a manual clock, driven as its host would drive it: every output is recorded, a
/// collection batch is answered at once (optionally refusing users), and steps due at the current time
/// are played before control returns to the test.
/// </summary>
internal sealed class TableHarness
{
    public readonly ManualClock Clock = new();
    public readonly ScriptedDice Dice;
    public readonly TableEngine Engine;
    public readonly List<OutgoingMessage> Messages = [];
    public readonly List<LedgerBatch> Ledger = [];
    public readonly List<TableEvent> Log = [];
    public readonly HashSet<string> CannotPay = [];
    public bool AnswerCollections = true;

    /// <param name="source">Dice to use instead of <paramref name="dice"/> (which then stays unused).</param>
    public TableHarness(TableSetup setup, ScriptedDice? dice = null, int seed = 1, IDiceSource? source = null)
    {
        Dice = dice ?? new ScriptedDice();
        Engine = new TableEngine(setup, source ?? Dice, new Random(seed));
    }

    public static TableSetup Rupee(int seats = 2, double pace = 1, RuleSet? rules = null, int rematch = 10) => new()
    {
        TableId = "t1",
        SeatCount = seats,
        Rules = rules ?? RuleSet.Classic,
        SubType = "classic",
        Fee = 10,
        WinAmount = Payouts.WinAmount(seats, 10, 10),
        PaceScale = pace,
        RematchSeconds = rematch,
    };

    public static PlayerInfo Person(string id, decimal chips = 100) => new(id, "name-" + id, "pic/" + id, chips);

    public static PlayerInfo Bot(string id) => new(id, "bot-" + id, "", 0, IsComputer: true);

    public DateTimeOffset Now => Clock.GetUtcNow();

    public TableOutput Do(Func<DateTimeOffset, TableOutput> input)
    {
        var output = Record(input(Now));
        Settle();
        return output;
    }

    /// <summary>Moves the clock on and plays whatever fell due.</summary>
    public void Wait(double seconds)
    {
        Clock.Advance(TimeSpan.FromSeconds(seconds));
        Settle();
    }

    /// <summary>Moves the clock to the table's next wake-up (if any) and plays it.</summary>
    public bool WaitForNext()
    {
        if (Engine.NextWakeUp is not { } at) return false;
        if (at > Now) Clock.Advance(at - Now);
        Settle();
        return true;
    }

    private void Settle()
    {
        while (Engine.NextWakeUp is { } at && at <= Now) Record(Engine.Advance(Now));
    }

    private TableOutput Record(TableOutput output)
    {
        Messages.AddRange(output.Messages);
        Ledger.AddRange(output.Ledger);
        Log.AddRange(output.Events);
        foreach (var batch in output.Ledger)
            if (batch.Kind == LedgerBatchKind.Collection && AnswerCollections)
            {
                var refused = batch.Entries.Select(e => e.UserId).Where(CannotPay.Contains).ToArray();
                Record(Engine.CollectionDone(batch.GameId, refused, Now));
            }
        return output;
    }

    public OutgoingMessage[] Named(string en) => Messages.Where(m => m.En == en).ToArray();

    public OutgoingMessage Last(string en) => Messages.Last(m => m.En == en);

    public void Clear() { Messages.Clear(); Ledger.Clear(); }

    /// <summary>Seats two people and runs to the first turn start.</summary>
    public TableHarness SeatedAndStarted(params string[] users)
    {
        foreach (var u in users) Do(t => Engine.Sit(Person(u), t));
        while (Engine.Phase != TablePhase.Playing || !Messages.Any(m => m.En == TableMessages.TurnStart)) if (!WaitForNext()) break;
        return this;
    }
}

internal static class JsonChecks
{
    public static int Int(this JsonObject o, string name) => o[name]!.GetValue<int>();
    public static string Str(this JsonObject o, string name) => o[name]!.GetValue<string>();
    public static bool Bool(this JsonObject o, string name) => o[name]!.GetValue<bool>();
}

internal static class TableDriving
{
    /// <summary>
    /// Plays the running game to its end as prompt players would: the seat in turn rolls as soon as it may and
    /// moves its first movable token (or <paramref name="choose"/>'s pick). Returns the number of inputs sent.
    /// </summary>
    public static int PlayOut(this TableHarness h, Func<Ludo.Rules.GameState, int>? choose = null, int limit = 20_000)
    {
        var inputs = 0;
        while (h.Engine.IsRunning && inputs++ < limit)
        {
            var game = h.Engine.Game!;
            var seat = h.Engine.Seats[game.Turn];
            if (seat is null || seat.Player.IsComputer || h.Engine.Phase != TablePhase.Playing) { h.WaitForNext(); continue; }
            var user = seat.Player.UserId;
            TableOutput output;
            if (game.PendingRoll == 0) output = h.Do(t => h.Engine.Roll(user, t));
            else
            {
                var token = choose?.Invoke(game) ?? Enumerable.Range(0, 4).First(game.CanPlay);
                output = h.Do(t => h.Engine.Move(user, token, t));
            }
            if (output.Refused) h.WaitForNext();
        }
        return inputs;
    }
}
