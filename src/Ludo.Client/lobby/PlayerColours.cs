namespace Ludo.Client;

/// <summary>
/// The colour the player chose, in the table's vocabulary ("blue", "red", "green", "yellow"). The computer
/// and pass-and-play screens keep one-letter codes ("b", "p", "g", "y"); the table turns them into names
/// when it is set up, so the player's tokens show the chosen colour.
/// </summary>
public static class PlayerColours
{
    public static readonly string[] TableColours = { "blue", "red", "green", "yellow" };

    /// <summary>The colour name for a code or a name; anything unknown gives "blue", the table's default.</summary>
    public static string TableColour(string? chosen) => chosen switch
    {
        "b" or "blue" => "blue",
        "p" or "r" or "red" => "red",
        "g" or "green" => "green",
        "y" or "yellow" => "yellow",
        _ => "blue",
    };
}
