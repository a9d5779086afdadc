/*
 * Turns command-line arguments into a check or a printout of one game's log. Run parses the
 * arguments, loads the log from a JSON file or through the GameLogStore that Open builds on the
 * data directory, and hands it to GameAudit, whose findings it prints. Findings go to output and
 * complaints to errors. Handles should be asked first, since Run reads args[0] without a length
 * check.
 */
using System.Text.Json;
using Ludo.Server.Storage;
using Microsoft.Extensions.Logging.Abstractions;

namespace Ludo.Server.Games;

/// <summary>
/// The server's command-line tools for finished games:
/// <c>verify-game GAME_ID --data DIR</c> (or <c>verify-game --file LOG.json</c>, a log from "GET /games/{game_id}/log")
/// recomputes every roll from the revealed seed and checks the commitment and the moves;
/// <c>replay GAME_ID --data DIR</c> prints the game move by move with its money.
/// </summary>
public static class GameTools
{
    public const string VerifyCommand = "verify-game";
    public const string ReplayCommand = "replay";

    /// <summary>
    /// The "or" joins the two names inside the pattern, so the length test guards both and an empty
    /// array gives false.
    /// </summary>
    public static bool Handles(string[] args) => args.Length > 0 && args[0] is VerifyCommand or ReplayCommand;

    /// <summary>Runs a tool. Exit code 0: done (the game passed); 1: the game failed its check; 2: bad use or nothing found.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        string command = args[0];
        string? gameId = null, dataDir = null, file = null;
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--data" when i + 1 < args.Length: dataDir = args[++i]; break;
                case "--file" when i + 1 < args.Length && command == VerifyCommand: file = args[++i]; break;
                // Takes the first bare word as the game id. A second one, an unknown option or an
                // option without its value ends in the usage text.
                case var a when !a.StartsWith("--", StringComparison.Ordinal) && gameId is null: gameId = a; break;
                default:
                    errors.WriteLine($"Unexpected argument \"{args[i]}\".");
                    return Usage(errors);
            }
        }
        // One source must be complete, not both. Neither gives true == true and both give false ==
        // false, which end in the usage text; a file with only a game id gives false == true and
        // goes on, the id unused.
        if ((file is null) == (gameId is null || dataDir is null))
            return Usage(errors);

        GameLogFile? log;
        IReadOnlyList<(string, string, long)> money = [];
        try
        {
            if (file is not null)
                log = GameLogFile.Parse(File.ReadAllText(file));
            else
            {
                string path = Path.Combine(dataDir!, LudoDatabase.FileName);
                if (!File.Exists(path))
                {
                    errors.WriteLine($"There is no server database in {dataDir}.");
                    return 2;
                }
                var store = Open(dataDir!);
                log = store.Export(gameId!);
                if (log is not null && command == ReplayCommand)
                    money = store.MoneyOf(gameId!);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            errors.WriteLine($"The game's log cannot be read: {ex.Message}");
            // For verify-game an unreadable log, including a --file path that does not exist,
            // counts as a failed check.
            return command == VerifyCommand ? 1 : 2;
        }
        // Only Export can give null here, as Parse throws instead, so the id and directory in the
        // message are set.
        if (log is null)
        {
            errors.WriteLine($"There is no game {gameId} in {dataDir}.");
            return 2;
        }

        if (command == ReplayCommand)
        {
            foreach (var line in GameAudit.Describe(log, money))
                output.WriteLine(line);
            return 0;
        }
        var verdict = GameAudit.Verify(log);
        if (verdict.Passed)
        {
            output.WriteLine($"PASSED: game {log.GameId}: the seed matches the commitment {log.DiceCommit}, " +
                $"all {verdict.RollsChecked} rolls are the ones it gives, and the moves are a possible game ending as logged.");
            return 0;
        }
        output.WriteLine($"FAILED: game {log.GameId}:");
        foreach (var problem in verdict.Problems)
            output.WriteLine("  " + problem);
        return 1;
    }

    /// <summary>
    /// Builds the store by hand, without a service container. The ledger only satisfies the
    /// constructor, because the tools call just Export and MoneyOf; the null loggers discard log
    /// lines.
    /// </summary>
    private static GameLogStore Open(string dataDir)
    {
        var db = new LudoDatabase(Path.GetFullPath(dataDir), NullLogger<LudoDatabase>.Instance);
        var ledger = new GameLedger(db, new WalletRepository(), TimeProvider.System);
        return new GameLogStore(db, new GameLogRepository(), ledger, TimeProvider.System, NullLogger<GameLogStore>.Instance);
    }

    private static int Usage(TextWriter errors)
    {
        errors.WriteLine("Usage: Ludo.Server verify-game GAME_ID --data DIR");
        errors.WriteLine("       Ludo.Server verify-game --file GAME_LOG.json");
        errors.WriteLine("       Ludo.Server replay GAME_ID --data DIR");
        return 2;
    }
}
