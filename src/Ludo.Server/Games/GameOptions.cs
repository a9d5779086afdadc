namespace Ludo.Server.Games;

/// <summary>
/// Settings of games, bound from the configuration section "Ludo" (next to <see cref="Hosting.LudoOptions"/>).
/// They are read when a table is formed, so a change applies to tables formed after it.
/// </summary>
public sealed class GameOptions
{
    /// <summary>Seconds a player has to roll (and again to choose a token) before the turn is missed.</summary>
    public int TurnSeconds { get; set; } = 15;

    /// <summary>Missed turns that end a player's game as if they had left.</summary>
    public int MissLimit { get; set; } = 3;

    /// <summary>Multiplies every pause left for the clients' animations and the computer's thinking; 0 removes them.</summary>
    public double PaceScale { get; set; } = 1;

    /// <summary>How long a player waits at a rupee table for opponents before the seat is given up.</summary>
    public int MatchWaitSeconds { get; set; } = 60;

    /// <summary>Countdown between a winner view and the rematch of the same seats.</summary>
    public int RematchSeconds { get; set; } = 10;

    /// <summary>Seconds after a lost connection during which the table plays the player's turns without counting misses.</summary>
    public int ReconnectGraceSeconds { get; set; } = 60;

    /// <summary>Entry fees in rupees of the "quick" tables (first to two tokens home), comma separated.</summary>
    public string QuickBets { get; set; } = "5,10,25,50,100";

    /// <summary>Entry fees in rupees of the "classic" tables (all four tokens home), comma separated.</summary>
    public string ClassicBets { get; set; } = "10,25,50,100,250";

    /// <summary>Commission in percent kept from the pot of a 2-seat table ("rate" of every bet list entry).</summary>
    public int BetRate { get; set; } = 10;

    /// <summary>
    /// Where a new table's grain is placed: "any" (default: any silo of the cluster) or "remote" (on a silo other
    /// than the one that asked for it whenever there is one, to run tables apart from the sockets).
    /// </summary>
    public string TablePlacement { get; set; } = "any";
}
