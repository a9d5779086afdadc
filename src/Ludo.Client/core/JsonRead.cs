using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ludo.Client;

/// <summary>A reply field that a handler needs is missing or does not parse as the expected kind.</summary>
public sealed class ReplyFieldException : Exception
{
    public ReplyFieldException(string field, string message) : base(message) => Field = field;

    /// <summary>Name of the field that could not be read.</summary>
    public string Field { get; }
}

/// <summary>
/// The one way every reply field is read. The value's text is taken (a string as its characters, a number,
/// boolean or null as its literal), double quotes are trimmed from both ends, and the result is used as text
/// or parsed as a 32-bit integer, a float or a boolean ("true"/"false" in any letter case). So "4" and 4 read
/// the same, and so do "true" and true. A missing or unparseable field throws <see cref="ReplyFieldException"/>
/// naming the field.
/// </summary>
public static class JsonRead
{
    /// <summary>True when <paramref name="node"/> is an object that has the field (even with a null value).</summary>
    public static bool HasField(this JsonNode? node, string field) => node is JsonObject o && o.ContainsKey(field);

    /// <summary>The field's value text with the double quotes trimmed from both ends.</summary>
    public static string ReadText(this JsonNode? node, string field)
    {
        var value = Lookup(node, field);
        return ValueText(value).Trim(BasicStuff.trim_char_arry);
    }

    public static int ReadInt(this JsonNode? node, string field) =>
        Parse(node, field, static t => (int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v), v), "a whole number");

    public static long ReadLong(this JsonNode? node, string field) =>
        Parse(node, field, static t => (long.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v), v), "a whole number");

    public static double ReadDouble(this JsonNode? node, string field) =>
        Parse(node, field, static t => (double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v), v), "a number");

    public static float ReadFloat(this JsonNode? node, string field) =>
        Parse(node, field, static t => (float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v), v), "a number");

    public static bool ReadBool(this JsonNode? node, string field) =>
        Parse(node, field, static t => (bool.TryParse(t, out var v), v), "true or false");

    /// <summary>The field's text parsed by <paramref name="parse"/>, or a <see cref="ReplyFieldException"/> saying what was expected.</summary>
    private static T Parse<T>(JsonNode? node, string field, Func<string, (bool Ok, T Value)> parse, string expected)
    {
        var text = node.ReadText(field);
        var (ok, value) = parse(text);
        return ok ? value : throw Malformed(field, text, expected);
    }

    public static JsonObject ReadObject(this JsonNode? node, string field)
    {
        var value = Lookup(node, field);
        if (value is JsonObject o) return o;
        throw Malformed(field, ValueText(value), "an object");
    }

    public static JsonArray ReadArray(this JsonNode? node, string field)
    {
        var value = Lookup(node, field);
        if (value is JsonArray a) return a;
        throw Malformed(field, ValueText(value), "a list");
    }

    /// <summary>The text of one value by the same rule (for elements of a list of plain values).</summary>
    public static string AsText(this JsonNode? value) => ValueText(value).Trim(BasicStuff.trim_char_arry);

    private static JsonNode? Lookup(JsonNode? node, string field)
    {
        if (node is not JsonObject o)
            throw new ReplyFieldException(field, $"Reply field '{field}' cannot be read: the reply part holding it is {(node == null ? "missing" : "not an object")}.");
        if (!o.TryGetPropertyValue(field, out var value))
            throw new ReplyFieldException(field, $"Reply field '{field}' is missing.");
        return value;
    }

    private static string ValueText(JsonNode? value)
    {
        if (value == null) return "null";
        if (value is JsonValue v && v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
        return value.ToJsonString();
    }

    private static ReplyFieldException Malformed(string field, string text, string expected)
    {
        var shown = text.Length > 40 ? text[..40] + "..." : text;
        return new ReplyFieldException(field, $"Reply field '{field}' is not {expected}: '{shown}'.");
    }
}
