using Ludo.Server.Storage;
using Ludo.Server.Tables;

namespace Ludo.Server.Games;

/// <summary>The rows one engine output adds to the log, written in one transaction with the money it moves.</summary>
public sealed class LogBatch
{
    internal readonly List<(long Seq, string? GameId, string Kind, string Json)> Rows = [];
    internal readonly List<(string GameId, byte[] Seed, string Commit)> NewGames = [];
    internal readonly List<(string GameId, string Status)> FinishedGames = [];
    internal long NextSeq;
    internal string? CurrentGame;

    public bool IsEmpty => Rows.Count == 0;
}

/// <summary>
/// Where one table stands in its log: the next sequence number and the game its events belong to. A table's host
/// keeps one, turns each engine output into a <see cref="LogBatch"/> and, once the batch is committed, moves on.
/// A game's start row carries its dice seed (kept server-side until the game ends) and commitment.
/// </summary>
public sealed class TableLogWriter
{
    private readonly CommittedDice _dice;
    private long _nextSeq;
    private string? _currentGame;
    private bool _registered;

    /// <param name="tableId">The table.</param>
    /// <param name="setupJson">The table's setup (<see cref="TableEventJson.WriteSetup"/>).</param>
    /// <param name="hostJson">What the host needs to take the table up again.</param>
    /// <param name="dice">The table's dice, which draw each game's seed.</param>
    /// <param name="nextSeq">The next sequence number (1 for a new table).</param>
    /// <param name="currentGame">The game the next events belong to (a table rebuilt in the middle of one).</param>
    public TableLogWriter(string tableId, string setupJson, string hostJson, CommittedDice dice, long nextSeq = 1, string? currentGame = null)
    {
        TableId = tableId;
        SetupJson = setupJson;
        HostJson = hostJson;
        _dice = dice;
        _nextSeq = nextSeq;
        _currentGame = currentGame;
        _registered = nextSeq > 1;
    }

    public string TableId { get; }
    public string SetupJson { get; }
    public string HostJson { get; }

    /// <summary>The table's row still has to be written (its first batch).</summary>
    internal bool NeedsRegistration => !_registered;

    /// <summary>The rows of <paramref name="events"/>; nothing changes here until <see cref="Committed"/>.</summary>
    public LogBatch Prepare(IReadOnlyList<TableEvent> events)
    {
        var batch = new LogBatch { NextSeq = _nextSeq, CurrentGame = _currentGame };
        foreach (var e in events)
        {
            if (e is GameCreated created)
            {
                batch.CurrentGame = created.GameId;
                var seed = _dice.SeedOf(created.GameId);
                batch.NewGames.Add((created.GameId, seed, DiceScheme.Commitment(seed)));
            }
            batch.Rows.Add((batch.NextSeq++, batch.CurrentGame, TableEventJson.Kind(e), TableEventJson.Write(e)));
            switch (e)
            {
                case GameEnded ended:
                    batch.FinishedGames.Add((ended.GameId, GameRow.Ended));
                    batch.CurrentGame = null;
                    break;
                case CollectionFailed failed:
                    batch.FinishedGames.Add((failed.GameId, GameRow.Cancelled));
                    batch.CurrentGame = null;
                    break;
            }
        }
        return batch;
    }

    /// <summary>The batch is in the database: the next one follows it.</summary>
    public void Committed(LogBatch batch)
    {
        _nextSeq = batch.NextSeq;
        _currentGame = batch.CurrentGame;
        _registered = true;
    }
}
