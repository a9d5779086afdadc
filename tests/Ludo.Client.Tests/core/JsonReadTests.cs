/*
 * Fixes the rules by which server replies are read, since the same field may arrive as a string or
 * as a native JSON value. The Read methods extend JsonNode, accept both forms and throw
 * ReplyFieldException with the field's name when a value is missing or of the wrong kind. HasField
 * is the way to ask without throwing.
 */
using System.Text.Json.Nodes;
using Ludo.Client;

namespace Ludo.Client.Tests.Core;

public class JsonReadTests
{
    private static JsonObject Parse(string json) => JsonNode.Parse(json)!.AsObject();

    /// <summary>
    /// Spaces around the digits are ignored, so " 7 " reads as 7.
    /// </summary>
    [Theory]
    [InlineData("""{"n":"4"}""", 4)]
    [InlineData("""{"n":4}""", 4)]
    [InlineData("""{"n":" 7 "}""", 7)]
    [InlineData("""{"n":-12}""", -12)]
    public void Integers_read_the_same_from_strings_and_numbers(string json, int expected)
        => Assert.Equal(expected, Parse(json).ReadInt("n"));

    [Theory]
    [InlineData("""{"b":true}""", true)]
    [InlineData("""{"b":"true"}""", true)]
    [InlineData("""{"b":"TRUE"}""", true)]
    [InlineData("""{"b":"False"}""", false)]
    [InlineData("""{"b":false}""", false)]
    public void Booleans_read_in_any_letter_case(string json, bool expected)
        => Assert.Equal(expected, Parse(json).ReadBool("b"));

    /// <summary>
    /// Whole numbers and exponents count as doubles too: 1e3 reads as 1000.
    /// </summary>
    [Theory]
    [InlineData("""{"d":"1500.75"}""", 1500.75)]
    [InlineData("""{"d":1500.75}""", 1500.75)]
    [InlineData("""{"d":25}""", 25)]
    [InlineData("""{"d":1e3}""", 1000)]
    public void Doubles_read_from_strings_and_numbers(string json, double expected)
        => Assert.Equal(expected, Parse(json).ReadDouble("d"));

    [Fact]
    public void Text_is_the_value_with_double_quotes_trimmed()
    {
        // Once parsed, q holds its own quote characters, which ReadText strips from both ends; the
        // other fields show how each JSON kind turns into text.
        var o = Parse("""{"s":"Rahul","q":"\"quoted\"","n":12.5,"b":true,"z":null,"u":"₹ 50","e":""}""");
        Assert.Equal("Rahul", o.ReadText("s"));
        Assert.Equal("quoted", o.ReadText("q"));
        Assert.Equal("12.5", o.ReadText("n"));
        Assert.Equal("true", o.ReadText("b"));
        // A JSON null is a present field and reads as the word "null"; callers must not expect an
        // empty string or an exception.
        Assert.Equal("null", o.ReadText("z"));
        Assert.Equal("₹ 50", o.ReadText("u"));
        Assert.Equal("", o.ReadText("e"));
        Assert.Equal(12.5f, o.ReadFloat("n"));
    }

    [Fact]
    public void Nested_objects_and_lists_read_by_the_same_rule()
    {
        var o = Parse("""{"data":{"lists":[{"_id":"a","bet":"10"},{"_id":"b","bet":20}]}}""");
        var list = o.ReadObject("data").ReadArray("lists");
        // The list mixes "10" as a string with 20 as a number, and both read as integers.
        Assert.Equal(new[] { 10, 20 }, list.Select(e => e.ReadInt("bet")));
        Assert.Equal("b", list[1].ReadText("_id"));
        Assert.True(o.HasField("data"));
        Assert.False(o.HasField("err"));
        // A null node simply has no fields, so this gives false, whereas reading a field from a
        // null node throws.
        Assert.False(((JsonNode?)null).HasField("data"));
    }

    /// <summary>
    /// An absent field gets a different message from one that holds the wrong thing. For a number,
    /// null and an object both count as wrong, not as missing or zero.
    /// </summary>
    [Theory]
    [InlineData("""{"other":1}""", "Reply field 'chips' is missing")]
    [InlineData("""{"chips":"abc"}""", "Reply field 'chips' is not a number")]
    [InlineData("""{"chips":null}""", "Reply field 'chips' is not a number")]
    [InlineData("""{"chips":{"v":1}}""", "Reply field 'chips' is not a number")]
    public void Missing_or_malformed_fields_throw_naming_the_field(string json, string message)
    {
        var ex = Assert.Throws<ReplyFieldException>(() => Parse(json).ReadDouble("chips"));
        Assert.Equal("chips", ex.Field);
        Assert.StartsWith(message, ex.Message);
    }

    [Fact]
    public void Wrong_kinds_throw_too()
    {
        // Nothing is coerced: 4.5 is not cut to 4, "yes" is not true, an array is not an object
        // and an object is not an array.
        var o = Parse("""{"n":"4.5","b":"yes","o":[1],"a":{"x":1}}""");
        Assert.Equal("n", Assert.Throws<ReplyFieldException>(() => o.ReadInt("n")).Field);
        Assert.Equal("b", Assert.Throws<ReplyFieldException>(() => o.ReadBool("b")).Field);
        Assert.Equal("o", Assert.Throws<ReplyFieldException>(() => o.ReadObject("o")).Field);
        Assert.Equal("a", Assert.Throws<ReplyFieldException>(() => o.ReadArray("a")).Field);
        Assert.Equal("x", Assert.Throws<ReplyFieldException>(() => ((JsonNode?)null).ReadText("x")).Field);
        // 3000000000 is above the int maximum of 2147483647, so it must throw and not wrap to a
        // negative number.
        Assert.Equal("big", Assert.Throws<ReplyFieldException>(() => Parse("""{"big":3000000000}""").ReadInt("big")).Field);
    }
}
