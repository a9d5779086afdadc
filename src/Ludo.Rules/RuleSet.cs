namespace Ludo.Rules;

/// <summary>
/// One variant of the game as a value. The table, the computer player and the tests read these
/// fields; nothing else in the rules knows which variant is being played.
/// </summary>
/// <param name="Name">The variant's name ("classic", "quick").</param>
/// <param name="TokensToFinish">Tokens a seat must bring to the finish to complete its game.</param>
/// <param name="EntryRoll">The roll that brings a token from the yard onto its start cell.</param>
/// <param name="BonusRoll">The roll that gives one more roll.</param>
/// <param name="BonusRollLimit">Bonus rolls in a row that end the turn without moving (the third 6).</param>
/// <param name="ExtraRollOnCapture">A capture gives one more roll.</param>
/// <param name="ExtraRollOnFinish">A token reaching the finish gives one more roll.</param>
/// <param name="PlayForPlaces">
/// With more than two seats, play goes on after the first seat completes until every place is decided;
/// otherwise the game ends with the first seat to complete.
/// </param>
public sealed record RuleSet(
    string Name,
    int TokensToFinish,
    int EntryRoll = 6,
    int BonusRoll = 6,
    int BonusRollLimit = 3,
    bool ExtraRollOnCapture = true,
    bool ExtraRollOnFinish = true,
    bool PlayForPlaces = true)
{
    /// <summary>Classic: every seat must bring all four tokens to the finish.</summary>
    public static RuleSet Classic { get; } = new("classic", Board.TokensPerSeat);

    /// <summary>Quick: the same rules; the first seat with two tokens on the finish wins.</summary>
    public static RuleSet Quick { get; } = new("quick", 2);

    /// <summary>The variant named <paramref name="name"/> ("classic" or "quick"), or null.</summary>
    public static RuleSet? Named(string? name) => name switch
    {
        "classic" => Classic,
        "quick" => Quick,
        _ => null,
    };
}
