using System.Text.Json.Nodes;

namespace Ludo.Server.Messaging;

/// <summary>Builds the {"en", "data", "err", "msg"} object of every message sent on "res".</summary>
public static class Envelope
{
    public const string ReplyEvent = "res";
    public const string RequestEvent = "req";
    public const string HeartbeatEvent = "hb";

    public static JsonObject Build(string en, JsonObject? data, bool err, string msg) => new()
    {
        ["en"] = en,
        ["data"] = data ?? new JsonObject(),
        ["err"] = err,
        ["msg"] = msg,
    };
}
