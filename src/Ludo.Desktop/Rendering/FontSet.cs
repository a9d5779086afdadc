using Ludo.Engine;
using Raylib_cs;

namespace Ludo.Desktop.Rendering;

/// <summary>Where one glyph sits in its font's atlas and how far it moves the pen (in font pixels).</summary>
internal readonly record struct GlyphPlace(Rectangle Rec, int OffsetX, int OffsetY, float Advance);

/// <summary>A loaded font with its glyphs looked up by character.</summary>
internal sealed unsafe class FontFace
{
    private readonly Dictionary<int, GlyphPlace> _glyphs = new();
    private GlyphPlace _fallback;

    public FontFace(Font font) => Use(font);

    /// <summary>Takes <paramref name="font"/>'s glyphs (and its texture, once it has one).</summary>
    public void Use(Font font)
    {
        Font = font;
        _glyphs.Clear();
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

    public Font Font { get; private set; }

    /// <summary>Gives the font its uploaded atlas.</summary>
    public void SetTexture(Texture2D texture)
    {
        var f = Font;
        f.Texture = texture;
        Font = f;
    }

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
/// The game's TrueType fonts (regular and bold), rasterised with mipmaps at a size that suits the
/// window's pixel scale (<see cref="BaseSizeFor"/>), so labels stay crisp from a small window to a
/// maximised one on a dense display without keeping glyphs far larger than ever shown. Carries the
/// characters the client shows: ASCII, Latin-1, the rupee sign and common punctuation and symbols. The
/// glyphs are rasterised without the GPU (<see cref="Rasterise"/>, on any thread, while the window opens
/// or after its scale changed); only the upload needs the window.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>Label size (canvas units) up to which glyphs are drawn from the atlas at or below their rasterised size.</summary>
    public const float CrispUpTo = 64;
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
        internal int Size;
        internal string? Problem;
        internal GlyphInfo* Glyphs;
        internal Rectangle* Recs;
        internal int Count;
        internal Raylib_cs.Image Atlas;
    }

    /// <summary>The glyph size for a canvas drawn at <paramref name="pixelsPerUnit"/>: in steps of 16 pixels, from 32 to 160.</summary>
    public static int BaseSizeFor(float pixelsPerUnit) =>
        Math.Clamp((int)MathF.Ceiling(CrispUpTo * pixelsPerUnit / 16f) * 16, 32, 160);

    /// <summary>Reads and rasterises the regular and bold fonts of <paramref name="fontsDir"/> (both at once) at <paramref name="size"/> pixels.</summary>
    public static (Rasterised Regular, Rasterised Bold) Rasterise(string fontsDir, int size)
    {
        var cps = Codepoints();
        var bold = Task.Run(() => RasteriseFile(Path.Combine(fontsDir, "DejaVuSans-Bold.ttf"), cps, size));
        var regular = RasteriseFile(Path.Combine(fontsDir, "DejaVuSans.ttf"), cps, size);
        return (regular, bold.GetAwaiter().GetResult());
    }

    private static Rasterised RasteriseFile(string path, int[] cps, int size)
    {
        var r = new Rasterised { Path = path, Size = size };
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            r.Problem = File.Exists(path) ? $"Font file '{path}' could not be read; using the built-in font." : $"Font file '{path}' is missing; using the built-in font (no rupee sign).";
            return r;
        }
        fixed (byte* d = data)
        fixed (int* c = cps)
            r.Glyphs = Raylib.LoadFontData(d, data.Length, size, c, cps.Length, FontType.Default);
        if (r.Glyphs == null)
        {
            r.Problem = $"Font file '{path}' could not be read; using the built-in font.";
            return r;
        }
        r.Count = cps.Length;
        Rectangle* recs = null;
        r.Atlas = Raylib.GenImageFontAtlas(r.Glyphs, &recs, r.Count, size, Padding, 0);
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

    private (Rasterised Regular, Rasterised Bold)? _notUploaded;

    /// <summary>
    /// The fonts' glyph tables, ready for measuring and laying out text at once; <see cref="Upload"/>
    /// (which needs the window) gives them their atlases.
    /// </summary>
    public FontSet((Rasterised Regular, Rasterised Bold) fonts)
    {
        Size = fonts.Regular.Size;
        _notUploaded = fonts;
        Regular = new FontFace(GlyphsOf(fonts.Regular));
        Bold = Usable(fonts.Bold) || !Usable(fonts.Regular) ? new FontFace(GlyphsOf(fonts.Bold)) : Regular;
    }

    private static bool Usable(Rasterised r) => r.Problem == null && r.Atlas.Width > 0 && r.Recs != null;

    private static Font GlyphsOf(Rasterised r) => Usable(r)
        ? new Font { BaseSize = r.Size, GlyphCount = r.Count, GlyphPadding = Padding, Recs = r.Recs, Glyphs = r.Glyphs }
        : default;

    /// <summary>Uploads the atlases; a font that could not be read is replaced by the built-in one (needs the window).</summary>
    public void Upload()
    {
        if (_notUploaded is not { } fonts) return;
        _notUploaded = null;
        _ownsRegular = Upload(fonts.Regular, Regular);
        if (Bold != Regular) _ownsBold = Upload(fonts.Bold, Bold);
        else Free(fonts.Bold);
    }

    private static bool Upload(Rasterised r, FontFace face)
    {
        if (!Usable(r))
        {
            Log.Error(r.Problem ?? $"Font file '{r.Path}' could not be read; using the built-in font.");
            Free(r);
            face.Use(Raylib.GetFontDefault());
            return false;
        }
        var tex = Raylib.LoadTextureFromImage(r.Atlas);
        Raylib.UnloadImage(r.Atlas);
        r.Atlas = default;
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        face.SetTexture(tex);
        return true;
    }

    private static void Free(Rasterised r)
    {
        if (r.Glyphs != null) Raylib.UnloadFontData(r.Glyphs, r.Count);
        if (r.Recs != null) Raylib.MemFree(r.Recs);
        if (r.Atlas.Data != null) Raylib.UnloadImage(r.Atlas);
        r.Glyphs = null;
        r.Recs = null;
        r.Atlas = default;
    }

    /// <summary>The pixel size the glyphs were rasterised at.</summary>
    public int Size { get; }

    public FontFace For(bool bold) => bold ? Bold : Regular;

    /// <summary>Width of <paramref name="text"/> at <paramref name="size"/>.</summary>
    public float Measure(string text, float size, bool bold) => For(bold).Measure(text, size);

    public void Dispose()
    {
        if (_notUploaded is { } fonts)
        {
            // Never uploaded: only the memory the rasterising took.
            _notUploaded = null;
            Free(fonts.Regular);
            Free(fonts.Bold);
            return;
        }
        if (_ownsBold && Bold != Regular) Raylib.UnloadFont(Bold.Font);
        if (_ownsRegular) Raylib.UnloadFont(Regular.Font);
        _ownsBold = _ownsRegular = false;
    }
}
