/*
 * Reads the shipped TrueType files byte by byte to prove that they hold the characters the game
 * loads, without going through a font library. HasGlyph finds the cmap table, walks its subtables
 * and hands each to Format4 or Format12; one subtable that maps the character is enough. All
 * numbers in the file are big-endian.
 */
using System.Buffers.Binary;
using Ludo.Desktop.Hosting;
using Ludo.Desktop.Rendering;

namespace Ludo.Desktop.Tests;

public class FontAssetTests
{
    /// <summary>Whether a TrueType font maps the character to a glyph (cmap format 4 or 12).</summary>
    private static bool HasGlyph(byte[] font, int codepoint)
    {
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int t = 0; t < numTables; t++)
        {
            // The table directory follows a 12-byte header in records of 16 bytes, so table 2 is
            // at 44. The table's own offset sits 8 bytes into its record.
            int rec = 12 + t * 16;
            if (System.Text.Encoding.ASCII.GetString(font, rec, 4) != "cmap") continue;
            int cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 8));
            int subtables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
            for (int s = 0; s < subtables; s++)
            {
                // Subtable offsets count from the start of cmap, not of the file. The records are
                // 8 bytes each after a 4-byte header, with the offset in the second half.
                int off = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 4 + s * 8 + 4));
                int format = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(off));
                // Format 4 stores 16-bit codes, so a character above 0xFFFF can be found only
                // through format 12.
                if (format == 4 && codepoint <= 0xFFFF && Format4(font, off, codepoint)) return true;
                if (format == 12 && Format12(font, off, codepoint)) return true;
            }
        }
        return false;
    }

    private static bool Format4(byte[] f, int off, int cp)
    {
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(off + 6));
        // Four parallel arrays, with 2 padding bytes after the first. For 4 segments segX2 is 8,
        // which puts them at off + 14, 24, 32 and 40.
        int ends = off + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int i = 0; i < segX2 / 2; i++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(ends + i * 2));
            // Segments are sorted by end code, so the first one ending at or after cp is the sole
            // candidate; if it starts later, cp lies in a gap.
            if (cp > end) continue;
            int start = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(starts + i * 2));
            if (cp < start) return false;
            int delta = BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(deltas + i * 2));
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(ranges + i * 2));
            // A zero range offset means the glyph is cp plus delta, modulo 65536. Otherwise the
            // offset counts from its own position in the ranges array, hence the address built
            // from ranges + i * 2.
            int glyph = rangeOffset == 0
                ? (cp + delta) & 0xFFFF
                : BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(ranges + i * 2 + rangeOffset + (cp - start) * 2));
            // Glyph 0 is the font's missing-character glyph.
            return glyph != 0;
        }
        return false;
    }

    private static bool Format12(byte[] f, int off, int cp)
    {
        long groups = BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(off + 12));
        for (int i = 0; i < groups; i++)
        {
            // Groups are 12 bytes each after a 16-byte header, starting with the first and last
            // code, both inclusive.
            int g = off + 16 + i * 12;
            if (cp >= BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(g)) && cp <= BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(g + 4))) return true;
        }
        return false;
    }

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void Shipped_fonts_have_the_rupee_sign_and_the_symbols_the_game_loads(string file)
    {
        var path = Path.Combine(AssetPaths.Find(), "fonts", file);
        var font = File.ReadAllBytes(path);
        Assert.True(HasGlyph(font, 0x20B9), "no rupee sign");
        Assert.True(HasGlyph(font, 'A'));
        Assert.False(HasGlyph(font, 0xE000)); // the check itself can say no
        // The no-break space (0xA0) and soft hyphen (0xAD) are exempt. Collecting a list makes a
        // failure name the missing code points.
        var missing = FontSet.Codepoints().Where(cp => !HasGlyph(font, cp) && cp != 0xA0 && cp != 0xAD).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void The_font_licence_ships_with_it()
    {
        var licence = File.ReadAllText(Path.Combine(AssetPaths.Find(), "fonts", "LICENSE-DejaVu.txt"));
        Assert.Contains("Bitstream", licence);
        Assert.Contains("Permission is hereby granted", licence);
    }
}
