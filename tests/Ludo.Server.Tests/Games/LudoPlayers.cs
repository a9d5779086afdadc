using System.Text.Json.Nodes;
using Ludo.Server.Tests.Support;

namespace Ludo.Server.Tests.Games;

/// <summary>One player of tests/js/ludo-players.mjs (the genuine socket.io-client) and how it plays.</summary>
public sealed record BotPlayer(string Mobile, string Start, int Seats, string BetId = "", string Behaviour = "play",
    int LeaveAfterRolls = 1, int Games = 1, string? Name = null)
{
    public static BotPlayer Rupee(string mobile, string betId, int seats, string behaviour = "play", int leaveAfterRolls = 1,
        int games = 1) =>
        new(mobile, "find", seats, betId, behaviour, leaveAfterRolls, games);

    public static BotPlayer Computer(string mobile, int seats = 2) => new(mobile, "computer", seats);

    public JsonObject ToJson() => new()
    {
        ["mobile"] = Mobile,
        ["name"] = Name ?? "Player " + Mobile[^4..],
        ["start"] = Start,
        ["betId"] = BetId,
        ["seats"] = Seats,
        ["behaviour"] = Behaviour,
        ["leaveAfterRolls"] = LeaveAfterRolls,
        ["games"] = Games,
    };
}

/// <summary>Runs a plan of bots against a server and returns the script's summary.</summary>
public static class LudoPlayers
{
    public static async Task<JsonObject> PlayAsync(Uri server, IEnumerable<BotPlayer> players, TimeSpan timeout,
        bool quiet = false)
    {
        var plan = new JsonObject
        {
            ["url"] = server.ToString(),
            ["timeoutMs"] = (int)timeout.TotalMilliseconds,
            ["sequential"] = !quiet,
            ["quiet"] = quiet,
            ["players"] = new JsonArray(players.Select(p => (JsonNode)p.ToJson()).ToArray()),
        };
        string file = Path.Combine(Path.GetTempPath(), "ludo-plan-" + Guid.NewGuid().ToString("N") + ".json");
        await File.WriteAllTextAsync(file, plan.ToJsonString());
        try
        {
            var run = await NodeScript.RunAsync("ludo-players.mjs", timeout + TimeSpan.FromSeconds(30), file);
            string? line = run.Output.Split('\n').LastOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
            Assert.True(line is not null && run.ExitCode == 0,
                $"ludo-players.mjs exited {run.ExitCode}\n{Tail(run.Output)}\n{Tail(run.Errors)}");
            return JsonNode.Parse(line!["RESULT ".Length..])!.AsObject();
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static string Tail(string text) => text.Length > 4000 ? text[^4000..] : text;

    public static JsonObject Player(this JsonObject result, int index) => result["players"]![index]!.AsObject();
}

/// <summary>
/// Tests that run one at a time after the others: whole games with node players (bursts of traffic) and
/// tests that measure time (ping time-outs), which many servers starting at once would disturb.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SocketGamesCollection
{
    public const string Name = "Socket games";
}
