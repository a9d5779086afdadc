using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ludo.Server.SocketIo;

/// <summary>Engine.IO 4 packet types (first character of a WebSocket text frame).</summary>
internal static class EnginePacket
{
    public const char Open = '0';
    public const char Close = '1';
    public const char Ping = '2';
    public const char Pong = '3';
    public const char Message = '4';
    public const char Upgrade = '5';
    public const char Noop = '6';
}

internal enum SocketPacketType
{
    Connect = 0,
    Disconnect = 1,
    Event = 2,
    Ack = 3,
    ConnectError = 4,
    BinaryEvent = 5,
    BinaryAck = 6,
}

/// <summary>A decoded Socket.IO packet (the text after the Engine.IO message type).</summary>
internal readonly record struct SocketPacket(SocketPacketType Type, string Namespace, long? AckId, string? Payload);

/// <summary>Encoding and decoding of Socket.IO 5 packets carried in Engine.IO 4 messages.</summary>
internal static class SocketPacketCodec
{
    public const string DefaultNamespace = "/";

    /// <summary>
    /// Escapes only what JSON requires: peers that read values as raw JSON text then see non-ASCII
    /// text (names, "₹") and characters such as '&amp;' as they are.
    /// </summary>
    internal static readonly JsonSerializerOptions RelaxedJson = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Parses "2/nsp,12[...]"-style text. Returns false for anything malformed.</summary>
    public static bool TryDecode(string text, out SocketPacket packet)
    {
        packet = default;
        if (text.Length == 0 || text[0] < '0' || text[0] > '6')
            return false;
        var type = (SocketPacketType)(text[0] - '0');
        int i = 1;

        if (type is SocketPacketType.BinaryEvent or SocketPacketType.BinaryAck)
        {
            int dash = text.IndexOf('-', i);
            if (dash < 0)
                return false;
            i = dash + 1;
        }

        string nsp = DefaultNamespace;
        if (i < text.Length && text[i] == '/')
        {
            int comma = text.IndexOf(',', i);
            int end = comma < 0 ? text.Length : comma;
            nsp = text[i..end];
            i = comma < 0 ? text.Length : comma + 1;
        }

        long? ackId = null;
        int digitsStart = i;
        while (i < text.Length && char.IsAsciiDigit(text[i]))
            i++;
        if (i > digitsStart)
        {
            if (i - digitsStart > 15)
                return false;
            ackId = long.Parse(text.AsSpan(digitsStart, i - digitsStart));
        }

        string? payload = i < text.Length ? text[i..] : null;
        packet = new SocketPacket(type, nsp, ackId, payload);
        return true;
    }

    /// <summary>Reads an event payload: a JSON array whose first element is the event name.</summary>
    public static bool TryReadEvent(string? payload, out string name, out JsonNode? argument)
    {
        name = "";
        argument = null;
        if (payload is null)
            return false;
        JsonNode? root;
        try
        {
            // A repeated field name is refused here: it has no single meaning, and a node tree holding
            // one throws when a handler reads it.
            root = JsonNode.Parse(payload, documentOptions: new JsonDocumentOptions { MaxDepth = 64, AllowDuplicateProperties = false });
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            return false; // broken JSON, or a field name that is not valid UTF-16 text
        }
        if (root is not JsonArray array || array.Count == 0)
            return false;
        string? eventName;
        try
        {
            if (array[0] is not JsonValue nameValue || !nameValue.TryGetValue(out eventName) || eventName is null)
                return false;
        }
        catch (InvalidOperationException)
        {
            return false; // a name that is not valid UTF-16 text
        }
        name = eventName;
        if (array.Count > 1)
        {
            argument = array[1];
            array.RemoveAt(1); // detach so handlers own the node
        }
        return true;
    }

    public static string EncodeEvent(string eventName, JsonNode? argument)
    {
        var sb = new StringBuilder(64);
        sb.Append(EnginePacket.Message).Append('2').Append('[');
        sb.Append(JsonSerializer.Serialize(eventName, RelaxedJson));
        if (argument is not null)
            sb.Append(',').Append(argument.ToJsonString(RelaxedJson));
        sb.Append(']');
        return sb.ToString();
    }

    public static string EncodeConnect(string socketId) =>
        EnginePacket.Message + "0" + new JsonObject { ["sid"] = socketId }.ToJsonString();

    public static string EncodeConnectError(string nsp, string message) =>
        EnginePacket.Message + "4" + (nsp == DefaultNamespace ? "" : nsp + ",") +
        new JsonObject { ["message"] = message }.ToJsonString();

    public static string EncodeDisconnect() => EnginePacket.Message + "1";

    public static string EncodeOpen(string sid, SocketIoOptions options) =>
        EnginePacket.Open + new JsonObject
        {
            ["sid"] = sid,
            ["upgrades"] = new JsonArray(),
            ["pingInterval"] = (long)options.PingInterval.TotalMilliseconds,
            ["pingTimeout"] = (long)options.PingTimeout.TotalMilliseconds,
            ["maxPayload"] = options.MaxPayloadBytes,
        }.ToJsonString();
}
