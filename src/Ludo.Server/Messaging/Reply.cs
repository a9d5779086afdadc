using System.Text.Json.Nodes;

namespace Ludo.Server.Messaging;

/// <summary>The answer to one request: sent on "res" as {"en", "data", "err", "msg"}.</summary>
public sealed record Reply(JsonObject Data, bool Err, string Msg)
{
    public static Reply Ok(JsonObject? data = null, string msg = "") => new(data ?? new JsonObject(), false, msg);

    public static Reply Fail(string msg, JsonObject? data = null) => new(data ?? new JsonObject(), true, msg);

    /// <summary>No answer is sent (for requests whose outcome arrives as pushes).</summary>
    public static Reply? None => null;
}

/// <summary>A request refused for a reason the player can act on; becomes a reply with "err" true.</summary>
public sealed class RequestException(string userMessage, JsonObject? data = null) : Exception(userMessage)
{
    public JsonObject? ReplyData { get; } = data;
}
