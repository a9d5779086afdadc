namespace Ludo.Client;

/// <summary>
/// The colour the player chose, in the table's vocabulary ("blue", "red", "green", "yellow"). The computer
/// and pass-and-play screens keep one-letter codes ("b", "p", "g", "y"); the table turns them into names
/// when it is set up, so the player's tokens show the chosen colour.
/// </summary>
public static class PlayerColours
{
    /// <summary>The colour name for a code or a name; anything unknown gives "blue", the table's default.</summary>
    public static string TableColour(string? chosen) => chosen switch
    {
        "b" or Palette.BlueName => Palette.BlueName,
        "p" or "r" or Palette.RedName => Palette.RedName,
        "g" or Palette.GreenName => Palette.GreenName,
        "y" or Palette.YellowName => Palette.YellowName,
        _ => Palette.BlueName,
    };
}
