using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The online table: its pictures, the footprint template and the replies that start a game and run its
/// turns, rolls, time-outs and moves. The table scene itself is built by <see cref="MultiPlayScene"/>.
/// </summary>
public sealed class TableModule : IClientModule
{
    public void AddPictures(ICollection<string> paths)
    {
        foreach (var p in TablePictures.Board()) paths.Add(p);
    }

    public void Install(Game game, ClientSettings settings) => TableTemplates.RegisterFootPrint(game);

    public void AddRoutes(ReplyRoutes routes) => routes
        .Add("LUDO_DONE_MATCH_MECKING", static (x, d, _) => x.MATCH_MAKING(d))
        .Add("DMM", static (x, d, _) => x.DMM_DATA_SET(d))
        .Add("LUDO_USER_TURN_START", static (x, d, _) => x.UTS_DATA_SET(d))
        .Add("LUDO_ROTATE_DICE", static (x, d, _) => x.RC_DATA_SET(d))
        .Add("LUDO_USER_TURN_MISS", static (x, d, _) => x.TUT_DATA_SET(d))
        .Add("LUDO_MOVE_KUKARI", static (x, d, _) => x.MUK_DATA_SET(d))
        .ForTable("LUDO_DONE_MATCH_MECKING", "DMM", "LUDO_USER_TURN_START", "LUDO_ROTATE_DICE", "LUDO_USER_TURN_MISS", "LUDO_MOVE_KUKARI");
}
