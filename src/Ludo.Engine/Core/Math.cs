using System.Numerics;

namespace Ludo.Engine;

/// <summary>An RGBA colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        var h = hex.TrimStart('#');
        float C(int i) => Convert.ToInt32(h.Substring(i, 2), 16) / 255f;
        return new Color(C(0), C(2), C(4), h.Length >= 8 ? C(6) : 1f);
    }

    public Color WithAlpha(float a) => this with { A = a };
}

/// <summary>An axis-aligned rectangle in canvas units (y grows upwards).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}
