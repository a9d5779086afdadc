/*
 * Draws two pictures from geometric shapes on a canvas the caller supplies. TryDraw picks the
 * painter by path, and both painters place their shapes through P, so a picture scales with the
 * canvas's smaller side. Fills run back to front: shadow, disc, rim, then details, and reordering
 * them would hide parts.
 */
using System.Numerics;
using Ludo.Client;
using Ludo.Engine;
using static Ludo.Desktop.Art.Shapes;

namespace Ludo.Desktop.Art;

/// <summary>The pictures of leaving and of the end of a game: the table's home control and the picture of a lost game.</summary>
public static class GameEndArt
{
    private static readonly Color White = new(1, 1, 1);
    private static readonly Color Shadow = new(0.05f, 0.02f, 0.12f, 0.35f);

    /// <summary>
    /// Returns false without touching the canvas when the path matches neither picture.
    /// </summary>
    public static bool TryDraw(string path, PixelCanvas c)
    {
        switch (path)
        {
            case GameEndScreens.HomePicture: Home(c); return true;
            case GameEndScreens.LostPicture: Lost(c); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Centres a square of side Min on the canvas. On 200 by 100, P(0, 0) is (50, 0) and P(0.5,
    /// 0.5) is (100, 50).
    /// </summary>
    private static Vector2 P(PixelCanvas c, float x, float y) => new(x * c.Min + (c.Width - c.Min) / 2, y * c.Min + (c.Height - c.Min) / 2);

    private static void Home(PixelCanvas c)
    {
        float s = c.Min;
        var disc = Circle(c.Center, s * 0.46f);
        c.Fill(Offset(disc, new Vector2(0, s * 0.02f)), Shadow, soft: s * 0.03f);
        c.Fill(disc, Paints.Vertical(Color.Hex("#5B34C9"), Color.Hex("#3A1F7D"), P(c, 0, 0.04f).Y, P(c, 0, 0.96f).Y));
        c.Fill(Ring(c.Center, s * 0.44f, s * 0.03f), Color.Hex("#F5C542"));
        var roof = Polygon(P(c, 0.5f, 0.22f), P(c, 0.78f, 0.48f), P(c, 0.22f, 0.48f));
        var body = RoundedRect(P(c, 0.3f, 0.46f).X, P(c, 0, 0.46f).Y, s * 0.4f, s * 0.3f, s * 0.03f);
        var door = RoundedRect(P(c, 0.445f, 0.58f).X, P(c, 0, 0.58f).Y, s * 0.11f, s * 0.18f, s * 0.02f);
        // The door is a hole showing the disc behind it. It ends at 0.76, level with the body, so
        // the hole is open at the bottom.
        c.Fill(Subtract(Union(roof, body), door), White);
    }

    private static void Lost(PixelCanvas c)
    {
        float s = c.Min;
        var ctr = P(c, 0.5f, 0.5f);
        var face = Circle(ctr, s * 0.4f);
        c.Fill(Offset(face, new Vector2(0, s * 0.03f)), Shadow, soft: s * 0.04f);
        c.Fill(face, Paints.Radial(Color.Hex("#B9AEEA"), Color.Hex("#5E5391"), ctr + new Vector2(-s * 0.12f, -s * 0.14f), s * 0.6f));
        c.Fill(Ring(ctr, s * 0.39f, s * 0.025f), Color.Hex("#3A2F66"));
        var ink = Color.Hex("#2B2440");
        c.Fill(Circle(P(c, 0.37f, 0.42f), s * 0.045f), ink);
        c.Fill(Circle(P(c, 0.63f, 0.42f), s * 0.045f), ink);
        c.Fill(Capsule(P(c, 0.3f, 0.32f), P(c, 0.42f, 0.35f), s * 0.03f), ink);
        c.Fill(Capsule(P(c, 0.7f, 0.32f), P(c, 0.58f, 0.35f), s * 0.03f), ink);
        // A frown: the upper part of a ring below the mouth.
        var frown = Intersect(Ring(P(c, 0.5f, 0.84f), s * 0.18f, s * 0.035f), p => p.Y - P(c, 0, 0.73f).Y);
        // The ring's top lies near 0.66 and the clip drops what is below 0.73, leaving a shallow
        // arc.
        c.Fill(frown, ink);
        // A tear: the triangle's base at 0.51 sinks into the circle, so the two join without a
        // gap.
        c.Fill(Union(Circle(P(c, 0.68f, 0.52f), s * 0.035f), Polygon(P(c, 0.68f, 0.44f), P(c, 0.71f, 0.51f), P(c, 0.65f, 0.51f))), Color.Hex("#7FD6FF"));
    }
}
