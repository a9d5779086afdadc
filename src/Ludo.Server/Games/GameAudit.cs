/*
 * Checks the log of a finished game and turns such a log into readable lines. Both jobs replay the
 * logged events through a TableEngine that Seated has filled with the log's players. Verify
 * compares the rolls with the revealed seed and the replayed result with the logged one, and
 * collects problems instead of stopping at the first. Describe replays one event at a time,
 * because its text reads the engine's state right after each event, and then adds the money lines.
 * Calls share no changing state.
 */
using System.Globalization;
using Ludo.Rules;
using Ludo.Server.Tables;

namespace Ludo.Server.Games;

/// <summary>What checking a game found: nothing (it passes) or every problem, with the number of rolls checked.</summary>
public sealed record GameVerdict(IReadOnlyList<string> Problems, int RollsChecked)
{
    public bool Passed => Problems.Count == 0;
}

/// <summary>
/// Checks a finished game's log and tells it move by move. A log passes when the revealed seed matches the
/// commitment, every roll is the one the seed gives (<see cref="DiceScheme"/>), and the events are a possible
/// game under the table's rules ending in the ranking the log reports.
/// </summary>
public static class GameAudit
{
    public static GameVerdict Verify(GameLogFile log)
    {
        var problems = new List<string>();
        if (log.Format != GameLogFile.CurrentFormat)
            problems.Add($"Unknown log format \"{log.Format}\".");
        if (log.Events.Count == 0 || log.Events[^1] is not GameEnded)
            problems.Add("The game is not finished: its log has no end.");

        byte[]? seed = null;
        if (log.DiceSeed is null)
            problems.Add("The dice seed is not revealed (it is, once the game is over).");
        else
        {
            try
            {
                // Text that is not hex leaves the seed null, so it falls into the length check
                // below and is reported the same way as a seed of the wrong size.
                seed = Convert.FromHexString(log.DiceSeed);
            }
            catch (FormatException)
            {
            }
            if (seed is not { Length: DiceScheme.SeedBytes })
            {
                problems.Add($"The dice seed is not {DiceScheme.SeedBytes} bytes of hex.");
                seed = null;
            }
            else if (!string.Equals(DiceScheme.Commitment(seed), log.DiceCommit, StringComparison.OrdinalIgnoreCase))
            {
                problems.Add("The dice seed does not match the commitment sent at the start: SHA-256 of the seed is " +
                    DiceScheme.Commitment(seed) + ", the commitment " + log.DiceCommit + ".");
                // Dropping a seed that fails its commitment keeps the loop below from adding a
                // mismatch for roll after roll on top of this one problem.
                seed = null;
            }
        }

        int rolls = 0;
        foreach (var e in log.Events)
        {
            if (e is not DiceRolled roll)
                continue;
            // Raised before use, so the first roll is number 1. The number is the position among
            // the logged rolls, which means that a roll missing from the log shifts the expected
            // value of those after it.
            rolls++;
            if (seed is null)
                continue;
            int expected = DiceScheme.Roll(seed, log.GameId, rolls);
            if (roll.Value != expected)
                problems.Add($"Roll {rolls} (seat {roll.Seat}): the log says {roll.Value}, the seed gives {expected}.");
        }

        try
        {
            var engine = Rebuild(log);
            if (log.Events.Count > 0 && log.Events[^1] is GameEnded ended && engine.Game is { IsOver: true } game)
            {
                // Order counts here: a logged ranking of 2, 0 against a replayed 0, 2 is a problem
                // although the seats are the same.
                if (!ended.Ranking.SequenceEqual(game.Ranking))
                    problems.Add($"The log ranks the seats {string.Join(", ", ended.Ranking)}; its moves rank them {string.Join(", ", game.Ranking)}.");
                if (ended.Winner != game.Winner)
                    problems.Add($"The log names winner {Seat(ended.Winner)}; its moves make {Seat(game.Winner)} the winner.");
            }
            else if (log.Events.Count > 0 && log.Events[^1] is GameEnded)
                problems.Add("The log ends the game before its moves do.");
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            // These exception types are read as an event that does not fit the game and become one
            // more problem; any other type leaves Verify.
            problems.Add("The events are not a possible game: " + ex.Message);
        }
        return new GameVerdict(problems, rolls);
    }

    /// <summary>The table of the game rebuilt from its players and events.</summary>
    /// <exception cref="InvalidOperationException">An event is not possible where it stands.</exception>
    public static TableEngine Rebuild(GameLogFile log)
    {
        // The count is tested first, so an empty log gives this exception and not an index error.
        // Comparing the ids stops events of one game from being replayed under the header of
        // another.
        if (log.Events.Count == 0 || log.Events[0] is not GameCreated created || created.GameId != log.GameId)
            throw new InvalidOperationException($"The log does not begin with the creation of game {log.GameId}.");
        var engine = Seated(log);
        foreach (var e in log.Events)
            engine.ApplyLogged(e);
        return engine;
    }

    /// <summary>The table with the game's players in their seats, before the game's first event.</summary>
    private static TableEngine Seated(GameLogFile log)
    {
        var engine = new TableEngine(log.Setup, NoDice.Instance, new Random(0));
        // Seatings take the time of the first event; the epoch stands in for an empty log, which
        // Describe can pass here because it does not go through Rebuild.
        var at = log.Events.Count > 0 ? log.Events[0].At : DateTimeOffset.UnixEpoch;
        foreach (var p in log.Players)
            engine.ApplyLogged(new PlayerSeated(at, p.SeatIndex, new PlayerInfo(p.UserId, p.UserName, "", 0, IsComputer: p.IsComputer)));
        return engine;
    }

    /// <summary>The game told move by move: who rolled what, which token went where, captures, misses, the winner and the money.</summary>
    /// <param name="money">The game's wallet and house entries (user id, kind, paise), as kept in the ledger.</param>
    public static IReadOnlyList<string> Describe(GameLogFile log, IReadOnlyList<(string UserId, string Kind, long Paise)> money)
    {
        var lines = new List<string>();
        var setup = log.Setup;
        // A seat may be listed only once among the players, since ToDictionary throws on a
        // duplicate key. A seat without a player is shown by its number alone.
        var names = log.Players.ToDictionary(p => p.SeatIndex, p => p.UserName);
        string Who(int seat) => names.TryGetValue(seat, out var n) ? $"seat {seat} ({n})" : $"seat {seat}";

        lines.Add($"Game {log.GameId} at table {log.TableId}: {setup.Rules.Name}, {setup.SeatCount} seats, " +
            (setup.HasMoney ? $"fee ₹{Rupees(setup.Fee)}, win ₹{Rupees(setup.WinAmount)}" : "no money") + $", status {log.Status}");
        foreach (var p in log.Players)
            lines.Add($"  {Who(p.SeatIndex)}: user {p.UserId}{(p.IsComputer ? ", computer player" : "")}");
        lines.Add($"  dice commitment {log.DiceCommit}" + (log.DiceSeed is null ? "" : $", seed {log.DiceSeed}"));

        var engine = Seated(log);
        int rolls = 0;
        foreach (var e in log.Events)
        {
            try
            {
                // Has to run before the text is built: the move line reads LastMove and the
                // missed-turn line reads the seat's count, both as they stand after this event.
                engine.ApplyLogged(e);
            }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or NullReferenceException)
            {
                // Later events would meet a table in the wrong state, so the telling stops here;
                // the money lines still follow.
                lines.Add($"{Time(e)}  the log cannot be followed from here: {ex.Message}");
                break;
            }
            // Events without an arm here, and a move that left no LastMove, give null and
            // therefore no line. The roll counter rises only in the dice arm, so its numbers agree
            // with those Verify reports.
            string? line = e switch
            {
                GameCreated g => $"created{(g.Rematch ? " (rematch)" : "")}",
                FeesCollected => "fees collected",
                CollectionFailed => "the fees could not be collected; no game",
                GameStarted s => $"game starts; {Who(s.FirstSeat)} rolls first",
                DiceRolled r => $"{Who(r.Seat)} rolls {r.Value} (roll {++rolls})",
                TokenMoved m when engine.LastMove is { } moved => MoveText(Who(m.Seat), moved, m.Choice, Who),
                TurnMissed miss => $"{Who(miss.Seat)} misses the turn ({engine.Seats[miss.Seat]?.Misses} missed)",
                PlayerLeft left => left.Reason == LeaveReason.MissLimit
                    ? $"{Who(left.Seat)} is out after missing too many turns"
                    : $"{Who(left.Seat)} leaves the game",
                PlayerDisconnected d => $"{Who(d.Seat)} lost the connection",
                PlayerReconnected r => $"{Who(r.Seat)} is back",
                TableResumed => "the server restarted; the game goes on",
                GameEnded end => $"game over; ranking {string.Join(", ", end.Ranking.Select(Who))}; winner {(end.Winner is { } w ? Who(w) : "none")}",
                _ => null,
            };
            if (line is not null)
                lines.Add($"{Time(e)}  {line}");
        }

        // One line per player and kind of entry; a fee taken from several buckets names each part.
        foreach (var entry in money.GroupBy(m => (m.UserId, Kind: m.Kind.Split(':')[0])))
        {
            var (userId, kind) = entry.Key;
            // The house is tested before the players; a user id that matches no player is printed
            // as it stands.
            var who = userId == LedgerEntry.HouseUserId ? "the house"
                : log.Players.FirstOrDefault(p => p.UserId == userId) is { } p ? Who(p.SeatIndex) : "user " + userId;
            var what = kind switch
            {
                GameLedger.FeeKind => "fee taken from",
                GameLedger.RefundKind => "fee refunded to",
                GameLedger.WinKind => "win paid to",
                GameLedger.HouseKind => "kept by",
                _ => kind + " for",
            };
            // The text after the first colon names the part. Entries "x:a" of -300 and "x:b" of
            // -200 paise for one user share the kind "x" and list "₹3.00 a" and "₹2.00 b".
            var parts = entry.Where(m => m.Kind.Contains(':')).Select(m => $"₹{Rupees(Math.Abs(m.Paise) / 100m)} {m.Kind[(m.Kind.IndexOf(':') + 1)..]}").ToArray();
            // The sign is dropped after summing, so opposite entries of one kind offset each
            // other: -500 and 200 paise show as ₹3.00. The wording in "what" carries the
            // direction.
            lines.Add($"money: ₹{Rupees(Math.Abs(entry.Sum(m => m.Paise)) / 100m)} {what} {who}" + (parts.Length > 0 ? $" ({string.Join(", ", parts)})" : ""));
        }
        return lines;
    }

    /// <summary>
    /// The squares and the capture come from the replayed outcome; the logged event supplies only
    /// the seat and how the move was chosen.
    /// </summary>
    private static string MoveText(string who, MoveOutcome moved, MoveChoice choice, Func<int, string> name)
    {
        var m = moved.Move;
        var text = $"{who} moves token {m.Token} {(m.Enters ? "out of the yard" : "from " + m.From)} to {(m.Finishes ? "the finish" : m.To.ToString(CultureInfo.InvariantCulture))}";
        if (m.Captured is { } c)
            text += $", capturing token {c.Token} of {name(c.Seat)} at {c.From}";
        // A player's own choice gets no note, and any value other than Player or Forced is worded
        // as the computer's.
        if (choice != MoveChoice.Player)
            text += choice == MoveChoice.Forced ? " (the only choice)" : " (chosen by the computer player)";
        if (moved.SeatCompleted)
            text += $"; {who} has completed";
        return text;
    }

    /// <summary>
    /// UTC and the invariant culture make the same log read the same on every machine.
    /// </summary>
    private static string Time(TableEvent e) => e.At.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);

    /// <summary>
    /// Null means that the game has no winner, which Verify must be able to name in a mismatch.
    /// </summary>
    private static string Seat(int? seat) => seat is { } s ? "seat " + s : "nobody";

    private static string Rupees(decimal amount) => amount.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>Rebuilding never rolls: every value comes from the log.</summary>
    private sealed class NoDice : IDiceSource
    {
        public static readonly NoDice Instance = new();

        /// <summary>
        /// Should a replay ask for a roll, this exception makes Verify report an impossible game
        /// and Describe stop at that event.
        /// </summary>
        public int Roll(string gameId, int rollNumber) => throw new InvalidOperationException("A rebuilt table does not roll.");
    }
}
