using System.Text.Json.Nodes;

namespace Ludo.Client;

/// <summary>
/// Keeps secrets out of the log: every "session_token" value, and the "otp" of a "VOTP" message, are
/// written as <see cref="Hidden"/>. The message itself is never changed.
/// </summary>
public static class LogMask
{
    public const string Hidden = "***";
    public const string SessionTokenField = "session_token";
    public const string OtpField = "otp";

    /// <summary>
    /// The JSON text of <paramref name="message"/> for the log. <paramref name="original"/> is the text it was
    /// parsed from, if any; it is used as it is when nothing in it needs masking (saves printing the object).
    /// </summary>
    public static string Text(JsonObject message, string? original = null)
    {
        bool votp = IsVotp(message);
        if (original != null)
        {
            bool suspicious = original.Contains(SessionTokenField, StringComparison.Ordinal)
                              || (votp && original.Contains(OtpField, StringComparison.Ordinal));
            if (!suspicious) return original.Trim('"');
        }
        if (!HasSecret(message, votp)) return message.ToJsonString();
        var copy = (JsonObject)message.DeepClone();
        Hide(copy, votp);
        return copy.ToJsonString();
    }

    private static bool IsVotp(JsonObject message) =>
        message.TryGetPropertyValue("en", out var en) && en is JsonValue v && v.TryGetValue<string>(out var s) && s == "VOTP";

    private static bool IsSecret(string name, bool votp) => name == SessionTokenField || (votp && name == OtpField);

    private static bool HasSecret(JsonNode? node, bool votp)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (name, value) in o)
                    if (IsSecret(name, votp) || HasSecret(value, votp)) return true;
                return false;
            case JsonArray a:
                foreach (var item in a)
                    if (HasSecret(item, votp)) return true;
                return false;
            default:
                return false;
        }
    }

    private static void Hide(JsonNode? node, bool votp)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var name in o.Select(p => p.Key).ToList())
                {
                    if (IsSecret(name, votp)) o[name] = Hidden;
                    else Hide(o[name], votp);
                }
                break;
            case JsonArray a:
                foreach (var item in a) Hide(item, votp);
                break;
        }
    }
}
