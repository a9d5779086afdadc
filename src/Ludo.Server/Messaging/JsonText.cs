using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ludo.Server.Messaging;

/// <summary>
/// JSON written for clients escapes only what JSON requires, so a client that reads a value as its
/// raw JSON text (quotes trimmed) sees names, "₹" and URLs with '&amp;' unchanged.
/// </summary>
public static class JsonText
{
    public static readonly JsonSerializerOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static readonly JsonSerializerOptions SerializerOptions = new(JsonSerializerDefaults.Web)
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
}
