using System.Text.Json;
using Ludo.Server.Tables;

namespace Ludo.Server.Games;

/// <summary>A player of an exported game: seat, user id and name (nothing else of the account).</summary>
public sealed record GamePlayer(int SeatIndex, string UserId, string UserName, bool IsComputer);

/// <summary>
/// One game's log as it is exported ("GET /games/{game_id}/log", and the file `verify-game --file` reads): the
/// table's setup, the players by seat, the dice commitment, the seed once the game is over, and every event of
/// the game in order, from its creation to its end.
/// </summary>
public sealed record GameLogFile(
    string Format,
    string GameId,
    string TableId,
    string Status,
    TableSetup Setup,
    string DiceCommit,
    string? DiceSeed,
    IReadOnlyList<GamePlayer> Players,
    IReadOnlyList<TableEvent> Events)
{
    public const string CurrentFormat = "ludo-game-log/1";

    public string ToJson() => JsonSerializer.Serialize(this, TableEventJson.Options);

    /// <exception cref="JsonException">The text is not a game log.</exception>
    public static GameLogFile Parse(string json) =>
        JsonSerializer.Deserialize<GameLogFile>(json, TableEventJson.Options) ?? throw new JsonException("The file is empty.");
}
