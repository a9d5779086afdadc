using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ludo.Server.SocketIo;

namespace Ludo.Server.Messaging;

/// <summary>One request being handled: who sent it, its name and its "data" fields.</summary>
public sealed class RequestContext
{
    public RequestContext(ISocketConnection socket, string en, JsonObject data, CancellationToken cancellationToken)
    {
        Socket = socket;
        En = en;
        Data = data;
        CancellationToken = cancellationToken;
    }

    public ISocketConnection Socket { get; }
    public string En { get; }
    public JsonObject Data { get; }
    public CancellationToken CancellationToken { get; }

    /// <summary>The signed-in user of the socket. Requests that need one only run when it is set.</summary>
    public string UserId => Socket.UserId ?? throw new RequestException(MessageRouter.SignInFirst);

    /// <summary>A text field; numbers and booleans are accepted as their text. Null when absent or null.</summary>
    public string? OptionalText(string field, int maxLength)
    {
        var node = Data[field];
        if (node is null)
            return null;
        if (node is not JsonValue value)
            throw new RequestException($"The field '{field}' must be text.");
        string text = value.GetValueKind() switch
        {
            JsonValueKind.String => TextCheck.TryGetString(value, out string s)
                ? s
                : throw new RequestException($"The field '{field}' is not valid text."),
            JsonValueKind.Number => value.ToJsonString(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => throw new RequestException($"The field '{field}' must be text."),
        };
        text = text.Trim();
        if (text.Length > maxLength)
            throw new RequestException($"The field '{field}' is too long.");
        return text;
    }

    /// <summary>A text field that must be present and not empty.</summary>
    public string RequiredText(string field, int maxLength)
    {
        var text = OptionalText(field, maxLength);
        if (string.IsNullOrEmpty(text))
            throw new RequestException($"The field '{field}' is required.");
        return text;
    }

    /// <summary>A number field, given as a JSON number or as numeric text.</summary>
    public double? OptionalNumber(string field)
    {
        var node = Data[field];
        if (node is null)
            return null;
        if (node is JsonValue v)
        {
            if (v.GetValueKind() == JsonValueKind.Number)
                return v.GetValue<double>();
            if (v.GetValueKind() == JsonValueKind.String && TextCheck.TryGetString(v, out string s) &&
                double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) &&
                double.IsFinite(d))
                return d;
        }
        throw new RequestException($"The field '{field}' must be a number.");
    }
}
