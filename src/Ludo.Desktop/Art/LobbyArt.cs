/*
 * Paints the lobby's pictures from geometric shapes onto a canvas the caller supplies. TryDraw
 * maps a path to a painter, which gets its positions from P and fills shapes from back to front,
 * so the order of the fills decides what covers what. A shape is a function of a pixel position
 * that is negative inside, which is why short lambdas can serve as clipping planes. Drop, Dice,
 * Token, Person, PowerGlyph and Badge are pieces the painters share. Nothing is kept between
 * calls, and the random sparkles use a fixed seed, so a path and size give the same picture each
 * time.
 */
using System.Numerics;
using Ludo.Client;
using Ludo.Engine;
using static Ludo.Desktop.Art.Shapes;

namespace Ludo.Desktop.Art;

/// <summary>
/// The lobby's pictures, drawn at start-up: the game-card illustrations, the side-menu icons (white glyphs),
/// the social-link badges and the platform backgrounds. Coordinates below are fractions of the picture's
/// smaller side, y down.
/// </summary>
public static class LobbyArt
{
    private static readonly Color White = new(1, 1, 1);
    private static readonly Color Shadow = new(0, 0, 0, 0.30f);
    private static readonly Color Ink = Color.Hex("#2B2440");

    /// <summary>Paths drawn here.</summary>
    public static bool Draws(string path) => path.StartsWith("Lobby/", StringComparison.Ordinal)
        || path.StartsWith("Menu/", StringComparison.Ordinal) || path.StartsWith("Social/", StringComparison.Ordinal)
        || path is PlatformHandler.GoldBackground or PlatformHandler.SilverBackground;

    /// <summary>Default pixel size: glyph icons are small, backgrounds tall.</summary>
    public static (int Width, int Height) DefaultSize(string path) =>
        path.StartsWith("Menu/", StringComparison.Ordinal) || path.StartsWith("Social/", StringComparison.Ordinal) ? (128, 128)
        : path.StartsWith("Platform/", StringComparison.Ordinal) ? (256, 320)
        : (256, 256);

    /// <summary>Draws <paramref name="path"/> when it is one of the lobby's; false otherwise.</summary>
    public static bool TryDraw(PixelCanvas c, string path)
    {
        // Paths are matched exactly here, while Draws mostly tests prefixes. An unknown path under
        // "Menu/" therefore passes Draws but returns false here, with the canvas untouched.
        switch (path)
        {
            case LobbyPictures.Quick: Quick(c); return true;
            case LobbyPictures.Classic: Classic(c); return true;
            case LobbyPictures.Computer: Computer(c); return true;
            case LobbyPictures.PassPlay: PassPlay(c); return true;
            case LobbyPictures.Tournament: Trophy(c); return true;
            case LobbyPictures.Online: Globe(c); return true;
            case LobbyPictures.Friends: Friends(c); return true;
            case LobbyPictures.Private: Padlock(c); return true;
            // Exit and logout share one painter: the exit card gets the glyph on a red disc, the
            // menu entry the bare white glyph.
            case LobbyPictures.Exit: Power(c, badge: true); return true;
            case LobbyPictures.Settings: Gear(c); return true;
            case LobbyPictures.MenuWallet: Wallet(c); return true;
            case LobbyPictures.MenuGift: Gift(c); return true;
            case LobbyPictures.MenuBell: Bell(c); return true;
            case LobbyPictures.MenuShare: Share(c); return true;
            case LobbyPictures.MenuStar: c.Fill(Star(P(c, 0.5f, 0.54f), c.Min * 0.44f, c.Min * 0.2f), White); return true;
            case LobbyPictures.MenuFeedback: Bubble(c); return true;
            case LobbyPictures.MenuApps: Apps(c); return true;
            case LobbyPictures.MenuShield: ShieldIcon(c); return true;
            case LobbyPictures.MenuLogout: Power(c, badge: false); return true;
            case LobbyPictures.Chevron:
                // Both strokes end at (0.66, 0.5), so they meet in a point facing right.
                c.Fill(Union(Capsule(P(c, 0.38f, 0.22f), P(c, 0.66f, 0.5f), c.Min * 0.13f), Capsule(P(c, 0.66f, 0.5f), P(c, 0.38f, 0.78f), c.Min * 0.13f)), White);
                return true;
            case LobbyPictures.Telegram: Telegram(c); return true;
            case LobbyPictures.Youtube: Youtube(c); return true;
            case LobbyPictures.Instagram: Instagram(c); return true;
            case LobbyPictures.Facebook: Facebook(c); return true;
            case LobbyPictures.Help: Help(c); return true;
            case PlatformHandler.GoldBackground: Backdrop(c, Color.Hex("#5C3A0E"), Color.Hex("#2A1606"), Color.Hex("#FFD36B")); return true;
            case PlatformHandler.SilverBackground: Backdrop(c, Color.Hex("#3A3270"), Color.Hex("#17112F"), Color.Hex("#D8DCF0")); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Turns fractions into pixels inside a centred square of side Min, so pictures keep their
    /// proportions on canvases that are not square. On 256 by 320, P(0, 0) is (0, 32) and P(0.5,
    /// 0.5) is (128, 160).
    /// </summary>
    private static Vector2 P(PixelCanvas c, float x, float y) => new(x * c.Min + (c.Width - c.Min) / 2, y * c.Min + (c.Height - c.Min) / 2);

    /// <summary>
    /// Takes the gradient's ends as fractions and sends them through P, so the colours stay aligned
    /// with shapes placed the same way. Painters usually pass the shape's own top and bottom.
    /// </summary>
    private static Paint V(PixelCanvas c, Color top, Color bottom, float y0, float y1) => Paints.Vertical(top, bottom, P(c, 0, y0).Y, P(c, 0, y1).Y);

    /// <summary>
    /// Call this before filling the shape itself, or the shadow would darken the shape instead of
    /// showing below it. At a Min of 256 the default shift is about 7.7 pixels.
    /// </summary>
    private static void Drop(PixelCanvas c, Shape shape, float by = 0.03f) => c.Fill(Offset(shape, new Vector2(0, c.Min * by)), Shadow, soft: c.Min * 0.04f);

    // ---- card illustrations ----

    private static void Dice(PixelCanvas c, Vector2 ctr, float half, int face)
    {
        float s = c.Min;
        var body = RoundedBox(ctr, new Vector2(half), half * 0.3f);
        Drop(c, body);
        c.Fill(body, Paints.Vertical(White, Color.Hex("#D9DAE6"), ctr.Y - half, ctr.Y + half));
        // Pip spacing and pip radius both derive from half, so the die keeps its look at whatever
        // size the caller asks for.
        float o = half * 0.5f, r = half * 0.16f;
        Vector2[] pips = DicePips(face, o);
        // Face 3 alone gets red pips. The callers here ask for 6 and 5, so their pips are in ink.
        foreach (var d in pips) c.Fill(Circle(ctr + d, r), face == 3 ? PictureArt.Red : Ink);
        _ = s;
    }

    private static void Token(PixelCanvas c, Vector2 ctr, float r, Color col)
    {
        Drop(c, Circle(ctr, r));
        // The rim, the white band and the coloured centre are nested discs of radius r, 0.78r and
        // 0.6r, so each must be filled after the larger one.
        c.Fill(Circle(ctr, r), Paints.Vertical(Paints.Shade(col, 0.9f), Paints.Shade(col, 0.55f), ctr.Y - r, ctr.Y + r));
        c.Fill(Circle(ctr, r * 0.78f), White);
        // The gradient spans the full r although the disc is only 0.6r, so the centre shows just
        // the middle of the colour range.
        c.Fill(Circle(ctr, r * 0.6f), Paints.Vertical(Paints.Shade(col, 1.3f), Paints.Shade(col, 0.85f), ctr.Y - r, ctr.Y + r));
        c.Fill(Circle(ctr + new Vector2(-r * 0.22f, -r * 0.26f), r * 0.2f), new Color(1, 1, 1, 0.5f), soft: r * 0.12f);
    }

    private static void Quick(PixelCanvas c)
    {
        float s = c.Min;
        c.Fill(Circle(P(c, 0.5f, 0.5f), s * 0.46f), new Color(1, 1, 1, 0.16f), soft: s * 0.08f);
        // The die covers about 0.15 to 0.65 across, and the bolt starts at 0.48, so the bolt has
        // to be drawn afterwards to lie over it.
        Dice(c, P(c, 0.4f, 0.56f), s * 0.25f, 6);
        // A lightning bolt across the dice's corner.
        var bolt = Polygon(P(c, 0.66f, 0.08f), P(c, 0.48f, 0.5f), P(c, 0.62f, 0.5f), P(c, 0.52f, 0.92f), P(c, 0.86f, 0.4f), P(c, 0.7f, 0.4f), P(c, 0.82f, 0.08f));
        Drop(c, bolt, 0.02f);
        c.Fill(bolt, V(c, Color.Hex("#FFF3A0"), Color.Hex("#FFB300"), 0.08f, 0.92f));
        // Subtracting a copy moved right and down leaves only a thin strip along the left and
        // upper edges, which reads as a highlight.
        c.Fill(Subtract(bolt, Offset(bolt, new Vector2(s * 0.025f, s * 0.02f))), new Color(1, 1, 1, 0.7f));
    }

    private static void Classic(PixelCanvas c)
    {
        float s = c.Min;
        var ctr = P(c, 0.5f, 0.5f);
        float half = s * 0.4f;
        var board = RoundedBox(ctr, new Vector2(half), s * 0.08f);
        Drop(c, board);
        c.Fill(board, Paints.Vertical(Color.Hex("#FFF8EC"), Color.Hex("#EFE3CF"), ctr.Y - half, ctr.Y + half));
        // Colours and directions are paired by index: red top left, green top right, blue bottom
        // left, yellow bottom right. Reorder both arrays together.
        Color[] cols = { PictureArt.Red, PictureArt.Green, PictureArt.Blue, PictureArt.Yellow };
        Vector2[] dirs = { new(-1, -1), new(1, -1), new(-1, 1), new(1, 1) };
        float q = half * 0.46f;
        for (int i = 0; i < 4; i++)
        {
            // The yard's outer edge stays 0.02 of s inside the board's edge. Its inner edge stops
            // 0.4 - 2 * 0.184 - 0.02 = 0.012 of s from the middle, which leaves a narrow gap
            // between neighbouring yards.
            var yc = ctr + dirs[i] * (half - q - s * 0.02f);
            c.Fill(Intersect(RoundedBox(yc, new Vector2(q), s * 0.05f), board), cols[i]);
            c.Fill(Circle(yc, q * 0.6f), White);
            c.Fill(Circle(yc, q * 0.32f), Paints.Shade(cols[i], 0.9f));
        }
        float m = half * 0.32f;
        // Four triangles share the point ctr and together form the centre square. They reach 0.128
        // of s from the middle, so they cover the yards' inner corners and must come after the
        // loop.
        c.Fill(Polygon(ctr + new Vector2(-m, -m), ctr + new Vector2(m, -m), ctr), PictureArt.Green);
        c.Fill(Polygon(ctr + new Vector2(m, -m), ctr + new Vector2(m, m), ctr), PictureArt.Yellow);
        c.Fill(Polygon(ctr + new Vector2(m, m), ctr + new Vector2(-m, m), ctr), PictureArt.Blue);
        c.Fill(Polygon(ctr + new Vector2(-m, m), ctr + new Vector2(-m, -m), ctr), PictureArt.Red);
        Token(c, P(c, 0.76f, 0.78f), s * 0.14f, PictureArt.Red);
    }

    private static void Computer(PixelCanvas c)
    {
        float s = c.Min;
        // Antenna.
        c.Fill(Capsule(P(c, 0.5f, 0.1f), P(c, 0.5f, 0.24f), s * 0.035f), Color.Hex("#C9D3F2"));
        // The antenna's rod ends at 0.24, just below the head's top edge at 0.22, so the head
        // drawn next hides its foot.
        c.Fill(Circle(P(c, 0.5f, 0.09f), s * 0.05f), Color.Hex("#FF5A6E"));
        // Head.
        var head = RoundedRect(P(c, 0.16f, 0.22f).X, P(c, 0, 0.22f).Y, s * 0.68f, s * 0.5f, s * 0.14f);
        Drop(c, head);
        c.Fill(head, V(c, Color.Hex("#F2F5FF"), Color.Hex("#B7C2E6"), 0.22f, 0.72f));
        var face = RoundedRect(P(c, 0.24f, 0.31f).X, P(c, 0, 0.31f).Y, s * 0.52f, s * 0.3f, s * 0.1f);
        c.Fill(face, Color.Hex("#1E2A5A"));
        c.Fill(Circle(P(c, 0.38f, 0.45f), s * 0.07f), Color.Hex("#5CF2FF"));
        c.Fill(Circle(P(c, 0.62f, 0.45f), s * 0.07f), Color.Hex("#5CF2FF"));
        // The glow is wider than the eye (0.11 against 0.07) and mostly transparent, so it spreads
        // onto the dark screen while the eye stays visible beneath it.
        c.Fill(Circle(P(c, 0.38f, 0.45f), s * 0.11f), new Color(0.36f, 0.95f, 1f, 0.25f), soft: s * 0.06f);
        c.Fill(Circle(P(c, 0.62f, 0.45f), s * 0.11f), new Color(0.36f, 0.95f, 1f, 0.25f), soft: s * 0.06f);
        // Ears.
        c.Fill(RoundedRect(P(c, 0.08f, 0.38f).X, P(c, 0, 0.38f).Y, s * 0.1f, s * 0.18f, s * 0.04f), Color.Hex("#9FAAD6"));
        // The ears overlap the head by 0.02 on each side, so no gap shows between them: the head
        // ends at 0.84 and this ear starts at 0.82.
        c.Fill(RoundedRect(P(c, 0.82f, 0.38f).X, P(c, 0, 0.38f).Y, s * 0.1f, s * 0.18f, s * 0.04f), Color.Hex("#9FAAD6"));
        Dice(c, P(c, 0.72f, 0.78f), s * 0.15f, 5);
    }

    private static void PassPlay(PixelCanvas c)
    {
        float s = c.Min;
        // A phone on its side with two tokens on it, and arrows going round.
        var phone = RoundedRect(P(c, 0.14f, 0.26f).X, P(c, 0, 0.26f).Y, s * 0.72f, s * 0.48f, s * 0.08f);
        Drop(c, phone);
        c.Fill(phone, Color.Hex("#1B1535"));
        // The screen is inset by 0.05 on each side of the phone, which leaves an even dark frame.
        // Change both rectangles together.
        c.Fill(RoundedRect(P(c, 0.19f, 0.31f).X, P(c, 0, 0.31f).Y, s * 0.62f, s * 0.38f, s * 0.05f),
            V(c, Color.Hex("#FFF8EC"), Color.Hex("#EADBC4"), 0.31f, 0.69f));
        Token(c, P(c, 0.36f, 0.5f), s * 0.12f, PictureArt.Blue);
        Token(c, P(c, 0.64f, 0.5f), s * 0.12f, PictureArt.Red);
        // Only the part of the ring in the top fifth of the square is kept, which stays clear of
        // the phone's upper edge at 0.26.
        var arc = Intersect(Ring(P(c, 0.5f, 0.5f), s * 0.44f, s * 0.05f), Polygon(P(c, 0, 0), P(c, 1, 0), P(c, 1, 0.2f), P(c, 0, 0.2f)));
        c.Fill(arc, Color.Hex("#FFE27A"));
        c.Fill(Polygon(P(c, 0.84f, 0.1f), P(c, 0.98f, 0.22f), P(c, 0.8f, 0.27f)), Color.Hex("#FFE27A"));
        var arc2 = Intersect(Ring(P(c, 0.5f, 0.5f), s * 0.44f, s * 0.05f), Polygon(P(c, 0, 0.8f), P(c, 1, 0.8f), P(c, 1, 1), P(c, 0, 1)));
        c.Fill(arc2, Color.Hex("#FFE27A"));
        // The lower arc and arrowhead are the upper ones turned by half a circle: (0.84, 0.1)
        // becomes (0.16, 0.9). Moving a point in one means moving its partner, or the arrows stop
        // matching.
        c.Fill(Polygon(P(c, 0.16f, 0.9f), P(c, 0.02f, 0.78f), P(c, 0.2f, 0.73f)), Color.Hex("#FFE27A"));
    }

    private static void Trophy(PixelCanvas c)
    {
        float s = c.Min;
        var gold = V(c, Color.Hex("#FFF0A0"), Color.Hex("#E08A00"), 0.1f, 0.9f);
        // The bowl is the lower half of a circle, cut at 0.28. The rim band reaches down to 0.30,
        // so the two overlap and leave no seam.
        var cup = Union(Intersect(Circle(P(c, 0.5f, 0.28f), s * 0.3f), Polygon(P(c, 0, 0.28f), P(c, 1, 0.28f), P(c, 1, 1), P(c, 0, 1))),
            RoundedRect(P(c, 0.2f, 0.16f).X, P(c, 0, 0.16f).Y, s * 0.6f, s * 0.14f, s * 0.03f));
        var handles = Union(Ring(P(c, 0.22f, 0.36f), s * 0.11f, s * 0.05f), Ring(P(c, 0.78f, 0.36f), s * 0.11f, s * 0.05f));
        var stem = RoundedRect(P(c, 0.45f, 0.56f).X, P(c, 0, 0.56f).Y, s * 0.1f, s * 0.16f, s * 0.02f);
        var plinth = RoundedRect(P(c, 0.28f, 0.72f).X, P(c, 0, 0.72f).Y, s * 0.44f, s * 0.14f, s * 0.04f);
        // Joining the parts into one shape gives a single shadow and one continuous gradient.
        // Filled separately, each part would cast its shadow on the part before it.
        var all = Union(Union(cup, handles), Union(stem, plinth));
        Drop(c, all);
        c.Fill(all, gold);
        c.Fill(RoundedRect(P(c, 0.34f, 0.76f).X, P(c, 0, 0.76f).Y, s * 0.32f, s * 0.06f, s * 0.02f), Color.Hex("#8A4B00"));
        c.Fill(Star(P(c, 0.5f, 0.36f), s * 0.12f, s * 0.055f), White);
        // Clipping to the cup keeps this slanted shine from spilling outside the trophy.
        c.Fill(Intersect(cup, Polygon(P(c, 0.26f, 0.16f), P(c, 0.36f, 0.16f), P(c, 0.3f, 0.56f), P(c, 0.22f, 0.5f))), new Color(1, 1, 1, 0.35f));
    }

    private static void Globe(PixelCanvas c)
    {
        float s = c.Min;
        var ctr = P(c, 0.5f, 0.5f);
        float r = s * 0.42f;
        var disc = Circle(ctr, r);
        Drop(c, disc);
        // The gradient's centre lies up and to the left of the globe's, so the light seems to come
        // from there. The highlight filled last is on the same side.
        c.Fill(disc, Paints.Radial(Color.Hex("#7FD6FF"), Color.Hex("#1C6FD1"), ctr + new Vector2(-r * 0.35f, -r * 0.4f), r * 1.7f));
        // Land.
        var land = Union(Union(Circle(ctr + new Vector2(-r * 0.35f, -r * 0.25f), r * 0.32f), Circle(ctr + new Vector2(-r * 0.1f, r * 0.05f), r * 0.22f)),
            Union(Circle(ctr + new Vector2(r * 0.42f, r * 0.3f), r * 0.28f), Circle(ctr + new Vector2(r * 0.25f, -r * 0.5f), r * 0.16f)));
        // The circles already lie within the disc; the clip keeps the land inside if one is moved
        // or enlarged.
        c.Fill(Intersect(land, disc), V(c, Color.Hex("#7BE38A"), Color.Hex("#2E9E4F"), 0.1f, 0.9f));
        // Meridians and parallels.
        var lines = new Color(1, 1, 1, 0.45f);
        c.Fill(Intersect(Ring(ctr, r * 0.98f, s * 0.02f), disc), lines);
        c.Fill(Intersect(Capsule(ctr - new Vector2(r, 0), ctr + new Vector2(r, 0), s * 0.018f), disc), lines);
        // A meridian drawn as an ellipse: stretching x by 2.2 before measuring squeezes a circle
        // of radius r to a half-width of r / 2.2, about 0.45r. Taking the absolute value turns the
        // outline into a line, which is 2.2 times thinner at the sides than at the poles.
        c.Fill(Intersect(p => MathF.Abs(Vector2.Distance(new Vector2((p.X - ctr.X) * 2.2f + ctr.X, p.Y), ctr) - r) - s * 0.02f, disc), lines);
        c.Fill(Circle(ctr + new Vector2(-r * 0.45f, -r * 0.5f), r * 0.18f), new Color(1, 1, 1, 0.35f), soft: r * 0.15f);
    }

    private static void Person(PixelCanvas c, Vector2 head, float size, Color col)
    {
        // The shoulders are a circle cut flat at 2.1 sizes below the head's centre. The circle's
        // top, at 1.55 - 1.15 = 0.4, lies inside the head's radius of 0.62, so head and body join
        // without a neck gap.
        var body = Intersect(Circle(head + new Vector2(0, size * 1.55f), size * 1.15f), p => p.Y - (head.Y + size * 2.1f));
        var shape = Union(Circle(head, size * 0.62f), body);
        Drop(c, shape);
        c.Fill(shape, Paints.Vertical(Paints.Shade(col, 1.25f), Paints.Shade(col, 0.8f), head.Y - size, head.Y + size * 2.1f));
    }

    private static void Friends(PixelCanvas c)
    {
        float s = c.Min;
        Person(c, P(c, 0.34f, 0.32f), s * 0.2f, Color.Hex("#FFCF5A"));
        // The second figure overlaps the first, so it is drawn later to stand in front.
        Person(c, P(c, 0.64f, 0.4f), s * 0.22f, Color.Hex("#FFFFFF"));
        c.Fill(Circle(P(c, 0.82f, 0.2f), s * 0.12f), PictureArt.Red);
        // Two crossing strokes, centred on the red disc, make a plus sign.
        c.Fill(Capsule(P(c, 0.82f, 0.14f), P(c, 0.82f, 0.26f), s * 0.04f), White);
        c.Fill(Capsule(P(c, 0.76f, 0.2f), P(c, 0.88f, 0.2f), s * 0.04f), White);
    }

    private static void Padlock(PixelCanvas c)
    {
        float s = c.Min;
        var shackle = Intersect(Ring(P(c, 0.5f, 0.36f), s * 0.2f, s * 0.08f), p => p.Y - P(c, 0, 0.5f).Y);
        var legs = Union(RoundedRect(P(c, 0.26f, 0.34f).X, P(c, 0, 0.34f).Y, s * 0.08f, s * 0.18f, 0),
            RoundedRect(P(c, 0.66f, 0.34f).X, P(c, 0, 0.34f).Y, s * 0.08f, s * 0.18f, 0));
        // The legs run to 0.52 and the ring is cut at 0.5, both below the body's top at 0.46. The
        // body must be filled afterwards to hide these ends.
        c.Fill(Union(shackle, legs), V(c, Color.Hex("#E9ECF5"), Color.Hex("#9AA3BE"), 0.12f, 0.5f));
        var body = RoundedRect(P(c, 0.18f, 0.46f).X, P(c, 0, 0.46f).Y, s * 0.64f, s * 0.44f, s * 0.08f);
        Drop(c, body);
        c.Fill(body, V(c, Color.Hex("#FFE27A"), Color.Hex("#E08A00"), 0.46f, 0.9f));
        c.Fill(Circle(P(c, 0.5f, 0.62f), s * 0.07f), Color.Hex("#5A2C00"));
        // The slot starts inside the round hole and has the same colour, so the two read as one
        // keyhole.
        c.Fill(RoundedRect(P(c, 0.475f, 0.64f).X, P(c, 0, 0.64f).Y, s * 0.05f, s * 0.14f, s * 0.02f), Color.Hex("#5A2C00"));
    }

    private static Shape PowerGlyph(PixelCanvas c, float scale)
    {
        float s = c.Min * scale;
        var ctr = P(c, 0.5f, 0.53f);
        // The removed triangle opens upwards from the centre, about 27 degrees to each side, and
        // extends past the ring, so it cuts a clean gap at the top for the bar.
        var arc = Subtract(Ring(ctr, s * 0.3f, s * 0.1f), Polygon(ctr, ctr + new Vector2(-s * 0.3f, -s * 0.6f), ctr + new Vector2(s * 0.3f, -s * 0.6f)));
        return Union(arc, Capsule(ctr + new Vector2(0, -s * 0.42f), ctr + new Vector2(0, -s * 0.08f), s * 0.1f));
    }

    private static void Power(PixelCanvas c, bool badge)
    {
        if (!badge)
        {
            c.Fill(PowerGlyph(c, 1f), White);
            return;
        }
        float s = c.Min;
        var disc = Circle(P(c, 0.5f, 0.5f), s * 0.44f);
        Drop(c, disc);
        c.Fill(disc, V(c, Color.Hex("#FF7A7A"), Color.Hex("#C81E3A"), 0.06f, 0.94f));
        c.Fill(Ring(P(c, 0.5f, 0.5f), s * 0.41f, s * 0.03f), new Color(1, 1, 1, 0.35f));
        // The glyph shrinks to 0.8 around its own centre so that it stays within the disc's rim.
        c.Fill(PowerGlyph(c, 0.8f), White);
    }

    private static void Gear(PixelCanvas c)
    {
        float s = c.Min;
        var ctr = P(c, 0.5f, 0.5f);
        // Eight teeth: cos(8 * angle) is above 0.5 for a third of each 45-degree step, so a tooth
        // spans 15 degrees. The edge lies at 0.40 of s on a tooth and 0.32 between teeth. A point
        // 0.36 of s out thus gives -0.04s on a tooth and +0.04s in a gap.
        Shape teeth = p =>
        {
            var d = p - ctr;
            float ang = MathF.Atan2(d.Y, d.X);
            float wave = MathF.Max(0, MathF.Cos(ang * 8)) > 0.5f ? s * 0.08f : 0;
            return d.Length() - (s * 0.32f + wave);
        };
        var gear = Subtract(teeth, Circle(ctr, s * 0.13f));
        Drop(c, gear, 0.02f);
        c.Fill(gear, V(c, Color.Hex("#FFFFFF"), Color.Hex("#C9BFF2"), 0.1f, 0.9f));
    }

    // ---- side-menu glyphs (white) ----

    private static void Wallet(PixelCanvas c)
    {
        float s = c.Min;
        var body = RoundedRect(P(c, 0.1f, 0.26f).X, P(c, 0, 0.26f).Y, s * 0.8f, s * 0.56f, s * 0.1f);
        // The cut-out runs to 0.96, past the body's right edge at 0.90, so it forms a notch open
        // to the right. The dot filled next sits in it as the clasp.
        c.Fill(Subtract(body, RoundedRect(P(c, 0.56f, 0.44f).X, P(c, 0, 0.44f).Y, s * 0.4f, s * 0.2f, s * 0.06f)), White);
        c.Fill(Circle(P(c, 0.68f, 0.54f), s * 0.05f), White);
        c.Fill(RoundedRect(P(c, 0.18f, 0.16f).X, P(c, 0, 0.16f).Y, s * 0.56f, s * 0.14f, s * 0.05f), new Color(1, 1, 1, 0.7f));
    }

    private static void Gift(PixelCanvas c)
    {
        float s = c.Min;
        var box = RoundedRect(P(c, 0.16f, 0.44f).X, P(c, 0, 0.44f).Y, s * 0.68f, s * 0.44f, s * 0.06f);
        var lid = RoundedRect(P(c, 0.1f, 0.3f).X, P(c, 0, 0.3f).Y, s * 0.8f, s * 0.16f, s * 0.05f);
        var ribbon = RoundedRect(P(c, 0.45f, 0.3f).X, P(c, 0, 0.3f).Y, s * 0.1f, s * 0.58f, 0);
        // The ribbon is cut out, not painted, because the glyph is plain white and a white ribbon
        // would not show. The gap runs from the lid's top to the box's bottom, both ending at
        // 0.88.
        c.Fill(Subtract(Union(box, lid), ribbon), White);
        c.Fill(Union(Ring(P(c, 0.38f, 0.2f), s * 0.09f, s * 0.06f), Ring(P(c, 0.62f, 0.2f), s * 0.09f, s * 0.06f)), White);
    }

    private static void Bell(PixelCanvas c)
    {
        float s = c.Min;
        // The half circle is kept down to 0.44 and the flared part begins at 0.42, so the overlap
        // hides the join.
        var dome = Union(Intersect(Circle(P(c, 0.5f, 0.44f), s * 0.28f), p => p.Y - P(c, 0, 0.44f).Y),
            Polygon(P(c, 0.22f, 0.42f), P(c, 0.78f, 0.42f), P(c, 0.88f, 0.72f), P(c, 0.12f, 0.72f)));
        c.Fill(dome, White);
        // The clapper's top reaches just into the bell's lower edge at 0.72, so only its lower
        // part stands out.
        c.Fill(Circle(P(c, 0.5f, 0.8f), s * 0.09f), White);
        c.Fill(Circle(P(c, 0.5f, 0.14f), s * 0.06f), White);
    }

    private static void Share(PixelCanvas c)
    {
        float s = c.Min;
        Vector2 a = P(c, 0.72f, 0.22f), b = P(c, 0.28f, 0.5f), d = P(c, 0.72f, 0.78f);
        c.Fill(Union(Capsule(a, b, s * 0.07f), Capsule(b, d, s * 0.07f)), White);
        foreach (var p in new[] { a, b, d }) c.Fill(Circle(p, s * 0.14f), White);
    }

    private static void Bubble(PixelCanvas c)
    {
        float s = c.Min;
        // The tail starts inside the balloon, whose bottom is at 0.70, so the outline has no break
        // where they meet.
        var bubble = Union(RoundedRect(P(c, 0.1f, 0.14f).X, P(c, 0, 0.14f).Y, s * 0.8f, s * 0.56f, s * 0.16f),
            Polygon(P(c, 0.26f, 0.6f), P(c, 0.46f, 0.66f), P(c, 0.22f, 0.88f)));
        c.Fill(bubble, White);
        foreach (float x in new[] { 0.32f, 0.5f, 0.68f }) c.Fill(Circle(P(c, x, 0.42f), s * 0.055f), Color.Hex("#4B2AA8"));
    }

    private static void Apps(PixelCanvas c)
    {
        float s = c.Min;
        // Tiles of 0.32 at 0.14 and 0.54 leave a gap of 0.08 between them and equal margins of
        // 0.14. A new tile size needs new start positions to stay centred.
        foreach (var (x, y) in new[] { (0.14f, 0.14f), (0.54f, 0.14f), (0.14f, 0.54f), (0.54f, 0.54f) })
            c.Fill(RoundedRect(P(c, x, y).X, P(c, 0, y).Y, s * 0.32f, s * 0.32f, s * 0.08f), White);
    }

    private static void ShieldIcon(PixelCanvas c)
    {
        float s = c.Min;
        // The upper and lower parts meet at 0.46. The circle's lowest point is 0.30 + 0.62 = 0.92,
        // so it only rounds off the triangle's tip at 0.95.
        var shield = Union(Polygon(P(c, 0.14f, 0.18f), P(c, 0.5f, 0.06f), P(c, 0.86f, 0.18f), P(c, 0.86f, 0.46f), P(c, 0.14f, 0.46f)),
            Intersect(Circle(P(c, 0.5f, 0.3f), s * 0.62f), Polygon(P(c, 0.14f, 0.46f), P(c, 0.86f, 0.46f), P(c, 0.5f, 0.95f))));
        c.Fill(shield, White);
        c.Fill(Union(Capsule(P(c, 0.32f, 0.5f), P(c, 0.45f, 0.63f), s * 0.08f), Capsule(P(c, 0.45f, 0.63f), P(c, 0.7f, 0.36f), s * 0.08f)),
            Color.Hex("#4B2AA8"));
    }

    // ---- social badges ----

    private static Shape Badge(PixelCanvas c, Color top, Color bottom, bool square = false)
    {
        float s = c.Min;
        var shape = square ? RoundedBox(P(c, 0.5f, 0.5f), new Vector2(s * 0.44f), s * 0.14f) : Circle(P(c, 0.5f, 0.5f), s * 0.46f);
        // The badge is painted here, before the shape is returned, so callers must draw their
        // glyph after this call.
        Drop(c, shape, 0.02f);
        c.Fill(shape, V(c, top, bottom, 0.04f, 0.96f));
        return shape;
    }

    private static void Telegram(PixelCanvas c)
    {
        Badge(c, Color.Hex("#4FC3F7"), Color.Hex("#1E88E5"));
        c.Fill(Polygon(P(c, 0.22f, 0.5f), P(c, 0.76f, 0.28f), P(c, 0.66f, 0.74f), P(c, 0.48f, 0.62f), P(c, 0.42f, 0.72f), P(c, 0.4f, 0.58f)), White);
        // The fold goes over the white plane in a paler blue, which separates the wing from the
        // body.
        c.Fill(Polygon(P(c, 0.4f, 0.58f), P(c, 0.68f, 0.36f), P(c, 0.46f, 0.6f)), Color.Hex("#B3E0FA"));
    }

    private static void Youtube(PixelCanvas c)
    {
        float s = c.Min;
        var body = RoundedBox(P(c, 0.5f, 0.5f), new Vector2(s * 0.44f, s * 0.32f), s * 0.12f);
        Drop(c, body, 0.02f);
        // The gradient's ends match the body's top and bottom, 0.5 - 0.32 and 0.5 + 0.32.
        c.Fill(body, V(c, Color.Hex("#FF5252"), Color.Hex("#D50000"), 0.18f, 0.82f));
        c.Fill(Polygon(P(c, 0.42f, 0.36f), P(c, 0.64f, 0.5f), P(c, 0.42f, 0.64f)), White);
    }

    private static void Instagram(PixelCanvas c)
    {
        float s = c.Min;
        var shape = RoundedBox(P(c, 0.5f, 0.5f), new Vector2(s * 0.44f), s * 0.14f);
        Drop(c, shape, 0.02f);
        // The colour follows p.Y - 0.4 * p.X in raw pixels: the top right clamps to 0, the yellow
        // end, and the bottom left nears 1, the pink end. It bypasses P, so the blend shifts on a
        // canvas that is not square.
        c.Fill(shape, p => Paints.Lerp(Color.Hex("#FEDA75"), Color.Hex("#D62976"), Math.Clamp((p.Y - p.X * 0.4f) / s, 0, 1)));
        // Subtracting a smaller rounded box leaves a frame 0.06 of s thick.
        c.Fill(Subtract(RoundedBox(P(c, 0.5f, 0.5f), new Vector2(s * 0.28f), s * 0.1f), RoundedBox(P(c, 0.5f, 0.5f), new Vector2(s * 0.22f), s * 0.07f)), White);
        c.Fill(Ring(P(c, 0.5f, 0.5f), s * 0.11f, s * 0.06f), White);
        c.Fill(Circle(P(c, 0.67f, 0.33f), s * 0.035f), White);
    }

    private static void Facebook(PixelCanvas c)
    {
        float s = c.Min;
        Badge(c, Color.Hex("#5B8DEF"), Color.Hex("#1A56C9"));
        var stem = RoundedRect(P(c, 0.44f, 0.34f).X, P(c, 0, 0.34f).Y, s * 0.13f, s * 0.52f, s * 0.02f);
        // The larger of two half-plane values is negative only where both are, so this keeps the
        // part of the ring above 0.38 and right of 0.5: the curved top of the "f".
        var top = Intersect(Ring(P(c, 0.62f, 0.38f), s * 0.12f, s * 0.11f), p => Math.Max(p.Y - P(c, 0, 0.38f).Y, P(c, 0.5f, 0).X - p.X));
        var bar = RoundedRect(P(c, 0.36f, 0.48f).X, P(c, 0, 0.48f).Y, s * 0.32f, s * 0.1f, s * 0.02f);
        c.Fill(Union(Union(stem, top), bar), White);
        _ = s;
    }

    private static void Help(PixelCanvas c)
    {
        float s = c.Min;
        Badge(c, Color.Hex("#4BE08A"), Color.Hex("#17A058"));
        var centre = P(c, 0.5f, 0.38f);
        // The hook of the "?": a ring without its lower-left quarter, then a stem and a dot.
        var hook = Intersect(Ring(centre, s * 0.13f, s * 0.08f), p => p.Y > centre.Y && p.X < centre.X ? 1f : -1f);
        c.Fill(hook, White);
        // 0.092 is 0.13 * cos 45°, so the stem starts on the ring's circle at its lower right and
        // leads back to the middle above the dot.
        c.Fill(Capsule(centre + new Vector2(s * 0.092f, s * 0.092f), P(c, 0.5f, 0.57f), s * 0.08f), White);
        c.Fill(Circle(P(c, 0.5f, 0.73f), s * 0.055f), White);
    }

    // ---- backgrounds ----

    private static void Backdrop(PixelCanvas c, Color top, Color bottom, Color sparkle)
    {
        // A constant negative value counts every pixel as inside, so this covers the whole canvas.
        // The gradient uses the full height, not P, for the same reason.
        c.Fill(_ => -1e6f, Paints.Vertical(top, bottom, 0, c.Height));
        // Diagonal light bands and a few sparkles.
        for (int i = 0; i < 4; i++)
        {
            // Bands start at 0.1, 0.4, 0.7 and 1.0 of the width and lean left by 0.3 on the way
            // down. The last starts at the right edge, so only its slanting part shows.
            float x = c.Width * (0.1f + i * 0.3f);
            var band = Polygon(new Vector2(x, 0), new Vector2(x + c.Width * 0.08f, 0), new Vector2(x - c.Width * 0.3f, c.Height), new Vector2(x - c.Width * 0.38f, c.Height));
            c.Fill(band, sparkle.WithAlpha(0.05f));
        }
        // The fixed seed makes the sparkles repeat exactly. Each one takes three numbers in order,
        // x, y and size, so an extra draw in the loop would move the sparkles after it.
        var rnd = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            var p = new Vector2((float)rnd.NextDouble() * c.Width, (float)rnd.NextDouble() * c.Height);
            // r lies between 0.006 and 0.018 of Min, about 1.5 to 4.6 pixels at 256, and the
            // star's points reach 2.2 times that.
            float r = c.Min * (0.006f + 0.012f * (float)rnd.NextDouble());
            c.Fill(Star(p, r * 2.2f, r * 0.7f, 4), sparkle.WithAlpha(0.35f));
        }
    }
}
