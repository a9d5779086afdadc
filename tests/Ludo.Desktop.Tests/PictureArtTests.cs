/*
 * Checks the pictures drawn in code by reading their pixels instead of comparing them with stored
 * images. Stats reduces a canvas to a count of solid pixels and a count of coarse colours, and the
 * theory applies it to the known paths and some extra ones. The other tests sample single points
 * of the switch pictures and check size limits and repeatability.
 */
using Ludo.Desktop.Art;

namespace Ludo.Desktop.Tests;

public class PictureArtTests
{
    /// <summary>
    /// Each channel is cut to 16 levels and packed into one number, so tiny differences do not
    /// count as new colours: (200, 100, 50) becomes 12, 6, 3 and the key 3171.
    /// </summary>
    private static (int Opaque, int Colours) Stats(PixelCanvas c)
    {
        var bytes = c.ToRgba();
        int opaque = 0;
        var colours = new HashSet<int>();
        for (int i = 0; i < bytes.Length; i += 4)
        {
            // The fourth byte is alpha; pixels less than about half opaque count neither as shape
            // nor as colour.
            if (bytes[i + 3] < 128) continue;
            opaque++;
            colours.Add(bytes[i] / 16 << 8 | bytes[i + 1] / 16 << 4 | bytes[i + 2] / 16);
        }
        return (opaque, colours.Count);
    }

    public static TheoryData<string> Paths()
    {
        var data = new TheoryData<string>();
        foreach (var p in PictureArt.KnownPaths) data.Add(p);
        // These are tested besides KnownPaths, and "Shop/Unknown Thing" must yield a proper
        // picture like the others.
        foreach (var p in new[] { "Playing/Tokens/red_token", "Dice/dice3", "Emoji/e1", "Lobby/Coin", "Shop/Unknown Thing", "Lobby/BG" }) data.Add(p);
        return data;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_picture_is_drawn_with_shape_and_shading(string path)
    {
        var c = PictureArt.Draw(path);
        var (opaque, colours) = Stats(c);
        // More than a tenth of the area must be solid: over 1000 pixels on a 100 by 100 canvas.
        Assert.True(opaque > c.Width * c.Height / 10, $"{path}: only {opaque} solid pixels");
        Assert.True(colours >= 4, $"{path}: only {colours} colours");
    }

    [Fact]
    public void Switch_pictures_show_their_state()
    {
        var on = PictureArt.Draw("Setting/BtnOn");
        var off = PictureArt.Draw("Setting/BtnOff");
        // The samples below use the same fractions of both pictures, so the sizes must match.
        Assert.Equal((on.Width, on.Height), (off.Width, off.Height));
        // The knob sits at the right when on, at the left when off: its white shows on that side.
        float Whiteness(PixelCanvas c, int x) { var p = c.GetPixel(x, c.Height / 2); return p.R + p.G + p.B; }
        Assert.True(Whiteness(on, on.Width * 3 / 4) > Whiteness(on, on.Width / 4));
        Assert.True(Whiteness(off, off.Width / 4) > Whiteness(off, off.Width * 3 / 4));
        // And the tracks differ in colour: green against grey.
        var onTrack = on.GetPixel(on.Width / 4, on.Height / 2);
        var offTrack = off.GetPixel(off.Width * 3 / 4, off.Height / 2);
        Assert.True(onTrack.G > onTrack.R + 0.2f);
        Assert.True(MathF.Abs(offTrack.R - offTrack.G) < 0.1f);
    }

    [Fact]
    public void Sizes_follow_the_request_and_stay_bounded()
    {
        Assert.Equal((64, 32), (PictureArt.Draw("Common/Tick", 64, 32).Width, PictureArt.Draw("Common/Tick", 64, 32).Height));
        // The longer side is cut to MaxSide and the 2:1 shape is kept.
        var huge = PictureArt.Draw("Common/Logo", 4000, 2000);
        Assert.Equal((PictureArt.MaxSide, PictureArt.MaxSide / 2), (huge.Width, huge.Height));
        Assert.Equal(PictureArt.Draw("A/Thing").ToRgba(), PictureArt.Draw("A/Thing").ToRgba()); // the same every run
    }
}
