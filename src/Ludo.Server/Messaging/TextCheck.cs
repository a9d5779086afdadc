using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ludo.Server.Messaging;

/// <summary>
/// Received JSON may escape a lone UTF-16 surrogate ("\ud800"): valid JSON, but no text. Reading
/// such a string throws, so requests are checked here once, before any handler sees them.
/// </summary>
public static class TextCheck
{
    /// <summary>The string of a JSON string value; false when it is not valid UTF-16 text.</summary>
    public static bool TryGetString(JsonValue value, out string text)
    {
        try
        {
            text = value.GetValue<string>();
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
        if (!IsWellFormed(text))
        {
            text = "";
            return false;
        }
        return true;
    }

    /// <summary>True when every surrogate in <paramref name="text"/> is part of a pair.</summary>
    public static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c))
                continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            return false;
        }
        return true;
    }

    /// <summary>
    /// Walks a received tree; returns the name of the first field (or "" at the top) whose name or
    /// text is not valid UTF-16, or null when all of it is.
    /// </summary>
    public static string? FindBrokenText(JsonNode? node, string at = "")
    {
        switch (node)
        {
            case JsonObject obj:
                try
                {
                    foreach (var (name, child) in obj)
                    {
                        if (!IsWellFormed(name))
                            return at;
                        if (FindBrokenText(child, name) is { } broken)
                            return broken;
                    }
                }
                catch (InvalidOperationException)
                {
                    return at; // a field name that cannot be read
                }
                return null;
            case JsonArray array:
                foreach (var child in array)
                    if (FindBrokenText(child, at) is { } broken)
                        return broken;
                return null;
            case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                return TryGetString(value, out _) ? null : at;
            default:
                return null;
        }
    }
}
