/*
 * Turns a resource path into a freshly painted PixelCanvas. Draw settles the size, tries the exact
 * paths it knows, then offers the path to LobbyArt, TableArt and GameEndArt in turn, and lets
 * ByName choose by substring for what is left, ending in a generic tile. The painters measure in
 * fractions of the canvas, so one drawing serves many sizes, and they work from back to front
 * because later fills are blended over earlier ones. Nothing is cached here and no state passes
 * between calls; colours that vary come from a hash of the path.
 */
using System.Numerics;
using Ludo.Client;
using Ludo.Engine;
using static Ludo.Desktop.Art.Shapes;

namespace Ludo.Desktop.Art;

/// <summary>
/// Pictures drawn at start-up for resource paths that have no file: the known interface pictures
/// (switches, avatar, tick, cross, spinner, logo), recognisable game pieces by name (tokens, dice,
/// emoji, coins, stars, trophies) and a tidy tile for anything else.
/// </summary>
public static class PictureArt
{
    /// <summary>The paths with their own drawing.</summary>
    public static readonly IReadOnlyList<string> KnownPaths =
    [
        ClientPictures.SwitchOn, ClientPictures.SwitchOff, ClientPictures.ProfilePhoto,
        ClientPictures.Tick, ClientPictures.Cross, ClientPictures.Spinner, ClientPictures.Logo,
    ];

    private static readonly Color White = new(1, 1, 1);
    /// <summary>
    /// Translucent on purpose: Fill multiplies this alpha by the edge coverage, so a shadow darkens
    /// what lies below it instead of replacing it.
    /// </summary>
    private static readonly Color ShadowColor = new(0.05f, 0.02f, 0.12f, 0.35f);
    public static readonly Color Red = Palette.Red;
    public static readonly Color Green = Palette.Green;
    public static readonly Color Yellow = Palette.Yellow;
    public static readonly Color Blue = Palette.Blue;
    public static readonly Color Gold = Color.Hex("#FFC94A");
    public static readonly Color DeepPurple = Color.Hex("#2A1459");

    /// <summary>The longest side a picture is drawn at.</summary>
    public const int MaxSide = 2048;

    /// <summary>The pixel size a path is drawn at when the sprite gives none.</summary>
    public static (int Width, int Height) DefaultSize(string path) => path switch
    {
        _ when LobbyArt.Draws(path) => LobbyArt.DefaultSize(path),
        ClientPictures.SwitchOn or ClientPictures.SwitchOff => (240, 120),
        ClientPictures.Logo => (512, 512),
        _ when Lower(path).Contains("bg") || Lower(path).Contains("background") => (360, 640),
        _ => (256, 256),
    };

    /// <summary>Draws the picture for <paramref name="path"/> at the given size (0 = its default size).</summary>
    public static PixelCanvas Draw(string path, int width = 0, int height = 0)
    {
        var (dw, dh) = DefaultSize(path);
        // One missing side discards the other too: Draw(path, 300) leaves the height at 0, so both
        // sides come from the default size.
        if (width <= 0 || height <= 0) (width, height) = (dw, dh);
        // Drawn at the size it is shown (up to a maximised window on a dense display), never larger.
        float shrink = Math.Min(1f, MaxSide / (float)Math.Max(width, height));
        // One factor scales both sides, which keeps the proportions: 4096 x 1024 gives 0.5 and so
        // 2048 x 512. The floor of 8 matters for very thin pictures, since a side cut down to 0
        // would make the PixelCanvas constructor throw.
        width = Math.Max(8, (int)(width * shrink));
        height = Math.Max(8, (int)(height * shrink));
        var c = new PixelCanvas(width, height);
        // These cases compare the path exactly, case included; a path that differs in case falls
        // to the default arm, where ByName compares in lower case.
        switch (path)
        {
            case ClientPictures.SwitchOn: Switch(c, on: true); break;
            case ClientPictures.SwitchOff: Switch(c, on: false); break;
            case ClientPictures.ProfilePhoto: Avatar(c, Color.Hex("#7B5CFF"), Color.Hex("#4A2DB8")); break;
            case ClientPictures.Tick: Tick(c); break;
            case ClientPictures.Cross: Cross(c); break;
            case ClientPictures.Spinner: Spinner(c); break;
            case ClientPictures.Logo: Logo(c); break;
            // The && chain stops at the first artist that returns true, so two of them do not
            // paint over each other. ByName runs when all three decline, and it has a picture for
            // any path.
            default: if (!LobbyArt.TryDraw(c, path) && !TableArt.TryDraw(path, c) && !GameEndArt.TryDraw(path, c)) ByName(c, path); break;
        }
        return c;
    }

    /// <summary>
    /// Invariant rules keep the matching independent of the machine's language; under Turkish rules
    /// "COIN" would get a dotless i and no longer contain "coin".
    /// </summary>
    private static string Lower(string s) => s.ToLowerInvariant();

    // ---- known pictures ----

    private static void Switch(PixelCanvas c, bool on)
    {
        float w = c.Width, h = c.Height;
        // The margin leaves room for the shadow. At 240 x 120 it is 9.6 px, while the shadow
        // reaches 3.6 px down plus half of its 7.2 px soft edge.
        float pad = h * 0.08f;
        // The track's height also sets its corner radius, th / 2, which makes both ends half
        // circles. At 240 x 120 the track is 220.8 x 100.8 with a radius of 50.4.
        float th = h - pad * 2, tw = w - pad * 2;
        var track = RoundedRect(pad, pad, tw, th, th / 2);
        c.Fill(Offset(track, new Vector2(0, h * 0.03f)), ShadowColor, soft: h * 0.06f);
        var top = on ? Color.Hex("#4BE08A") : Color.Hex("#A9B1C2");
        var bottom = on ? Color.Hex("#1FA35A") : Color.Hex("#7C8598");
        c.Fill(track, Paints.Vertical(top, bottom, pad, pad + th));
        // Inner top shade gives the track depth.
        c.Fill(Intersect(track, RoundedRect(pad, pad, tw, th * 0.45f, th / 2)), new Color(0, 0, 0, 0.10f));
        float r = th / 2 - th * 0.09f;
        // The knob shares its centre with the round end of the track, so the rim around it is
        // even: x is 180 for on and 60 for off on a 240 x 120 canvas.
        float cx = on ? w - pad - th / 2 : pad + th / 2;
        var knob = new Vector2(cx, h / 2);
        c.Fill(Circle(knob + new Vector2(0, th * 0.06f), r), new Color(0, 0, 0, 0.28f), soft: th * 0.12f);
        c.Fill(Circle(knob, r), Paints.Vertical(White, Color.Hex("#E4E7EE"), knob.Y - r, knob.Y + r));
        // A small mark on the track: a bar for on, a ring for off.
        float mx = on ? pad + th * 0.75f : w - pad - th * 0.75f;
        // The mark sits at the end the knob has left free. For on at 240 x 120 it is at x = 85.2,
        // and the knob starts near 139, so the two do not touch.
        if (on) c.Fill(Capsule(new Vector2(mx, h / 2 - th * 0.18f), new Vector2(mx, h / 2 + th * 0.18f), th * 0.09f), new Color(1, 1, 1, 0.9f));
        else c.Fill(Ring(new Vector2(mx, h / 2), th * 0.16f, th * 0.08f), new Color(1, 1, 1, 0.85f));
    }

    /// <summary>
    /// Paints a bust on a coloured disc. Draw passes fixed colours for the profile photo, and
    /// ByName passes a pair made from the path's hash.
    /// </summary>
    private static void Avatar(PixelCanvas c, Color top, Color bottom)
    {
        var ctr = c.Center;
        // The margin is two whole pixels, not a fraction, which leaves space for the smoothed
        // edge. With Draw's smallest side of 8 the radius is still 2.
        float r = c.Min / 2 - 2;
        var disc = Circle(ctr, r);
        c.Fill(disc, Paints.Vertical(top, bottom, ctr.Y - r, ctr.Y + r));
        var light = new Color(1, 1, 1, 0.92f);
        var head = Circle(ctr + new Vector2(0, -r * 0.18f), r * 0.30f);
        // The shoulders are a circle reaching 1.5r below the centre, so they are cut to the disc.
        // Their top is at 0.26r and the head ends at 0.12r, which leaves a visible neck gap.
        var body = Intersect(Circle(ctr + new Vector2(0, r * 0.88f), r * 0.62f), disc);
        c.Fill(body, Paints.Vertical(light, new Color(1, 1, 1, 0.75f), ctr.Y + r * 0.3f, ctr.Y + r));
        c.Fill(head, light);
        // Centred at 0.96r and 0.08r thick, the ring ends exactly on the disc's edge. It goes on
        // last to cover the line where the shoulders were cut.
        c.Fill(Ring(ctr, r - r * 0.04f, r * 0.08f), new Color(1, 1, 1, 0.95f));
    }

    /// <summary>
    /// The round base under Tick and Cross. Both must call it before their own strokes, or the
    /// opaque disc would hide them.
    /// </summary>
    private static void Badge(PixelCanvas c, Color top, Color bottom)
    {
        var ctr = c.Center;
        // The radius is 0.44 of the shorter side. The shadow adds 0.06r of shift and 0.06r of soft
        // edge, reaching about 0.493, just inside the canvas.
        float r = c.Min / 2 - c.Min * 0.06f;
        c.Fill(Circle(ctr + new Vector2(0, r * 0.06f), r), ShadowColor, soft: r * 0.12f);
        c.Fill(Circle(ctr, r), Paints.Vertical(top, bottom, ctr.Y - r, ctr.Y + r));
        // The sheen is the overlap of two circles. The second one is centred 0.9r above the middle
        // and ends 0.2r below it, which gives the light area a curved lower edge.
        c.Fill(Intersect(Circle(ctr, r * 0.92f), Circle(ctr + new Vector2(0, -r * 0.9f), r * 1.1f)), new Color(1, 1, 1, 0.14f));
    }

    private static void Tick(PixelCanvas c)
    {
        Badge(c, Color.Hex("#46D98A"), Color.Hex("#17A058"));
        float s = c.Min;
        var ctr = c.Center;
        // The points are offsets from the centre with y growing downwards: a short stroke falls
        // from a to b, and a long one rises from b to d.
        var a = ctr + new Vector2(-0.22f, 0.02f) * s;
        var b = ctr + new Vector2(-0.06f, 0.17f) * s;
        var d = ctr + new Vector2(0.23f, -0.16f) * s;
        // Both strokes end at b, and their round ends fill the corner there, so no separate joint
        // is needed.
        c.Fill(Union(Capsule(a, b, s * 0.1f), Capsule(b, d, s * 0.1f)), White);
    }

    private static void Cross(PixelCanvas c)
    {
        Badge(c, Color.Hex("#FF6B6B"), Color.Hex("#D62F3E"));
        // Half the width of the cross, so the arms run from -s to s on both axes: about 43.5 px
        // each way on a 256 px canvas.
        float s = c.Min * 0.17f;
        var ctr = c.Center;
        c.Fill(Union(Capsule(ctr + new Vector2(-s, -s), ctr + new Vector2(s, s), c.Min * 0.1f),
                     Capsule(ctr + new Vector2(s, -s), ctr + new Vector2(-s, s), c.Min * 0.1f)), White);
    }

    private static void Spinner(PixelCanvas c)
    {
        var ctr = c.Center;
        // The largest dot has a radius of 0.09 of the shorter side, so the circle of dots reaches
        // 0.45 and stays within the canvas.
        float r = c.Min * 0.36f;
        const int dots = 12;
        for (int i = 0; i < dots; i++)
        {
            // Dot 0 (brightest) at the top, fading anticlockwise so a clockwise turn reads as motion.
            float ang = -MathF.PI / 2 - i * MathF.Tau / dots;
            var p = ctr + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r;
            // Runs from 1 at dot 0 down to 1/12 at dot 11 and does not reach 0. Size, colour and
            // alpha all follow it: the last dot still has an alpha of about 0.22 and just over
            // half the first dot's radius.
            float t = 1f - i / (float)dots;
            float size = c.Min * (0.045f + 0.045f * t);
            c.Fill(Circle(p, size), Paints.Lerp(Color.Hex("#FF9F1C"), Paints.Lerp(Gold, White, 0.35f), t).WithAlpha(0.15f + 0.85f * t));
        }
    }

    /// <summary>
    /// A small Ludo board built in layers: gold frame, cream face, four yards, then the home on
    /// top. Board uses it too, so a change here also alters the pictures for paths naming a board.
    /// </summary>
    private static void Logo(PixelCanvas c)
    {
        float s = c.Min;
        var ctr = c.Center;
        // The board takes 88% of the shorter side. Its shadow adds 0.025 of shift and 0.025 of
        // soft edge to 0.44, reaching 0.49 of the 0.5 available.
        float half = s * 0.44f;
        float rad = s * 0.12f;
        var board = RoundedBox(ctr, new Vector2(half), rad);
        c.Fill(Offset(board, new Vector2(0, s * 0.025f)), new Color(0, 0, 0, 0.45f), soft: s * 0.05f);
        c.Fill(board, Paints.Vertical(Color.Hex("#FFE08A"), Color.Hex("#E39B17"), ctr.Y - half, ctr.Y + half));
        // What the face gives up here is the width of the gold frame: 0.035 of the side, about 18
        // px at 512.
        float inner = half - s * 0.035f;
        var face = RoundedBox(ctr, new Vector2(inner), rad * 0.75f);
        c.Fill(face, Color.Hex("#FFF8EC"));
        // Four home yards.
        float q = inner * 0.86f;
        float gap = s * 0.012f;
        (Vector2 dir, Color col)[] yards =
        [
            (new Vector2(-1, -1), Red), (new Vector2(1, -1), Green),
            (new Vector2(1, 1), Yellow), (new Vector2(-1, 1), Blue),
        ];
        foreach (var (dir, col) in yards)
        {
            // A yard runs from 8 gaps to q away from the centre on both axes. At 512 px that is
            // about 49 to 178, so some 98 px stay free between neighbouring yards for the arms of
            // the board.
            var yc = ctr + dir * (q / 2 + gap * 4);
            var yard = Intersect(RoundedBox(yc, new Vector2(q / 2 - gap * 4), rad * 0.6f), face);
            c.Fill(yard, Paints.Vertical(Paints.Shade(col, 1.15f), Paints.Shade(col, 0.85f), yc.Y - q / 2, yc.Y + q / 2));
            c.Fill(Circle(yc, q * 0.30f), new Color(1, 1, 1, 0.95f));
            c.Fill(Circle(yc + new Vector2(0, q * 0.02f), q * 0.14f), new Color(0, 0, 0, 0.25f), soft: q * 0.04f);
            c.Fill(Circle(yc, q * 0.14f), Paints.Vertical(Paints.Shade(col, 1.2f), Paints.Shade(col, 0.8f), yc.Y - q * 0.14f, yc.Y + q * 0.14f));
        }
        // The home in the middle: four triangles meeting at the centre.
        float m = inner * 0.3f;
        // The corners of the home square. At 512 px m is about 62, more than the 49 px where the
        // yards begin, so the home has to be painted after them.
        var tl = ctr + new Vector2(-m, -m);
        var tr = ctr + new Vector2(m, -m);
        var br = ctr + new Vector2(m, m);
        var bl = ctr + new Vector2(-m, m);
        // Clears the inner corners of the yards before the triangles go on; at 512 px its radius
        // is about 84.
        c.Fill(Circle(ctr, m * 1.35f), Color.Hex("#FFF8EC"));
        // A triangle takes the colour of the yard at its clockwise end: the top one runs from the
        // red corner to the green one and is green.
        c.Fill(Polygon(tl, tr, ctr), Green);
        c.Fill(Polygon(tr, br, ctr), Yellow);
        c.Fill(Polygon(br, bl, ctr), Blue);
        c.Fill(Polygon(bl, tl, ctr), Red);
        // Also covers the point where the four triangles meet, where their smoothed edges would
        // let the cream show through.
        c.Fill(Star(ctr, m * 0.55f, m * 0.24f), White);
    }

    // ---- pictures recognised by name ----

    private static void ByName(PixelCanvas c, string path)
    {
        // The first match below wins, so the order of the tests is part of the result. Most of
        // them look at the whole path, folders included; close, cross, tick, check and right must
        // be in the last segment.
        string p = Lower(path);
        string name = p.Contains('/') ? p[(p.LastIndexOf('/') + 1)..] : p;
        // Gives -1 when the name has no number at its end, which includes names with an extension
        // such as "face3.png". Dice then shows a five, as for any number outside 1 to 6, and Emoji
        // gets 0.
        int number = TrailingNumber(name);
        if (p.Contains("token") || p.Contains("pawn") || p.Contains("goti")) Token(c, ColourFromName(name) ?? Color.Hex("#8E5CF7"));
        else if (p.Contains("dice") || p.Contains("dise")) Dice(c, number is >= 1 and <= 6 ? number : 5);
        else if (p.Contains("emoji") || p.Contains("emo/")) Emoji(c, Math.Max(number, 0));
        else if (p.Contains("avatar") || p.Contains("profile") || p.Contains("photo") || p.Contains("user"))
        {
            // Gives a hue from 0 to 0.999; a hash of 4207 becomes 0.207. The second colour adds
            // 0.05 and may pass 1, which Hsv wraps round.
            float hue = Hash(path) % 1000 / 1000f;
            Avatar(c, Paints.Hsv(hue, 0.55f, 0.95f), Paints.Hsv(hue + 0.05f, 0.7f, 0.65f));
        }
        else if (p.Contains("star")) StarBadge(c);
        else if (p.Contains("coin") || p.Contains("chip") || p.Contains("rupee") || p.Contains("cash") || p.Contains("money")) Coin(c);
        else if (p.Contains("trophy") || p.Contains("cup") || p.Contains("winner")) Trophy(c);
        else if (p.Contains("board")) Board(c);
        else if (name.Contains("close") || name.Contains("cross")) Cross(c);
        else if (name.Contains("tick") || name.Contains("check") || name.Contains("right")) Tick(c);
        else if (p.Contains("bg") || p.Contains("background")) Backdrop(c, Hash(path));
        else Tile(c, Hash(path));
    }

    /// <summary>
    /// Reads the digits at the end of the name, or returns -1 when there are none: "dice_12" gives
    /// 12 and "a007" gives 7.
    /// </summary>
    private static int TrailingNumber(string s)
    {
        int end = s.Length, start = end;
        while (start > 0 && char.IsAsciiDigit(s[start - 1])) start--;
        // At most the first six digits of the run are parsed, which keeps the value within an int:
        // "emoji1234567" gives 123456.
        return start < end && int.TryParse(s.AsSpan(start, Math.Min(end - start, 6)), out int n) ? n : -1;
    }

    /// <summary>
    /// When a name holds several colours, the order of SeatColourNames decides, not the position in
    /// the name. The test is case-sensitive and relies on ByName passing lower case.
    /// </summary>
    private static Color? ColourFromName(string name)
    {
        foreach (var colour in Palette.SeatColourNames)
            if (name.Contains(colour, StringComparison.Ordinal)) return Palette.SeatColour(colour);
        // Null tells the caller to use its own fallback, which is purple for tokens.
        return null;
    }

    /// <summary>A stable hash (string.GetHashCode changes between runs).</summary>
    private static uint Hash(string s)
    {
        uint h = 2166136261;
        // FNV-1a taken over UTF-16 units: mix first, then multiply, letting the product wrap at 32
        // bits. Changing the steps or constants would recolour the tiles and generated avatars and
        // move the backdrop's blobs.
        foreach (char ch in s) { h ^= ch; h *= 16777619; }
        return h;
    }

    private static void Token(PixelCanvas c, Color col)
    {
        float s = c.Min;
        // Raised a little to balance the shadow below, whose soft edge ends 0.435 of the side
        // under the canvas centre.
        var ctr = c.Center + new Vector2(0, -s * 0.04f);
        float r = s * 0.38f;
        c.Fill(Circle(ctr + new Vector2(0, s * 0.07f), r), new Color(0, 0, 0, 0.35f), soft: s * 0.05f);
        c.Fill(Circle(ctr, r), Paints.Vertical(Paints.Shade(col, 0.85f), Paints.Shade(col, 0.55f), ctr.Y - r, ctr.Y + r));
        // The discs shrink from r to 0.8r to 0.62r, so what stays visible is a dark rim 0.2r wide
        // and a white band 0.18r wide.
        c.Fill(Circle(ctr, r * 0.8f), White);
        // The gradient spans the full radius though the disc is 0.62r, so it shows the middle of
        // the range, from 19% to 81%.
        c.Fill(Circle(ctr, r * 0.62f), Paints.Vertical(Paints.Shade(col, 1.25f), Paints.Shade(col, 0.85f), ctr.Y - r, ctr.Y + r));
        c.Fill(Circle(ctr + new Vector2(-r * 0.2f, -r * 0.25f), r * 0.2f), new Color(1, 1, 1, 0.45f), soft: r * 0.12f);
    }

    private static void Dice(PixelCanvas c, int face)
    {
        float s = c.Min;
        var ctr = c.Center;
        float half = s * 0.4f;
        var body = RoundedBox(ctr, new Vector2(half), s * 0.12f);
        c.Fill(Offset(body, new Vector2(0, s * 0.03f)), new Color(0, 0, 0, 0.35f), soft: s * 0.05f);
        c.Fill(body, Paints.Vertical(White, Color.Hex("#DCDDE6"), ctr.Y - half, ctr.Y + half));
        // Corner pips sit 0.208 of the side from the centre and are 0.07 in radius, so they end at
        // 0.278, well inside the 0.4 half width.
        float o = half * 0.52f, pr = s * 0.07f;
        var pips = DicePips(face, o);
        var pipColour = face == 1 ? Red : Color.Hex("#2B2440");
        foreach (var d in pips) c.Fill(Circle(ctr + d, face == 1 ? pr * 1.5f : pr), pipColour);
    }

    private static void Emoji(PixelCanvas c, int n)
    {
        float s = c.Min;
        var ctr = c.Center;
        float r = s * 0.42f;
        c.Fill(Circle(ctr + new Vector2(0, s * 0.03f), r), new Color(0, 0, 0, 0.3f), soft: s * 0.04f);
        // The light is centred up and to the left. The far edge of the face is 1.5r from it, so
        // the darker colour at 1.6r is not fully reached.
        c.Fill(Circle(ctr, r), Paints.Radial(Color.Hex("#FFE36E"), Color.Hex("#F5A623"), ctr + new Vector2(-r * 0.3f, -r * 0.4f), r * 1.6f));
        var ink = Color.Hex("#5A3A12");
        // Six moods repeat: n = 8 gives mood 2. ByName passes no negative number. Moods 0, 2 and 3
        // share the smile and differ in the eyes.
        int mood = n % 6;
        float ey = ctr.Y - r * 0.18f, ex = r * 0.35f;
        if (mood == 3)
        {
            // Winking.
            c.Fill(Circle(new Vector2(ctr.X - ex, ey), r * 0.11f), ink);
            c.Fill(Capsule(new Vector2(ctr.X + ex - r * 0.12f, ey), new Vector2(ctr.X + ex + r * 0.12f, ey), r * 0.07f), ink);
        }
        else
        {
            float er = mood == 2 ? r * 0.14f : r * 0.11f;
            c.Fill(Circle(new Vector2(ctr.X - ex, ey), er), ink);
            c.Fill(Circle(new Vector2(ctr.X + ex, ey), er), ink);
        }
        var mouthC = ctr + new Vector2(0, r * 0.12f);
        switch (mood)
        {
            case 1: // big laugh
                // The polygon begins at the circle's centre line, so the overlap is the lower
                // half: an open mouth with a flat top.
                c.Fill(Intersect(Circle(mouthC, r * 0.45f), Shapes.Polygon(mouthC + new Vector2(-r, 0), mouthC + new Vector2(r, 0), mouthC + new Vector2(r, r), mouthC + new Vector2(-r, r))), ink);
                // The tongue's circle hangs below the mouth's edge and is clipped to it, so it
                // shows from 0.25r to 0.45r under the mouth's centre.
                c.Fill(Intersect(Circle(mouthC, r * 0.45f), Circle(mouthC + new Vector2(0, r * 0.5f), r * 0.25f)), Red);
                break;
            case 4: // sad
                // Taking away a slightly smaller circle set lower leaves an arch, about 0.12r
                // thick at the top and open below.
                c.Fill(Subtract(Circle(mouthC + new Vector2(0, r * 0.45f), r * 0.35f), Circle(mouthC + new Vector2(0, r * 0.55f), r * 0.33f)), ink);
                break;
            case 5: // surprised
                c.Fill(Ring(mouthC + new Vector2(0, r * 0.08f), r * 0.14f, r * 0.08f), ink);
                break;
            default: // smile
                // The circle minus a copy of itself shifted up leaves a crescent, 0.1r thick at
                // the bottom and thinning towards the sides.
                c.Fill(Subtract(Circle(mouthC, r * 0.42f), Circle(mouthC + new Vector2(0, -r * 0.1f), r * 0.42f)), ink);
                break;
        }
        c.Fill(Circle(ctr + new Vector2(-r * 0.45f, -r * 0.55f), r * 0.13f), new Color(1, 1, 1, 0.45f), soft: r * 0.1f);
    }

    private static void StarBadge(PixelCanvas c)
    {
        float s = c.Min;
        // A star with a point up reaches less far down than up, 0.81 of its outer radius, so its
        // centre is lowered to look centred.
        var ctr = c.Center + new Vector2(0, s * 0.03f);
        c.Fill(Offset(Star(ctr, s * 0.45f, s * 0.2f), new Vector2(0, s * 0.03f)), new Color(0, 0, 0, 0.3f), soft: s * 0.04f);
        c.Fill(Star(ctr, s * 0.45f, s * 0.2f), Paints.Vertical(Color.Hex("#FFE98A"), Color.Hex("#F0A500"), ctr.Y - s * 0.45f, ctr.Y + s * 0.3f));
        c.Fill(Star(ctr, s * 0.3f, s * 0.13f), new Color(1, 1, 1, 0.25f));
    }

    private static void Coin(PixelCanvas c)
    {
        float s = c.Min;
        var ctr = c.Center;
        float r = s * 0.42f;
        c.Fill(Circle(ctr + new Vector2(0, s * 0.03f), r), new Color(0, 0, 0, 0.3f), soft: s * 0.04f);
        c.Fill(Circle(ctr, r), Paints.Vertical(Color.Hex("#FFE27A"), Color.Hex("#D98E04"), ctr.Y - r, ctr.Y + r));
        c.Fill(Ring(ctr, r * 0.78f, r * 0.06f), new Color(1, 1, 1, 0.5f));
        // The gradient runs from dark to light, the reverse of the outer disc, which makes the
        // coin's face look sunk inside its rim.
        c.Fill(Circle(ctr, r * 0.7f), Paints.Vertical(Color.Hex("#F7B928"), Color.Hex("#FFE07A"), ctr.Y - r, ctr.Y + r));
        c.Fill(Star(ctr, r * 0.45f, r * 0.2f), new Color(1, 1, 1, 0.85f));
    }

    private static void Trophy(PixelCanvas c)
    {
        float s = c.Min;
        var ctr = c.Center;
        // Heights are measured from the top edge in fractions of the shorter side, while
        // horizontal positions start from the centre.
        var gold = Paints.Vertical(Color.Hex("#FFE27A"), Color.Hex("#D98E04"), s * 0.15f, s * 0.85f);
        // The polygon keeps the lower half of the circle as the bowl, from 0.22 to 0.52 of the
        // side. The lip ends at 0.24 and the stem starts at 0.5, so the parts overlap without a
        // seam.
        var cup = Union(Intersect(Circle(new Vector2(ctr.X, s * 0.22f), s * 0.3f), Shapes.Polygon(new(0, s * 0.22f), new(s, s * 0.22f), new(s, s), new(0, s))),
                        RoundedRect(ctr.X - s * 0.3f, s * 0.12f, s * 0.6f, s * 0.12f, s * 0.03f));
        var handles = Union(Ring(new Vector2(ctr.X - s * 0.3f, s * 0.3f), s * 0.1f, s * 0.04f), Ring(new Vector2(ctr.X + s * 0.3f, s * 0.3f), s * 0.1f, s * 0.04f));
        var stem = RoundedRect(ctr.X - s * 0.05f, s * 0.5f, s * 0.1f, s * 0.2f, s * 0.02f);
        var plinth = RoundedRect(ctr.X - s * 0.2f, s * 0.7f, s * 0.4f, s * 0.12f, s * 0.03f);
        // Joined into one shape so that the gradient runs through the whole trophy and the
        // translucent shadow is not doubled where parts overlap.
        var all = Union(Union(cup, handles), Union(stem, plinth));
        c.Fill(Offset(all, new Vector2(0, s * 0.03f)), new Color(0, 0, 0, 0.3f), soft: s * 0.04f);
        c.Fill(all, gold);
        c.Fill(Star(new Vector2(ctr.X, s * 0.3f), s * 0.1f, s * 0.045f), new Color(1, 1, 1, 0.9f));
    }

    private static void Board(PixelCanvas c)
    {
        Logo(c);
    }

    private static void Backdrop(PixelCanvas c, uint hash)
    {
        // The shape reports every point as far inside, so coverage is 1 on all pixels and the
        // border gets no smoothed edge.
        c.Fill(_ => -1e6f, Paints.Vertical(Color.Hex("#3A1C7A"), Color.Hex("#140A33"), 0, c.Height), soft: 1f);
        // Soft light blobs.
        var rnd = new Random((int)(hash & 0x7fffffff));
        // The generator is seeded from the path's hash, so a path gets the same blobs on each
        // draw. The order of the draws (x, y, radius) matters: swapping them moves all the blobs.
        for (int i = 0; i < 6; i++)
        {
            var p = new Vector2((float)rnd.NextDouble() * c.Width, (float)rnd.NextDouble() * c.Height);
            float r = c.Min * (0.15f + 0.25f * (float)rnd.NextDouble());
            // With the softness equal to the radius, a blob is at full strength up to 0.5r from
            // its centre and fades to nothing at 1.5r.
            c.Fill(Circle(p, r), new Color(1, 1, 1, 0.05f), soft: r);
        }
    }

    /// <summary>
    /// The last resort of ByName: the hash picks the hue, so different unknown paths can usually be
    /// told apart.
    /// </summary>
    private static void Tile(PixelCanvas c, uint hash)
    {
        float hue = hash % 1000 / 1000f;
        var top = Paints.Hsv(hue, 0.5f, 0.95f);
        var bottom = Paints.Hsv(hue + 0.06f, 0.7f, 0.62f);
        float w = c.Width, h = c.Height, m = c.Min;
        // Wider than the shadow's reach of 0.05 of the shorter side, so the shadow is not cut at
        // the canvas edge.
        float pad = m * 0.06f;
        var body = RoundedRect(pad, pad, w - 2 * pad, h - 2 * pad, m * 0.16f);
        c.Fill(Offset(body, new Vector2(0, m * 0.025f)), ShadowColor, soft: m * 0.05f);
        c.Fill(body, Paints.Vertical(top, bottom, pad, h - pad));
        // The sheen covers the upper 48% of the tile and is clipped to the body so it follows the
        // rounded corners.
        c.Fill(Intersect(body, RoundedRect(pad, pad, w - 2 * pad, (h - 2 * pad) * 0.48f, m * 0.16f)), new Color(1, 1, 1, 0.12f));
        var ctr = c.Center;
        c.Fill(Ring(ctr, m * 0.2f, m * 0.05f), new Color(1, 1, 1, 0.7f));
        c.Fill(Circle(ctr, m * 0.08f), new Color(1, 1, 1, 0.85f));
    }
}
