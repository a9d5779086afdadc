namespace Ludo.Server.Tables;

/// <summary>What a table knows of one player, as shown to the others.</summary>
/// <param name="UserId">The user id ("_id"); for a computer player an id of the form "cmp-…" that no account has.</param>
/// <param name="UserName">Display name ("user_name", "un").</param>
/// <param name="ProfileUrl">Picture address ("profile_url", "pp").</param>
/// <param name="Chips">The balance shown beside the player ("chips", "Chips"); the table keeps it current with the fees and the payout it books.</param>
/// <param name="Coins">Gold balance ("Coins" of the short start reply).</param>
/// <param name="Color">The colour the player chose ("blue", "red", "green", "yellow"), kept for restoring a table.</param>
/// <param name="IsComputer">A computer player: the table plays for it and sends it nothing.</param>
public sealed record PlayerInfo(
    string UserId,
    string UserName,
    string ProfileUrl,
    decimal Chips,
    decimal Coins = 0,
    string Color = "",
    bool IsComputer = false);
