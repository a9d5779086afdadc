using Ludo.Rules;

namespace Ludo.Server.Tables;

/// <summary>How a table announces its game: the long start reply of rupee tables or the short one of free games.</summary>
public enum TableKind
{
    /// <summary>A rupee table: "LUDO_TABLE_INFO", "LUDO_JOIN_TABLE", "LUDO_BET_COLLECT", "LUDO_DONE_MATCH_MECKING". People only.</summary>
    Rupee,

    /// <summary>A free game against computer players: "DMM" with the short field names, no money.</summary>
    Computer,
}

/// <summary>Everything fixed about one table, passed in by its host.</summary>
public sealed record TableSetup
{
    /// <summary>The table id ("_id" of "LUDO_TABLE_INFO"); games are numbered under it: "{TableId}-1", "{TableId}-2", …</summary>
    public required string TableId { get; init; }

    /// <summary>Seats (2 or 4).</summary>
    public required int SeatCount { get; init; }

    /// <summary>The variant played.</summary>
    public required RuleSet Rules { get; init; }

    /// <summary>Whether this is a rupee table or a computer game.</summary>
    public TableKind Kind { get; init; } = TableKind.Rupee;

    /// <summary>The sub-type the client shows ("sub_type": "quick", "classic"; "comp" for computer games).</summary>
    public string SubType { get; init; } = "classic";

    /// <summary>Id of the bet-list entry the table was asked for (kept for matchmaking and restore).</summary>
    public string BetId { get; init; } = "";

    /// <summary>Entry fee per seat, in rupees; 0 at a free table.</summary>
    public decimal Fee { get; init; }

    /// <summary>What the winner is credited: the win amount the entry-fee screen showed (<see cref="Payouts.WinAmount"/>).</summary>
    public decimal WinAmount { get; init; }

    /// <summary>Seconds a player has for a turn (`Ludo:TurnSeconds`).</summary>
    public int TurnSeconds { get; init; } = 15;

    /// <summary>Missed turns that end a player's game as if they had left (`Ludo:MissLimit`).</summary>
    public int MissLimit { get; init; } = 3;

    /// <summary>Multiplies every pause left for the clients' animations and computer thinking (`Ludo:PaceScale`; 0 = no pauses).</summary>
    public double PaceScale { get; init; } = 1;

    /// <summary>Seconds a seated player waits for the table to fill before being sent back (`Ludo:MatchWaitSeconds`); 0 waits for ever.</summary>
    public int MatchWaitSeconds { get; init; } = 60;

    /// <summary>Seconds of the rematch countdown ("RMT" "timer", `Ludo:RematchSeconds`); 0 offers no rematch.</summary>
    public int RematchSeconds { get; init; } = 10;

    /// <summary>
    /// Seconds after a player's connection is lost during which the table plays their turns with the computer
    /// player's choice and counts no misses (`Ludo:ReconnectGraceSeconds`); 0 gives no grace.
    /// </summary>
    public int ReconnectGraceSeconds { get; init; } = 60;

    /// <summary>The pauses left for the clients, before <see cref="PaceScale"/> is applied.</summary>
    public TablePacing Pacing { get; init; } = TablePacing.Default;

    /// <summary>Whether the game is played for money.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public bool HasMoney => Fee > 0;

    /// <summary>What the house keeps of a full pot: every fee less the winner's amount.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public decimal HouseShare => Fee * SeatCount - WinAmount;
}

/// <summary>
/// Seconds the clients need to show each event, at pace 1 (the table multiplies them by its pace).
/// </summary>
/// <param name="RollSeconds">The dice roll animation.</param>
/// <param name="HighlightDelaySeconds">From the roll to the highlight of the movable tokens; also how long a roll's face stays before the turn moves on.</param>
/// <param name="EnterSeconds">A token walking from the yard onto its start cell.</param>
/// <param name="StepSeconds">A token walking one cell.</param>
/// <param name="CaptureStepSeconds">A captured token running back one cell.</param>
/// <param name="CaptureHomeSeconds">A captured token sliding into its yard spot.</param>
/// <param name="FinishSeconds">The burst shown when a token reaches the finish.</param>
/// <param name="MissSeconds">The "Time Out" notice of a missed turn.</param>
/// <param name="CollectionSeconds">From "LUDO_BET_COLLECT" to the start reply: the coins fly and the table scene loads.</param>
/// <param name="StartSeconds">From the start reply to the first turn: the board is seated.</param>
/// <param name="WinnerSeconds">From the last move to the winner view, and from the winner view to the rematch offer.</param>
public sealed record TablePacing(
    double RollSeconds = 0.3,
    double HighlightDelaySeconds = 0.5,
    double EnterSeconds = 0.4,
    double StepSeconds = 0.15,
    double CaptureStepSeconds = 0.04,
    double CaptureHomeSeconds = 0.3,
    double FinishSeconds = 1.5,
    double MissSeconds = 1.5,
    double CollectionSeconds = 3.0,
    double StartSeconds = 1.0,
    double WinnerSeconds = 2.0)
{
    /// <summary>The pauses the client's animations take.</summary>
    public static TablePacing Default { get; } = new();
}
