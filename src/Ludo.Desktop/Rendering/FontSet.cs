using Ludo.Engine;
using Raylib_cs;

namespace Ludo.Desktop.Rendering;

/// <summary>Where one glyph sits in its font's atlas and how far it moves the pen (in font pixels).</summary>
internal readonly record struct GlyphPlace(Rectangle Rec, int OffsetX, int OffsetY, float Advance);

/// <summary>A loaded font with its glyphs looked up by character.</summary>
internal sealed unsafe class FontFace
{
    private readonly Dictionary<int, GlyphPlace> _glyphs = new();
    private readonly GlyphPlace _fallback;

    public FontFace(Font font)
    {
        Font = font;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            // Raylib's measure: the advance, or the glyph's width and offset when the font gives none.
            float advance = g.AdvanceX > 0 ? g.AdvanceX : r.Width + g.OffsetX;
            _glyphs.TryAdd(g.Value, new GlyphPlace(r, g.OffsetX, g.OffsetY, advance));
        }
        // Like Raylib: a missing character shows as '?' (or the first glyph).
        _fallback = _glyphs.TryGetValue('?', out var q) ? q : font.GlyphCount > 0 ? _glyphs[font.Glyphs[0].Value] : default;
    }

    public Font Font { get; }

    public GlyphPlace Glyph(int codepoint) => _glyphs.TryGetValue(codepoint, out var g) ? g : _fallback;

    /// <summary>Width of one line of text at <paramref name="size"/>.</summary>
    public float Measure(string text, float size)
    {
        if (text.Length == 0 || Font.BaseSize == 0) return 0;
        float w = 0;
        foreach (var rune in text.EnumerateRunes()) w += Glyph(rune.Value).Advance;
        return w * size / Font.BaseSize;
    }
}

/// <summary>
/// The game's TrueType fonts (regular and bold), rasterised once at a large size with mipmaps so
/// labels stay crisp at any size. Carries the characters the client shows: ASCII, Latin-1, the rupee
/// sign and common punctuation and symbols. The glyphs are rasterised without the GPU
/// (<see cref="Rasterise"/>, on any thread, while the window opens); only the upload needs the window.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at.</summary>
    public const int BaseSize = 96;
    /// <summary>Pixels kept free around each glyph in the atlas (Raylib's own default).</summary>
    private const int Padding = 4;

    private bool _ownsRegular, _ownsBold;

    public FontFace Regular { get; }
    public FontFace Bold { get; }

    /// <summary>Every character the fonts are loaded with.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([
            0x20B9, // ₹
            0x2022, 0x2026, 0x00B7, // • … ·
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, // – — ‘ ’ “ ”
            0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, // € ™ ← ↑ → ↓
            0x2605, 0x2606, 0x2713, 0x2714, 0x2715, 0x2716, 0x2764, 0x25B6, 0x25C0, 0x25CF, // ★ ☆ ✓ ✔ ✕ ✖ ❤ ▶ ◀ ●
            0x2660, 0x2663, 0x2665, 0x2666, 0x221E, 0x00D7, 0x2212, // ♠ ♣ ♥ ♦ ∞ × −
        ]);
        return list.Distinct().ToArray();
    }

    /// <summary>Glyphs of one font file rasterised into an atlas image, not yet on the GPU.</summary>
    public sealed class Rasterised
    {
        internal string Path = "";
        internal string? Problem;
        internal GlyphInfo* Glyphs;
        internal Rectangle* Recs;
        internal int Count;
        internal Raylib_cs.Image Atlas;
    }

    /// <summary>Reads and rasterises the regular and bold fonts of <paramref name="fontsDir"/> (both at once).</summary>
    public static (Rasterised Regular, Rasterised Bold) Rasterise(string fontsDir)
    {
        var cps = Codepoints();
        var bold = Task.Run(() => RasteriseFile(Path.Combine(fontsDir, "DejaVuSans-Bold.ttf"), cps));
        var regular = RasteriseFile(Path.Combine(fontsDir, "DejaVuSans.ttf"), cps);
        return (regular, bold.GetAwaiter().GetResult());
    }

    private static Rasterised RasteriseFile(string path, int[] cps)
    {
        var r = new Rasterised { Path = path };
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            r.Problem = File.Exists(path) ? $"Font file '{path}' could not be read; using the built-in font." : $"Font file '{path}' is missing; using the built-in font (no rupee sign).";
            return r;
        }
        fixed (byte* d = data)
        fixed (int* c = cps)
            r.Glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, c, cps.Length, FontType.Default);
        if (r.Glyphs == null)
        {
            r.Problem = $"Font file '{path}' could not be read; using the built-in font.";
            return r;
        }
        r.Count = cps.Length;
        Rectangle* recs = null;
        r.Atlas = Raylib.GenImageFontAtlas(r.Glyphs, &recs, r.Count, BaseSize, Padding, 0);
        r.Recs = recs;
        // Mipmaps made here, off the window's thread: uploading them is all the window has to do.
        Raylib.ImageMipmaps(ref r.Atlas);
        // The atlas holds the pixels now; the single glyph images are not needed.
        for (int i = 0; i < r.Count; i++)
        {
            Raylib.UnloadImage(r.Glyphs[i].Image);
            r.Glyphs[i].Image = default;
        }
        return r;
    }

    public FontSet(string fontsDir) : this(Rasterise(fontsDir)) { }

    /// <summary>Uploads rasterised fonts (needs the window).</summary>
    public FontSet((Rasterised Regular, Rasterised Bold) fonts)
    {
        (var regular, _ownsRegular) = Upload(fonts.Regular);
        (var bold, _ownsBold) = Upload(fonts.Bold);
        Regular = new FontFace(regular);
        Bold = !_ownsBold && _ownsRegular ? Regular : new FontFace(bold);
    }

    private static (Font, bool) Upload(Rasterised r)
    {
        if (r.Problem == null && (r.Atlas.Width <= 0 || r.Recs == null)) r.Problem = $"Font file '{r.Path}' could not be read; using the built-in font.";
        if (r.Problem != null)
        {
            Log.Error(r.Problem);
            if (r.Glyphs != null) Raylib.UnloadFontData(r.Glyphs, r.Count);
            return (Raylib.GetFontDefault(), false);
        }
        var tex = Raylib.LoadTextureFromImage(r.Atlas);
        Raylib.UnloadImage(r.Atlas);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        var font = new Font { BaseSize = BaseSize, GlyphCount = r.Count, GlyphPadding = Padding, Texture = tex, Recs = r.Recs, Glyphs = r.Glyphs };
        return (font, true);
    }

    public FontFace For(bool bold) => bold ? Bold : Regular;

    /// <summary>Width of <paramref name="text"/> at <paramref name="size"/>.</summary>
    public float Measure(string text, float size, bool bold) => For(bold).Measure(text, size);

    public void Dispose()
    {
        if (_ownsBold && Bold != Regular) Raylib.UnloadFont(Bold.Font);
        if (_ownsRegular) Raylib.UnloadFont(Regular.Font);
        _ownsBold = _ownsRegular = false;
    }
}
