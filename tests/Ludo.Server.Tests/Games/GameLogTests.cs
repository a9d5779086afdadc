/*
 * Plays table games in memory, writes their events through GameLogStore into a temporary SQLite
 * database, and checks what comes back. LoggedGameAsync plays and logs a game with its money; the
 * tests then load, void or export it, or run GameTools on the database directory. Sql changes
 * stored rows behind the store's back, to show that damage is noticed. xUnit builds a new instance
 * for each test, so the database, ledger and captured log lines are not shared between tests.
 */
using System.Text.Json;
using Ludo.Server.Games;
using Ludo.Server.Storage;
using Ludo.Server.Tables;
using Ludo.Server.Tests.Support;
using Ludo.Server.Tests.Tables;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Ludo.Server.Tests.Games;

/// <summary>The game log in the database: written with its money, read back, voided, exported and checked.</summary>
public sealed class GameLogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ludo-gamelog-tests", Guid.NewGuid().ToString("N"));
    private readonly LudoDatabase _db;
    private readonly WalletRepository _wallet = new();
    private readonly GameLedger _ledger;
    private readonly GameLogStore _store;
    private readonly CapturingLoggerProvider _logs = new();

    public GameLogTests()
    {
        _db = new LudoDatabase(_dir, NullLogger<LudoDatabase>.Instance);
        _db.Initialize();
        _ledger = new GameLedger(_db, _wallet, TimeProvider.System);
        _store = new GameLogStore(_db, new GameLogRepository(), _ledger, TimeProvider.System, new LoggerFactory([_logs]).CreateLogger<GameLogStore>());
        // Both players start with 300 paise of bonus and 5000 of deposit, 5300 together, and the
        // balances expected below rest on these figures. A constructor cannot await, so the write
        // is waited for here.
        foreach (var id in new[] { "a", "b" })
            _db.WriteAsync((c, tx) =>
            {
                new UserRepository().Insert(c, tx, new UserRecord(id, id == "a" ? "9000000001" : "9000000002", "Player " + id, "R" + id, null, "avatars/1.png", true, false, 1));
                _wallet.Append(c, tx, id, WalletBucket.Bonus, 300, "welcome", null, 1);
                _wallet.Append(c, tx, id, WalletBucket.Deposit, 5000, "deposit", null, 1);
                return 0;
            }).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        // Pooled connections keep the database file open, which can block the delete; a delete
        // that still fails with IOException leaves the directory behind and does not fail the
        // test.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static TableSetup Setup => TableHarness.Rupee(rematch: 0);

    /// <summary>Plays a game of "a" and "b" (to its end, or to its first turn) and logs it with its money, as a table's host does.</summary>
    private async Task<(TableHarness Table, string GameId, TableLogWriter Writer)> LoggedGameAsync(bool finish = true)
    {
        // One dice object serves the table and the log writer, so the seed and commitment that are
        // logged belong to the rolls that were played.
        var dice = new CommittedDice();
        var h = new TableHarness(Setup, seed: 3, source: dice).SeatedAndStarted("a", "b");
        if (finish) h.PlayOut();
        var gameId = h.Engine.GameId!;
        var writer = new TableLogWriter("t1", TableEventJson.WriteSetup(Setup), "{}", dice);
        await _store.WriteAsync(writer, writer.Prepare(h.Log), (c, tx) =>
        {
            _ledger.Collect(c, tx, gameId, 1000, ["a", "b"]);
            // WinAmount is in rupees and the ledger counts paise: 18 becomes 1800, paid to the
            // user in the winning seat.
            if (finish)
                _ledger.PayOut(c, tx, gameId, h.Engine.Seats[h.Engine.Game!.Winner!.Value]!.Player.UserId, (long)(Setup.WinAmount * 100));
            return 0;
        });
        return (h, gameId, writer);
    }

    /// <summary>
    /// Runs the command in this process and joins both writers, so a test can look for a message
    /// without knowing which stream it went to.
    /// </summary>
    private (int Code, string Output) Tool(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = GameTools.Run(args, output, errors);
        return (code, output + errors.ToString());
    }

    private void Sql(string sql) => _db.WriteAsync((c, tx) => c.Execute(tx, sql)).GetAwaiter().GetResult();

    [Fact]
    public async Task The_log_is_read_back_event_for_event_and_a_broken_entry_makes_it_unreadable()
    {
        var (h, gameId, _) = await LoggedGameAsync(finish: false);

        var restored = _store.Load("t1")!;

        // Events are compared as JSON text, the form they are stored in. Sequence numbers start at
        // 1, so after n events the next is n + 1.
        Assert.Equal(h.Log.Select(TableEventJson.Write), restored.Events.Select(TableEventJson.Write));
        Assert.Equal(h.Log.Count + 1, restored.NextSeq);
        Assert.Equal(gameId, Assert.Single(restored.RunningGames).GameId);
        Assert.Equal(gameId, restored.CurrentGame);
        Assert.Equal(["t1"], _store.TablesToRecover());

        // First an entry of an unknown type, then a gap: with entry 3 gone the numbers run 2, 4,
        // and Load must throw rather than return a shortened history.
        Sql("UPDATE table_log SET event = '{\"type\":\"teleport\"}' WHERE seq = 3;");
        Assert.ThrowsAny<JsonException>(() => _store.Load("t1"));
        Sql("DELETE FROM table_log WHERE seq = 3;");
        Assert.ThrowsAny<JsonException>(() => _store.Load("t1"));
    }

    /// <summary>
    /// The callback throws after Collect, so the whole transaction has to roll back: no log for the
    /// table and the balance still at 5300.
    /// </summary>
    [Fact]
    public async Task Events_and_the_money_they_move_are_written_together_or_not_at_all()
    {
        var dice = new CommittedDice();
        var h = new TableHarness(Setup, source: dice).SeatedAndStarted("a", "b");
        var writer = new TableLogWriter("t1", TableEventJson.WriteSetup(Setup), "{}", dice);
        var batch = writer.Prepare(h.Log);

        await Assert.ThrowsAsync<InvalidOperationException>(() => _store.WriteAsync<int>(writer, batch, (c, tx) =>
        {
            _ledger.Collect(c, tx, h.Engine.GameId!, 1000, ["a", "b"]);
            throw new InvalidOperationException("disk full");
        }));

        Assert.Null(_store.Load("t1"));
        Assert.Equal(5300, _ledger.Balance("a").TotalPaise);
        // The writer did not move on: the same batch goes in whole on the next attempt.
        await _store.WriteAsync(writer, writer.Prepare(h.Log), (c, tx) => _ledger.Collect(c, tx, h.Engine.GameId!, 1000, ["a", "b"]));
        Assert.Equal(h.Log.Count, _store.Load("t1")!.Events.Count);
        Assert.Equal(4300, _ledger.Balance("a").TotalPaise);
    }

    [Fact]
    public async Task A_voided_game_refunds_every_fee_exactly_once_into_the_buckets_it_came_from_and_says_so()
    {
        var (_, gameId, _) = await LoggedGameAsync(finish: false);
        // The fee of 1000 used up the 300 of bonus first and took the other 700 from the deposit,
        // leaving 4300.
        Assert.Equal(new WalletBalance(4300, 0, 0), _ledger.Balance("a"));

        var refunded = await _store.VoidAsync("t1", "unreadable log");
        // A second void and a direct refund must add nothing; otherwise the balances below would
        // exceed 5000 and 300.
        await _store.VoidAsync("t1", "unreadable log");
        await _db.WriteAsync((c, tx) => _ledger.Refund(c, tx, gameId));

        Assert.Equal(new WalletBalance(5000, 300, 0), _ledger.Balance("a"));
        Assert.Equal(new WalletBalance(5000, 300, 0), _ledger.Balance("b"));
        Assert.Equal(new WalletBalance(5000, 300, 0), refunded["a"]);
        Assert.Empty(_store.TablesToRecover());
        Assert.Equal(GameRow.Voided, _store.Export(gameId)!.Status);
        // Single also fails on two matches, so the repeated void must not warn again.
        Assert.Single(_logs.Lines, l => l.StartsWith("Warning") && l.Contains(gameId) && l.Contains("voided"));
    }

    /// <summary>
    /// Each row pairs an SQL change with text the verifier must print. The roll becomes the next
    /// face (3 to 4, 6 to 1), still a legal value but a different one; 1 - winner names the other
    /// of seats 0 and 1.
    /// </summary>
    public static TheoryData<string, string> Tamperings() => new()
    {
        { "UPDATE table_log SET event = json_set(event, '$.value', json_extract(event, '$.value') % 6 + 1) WHERE seq = (SELECT MIN(seq) FROM table_log WHERE kind = 'roll');", "Roll 1 (seat 0): the log says" },
        { "UPDATE games SET dice_seed = randomblob(32);", "does not match the commitment" },
        { "UPDATE games SET dice_commit = lower(hex(randomblob(32)));", "does not match the commitment" },
        { "UPDATE table_log SET event = json_set(event, '$.winner', 1 - json_extract(event, '$.winner')) WHERE kind = 'ended';", "winner" },
        { "DELETE FROM table_log WHERE seq = (SELECT MIN(seq) FROM table_log WHERE kind = 'move');", "not a possible game" },
    };

    [Theory]
    [MemberData(nameof(Tamperings))]
    public async Task Verify_game_passes_a_finished_game_and_fails_a_tampered_log_or_a_wrong_seed(string tamper, string problem)
    {
        var (_, gameId, _) = await LoggedGameAsync();
        // The untouched game must pass first, so that the later failure can be put down to the
        // change.
        var passed = Tool("verify-game", gameId, "--data", _dir);
        Assert.True(passed.Code == 0, passed.Output);
        Assert.StartsWith("PASSED", passed.Output);

        Sql(tamper.Contains("DELETE") ? "PRAGMA foreign_keys=OFF; " + tamper : tamper);

        var failed = Tool("verify-game", gameId, "--data", _dir);
        Assert.Equal(1, failed.Code);
        Assert.Contains(problem, failed.Output);
    }

    [Fact]
    public async Task An_exported_log_file_is_checked_on_its_own_and_an_unfinished_game_does_not_pass()
    {
        var (_, gameId, _) = await LoggedGameAsync();
        string file = Path.Combine(_dir, "game.json");
        var json = _store.Export(gameId)!.ToJson();
        Assert.DoesNotContain("chips", json);
        await File.WriteAllTextAsync(file, json);
        Assert.Equal(0, Tool("verify-game", "--file", file).Code);

        var node = System.Text.Json.Nodes.JsonNode.Parse(json)!;
        var roll = node["events"]!.AsArray().First(e => e!["type"]!.GetValue<string>() == "roll")!;
        roll["value"] = roll["value"]!.GetValue<int>() % 6 + 1;
        await File.WriteAllTextAsync(file, node.ToJsonString());
        Assert.Equal(1, Tool("verify-game", "--file", file).Code);

        // The events are complete, but a running status keeps the seed back, and without it the
        // game cannot pass.
        Sql("UPDATE games SET status = 'running' WHERE game_id = '" + gameId + "';");
        var running = Tool("verify-game", gameId, "--data", _dir);
        Assert.Equal(1, running.Code);
        Assert.Contains("seed is not revealed", running.Output);
        // Exit code 2 marks a call that could not check a game, here an unknown id and a missing
        // --data, as against 1 for a game that failed.
        Assert.Equal(2, Tool("verify-game", "nope", "--data", _dir).Code);
        Assert.Equal(2, Tool("verify-game", gameId).Code);
    }

    [Fact]
    public async Task Replay_tells_the_game_move_by_move_with_its_money()
    {
        var (h, gameId, _) = await LoggedGameAsync();
        var (code, output) = Tool("replay", gameId, "--data", _dir);

        Assert.Equal(0, code);
        var lines = output.Split('\n');
        Assert.Equal(h.Log.OfType<DiceRolled>().Count(), lines.Count(l => System.Text.RegularExpressions.Regex.IsMatch(l, @" rolls \d \(roll \d+\)$")));
        Assert.Equal(h.Log.OfType<TokenMoved>().Count(), lines.Count(l => l.Contains(" moves token ")));
        Assert.Contains(lines, l => l.Contains("out of the yard to 0"));
        Assert.Contains(lines, l => l.Contains("game over; ranking"));
        Assert.Equal(2, lines.Count(l => l.StartsWith("money: ₹10.00 fee taken from")));
        Assert.Contains(lines, l => l.StartsWith($"money: ₹{h.Engine.Setup.WinAmount:0.00} win paid to seat {h.Engine.Game!.Winner}"));
        // Two fees of ₹10 make ₹20; with ₹18 paid out, ₹2 remains.
        Assert.Contains(lines, l => l.StartsWith("money: ₹2.00 kept by the house"));
    }
}
