using Ludo.Engine;

namespace Ludo.Client;

/// <summary>The four seat colours (of the one <see cref="Palette"/>) by name, their pictures and their colour-blind marks.</summary>
public static class SeatColours
{
    public static readonly string[] Names = [.. Palette.SeatColourNames];

    public static bool IsName(string? name) => Palette.SeatColour(name) != null;

    /// <summary>The colour names of the computer screen's short codes ("b", "p", "g", "y"); other names unchanged.</summary>
    public static string Normalise(string? name) => name switch
    {
        "b" => Palette.BlueName,
        "p" or "r" => Palette.RedName,
        "g" => Palette.GreenName,
        "y" => Palette.YellowName,
        _ => name ?? "",
    };

    public static Color Of(string name) => Palette.SeatColour(name) ?? Color.White;

    /// <summary>A deeper tone of the colour, for marks and edges drawn on it.</summary>
    public static Color Shade(string name)
    {
        var c = Of(name);
        return new Color(c.R * 0.62f, c.G * 0.62f, c.B * 0.62f, 1f);
    }

    public static string TokenPicture(string name) => ClientPictures.Token(name);

    /// <summary>The mark that tells the colour apart without its hue: blue a dot, red a triangle, green a square, yellow a diamond.</summary>
    public static string MarkPicture(string name) => "Playing/Marks/" + name;
}
