/*
 * Builds a one-colour, fully opaque PNG in memory. Solid lays out the raw rows, compresses them
 * with zlib and wraps the result in IHDR, IDAT and IEND chunks, in that order, while Chunk frames
 * each one with its length and CRC.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Ludo.Desktop.Tests.Support;

/// <summary>Writes small RGBA PNG files for tests.</summary>
public static class PngWriter
{
    public static byte[] Solid(int width, int height, byte r, byte g, byte b)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each row begins with its filter byte; 0 means the samples are stored as they are.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++) { raw.WriteByte(r); raw.WriteByte(g); raw.WriteByte(b); raw.WriteByte(255); }
        }
        var z = new MemoryStream();
        // The block disposes the compressor before z is read, because the end of the zlib data is
        // only written then. leaveOpen keeps z usable.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(zs);

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // 8 bits per channel, colour type 6 (RGBA). The remaining three bytes stay 0: standard
        // compression and filtering, no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The CRC runs over type and data but not the length, carried from one call to the next.
        // It starts as all ones and is inverted at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }
}
