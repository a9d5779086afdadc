/*
 * Checks how TextLayout.Build breaks, shrinks and measures text, with a made-up measurer instead
 * of a real font so that the expected numbers can be worked out by hand. Each test passes a text,
 * a font size and a box, then compares the lines, the chosen size or the extents. At size 20 a
 * character is 10 wide, which fixes where lines must break.
 */
using Ludo.Desktop.Rendering;

namespace Ludo.Desktop.Tests;

public class TextLayoutTests
{
    // Every character is half the font size wide: easy to reason about.
    private static float Measure(string s, float size) => s.Length * size / 2;

    private static string[] Lines(TextLayout l) => l.Lines.Select(x => x.Text).ToArray();

    [Fact]
    public void Wraps_at_spaces_and_keeps_line_breaks()
    {
        // "one two" measures 7 * 10 = 70 and fits in 80; with " three" it would be 130.
        var l = TextLayout.Build("one two three\nfour", 20, 80, 500, wrap: true, bestFit: false, Measure);
        Assert.Equal(["one two", "three", "four"], Lines(l));
        Assert.Equal(70, l.Lines[0].Width);
    }

    [Fact]
    public void Splits_a_word_longer_than_the_line()
    {
        var l = TextLayout.Build("abcdefghij", 20, 40, 500, wrap: true, bestFit: false, Measure);
        Assert.Equal(["abcd", "efgh", "ij"], Lines(l));
    }

    [Fact]
    public void Without_wrapping_a_long_line_stays_whole()
    {
        var l = TextLayout.Build("one two three", 20, 40, 500, wrap: false, bestFit: false, Measure);
        Assert.Equal(["one two three"], Lines(l));
    }

    [Fact]
    public void Best_fit_shrinks_until_the_text_fits_but_not_below_half()
    {
        // Ten characters at size 40 measure 200, so the size has to drop to about 30 to fit 150.
        var fits = TextLayout.Build("₹ 1,00,000", 40, 150, 60, wrap: false, bestFit: true, Measure);
        Assert.True(fits.FontSize < 40 && fits.FontSize >= 20);
        Assert.True(fits.Width <= 150.5f);

        // Even at 20 these measure 1000, so the floor wins over fitting.
        var floor = TextLayout.Build(new string('x', 100), 40, 100, 60, wrap: false, bestFit: true, Measure);
        Assert.Equal(20, floor.FontSize);

        var roomy = TextLayout.Build("ok", 40, 400, 400, wrap: true, bestFit: true, Measure);
        Assert.Equal(40, roomy.FontSize);
    }

    [Fact]
    public void Height_counts_line_spacing_between_lines()
    {
        var l = TextLayout.Build("a\nb\nc", 10, 100, 100, wrap: true, bestFit: false, Measure);
        Assert.Equal(10 + 2 * 10 * TextLayout.LineSpacing, l.Height, 3);
    }
}
