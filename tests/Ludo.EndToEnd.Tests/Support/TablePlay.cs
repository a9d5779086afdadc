using System.Text.Json.Nodes;
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.EndToEnd.Tests.Support;

/// <summary>What a client saw of the moves at its table, and the script command that plays its seat.</summary>
public static class TablePlay
{
    /// <summary>One move as the server announced it: seat, token and the token's final path index.</summary>
    public readonly record struct MoveSeen(int Seat, int Token, int To, int? CapturedSeat, int? CapturedToken);

    public static MoveSeen ReadMove(JsonObject message)
    {
        var d = message["data"]!;
        var kill = d["killData"];
        return new MoveSeen(
            d["seat_index"]!.GetValue<int>(), d["move_kukari_index"]!.GetValue<int>(), d["move_kukari_final_posi"]!.GetValue<int>(),
            kill?["kill_oppo_seat_index"]?.GetValue<int>(), kill?["kill_oppo_kukari_index"]?.GetValue<int>());
    }

    public static List<MoveSeen> Moves(HeadlessClient client) =>
        client.Replies.Where(r => r.En == "LUDO_MOVE_KUKARI").Select(r => ReadMove(r.Message)).ToList();

    /// <summary>
    /// Where every token of the table must stand after <paramref name="moves"/>: the last final position
    /// reported for it, or the yard (−1) once a later move captured it. Tokens never named are in the yard.
    /// </summary>
    public static Dictionary<(int Seat, int Token), int> Expected(IEnumerable<MoveSeen> moves)
    {
        var at = new Dictionary<(int, int), int>();
        foreach (var m in moves)
        {
            at[(m.Seat, m.Token)] = m.To;
            if (m.CapturedSeat is { } s && m.CapturedToken is { } k) at[(s, k)] = -1;
        }
        return at;
    }

    /// <summary>
    /// Null when the board shows every token where the moves received so far put it and no token is walking
    /// or running home; otherwise what differs.
    /// </summary>
    public static string? BoardMismatch(HeadlessClient client)
    {
        var gm = Gamemanager.Inst;
        if (gm is not { IsAlive: true }) return "no table";
        var expected = Expected(Moves(client));
        foreach (var p in gm.player_list)
        {
            if (p.SeatIndex < 0) continue;
            foreach (var token in p.Token_List)
            {
                if (token._TKMOVE || token._Kill_Anim) return $"{token.Name} is still moving";
                int want = expected.GetValueOrDefault((p.SeatIndex, token.Token_ID), -1);
                int shown = token.MovementStep - 1;
                if (want != shown) return $"{token.Name} (seat {p.SeatIndex}, token {token.Token_ID}) stands at {shown}, the server put it at {want}";
            }
        }
        return null;
    }

    /// <summary>Runs <c>autoplay SECONDS</c> on the client and waits for it to end.</summary>
    public static ScriptRunner Autoplay(HeadlessClient client, double seconds)
    {
        var runner = new ScriptRunner(client.Game, $"autoplay {seconds}");
        ClientScriptCommands.Register(runner, client.Game, client.Settings);
        runner.Start();
        client.Until("autoplay ends", () => runner.IsFinished, seconds + 15);
        return runner;
    }
}
