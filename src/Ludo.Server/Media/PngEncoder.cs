/*
 * Builds a complete PNG in memory from raw pixels: signature, IHDR with size and format, one IDAT
 * with all compressed rows, then an empty IEND. Encode sets the order, and WriteChunk frames each
 * piece with its length, type and checksum. Crc relies on a table computed once when the class is
 * initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Ludo.Server.Media;

/// <summary>Writes 8-bit RGBA pictures as PNG files (no filtering, zlib-compressed).</summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <param name="rgba">width × height × 4 bytes, rows top to bottom.</param>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        // The row slices below rely on this exact length; the last one ends at the end of the
        // buffer.
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException("The pixel buffer does not match the size.");

        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bit depth
        header[9] = 6;  // colour type: RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering (every row uses filter 0)
        header[12] = 0; // no interlace
        WriteChunk(output, "IHDR", header);

        using (var raw = new MemoryStream())
        {
            // Must be disposed before raw is read, since closing it writes the end of the zlib
            // data; leaveOpen keeps raw usable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                int stride = width * 4;
                for (int y = 0; y < height; y++)
                {
                    // Each row starts with its filter byte, so a row 128 pixels wide gives 513
                    // bytes to compress.
                    z.WriteByte(0);
                    z.Write(rgba.Slice(y * stride, stride));
                }
            }
            WriteChunk(output, "IDAT", raw.ToArray());
        }
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data alone, whereas the checksum below covers type and data.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The inner result seeds the outer call, giving one checksum over both spans without
        // joining them; the inversion comes only at the start and the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Each entry is the effect of shifting one byte value through the CRC-32 polynomial bit by
    /// bit, which lets Crc handle a whole byte per lookup.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
