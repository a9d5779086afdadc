/*
 * Walks the chunks of a PNG held in memory, comparing each stored checksum with a computed one,
 * then inflates the joined IDAT data and checks its total length.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Ludo.Server.Tests.Support;

/// <summary>Reads a PNG's chunks back: checksums, header and the size of the inflated pixel rows.</summary>
public static class PngChecks
{
    public static void AssertWellFormed(byte[] png, int width, int height)
    {
        // Chunks start after the 8-byte signature.
        int at = 8;
        var idat = new MemoryStream();
        bool sawEnd = false;
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The checksum covers the type and the data, but not the length field.
            Assert.Equal(Crc32(png.AsSpan(at + 4, 4 + length)), crc);
            if (type == "IHDR")
            {
                Assert.Equal(width, BinaryPrimitives.ReadInt32BigEndian(body));
                Assert.Equal(height, BinaryPrimitives.ReadInt32BigEndian(body[4..]));
            }
            if (type == "IDAT")
                idat.Write(body);
            if (type == "IEND")
                sawEnd = true;
            // Length, type and checksum take 4 bytes each: a 13-byte IHDR at 8 moves the position
            // to 33.
            at += 12 + length;
        }
        Assert.True(sawEnd);
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        // A row is one filter byte plus 4 bytes per pixel, so a 2 by 3 image gives 9 * 3 = 27.
        Assert.Equal((1 + width * 4) * height, raw.Length);
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
