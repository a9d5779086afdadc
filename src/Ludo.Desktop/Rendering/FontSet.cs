using Ludo.Engine;
using Raylib_cs;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// The game's TrueType fonts (regular and bold), rasterised once at a large size with mipmaps so
/// labels stay crisp at any size. Carries the characters the client shows: ASCII, Latin-1, the rupee
/// sign and common punctuation and symbols.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at.</summary>
    public const int BaseSize = 96;

    private bool _ownsRegular, _ownsBold;

    public Font Regular { get; }
    public Font Bold { get; }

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

    public FontSet(string fontsDir)
    {
        var cps = Codepoints();
        (Regular, _ownsRegular) = Load(Path.Combine(fontsDir, "DejaVuSans.ttf"), cps);
        (Bold, _ownsBold) = Load(Path.Combine(fontsDir, "DejaVuSans-Bold.ttf"), cps);
        if (!_ownsBold && _ownsRegular) Bold = Regular;
    }

    private static (Font, bool) Load(string path, int[] cps)
    {
        if (!File.Exists(path))
        {
            Log.Error($"Font file '{path}' is missing; using the built-in font (no rupee sign).");
            return (Raylib.GetFontDefault(), false);
        }
        var font = Raylib.LoadFontEx(path, BaseSize, cps, cps.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            Log.Error($"Font file '{path}' could not be read; using the built-in font.");
            return (Raylib.GetFontDefault(), false);
        }
        var tex = font.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        font.Texture = tex;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, true);
    }

    public Font For(bool bold) => bold ? Bold : Regular;

    /// <summary>Width of <paramref name="text"/> at <paramref name="size"/>.</summary>
    public float Measure(string text, float size, bool bold) =>
        text.Length == 0 ? 0 : Raylib.MeasureTextEx(For(bold), text, size, 0).X;

    public void Dispose()
    {
        if (_ownsBold && Bold.Texture.Id != Regular.Texture.Id) Raylib.UnloadFont(Bold);
        if (_ownsRegular) Raylib.UnloadFont(Regular);
        _ownsBold = _ownsRegular = false;
    }
}
