/*
 * Writes a plan of players to a temporary JSON file, runs ludo-rejoin.mjs on it and returns the
 * JSON the script prints after "RESULT ".
 */
using System.Text.Json.Nodes;
using Ludo.Server.Tests.Support;

namespace Ludo.Server.Tests.Games;

/// <summary>A player of tests/js/ludo-rejoin.mjs: plays 2-seat rupee games and comes back after every lost connection.</summary>
public sealed record RejoinPlayer(string Mobile, string BetId, int DropAtTurn = 0, int AwayMs = 0)
{
    /// <summary>
    /// The name takes the last four digits, 9100000001 giving "Player 0001", so Mobile needs at
    /// least four characters.
    /// </summary>
    public JsonObject ToJson() => new()
    {
        ["mobile"] = Mobile,
        ["name"] = "Player " + Mobile[^4..],
        ["betId"] = BetId,
        ["dropAtTurn"] = DropAtTurn,
        ["awayMs"] = AwayMs,
    };
}

public static class RejoinPlayers
{
    /// <param name="games">Games per player, or 0 to play until <paramref name="stopFile"/> exists.</param>
    public static async Task<JsonObject> PlayAsync(Uri server, IEnumerable<RejoinPlayer> players, int games, TimeSpan timeout,
        string stopFile = "")
    {
        var plan = new JsonObject
        {
            ["url"] = server.ToString(),
            ["timeoutMs"] = (int)timeout.TotalMilliseconds,
            ["games"] = games,
            ["stopFile"] = stopFile,
            ["players"] = new JsonArray(players.Select(p => (JsonNode)p.ToJson()).ToArray()),
        };
        string file = Path.Combine(Path.GetTempPath(), "ludo-rejoin-" + Guid.NewGuid().ToString("N") + ".json");
        await File.WriteAllTextAsync(file, plan.ToJsonString());
        try
        {
            // The process gets 30 seconds more than the script's own timeoutMs, so the script can
            // reach its limit and report before it is cut off.
            var run = await NodeScript.RunAsync("ludo-rejoin.mjs", timeout + TimeSpan.FromSeconds(30), file);
            // The last RESULT line counts; other output is ignored unless the run fails.
            string? line = run.Output.Split('\n').LastOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
            Assert.True(line is not null && run.ExitCode == 0, $"ludo-rejoin.mjs exited {run.ExitCode}\n{Tail(run.Output)}\n{Tail(run.Errors)}");
            return JsonNode.Parse(line!["RESULT ".Length..])!.AsObject();
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Keeps the end of long output, where a script's final error tends to be.
    /// </summary>
    private static string Tail(string text) => text.Length > 6000 ? text[^6000..] : text;
}
