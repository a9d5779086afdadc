using System.Numerics;
using Ludo.Engine;

namespace Ludo.Desktop.Art;

/// <summary>Signed distance from a point to a shape's edge, in pixels: negative inside.</summary>
public delegate float Shape(Vector2 p);

/// <summary>The colour a shape is filled with at a point.</summary>
public delegate Color Paint(Vector2 p);

/// <summary>
/// A small software canvas for the pictures drawn at start-up: anti-aliased shapes given by signed
/// distance, filled with flat colours or gradients and composited "over" (straight alpha, rows from
/// the top). The result is RGBA bytes ready for a texture or a PNG file.
/// </summary>
public sealed class PixelCanvas
{
    private readonly Vector4[] _px;

    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A canvas needs a positive size.");
        Width = width;
        Height = height;
        _px = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public Vector2 Center => new(Width / 2f, Height / 2f);
    public float Min => Math.Min(Width, Height);

    public Color GetPixel(int x, int y)
    {
        var v = _px[y * Width + x];
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    /// <summary>Fills a shape. <paramref name="soft"/> widens the edge (in pixels) for glows and shadows.</summary>
    public void Fill(Shape shape, Paint paint, float soft = 1f, Rect? bounds = null)
    {
        int x0 = 0, y0 = 0, x1 = Width, y1 = Height;
        if (bounds is Rect b)
        {
            x0 = Math.Max(0, (int)MathF.Floor(b.X - soft - 1));
            y0 = Math.Max(0, (int)MathF.Floor(b.Y - soft - 1));
            x1 = Math.Min(Width, (int)MathF.Ceiling(b.XMax + soft + 1));
            y1 = Math.Min(Height, (int)MathF.Ceiling(b.YMax + soft + 1));
        }
        float edge = Math.Max(soft, 1f);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = shape(p);
                float cover = Math.Clamp(0.5f - d / edge, 0f, 1f);
                if (cover <= 0f) continue;
                var c = paint(p);
                Blend(y * Width + x, c, c.A * cover);
            }
        }
    }

    public void Fill(Shape shape, Color color, float soft = 1f, Rect? bounds = null) => Fill(shape, _ => color, soft, bounds);

    private void Blend(int i, Color c, float a)
    {
        if (a <= 0) return;
        var dst = _px[i];
        float outA = a + dst.W * (1 - a);
        if (outA <= 0) return;
        float k = dst.W * (1 - a);
        _px[i] = new Vector4(
            (c.R * a + dst.X * k) / outA,
            (c.G * a + dst.Y * k) / outA,
            (c.B * a + dst.Z * k) / outA,
            outA);
    }

    /// <summary>Keeps only what lies inside <paramref name="shape"/> (anti-aliased), e.g. to crop art to a disc.</summary>
    public void ClipTo(Shape shape)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float cover = Math.Clamp(0.5f - shape(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                int i = y * Width + x;
                _px[i].W *= cover;
            }
    }

    /// <summary>RGBA, 8 bits a channel, straight alpha, rows from the top.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[_px.Length * 4];
        for (int i = 0; i < _px.Length; i++)
        {
            var v = _px[i];
            bytes[i * 4] = ToByte(v.X);
            bytes[i * 4 + 1] = ToByte(v.Y);
            bytes[i * 4 + 2] = ToByte(v.Z);
            bytes[i * 4 + 3] = ToByte(v.W);
        }
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Signed-distance shapes (pixel units, y down).</summary>
public static class Shapes
{
    /// <summary>Where the pips of a die's face stand, as offsets from its centre; <paramref name="o"/> is the corner offset.</summary>
    public static Vector2[] DicePips(int face, float o) => face switch
    {
        1 => new[] { Vector2.Zero },
        2 => new[] { new Vector2(-o, -o), new Vector2(o, o) },
        3 => new[] { new Vector2(-o, -o), Vector2.Zero, new Vector2(o, o) },
        4 => new[] { new Vector2(-o, -o), new Vector2(o, -o), new Vector2(-o, o), new Vector2(o, o) },
        5 => new[] { new Vector2(-o, -o), new Vector2(o, -o), Vector2.Zero, new Vector2(-o, o), new Vector2(o, o) },
        _ => new[] { new Vector2(-o, -o), new Vector2(o, -o), new Vector2(-o, 0), new Vector2(o, 0), new Vector2(-o, o), new Vector2(o, o) },
    };

    public static Shape Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    public static Shape Ring(Vector2 c, float r, float thickness) => p => MathF.Abs(Vector2.Distance(p, c) - r) - thickness / 2;

    /// <summary>A rectangle with rounded corners given by its centre, half size and corner radius.</summary>
    public static Shape RoundedBox(Vector2 c, Vector2 half, float radius)
    {
        radius = Math.Min(radius, Math.Min(half.X, half.Y));
        return p =>
        {
            var q = Vector2.Abs(p - c) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0) - radius;
        };
    }

    public static Shape RoundedRect(float x, float y, float w, float h, float radius) =>
        RoundedBox(new Vector2(x + w / 2, y + h / 2), new Vector2(w / 2, h / 2), radius);

    /// <summary>A line from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public static Shape Capsule(Vector2 a, Vector2 b, float thickness) => p =>
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Math.Max(Vector2.Dot(ba, ba), 1e-6f), 0, 1);
        return (pa - ba * h).Length() - thickness / 2;
    };

    /// <summary>Any simple polygon (points in order).</summary>
    public static Shape Polygon(params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Math.Max(Vector2.Dot(e, e), 1e-6f), 0, 1);
            d = Math.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>A five-pointed star (first point up).</summary>
    public static Shape Star(Vector2 c, float outer, float inner, int points = 5)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float ang = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r;
        }
        return Polygon(v);
    }

    public static Shape Union(Shape a, Shape b) => p => Math.Min(a(p), b(p));
    public static Shape Intersect(Shape a, Shape b) => p => Math.Max(a(p), b(p));
    public static Shape Subtract(Shape a, Shape b) => p => Math.Max(a(p), -b(p));
    public static Shape Offset(Shape a, Vector2 by) => p => a(p - by);
}

/// <summary>Fills: flat colours and gradients.</summary>
public static class Paints
{
    /// <summary>From <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public static Paint Vertical(Color top, Color bottom, float y0, float y1) => p =>
        Lerp(top, bottom, Math.Clamp((p.Y - y0) / Math.Max(y1 - y0, 1e-3f), 0, 1));

    public static Paint Radial(Color inner, Color outer, Vector2 c, float r) => p =>
        Lerp(inner, outer, Math.Clamp(Vector2.Distance(p, c) / Math.Max(r, 1e-3f), 0, 1));

    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color Shade(Color c, float factor) =>
        factor >= 1
            ? Lerp(c, new Color(1, 1, 1, c.A), Math.Clamp(factor - 1, 0, 1))
            : new Color(c.R * factor, c.G * factor, c.B * factor, c.A);

    /// <summary>A colour from hue (0..1), saturation and value.</summary>
    public static Color Hsv(float h, float s, float v)
    {
        h = (h % 1 + 1) % 1 * 6;
        int i = (int)h;
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
