/*
 * Checks SocketPacketCodec on plain strings, without a server or socket. TryDecode splits a packet
 * into type, namespace, ack id and payload; TryReadEvent then takes such a payload apart into
 * event name and argument. EncodeEvent goes the other way, and the last test feeds its result back
 * into TryReadEvent.
 */
using System.Text.Json.Nodes;
using Ludo.Server.SocketIo;

namespace Ludo.Server.Tests;

/// <summary>Socket.IO packet text, both ways.</summary>
public sealed class PacketCodecTests
{
    /// <summary>
    /// A namespace starts with a slash, ends at the comma and defaults to "/". Digits after it are
    /// the ack id, so "212[" is type 2 with ack 12. In "51-[" the 1 is the attachment count, which
    /// is read past and not kept in the packet.
    /// </summary>
    [Theory]
    [InlineData("2[\"req\",{}]", 2, "/", null, "[\"req\",{}]")]
    [InlineData("2/,[\"req\",{}]", 2, "/", null, "[\"req\",{}]")]
    [InlineData("212[\"req\"]", 2, "/", 12L, "[\"req\"]")]
    [InlineData("2/admin,7[\"x\"]", 2, "/admin", 7L, "[\"x\"]")]
    [InlineData("0", 0, "/", null, null)]
    [InlineData("0{\"token\":\"t\"}", 0, "/", null, "{\"token\":\"t\"}")]
    [InlineData("0/chat,", 0, "/chat", null, null)]
    [InlineData("1", 1, "/", null, null)]
    [InlineData("51-[\"x\",{\"_placeholder\":true,\"num\":0}]", 5, "/", null, "[\"x\",{\"_placeholder\":true,\"num\":0}]")]
    public void Packets_decode_into_type_namespace_ack_and_payload(string text, int type, string nsp, long? ack, string? payload)
    {
        Assert.True(SocketPacketCodec.TryDecode(text, out var packet));
        Assert.Equal(new SocketPacket((SocketPacketType)type, nsp, ack, payload), packet);
    }

    /// <summary>
    /// The last row has 16 digits after the type. They would still fit a long, so it is their
    /// length that is refused, not an overflow.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("7[]")]
    [InlineData("x")]
    [InlineData("5[\"no dash\"]")]
    [InlineData("21234567890123456[\"ack id too long\"]")]
    public void Garbage_does_not_decode(string text) => Assert.False(SocketPacketCodec.TryDecode(text, out _));

    [Theory]
    [InlineData("[\"req\",{\"en\":\"SIGNUP\",\"en\":\"VOTP\"}]")]
    [InlineData("[\"req\",{\"en\":\"VOTP\",\"data\":{\"otp\":\"1\",\"otp\":\"2\"}}]")]
    [InlineData("[\"req\",{\"en\":\"X\",\"data\":{\"a\":[{\"b\":1,\"b\":2}]}}]")]
    public void Events_whose_objects_repeat_a_field_name_are_not_read(string payload) =>
        // A repeated name is ambiguous, and reading such an object later throws instead of answering.
        Assert.False(SocketPacketCodec.TryReadEvent(payload, out _, out _));

    [Fact]
    public void Events_are_written_with_only_the_escaping_json_needs()
    {
        var frame = SocketPacketCodec.EncodeEvent("res", new JsonObject { ["msg"] = "₹ 100 & <b>आशा</b> \"quoted\"" });

        // The rupee sign, the Hindi text, & and < go out as they are; only the quotes inside the
        // string are escaped.
        Assert.Equal("42[\"res\",{\"msg\":\"₹ 100 & <b>आशा</b> \\\"quoted\\\"\"}]", frame);
        // Cuts off "42", the message and event digits, because TryReadEvent expects the payload
        // alone.
        Assert.True(SocketPacketCodec.TryReadEvent(frame[2..], out var name, out var argument));
        Assert.Equal("res", name);
        Assert.Equal("₹ 100 & <b>आशा</b> \"quoted\"", argument!["msg"]!.GetValue<string>());
    }
}
