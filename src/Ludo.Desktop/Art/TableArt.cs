/*
 * Paints the pictures of the game table on a canvas the caller supplies; PictureArt.Draw calls it
 * with a new one. TryDraw compares the path with the names held by SeatColours, TablePictures and
 * two screen classes, runs one painter and returns true, or returns false with the canvas
 * untouched so the caller can try elsewhere. The painters take their measures from the shorter
 * side and layer their fills from back to front. Mark, ClockHands and Coin are shared by several
 * pictures, so a change in one of them shows in all of those.
 */
using System.Numerics;
using Ludo.Client;
using Ludo.Engine;
using static Ludo.Desktop.Art.Shapes;

namespace Ludo.Desktop.Art;

/// <summary>
/// The table's pictures, drawn at start-up: glossy tokens with their colour-blind marks, the marks alone,
/// the dice faces and the tumbling roll frames, the board's star, arrow and centre triangle, the rings, the
/// footprint, the finish burst, the missed-turn pictures, the pot and the coins of the collections and the
/// table's sound switch. Pictures meant to be tinted on screen (star, arrow, triangle, rings, marks,
/// footprint) are drawn white.
/// </summary>
public static class TableArt
{
    private static readonly Color White = new(1, 1, 1);
    /// <summary>
    /// Used for the dice pips and for the hands of the clock, so changing it alters both.
    /// </summary>
    private static readonly Color Ink = Color.Hex("#2B2440");

    /// <summary>
    /// Paths must match in full, case included. A true result promises a finished picture, so a new
    /// case has to paint before it returns.
    /// </summary>
    public static bool TryDraw(string path, PixelCanvas c)
    {
        // Token and mark paths are built by method calls, which cannot be case labels, so they are
        // compared in a loop before the switch.
        foreach (var name in SeatColours.Names)
        {
            if (path == SeatColours.TokenPicture(name)) { Token(c, SeatColours.Of(name), name); return true; }
            // Standing alone, the mark is far larger than on a token (0.42 of the side against
            // 0.136) and has no outline, so a tint colours it evenly.
            if (path == SeatColours.MarkPicture(name)) { Mark(c, name, c.Center, c.Min * 0.42f, White); return true; }
        }
        for (int v = 1; v <= 6; v++)
        {
            if (path == TablePictures.DiceFace(v)) { Dice(c, v, 0f, 0f); return true; }
            // Frames 1 to 6 show the faces 5, 3, 1, 5, 3, 1, so neighbouring frames differ. The
            // turn grows by 0.26 radians a frame up to 1.56, and the blur cycles through 0.09,
            // 0.12 and 0.06 of the side.
            if (path == TablePictures.DiceRollFrame(v)) { Dice(c, (v * 4) % 6 + 1, v * 0.26f, 0.06f + 0.03f * (v % 3)); return true; }
        }
        switch (path)
        {
            case TablePictures.Star: c.Fill(Star(c.Center + new Vector2(0, c.Min * 0.03f), c.Min * 0.46f, c.Min * 0.2f), White); return true;
            case TablePictures.Arrow: Arrow(c); return true;
            case TablePictures.HomeTriangle: Triangle(c); return true;
            case TablePictures.TokenRing: TokenRing(c); return true;
            // The ring's outer edge is at 0.455 + 0.035 = 0.49 of the side, as large as it can be
            // with its smoothed edge still inside.
            case TablePictures.TurnRing: c.Fill(Ring(c.Center, c.Min * 0.455f, c.Min * 0.07f), White); return true;
            case TablePictures.FootPrint: FootPrint(c); return true;
            case TablePictures.Burst: Burst(c); return true;
            case TablePictures.MissInfo: MissInfo(c); return true;
            case TablePictures.MissMark: MissMark(c); return true;
            case TablePictures.Clock: Clock(c); return true;
            case TablePictures.DiceSlot: DiceSlot(c); return true;
            case TablePictures.Pot: Pot(c, open: false); return true;
            case TablePictures.PotFull: Pot(c, open: true); return true;
            case TablePictures.Coin: Coin(c, Color.Hex("#FFE27A"), Color.Hex("#D98E04"), rupee: true); return true;
            case TablePictures.Money: Coin(c, Color.Hex("#7BE495"), Color.Hex("#1E9457"), rupee: true); return true;
            case TablePictures.Chip: Coin(c, Color.Hex("#F1F3F8"), Color.Hex("#8D96A8"), rupee: false); return true;
            case TablePictures.Rupee: Coin(c, Color.Hex("#FFE27A"), Color.Hex("#D98E04"), rupee: true); return true;
            case CoinCollectionSCR.GoldCoinPicture: Coin(c, Color.Hex("#FFE27A"), Color.Hex("#D98E04"), rupee: false); return true;
            case CoinCollectionSCR.SilverCoinPicture: Coin(c, Color.Hex("#F1F3F8"), Color.Hex("#8D96A8"), rupee: false); return true;
            case UIManager.SoundOnPicture: Speaker(c, on: true); return true;
            case UIManager.SoundOffPicture: Speaker(c, on: false); return true;
        }
        // Reached before anything is painted, so the next artist starts with a clean canvas.
        return false;
    }

    // ---- tokens and marks ----

    /// <summary>A glossy token seen from above: a dark rim that reads on any cell, the colour, a white band and the mark.</summary>
    private static void Token(PixelCanvas c, Color col, string name)
    {
        float s = c.Min;
        var ctr = c.Center + new Vector2(0, -s * 0.02f);
        // With this radius the shadow's soft edge ends about 0.478 of the side below the canvas
        // centre, so it is not cut off.
        float r = s * 0.40f;
        c.Fill(Circle(ctr + new Vector2(0, s * 0.06f), r * 1.02f), new Color(0, 0, 0, 0.42f), soft: s * 0.06f);
        // The whole disc is painted dark, and the lighter one on top covers 0.9r of it; the
        // remaining tenth is the rim.
        c.Fill(Circle(ctr, r), Paints.Shade(col, 0.42f));
        // Shade treats its factor in two ways: 1.18 mixes in 18% white, while 0.72 multiplies the
        // channels and darkens.
        c.Fill(Circle(ctr, r * 0.9f), Paints.Vertical(Paints.Shade(col, 1.18f), Paints.Shade(col, 0.72f), ctr.Y - r, ctr.Y + r));
        // Spans 0.64r to 0.76r. The inner disc stops at 0.6r, which leaves a thin line of colour
        // between it and the band.
        c.Fill(Ring(ctr, r * 0.7f, r * 0.12f), new Color(1, 1, 1, 0.92f));
        c.Fill(Circle(ctr, r * 0.6f), Paints.Vertical(Paints.Shade(col, 1.3f), Paints.Shade(col, 0.8f), ctr.Y - r * 0.6f, ctr.Y + r * 0.6f));
        // The outline is a dark shade of the token's own colour and keeps the white mark readable
        // on the lightened centre.
        Mark(c, name, ctr, r * 0.34f, White, outline: Paints.Shade(col, 0.45f));
        // Gloss: a soft highlight at the top left and a thin crescent.
        c.Fill(Intersect(Circle(ctr, r * 0.88f), Circle(ctr + new Vector2(-r * 0.2f, -r * 0.95f), r * 0.85f)), new Color(1, 1, 1, 0.22f));
        // Painted after the mark, like the crescent, so the shine appears to lie over the whole
        // token.
        c.Fill(Circle(ctr + new Vector2(-r * 0.38f, -r * 0.42f), r * 0.13f), new Color(1, 1, 1, 0.7f), soft: r * 0.08f);
    }

    /// <summary>The colour-blind marks: blue a dot, red a triangle, green a square, yellow a diamond.</summary>
    public static Shape MarkShape(string name, Vector2 ctr, float size) => name switch
    {
        Palette.BlueName => Circle(ctr, size * 0.78f),
        Palette.RedName => Polygon(ctr + new Vector2(0, -size), ctr + new Vector2(size * 0.95f, size * 0.72f), ctr + new Vector2(-size * 0.95f, size * 0.72f)),
        Palette.GreenName => RoundedBox(ctr, new Vector2(size * 0.72f), size * 0.12f),
        _ => Polygon(ctr + new Vector2(0, -size), ctr + new Vector2(size * 0.8f, 0), ctr + new Vector2(0, size), ctr + new Vector2(-size * 0.8f, 0)),
    };

    /// <summary>
    /// Paints a seat's mark from MarkShape at the given centre and size; a null outline leaves the
    /// border out.
    /// </summary>
    private static void Mark(PixelCanvas c, string name, Vector2 ctr, float size, Color fill, Color? outline = null)
    {
        var shape = MarkShape(name, ctr, size);
        // Lowering the distance by 0.14 of the size grows the shape evenly. The fill then covers
        // the middle and leaves the border, about 5 px on a 256 px token.
        if (outline is { } o) c.Fill(p => shape(p) - size * 0.14f, o);
        c.Fill(shape, fill);
    }

    // ---- dice ----

    /// <summary>A white die with rounded edges lit from the top left; a roll frame is turned and blurred a little.</summary>
    private static void Dice(PixelCanvas c, int face, float turn, float blur)
    {
        float s = c.Min;
        var ctr = c.Center;
        float half = s * 0.36f;
        // The turn is in radians. At 0 the sine is 0 and the cosine 1, so a still face stays
        // upright.
        var (sin, cos) = MathF.SinCos(turn);
        Vector2 R(Vector2 v) => new(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
        Shape Turned(Shape sh) => p => sh(ctr + R(p - ctr) - ctr + ctr);
        var body = Turned(RoundedBox(ctr, new Vector2(half), s * 0.1f));
        // The shadow goes on first and falls lower than the side faces painted next, so a soft
        // dark edge stays visible beneath the die.
        c.Fill(Offset(body, new Vector2(s * 0.02f, s * 0.05f)), new Color(0, 0, 0, 0.4f), soft: s * 0.06f);
        // The side faces: a darker rim below and to the right gives the cube its depth.
        c.Fill(Offset(body, new Vector2(s * 0.018f, s * 0.03f)), Color.Hex("#B9B7C9"), soft: 1 + blur * s);
        // The blur widens the edge in proportion to the canvas: a still face has 1 px, and the
        // first roll frame at 256 px has about 24.
        c.Fill(body, Paints.Radial(White, Color.Hex("#E2E1EC"), ctr + new Vector2(-half * 0.5f, -half * 0.6f), half * 2.4f), soft: 1 + blur * s);
        c.Fill(Intersect(body, Turned(RoundedBox(ctr + new Vector2(0, -half * 0.55f), new Vector2(half * 0.92f, half * 0.4f), s * 0.08f))), new Color(1, 1, 1, 0.45f));
        // Corner pips end 0.248 of the side from the centre on either axis, inside the 0.36 half
        // width of the die.
        float o = half * 0.5f, pr = s * 0.068f;
        var pips = DicePips(face, o);
        var pipColour = face == 1 ? Color.Hex("#E5484D") : Ink;
        foreach (var d in pips)
        {
            var p = ctr + R(d);
            // The single pip of a one is enlarged to about 0.105 of the side, and it is red where
            // the other faces use the dark ink.
            float pr2 = face == 1 ? pr * 1.55f : pr;
            // A light copy set slightly higher is painted before the pip, so a thin bright edge
            // remains above it.
            c.Fill(Circle(p + new Vector2(0, -pr2 * 0.18f), pr2), new Color(1, 1, 1, 0.9f), soft: 1 + blur * s);
            c.Fill(Circle(p, pr2), pipColour, soft: 1 + blur * s);
            c.Fill(Circle(p + new Vector2(-pr2 * 0.3f, -pr2 * 0.3f), pr2 * 0.3f), new Color(1, 1, 1, 0.25f));
        }
    }

    // ---- board marks ----

    private static void Arrow(PixelCanvas c)
    {
        float s = c.Min;
        var ctr = c.Center;
        // Smaller y is higher on the canvas, so the tip at -0.42 points up. The stem runs from
        // -0.06 to 0.42 and overlaps the head's base at -0.02, which closes the joint.
        var head = Polygon(ctr + new Vector2(0, -s * 0.42f), ctr + new Vector2(s * 0.34f, -s * 0.02f), ctr + new Vector2(-s * 0.34f, -s * 0.02f));
        var stem = RoundedBox(ctr + new Vector2(0, s * 0.18f), new Vector2(s * 0.12f, s * 0.24f), s * 0.04f);
        c.Fill(Union(head, stem), White);
    }

    /// <summary>A triangle with its base along the bottom edge and its apex in the middle of the square.</summary>
    private static void Triangle(PixelCanvas c)
    {
        // Uses the full width and height, not the shorter side, so the base runs from corner to
        // corner. On 100 x 100 the points are (0,100), (100,100) and (50,50), a quarter of the
        // square.
        float w = c.Width, h = c.Height;
        c.Fill(Polygon(new Vector2(0, h), new Vector2(w, h), new Vector2(w / 2, h / 2)), White);
    }

    private static void TokenRing(PixelCanvas c)
    {
        var ctr = c.Center;
        // Half a dash's thickness adds 0.035, so the dashes reach 0.475 of the side.
        float r = c.Min * 0.44f;
        c.Fill(Ring(ctr, r, c.Min * 0.035f), new Color(1, 1, 1, 0.55f));
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            var p = ctr + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            // A dash spans 0.3 radians, about 17 of the 30 degrees in a step. Its round ends add
            // some 4.5 degrees each, which leaves a gap of nearly 4 degrees; a longer or thicker
            // dash would soon close it.
            var q = ctr + new Vector2(MathF.Cos(a + 0.3f), MathF.Sin(a + 0.3f)) * r;
            c.Fill(Capsule(p, q, c.Min * 0.07f), White);
        }
    }

    private static void FootPrint(PixelCanvas c)
    {
        float s = c.Min;
        var ctr = c.Center;
        // The corner radius of 0.18 is close to the half width of 0.2, so the box looks like an
        // oval sole. Its top is at -0.12 of the side, just below the toes.
        c.Fill(RoundedBox(ctr + new Vector2(0, s * 0.12f), new Vector2(s * 0.2f, s * 0.24f), s * 0.18f), White);
        for (int i = 0; i < 4; i++)
        {
            float x = (i - 1.5f) * s * 0.15f;
            // The two middle toes stand 0.06 of the side higher than the outer ones, which gives
            // the row its arch.
            float y = -s * 0.2f - (i is 1 or 2 ? s * 0.06f : 0);
            c.Fill(Circle(ctr + new Vector2(x, y), s * 0.075f), White);
        }
    }

    private static void Burst(PixelCanvas c)
    {
        var ctr = c.Center;
        float s = c.Min;
        // The wide soft edge turns this disc into a glow; it has to lie under the stars to leave
        // their points sharp.
        c.Fill(Circle(ctr, s * 0.46f), new Color(1, 0.85f, 0.3f, 0.25f), soft: s * 0.2f);
        // Eight points here against five in the white star above it. The gradient's radius equals
        // the outer radius, so the deepest orange falls on the tips.
        c.Fill(Star(ctr, s * 0.46f, s * 0.2f, 8), Paints.Radial(Color.Hex("#FFF6C2"), Color.Hex("#FFB020"), ctr, s * 0.46f));
        c.Fill(Star(ctr, s * 0.28f, s * 0.14f, 5), new Color(1, 1, 1, 0.85f));
    }

    // ---- seat pictures ----

    private static void MissInfo(PixelCanvas c)
    {
        var ctr = c.Center;
        float r = c.Min * 0.44f;
        c.Fill(Circle(ctr, r), Paints.Vertical(Color.Hex("#FF8A4C"), Color.Hex("#D9480F"), ctr.Y - r, ctr.Y + r));
        c.Fill(Ring(ctr, r * 0.92f, r * 0.08f), new Color(1, 1, 1, 0.6f));
        ClockHands(c, ctr, r * 0.62f, White);
    }

    /// <summary>
    /// Draws the dial for both MissInfo and Clock. The hands and strokes are fractions of r, and
    /// the longer hand ends at 0.71r, clear of the ring's inner edge at 0.91r.
    /// </summary>
    private static void ClockHands(PixelCanvas c, Vector2 ctr, float r, Color col)
    {
        c.Fill(Ring(ctr, r, r * 0.18f), col);
        c.Fill(Capsule(ctr, ctr + new Vector2(0, -r * 0.62f), r * 0.18f), col);
        c.Fill(Capsule(ctr, ctr + new Vector2(r * 0.45f, r * 0.1f), r * 0.18f), col);
    }

    private static void MissMark(PixelCanvas c)
    {
        var ctr = c.Center;
        // Leaves room for the shadow, which extends to about 0.485 of the side below the centre.
        float r = c.Min * 0.42f;
        c.Fill(Circle(ctr + new Vector2(0, r * 0.08f), r), new Color(0, 0, 0, 0.3f), soft: r * 0.15f);
        c.Fill(Circle(ctr, r), White);
        // The grey ring covers 0.84r to 0.96r, so a thin white edge remains outside it.
        c.Fill(Ring(ctr, r * 0.9f, r * 0.12f), new Color(0.75f, 0.75f, 0.8f));
    }

    private static void Clock(PixelCanvas c)
    {
        // Lowered to make room for the bells: the picture then reaches about 0.38 of the side
        // above the canvas centre and 0.40 below it.
        var ctr = c.Center + new Vector2(0, c.Min * 0.04f);
        float r = c.Min * 0.36f;
        // The bells are painted before the dial, which hides the part of them that overlaps it and
        // makes them look fixed behind.
        c.Fill(Circle(ctr + new Vector2(-r * 0.75f, -r * 0.85f), r * 0.32f), Color.Hex("#FFC93C"));
        c.Fill(Circle(ctr + new Vector2(r * 0.75f, -r * 0.85f), r * 0.32f), Color.Hex("#FFC93C"));
        c.Fill(Circle(ctr, r), Paints.Vertical(Color.Hex("#FFE08A"), Color.Hex("#E39B17"), ctr.Y - r, ctr.Y + r));
        c.Fill(Circle(ctr, r * 0.8f), White);
        ClockHands(c, ctr, r * 0.55f, Ink);
    }

    private static void DiceSlot(PixelCanvas c)
    {
        float s = c.Min;
        var box = RoundedBox(c.Center, new Vector2(s * 0.4f), s * 0.12f);
        c.Fill(box, new Color(1, 1, 1, 0.12f));
        // Taking the absolute distance to the box turns the filled shape into a line along its
        // edge, 0.015 of the side to either side: nearly 8 px wide at 256.
        c.Fill(p => MathF.Abs(box(p)) - s * 0.015f, new Color(1, 1, 1, 0.7f));
    }

    // ---- collections ----

    private static void Pot(PixelCanvas c, bool open)
    {
        float s = c.Min;
        var ctr = c.Center + new Vector2(0, s * 0.08f);
        var wood = Paints.Vertical(Color.Hex("#B5652B"), Color.Hex("#6E3512"), ctr.Y - s * 0.2f, ctr.Y + s * 0.3f);
        // One gradient over the full height of the pot serves coins and fittings alike, so lower
        // gold parts are darker.
        var gold = Paints.Vertical(Color.Hex("#FFE27A"), Color.Hex("#D98E04"), ctr.Y - s * 0.4f, ctr.Y + s * 0.3f);
        // Its top edge is 0.14 of the side above ctr; the lids and coins below are placed to reach
        // behind it.
        var body = RoundedBox(ctr + new Vector2(0, s * 0.08f), new Vector2(s * 0.38f, s * 0.22f), s * 0.05f);
        c.Fill(Offset(body, new Vector2(0, s * 0.04f)), new Color(0, 0, 0, 0.35f), soft: s * 0.05f);
        if (open)
        {
            var lid = RoundedBox(ctr + new Vector2(0, -s * 0.3f), new Vector2(s * 0.38f, s * 0.08f), s * 0.05f);
            c.Fill(lid, wood);
            for (int i = 0; i < 7; i++)
            {
                // Seven coins stand from -0.3 to 0.3 of the side, with odd ones 0.05 higher. The
                // body covers their lower parts later, so they seem to lie in the pot.
                var p = ctr + new Vector2((i - 3) * s * 0.1f, -s * 0.12f - (i % 2) * s * 0.05f);
                c.Fill(Circle(p, s * 0.07f), gold);
                c.Fill(Ring(p, s * 0.05f, s * 0.012f), new Color(1, 1, 1, 0.5f));
            }
            // Laid over the coins and the open lid but before the body, so the glow seems to come
            // from inside.
            c.Fill(Circle(ctr + new Vector2(0, -s * 0.12f), s * 0.32f), new Color(1, 0.9f, 0.5f, 0.18f), soft: s * 0.15f);
        }
        else
        {
            // The circle trims the box's upper corners: the lid is about 0.24 of the side in half
            // width at the top and widens to 0.38 lower down, which gives a domed outline.
            var lid = Intersect(Circle(ctr + new Vector2(0, -s * 0.06f), s * 0.4f), RoundedBox(ctr + new Vector2(0, -s * 0.22f), new Vector2(s * 0.38f, s * 0.16f), s * 0.05f));
            c.Fill(lid, wood);
            c.Fill(RoundedBox(ctr + new Vector2(0, -s * 0.1f), new Vector2(s * 0.39f, s * 0.025f), s * 0.01f), gold);
        }
        // Painted after the lid and the coins for both states, since it has to hide their lower
        // edges; the strap and lock follow on top of it.
        c.Fill(body, wood);
        c.Fill(RoundedBox(ctr + new Vector2(0, s * 0.08f), new Vector2(s * 0.05f, s * 0.22f), s * 0.01f), gold);
        c.Fill(RoundedBox(ctr + new Vector2(0, s * 0.02f), new Vector2(s * 0.06f, s * 0.06f), s * 0.02f), gold);
    }

    /// <summary>
    /// Builds the coin, money and chip pictures from two colours; the flag chooses the rupee sign
    /// or a star for the middle.
    /// </summary>
    private static void Coin(PixelCanvas c, Color top, Color bottom, bool rupee)
    {
        float s = c.Min;
        var ctr = c.Center;
        float r = s * 0.42f;
        c.Fill(Circle(ctr + new Vector2(0, s * 0.04f), r), new Color(0, 0, 0, 0.32f), soft: s * 0.05f);
        c.Fill(Circle(ctr, r), Paints.Vertical(top, bottom, ctr.Y - r, ctr.Y + r));
        c.Fill(Ring(ctr, r * 0.8f, r * 0.07f), new Color(1, 1, 1, 0.55f));
        // The colours are swapped against the outer disc, darker above and lighter below, so the
        // middle looks pressed in.
        c.Fill(Circle(ctr, r * 0.7f), Paints.Vertical(Paints.Shade(bottom, 1.1f), Paints.Shade(top, 1.05f), ctr.Y - r, ctr.Y + r));
        if (rupee) Rupee(c, ctr, r * 0.5f, new Color(1, 1, 1, 0.92f));
        else c.Fill(Star(ctr, r * 0.45f, r * 0.2f), new Color(1, 1, 1, 0.85f));
    }

    /// <summary>The rupee sign drawn from strokes.</summary>
    private static void Rupee(PixelCanvas c, Vector2 ctr, float h, Color col)
    {
        // Strokes scale with h, which Coin sets to half the coin's radius; the other offsets here
        // are fractions of h as well.
        float t = h * 0.2f;
        var top = ctr + new Vector2(-h * 0.55f, -h * 0.8f);
        c.Fill(Capsule(top, top + new Vector2(h * 1.1f, 0), t), col);
        c.Fill(Capsule(top + new Vector2(0, h * 0.42f), top + new Vector2(h * 1.1f, h * 0.42f), t), col);
        // The rectangle removes the left half of the ring. The remaining arc runs from the top bar
        // at -0.8h to 0.04h, where the short stroke below picks it up.
        c.Fill(Subtract(Ring(ctr + new Vector2(-h * 0.2f, -h * 0.38f), h * 0.42f, t), RoundedRect(ctr.X - h * 2, ctr.Y - h * 2, h * 1.8f, h * 4, 0)), col);
        // The slanting leg starts at the left end of that short stroke, so their round ends merge.
        c.Fill(Capsule(ctr + new Vector2(-h * 0.55f, h * 0.04f), ctr + new Vector2(h * 0.5f, h * 0.85f), t), col);
        c.Fill(Capsule(ctr + new Vector2(-h * 0.55f, h * 0.04f), ctr + new Vector2(-h * 0.2f, h * 0.04f), t), col);
    }

    /// <summary>
    /// Uses the same four greens and greys as the switch in PictureArt, written out again here;
    /// change both places to keep them alike.
    /// </summary>
    private static void Speaker(PixelCanvas c, bool on)
    {
        float s = c.Min;
        var ctr = c.Center;
        float r = s * 0.44f;
        c.Fill(Circle(ctr, r), Paints.Vertical(on ? Color.Hex("#4BE08A") : Color.Hex("#A9B1C2"), on ? Color.Hex("#1FA35A") : Color.Hex("#7C8598"), ctr.Y - r, ctr.Y + r));
        // The box reaches 0.03 of the side into the cone, and the union makes them one white shape
        // without a seam.
        var body = Union(RoundedBox(ctr + new Vector2(-s * 0.14f, 0), new Vector2(s * 0.07f, s * 0.08f), s * 0.02f),
            Polygon(ctr + new Vector2(-s * 0.1f, -s * 0.08f), ctr + new Vector2(s * 0.04f, -s * 0.2f), ctr + new Vector2(s * 0.04f, s * 0.2f), ctr + new Vector2(-s * 0.1f, s * 0.08f)));
        c.Fill(body, White);
        if (on)
        {
            // Cuts the rings below to arcs on the right. Without it their left halves would run
            // across the speaker, since they are centred close to the cone's front.
            var right = RoundedRect(ctr.X + s * 0.06f, 0, s, s, 0);
            c.Fill(Intersect(Ring(ctr + new Vector2(s * 0.02f, 0), s * 0.13f, s * 0.04f), right), White);
            c.Fill(Intersect(Ring(ctr + new Vector2(s * 0.02f, 0), s * 0.23f, s * 0.04f), right), White);
        }
        else
        {
            // The cross stands where the sound waves would be, from 0.1 to 0.27 of the side right
            // of the centre, clear of the cone that ends at 0.04.
            c.Fill(Capsule(ctr + new Vector2(s * 0.1f, -s * 0.09f), ctr + new Vector2(s * 0.27f, s * 0.09f), s * 0.05f), White);
            c.Fill(Capsule(ctr + new Vector2(s * 0.27f, -s * 0.09f), ctr + new Vector2(s * 0.1f, s * 0.09f), s * 0.05f), White);
        }
    }
}
