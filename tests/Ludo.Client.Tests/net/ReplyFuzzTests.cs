/*
 * Sends 6000 seeded messages, some valid JSON and some broken, through the in-memory server and
 * checks that the client logs no error, stays connected and still dispatches. Valid builds an
 * envelope from a routed or odd event name and often ill-typed fields, Mutate damages its text,
 * and Garbage does without the envelope. A single Random feeds these helpers, so the sequence of
 * draws repeats only while their number and order stay the same.
 */
using System.Text;
using System.Text.Json.Nodes;
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Net;

/// <summary>Thousands of malformed and mutated "res" payloads through the socket manager and the dispatcher.</summary>
public sealed class ReplyFuzzTests
{
    private const int Seed = 20240611;
    private const int Messages = 6000;

    /// <summary>
    /// Each entry must itself be valid JSON, since Valid parses it. 1e309 lies beyond the range of
    /// double, and the long run of nines beyond a 64-bit integer.
    /// </summary>
    private static readonly string[] Values =
    {
        "null", "true", "false", "0", "-1", "1e309", "3.5", "\"\"", "\"true\"", "\"12\"", "\"x\"", "[]", "{}", "[1,\"a\",{}]",
        "{\"msg\":5}", "\"\\u0000\"", "\"\\\"quoted\\\"\"", "99999999999999999999", "{\"message\":null}", "\"𝄞 ünï\"",
    };

    private static readonly string[] Fields =
    {
        "msg", "status", "err", "un", "time", "tour_id", "refferal_code", "tranfer_info", "message", "bonus_offer_lists",
        "_id", "display_user_name", "profile_url", "game_winning", "chips", "table_id", "rejoin", "code_verify", "session_token",
    };

    [Fact]
    public void Mutated_replies_never_crash_the_client_and_the_connection_stays_up()
    {
        using var rig = new NetRig();
        var (socket, _, _) = rig.AddProtocol();
        rig.Connect(socket);
        var rnd = new Random(Seed);
        var names = Ludo_EventRecever.Inst!.Routes.Names.Concat(new[] { "USER_LOGIN", "UNKNOWN", "" }).ToArray();

        for (int i = 0; i < Messages; i++)
        {
            string text = rnd.Next(4) switch
            {
                0 => Mutate(Valid(rnd, names), rnd),
                1 => Valid(rnd, names),
                2 => Garbage(rnd),
                _ => Mutate(Mutate(Valid(rnd, names), rnd), rnd),
            };
            rig.Server.Send(text);
            // A frame runs after every 25th message, so replies are sent in batches; the three
            // frames after the loop follow the last 24.
            if (i % 25 == 0)
            {
                if (Ludo_GS.Inst != null) Ludo_GS.Inst.isCanRejoin = rnd.Next(3) == 0;
                rig.Frames(1);
            }
        }
        rig.Frames(3);

        // Failures are read from the log, so a single Error line fails the test, whichever message
        // caused it.
        var failures = rig.Logs.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line).ToList();
        Assert.True(failures.Count == 0, "handlers failed:\n" + string.Join("\n", failures.Take(10)));
        Assert.True(socket.IsConnected());
        Assert.Same(socket, SocketHendler.Inst);

        // Still dispatching normally afterwards.
        rig.Server.Send("{\"en\":\"AB\",\"data\":{\"msg\":\"after the storm\"}}");
        rig.Frames(1);
        Assert.Equal("after the storm", rig.AlertText);
    }

    private static string Valid(Random rnd, string[] names)
    {
        var data = new JsonObject();
        int n = rnd.Next(0, 6);
        // Parsing afresh gives each field its own node, as a JsonNode can have only one parent; a
        // field drawn twice keeps the later value.
        for (int i = 0; i < n; i++) data[Fields[rnd.Next(Fields.Length)]] = JsonNode.Parse(Values[rnd.Next(Values.Length)]);
        var msg = new JsonObject { ["en"] = names[rnd.Next(names.Length)] };
        switch (rnd.Next(5))
        {
            case 0: break; // no data
            case 1: msg["data"] = JsonNode.Parse(Values[rnd.Next(Values.Length)]); break;
            default: msg["data"] = data; break;
        }
        if (rnd.Next(2) == 0) msg["err"] = JsonNode.Parse(Values[rnd.Next(Values.Length)]);
        if (rnd.Next(2) == 0) msg["msg"] = JsonNode.Parse(Values[rnd.Next(Values.Length)]);
        return msg.ToJsonString();
    }

    private const string Punctuation = "\"{}[],:\\0x\u00e9";

    private static string Mutate(string text, Random rnd)
    {
        var sb = new StringBuilder(text);
        int edits = rnd.Next(1, 4);
        // Cutting the text at index 0 empties it, and the next edit would then have no character
        // to work on, hence the length check.
        for (int e = 0; e < edits && sb.Length > 0; e++)
        {
            int at = rnd.Next(sb.Length);
            switch (rnd.Next(6))
            {
                case 0: sb.Remove(at, Math.Min(rnd.Next(1, 6), sb.Length - at)); break;
                case 1: sb.Insert(at, Punctuation[rnd.Next(Punctuation.Length)]); break;
                case 2: sb[at] = (char)rnd.Next(32, 127); break;
                case 3: sb.Length = at; break;
                case 4: sb.Insert(0, '"').Append('"'); break;
                default: sb.Insert(at, Values[rnd.Next(Values.Length)]); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Nesting reaches 100 objects or up to 199 brackets, past the default depth of 64 in
    /// System.Text.Json. The upper bound 0xD7FF keeps the repeated character below the surrogate
    /// range.
    /// </summary>
    private static string Garbage(Random rnd) => rnd.Next(5) switch
    {
        0 => "",
        1 => new string('[', rnd.Next(60, 200)) + new string(']', rnd.Next(0, 200)),
        2 => string.Concat(Enumerable.Repeat("{\"a\":", 100)) + "1" + new string('}', 100),
        3 => Values[rnd.Next(Values.Length)],
        _ => new string((char)rnd.Next(0, 0xD7FF), rnd.Next(0, 40)),
    };
}
