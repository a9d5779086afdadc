/*
 * Turns PNG bytes into a top-down RGBA array in two stages. Decode first walks the chunks, taking
 * the size and format from IHDR and joining the IDAT data, then inflates that stream and undoes
 * the row filters one row at a time. Each row is rebuilt from the row above it, so rows must be
 * handled in order. The indexer and DistinctColours then work on the finished Pixels array.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Ludo.Desktop.Tests.Support;

/// <summary>Decodes the PNG files the game writes (8-bit grey, RGB or RGBA, not interlaced) into RGBA pixels.</summary>
public sealed class PngImage
{
    public required int Width { get; init; }
    public required int Height { get; init; }
    /// <summary>RGBA, rows from the top.</summary>
    public required byte[] Pixels { get; init; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Four bytes per pixel, row after row: in a picture 10 wide, x = 3, y = 2 starts at
            // byte (2 * 10 + 3) * 4 = 92.
            int i = (y * Width + x) * 4;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }

    /// <summary>How many different colours the picture has, counting colours to <paramref name="levels"/> steps a channel.</summary>
    public int DistinctColours(int levels = 32)
    {
        var set = new HashSet<int>();
        // Width of one step: 32 levels give 256 / 32 = 8, so values 0 to 7 count as one shade and
        // 255 falls in step 31. Levels must be 1 to 256, since a larger number makes this zero and
        // the division below fails. Alpha is not counted.
        int q = 256 / levels;
        for (int i = 0; i < Pixels.Length; i += 4)
            set.Add((Pixels[i] / q) << 16 | (Pixels[i + 1] / q) << 8 | Pixels[i + 2] / q);
        return set.Count;
    }

    public static PngImage Read(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, colourType = 0, depth = 0;
        using var idat = new MemoryStream();
        int pos = 8;
        // A chunk is a 4-byte big-endian length, a 4-byte type, the data and a 4-byte CRC. The
        // loop needs the first 8 bytes to be present, and IEND ends it early.
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                depth = data[8];
                colourType = data[9];
                if (data[12] != 0) throw new InvalidDataException("interlaced PNG files are not read here");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // 12 covers length, type and CRC, so a 13-byte IHDR at 8 puts the next chunk at 33.
            // The CRC is stepped over without being checked.
            pos += 12 + len;
        }
        if (depth != 8) throw new InvalidDataException($"bit depth {depth} is not read here");
        // Samples per pixel, which equals bytes per pixel because the depth is 8. Grey with alpha
        // (type 4) is accepted too; palette images (type 3) are refused.
        int channels = colourType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"colour type {colourType} is not read here") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();

        int stride = width * channels;
        // Starts as zeros, which is what the filters expect above the first row. The two buffers
        // swap after each row, so this one holds the row above already unfiltered.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each stored row has one filter byte before its samples: with a stride of 6 the rows
            // start at 0, 7 and 14.
            int rowStart = y * (stride + 1);
            byte filter = bytes[rowStart];
            Array.Copy(bytes, rowStart + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Neighbours for the filter: a is the same channel one pixel to the left, b the
                // one above, c the one above left. Left of the first pixel counts as 0. The cast
                // to byte below keeps the sums modulo 256, as PNG filtering requires.
                int a = i >= channels ? cur[i - channels] : 0;
                int b = prev[i];
                int c = i >= channels ? prev[i - channels] : 0;
                cur[i] = filter switch
                {
                    0 => cur[i],
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + b),
                    3 => (byte)(cur[i] + (a + b) / 2),
                    4 => (byte)(cur[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"unknown row filter {filter}"),
                };
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, s = x * channels;
                switch (channels)
                {
                    case 1: rgba[o] = rgba[o + 1] = rgba[o + 2] = cur[s]; rgba[o + 3] = 255; break;
                    case 2: rgba[o] = rgba[o + 1] = rgba[o + 2] = cur[s]; rgba[o + 3] = cur[s + 1]; break;
                    case 3: rgba[o] = cur[s]; rgba[o + 1] = cur[s + 1]; rgba[o + 2] = cur[s + 2]; rgba[o + 3] = 255; break;
                    default: Array.Copy(cur, s, rgba, o, 4); break;
                }
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage { Width = width, Height = height, Pixels = rgba };
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c. With a = 50, b = 60, c = 52 the estimate is
        // 58, the distances are 8, 2 and 6, and b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, then c; another order would decode some rows wrongly.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
