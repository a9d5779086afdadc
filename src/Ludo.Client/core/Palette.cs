using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The four seat colours: their names as the table uses them ("blue", "red", "green", "yellow", in that
/// order) and the one colour of each that the board, the tokens, the yards and every screen draw with.
/// </summary>
public static class Palette
{
    public const string BlueName = "blue";
    public const string RedName = "red";
    public const string GreenName = "green";
    public const string YellowName = "yellow";

    public static readonly Color Blue = Color.Hex("#2F80ED");
    public static readonly Color Red = Color.Hex("#E8434F");
    public static readonly Color Green = Color.Hex("#2DBE6C");
    public static readonly Color Yellow = Color.Hex("#F7C32E");

    /// <summary>The seat colour names in the table's order.</summary>
    public static readonly IReadOnlyList<string> SeatColourNames = [BlueName, RedName, GreenName, YellowName];

    /// <summary>The colour of a seat colour name; null for any other name.</summary>
    public static Color? SeatColour(string? name) => name switch
    {
        BlueName => Blue,
        RedName => Red,
        GreenName => Green,
        YellowName => Yellow,
        _ => null,
    };
}
